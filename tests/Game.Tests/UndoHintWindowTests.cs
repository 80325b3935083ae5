using System.Globalization;
using System.Numerics;
using Game.Domain;
using Game.Solver;
using Game.UseCase;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A level in the window of the real executable, played with two mistakes that are taken back, then cleared by the
/// hints: the script is the one a headless game in this process wrote as it played, with pictures of the undo and the hint.
/// </summary>
public sealed class UndoHintWindowTests(ITestOutputHelper output)
{
    private const string LevelName = "Round the Bend";

    [WindowFact]
    public void Two_mistakes_undone_and_the_hints_followed_clear_the_level_in_the_window()
    {
        var name = "undo-hint";
        var level = Playthrough.MapLevels.Single(l => Playthrough.Level(l.LevelId!).Name == LevelName);
        var (mistakes, _) = TwoMistakes(level);
        string[] script;
        List<ScreenLayout> planned;
        ScreenLayout start, undone;
        string startShot, undoShot;
        var hints = new List<(ScreenLayout Layout, string Shot)>();
        double end;
        using (var game = new HeadlessGame(levelToOpen: level.LevelId))
        {
            var play = new Playthrough(game);
            start = Playthrough.Counted(game.Next(l => l.Screen == "Puzzle" && l.Hands == 0, "the level"));
            startShot = Shot(game, name + "-start");
            var after = play.MakeAll(start, mistakes) ?? throw new InvalidOperationException("a mistake ended the level");
            game.Key("Ctrl+Z");
            var one = game.Next(l => l.Screen == "Puzzle" && l.Hands == 1 && l.Undone == 1, "the second mistake taken back");
            game.Click(one.Button("undo"));
            undone = game.Next(l => l.Screen == "Puzzle" && l.Hands == 0 && l.Undone == 2, "the first mistake taken back");
            undoShot = Shot(game, name + "-undo");
            // Every hand from a hint, each pictured while it shows.
            for (ScreenLayout? now = undone; now is not null;)
            {
                game.Key("H");
                var shown = game.Next(l => l.Screen == "Puzzle" && l.Hint is not null, "the hint after " + now.Hands + " hands");
                hints.Add((shown, Shot(game, name + "-hint-" + shown.Hands)));
                play.Make(shown, Hand.Parse(shown.Hint!));
                now = play.NextTurn(shown);
            }
            Assert.Equal((PlayingState.Clear, level.MinHand), (Puzzle.Instance.PlayableField?.State, Puzzle.Instance.PlayableField?.Hands));
            play.WaitForMap("the map after the clear");
            end = HeadlessGame.Now + 0.5;
            script = [.. game.Script];
            planned = [.. game.Layouts];
            Assert.NotEqual(Standing(after), Standing(start));
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }

        var data = GameRun.NewDataDirectory();
        var scriptPath = Path.Combine(data, name + "-input.txt");
        var layoutPath = Path.Combine(data, name + "-layout.jsonl");
        File.WriteAllLines(scriptPath, script);
        var run = GameRun.Start(
            ["--data-dir", data, "--level", level.LevelId!, "--input", scriptPath, "--report-layout", layoutPath, "--quit-after", end.ToString("F2", CultureInfo.InvariantCulture)],
            window: true);
        var seen = ScreenLayout.ReadAll(layoutPath);
        output.WriteLine(run.ToString());
        output.WriteLine("--- planned\n" + string.Join('\n', planned));
        output.WriteLine("--- seen\n" + string.Join('\n', seen));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(Stops(planned), Stops(seen));

        // Cleared at the target, but with hints: one above it on the record, and no hand-target bonus.
        var progress = SavedProgress.Read(data);
        Assert.Equal((1, 1, level.MinHand + 1), progress.LevelClear(level.LevelId!) is { } r ? (r.PlayNum, r.ClearNum, r.ClearMinHand) : default);
        Assert.True(progress.MapLevelClear(level.LevelId!) is { ClearBonusGotten: true, ClearUnderMinHandBonusGotten: false });

        // The undo stands where the level started and shows no hint; each hint's picture shows its hand: the mint ghost
        // on the target of a move, the run button pulsing towards mint for a run.
        Assert.Equal(Standing(start), Standing(undone));
        var startPicture = Png.Read(startShot);
        var undoPicture = Png.Read(undoShot);
        foreach (var column in start.Columns)
        {
            Assert.True(Pixels.Distance(Pixels.Sample(startPicture, column.Top), Pixels.Sample(undoPicture, column.Top)) < 40, $"the column at ({column.X}, {column.Y}) looks different after the undo");
        }
        Assert.Contains(hints, h => !Hand.Parse(h.Layout.Hint!).IsRun);
        foreach (var (layout, shot) in hints)
        {
            var hand = Hand.Parse(layout.Hint!);
            var picture = Png.Read(shot);
            if (hand.IsRun)
            {
                var face = layout.Button("run") + new Vector2(0f, 30f);
                Assert.True(Pixels.Distance(Pixels.Sample(picture, face, 6), Pixels.Sample(startPicture, face, 6)) > 25, "the run button does not pulse in " + shot);
                continue;
            }
            var target = layout.CellAt(hand.To.x, hand.To.y).Top(1);
            Assert.True(Pixels.Count(picture, target, 20, IsHint) > 30, $"no mint ghost at {target} in {shot}");
            Assert.Equal(0, Pixels.Count(undoPicture, target, 20, IsHint));
        }
    }

    /// <summary>Two hands from the start, neither on an optimal line, after which the level can still be cleared.</summary>
    private static (IReadOnlyList<Hand> Mistakes, IReadOnlyList<Hand> Line) TwoMistakes(MapLevelData level)
    {
        var model = new RuleModel(Playthrough.Level(level.LevelId!), Playthrough.HasRunButton(level));
        var search = new Search(model);
        foreach (var first in model.Hands(model.Initial))
        {
            if (model.Play(model.Initial, first) is not { Outcome: Outcome.Playing } one || search.From(one) is not { Solved: true } rest1 || rest1.Hands < level.MinHand)
            {
                continue;
            }
            foreach (var second in model.Hands(one).Where(h => !h.IsRun))
            {
                if (model.Play(one, second) is { Outcome: Outcome.Playing } two && search.From(two) is { Solved: true } rest2 && rest2.Hands >= rest1.Hands)
                {
                    return ([first, second], rest2.Solution!);
                }
            }
        }
        throw new InvalidOperationException("no two mistakes on " + level.LevelId);
    }

    private static string Standing(ScreenLayout layout) =>
        string.Join(' ', layout.Columns.Select(static c => $"{c.X},{c.Y}:{c.Height}{c.Kind}")) + " ball " + layout.BallCell;

    /// <summary>What the player meets, in order: each screen standing still, with its level, hands, ball, counter and hint.</summary>
    private static List<string> Stops(IEnumerable<ScreenLayout> layouts)
    {
        var stops = new List<string>();
        foreach (var l in layouts)
        {
            var stop = string.Join(' ', l.Screen, l.Level, l.Hands, l.Undone, l.BallCell, l.Counter, l.Hint, l.Dialog);
            if (stops.Count == 0 || stops[^1] != stop)
            {
                stops.Add(stop);
            }
        }
        return stops;
    }

    private static string Shot(HeadlessGame game, string name)
    {
        var path = Path.Combine(GameRun.ScreenshotDirectory, name + ".png");
        File.Delete(path);
        game.Screenshot(path);
        return path;
    }

    // The hint's mint green: much more green than red, and more green than blue.
    private static bool IsHint((byte R, byte G, byte B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 20;
}
