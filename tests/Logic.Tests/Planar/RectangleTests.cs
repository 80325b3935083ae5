/*
 * Specifies Rectangle, which stores origin and size as given, even with negative sides, but reads,
 * compares and hashes through a normalised form with non-negative sides. The factories and setters
 * take raw values, and set operations and moves work on the normalised form. Touching counts as
 * intersecting, so an intersection may have zero area. Most inputs use negative sides to prove
 * that the raw form does not leak out.
 */
namespace Zerin.Logic.Tests.Planar;

public class RectangleTests
{
    /// <summary>
    /// Passes the numbers on unchanged, so a negative width or height reaches Rectangle as a raw
    /// value.
    /// </summary>
    private static Rectangle Box(double x, double y, double w, double h) => Rectangle.CreateWithOriginAndSize(x, y, w, h);

    /// <summary>
    /// A negative side moves the origin by that side and flips its sign: origin (2, 3) with size
    /// (-2, -1) reads as origin (0, 2) with size (2, 1). Each axis is handled separately, and a
    /// zero width does not stop a negative height from being flipped.
    /// </summary>
    [Theory]
    [InlineData(2, 3, -2, -1, 0, 2, 2, 1)]
    [InlineData(2, 3, 2, 1, 2, 3, 2, 1)]
    [InlineData(5, 0, -3, 4, 2, 0, 3, 4)]
    [InlineData(0, 5, 3, -4, 0, 1, 3, 4)]
    [InlineData(1, 1, 0, -2, 1, -1, 0, 2)]
    [InlineData(1, 1, 0, 0, 1, 1, 0, 0)]
    public void Reads_through_the_normalised_form(double x, double y, double w, double h, double ox, double oy, double sw, double sh)
    {
        var rect = Box(x, y, w, h);
        Assert.Equal(new Vec2(ox, oy), rect.origin);
        Assert.Equal(new Vec2(ox, oy), rect.Min);
        Assert.Equal(new Vec2(sw, sh), rect.size);
        Assert.Equal(new Vec2(ox + sw, oy + sh), rect.Max);
        Assert.Equal(Box(ox, oy, sw, sh), rect);
        Assert.Equal(Box(ox, oy, sw, sh), rect.Normalized);
        Assert.Equal(rect.Normalized, rect.GetNormalized());
    }

    [Fact]
    public void Corners_and_centre()
    {
        var rect = Box(2, 3, -2, -1);
        Assert.Equal(new Vec2(0, 2), rect.LB);
        Assert.Equal(new Vec2(0, 3), rect.LT);
        Assert.Equal(new Vec2(2, 2), rect.RB);
        Assert.Equal(new Vec2(2, 3), rect.RT);
        Assert.Equal(new Vec2(1, 2.5), rect.Center);
    }

    /// <summary>
    /// When both sides are within epsilon of zero, no flipping takes place and the small negative
    /// height keeps its sign.
    /// </summary>
    [Fact]
    public void A_zero_size_rectangle_stays_as_given()
    {
        var rect = Box(3, 4, 0.000001, -0.000001);
        Assert.Equal(new Vec2(3, 4), rect.origin);
        // Compares the raw double, because vector equality would treat -0.000001 and 0.000001 as
        // the same.
        Assert.Equal(-0.000001, rect.size.y);
    }

    [Fact]
    public void Setters_store_raw_values()
    {
        var rect = Rectangle.Zero;
        rect.origin = new Vec2(2, 3);
        rect.size = new Vec2(-2, -1);
        Assert.Equal(new Vec2(0, 2), rect.origin);
        Assert.Equal(new Vec2(2, 1), rect.size);
        // The origin reads (2, 3) again rather than (0, 2), because the earlier negative size
        // affected only what was read, not what was stored.
        rect.size = new Vec2(1, 1);
        Assert.Equal(new Vec2(2, 3), rect.origin);
    }

    /// <summary>
    /// One thin side is enough, and its sign is ignored. The epsilon itself still counts as zero
    /// here, whereas vector equality excludes it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(0.000001, 5, true)]
    [InlineData(5, -0.000001, true)]
    [InlineData(9.999999747378752e-06, 1, true)]
    [InlineData(0, 0, true)]
    [InlineData(0.00002, 1, false)]
    [InlineData(-1, -1, false)]
    public void IsZero_when_either_side_is_nearly_zero(double w, double h, bool expected)
    {
        Assert.Equal(expected, Box(1, 1, w, h).IsZero);
    }

    [Fact]
    public void Factories()
    {
        Assert.Equal(Box(0, 0, 1, 1), Rectangle.CreateWithCenterAndSize(new Vec2(0.5, 0.5), new Vec2(1, 1)));
        Assert.Equal(Box(1, 2, 3, 4), Rectangle.CreateWithBoundary(new Vec2(1, 2), new Vec2(4, 6)));
        // The corners come in reverse order, giving a size of (-3, -4) that normalises to the same
        // rectangle.
        Assert.Equal(Box(1, 2, 3, 4), Rectangle.CreateWithBoundary(4, 6, 1, 2));
        Assert.Equal(Box(1, 2, 3, 4), Rectangle.CreateWithOriginAndSize(new Vec2(1, 2), new Vec2(3, 4)));
        Assert.Equal(Box(0, 0, 0, 0), Rectangle.Zero);
    }

