using Game.Domain;
using Master;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The built game started on a data directory whose files a crash, a bad disk or a hand edit damaged.</summary>
public sealed class DamagedDataWindowTests(ITestOutputHelper output)
{
    private const string PlayedLevel = FirstSessionWindowTests.FirstLevel;

    [WindowFact]
    public void Damaged_settings_and_identity_files_are_moved_aside_and_the_game_reaches_the_title_with_the_progress_kept()
    {
        var data = GameRun.NewDataDirectory();
        var progress = WriteProgress(data);
        File.WriteAllText(Path.Combine(data, "save.json"), "{\"Sound\":tru");
        File.WriteAllText(Path.Combine(data, "remote-user.json"), "{\"UserId\":\"0123456789abcdef");
        File.WriteAllText(Path.Combine(data, "remote.json"), "{\"databaseUrl\":\"http://xn--ä/\"}");

        var run = GameRun.Start(["--data-dir", data, "--quit-after", "5", "--report-startup"], window: true);
        output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("title screen", run.Output, StringComparison.Ordinal);
        foreach (var name in new[] { "save.json", "remote-user.json", "remote.json" })
        {
            var path = Path.Combine(data, name);
            Assert.Single(Directory.GetFiles(data, name + ".corrupt-*"));
            Assert.Contains(path + " is unreadable and was moved to " + path + ".corrupt-", run.Errors, StringComparison.Ordinal);
        }
        // The progress is the user file's, untouched by the damage beside it; the embedded store made a new player.
        var kept = ReadLevelClear(data);
        Assert.Equal((progress.PlayNum, progress.ClearNum, progress.ClearMinHand), (kept.PlayNum, kept.ClearNum, kept.ClearMinHand));
        Assert.Contains("\"UserId\":", File.ReadAllText(Path.Combine(data, "remote-user.json")), StringComparison.Ordinal);
    }

    // A user file with one played level, as an earlier session would have left it.
    private static LevelClearData WriteProgress(string data)
    {
        var record = new LevelClearData(PlayedLevel, 4, 1, 7);
        var builder = MemoryDatabase.Empty.ToImmutableBuilder();
        builder.Diff([record]);
        File.WriteAllBytes(Path.Combine(data, "user"), builder.Build().ToDatabaseBuilder().Build());
        return record;
    }

    private static LevelClearData ReadLevelClear(string data) =>
        new MemoryDatabase(File.ReadAllBytes(Path.Combine(data, "user"))).LevelClearDataTable.FindByLevelId(PlayedLevel);
}
