/*
 * Moves a rectangle towards a wanted centre in short steps and, after each one, pushes it off the
 * closed cells its corners touch. Extrude repeats BlockExtrusionByRect, which tests four corners
 * against the field, then resolves closed pairs of corners before single ones. Both kinds of push
 * go through extrusionAgainstOneBlock, which shifts the rectangle along one axis by the overlap.
 * The field is only read and the settings are fixed at construction, so each call depends on its
 * arguments and the field's current cells.
 */
using System.Globalization;
using System.Text;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>Pushes a dragged rectangle out of the bottom-layer cells that blocks, enemies or the board's edge close.</summary>
public sealed class FieldRectExtrusion : IFieldRectExtrusion
{
    public const string HitMarginTooLargeMessage = "HitMargin({0}) を RectSize({1}) より大きくすることはできません";
    private static readonly CompositeFormat HitMarginTooLargeMessageComposite = CompositeFormat.Parse(HitMarginTooLargeMessage);

    public FieldRectExtrusion(IField field, Vec2 rectSize, Vec2 hitMargin, double moveDistanceMax)
    {
        Field = field;
        RectSize = rectSize == Vec2.Zero ? Vec2.One : rectSize;
        // The margin is taken off both sides, so at half the size or more the tested rectangle
        // would shrink to nothing or turn inside out.
        if (hitMargin.x >= RectSize.x * 0.5 || hitMargin.y >= RectSize.y * 0.5)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, HitMarginTooLargeMessageComposite, hitMargin, RectSize));
        }

        HitMargin = hitMargin;
        MoveDistanceMax = Mathr.NearlyZero(moveDistanceMax) ? Math.Min(RectSize.x, RectSize.y) : moveDistanceMax;
    }

    public IField Field { get; }

    public Vec2 RectSize { get; }

    public Vec2 HitMargin { get; }

    public double MoveDistanceMax { get; }

    public double TryDistanceMax => Math.Min(RectSize.x, RectSize.y) * 0.5;

    /// <summary>
    /// Steps needed to cover MoveDistanceMax: a 1 by 1 rectangle steps at most 0.5, so a maximum of
    /// 1.2 gives 3 tries.
    /// </summary>
    public int TryCount => (int)Math.Ceiling(MoveDistanceMax / TryDistanceMax);

    public Rectangle Extrude(Rectangle curRect, Vec2 toFieldPos, out ExtrudeReason reason)
    {
        reason = ExtrudeReason.None;
        for (var i = 0; i < TryCount; i++)
        {
            // Each step overwrites the reason, so the caller gets the last one's. An open path of
            // 0.8 at 0.5 a step is shortened first, then arrives, and ends with None.
            var next = BlockExtrusionByRect(curRect, toFieldPos, out reason);
            var settled = next == curRect;
            curRect = next;
            if (settled)
            {
                break;
            }
        }

        return curRect;
    }

    public Rectangle BlockExtrusionByRect(Rectangle curRect, Vec2 toFieldPos, out ExtrudeReason reason)
    {
        reason = ExtrudeReason.None;
        var t = Rectangle.CreateWithCenterAndSize(toFieldPos, curRect.size);
        var v = toFieldPos - curRect.Center;
        if (v.Length > TryDistanceMax)
        {
            reason |= ExtrudeReason.MaxLength;
            t = curRect.Moved(v.Normalized * TryDistanceMax);
        }

        // Only the tested corners are inset; a push still clears the full overlap. With a margin
        // of 0.1, an overlap of 0.05 goes unnoticed, while one of 0.2 is pushed back by 0.2.
        var probe = Rectangle.CreateWithCenterAndSize(t.Center, curRect.size - HitMargin * 2);
        var lb = probe.LB;
        var lt = probe.LT;
        var rb = probe.RB;
        var rt = probe.RT;
        // All four corners are tested before any push and not again after one; a later push that
        // finds no overlap left changes nothing.
        var lbClosed = IsBlockClosedAt(lb);
        var ltClosed = IsBlockClosedAt(lt);
        var rbClosed = IsBlockClosedAt(rb);
        var rtClosed = IsBlockClosedAt(rt);

        // Whole edges first: left, right, bottom, top.
        t = PushEdge(t, lb, lbClosed, ExtrudeReason.LB, lt, ltClosed, ExtrudeReason.LT, ref reason);
        t = PushEdge(t, rb, rbClosed, ExtrudeReason.RB, rt, rtClosed, ExtrudeReason.RT, ref reason);
        t = PushEdge(t, lb, lbClosed, ExtrudeReason.LB, rb, rbClosed, ExtrudeReason.RB, ref reason);
        t = PushEdge(t, lt, ltClosed, ExtrudeReason.LT, rt, rtClosed, ExtrudeReason.RT, ref reason);

        t = PushCorner(t, lb, lbClosed, ExtrudeReason.LB, ref reason);
        t = PushCorner(t, lt, ltClosed, ExtrudeReason.LT, ref reason);
        t = PushCorner(t, rb, rbClosed, ExtrudeReason.RB, ref reason);
        t = PushCorner(t, rt, rtClosed, ExtrudeReason.RT, ref reason);
        return t;
    }

    public bool IsBlockClosedAt(Vec2 gridPos)
    {
        // Floor, not a plain cast, sends -0.3 to cell -1, outside the board, instead of to cell 0.
        var cell = new Index3((int)Math.Floor(gridPos.x), (int)Math.Floor(gridPos.y), 0);
        return !Field.Contains(cell) || !Field.IsEmptyAt(cell);
    }

    public Rectangle GetRectangleIncludes(Vec2 pos) =>
        Rectangle.CreateWithOriginAndSize(new Vec2(Math.Floor(pos.x), Math.Floor(pos.y)), RectSize);

#pragma warning disable IDE1006 // the name is the one the drag code knows it by
    public static Rectangle extrusionAgainstOneBlock(Rectangle toRect, Rectangle obstacleRect)
#pragma warning restore IDE1006
    {
        var i = toRect.Intersection(obstacleRect);
        if (i.IsZero)
        {
            return toRect;
        }

        // The axis with the smaller overlap gives way, y on a tie. An overlap 0.2 wide and 1 high
        // moves the rectangle 0.2 sideways, away from the obstacle's centre.
        if (i.size.x < i.size.y)
        {
            return toRect.MovedX(toRect.Center.x < obstacleRect.Center.x ? -i.size.x : i.size.x);
        }

        return toRect.MovedY(toRect.Center.y < obstacleRect.Center.y ? -i.size.y : i.size.y);
    }

    private Rectangle PushEdge(
        Rectangle t, Vec2 a, bool aClosed, ExtrudeReason aFlag, Vec2 b, bool bClosed, ExtrudeReason bFlag, ref ExtrudeReason reason)
    {
        if (!aClosed || !bClosed)
        {
            return t;
        }

        reason |= aFlag | bFlag;
        // Joining both rectangles makes the overlap long along the edge, which favours a push
        // straight away from it.
        return extrusionAgainstOneBlock(t, GetRectangleIncludes(a).Union(GetRectangleIncludes(b)));
    }

    private Rectangle PushCorner(Rectangle t, Vec2 corner, bool closed, ExtrudeReason flag, ref ExtrudeReason reason)
    {
        // A corner already handled as part of an edge is skipped, since alone it could push along
        // the other axis.
        if ((reason & flag) != 0 || !closed)
        {
            return t;
        }

        reason |= flag;
        return extrusionAgainstOneBlock(t, GetRectangleIncludes(corner));
    }
}
