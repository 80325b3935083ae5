/*
 * Checks that a window run of the real executable can be driven by keys alone and passes through
 * the same states as a headless game. Each test first plays a HeadlessGame, which records its
 * script and layouts, and keeps both together with an end time half a second past the last action.
 * RunInWindow then feeds that script to a window run and reads back the layouts it reported. Stops
 * reduces both layout lists to their distinct states in order, and the two must match. Last, the
 * pictures requested through Shot are searched for the colours of the cursor, the landing outline
 * and other marks.
 */
using System.Globalization;
using Game.Domain;
using Game.UseCase;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The keyboard alone in a window of the real executable: the script holds key events only, written by a headless game
/// in this process as it played, and the window meets the same screens in the same order.
/// </summary>
[Collection(ReplayedRuns.Name)]
public sealed class KeyboardWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The level that Enter opens from the map at the start; the same id later finds its clear in
    /// the saved progress.
    /// </summary>
    private const string FirstRoll = "11a6f501-e23b-4be7-8ffd-7cc9a830da98";

    /// <summary>
    /// Every key and picture must be issued inside the using block, since the script is copied
    /// there and the window can only repeat what it holds.
    /// </summary>
    [WindowFact]
    public void The_first_level_is_cleared_and_its_bonus_block_carried_into_the_gap_from_the_title_with_keys_only()
    {
        const string name = "keys-first-level";
        var shots = new Dictionary<string, string>();
        string[] script;
        List<ScreenLayout> planned;
        double end;
        using (var game = new HeadlessGame())
        {
            var play = new Playthrough(game);
            game.Next("Title", "the title");
            game.Run(1);
            game.Key("Tab");
            game.Run(0.5);
            shots["title-focus"] = Shot(game, name, "title-focus");
            game.Key("Enter");
            play.WaitForMap();
            game.Key("Enter");
            // The entry banner comes before the level is ready for a hand, so it is pictured first
            // and the wait for zero hands follows.
            game.RunUntil(() => game.Parts.Banner.Shown is { Kind: BannerKind.Entry }, 10, "the level's name");
            game.Run(0.3);
            shots["entry"] = Shot(game, name, "entry");
            game.Next(l => l.Screen == "Puzzle" && l.Level == FirstRoll && l.Hands == 0, "the level ready");
            for (var hand = 1; hand <= 3; hand++)
            {
                game.Key("Space");
                // A hand is over when the count has reached it, the turn is back and effects have
                // ended. The hand that clears the level gives no turn back, so the Clear state
                // ends the wait as well.
                game.RunUntil(() => Puzzle.Instance.PlayableField is { } f && (f.State == PlayingState.Clear || (f.Hands == hand && f.Turn == PuzzleTurn.Operation && !game.Parts.Effects.IsAnyEffectPlaying())), 20, "hand " + hand);
                game.Run(0.3);
            }
            game.RunUntil(() => game.Parts.Banner.Shown is { Kind: BannerKind.Clear }, 10, "the clear banner");
            game.Run(0.5);
            shots["clear"] = Shot(game, name, "clear");
            game.Run(0.3);
            // Enter pressed while the clear banner stands cuts the wait short and leads back to
            // the map.
            game.Key("Enter");
            play.WaitForMap("the map after the skipped wait");
            // The skipped wait ends on a frame of the sped-up clock, so a window meets the map up to a few tenths of a
            // second later than this run: the map stands a while before the next key, in both runs alike.
            game.Run(1);
            shots["map"] = Shot(game, name, "map");

            // Up onto the bonus blocks, the nearer one picked up and carried down into the gap before the second level.
            var keys = new KeyPlaythrough(game);
            keys.Press("Up");
            Assert.Equal(new Zerin.Logic.Index2(2, 3), game.Parts.Map.Keyboard.Cursor!.Cell);
            shots["map-cursor"] = Shot(game, name, "map-cursor");
            keys.Press("Enter");
            keys.Press("Down");
            keys.Press("Down");
            // Two steps down from (2,3) pass (2,2) and reach (2,1), the gap; the preview must
            // stand there before Enter lets the block go.
            Assert.Equal(new Zerin.Logic.Index2(2, 1), game.Parts.DropPreview.Cell);
            shots["map-carry"] = Shot(game, name, "map-carry");
            game.Key("Enter");
            var second = Playthrough.MapLevels[1].LevelId!;
            // Filling the gap is not enough: the ball must have walked on to x = 5 and the play
            // button be back before Enter can open the second level.
            var map = game.Next(l => l.Screen == "Map" && l.BallCell is { X: 5 } && l.Buttons.ContainsKey("play"), "the ball at the second level");
            keys.Enter(map, second);
            shots["second-level"] = Shot(game, name, "second-level");
            end = HeadlessGame.Now + 0.5;
            script = [.. game.Script];
            planned = [.. game.Layouts];
            // The comparison is ordinal, so the lower-case " down" of a mouse press is caught
            // while the Down key, written with a capital, is let through.
            Assert.DoesNotContain(script, static l => l.Contains(" click ", StringComparison.Ordinal) || l.Contains(" move ", StringComparison.Ordinal) || l.EndsWith(" down", StringComparison.Ordinal));
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }

        var data = RunInWindow(name, script, end, out var seen);
        Assert.Equal(Stops(planned), Stops(seen));
        // Three presses of Space cleared the level, so the window must have saved three hands.
        Assert.Equal(3, SavedProgress.Read(data).LevelClear(FirstRoll)?.ClearMinHand);
        // The block carried from (2,3) now stands in the gap, marked as fixed; the other still
        // waits at (2,4).
        Assert.Equal("2,1! 2,4", SavedProgress.Read(data).MapBonusBlocks());
        // Pictures that are not searched for colours below must at least exist.
        foreach (var (shot, path) in shots)
        {
            Assert.True(File.Exists(path), "no picture of " + shot);
        }
        var clear = Png.Read(shots["clear"]);
        // The banner's dark panel stands between the field and the menu.
        Assert.True(Pixels.Count(clear, new System.Numerics.Vector2(270, 700), 60, static c => c.R < 60 && c.G < 60 && c.B < 80) > 500, "no banner panel in the picture of the clear");
        var mapCursor = Png.Read(shots["map-cursor"]);
        Assert.True(CountAll(mapCursor, IsCursor) > 100, "no cursor frame on the map's bonus block");
        // The hint strip across the top of the map says what the keys do.
        Assert.True(Pixels.Count(mapCursor, new System.Numerics.Vector2(270, 58), 24, static c => c.R > 200 && c.G > 200 && c.B > 200) > 500, "no hint strip in the picture of the map's cursor");
        Assert.True(CountAll(Png.Read(shots["map-carry"]), IsDropFrame) > 30, "no landing outline round the gap in the picture of the carry");
    }

    [WindowFact]
    public void The_cursor_the_carry_its_landing_cell_and_the_enemy_watch_show_in_the_window()
    {
        const string name = "keys-carry";
        var shots = new Dictionary<string, string>();
        string[] script;
        List<ScreenLayout> planned;
        double end;
        using (var game = new HeadlessGame(levelToOpen: KeyboardPlayTests.Watcher))
        {
            game.Next(l => l.Screen == "Puzzle" && l.Level == KeyboardPlayTests.Watcher && l.Hands == 0, "the level ready");
            game.Key("Up");
            game.Run(0.5);
            shots["cursor"] = Shot(game, name, "cursor");
            game.Key("Enter");
            game.Run(0.3);
            game.Key("Down");
            game.Run(0.5);
            shots["carry"] = Shot(game, name, "carry");
            game.Key("Enter");
            game.Next(l => l.Screen == "Puzzle" && l.Hands == 1, "the turn after the carried hand");
            shots["after"] = Shot(game, name, "after");
            end = HeadlessGame.Now + 0.5;
            script = [.. game.Script];
            planned = [.. game.Layouts];
            // The carried column landed on (0,2); the one left at (2,3) stood in the enemy's row
            // and was shot away. The field is read here, while the game that owns it is still
            // running.
            Assert.Equal("0,2", KeyboardPlayTests.Columns(Puzzle.Instance.PlayableField!));
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }

        // The window has to open the same level as the headless game, as this script has no keys
        // for the title or the map.
        RunInWindow(name, script, end, out var seen, "--level", KeyboardPlayTests.Watcher);
        Assert.Equal(Stops(planned), Stops(seen));
        var cursor = Png.Read(shots["cursor"]);
        var carry = Png.Read(shots["carry"]);
        Assert.True(CountAll(cursor, IsCursor) > 100, "no cursor frame in the picture");
        Assert.True(CountAll(carry, IsDropFrame) > 30, "no landing outline in the picture of the carry");
        Assert.True(CountAll(cursor, IsWatchMark) > 200, "no enemy watch marks in the picture");
    }

    /// <summary>
    /// Runs the script in a window on a fresh data folder and returns that folder, so the caller
    /// can read the progress saved there. The output is written before the exit code is checked, so
    /// a failed run still leaves its script and layouts in the log.
    /// </summary>
    private string RunInWindow(string name, string[] script, double end, out IReadOnlyList<ScreenLayout> seen, params string[] extra)
    {
        var data = GameRun.NewDataDirectory();
        var scriptPath = Path.Combine(data, name + "-input.txt");
        var layoutPath = Path.Combine(data, name + "-layout.jsonl");
        File.WriteAllLines(scriptPath, script);
        var run = GameRun.Start(
            ["--data-dir", data, "--input", scriptPath, "--report-layout", layoutPath, "--quit-after", end.ToString("F2", CultureInfo.InvariantCulture), .. extra],
            window: true);
        seen = ScreenLayout.ReadAll(layoutPath);
        output.WriteLine(run.ToString());
        output.WriteLine(string.Join('\n', script));
        output.WriteLine("--- seen\n" + string.Join('\n', seen));
        Assert.True(run.ExitCode == 0, run.ToString());
        return data;
    }

    /// <summary>
    /// Layouts that repeat the previous state are dropped, so A A B A becomes A B A: order and
    /// returns count, but not how often or when a state was reported.
    /// </summary>
    private static List<string> Stops(IEnumerable<ScreenLayout> layouts)
    {
        var stops = new List<string>();
        foreach (var l in layouts)
        {
            var stop = string.Join(' ', l.Screen, l.Level, l.Hands, l.Retries, l.BallCell, l.Counter, l.Dialog);
            if (stops.Count == 0 || stops[^1] != stop)
            {
                stops.Add(stop);
            }
        }
        return stops;
    }

    private static string Shot(HeadlessGame game, string name, string shot)
    {
        var path = Path.Combine(GameRun.ScreenshotDirectory, name + "-" + shot + ".png");
        // A picture left by an earlier run would otherwise pass the check that the file exists.
        File.Delete(path);
        game.Screenshot(path);
        // The picture is taken before the next event plays.
        game.Run(HeadlessGame.Lead + 0.2);
        return path;
    }

    /// <summary>
    /// Counts over the whole picture: from the centre, a corner is nearer than the longer side is
    /// long, as 250 against 400 in a picture of 300 by 400.
    /// </summary>
    private static int CountAll(Png picture, Func<(byte R, byte G, byte B), bool> match) =>
        Pixels.Count(picture, new System.Numerics.Vector2(picture.Width / 2f, picture.Height / 2f), Math.Max(picture.Width, picture.Height), match);

    private static bool IsCursor((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 80;

    private static bool IsDropFrame((byte R, byte G, byte B) c) => c.G > 200 && c.R < 120 && c.B > 60 && c.B < 160;

    /// <summary>
    /// A dark or muted red, more than twice as strong as green and blue: (150, 60, 60) counts,
    /// while the bright (220, 40, 40) is ruled out by the last condition.
    /// </summary>
    private static bool IsWatchMark((byte R, byte G, byte B) c) => c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2 && !(c.R > 200 && c.G < 60);
}
