using Zerin.Logic;
using static Zerin.Logic.Direction;

namespace Game.Domain.Tests.Blocks;

public class BlockPathTests
{
    [Theory]
    // dead ends turn the ball back, and a ball starting inside leaves through the only side
    [InlineData(Up, None, Up)]
    [InlineData(Up, Up, Up)]
    [InlineData(Left, Left, Left)]
    [InlineData(Down, None, Down)]
    [InlineData(Right, Right, Right)]
    // straights and bends lead to the other side
    [InlineData(Horizontal, Left, Right)]
    [InlineData(Horizontal, Right, Left)]
    [InlineData(Vertical, Up, Down)]
    [InlineData(Vertical, Down, Up)]
    [InlineData(Up | Right, Up, Right)]
    [InlineData(Up | Right, Right, Up)]
    [InlineData(Left | Down, Left, Down)]
    [InlineData(Down | Right, Down, Right)]
    [InlineData(Up | Left, Left, Up)]
    // a T always sends the ball into its stem, even back out of the stem
    [InlineData(Up | Left | Right, Up, Up)]
    [InlineData(Up | Left | Right, Left, Up)]
    [InlineData(Up | Left | Right, Right, Up)]
    [InlineData(Up | Left | Right, None, Up)]
    [InlineData(Left | Down | Right, Down, Down)]
    [InlineData(Left | Down | Right, Left, Down)]
    [InlineData(Up | Left | Down, Up, Left)]
    [InlineData(Up | Left | Down, Down, Left)]
    [InlineData(Up | Left | Down, Left, Left)]
    [InlineData(Up | Down | Right, Up, Right)]
    [InlineData(Up | Down | Right, None, Right)]
    // a cross lets the ball go straight on
    [InlineData(Cross, Up, Down)]
    [InlineData(Cross, Left, Right)]
    [InlineData(Cross, Down, Up)]
    [InlineData(Cross, Right, Left)]
    [InlineData(Cross, None, None)]
    public void OutDir_by_path_and_entry_side(Direction dir, Direction inDir, Direction expected)
    {
        Assert.Equal(expected, Block.OutDir(dir, inDir));
    }

    [Theory]
    [InlineData(Up, Down, "向きUp に Down から進入することはできません")]
    [InlineData(Up, Left, "向きUp に Left から進入することはできません")]
    [InlineData(Right, Vertical, "向きRight に Vertical から進入することはできません")]
    [InlineData(Vertical, Left, "向きVertical に Left から進入することはできません")]
    [InlineData(Up | Right, Down, "向きUp, Right に Down から進入することはできません")]
    [InlineData(Vertical, None, "None は1方向 dir でないので TheOther 演算ができません")]
    [InlineData(Up | Left, None, "None は1方向 dir でないので TheOther 演算ができません")]
    public void OutDir_refuses_a_closed_entry_side(Direction dir, Direction inDir, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => Block.OutDir(dir, inDir));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(Up, "3方向以上は未実装です Up")]
    [InlineData(Right, "3方向以上は未実装です Right")]
    public void OutDir_of_a_block_without_path_is_not_implemented(Direction inDir, string message)
    {
        var error = Assert.Throws<NotImplementedException>(() => Block.OutDir(None, inDir));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    // first half: from the middle of the entry edge towards the centre
    [InlineData(Horizontal, Left, 0.0, 0.0, 0.5)]
    [InlineData(Horizontal, Left, 0.25, 0.25, 0.5)]
    [InlineData(Horizontal, Right, 0.25, 0.75, 0.5)]
    [InlineData(Vertical, Up, 0.25, 0.5, 0.75)]
    [InlineData(Vertical, Down, 0.25, 0.5, 0.25)]
    [InlineData(Up, None, 0.25, 0.5, 0.5)]
    [InlineData(Up, None, 0.0, 0.5, 0.5)]
    // second half: from the centre towards the middle of the exit edge
    [InlineData(Horizontal, Left, 0.5, 0.5, 0.5)]
    [InlineData(Horizontal, Left, 0.75, 0.75, 0.5)]
    [InlineData(Horizontal, Right, 0.75, 0.25, 0.5)]
    [InlineData(Up | Right, Up, 0.75, 0.75, 0.5)]
    [InlineData(Up | Right, Right, 0.75, 0.5, 0.75)]
    [InlineData(Vertical, Up, 1.0, 0.5, 0.0)]
    [InlineData(Up, None, 0.75, 0.5, 0.75)]
    [InlineData(Up, Up, 0.75, 0.5, 0.75)]
    [InlineData(Up, Up, 0.25, 0.5, 0.75)]
    [InlineData(Left, Left, 0.75, 0.25, 0.5)]
    [InlineData(Up | Left | Right, Left, 0.75, 0.5, 0.75)]
    [InlineData(Cross, Up, 0.75, 0.5, 0.25)]
    // a ball starting at the centre of a cross has nowhere to go and stays there
    [InlineData(Cross, None, 0.75, 0.5, 0.5)]
    public void Lerp_follows_entry_half_then_exit_half(Direction dir, Direction inDir, double t, double x, double y)
    {
        Assert.Equal(new Vec2(x, y), Block.Lerp(dir, inDir, t));
    }

    [Fact]
    public void Lerp_past_the_centre_checks_the_entry_side()
    {
        var error = Assert.Throws<ArgumentException>(() => Block.Lerp(Vertical, Left, 0.75));
        Assert.Equal("向きVertical に Left から進入することはできません", error.Message);
    }

    [Fact]
    public void Lerp_before_the_centre_does_not_check_the_entry_side()
    {
        Assert.Equal(new Vec2(0.25, 0.5), Block.Lerp(Vertical, Left, 0.25));
    }
}
