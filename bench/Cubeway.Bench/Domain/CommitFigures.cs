using System.Diagnostics;
using System.Globalization;
using Game.Domain;
using Master;

namespace Cubeway.Bench.Domain;

/// <summary>
/// The user file's commit in a long game beside what the disk alone costs, each figure beside its limit and all
/// measured in the same run: the floor (the same two flushes of a file of the same size, nothing encoded), one
/// commit of a one-record change, the bytes a commit allocates against the file's size, and the collections a
/// thousand commits cause.
/// </summary>
public static class CommitFigures
{
    private const int WarmCommits = 200;
    private const double TimeLimit = 2.0;

    public static int Run(string[] args)
    {
        var rounds = RoundsArgument(args, 1_000);
        Game.Application.Logger.WriteToConsole = false;
        var at = Array.IndexOf(args, "--dir");
        var parent = at >= 0 && at + 1 < args.Length ? args[at + 1] : Path.GetTempPath();
        var directory = Path.Combine(parent, "cubeway-bench-commit-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(directory);
        try
        {
            Measure(directory, rounds);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }

        return 0;
    }

    private static void Measure(string directory, int rounds)
    {
        var levelIds = LongGameUserDatabase.LevelIds();
        var userPath = Path.Combine(directory, "user");
        var user = new MemoryDatabaseWrapper(LongGameUserDatabase.Build(levelIds), [userPath], MemoryDatabaseInstaller.Type.User);
        var userMap = user.Database.LevelDataTable.All[0];
        var commit = 0;

        // Each commit changes one level's record, so every one has something new to write.
        void CommitOne()
        {
            var n = commit++;
            user.Transaction(builder => builder.Diff([new LevelClearData(levelIds[n % levelIds.Length], 4 + (n / levelIds.Length), 3, 6)]));
        }

        // What one result writes: the level's clear, the map's clear and the user map with its bonus blocks.
        void CommitResult()
        {
            var id = levelIds[commit++ % LongGameUserDatabase.MapLevels];
            user.Batch(() =>
            {
                user.Transaction(builder => builder.Diff([new LevelClearData(id, 5, 4, 6)]));
                user.Transaction(builder => builder.Diff([new MapLevelClearData(LongGameUserDatabase.MapId, id, true, true, 6)]));
                user.Transaction(builder => builder.Diff([(LevelData)userMap]));
            });
        }

        for (var i = 0; i < WarmCommits; i++)
        {
            CommitOne();
            CommitResult();
        }

        var fileBytes = File.ReadAllBytes(userPath);
        var floorPath = Path.Combine(directory, "floor");
        var floorDirectory = Path.GetDirectoryName(Path.GetFullPath(floorPath))!;

        void Floor() => BareWrite(floorPath, fileBytes, floorDirectory);

        for (var i = 0; i < WarmCommits; i++)
        {
            Floor();
        }

        // Side by side, so that both see the same disk and the same load of the machine.
        var floorTimes = new double[rounds];
        var commitTimes = new double[rounds];
        var resultTimes = new double[rounds];
        var allocated = new long[rounds];
        for (var i = 0; i < rounds; i++)
        {
            floorTimes[i] = Time(Floor);
            var before = GC.GetAllocatedBytesForCurrentThread();
            commitTimes[i] = Time(CommitOne);
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            resultTimes[i] = Time(CommitResult);
        }

        var fileSize = new FileInfo(userPath).Length;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var collections = new int[GC.MaxGeneration + 1];
        for (var g = 0; g <= GC.MaxGeneration; g++)
        {
            collections[g] = GC.CollectionCount(g);
        }

        for (var i = 0; i < 1_000; i++)
        {
            CommitOne();
        }

        for (var g = 0; g <= GC.MaxGeneration; g++)
        {
            collections[g] = GC.CollectionCount(g) - collections[g];
        }

        var floor = Median(floorTimes);
        var one = Median(commitTimes);
        var result = Median(resultTimes);
        var mean = FormattableString.Invariant($"means: floor {floorTimes.Average():F3} ms, commit {commitTimes.Average():F3} ms, result {resultTimes.Average():F3} ms");
        var meanAllocated = allocated.Average();
        var maxAllocated = allocated.Max();
        Console.WriteLine(FormattableString.Invariant(
            $"user file: {fileSize} bytes ({LongGameUserDatabase.Records} level clears, {LongGameUserDatabase.Records} map clears, the user map of {LongGameUserDatabase.MapLevels} levels); {rounds} rounds, medians"));
        Console.WriteLine(FormattableString.Invariant(
            $"floor, the two flushes of a {fileBytes.Length}-byte file (write, flush, rename keeping the backup, flush the directory): {floor:F3} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"commit of a one-record change: {one:F3} ms, {one / floor:F2}× the floor (limit {TimeLimit:F2}×) {Verdict(one / floor <= TimeLimit)}"));
        Console.WriteLine(FormattableString.Invariant(
            $"bytes allocated per commit: mean {meanAllocated:F0}, most {maxAllocated}, the file {fileSize} (limit: the file's size) {Verdict(maxAllocated <= fileSize)}"));
        Console.WriteLine(FormattableString.Invariant(
            $"collections per 1,000 commits: gen0 {collections[0]}, gen1 {collections[1]}, full {collections[GC.MaxGeneration]} (limit: no full collection) {Verdict(collections[GC.MaxGeneration] == 0)}"));
        Console.WriteLine(FormattableString.Invariant(
            $"one result (level clear, map clear, user map in one batch): {result:F3} ms, {result / floor:F2}× the floor (for information)"));
        Console.WriteLine(mean);
    }

    private static string Verdict(bool within) => within ? "within" : "OVER";

    private static int RoundsArgument(string[] args, int fallback)
    {
        var at = Array.IndexOf(args, "--commit");
        return at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rounds) && rounds > 0
            ? rounds
            : fallback;
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    // The disk's share of a commit and nothing else: the bytes are ready, written whole to a temporary file, flushed,
    // renamed over the old file (which stays as the backup) and the directory flushed, as a commit does with its own.
    private static void BareWrite(string path, byte[] bytes, string directory)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(path))
        {
            File.Replace(temporary, path, path + ".bak", ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temporary, path);
        }

        AtomicFile.FlushDirectory(directory);
    }
}
