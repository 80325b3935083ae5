using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Engine.Audio;
using Zerin.Externals.MessagePack;

namespace Game;

/// <summary>
/// What the game settles before its first frame: the data directory and its lock, the log, the master data, the
/// settings of the command line, the layout report and the input script. Each problem is said in one line with its exit
/// code before any host shows; then <see cref="Open"/> makes the host and the session that runs the game in it. The
/// checks after the log's opening run on a thread of their own while the window opens hidden beside them (most of a
/// first frame's wait is the window's), and the window shows only once they have all passed.
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    /// <summary>The headless host's frame: the window's usual one, so a script meets the same moments on both.</summary>
    public const double HeadlessStep = 1d / 60d;

    private readonly InstanceLock instanceLock;
    private readonly WindowState windowState;
    private readonly bool graphicLightened;
    private Thread? checks;
    private int checksExitCode;
    private ExceptionDispatchInfo? checksFailure;
    private bool handedOver;
    private bool disposed;

    private GameLaunch(CommandLine options, string dataDirectory, InstanceLock instanceLock, WindowState windowState, bool graphicLightened)
    {
        Options = options;
        DataDirectory = dataDirectory;
        this.instanceLock = instanceLock;
        this.windowState = windowState;
        this.graphicLightened = graphicLightened;
    }

    public CommandLine Options { get; }

    public string DataDirectory { get; }

    /// <summary>The input script, once the checks have passed.</summary>
    public InputScript? Script { get; private set; }

    /// <summary>
    /// The launch with its remaining checks under way, or null with the exit code and a line on the standard error
    /// saying why the game cannot start. <see cref="WaitForChecks"/> or <see cref="Open"/> then says whether the rest passed.
    /// </summary>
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
        GameLaunch launch;
        try
        {
            launch = Begin(options, dataDirectory, instanceLock);
        }
        catch
        {
            instanceLock.Dispose();
            throw;
        }
        launch.checks = new Thread(static state => ((GameLaunch)state!).RunChecks()) { Name = "launch checks", IsBackground = true };
        launch.checks.Start(launch);
        return launch;
    }

    /// <summary>Waits for the checks that run beside the window's opening; false with the exit code of the one that failed, whose line has been said.</summary>
    public bool WaitForChecks(out int exitCode)
    {
        if (checks is { } running)
        {
            running.Join();
            checks = null;
        }
        checksFailure?.Throw();
        exitCode = checksExitCode;
        return exitCode == 0;
    }

    /// <summary>
    /// Makes the host the options ask for, builds the game's scene in it and hands both to a session, which then owns
    /// them; null with the exit code when one of the launch's checks failed, in which case no window has shown.
    /// </summary>
    /// <param name="levelToOpen">A level to open on the puzzle screen as soon as the title stands.</param>
    /// <param name="headlessStep">The headless host's fixed frame, when a caller wants another than the game's 1/60 second.</param>
    public GameSession? Open(out int exitCode, string? levelToOpen = null, double? headlessStep = null)
    {
        if (handedOver)
        {
            throw new InvalidOperationException("The launch has been handed to a session already.");
        }
        var phase = Stopwatch.StartNew();
        var host = OpenHostBesideChecks(headlessStep, out exitCode);
        if (host is null)
        {
            return null;
        }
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
                owned,
                // The launch screen makes no sound; the device's opening need not hold back its first picture.
                host is WindowHost ? static () => AudioDevice.Open() : null)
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

    /// <summary>The window for the developer's bare field sessions, which run their own frames, once <see cref="WaitForChecks"/> has passed.</summary>
    public WindowHost OpenWindow()
    {
        if (checks is not null || checksExitCode != 0)
        {
            throw new InvalidOperationException("The launch's checks have not passed.");
        }
        var window = (WindowHost)OpenHost(null);
        Shown(window);
        AudioDevice.Open();
        return window;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // The checks may still be writing to the log or the data directory.
        checks?.Join();
        Logger.StopFileLog();
        instanceLock.Dispose();
    }

    /// <summary>What the window needs before it opens: the log, then the remembered size and whether graphics are lighter.</summary>
    private static GameLaunch Begin(CommandLine options, string dataDirectory, InstanceLock instanceLock)
    {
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
        // Read here, before the checks' thread starts, so that thread's lighter-graphics switch meets the settings made.
        var lightened = options.LighterGraphics || Settings.Instance.GraphicLightened;
        return new GameLaunch(options, dataDirectory, instanceLock, WindowState.Load(dataDirectory), lightened);
    }

    private void RunChecks()
    {
        try
        {
            checksExitCode = Check(Options, out var script);
            Script = script;
        }
        catch (Exception e)
        {
            checksFailure = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>The checks after the log's opening, in their order; 0, or the exit code of the first that failed once its line is said.</summary>
    private static int Check(CommandLine options, out InputScript? script)
    {
        script = null;
        StartUp.Initialize();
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
            Logger.StopFileLog();
            return Program.ExitMasterData;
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
            Logger.StopFileLog();
            return Program.ExitUsage;
        }
        if (options.FrameLogPath is { } framePath && !LayoutReport.TryPrepare(framePath, out var frameError))
        {
            Console.Error.WriteLine("Cubeway: the frame log " + framePath + " cannot be written: " + frameError);
            Logger.StopFileLog();
            return Program.ExitUsage;
        }
        if (options.InputScript is { } scriptPath)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(scriptPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("Cubeway: the input script " + scriptPath + " cannot be used: " + e.Message);
                Logger.StopFileLog();
                return Program.ExitUsage;
            }
        }
        return 0;
    }

    /// <summary>
    /// Opens the host while the checks run, then waits for them: the window hidden, its sound device still closed
    /// (whose opening leads the whole process's standard error aside for a moment, where a check's line would be lost)
    /// and raylib's lines held back. A failed check closes the unseen window and leaves its lines unsaid, as when no
    /// window had opened; a host that could not open is reported only once the checks have passed.
    /// </summary>
    private IGameHost? OpenHostBesideChecks(double? headlessStep, out int exitCode)
    {
        var heldLines = new List<(NativeLogLevel Level, string Text)>();
        var logLine = NativeLog.Line;
        NativeLog.Line = (level, text) => heldLines.Add((level, text));
        IGameHost? host = null;
        ExceptionDispatchInfo? notOpened = null;
        try
        {
            host = OpenHost(headlessStep, hidden: true);
        }
        catch (Exception e)
        {
            notOpened = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            NativeLog.Line = logLine;
        }
        bool passed;
        try
        {
            passed = WaitForChecks(out exitCode);
        }
        catch
        {
            host?.Dispose();
            throw;
        }
        if (!passed)
        {
            host?.Dispose();
            return null;
        }
        notOpened?.Throw();
        foreach (var (level, text) in heldLines)
        {
            logLine(level, text);
        }
        if (host is WindowHost window)
        {
            Shown(window);
        }
        return host;
    }

    private IGameHost OpenHost(double? headlessStep, bool hidden = false)
    {
        IGameHost host = Options.Headless
            ? new HeadlessHost(windowState.Width, windowState.Height, headlessStep ?? HeadlessStep)
            : new WindowHost(new WindowSettings
            {
                Width = windowState.Width,
                Height = windowState.Height,
                Resizable = true,
                Antialiasing = !graphicLightened,
                Visible = !hidden,
                Audio = false,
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

    /// <summary>What the window does once it may be seen: it shows, and goes full screen when it was.</summary>
    private void Shown(WindowHost window)
    {
        window.Show();
        if (windowState.FullScreen)
        {
            window.SetFullScreen(true);
        }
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
