using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Cubeway.RemoteServer;
using Microsoft.Extensions.Logging.Abstractions;

namespace Cubeway.Bench.RemoteServer;

/// <summary>
/// One small write (the value 1 at a player's path) against a store of 10 MB and against one of 1 GB. A write
/// must cost about the same however much is stored: the 1 GB write may take at most <see cref="AcceptedRatio"/>
/// times the 10 MB one, measured in the same run and printed in the "Limit" column. The stores are built once
/// in the temporary folder (about 1 GB of disk and a minute or two) and reused by later runs.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LimitConfig))]
public class ServerWriteBenchmarks
{
    public const double AcceptedRatio = 2.0;

    private const long SmallStore = 10L << 20;
    private const long LargeStore = 1L << 30;

    // A player's upload is their progress file as Base64; 16 KB each, sixteen to a player.
    private const int UploadBytes = 16 << 10;
    private const int UploadsEach = 16;

    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "cubeway-bench-server");

    private ServerStore store = null!;
    private int write;

    [GlobalSetup(Target = nameof(WriteTo10MB))]
    public void OpenSmall() => store = OpenBuilt("store-10MB", SmallStore);

    [GlobalSetup(Target = nameof(WriteTo1GB))]
    public void OpenLarge() => store = OpenBuilt("store-1GB", LargeStore);

    [GlobalCleanup]
    public void Close() => store.Dispose();

    [Benchmark(Baseline = true)]
    public Task WriteTo10MB() => store.WriteAsync(NextPath(), "1");

    [Benchmark]
    public Task WriteTo1GB() => store.WriteAsync(NextPath(), "1");

    private string[] NextPath() => ["user", "bench", "clearData", (write++ % 1000).ToString(CultureInfo.InvariantCulture)];

    private static ServerStore OpenBuilt(string name, long bytes)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        var built = path + ".built";
        if (!File.Exists(built))
        {
            foreach (var file in Directory.GetFiles(Folder, name + "*"))
            {
                File.Delete(file);
            }

            Build(path, bytes);
            File.WriteAllText(built, bytes.ToString(CultureInfo.InvariantCulture));
        }

        var clock = Stopwatch.StartNew();
        var opened = ServerStore.Open(path, TimeProvider.System, NullLogger.Instance);
        Console.WriteLine(FormattableString.Invariant($"// {name}: {new FileInfo(path).Length / (double)(1 << 20):F0} MB, opened and checked in {clock.Elapsed.TotalMilliseconds:F0} ms"));
        return opened;
    }

    private static void Build(string path, long bytes)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(16);
        var upload = new byte[UploadBytes * 3 / 4];
        using var store = ServerStore.Open(path, TimeProvider.System, NullLogger.Instance);
        var writes = (int)(bytes / UploadBytes);
        for (var i = 0; i < writes; i++)
        {
            random.NextBytes(upload);
            var player = "player" + (i / UploadsEach).ToString(CultureInfo.InvariantCulture);
            var names = new[] { "user", player, "clearData", (1798002000 + (i % UploadsEach * 3600)).ToString(CultureInfo.InvariantCulture) };
            store.WriteAsync(names, "\"" + Convert.ToBase64String(upload) + "\"").GetAwaiter().GetResult();
        }

        Console.WriteLine(FormattableString.Invariant($"// built {path} with {writes} uploads in {clock.Elapsed.TotalSeconds:F0} s"));
    }

    /// <summary>Adds the "Limit" column: each write's time against the 10 MB one's, beside the accepted ratio.</summary>
    private sealed class LimitConfig : ManualConfig
    {
        public LimitConfig() => AddColumn(new LimitColumn());
    }

    private sealed class LimitColumn : BenchmarkDotNet.Columns.IColumn
    {
        public string Id => nameof(LimitColumn);

        public string ColumnName => "Limit";

        public bool AlwaysShow => true;

        public BenchmarkDotNet.Columns.ColumnCategory Category => BenchmarkDotNet.Columns.ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => false;

        public BenchmarkDotNet.Columns.UnitType UnitType => BenchmarkDotNet.Columns.UnitType.Dimensionless;

        public string Legend => FormattableString.Invariant($"Mean against the 10 MB write's, and the most accepted ({AcceptedRatio:F2})");

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, BenchmarkDotNet.Reports.SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var baseline = summary.BenchmarksCases.FirstOrDefault(static c => c.Descriptor.Baseline);
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            var baselineMean = baseline is null ? null : summary[baseline]?.ResultStatistics?.Mean;
            if (mean is null || baselineMean is null or 0)
            {
                return "?";
            }

            var ratio = mean.Value / baselineMean.Value;
            return FormattableString.Invariant($"{ratio:F2} of 10 MB, at most {AcceptedRatio:F2}: {(ratio <= AcceptedRatio ? "within" : "OVER")}");
        }
    }
}
