/*
 * Plays three map levels twice and compares the two runs. A headless game goes first and picks its
 * input from the layouts it meets, which yields a script, the planned layouts and the goal
 * positions. A window process then replays that script at fixed times, so it cannot adapt if its
 * screens differ. Both layout lists are reduced by Stops and must be equal, and the saved progress
 * and the clear pictures are checked last.
 */
using System.Globalization;
using Game.Domain;
using Game.UseCase;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Three levels of the map in one window run of the real executable: the script is the one a headless game in this
/// process wrote while it played them from the layouts it met, and the window meets the same layouts in the same order.
/// </summary>
[Collection(ReplayedRuns.Name)]
public sealed class ThreeLevelsWindowTests(ITestOutputHelper output)
{
    private const int Levels = 3;

    // After the clearing hand, the goal lights and the clear burst play before the map comes back.
    private const double ClearPictureDelay = 1.0;

    [WindowFact]
    public void Three_levels_play_in_one_window_as_the_headless_game_played_them()
    {
        var name = "three-levels";
        var goals = new List<ScreenLayout.Column>();
        var shots = new List<string>();
        string[] script;
        List<ScreenLayout> planned;
        double end;
        using (var game = new HeadlessGame())
        {
            var play = new Playthrough(game);
            var map = play.Start();
            for (var i = 0; i < Levels; i++)
            {
                var level = Playthrough.MapLevels[i];
                var hands = Playthrough.OptimalHands(level);
                // The last hand is held back to get a still layout with the goal column in it: of
                // three hands, two are made here and the third by Make below.
                var before = play.MakeAll(play.Enter(map, level.LevelId!), hands.SkipLast(1)) ?? throw new InvalidOperationException("the level ended early");
                goals.Add(before.Columns.Single(static c => c.Kind == nameof(BlockType.Goal)));
                play.Make(before, hands[^1]);
                // The clear is awaited as a field state, so the picture's delay counts from the
                // clear itself and not from a later layout.
                game.RunUntil(() => Puzzle.Instance.PlayableField?.State == PlayingState.Clear, 30, "the clear of level " + (i + 1));
                game.Run(ClearPictureDelay);
                shots.Add(Shot(game, name + "-clear-" + (i + 1)));
                map = play.WaitForMap("the map after level " + (i + 1));
                if (i + 1 < Levels)
                {
                    map = play.FillGapsAfter(map, i);
                }
            }
            shots.Add(Shot(game, name + "-map"));
            game.Key("Escape");
            game.Next("Title", "the title after the third level");
            game.Run(0.5);
            shots.Add(Shot(game, name + "-title"));
            // The extra half second keeps the window running past the last screenshot request
            // before it quits.
            end = HeadlessGame.Now + 0.5;
            // Script and layouts are copied out because they are needed after the game is
            // disposed.
            script = [.. game.Script];
            planned = [.. game.Layouts];
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }

        var data = GameRun.NewDataDirectory();
        var scriptPath = Path.Combine(data, name + "-input.txt");
        var layoutPath = Path.Combine(data, name + "-layout.jsonl");
        File.WriteAllLines(scriptPath, script);
        var run = GameRun.Start(
            ["--data-dir", data, "--input", scriptPath, "--report-layout", layoutPath, "--quit-after", end.ToString("F2", CultureInfo.InvariantCulture)],
            window: true);
        var seen = ScreenLayout.ReadAll(layoutPath);
        output.WriteLine(run.ToString());
        output.WriteLine("--- planned\n" + string.Join('\n', planned));
        output.WriteLine("--- seen\n" + string.Join('\n', seen));
        Assert.True(run.ExitCode == 0, run.ToString());

        Assert.Equal(Stops(planned), Stops(seen));
        var progress = SavedProgress.Read(data);
        foreach (var level in Playthrough.MapLevels.Take(Levels))
        {
            Assert.Equal(level.MinHand, progress.LevelClear(level.LevelId!)?.ClearMinHand);
        }
        // The first three shots are the clears, in the same order as the goals; the map and title
        // pictures after them are not examined.
        for (var i = 0; i < Levels; i++)
        {
            var picture = Png.Read(shots[i]);
            Assert.True(Pixels.Count(picture, goals[i].Top, 25, IsBall) > 20, $"no ball on the goal at {goals[i].Top} in the picture of clear {i + 1}");
        }
    }

    /// <summary>What the player meets, in order: each screen standing still, with its level, hands, ball and dialog.</summary>
    private static List<string> Stops(IEnumerable<ScreenLayout> layouts)
    {
        var stops = new List<string>();
        foreach (var l in layouts)
        {
            // Times and pixel positions are left out, so the runs may differ in them; a null part
            // joins as empty text.
            var stop = string.Join(' ', l.Screen, l.Level, l.Hands, l.Retries, l.BallCell, l.Counter, l.ClearRate, l.Dialog);
            // Only neighbouring repeats collapse: A, A, B, A becomes A, B, A, so coming back to a
            // screen still counts.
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
        // Deleting first keeps a picture from an earlier test run from being read as this one's.
        File.Delete(path);
        game.Screenshot(path);
        return path;
    }

    /// <summary>
    /// Light blue passes, such as (100, 180, 230); white fails because its red is 255.
    /// </summary>
    private static bool IsBall((byte R, byte G, byte B) c) => c.B > 200 && c.G > 150 && c.R < 150;
}
