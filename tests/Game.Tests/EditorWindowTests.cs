using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Game.Domain;
using Game.UseCase;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A level made in the editor of the real executable from an empty field with clicks and keys, solved, test-played to
/// its clear and saved, then found in My levels after a restart: the scripts are the ones headless games in this
/// process wrote as they met each screen, and the window meets the same screens, with a picture of each step.
/// </summary>
[Collection(ReplayedRuns.Name)]
public sealed class EditorWindowTests(ITestOutputHelper output)
{
    private const string Name = "editor";

    [WindowFact]
    public void A_level_is_made_solved_played_saved_and_found_again_after_a_restart_in_the_window()
    {
        var data = GameRun.NewDataDirectory();
        var shots = new List<string>();
        string[] firstScript, secondScript;
        List<ScreenLayout> firstPlanned, secondPlanned;
        double firstEnd, secondEnd;
        string levelId;

        // The first run: from the title into the editor, the level built, solved, played and saved.
        var headlessData = GameRun.NewDataDirectory();
        using (var game = new HeadlessGame(headlessData))
        {
            var title = game.Next("Title", "the title");
            // A window's slower frames need a moment more to see the title stand.
            game.Run(1.0);
            game.Click(title.Button("edit"));
            var empty = Editor(game, l => Blocks(l) == 0, "the empty editor");
            shots.Add(Shot(game, "empty"));
            Assert.Equal(["the level has no start block", "the level has no goal block"], Checks(empty));

            // A start, a goal two cells on, and a block in front of the gap between them, by clicks on the palette and
            // the floor; the start's path is turned round and back with T and Shift+T.
            game.Play(
                Click(0.0, empty.Button("start")),
                Click(0.3, empty.CellAt(1, 1).Drop),
                Click(0.6, empty.Button("goal")),
                Click(0.9, empty.CellAt(3, 1).Drop),
                Click(1.2, empty.Button("normal")),
                Click(1.5, empty.CellAt(2, 0).Drop),
                "1.8 move " + Point(empty.CellAt(1, 1).Top(1)),
                "2.0 key T",
                "2.3 key Shift+T");
            var built = Editor(game, l => Blocks(l) == 3 && Checks(l).Count == 0, "the level built, keeping every check");
            shots.Add(Shot(game, "built"));
            game.Run(0.5);
            levelId = Text(built, "id")!;

            game.Key("O");
            var solved = Editor(game, l => Text(l, "solution") is not null, "the solve's answer");
            Assert.Equal("clears in 1 hand: 2,0>2,1", solved.Message);
            Assert.Equal(1, Number(solved, "minHand"));
            shots.Add(Shot(game, "solved"));
            // A picture is of the frame after its moment: the next key waits, so it shows the answer, not the play.
            game.Run(0.5);

            game.Key("P");
            var play = game.Next(l => l.Screen == "Puzzle" && l.Level == levelId && l.Hands == 0, "the test play");
            shots.Add(Shot(game, "test-play"));
            Assert.Equal("hand 0/1", play.Counter);
            Assert.Contains("undo", play.Buttons.Keys);
            Assert.Contains("hint", play.Buttons.Keys);
            var column = play.ColumnAt(2, 0);
            game.Drag(column.Grab ?? column.Top, [play.CellAt(2, 1).Drop]);
            game.RunUntil(() => Puzzle.Instance.PlayableField?.State == PlayingState.Clear, 20, "the clear of the test play");
            game.Run(1.0);
            shots.Add(Shot(game, "cleared"));

            var back = Editor(game, l => l.Time > play.Time, "the editor after the clear");
            Assert.Equal(3, Blocks(back));
            game.Key("S");
            var saved = Editor(game, l => l.Message?.StartsWith("saved as ", StringComparison.Ordinal) == true, "the level saved");
            shots.Add(Shot(game, "saved"));
            firstEnd = HeadlessGame.Now + 0.5;
            firstScript = [.. game.Script];
            firstPlanned = [.. game.Layouts];
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
            _ = saved;
        }

        // The second run, a restart on the same folder: the editor's list of saved levels.
        using (var game = new HeadlessGame(headlessData))
        {
            var title = game.Next("Title", "the title after the restart");
            game.Run(1.0);
            game.Key("E");
            var editor = Editor(game, _ => true, "the editor after the restart");
            game.Key("L");
            var list = Editor(game, l => l.Buttons.ContainsKey("closeList"), "My levels");
            shots.Add(Shot(game, "my-levels"));
            AssertListed(list);
            secondEnd = HeadlessGame.Now + 0.5;
            secondScript = [.. game.Script];
            secondPlanned = [.. game.Layouts];
            game.AssertNoErrors();
            _ = (title, editor);
        }

        var firstSeen = Replay("first", data, firstScript, firstEnd);
        Assert.Equal(Stops(firstPlanned), Stops(firstSeen));
        var secondSeen = Replay("second", data, secondScript, secondEnd);
        Assert.Equal(Stops(secondPlanned), Stops(secondSeen));
        AssertListed(secondSeen.Last(l => l.Buttons.ContainsKey("closeList")));

        // The best of the test play is kept by the level's id, as any level's clear is.
        var windowId = Text(firstSeen.Last(static l => l.Screen == "Editor"), "id")!;
        Assert.Equal(1, SavedProgress.Read(data).LevelClear(windowId)?.ClearMinHand);
        Assert.True(File.Exists(Path.Combine(data, "levels", "My level.level")));
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), "no picture " + shot);
        }
    }

    private static void AssertListed(ScreenLayout list)
    {
        using var json = JsonDocument.Parse(list.Line);
        var entry = Assert.Single(json.RootElement.GetProperty("levels").EnumerateArray());
        Assert.Equal("My level", entry.GetProperty("name").GetString());
        Assert.Equal(1, entry.GetProperty("minHand").GetInt32());
        Assert.Equal(1, entry.GetProperty("best").GetInt32());
    }

    private List<ScreenLayout> Replay(string part, string data, string[] script, double end)
    {
        var scriptPath = Path.Combine(data, Name + "-" + part + "-input.txt");
        var layoutPath = Path.Combine(data, Name + "-" + part + "-layout.jsonl");
        File.WriteAllLines(scriptPath, script);
        var run = GameRun.Start(
            ["--data-dir", data, "--input", scriptPath, "--report-layout", layoutPath, "--quit-after", end.ToString("F2", CultureInfo.InvariantCulture)],
            window: true);
        var seen = ScreenLayout.ReadAll(layoutPath).ToList();
        output.WriteLine(run.ToString());
        output.WriteLine("--- seen (" + part + ")\n" + string.Join('\n', seen.Select(static l => l.Line)));
        Assert.True(run.ExitCode == 0, run.ToString());
        return seen;
    }

    private static ScreenLayout Editor(HeadlessGame game, Func<ScreenLayout, bool> match, string what) =>
        game.Next(l => l.Screen == "Editor" && match(l), what);

    private static int Blocks(ScreenLayout editor)
    {
        using var json = JsonDocument.Parse(editor.Line);
        return json.RootElement.GetProperty("cells").EnumerateArray().Sum(static c => c.GetProperty("height").GetInt32());
    }

    private static List<string> Checks(ScreenLayout editor)
    {
        using var json = JsonDocument.Parse(editor.Line);
        return [.. json.RootElement.GetProperty("checks").EnumerateArray().Select(static c => c.GetString()!)];
    }

    private static string? Text(ScreenLayout layout, string property)
    {
        using var json = JsonDocument.Parse(layout.Line);
        return json.RootElement.TryGetProperty(property, out var value) ? value.GetString() : null;
    }

    private static int Number(ScreenLayout layout, string property)
    {
        using var json = JsonDocument.Parse(layout.Line);
        return json.RootElement.GetProperty(property).GetInt32();
    }

    /// <summary>What the player meets, in order: each screen standing still, the editor with its level and its answer.</summary>
    private static List<string> Stops(IEnumerable<ScreenLayout> layouts)
    {
        var stops = new List<string>();
        foreach (var l in layouts)
        {
            var stop = l.Screen == "Editor"
                ? string.Join(' ', l.Screen, Blocks(l), string.Join('|', Checks(l)), l.Message, l.Buttons.ContainsKey("closeList"))
                // The level's id is new in every run of the game: the stop does not name it.
                : string.Join(' ', l.Screen, l.Hands, l.BallCell, l.Counter, l.Dialog);
            if (stops.Count == 0 || stops[^1] != stop)
            {
                stops.Add(stop);
            }
        }
        return stops;
    }

    private static string Click(double at, Vector2 where) => string.Create(CultureInfo.InvariantCulture, $"{at:F2} click {where.X:F0} {where.Y:F0}");

    private static string Point(Vector2 where) => string.Create(CultureInfo.InvariantCulture, $"{where.X:F0} {where.Y:F0}");

    private static string Shot(HeadlessGame game, string step)
    {
        var path = Path.Combine(GameRun.ScreenshotDirectory, Name + "-" + step + ".png");
        File.Delete(path);
        game.Screenshot(path);
        return path;
    }
}
