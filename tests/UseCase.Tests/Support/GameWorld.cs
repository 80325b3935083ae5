using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.Installer;
using Game.UseCase;
using Master;
using Microsoft.Extensions.Time.Testing;
using R3;
using Zerin.Remote;

namespace Cubeway.UseCase.Tests.Support;

/// <summary>
/// A master database made in the test (or the one the game ships, read as a start without a window reads it) and an
/// empty user database in a fresh data directory, with fresh repositories and use cases on fake clocks; disposing puts
/// the process-wide defaults back.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(1798002000);

    private readonly Action<Exception> previousHandler;
    private readonly string? previousResources = System.Environment.GetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable);

    public GameWorld(params MapData[] maps)
        : this(maps, TestLevels.LevelsOf(maps))
    {
    }

    /// <param name="userFile">Where the user file lives; the data directory's "user" when null.</param>
    public GameWorld(IEnumerable<MapData> maps, IEnumerable<LevelData> levels, string? userFile = null)
        : this(BuildMaster(maps, levels), userFile)
    {
    }

    /// <param name="master">The master file's bytes; null for the game's packaged resources, found as the game finds them.</param>
    private GameWorld(byte[]? master, string? userFile)
    {
        ApplicationPaths.OverridePersistentDataPath(Directory.Path);
        MemoryDatabaseWrapper masterDatabase;
        if (master is null)
        {
            System.Environment.SetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable, ShippedResources);
            MemoryDatabaseInstaller.Reset();
            masterDatabase = MemoryDatabaseInstaller.Databases[MemoryDatabaseInstaller.Type.Master];
            MasterBytes = File.ReadAllBytes(Path.Combine(ShippedResources, "MasterData", "master.bytes"));
        }
        else
        {
            MasterBytes = master;
            masterDatabase = new MemoryDatabaseWrapper(new MemoryDatabase(MasterBytes), [Directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master);
        }

        MemoryDatabaseInstaller.Install(
            masterDatabase,
            new MemoryDatabaseWrapper([userFile ?? MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User, Clock));
        GameInstaller.Reset();

        previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.RegisterUnhandledExceptionHandler(UnhandledErrors.Add);

        // The embedded store that a start without a configured remote database signs in to.
        Remote = RemoteServiceInstaller.Create(Directory.Path, Clock);
        UserAuth = new UserAuth(new Auth(Remote, Frames), Frames, GameInstaller.PlayStatisticsRepository);
        Puzzle = new Puzzle();
        Map = new Map(Puzzle, UserAuth, new RecordingAnalytics(Journal), Clock);
    }

    /// <summary>The root of the repository the tests run in.</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>The game's packaged resources folder in the repository.</summary>
    public static string ShippedResources => Path.Combine(RepositoryRoot, "src", "Game", "Resources");

    public TemporaryDirectory Directory { get; } = new();

    public byte[] MasterBytes { get; }

    public FakeTimeProvider Clock { get; } = new(Start);

    public FakeFrameProvider Frames { get; } = new();

    public IRemoteService Remote { get; }

    public UserAuth UserAuth { get; }

    public Puzzle Puzzle { get; }

    public Map Map { get; }

    /// <summary>What the analytics use case was told, and whatever else a test writes in.</summary>
    public List<string> Journal { get; } = [];

    /// <summary>Errors thrown inside stream subscribers, which the stream library would otherwise only log.</summary>
    public List<Exception> UnhandledErrors { get; } = [];

    public string UserFile => MemoryDatabaseInstaller.UserDatabase.PrimaryPath;

    /// <summary>The game as it ships: the packaged master file, read from the resources folder as the game reads it.</summary>
    public static GameWorld Shipped() => new(master: null, userFile: null);

    public Task<string?> SignIn() => FramePump.Run(Frames, UserAuth.SignIn());

    public void SaveLastPlayed(string? levelId)
    {
        UserAuth.GetPlayStatistics(out var statistics);
        statistics.LastPlayedLevelId = levelId;
        UserAuth.SavePlayStatistics(statistics);
    }

    /// <summary>A level result as the playable field records it, then a pause long enough for the next one to count.</summary>
    public void RecordClear(string levelId, int hands)
    {
        GameInstaller.LevelClearRepository.SaveAsCleared(levelId, hands);
        Clock.Advance(TimeSpan.FromSeconds(1));
    }

    public void Dispose()
    {
        Map.Dispose();
        Puzzle.Dispose();
        ObservableSystem.RegisterUnhandledExceptionHandler(previousHandler);
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        System.Environment.SetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable, previousResources);
        (Remote as IDisposable)?.Dispose();
        Directory.Dispose();
    }

    private static byte[] BuildMaster(IEnumerable<MapData> maps, IEnumerable<LevelData> levels)
    {
        var mapList = maps.ToList();
        return new DatabaseBuilder()
            .Append(levels)
            .Append(mapList)
            .Append(mapList.SelectMany(map => map.MapLevels))
            .Build();
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cubeway.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}
