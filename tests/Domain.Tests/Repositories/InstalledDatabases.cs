using Cubeway.Tests.Support;
using Game.Application;
using Master;

namespace Game.Domain.Tests.Repositories;

/// <summary>Test classes that install the process-wide databases and repositories; they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideDatabases
{
    public const string Name = "Process-wide databases";
}

/// <summary>
/// Installs a master database made in the test and an empty user database in a fresh temporary data
/// directory, with fresh repositories; disposing puts the defaults back.
/// </summary>
public sealed class InstalledDatabases : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public InstalledDatabases(IEnumerable<MapData>? maps = null, IEnumerable<LevelData>? levels = null, IEnumerable<MapLevelData>? mapLevels = null)
    {
        var master = new MemoryDatabase(new DatabaseBuilder()
            .Append(levels ?? [])
            .Append(maps ?? [])
            .Append(mapLevels ?? [])
            .Build());
        ApplicationPaths.OverridePersistentDataPath(directory.Path);
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(master, [directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
    }

    public string UserFile => MemoryDatabaseInstaller.DefaultUserFilePath;

    /// <summary>The user database as a fresh start would read it from the file.</summary>
    public MemoryDatabase ReadUserFile() => new(File.ReadAllBytes(UserFile));

    public void Dispose()
    {
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        directory.Dispose();
    }

    public static MapLevelData MapLevel(string levelId, int need = 0, int pointOnClear = 1, int minHand = 0, int pointOnClearMinHand = 0) => new()
    {
        LevelId = levelId,
        PrevLevelId = string.Empty,
        NeedPointFromPrevLevel = need,
        PointOnClear = pointOnClear,
        MinHand = minHand,
        PointOnClearMinHand = pointOnClearMinHand,
    };
}
