using Game.Domain;
using Game.UseCase;

namespace Cubeway.UseCase.Tests.Support;

/// <summary>Plays a started level through the puzzle use case the way the screen does: grabs, moves, runs and frames.</summary>
public static class PuzzlePlay
{
    public const float Frame = 1f / 60f;

    // Ten seconds of frames: far more than the few blocks of any test level; a ball still rolling then is stuck.
    private const int MaxFrames = 600;

    /// <summary>Clears <see cref="TestLevels.Bridge"/> in two hands: the bridge moved down, then one run.</summary>
    public static void ClearBridge(Puzzle puzzle)
    {
        var field = puzzle.PlayableField!;
        var bridge = field.GetBlockAt(TestLevels.BridgeAt)!;
        Assert.True(field.TryGrabBlock(bridge), FieldText.Render(field));
        Assert.True(field.MoveBlock(bridge, TestLevels.BridgeTo), FieldText.Render(field));
        RollWhileBallTurn(puzzle);
        Assert.True(field.IsOperationTurn, FieldText.Render(field));

        puzzle.RunBall();
        RollWhileBallTurn(puzzle);
    }

    /// <summary>Feeds frames while the ball has the turn.</summary>
    public static void RollWhileBallTurn(Puzzle puzzle)
    {
        var field = puzzle.PlayableField!;
        for (var frame = 0; field.State == PlayingState.Playing && field.Turn == PuzzleTurn.Ball; frame++)
        {
            Assert.True(frame < MaxFrames, "the ball is still rolling after " + frame + " frames\n" + FieldText.Render(field));
            puzzle.Update(Frame);
        }
    }
}
