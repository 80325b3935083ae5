/*
 * Runs the commit loop as a child process, kills it at chosen or random moments and checks what
 * the user file holds afterwards. RunAndKill starts the child and returns the last number it
 * printed; the tests then open the file themselves and compare. Within a test all rounds share one
 * directory, so each child carries on from the file the previous one left, and the counters kept
 * between rounds may only stay or grow. What was reported must be in the file, and a result must
 * be there whole or not at all.
 */
using System.Diagnostics;
using System.Globalization;
using Cubeway.Tests.Support;
using Game.Domain.CommitLoop;
using Master;
using Xunit.Abstractions;

namespace Game.Domain.Tests.Database;

public class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Kills = 30;

    [Fact]
    public void UserFileSurvivesAKillDuringCommitsWithTheLastOrThePendingState()
    {
        using var directory = new TemporaryDirectory();
        var userFile = Path.Combine(directory.Path, "user");
        var random = new Random(20261223);
        var lastSeen = 0;

        for (var round = 0; round < Kills; round++)
        {
            // The seed fixes the delays, from 30 to 249 ms, but not where in a commit the kill
            // lands.
            var committed = RunAndKill(directory.Path, [], "committed ", afterDelay: TimeSpan.FromMilliseconds(random.Next(30, 250)));

            var stored = ReadPlayNum(userFile);
            // A commit may finish its rename before the child gets to print it.
            Assert.True(
                stored == committed || stored == committed + 1,
                "round " + round + ": the file holds commit " + stored + ", the child had reported " + committed);
            Assert.True(stored >= lastSeen, "round " + round + ": the file went back from " + lastSeen + " to " + stored);
            lastSeen = stored;
            // A quarantined file would mean that a child found the previous round's file
            // unreadable at its start.
            Assert.Empty(Directory.GetFiles(directory.Path, "user.corrupt-*"));
        }

        // Each run is awaited until its first report, so a total above Kills shows that some child
        // got beyond one commit before it died.
        Assert.True(lastSeen > Kills, "the child committed only " + lastSeen + " times in all");
    }

    [Fact]
    public void A_kill_between_the_records_of_one_result_leaves_all_of_them_or_none()
    {
        using var directory = new TemporaryDirectory();
        var random = new Random(20261224);
        var acknowledged = 0;

        for (var round = 0; round < 8; round++)
        {
            // The child stops where the map clear record of level k is saved and its bonus blocks are not yet.
            var k = acknowledged + 1 + random.Next(0, 3);
            // With 4 acknowledged, k is 5, 6 or 7, so the child may finish some results before it
            // is killed. A child killed before reporting any returns 0, hence the Math.Max.
            acknowledged = Math.Max(acknowledged, RunAndKill(directory.Path, ["results", "between", k.ToString(CultureInfo.InvariantCulture)], "result ", killOn: "between " + k));

            var cleared = AssertEveryResultWhole(directory.Path, "round " + round);
            output.WriteLine("round " + round + ": killed inside the result of level " + k + ", the file holds " + cleared + " whole results");
            Assert.True(cleared >= acknowledged, "round " + round + ": results up to " + acknowledged + " were reported, the file holds " + cleared);
            Assert.True(cleared < k, "round " + round + ": the result of level " + k + " is in the file though the child was killed inside it");
        }
    }

    [Fact]
    public void Results_killed_at_any_moment_are_whole_and_none_reported_is_lost()
    {
        using var directory = new TemporaryDirectory();
        var random = new Random(20261225);
        var acknowledged = 0;

        // Once the last level is reported there is no result left to kill, so the loop may end
        // early.
        for (var round = 0; round < 12 && acknowledged < ResultMap.Levels; round++)
        {
            acknowledged = Math.Max(acknowledged, RunAndKill(directory.Path, ["results"], "result ", afterDelay: TimeSpan.FromMilliseconds(random.Next(1, 25))));

            var cleared = AssertEveryResultWhole(directory.Path, "round " + round);
            output.WriteLine("round " + round + ": killed after result " + acknowledged + " was reported, the file holds " + cleared + " whole results");
            Assert.True(cleared >= acknowledged, "round " + round + ": results up to " + acknowledged + " were reported, the file holds " + cleared);
        }
    }

    /// <summary>
    /// Returns 0 when the file or the record is missing, the same number RunAndKill gives for a
    /// child that reported nothing.
    /// </summary>
    private static int ReadPlayNum(string userFile)
    {
        if (!File.Exists(userFile))
        {
            return 0;
        }

        var database = new MemoryDatabase(File.ReadAllBytes(userFile));
        return database.LevelClearDataTable.TryFindByLevelId("level", out var record) ? record!.PlayNum : 0;
    }

    // One result is three records: the level's clear, the map's clear record and the bonus blocks on the user map.
    // Returns how many levels, from the first on, the file holds as cleared.
    private static int AssertEveryResultWhole(string dataDirectory, string when)
    {
        var database = new MemoryDatabase(File.ReadAllBytes(Path.Combine(dataDirectory, "user")));
        Assert.True(database.LevelDataTable.TryFindById("user_map_" + ResultMap.Id, out var userMap), when + ": no user map level");
        var cleared = 0;
        for (var n = 1; n <= ResultMap.Levels; n++)
        {
            var levelId = ResultMap.LevelId(n);
            var levelCleared = database.LevelClearDataTable.TryFindByLevelId(levelId, out var level) && level!.Cleared;
            var mapCleared = database.MapLevelClearDataTable.TryFindByMapIdAndLevelId((ResultMap.Id, levelId), out var record) && record!.ClearBonusGotten;
            var bonus = userMap!.Blocks.Count(placed => placed.Block is MapBonusBlock block && block.LevelId == levelId);
            // Comparing levelCleared with itself puts it in the failure output next to the two
            // values that must follow it. A cleared level needs PointOnClear plus
            // PointOnClearMinHand bonus blocks; an uncleared one must have none.
            Assert.True(
                (levelCleared, mapCleared, bonus) == (levelCleared, levelCleared, levelCleared ? ResultMap.PointOnClear + ResultMap.PointOnClearMinHand : 0),
                when + ": level " + n + " is in the file as level cleared " + levelCleared + ", map cleared " + mapCleared + ", with " + bonus + " bonus blocks");
            // Counts only an unbroken run from level 1: with levels 1, 2 and 4 cleared the result
            // is 2.
            if (levelCleared && cleared == n - 1)
            {
                cleared = n;
            }
        }

        return cleared;
    }

    // Starts the commit loop, lets it report progress at least once, kills it (when it prints killOn, or after the
    // delay) and returns the last progress number it reported.
    private static int RunAndKill(string dataDirectory, string[] mode, string progress, string? killOn = null, TimeSpan? afterDelay = null)
    {
        var childDll = Path.Combine(AppContext.BaseDirectory, "Game.Domain.CommitLoop.dll");
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(dataDirectory);
        foreach (var arg in mode)
        {
            start.ArgumentList.Add(arg);
        }

        // Written on the thread that delivers the output and read on this one, hence Volatile.
        var reported = 0;
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the output.
            if (e.Data is not { } line)
            {
                return;
            }

            if (line.StartsWith(progress, StringComparison.Ordinal))
            {
                Volatile.Write(ref reported, int.Parse(line[progress.Length..], CultureInfo.InvariantCulture));
                if (killOn is null)
                {
                    ready.Set();
                }
            }
            else if (line == killOn || line == "done")
            {
                // "done" also ends the wait, for a child that finishes its work before it prints
                // killOn.
                ready.Set();
            }
        };
        // The error output is read and dropped, because a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException("the child reached neither its first progress nor " + killOn);
        }

        if (afterDelay is { } delay)
        {
            Thread.Sleep(delay);
        }

        if (!process.HasExited)
        {
            process.Kill();
        }

        // Without a timeout, WaitForExit also waits until the redirected output has been read to
        // its end, so lines printed just before the kill are counted.
        process.WaitForExit();
        return Volatile.Read(ref reported);
    }
}
