namespace Zerin.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    // A 10-pixel font whose capitals run from row 2 to the baseline at row 9; lines are 12 pixels apart.
    private static readonly FontMetrics Metrics = new(10f, 2f, 9f);

    [Theory]
    // One line of 40 pixels: the capitals' middle (row 5.5) sits on the anchor when centred.
    [InlineData(TextAnchor.MiddleCenter, 40f, 0, 1, -20f, -5.5f)]
    [InlineData(TextAnchor.UpperLeft, 40f, 0, 1, 0f, -2f)]
    [InlineData(TextAnchor.LowerRight, 40f, 0, 1, -40f, -9f)]
    [InlineData(TextAnchor.MiddleLeft, 40f, 0, 1, 0f, -5.5f)]
    [InlineData(TextAnchor.UpperRight, 40f, 0, 1, -40f, -2f)]
    // Two lines, the letters spanning rows 2 to 21 of the block: centred, its middle row 11.5 is on the anchor.
    [InlineData(TextAnchor.MiddleCenter, 40f, 0, 2, -20f, -11.5f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 1, 2, -15f, 0.5f)]
    // Bottom-anchored, the last line's baseline is on the anchor.
    [InlineData(TextAnchor.LowerCenter, 30f, 1, 2, -15f, -9f)]
    [InlineData(TextAnchor.LowerCenter, 40f, 0, 2, -20f, -21f)]
    public void Each_line_is_placed_by_its_own_width_and_the_block_by_its_letters(TextAnchor anchor, float width, int line, int lines, float x, float y)
    {
        var origin = TextLayout.LineOrigin(anchor, width, line, lines, Metrics);

        Assert.Equal(x, origin.X, 4);
        Assert.Equal(y, origin.Y, 4);
    }

    [Fact]
    public void A_centred_block_has_as_much_ink_above_the_anchor_as_below()
    {
        const int lines = 3;
        var first = TextLayout.LineOrigin(TextAnchor.MiddleCenter, 10f, 0, lines, Metrics);
        var last = TextLayout.LineOrigin(TextAnchor.MiddleCenter, 10f, lines - 1, lines, Metrics);

        var above = -(first.Y + Metrics.CapTop);
        var below = last.Y + Metrics.Baseline;

        Assert.Equal(above, below, 4);
        Assert.Equal(TextLayout.InkSize(10f, lines, Metrics).Y, above + below, 4);
    }

    [Fact]
    public void A_font_without_readable_glyphs_centres_on_its_whole_line()
    {
        var origin = TextLayout.LineOrigin(TextAnchor.MiddleCenter, 20f, 0, 1, FontMetrics.WholeLine(10f));

        Assert.Equal(-5f, origin.Y, 4);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_line_outside_the_block_is_refused(int line, int lines) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextLayout.LineOrigin(TextAnchor.MiddleCenter, 1f, line, lines, Metrics));
}
