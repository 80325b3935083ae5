/*
 * Wires the map and puzzle use cases to a temporary data directory, fake time and silent
 * analytics, and puts the process back as it was on disposal. The constructor redirects the paths,
 * resets the installers and takes over R3's error handler before it creates any use case. All of
 * these are process-wide, so two instances must not live at once.
 */
using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.Installer;
using Game.UseCase;
using Microsoft.Extensions.Time.Testing;
using R3;
using Zerin.Remote;

namespace Cubeway.LevelTool.Tests.Campaign;

/// <summary>
/// The game as it starts without a window: the master database read from the packaged resource of the
/// repository, an empty user database in a fresh data directory, and the map and puzzle use cases on fake clocks.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly TemporaryDirectory dataDirectory = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the value from before
    /// the override. If the variable was unset it is null, and setting null removes it again.
    /// </summary>
    private readonly string? previousResources = System.Environment.GetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable);
    private readonly Action<Exception> previousHandler;

    public HeadlessGame()
    {
        ApplicationPaths.OverridePersistentDataPath(dataDirectory.Path);
        System.Environment.SetEnvironmentVariable(
            ApplicationPaths.ResourcesDirectoryVariable, Path.Combine(Repository.Root, "src", "Game", "Resources"));
        // Reset after the paths are redirected, so that what is built from here on finds the new
        // places.
        MemoryDatabaseInstaller.Reset();
        GameInstaller.Reset();
        previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.RegisterUnhandledExceptionHandler(UnhandledErrors.Add);
        Remote = RemoteServiceInstaller.Create(dataDirectory.Path, Clock);
        UserAuth = new UserAuth(new Auth(Remote, Frames), Frames, GameInstaller.PlayStatisticsRepository);
        Puzzle = new Puzzle();
        Map = new Map(Puzzle, UserAuth, new SilentAnalytics(), Clock);
    }

    /// <summary>
    /// Stands still until a test advances it, so results do not depend on the time of the run.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.FromUnixTimeSeconds(1798002000));

    public FakeFrameProvider Frames { get; } = new();

    public IRemoteService Remote { get; }

    public UserAuth UserAuth { get; }

    public Puzzle Puzzle { get; }

    public Map Map { get; }

    public List<Exception> UnhandledErrors { get; } = [];

    public void Dispose()
    {
        // The use cases go first, while the installers and paths they were built on are still in
        // place; the directory goes last, after the remote service that was given its path.
        Map.Dispose();
        Puzzle.Dispose();
        ObservableSystem.RegisterUnhandledExceptionHandler(previousHandler);
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        System.Environment.SetEnvironmentVariable(ApplicationPaths.ResourcesDirectoryVariable, previousResources);
        (Remote as IDisposable)?.Dispose();
        dataDirectory.Dispose();
    }

    private sealed class SilentAnalytics : IAnalytics
    {
        public void LevelEntered(string levelId)
        {
        }

        public void LevelCleared(string levelId, int hands)
        {
        }

        public void LevelQuited(string levelId)
        {
        }

        public void LevelRetried(string levelId)
        {
        }
    }
}
