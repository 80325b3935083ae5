/*
 * Starts the built game in a window on files damaged on purpose, then checks its exit code, its
 * messages and what is left on disk. WriteProgress lays down a good user file first, a test
 * damages something beside or inside it, and ReadLevelClear reads the record back after the run.
 * The order matters: the backup must be copied before the user file is overwritten, and the record
 * is read only once the game has ended. A last test covers master data that can be read but holds
 * no map.
 */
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
        // This file and the next are JSON cut off in the middle of a value, as an interrupted
        // write leaves them. The third is complete JSON whose address is the damaged part, so it
        // gets past the parser and must be caught later.
        File.WriteAllText(Path.Combine(data, "save.json"), "{\"Sound\":tru");
        File.WriteAllText(Path.Combine(data, "remote-user.json"), "{\"UserId\":\"0123456789abcdef");
        File.WriteAllText(Path.Combine(data, "remote.json"), "{\"databaseUrl\":\"http://xn--ä/\"}");

        var run = GameRun.Start(["--data-dir", data, "--quit-after", "5", "--report-startup"], window: true);
        output.WriteLine(run.ToString());

        // The whole run is given as the failure message, so that a wrong exit code shows the
        // game's own output.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("title screen", run.Output, StringComparison.Ordinal);
        foreach (var name in new[] { "save.json", "remote-user.json", "remote.json" })
        {
            var path = Path.Combine(data, name);
            // Exactly one copy per file: none would mean the damage was dropped without a trace,
            // two that it was moved aside twice.
            Assert.Single(Directory.GetFiles(data, name + ".corrupt-*"));
            Assert.Contains(path + " is unreadable and was moved to " + path + ".corrupt-", run.Errors, StringComparison.Ordinal);
        }
        // The progress is the user file's, untouched by the damage beside it; the embedded store made a new player.
        var kept = ReadLevelClear(data);
        Assert.Equal((progress.PlayNum, progress.ClearNum, progress.ClearMinHand), (kept.PlayNum, kept.ClearNum, kept.ClearMinHand));
        Assert.Contains("\"UserId\":", File.ReadAllText(Path.Combine(data, "remote-user.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_user_map_that_cannot_be_built_is_set_aside_and_the_game_reaches_the_title_on_the_backup()
    {
        var data = GameRun.NewDataDirectory();
        var progress = WriteProgress(data);
        // The backup is the progress; the file itself holds it too, with the user map's first block given twice.
        File.Copy(Path.Combine(data, "user"), Path.Combine(data, "user.bak"));
        var master = SavedProgress.PackedContent();
        var map = master.MapDataTable.All[0];
        // The packed map is turned into an editable level to borrow its id, size and blocks, so
        // that the repeated block is the fault in an otherwise ordinary user map.
        var userMap = new LevelDataEditableAsMap(map);
        var builder = new MemoryDatabase(File.ReadAllBytes(Path.Combine(data, "user"))).ToImmutableBuilder();
        // Diff adds or replaces records by key, so the played level's record stays in the database
        // beside the bad map.
        builder.Diff([new LevelData(userMap.Id, userMap.FieldSize, [.. userMap.Blocks, userMap.Blocks[0]], [], userMap.Name)]);
        // The result is a well-formed database. Reading it succeeds, and the fault shows only when
        // the map is built, which is the case this test is after.
        File.WriteAllBytes(Path.Combine(data, "user"), builder.Build().ToDatabaseBuilder().Build());

        var run = GameRun.Start(["--data-dir", data, "--quit-after", "5", "--report-startup"], window: true);
        output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("title screen", run.Output, StringComparison.Ordinal);
        // Both the damaged file and the backup hold the same progress, so the counts below cannot
        // tell them apart. This moved file is what shows that the damaged one was given up.
        Assert.Single(Directory.GetFiles(data, "user.corrupt-*"));
        var kept = ReadLevelClear(data);
        Assert.Equal((progress.PlayNum, progress.ClearNum, progress.ClearMinHand), (kept.PlayNum, kept.ClearNum, kept.ClearMinHand));
    }

    [WindowFact]
    public void A_master_file_that_holds_no_map_ends_the_start_with_exit_2_and_its_message()
    {
        var resources = GameRun.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(resources, "MasterData"));
        var packed = SavedProgress.PackedContent();
        // Only the level table is written, so the file opens normally and the start has to notice
        // the empty map table itself.
        File.WriteAllBytes(Path.Combine(resources, "MasterData", "master.bytes"), new DatabaseBuilder().Append(packed.LevelDataTable.All).Build());

        var run = GameRun.Start(
            ["--data-dir", GameRun.NewDataDirectory(), "--quit-after", "4"],
            window: true,
            new Dictionary<string, string> { ["CUBEWAY_RESOURCES_DIR"] = resources });
        output.WriteLine(run.ToString());

        Assert.Equal(2, run.ExitCode);
        // Compared whole rather than by a part, so any further line on the error stream, such as a
        // stack trace, fails the test.
        Assert.Equal("Cubeway cannot start: The master data holds no map.", run.Errors.Trim());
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

    /// <summary>
    /// Opens the file afresh from disk, so it sees what the game left there and also fails if that
    /// is no longer a readable database.
    /// </summary>
    private static LevelClearData ReadLevelClear(string data) =>
        new MemoryDatabase(File.ReadAllBytes(Path.Combine(data, "user"))).LevelClearDataTable.FindByLevelId(PlayedLevel);
}
