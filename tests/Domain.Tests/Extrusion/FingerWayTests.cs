using Game.Domain.Tests.Support;
using Zerin.Logic;

namespace Game.Domain.Tests.Extrusion;

public sealed class FingerWayTests
{
    // A 4 × 3 board: a wall of two blocks at x = 1 (y 1 and 2), a block at (3, 0).
    private static Domain.Field Board()
    {
        var level = LevelText.Parse("l", """
            .  X─ .  .
            .  X─ .  .
            .  .  .  X─
            """);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");
        return field;
    }

    [Theory]
    [InlineData(0, 2, 2, 2, "0,1 0,0 1,0 2,0 2,1 2,2")] // round the wall, over open floor only
    [InlineData(2, 0, 3, 0, "3,0")] // the last cell may be taken: a drag onto a column is still tried
    [InlineData(0, 0, 0, 0, "")] // already there
    public void The_way_is_a_shortest_walk_over_open_floor(int fromX, int fromY, int toX, int toY, string expected)
    {
        var way = FingerWay.Shortest(Board(), new Index2(fromX, fromY), new Index2(toX, toY));

        Assert.Equal(expected, string.Join(' ', way.Select(static c => c.x + "," + c.y)));
    }

    [Fact]
    public void A_cell_walled_in_has_no_way()
    {
        var level = LevelText.Parse("l", """
            .  X─ .
            X─ .  X─
            .  X─ .
            """);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");

        Assert.Empty(FingerWay.Shortest(field, new Index2(0, 0), new Index2(1, 1)));
    }
}
