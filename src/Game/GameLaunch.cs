using System.Diagnostics;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Externals.MessagePack;

namespace Game;

/// <summary>
/// What the game settles before its first frame: the data directory and its lock, the log, the master data, the
/// settings of the command line, the layout report and the input script. Each problem is said in one line with its exit
/// code before any host opens; then <see cref="Open"/> makes the host and the session that runs the game in it.
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    /// <summary>The headless host's frame: the window's usual one, so a script meets the same moments on both.</summary>
    public const double HeadlessStep = 1d / 60d;

    private readonly InstanceLock instanceLock;
    private bool handedOver;
    private bool disposed;

    private GameLaunch(CommandLine options, string dataDirectory, InstanceLock instanceLock, InputScript? script)
    {
        Options = options;
        DataDirectory = dataDirectory;
        this.instanceLock = instanceLock;
        Script = script;
    }

    public CommandLine Options { get; }

    public string DataDirectory { get; }

    public InputScript? Script { get; }

    /// <summary>The launch, or null with the exit code and a line on the standard error saying why the game cannot start.</summary>
    public static GameLaunch? Prepare(CommandLine options, out int exitCode)
    {
        exitCode = 0;
        Logger.EngineErrorLog = static _ => { };
        if (options.DataDirectory is not null)
        {
            ApplicationPaths.OverridePersistentDataPath(options.DataDirectory);
        }
        string dataDirectory;
        InstanceLock? instanceLock;
        try
        {
            dataDirectory = ApplicationPaths.EnsurePersistentDataPath();
            // Before the lock: a lock file left by a crash in a folder that became read-only is no other game.
            AtomicFile.CheckWritable(dataDirectory);
            instanceLock = InstanceLock.TryAcquire(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("Cubeway: the data directory " + ApplicationPaths.PersistentDataPath + " cannot be written: " + e.Message);
            exitCode = Program.ExitDataDirectory;
            return null;
        }
        if (instanceLock is null)
        {
            Console.Error.WriteLine("Cubeway is already running with the data directory " + dataDirectory + "; this one stops so the two do not overwrite each other's files.");
            exitCode = Program.ExitAlreadyRunning;
            return null;
        }
        try
        {
            var launch = Prepare(options, dataDirectory, instanceLock, out exitCode);
            if (launch is null)
            {
                instanceLock.Dispose();
            }
            return launch;
        }
        catch
        {
            instanceLock.Dispose();
            throw;
        }
    }

    /// <summary>Makes the host the options ask for, builds the game's scene in it and hands both to a session, which then owns them.</summary>
    /// <param name="levelToOpen">A level to open on the puzzle screen as soon as the title stands.</param>
    /// <param name="headlessStep">The headless host's fixed frame, when a caller wants another than the game's 1/60 second.</param>
    public GameSession Open(string? levelToOpen = null, double? headlessStep = null)
    {
        if (handedOver)
        {
            throw new InvalidOperationException("The launch has been handed to a session already.");
        }
        var windowState = WindowState.Load(DataDirectory);
        var phase = Stopwatch.StartNew();
        var host = OpenHost(windowState, headlessStep);
        var owned = new List<IDisposable> { host };
        try
        {
            var hostMs = phase.ElapsedMilliseconds;
            GameSession? session = null;
            var launch = GameSceneBuilder.BuildLaunchFirst(host.Loop.Scene, new GameSceneOptions { Quit = () => session?.Quit() });
            if (host is WindowHost window)
            {
                // Saved before the window closes, while its size can still be read.
                owned.Add(new WindowMemory(window, DataDirectory, windowState));
            }
            FrameLog? frameLog = null;
            if (Options.FrameLogPath is { } logPath)
            {
                frameLog = FrameLog.Open(logPath, launch.Controller, out var logError)
                    ?? throw new IOException("The frame log " + logPath + " cannot be written: " + logError);
                owned.Add(frameLog);
            }
            session = new GameSession(
                host,
                launch,
                Options,
                Script,
                parts => Options.LayoutReportPath is { } path ? new LayoutReport(parts, path) : null,
                frameLog,
                owned)
            { LevelToOpen = levelToOpen };
            Logger.Info(FormattableString.Invariant($"{(Options.Headless ? "headless host" : "window")} opened in {hostMs} ms, the launch screen shown and the scene built behind it in {phase.ElapsedMilliseconds - hostMs} ms"));
            handedOver = true;
            return session;
        }
        catch
        {
            for (var i = owned.Count - 1; i >= 0; i--)
            {
                owned[i].Dispose();
            }
            throw;
        }
    }

    /// <summary>The window for the developer's bare field sessions, which run their own frames.</summary>
    public WindowHost OpenWindow() => (WindowHost)OpenHost(WindowState.Load(DataDirectory), null);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Logger.StopFileLog();
        instanceLock.Dispose();
    }

    private static GameLaunch? Prepare(CommandLine options, string dataDirectory, InstanceLock instanceLock, out int exitCode)
    {
        exitCode = 0;
        // With the log file open the terminal shows only what went wrong; without one, everything stays on it.
        Logger.InfoToConsole = !Logger.StartFileLog(dataDirectory);
        Logger.EngineErrorLog = static message => Console.Error.WriteLine(message);
        NativeLog.Line = static (level, line) =>
        {
            switch (level)
            {
                case NativeLogLevel.Error:
                    Logger.Error(line);
                    break;
                case NativeLogLevel.Warning:
                    Logger.Warning(line);
                    break;
                default:
                    Logger.Info(line);
                    break;
            }
        };
        EngineLog.UnhandledError = static e => Logger.Error(e.ToString());
        FrameTasks.UnhandledError = static e => Logger.Error(e.ToString());
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Logger.Error(e.ToString()));
        Logger.Info("data directory: " + dataDirectory);

        // The master data is read on first use anyway; reading it now, and opening its first map on a field of its
        // own, turns a broken install into one message, with the details in the log file only.
        Logger.EngineErrorLog = static _ => { };
        try
        {
            _ = MemoryDatabaseInstaller.MasterReader;
            MasterDataCheck.EnsurePlayableMap(GameInstaller.MapRepository, GameInstaller.LevelRepository, GameInstaller.LevelClearRepository);
        }
        catch (MasterDataException e)
        {
            Logger.Error(e.ToString());
            Console.Error.WriteLine("Cubeway cannot start: " + e.Message);
            exitCode = Program.ExitMasterData;
            Logger.StopFileLog();
            return null;
        }
        finally
        {
            Logger.EngineErrorLog = static message => Console.Error.WriteLine(message);
        }

        // The repositories install themselves where the rules look for them when first touched.
        _ = GameInstaller.LevelRepository;
        if (options.LighterGraphics)
        {
            Settings.Instance.GraphicLighten(true);
        }
        if (options.LayoutReportPath is { } layoutPath && !LayoutReport.TryPrepare(layoutPath, out var layoutError))
        {
            Console.Error.WriteLine("Cubeway: the layout report " + layoutPath + " cannot be written: " + layoutError);
            exitCode = Program.ExitUsage;
            Logger.StopFileLog();
            return null;
        }
        if (options.FrameLogPath is { } framePath && !LayoutReport.TryPrepare(framePath, out var frameError))
        {
            Console.Error.WriteLine("Cubeway: the frame log " + framePath + " cannot be written: " + frameError);
            exitCode = Program.ExitUsage;
            Logger.StopFileLog();
            return null;
        }
        InputScript? script = null;
        if (options.InputScript is { } scriptPath)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(scriptPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("Cubeway: the input script " + scriptPath + " cannot be used: " + e.Message);
                exitCode = Program.ExitUsage;
                Logger.StopFileLog();
                return null;
            }
        }
        return new GameLaunch(options, dataDirectory, instanceLock, script);
    }

    private IGameHost OpenHost(WindowState windowState, double? headlessStep)
    {
        IGameHost host = Options.Headless
            ? new HeadlessHost(windowState.Width, windowState.Height, headlessStep ?? HeadlessStep)
            : new WindowHost(new WindowSettings
            {
                Width = windowState.Width,
                Height = windowState.Height,
                Resizable = true,
                FullScreen = windowState.FullScreen,
                Antialiasing = !Settings.Instance.GraphicLightened,
            });
        // Where the effects vibrate, a gamepad rumbles; the vibration setting still decides whether they do.
        if (Zerin.Platforms.Installer.vibrate is Zerin.Platforms.Desktop.Vibrate desktop)
        {
            desktop.Motor = Options.Headless ? null : Gamepad.Rumble;
        }
        // A host installs its own loop handler; errors still end up in the log.
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Logger.Error(e.ToString()));
        return host;
    }

    /// <summary>Keeps the window's size and full-screen state for the next start: after each resize and when the run ends.</summary>
    private sealed class WindowMemory : IDisposable
    {
        private readonly WindowHost host;
        private readonly string directory;
        private readonly IDisposable resized;
        private WindowState state;

        public WindowMemory(WindowHost host, string directory, WindowState state)
        {
            this.host = host;
            this.directory = directory;
            this.state = state;
            resized = host.OnResized.Subscribe(_ => Remember());
        }

        public void Dispose()
        {
            resized.Dispose();
            Remember();
        }

        private void Remember()
        {
            state = host.IsFullScreen
                ? state with { FullScreen = true }
                : new WindowState { Width = host.Size.Width, Height = host.Size.Height, FullScreen = false };
            state.Save(directory);
        }
    }
}
