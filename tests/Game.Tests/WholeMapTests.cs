using Game.Solver;
using Game.Domain;
using Game.UseCase;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The whole packed map played in one headless game from the title, as a player plays it: the pointer and the keys
/// through the input script, every press placed from the layout report.
/// </summary>
public sealed class WholeMapTests(ITestOutputHelper output)
{
    // Where the detours of a real player's session happen along the map.
    private const int RetryLevel = 1;
    private const int FallLevel = 2;
    private const int BackToMapLevel = 3;
    private const int BackToTitleAfter = 4;

    [Fact]
    public void Every_level_of_the_map_is_cleared_at_its_minimum_in_one_session_from_the_title()
    {
        var levels = Playthrough.MapLevels;
        // The first level where an enemy can shoot the ball within a few hands.
        var shotLevel = levels.Select((l, i) => (l, i)).First(static p => p.l.ViewType == 1 && Playthrough.TryLosingHands(p.l, shot: true) is not null).i;
        // A fast fixed clock: this run is never replayed in a window.
        using var game = new HeadlessGame(step: 1d / 30d);
        var play = new Playthrough(game);
        try
        {
            var map = play.Start();
            for (var i = 0; i < levels.Count; i++)
            {
                var level = levels[i];
                var hands = Playthrough.OptimalHands(level);
                Assert.Equal(level.MinHand, hands.Count);
                var puzzle = play.Enter(map, level.LevelId!);
                puzzle = Detour(play, i, shotLevel, puzzle, hands);
                Assert.Null(play.MakeAll(puzzle, hands));
                Assert.Equal(PlayingState.Clear, Puzzle.Instance.PlayableField?.State);
                map = play.WaitForMap("the map after the clear of level " + (i + 1));
                if (i + 1 < levels.Count)
                {
                    map = play.FillGapsAfter(map, i);
                }
                if (i == BackToTitleAfter)
                {
                    game.Key("Escape");
                    map = play.Start();
                }
                output.WriteLine($"level {i + 1} cleared in {hands.Count} hands; the map stands at {map.Time:F1} s");
            }

            game.Key("Escape");
            var title = game.Next("Title", "the title after the last level");
            Assert.Equal(100, title.ClearRate);
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Layouts.TakeLast(5)));
        }

        var progress = SavedProgress.Read(game.DataDirectory);
        Assert.All(levels, level =>
        {
            Assert.Equal(level.MinHand, progress.LevelClear(level.LevelId!)?.ClearMinHand);
            Assert.True(progress.MapLevelClear(level.LevelId!) is { ClearBonusGotten: true, ClearUnderMinHandBonusGotten: true }, "no bonus for " + level.LevelId);
        });
    }

    /// <summary>What a player does on some levels before the optimal hands: a retry, a fall, a back to the map and back in, a shot.</summary>
    private static ScreenLayout Detour(Playthrough play, int index, int shotLevel, ScreenLayout puzzle, IReadOnlyList<Hand> hands)
    {
        var level = Playthrough.MapLevels[index];
        switch (index)
        {
            case RetryLevel:
                return play.Retry(play.MakeAll(puzzle, hands.Take(1)) ?? throw new InvalidOperationException("the first hand ended the level"), byKey: false);
            case FallLevel:
                Assert.Null(play.MakeAll(puzzle, Playthrough.LosingHands(level, shot: false)));
                return play.RetryAfterLoss(puzzle, byKey: true);
            case BackToMapLevel:
                var after = play.MakeAll(puzzle, hands.Take(1)) ?? throw new InvalidOperationException("the first hand ended the level");
                play.Game.Click(after.Button("back"));
                return play.Enter(play.WaitForMap("the map after back in the middle of a level"), level.LevelId!);
            case var _ when index == shotLevel:
                Assert.Null(play.MakeAll(puzzle, Playthrough.LosingHands(level, shot: true)));
                return play.RetryAfterLoss(puzzle, byKey: false);
            default:
                return puzzle;
        }
    }
}
