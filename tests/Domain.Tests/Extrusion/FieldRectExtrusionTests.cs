/*
 * Checks how a dragged rectangle advances towards a target centre in limited steps and is pushed
 * out of closed cells and back inside the board. Most tests call Extrude on a loaded 6 × 6 board,
 * feeding each result into the next call where a longer drag matters. The push against a single
 * cell is a static function, tested on bare rectangles without a field.
 */
using Game.Domain.Tests.Support;
using Zerin.Logic;

namespace Game.Domain.Tests.Extrusion;

public class FieldRectExtrusionTests
{
    /// <summary>The playable field's extrusion on a 6 × 6 board whose only closed cell is (2, 0).</summary>
    private static FieldRectExtrusion OnBoard(string closed = "X─")
    {
        var level = LevelText.Parse("l", $"""
            .  .  .        .  .  .
            .  .  .        .  .  .
            .  .  .        .  .  .
            .  .  .        .  .  .
            .  .  .        .  .  .
            .  .  {closed} .  .  .
            """);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");
        return new FieldRectExtrusion(field, Vec2.Zero, Vec2.Zero, 0);
    }

    /// <summary>
    /// The origin is the corner with the smallest x and y, so Unit(2, 0) covers cell (2, 0) and has
    /// its centre at (2.5, 0.5).
    /// </summary>
    private static Rectangle Unit(double x, double y) => Rectangle.CreateWithOriginAndSize(x, y, 1, 1);

    /// <summary>
    /// The zero size and distance passed by OnBoard read back as 1 × 1 and 1.0, while the zero
    /// margin stays zero. Two tries of 0.5 make up the full distance.
    /// </summary>
    [Fact]
    public void The_playable_fields_settings_give_two_steps_of_half_a_cell()
    {
        var extrusion = OnBoard();

        Assert.Equal((Vec2.One, Vec2.Zero, 1.0, 0.5, 2), (extrusion.RectSize, extrusion.HitMargin, extrusion.MoveDistanceMax, extrusion.TryDistanceMax, extrusion.TryCount));
    }

    [Theory]
    [InlineData("X─")]
    [InlineData("E╴")] // an enemy closes its cell as a block does
    public void A_drag_towards_a_closed_cell_stops_against_it(string closed)
    {
        // The centre starts at (0.5, 0.5), 3 away from the target, so the limit of 1 applies and
        // the right edge ends at x = 2, touching the cell. Another half step would overlap it by
        // 0.5 × 1, and the push along x restores x = 1.
        var extrusion = OnBoard(closed);

        var first = extrusion.Extrude(Unit(0, 0), new Vec2(3.5, 0.5), out var firstReason);
        Assert.Equal(Unit(1, 0), first);
        Assert.Equal(ExtrudeReason.MaxLength | ExtrudeReason.RB, firstReason);

        var second = extrusion.Extrude(first, new Vec2(3.5, 0.5), out var secondReason);
        Assert.Equal(Unit(1, 0), second);
        Assert.Equal(ExtrudeReason.MaxLength | ExtrudeReason.RB, secondReason);
    }

    [Fact]
    public void A_near_target_is_reached_in_one_step()
    {
        var extrusion = OnBoard();

        // From centre (3.5, 3.5) the offset is (0.3, 0.2), about 0.36 long and so within a single
        // 0.5 step.
        var moved = extrusion.Extrude(Unit(3, 3), new Vec2(3.8, 3.7), out var reason);

        Assert.Equal(Rectangle.CreateWithCenterAndSize(new Vec2(3.8, 3.7), Vec2.One), moved);
        Assert.Equal(ExtrudeReason.None, reason & ExtrudeReason.MaxLength);
    }

    [Theory]
    [InlineData(-0.8, 3.5, 0, 3)]
    [InlineData(6.4, 2.5, 5, 2)]
    [InlineData(2.5, 6.9, 2, 5)]
    public void A_rectangle_dragged_beyond_the_edge_is_pushed_back_inside(double tx, double ty, double ox, double oy)
    {
        var extrusion = OnBoard();
        var rect = Unit(ox, oy);
        // Repeating the drag shows that the rectangle settles at the edge instead of creeping
        // outwards call by call.
        for (var i = 0; i < 4; i++)
        {
            rect = extrusion.Extrude(rect, new Vec2(tx, ty), out _);
        }

        Assert.Equal(Unit(ox, oy), rect);
    }

    [Fact]
    public void A_step_overlapping_a_closed_cell_is_pushed_back_along_its_narrower_overlap()
    {
        // Overlapping the cell (2, 0) by 0.3 along x and 0.8 along y.
        var pushed = FieldRectExtrusion.extrusionAgainstOneBlock(Unit(1.3, 0.2), Unit(2, 0));

        Assert.Equal(Unit(1.0, 0.2), pushed);
    }

    /// <summary>
    /// The fixed cell spans x 1 to 2 and y -1 to 0. In the first case the overlap is 0.8 × 0.4, so
    /// y moves from -0.4 to 0 and x is kept.
    /// </summary>
    [Theory]
    [InlineData(1.2, -0.4, 1.2, 0.0)] // wider than tall: pushed up, its centre being above
    [InlineData(1.5, -0.5, 1.5, 0.0)] // a square overlap goes along y
    [InlineData(0.3, -0.9, 0.0, -0.9)] // taller than wide: pushed left, its centre being left
    [InlineData(1.2, -1.6, 1.2, -2.0)] // pushed down, its centre being below
    [InlineData(1.0, 0.0, 1.0, 0.0)] // only touching: not moved
    public void Pushing_against_one_cell(double x, double y, double px, double py)
    {
        Assert.Equal(Unit(px, py), FieldRectExtrusion.extrusionAgainstOneBlock(Unit(x, y), Unit(1, -1)));
    }

    /// <summary>
    /// A margin of 0.5 on both sides uses up the whole width of 1. One axis is enough for the
    /// refusal, as y has no margin here.
    /// </summary>
    [Fact]
    public void A_hit_margin_of_half_the_size_is_refused()
    {
        var field = new Domain.Field(new MemoryLevelRepository());

        var e = Assert.Throws<ArgumentException>(() => new FieldRectExtrusion(field, Vec2.One, new Vec2(0.5, 0), 0));
        Assert.Equal("HitMargin(Vec2(0.500, 0.000)) を RectSize(Vec2(1.000, 1.000)) より大きくすることはできません", e.Message);
    }
}
