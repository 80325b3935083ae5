using System.Globalization;
using System.Numerics;
using Cubeway.Tests.Support;
using Game.Domain;
using Master;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The built game in a window while the disk of its data directory fills up and frees again.</summary>
public sealed class FullDiskWindowTests(ITestOutputHelper output)
{
    private static readonly (byte R, byte G, byte B) NoticeBand = (140, 31, 26);
    private static readonly Vector2 NoticeSpot = new(12f, 45f);

    [WindowOnSmallDiskFact]
    public void A_full_disk_at_PLAY_opens_the_level_with_a_notice_and_the_clear_is_saved_once_there_is_room_again()
    {
        using var disk = new SmallDisk(4096);
        var outside = GameRun.NewDataDirectory();
        var layoutPath = Path.Combine(outside, "layout.jsonl");
        var unsavedShot = Shot("full-disk-puzzle-unsaved.png");
        var savedShot = Shot("full-disk-saved-again.png");
        var script = Path.Combine(outside, "input.txt");
        File.WriteAllLines(script,
        [
            Line(4.2, $"click {TitleLayout.StartButton.X:F0} {TitleLayout.StartButton.Y:F0}"),
            // The disk is filled once the map stands; Enter plays the level the ball stands at.
            Line(14, "key Enter"),
            Line(19.5, "screenshot " + unsavedShot),
            // The disk has room again once the puzzle stands; three runs clear the first level.
            Line(20, "key Space"),
            Line(22.5, "key Space"),
            Line(25, "key Space"),
            Line(29, "screenshot " + savedShot),
        ]);

        var game = Task.Run(() => GameRun.Start(
            ["--data-dir", disk.Path, "--input", script, "--report-layout", layoutPath, "--quit-after", "31"],
            window: true));
        Assert.True(WaitForLayout(layoutPath, "Map", game), "the map never stood still");
        var beforePlay = File.ReadAllBytes(disk["user"]);
        disk.Fill();
        Assert.True(WaitForLayout(layoutPath, "Puzzle", game), "no level opened on the full disk");
        var duringPlay = File.ReadAllBytes(disk["user"]);
        disk.Free();
        var run = game.GetAwaiter().GetResult();
        output.WriteLine(run.ToString());
        output.WriteLine(File.ReadAllText(layoutPath));

        Assert.True(run.ExitCode == 0, run.ToString());
        // PLAY opened the level with its buttons although its commit failed, and said so on the screen.
        var puzzle = ScreenLayout.ReadAll(layoutPath).First(static l => l.Screen == "Puzzle");
        Assert.Equal(FirstSessionWindowTests.FirstLevel, puzzle.Level);
        Assert.True(puzzle.Buttons.ContainsKey("run") && puzzle.Buttons.ContainsKey("back"), puzzle.ToString());
        Assert.Equal(beforePlay, duringPlay);
        Assert.Contains("MemoryDatabase::Commit(" + disk["user"] + ") failed: No space left on device", run.Errors, StringComparison.Ordinal);
        Assert.True(Pixels.Distance(NoticeBand, Pixels.Sample(Png.Read(unsavedShot), NoticeSpot)) < 30, "no notice over the puzzle");
        // The clear, with the level played last that the failed commit held in memory, went to the disk with it.
        Assert.True(Pixels.Distance(NoticeBand, Pixels.Sample(Png.Read(savedShot), NoticeSpot)) > 60, "the notice stayed after the progress was saved");
        var saved = new MemoryDatabase(File.ReadAllBytes(disk["user"]));
        Assert.True(saved.LevelClearDataTable.FindByLevelId(FirstSessionWindowTests.FirstLevel).Cleared);
        Assert.Contains(saved.PlayStatisticsDataTable.All, static s => s.LastPlayedLevelId == FirstSessionWindowTests.FirstLevel);
    }

    private static string Shot(string name)
    {
        var path = Path.Combine(GameRun.ScreenshotDirectory, name);
        File.Delete(path);
        return path;
    }

    private static string Line(double at, string text) => at.ToString("F2", CultureInfo.InvariantCulture) + " " + text;

    private static bool WaitForLayout(string path, string screen, Task<GameRun> game)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline && !game.IsCompleted)
        {
            try
            {
                if (ScreenLayout.ReadAll(path).Any(l => l.Screen == screen && (screen != "Map" || l.Buttons.ContainsKey("play"))))
                {
                    return true;
                }
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
            {
                // A line the game is still writing.
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
