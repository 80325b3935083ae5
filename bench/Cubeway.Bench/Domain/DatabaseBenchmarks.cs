/*
 * Times a commit of one level clear to a user database of 1,000 records, the loading of a master
 * database from bytes, and key lookups in both. Setup builds the databases and ids once before a
 * benchmark's iterations, and Cleanup deletes the temporary folder that holds the user path. The
 * commit changes the user database from call to call, while the load and the lookups only read
 * what Setup left.
 */
using BenchmarkDotNet.Attributes;
using Game.Application;
using Game.Domain;
using Master;
using Zerin.Logic;

namespace Cubeway.Bench.Domain;

/// <summary>The user database commit, the master file load and key lookups at the sizes a long game reaches.</summary>
[MemoryDiagnoser]
public class DatabaseBenchmarks
{
    private const int Records = LongGameUserDatabase.Records;
    private const int MasterLevels = 100;

    private string directory = "";
    private MemoryDatabaseWrapper user = null!;
    private byte[] masterBytes = [];
    private MemoryDatabase master = null!;
    private string[] levelIds = [];
    /// <summary>
    /// Runs on across calls, so each commit takes the next id and wraps at the end: calls 0 and
    /// 1,000 both write levelIds[0], an id Setup already stored.
    /// </summary>
    private int commit;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "cubeway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);

        levelIds = LongGameUserDatabase.LevelIds();
        var map = LongGameUserDatabase.Map(levelIds);
        user = new MemoryDatabaseWrapper(LongGameUserDatabase.Build(levelIds), [Path.Combine(directory, "user")], MemoryDatabaseInstaller.Type.User);

        // The 24 blocks fill rows 0 to 3 (b = 23 lands on x 5, y 3), which leaves the enemy's cell
        // at (5, 5) without a block.
        var masterLevels = Enumerable.Range(0, MasterLevels).Select(i => new LevelData(
            Guid.NewGuid().ToString(),
            new Index2(6, 6),
            Enumerable.Range(0, 24).Select(b => new PlacedBlock(new NormalBlock(Direction.Horizontal, Direction.None), new Index3(b % 6, b / 6, 0))),
            [new PlacedEnemy(new Enemy(Direction.Up), new Index3(5, 5, 0))],
            "level " + i));
        masterBytes = new DatabaseBuilder().Append(masterLevels).Append([map]).Append(map.MapLevels).Build();
        master = new MemoryDatabase(masterBytes);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark]
    public void CommitUserDatabase() =>
        user.Transaction(builder => builder.Diff([new LevelClearData(levelIds[commit++ % Records], 4, 3, 6)]));

    [Benchmark]
    public MemoryDatabase LoadMasterFile() => new(masterBytes);

    [Benchmark(OperationsPerInvoke = Records)]
    public int FindByLevelId()
    {
        var table = user.Database.LevelClearDataTable;
        var sum = 0;
        foreach (var id in levelIds)
        {
            sum += table.FindByLevelId(id).PlayNum;
        }

        return sum;
    }

    /// <summary>
    /// Level ids are new GUIDs in each run, so the key is read from the loaded table itself, at
    /// index 50.
    /// </summary>
    [Benchmark]
    public LevelData FindMasterLevelById() => master.LevelDataTable.FindById(master.LevelDataTable.Data[MasterLevels / 2].Id);
}
