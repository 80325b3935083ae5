using Game.Domain;
using Game.Solver;
using Game.UseCase;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Undo, redo, hints and the best line in one headless game from the title, as a player meets them: the keys and the
/// buttons pressed through the script, every press placed from the layout report, the results read from the saved file.
/// </summary>
public sealed class UndoHintTests(ITestOutputHelper output)
{
    [Fact]
    public void Hints_clear_a_level_a_loss_is_taken_back_and_the_best_line_is_shown_after_a_clear_above_the_target()
    {
        var levels = Playthrough.MapLevels;
        using var game = new HeadlessGame(step: 1d / 30d);
        var play = new Playthrough(game);
        try
        {
            var map = play.Start();

            // The first level, every hand as the hint shows it.
            var puzzle = play.Enter(map, levels[0].LevelId!);
            FollowHints(play, puzzle);
            map = play.WaitForMap("the map after the level cleared with hints");
            map = play.FillGapsAfter(map, 0);

            // The second: lost, the hint says there is no way, the loss and the hands before it taken back.
            puzzle = play.Enter(map, levels[1].LevelId!);
            var start = puzzle;
            var losing = Playthrough.LosingHands(levels[1], shot: false);
            Assert.True(losing.Count >= 2, "the loss comes with the first hand");
            var before = play.MakeAll(puzzle, losing.SkipLast(1)) ?? throw new InvalidOperationException("the level ended before the losing hand");
            Assert.Null(play.MakeAll(before, losing.TakeLast(1)));
            Assert.Equal(PlayingState.GameOver, Puzzle.Instance.PlayableField?.State);
            game.RunUntil(() => game.Parts.Banner.Shown is { Kind: BannerKind.Fell }, 10, "the banner of the fall");
            Assert.Contains(FeedbackText.RetryOrUndo, game.Parts.Banner.Shown!.Lines);
            game.RunUntil(() => game.Parts.Puzzle.HintButton.ButtonEnabled && game.Parts.Puzzle.UndoButton.ButtonEnabled, 30, "hint and undo after the loss");
            game.Key("H");
            game.RunUntil(() => game.Parts.Puzzle.Menu.Message is not null, 5, "the hint after the loss");
            Assert.Equal("No way to the goal from here: undo or retry", game.Parts.Puzzle.Menu.Message);
            game.Key("Ctrl+Z");
            var back = game.Next(l => l.Screen == "Puzzle" && l.Undone == 1, "the position before the losing hand");
            Assert.Equal((Standing(before), before.Hands, "hand " + before.Hands + "/" + levels[1].MinHand, null), (Standing(back), back.Hands, back.Counter, back.Message));
            Assert.Null(game.Parts.Banner.Shown);
            for (var n = before.Hands - 1; n >= 0; n--)
            {
                game.Click(back.Button("undo"));
                back = game.Next(l => l.Screen == "Puzzle" && l.Hands == n && l.Undone == losing.Count - n, "the position after undo to " + n + " hands");
            }
            Assert.Equal(Standing(start), Standing(back));
            game.Key("Y");
            var redone = game.Next(l => l.Screen == "Puzzle" && l.Hands == 1, "the first hand made again");
            Assert.Equal(losing.Count - 1, redone.Undone);
            game.Key("Z");
            back = game.Next(l => l.Screen == "Puzzle" && l.Hands == 0 && l.Time > redone.Time, "the start again");
            Assert.Equal(Standing(start), Standing(back));
            Assert.Null(play.MakeAll(back, Playthrough.OptimalHands(levels[1])));
            Assert.Equal((PlayingState.Clear, levels[1].MinHand), (Puzzle.Instance.PlayableField?.State, Puzzle.Instance.PlayableField?.Hands));
            map = play.WaitForMap("the map after the level cleared after undo");
            map = play.FillGapsAfter(map, 1);

            // The third at its target; the fourth above it, and the best line taken from the clear screen.
            Assert.Null(play.MakeAll(play.Enter(map, levels[2].LevelId!), Playthrough.OptimalHands(levels[2])));
            map = play.FillGapsAfter(play.WaitForMap("the map after the third level"), 2);
            puzzle = play.Enter(map, levels[3].LevelId!);
            var above = AboveTarget(levels[3]);
            Assert.Null(play.MakeAll(puzzle, above));
            Assert.Equal(above.Count, Puzzle.Instance.PlayableField?.Hands);
            game.RunUntil(() => game.Parts.Puzzle.BestButton.ButtonEnabled, 10, "the offer of the best line");
            Assert.Equal("The best way: " + levels[3].MinHand + " hands", game.Parts.Puzzle.Menu.Message);
            Assert.Contains(FeedbackText.BestOrGoOn, game.Parts.Banner.Shown!.Lines);
            // The offer waits for a choice: Space does not hurry it on to the map.
            game.Key("Space");
            game.Run(1);
            Assert.False(game.Parts.Skip.IsSkipping);
            Assert.True(game.Parts.Puzzle.BestButton.ButtonEnabled);
            game.Key("B");
            game.RunUntil(() => Puzzle.Instance.IsShowingOptimum, 10, "the best line");
            var shown = game.Next(l => l.Screen == "Puzzle" && l.Hint is not null, "a hand of the best line marked");
            Assert.Equal(Puzzle.Instance.ShownOptimum[shown.Hands].ToString(), shown.Hint);
            game.RunUntil(() => Puzzle.Instance.PlayableField?.State == PlayingState.Clear, 60, "the best line to the goal");
            Assert.Equal(levels[3].MinHand, Puzzle.Instance.PlayableField?.Hands);
            play.WaitForMap("the map after the best line");
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Layouts.TakeLast(8)));
        }

        var progress = SavedProgress.Read(game.DataDirectory);
        // Hinted: one above the target; a loss and a clear; above it, and the best line played for show left no trace.
        Assert.Equal((1, 1, levels[0].MinHand + 1), Record(progress, levels[0]));
        Assert.Equal((2, 1, levels[1].MinHand), Record(progress, levels[1]));
        Assert.Equal((1, 1, levels[2].MinHand), Record(progress, levels[2]));
        Assert.Equal((1, 1, AboveTarget(levels[3]).Count), Record(progress, levels[3]));
        Assert.Equal(
            [(true, false), (true, true), (true, true), (true, false)],
            levels.Take(4).Select(l => progress.MapLevelClear(l.LevelId!) is { } m ? (m.ClearBonusGotten, m.ClearUnderMinHandBonusGotten) : (false, false)));
    }

    /// <summary>Asks for a hint before every hand and makes the hand it shows, until the level is cleared.</summary>
    private static void FollowHints(Playthrough play, ScreenLayout puzzle)
    {
        var game = play.Game;
        for (ScreenLayout? now = puzzle; now is not null;)
        {
            game.Key("H");
            var hinted = game.Next(l => l.Screen == "Puzzle" && l.Hint is not null && l.Hands == now.Hands, "a hint after " + now.Hands + " hands");
            Assert.StartsWith("hand+hint ", hinted.Counter, StringComparison.Ordinal);
            play.Make(hinted, Hand.Parse(hinted.Hint!));
            now = play.NextTurn(hinted);
            Assert.Null(now?.Hint);
        }
        Assert.Equal(PlayingState.Clear, Puzzle.Instance.PlayableField?.State);
    }

    /// <summary>What stands on the field, as the layout shows it: the columns and the ball.</summary>
    private static string Standing(ScreenLayout layout) =>
        string.Join(' ', layout.Columns.Select(static c => $"{c.X},{c.Y}:{c.Height}{c.Kind}")) + " ball " + layout.BallCell;

    private static (int, int, int) Record(SavedProgress progress, MapLevelData level) =>
        progress.LevelClear(level.LevelId!) is { } r ? (r.PlayNum, r.ClearNum, r.ClearMinHand) : default;

    /// <summary>The shortest line that clears the level above its target with a few hands off the best line, then the best from there.</summary>
    private static IReadOnlyList<Hand> AboveTarget(MapLevelData level)
    {
        var model = new RuleModel(Playthrough.Level(level.LevelId!), Playthrough.HasRunButton(level));
        var search = new Search(model);
        var ways = new List<(ModelState State, List<Hand> Hands)> { (model.Initial, []) };
        List<Hand>? shortest = null;
        for (var depth = 0; depth < 3; depth++)
        {
            var next = new List<(ModelState, List<Hand>)>();
            foreach (var (state, hands) in ways)
            {
                foreach (var hand in model.Hands(state))
                {
                    if (model.Play(state, hand) is not { Outcome: Outcome.Playing } after)
                    {
                        continue;
                    }
                    List<Hand> line = [.. hands, hand];
                    if (search.From(after) is { Solved: true } rest && line.Count + rest.Hands > level.MinHand
                        && (shortest is null || line.Count + rest.Hands < shortest.Count))
                    {
                        shortest = [.. line, .. rest.Solution!];
                    }
                    next.Add((after, line));
                }
            }
            ways = next;
        }
        return shortest ?? throw new InvalidOperationException("no line above the target on " + level.LevelId);
    }
}
