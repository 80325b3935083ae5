/*
 * Exercises Grid, a field of equal cells described by cell size, cell count and origin. Most cases
 * read the shared Sample, whose numbers recur in the expectations. Cell lookup comes in a throwing
 * and a trying form, and both must agree with the bounds check. The two factories validate their
 * input in the same order and differ only in how the origin is found.
 */
namespace Zerin.Logic.Tests.Planar;

public class GridTests
{
    /// <summary>
    /// Three columns by four rows of cells 1 wide and 2 high, starting at (10, 20), so the field
    /// ends at (13, 28).
    /// </summary>
    private static readonly Grid Sample = Grid.CreateWithOriginAndSize(new Vec2(1, 2), new Index2(3, 4), new Vec2(10, 20));

    /// <summary>
    /// Size is cell size times count, (3·1, 4·2) = (3, 8). GridMax is the last valid index, one
    /// less than GridSize on each axis.
    /// </summary>
    [Fact]
    public void Extents()
    {
        Assert.Equal(new Vec2(10, 20), Sample.Min);
        Assert.Equal(new Vec2(3, 8), Sample.Size);
        Assert.Equal(3, Sample.Width);
        Assert.Equal(8, Sample.Height);
        Assert.Equal(new Vec2(1, 2), Sample.RectSize);
        Assert.Equal(Index2.Zero, Sample.GridMin);
        Assert.Equal(new Index2(2, 3), Sample.GridMax);
        Assert.Equal(new Index2(3, 4), Sample.GridSize);
    }

    /// <summary>
    /// A cell's origin is the grid origin plus index times cell size: (2, 3) gives 10 + 2·1 = 12
    /// and 20 + 3·2 = 26.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 20)]
    [InlineData(2, 3, 12, 26)]
    [InlineData(1, 2, 11, 24)]
    public void Cell_rectangles(int x, int y, double ox, double oy)
    {
        var expected = Rectangle.CreateWithOriginAndSize(new Vec2(ox, oy), new Vec2(1, 2));
        Assert.Equal(expected, Sample.GetRectangleAt(new Index2(x, y)));
        Assert.True(Sample.TryGetRectangleAt(new Index2(x, y), out var rect));
        Assert.Equal(expected, rect);
    }

    /// <summary>
    /// The last cell (2, 3) is inside, while an index equal to the count on either axis is outside,
    /// as are negatives.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 0, false)]
    [InlineData(0, 4, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    public void ContainsGridPos_is_closed_up_to_GridMax(int x, int y, bool expected)
    {
        Assert.Equal(expected, Sample.ContainsGridPos(new Index2(x, y)));
    }

    /// <summary>
    /// The direct check and GetRectangleAt must throw the same message. The w and h in it are the
    /// field's real extents, not its column and row counts.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "(x: 3, y: 0) is out of field (w: 3, h: 8)")]
    [InlineData(-1, 7, "(x: -1, y: 7) is out of field (w: 3, h: 8)")]
    public void Cells_outside_are_refused(int x, int y, string message)
    {
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => Sample.IndexIsContainedOrThrow(new Index2(x, y))).Message);
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => Sample.GetRectangleAt(new Index2(x, y))).Message);
        Assert.False(Sample.TryGetRectangleAt(new Index2(x, y), out var rect));
        // On failure the out value is Rectangle.Zero, so callers must rely on the returned bool.
        Assert.Equal(Rectangle.Zero, rect);
    }

    /// <summary>
    /// The extents 3·0.5 = 1.5 and 2·1.25 = 2.5 must appear without rounding to whole numbers.
    /// </summary>
    [Fact]
    public void Out_of_field_message_shows_real_valued_extents()
    {
        var grid = Grid.CreateWithOriginAndSize(new Vec2(0.5, 1.25), new Index2(3, 2), Vec2.Zero);
        var error = Assert.Throws<IndexOutOfRangeException>(() => grid.GetRectangleAt(new Index2(5, 0)));
        Assert.Equal("(x: 5, y: 0) is out of field (w: 1.5, h: 2.5)", error.Message);
    }

    /// <summary>
    /// In the third row both arguments are bad and the cell size is the one reported, which fixes
    /// the order of the checks. Zero is refused as well as negatives, and one bad axis is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1, "rectSize should be greater than 0 (Vec2(0.000, 1.000))")]
    [InlineData(1, -1, 1, 1, "rectSize should be greater than 0 (Vec2(1.000, -1.000))")]
    [InlineData(0, 1, 0, 0, "rectSize should be greater than 0 (Vec2(0.000, 1.000))")]
    [InlineData(1, 1, 0, 1, "gridSize should be greater than 0 (Index2(0, 1))")]
    [InlineData(1, 1, 2, -3, "gridSize should be greater than 0 (Index2(2, -3))")]
    public void Creation_checks_cell_size_before_cell_count(double w, double h, int cols, int rows, string message)
    {
        var size = new Vec2(w, h);
        var count = new Index2(cols, rows);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Grid.CreateWithOriginAndSize(size, count, Vec2.Zero)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Grid.CreateWithCenterAndSize(size, count, Vec2.Zero)).Message);
    }

    /// <summary>
    /// Half of the (3, 8) extent is (1.5, 4), so the centre (11.5, 24) leads back to the origin
    /// (10, 20) and the grid equals Sample.
    /// </summary>
    [Fact]
    public void Centre_creation_places_the_origin_half_an_extent_away()
    {
        var grid = Grid.CreateWithCenterAndSize(new Vec2(1, 2), new Index2(3, 4), new Vec2(11.5, 24));
        Assert.Equal(Sample, grid);
        Assert.Equal(new Vec2(10, 20), grid.Min);
    }

    /// <summary>
    /// Cell size and origin compare within the vector tolerance, so offsets of 0.000001 still
    /// match; a differing row count does not.
    /// </summary>
    [Fact]
    public void Equality()
    {
        var close = Grid.CreateWithOriginAndSize(new Vec2(1.000001, 2), new Index2(3, 4), new Vec2(10, 20.000001));
        var otherCount = Grid.CreateWithOriginAndSize(new Vec2(1, 2), new Index2(3, 5), new Vec2(10, 20));
        var otherOrigin = Grid.CreateWithOriginAndSize(new Vec2(1, 2), new Index2(3, 4), new Vec2(10.1, 20));
        Assert.True(Sample == close);
        Assert.True(Sample != otherCount);
        Assert.True(Sample != otherOrigin);
        Assert.True(Sample.Equals((object)close));
        Assert.False(Sample.Equals((object)Rectangle.Zero));
    }

    [Fact]
    public void Hash_combines_the_three_values()
    {
        // The order is cell size, origin, count, with 397 multiplied in between. The products can
        // exceed int, so they must wrap.
        var expected = unchecked((((new Vec2(1, 2).GetHashCode() * 397) ^ new Vec2(10, 20).GetHashCode()) * 397) ^ new Index2(3, 4).GetHashCode());
        Assert.Equal(expected, Sample.GetHashCode());
    }

    [Fact]
    public void Text_form()
    {
        Assert.Equal("Grid(rectSize=Vec2(1.000, 2.000), gridOrigin=Vec2(10.000, 20.000), gridSize=Index2(3, 4))", Sample.ToString());
    }
}