    /// <summary>
    /// A shared edge or a single shared corner is enough, and so is containment. The last row is a
    /// point inside the other rectangle, so zero size does not rule out an intersection.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 1, 0, 2, 1, true)]
    [InlineData(0, 0, 1, 1, 1, 1, 2, 2, true)]
    [InlineData(0, 0, 1, 1, 2, 2, 3, 3, false)]
    [InlineData(0, 0, 1, 1, 1.1, 0, 2, 1, false)]
    [InlineData(0, 0, 1, 1, 0, 1.1, 1, 2, false)]
    [InlineData(0, 0, 4, 4, 1, 1, 2, 2, true)]
    [InlineData(0, 0, 2, 2, 1, -1, 3, 1, true)]
    [InlineData(2, 2, 0, 0, 1, 1, 3, 3, true)]
    public void Intersects_includes_touching(double ax0, double ay0, double ax1, double ay1, double bx0, double by0, double bx1, double by1, bool expected)
    {
        var a = Rectangle.CreateWithBoundary(ax0, ay0, ax1, ay1);
        var b = Rectangle.CreateWithBoundary(bx0, by0, bx1, by1);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    /// <summary>
    /// The overlap runs from 1 to 1 in x and from 0 to 1 in y, leaving an edge with its real
    /// position and height.
    /// </summary>
    [Fact]
    public void Touching_rectangles_intersect_in_a_zero_area_rectangle()
    {
        var intersection = Rectangle.CreateWithBoundary(0, 0, 1, 1).Intersection(Rectangle.CreateWithBoundary(1, 0, 2, 1));
        Assert.True(intersection.IsZero);
        Assert.Equal(new Vec2(1, 0), intersection.origin);
        Assert.Equal(new Vec2(0, 1), intersection.size);
    }

    /// <summary>
    /// Rectangles that are apart give Rectangle.Zero, whose IsZero is true just as for touching
    /// ones. Use Intersects to tell the two cases apart.
    /// </summary>
    [Fact]
    public void Separate_rectangles_have_a_zero_intersection()
    {
        var intersection = Rectangle.CreateWithBoundary(0, 0, 1, 1).Intersection(Rectangle.CreateWithBoundary(2, 2, 3, 3));
        Assert.Equal(Rectangle.Zero, intersection);
    }

    /// <summary>
    /// The first box normalises to x 0 to 2 and y 0 to 3; against x 1 to 4 and y 1 to 2 the shared
    /// part is x 1 to 2, y 1 to 2.
    /// </summary>
    [Fact]
    public void Overlapping_rectangles_intersect_in_the_shared_part()
    {
        var a = Box(2, 3, -2, -3);
        var b = Rectangle.CreateWithBoundary(1, 1, 4, 2);
        Assert.Equal(Rectangle.CreateWithBoundary(1, 1, 2, 2), a.Intersection(b));
        Assert.Equal(Rectangle.CreateWithBoundary(1, 1, 2, 2), b.Intersection(a));
    }

    /// <summary>
    /// Takes the smaller minimum and larger maximum per axis, so the gap between x = 2 and x = 5 is
    /// covered as well.
    /// </summary>
    [Fact]
    public void Union_spans_both()
    {
        var a = Box(2, 3, -2, -3);
        var b = Rectangle.CreateWithBoundary(5, -1, 6, 1);
        Assert.Equal(Rectangle.CreateWithBoundary(0, -1, 6, 3), a.Union(b));
        Assert.Equal(Rectangle.CreateWithBoundary(0, -1, 6, 3), b.Union(a));
    }

    /// <summary>
    /// The offset is added to the normalised origin: (0, 2) + (1, 2) = (1, 4), with size (2, 1).
    /// </summary>
    [Fact]
    public void Moved_shifts_the_normalised_origin()
    {
        var rect = Box(2, 3, -2, -1);
        Assert.Equal(Box(1, 4, 2, 1), rect.Moved(new Vec2(1, 2)));
        Assert.Equal(Box(-1.5, 2, 2, 1), rect.MovedX(-1.5));
        Assert.Equal(Box(0, 2.25, 2, 1), rect.MovedY(0.25));
        // Moves return a new rectangle and must leave the source unchanged.
        Assert.Equal(Box(2, 3, -2, -1), rect);
    }

    [Fact]
    public void Equality_is_within_the_vector_tolerance()
    {
        Assert.True(Box(0, 0, 1, 1) == Box(0.000001, 0, 1, 1.000001));
        Assert.True(Box(0, 0, 1, 1) != Box(0.00002, 0, 1, 1));
        // Origin (1, 1) with size (-1, -1) covers the same unit square, so different raw values
        // can be equal.
        Assert.True(Box(0, 0, 1, 1).Equals((object)Box(1, 1, -1, -1)));
        Assert.False(Box(0, 0, 1, 1).Equals((object)new Vec2(0, 0)));
        Assert.False(Box(0, 0, 1, 1).Equals(null));
    }

    /// <summary>
    /// Since equality uses the normalised form, hashing the raw values would give equal rectangles
    /// different hashes.
    /// </summary>
    [Fact]
    public void Hash_follows_the_normalised_form()
    {
        var rect = Box(2, 3, -2, -1);
        Assert.Equal(Box(0, 2, 2, 1).GetHashCode(), rect.GetHashCode());
        // Only the multiplication can overflow, so unchecked need not enclose the XOR.
        Assert.Equal(unchecked(new Vec2(0, 2).GetHashCode() * 397) ^ new Vec2(2, 1).GetHashCode(), rect.GetHashCode());
    }

    /// <summary>
    /// The corners printed are the normalised minimum and maximum, each rounded to one decimal:
    /// -1.26 shows as -1.3, and the top 0.13 + 0.2 = 0.33 as 0.3.
    /// </summary>
    [Fact]
    public void Text_form()
    {
        Assert.Equal("Rectangle([0.0, 2.0]-[2.0, 3.0], size=[2.0, 1.0])", Box(2, 3, -2, -1).ToString());
        Assert.Equal("Rectangle([-1.3, 0.1]-[1.2, 0.3], size=[2.5, 0.2])", Box(-1.26, 0.13, 2.5, 0.2).ToString());
    }
}
