using System.Numerics;

namespace Zerin.Engine.Rendering;

/// <summary>
/// Where each line of a label is drawn around its anchor: every line is placed by its own width, and the block's
/// height runs from the first line's capital top to the last line's baseline, so a centred label sits on its anchor
/// by its letters rather than by the empty room the font keeps for accents and descenders.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance from one line's top to the next, in line heights.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The fraction of the block at the anchor: x 0 left, 0.5 centre, 1 right; y 0 top, 0.5 middle, 1 bottom.</summary>
    public static Vector2 Pivot(TextAnchor anchor) => new(((int)anchor % 3) * 0.5f, ((int)anchor / 3) * 0.5f);

    /// <summary>
    /// The top-left corner of line <paramref name="line"/> of <paramref name="lineCount"/>, in the font's pixels with
    /// y growing downwards, relative to the anchor point.
    /// </summary>
    public static Vector2 LineOrigin(TextAnchor anchor, float lineWidth, int line, int lineCount, FontMetrics metrics)
    {
        if (lineCount < 1 || line < 0 || line >= lineCount)
        {
            throw new ArgumentOutOfRangeException(nameof(line), line, "Line " + line + " is outside a block of " + lineCount + " lines.");
        }
        var pivot = Pivot(anchor);
        var advance = metrics.LineHeight * LineSpacing;
        var inkTop = metrics.CapTop;
        var inkBottom = ((lineCount - 1) * advance) + metrics.Baseline;
        var anchorY = inkTop + (pivot.Y * (inkBottom - inkTop));
        return new Vector2(-pivot.X * lineWidth, (line * advance) - anchorY);
    }

    /// <summary>Width and height of the letters of a block, from the first capital top to the last baseline.</summary>
    public static Vector2 InkSize(float widestLine, int lineCount, FontMetrics metrics) =>
        lineCount < 1 ? Vector2.Zero : new Vector2(widestLine, ((lineCount - 1) * metrics.LineHeight * LineSpacing) + metrics.Baseline - metrics.CapTop);
}
