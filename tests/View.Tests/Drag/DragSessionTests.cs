/*
 * Plays drags in a complete game session: each test goes to the title, opens a level, performs
 * hands written as "from>to" cells and compares the domain field with the view. Each also ends by
 * checking that the session gathered no errors.
 */
using System.Numerics;
using Game.Domain;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Drag;

/// <summary>Columns dragged with the pointer on levels of the packed map, in the whole game.</summary>
public sealed class DragSessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_press_on_the_top_of_a_pile_carries_the_whole_column()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.LowBridge);
        // The block is fetched before the drag and kept, as its FieldIndex follows it. The hand
        // from 2,1 to 0,2 takes it from (2, 1, 1) to (0, 2, 1), still on level 1, and counts as
        // one hand.
        var stone = game.PuzzleField.GetBlockAt(new Index3(2, 1, 1))!;

        game.PlayHands("2,1>0,2");

        Assert.Equal((new Index3(0, 2, 1), 1), (stone.FieldIndex, game.PuzzleField.Hands));
        Assert.Equal(ViewPosition(stone.FieldIndex), game.PuzzleBlock(stone.FieldIndex).Transform.LocalPosition);
        game.Clear("2,0>2,1 run");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Hands_only_is_cleared_by_its_optimal_line_of_drags_though_its_run_button_is_hidden()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.HandsOnly);
        Assert.False(game.Parts.Puzzle.RunButton.Visible);

        game.PlayHands(SessionLevels.HandsOnlyHands);

        Assert.Equal((PlayingState.Clear, 3), (game.PuzzleField.State, game.PuzzleField.Hands));
        Assert.Empty(game.Errors);
    }

    private Vector3 ViewPosition(Index3 cell)
    {
        var grid = game.Parts.Puzzle.Field.FieldGrid;
        return grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(cell)).ToVector3();
    }
}
