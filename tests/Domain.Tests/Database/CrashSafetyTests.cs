using System.Diagnostics;
using System.Globalization;
using Cubeway.Tests.Support;
using Master;

namespace Game.Domain.Tests.Database;

public class CrashSafetyTests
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
            var committed = RunAndKill(directory.Path, TimeSpan.FromMilliseconds(random.Next(30, 250)));

            var stored = ReadPlayNum(userFile);
            // A commit may finish its rename before the child gets to print it.
            Assert.True(
                stored == committed || stored == committed + 1,
                "round " + round + ": the file holds commit " + stored + ", the child had reported " + committed);
            Assert.True(stored >= lastSeen, "round " + round + ": the file went back from " + lastSeen + " to " + stored);
            lastSeen = stored;
            Assert.Empty(Directory.GetFiles(directory.Path, "user.corrupt-*"));
        }

        Assert.True(lastSeen > Kills, "the child committed only " + lastSeen + " times in all");
    }

    private static int ReadPlayNum(string userFile)
    {
        if (!File.Exists(userFile))
        {
            return 0;
        }

        var database = new MemoryDatabase(File.ReadAllBytes(userFile));
        return database.LevelClearDataTable.TryFindByLevelId("level", out var record) ? record!.PlayNum : 0;
    }

    // Starts the commit loop, lets it commit at least once, kills it after the delay and returns the last
    // commit it reported.
    private static int RunAndKill(string dataDirectory, TimeSpan delay)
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

        var reported = 0;
        using var firstCommit = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("committed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref reported, int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture));
                firstCommit.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!firstCommit.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException("the commit loop did not commit at all");
        }

        Thread.Sleep(delay);
        process.Kill();
        process.WaitForExit();
        return Volatile.Read(ref reported);
    }
}
