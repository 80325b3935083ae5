/*
 * Maps integer cell indices to the rectangles they cover, from a cell size, a cell count and the
 * lower-left corner. Both factories end in CreateWithOriginAndSize, which refuses sizes that are
 * zero or negative before the private constructor stores them. Lookups check the index with
 * ContainsGridPos and then compute the cell in CellAt; GetRectangleAt throws for an index outside,
 * while TryGetRectangleAt returns false.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>A regular grid of equal rectangular cells laid out from the lower-left corner of cell (0, 0).</summary>
public readonly struct Grid : IEquatable<Grid>
{
    private readonly Vec2 rectSize;
    private readonly Vec2 gridOrigin;
    private readonly Index2 gridSize;

    /// <summary>
    /// Stores its arguments unchecked, so construction goes through CreateWithOriginAndSize, which
    /// holds the checks.
    /// </summary>
    private Grid(Vec2 rectSize, Vec2 gridOrigin, Index2 gridSize)
    {
        this.rectSize = rectSize;
        this.gridOrigin = gridOrigin;
        this.gridSize = gridSize;
    }

    public Vec2 Min => gridOrigin;

    /// <summary>
    /// Total extent, cell size times cell count on each axis: cells of 2 by 1 in a grid of 4 by 3
    /// give (8, 3).
    /// </summary>
    public Vec2 Size => new(rectSize.x * gridSize.x, rectSize.y * gridSize.y);

    public double Width => Size.x;

    public double Height => Size.y;

    public Vec2 RectSize => rectSize;

    public Index2 GridMin => Index2.Zero;

    /// <summary>
    /// The last valid index, inclusive: a grid of 4 by 3 cells ends at (3, 2).
    /// </summary>
    public Index2 GridMax => gridSize - Index2.One;

    public Index2 GridSize => gridSize;

    public static Grid CreateWithOriginAndSize(Vec2 rectSize, Index2 gridSize, Vec2 gridOrigin)
    {
        if (rectSize.x <= 0 || rectSize.y <= 0)
        {
            throw new ArgumentException(Format("rectSize should be greater than 0 ({0})", rectSize));
        }
        if (gridSize.x <= 0 || gridSize.y <= 0)
        {
            throw new ArgumentException(Format("gridSize should be greater than 0 ({0})", gridSize));
        }
        return new Grid(rectSize, gridOrigin, gridSize);
    }

    public static Grid CreateWithCenterAndSize(Vec2 rectSize, Index2 gridSize, Vec2 gridCenter)
    {
        // Half the total extent leads from the centre back to the lower-left corner. Cells of 2 by
        // 1, 4 by 3 of them, centred on (0, 0) give an origin of (-4, -1.5). The sizes are checked
        // only afterwards, in the call below.
        var halfExtent = new Vec2(rectSize.x * gridSize.x * 0.5, rectSize.y * gridSize.y * 0.5);
        return CreateWithOriginAndSize(rectSize, gridSize, gridCenter - halfExtent);
    }

    public bool ContainsGridPos(Index2 gridIndex)
    {
        var max = GridMax;
        return gridIndex.x >= 0 && gridIndex.x <= max.x && gridIndex.y >= 0 && gridIndex.y <= max.y;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Kept: the grid refuses a cell outside it with the same kind as the field's cell map.")]
    public void IndexIsContainedOrThrow(Index2 index)
    {
        if (!ContainsGridPos(index))
        {
            throw new IndexOutOfRangeException(Format(
                "(x: {0}, y: {1}) is out of field (w: {2}, h: {3})", index.x, index.y, Width, Height));
        }
    }

    public Rectangle GetRectangleAt(Index2 gridIndex)
    {
        IndexIsContainedOrThrow(gridIndex);
        return CellAt(gridIndex);
    }

    /// <summary>
    /// For callers that expect misses, such as neighbours of an edge cell. On false the rectangle
    /// is Rectangle.Zero, so the return value must be tested before it is used.
    /// </summary>
    public bool TryGetRectangleAt(Index2 gridIndex, out Rectangle rectangle)
    {
        if (!ContainsGridPos(gridIndex))
        {
            rectangle = Rectangle.Zero;
            return false;
        }
        rectangle = CellAt(gridIndex);
        return true;
    }

    /// <summary>
    /// Does no bounds check, so callers test the index first. The offset is multiplied out from the
    /// origin, not summed cell by cell, so rounding does not build up. With origin (-4, -1.5) and
    /// cells of 2 by 1, index (2, 1) starts at (0, -0.5).
    /// </summary>
    private Rectangle CellAt(Index2 gridIndex) => Rectangle.CreateWithOriginAndSize(
        gridOrigin + new Vec2(rectSize.x * gridIndex.x, rectSize.y * gridIndex.y), rectSize);

    public static bool operator ==(Grid a, Grid b) =>
        a.rectSize == b.rectSize && a.gridOrigin == b.gridOrigin && a.gridSize == b.gridSize;

    public static bool operator !=(Grid a, Grid b) => !(a == b);

    public bool Equals(Grid other) => this == other;

    public override bool Equals(object? obj) => obj is Grid other && this == other;

    public override int GetHashCode() =>
        unchecked((((rectSize.GetHashCode() * 397) ^ gridOrigin.GetHashCode()) * 397) ^ gridSize.GetHashCode());

    public override string ToString() =>
        Format("Grid(rectSize={0}, gridOrigin={1}, gridSize={2})", rectSize, gridOrigin, gridSize);

    /// <summary>
    /// Uses the invariant culture, so numbers passed in print with a decimal point whatever the
    /// machine's locale.
    /// </summary>
    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
