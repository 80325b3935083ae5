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
/// A master database made in the test and an empty user database in a fresh data directory, with fresh
/// repositories and use cases on fake clocks; disposing puts the process-wide defaults back.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(1798002000);

    private readonly Action<Exception> previousHandler;

    public GameWorld(params MapData[] maps)
        : this(maps, TestLevels.LevelsOf(maps))
    {
    }

    /// <param name="userFile">Where the user file lives; the data directory's "user" when null.</param>
    public GameWorld(IEnumerable<MapData> maps, IEnumerable<LevelData> levels, string? userFile = null)
    {
        var mapList = maps.ToList();
        MasterBytes = new DatabaseBuilder()
            .Append(levels)
            .Append(mapList)
            .Append(mapList.SelectMany(map => map.MapLevels))
            .Build();
        ApplicationPaths.OverridePersistentDataPath(Directory.Path);
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(MasterBytes), [Directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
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
        (Remote as IDisposable)?.Dispose();
        Directory.Dispose();
    }
}
