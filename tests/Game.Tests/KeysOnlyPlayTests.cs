using Game.Domain;
using Game.UseCase;
using Zerin.Logic;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The map and its levels played from the title in one headless game with key events only, as a player without a mouse.</summary>
public sealed class KeysOnlyPlayTests(ITestOutputHelper output)
{
    private const int Levels = 3;

    [Fact]
    public void The_first_three_levels_and_their_gaps_are_played_from_the_title_with_keys_only()
    {
        // A fast fixed clock: this run is never replayed in a window.
        using var game = new HeadlessGame(step: 1d / 30d);
        var keys = new KeyPlaythrough(game);
        try
        {
            var map = keys.Start();
            for (var i = 0; i < Levels; i++)
            {
                var level = Playthrough.MapLevels[i];
                var puzzle = keys.Enter(map, level.LevelId!);
                Assert.Null(keys.MakeAll(puzzle, Playthrough.OptimalHands(level)));
                Assert.Equal(PlayingState.Clear, Puzzle.Instance.PlayableField?.State);
                map = keys.Play.WaitForMap("the map after the clear of level " + (i + 1));
                if (i == Levels - 1)
                {
                    LookAtTheBlocksLeftBehind(game, keys);
                }
                map = keys.FillGapsAfter(map, i);
                output.WriteLine($"level {i + 1} cleared and its gaps filled; the map stands at {map.Time:F1} s");
            }

            Assert.Equal(Playthrough.MapX(Playthrough.MapLevels[Levels].LevelId!), map.BallCell!.Value.X);
            Assert.DoesNotContain(game.Script, static l => l.Contains(" click ", StringComparison.Ordinal) || l.Contains(" move ", StringComparison.Ordinal) || l.EndsWith(" down", StringComparison.Ordinal) || l.EndsWith(" up", StringComparison.Ordinal));
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Layouts.TakeLast(5)));
        }

        var progress = SavedProgress.Read(game.DataDirectory);
        foreach (var level in Playthrough.MapLevels.Take(Levels))
        {
            Assert.Equal(level.MinHand, progress.LevelClear(level.LevelId!)?.ClearMinHand);
        }
        // Each gap holds the min-hand block carried down into it; each clear block waits where it was earned.
        Assert.Equal("2,1! 2,4 6,1! 6,4 10,1! 10,4", progress.MapBonusBlocks());
    }

    /// <summary>
    /// The blocks the first two levels left over lie far behind the ball: the cursor goes there, the camera follows it
    /// and the ball waits at its level; Escape brings the camera back to the ball.
    /// </summary>
    private static void LookAtTheBlocksLeftBehind(HeadlessGame game, KeyPlaythrough keys)
    {
        var ball = Map.Instance.PlayableField!.Ball!;
        var home = ball.FieldIndex;
        var mapField = game.Parts.Map.Presenter.MapField!;
        var rig = game.Parts.Environment.MapCameraController!;
        float Off(Index2 cell) => Math.Abs(rig.CurrentLookAt.X - mapField.LookAtFor(new Index3(cell.x, cell.y, 0)).X);

        keys.Press("Up");
        foreach (var cell in new[] { new Index2(6, 4), new Index2(2, 4) })
        {
            keys.Press("Left");
            Assert.Equal(cell, game.Parts.Map.Keyboard.Cursor!.Cell);
            game.Run(1.5);
            Assert.Equal(home, ball.FieldIndex);
            // The camera rests on the level nearest the cursor, which is nearer the cursor than the ball.
            Assert.True(Off(cell) < 2.5f * FieldGridCell(mapField) && Off(cell) < Off(home.ToIndex2()), $"the camera looks {Off(cell)} off the cursor at {cell}");
        }
        keys.Press("Escape");
        game.Run(1.5);
        Assert.False(game.Parts.Map.Keyboard.CursorShown);
        Assert.Equal(home, ball.FieldIndex);
        Assert.True(Off(home.ToIndex2()) < 0.01f, $"the camera stays {Off(home.ToIndex2())} off the ball after the blocks");
    }

    private static float FieldGridCell(Game.View.MapFieldPresenter mapField) =>
        Math.Abs(mapField.LookAtFor(new Index3(1, 0, 0)).X - mapField.LookAtFor(new Index3(0, 0, 0)).X);
}
