using Game.Domain;
using Game.View.Tests.Support;

namespace Game.View.Tests.Drag;

/// <summary>Columns dragged with the pointer on levels of the packed map, in the whole game.</summary>
public sealed class DragSessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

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
}
