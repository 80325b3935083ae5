using System.Diagnostics;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Engine;
using Zerin.Engine.Tasks;
using Zerin.Externals.MessagePack;

namespace Game;

/// <summary>The desktop game: one window, one scene, the screens built by <see cref="GameSceneBuilder"/>.</summary>
public static class Program
{
    public const int ExitUsage = 1;
    public const int ExitMasterData = 2;
    public const int ExitDataDirectory = 3;
    public const int ExitAlreadyRunning = 4;
    public const int ExitFailure = 5;

    public static int Main(string[] args)
    {
        StartUp.Initialize();
        var fieldDebug = FieldDebugOptions.Take(ref args, out var fieldDebugError);
        var error = fieldDebugError ?? string.Empty;
        var options = fieldDebugError is null ? CommandLine.Parse(args, out error) : null;
        if (options is null)
        {
            Console.Error.WriteLine("Cubeway: " + error);
            Console.Error.WriteLine("Try --help.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return Run(options, fieldDebug);
        }
        catch (Exception e)
        {
            // The details go to the log file; the player gets one line.
            Logger.EngineErrorLog = static _ => { };
            Logger.Error(e.ToString());
            Console.Error.WriteLine("Cubeway stopped: " + e.Message);
            return ExitFailure;
        }
    }

    private static int Run(CommandLine options, FieldDebugOptions? fieldDebug)
    {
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
            return ExitDataDirectory;
        }
        if (instanceLock is null)
        {
            Console.Error.WriteLine("Cubeway is already running with the data directory " + dataDirectory + "; this one stops so the two do not overwrite each other's files.");
            return ExitAlreadyRunning;
        }
        using var held = instanceLock;

        Logger.StartFileLog(dataDirectory);
        Logger.EngineErrorLog = static message => Console.Error.WriteLine(message);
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
            return ExitMasterData;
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
            return ExitUsage;
        }
        var windowState = WindowState.Load(dataDirectory);
        var phase = Stopwatch.StartNew();
        using var host = new WindowHost(new WindowSettings
        {
            Width = windowState.Width,
            Height = windowState.Height,
            Resizable = true,
            FullScreen = windowState.FullScreen,
            Antialiasing = !Settings.Instance.GraphicLightened,
        });
        // The window host installs its own loop handler; errors still end up in the log through the engine's sink.
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Logger.Error(e.ToString()));

        // Scripted hands and pictures run on the bare field; a level alone opens in the whole game.
        if (fieldDebug is not null && (fieldDebug.Moves.Count > 0 || fieldDebug.ShotsDirectory is not null))
        {
            return FieldDebugSession.Run(host, fieldDebug);
        }
        if (fieldDebug is not null && !DomainRepositories.LevelRepository.LoadSafe(fieldDebug.LevelId, out _))
        {
            Console.Error.WriteLine("Cubeway: there is no level \"" + fieldDebug.LevelId + "\" in the packed content.");
            return FieldDebugSession.ExitUnknownLevel;
        }
        var windowMs = phase.ElapsedMilliseconds;
        Session? session = null;
        var parts = GameSceneBuilder.Build(host.Scene, new GameSceneOptions { Quit = () => session?.Quit() });
        session = new Session(host, parts, options, dataDirectory, windowState) { LevelToOpen = fieldDebug?.LevelId };
        Logger.Info(FormattableString.Invariant($"window opened in {windowMs} ms, scene built in {phase.ElapsedMilliseconds - windowMs} ms"));
        if (options.InputScript is not null)
        {
            InputScript script;
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.InputScript));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("Cubeway: the input script " + options.InputScript + " cannot be used: " + e.Message);
                return ExitUsage;
            }
            script.OnKey = session.PressKey;
            script.OnScreenshot = session.QueueScreenshot;
            host.PointerSource = script;
        }
        session.Run();
        // A change the disk refused is tried once more: the disk may have room again by now.
        ProgressSaving.Instance.SaveBeforeQuit();
        return 0;
    }

    /// <summary>One run of the window: the frame loop, the scripted screenshot and quit, the start-up report, the window size.</summary>
    private sealed class Session(WindowHost host, GameSceneParts parts, CommandLine options, string dataDirectory, WindowState windowState)
    {
        private WindowState state = windowState;
        private bool screenshotRequested;
        private bool screenshotTaken;
        private double? firstFrameMs;
        private bool titleReported;

        /// <summary>A level to open on the puzzle screen as soon as the title screen stands.</summary>
        public string? LevelToOpen { get; init; }

        private bool levelOpened;

        // The host writes one picture a frame; a script's pictures wait here for their frame.
        private readonly Queue<string> scriptedScreenshots = new();

        private readonly LayoutReport? layoutReport = options.LayoutReportPath is { } layoutPath ? new LayoutReport(parts, layoutPath) : null;

        public void QueueScreenshot(string path) => scriptedScreenshots.Enqueue(path);

        public void PressKey(Key key)
        {
            switch (key)
            {
                case Key.Escape:
                    parts.BackKeys.Back();
                    break;
                case Key.F11:
                    host.ToggleFullScreen();
                    break;
                case Key.Enter when parts.QuitDialog.IsShown:
                    parts.QuitDialog.Confirm();
                    break;
                case Key.Enter when parts.Controller.GameScene == GameScene.Map:
                    parts.Map.PlayButton.Click();
                    break;
                case Key.Space when parts.Controller.GameScene == GameScene.Puzzle:
                    parts.Puzzle.RunButton.OnPointerClick(new PointerEventData());
                    break;
                case Key.R when parts.Controller.GameScene == GameScene.Puzzle:
                    parts.Puzzle.RetryButton.OnPointerClick(new PointerEventData());
                    break;
            }
        }

        public void Run()
        {
            host.OnScreenshotSaved.Subscribe(path =>
            {
                // Only the picture of --screenshot ends the run; a script's pictures are stops along the way.
                screenshotTaken |= path == options.ScreenshotPath;
                Logger.Info("screenshot: " + path);
            });
            host.OnResized.Subscribe(_ => Remember());
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var frameClock = Stopwatch.StartNew();
            while (!ShouldClose())
            {
                host.Frame();
                var now = Time.RealTimeSinceStart;
                if (firstFrameMs is null)
                {
                    Logger.Info(FormattableString.Invariant($"first frame drawn in {frameClock.ElapsedMilliseconds} ms"));
                    firstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds;
                }
                if (!titleReported && parts.TitleView.IsShowing)
                {
                    titleReported = true;
                    var titleMs = (DateTime.UtcNow - started).TotalMilliseconds;
                    var line = FormattableString.Invariant($"startup: first frame {firstFrameMs:F0} ms, title screen {titleMs:F0} ms after process start");
                    Logger.Info(line);
                    if (options.ReportStartup)
                    {
                        Console.WriteLine(line);
                    }
                }
                if (LevelToOpen is not null && !levelOpened && titleReported && !parts.Effects.IsAnyEffectPlaying())
                {
                    levelOpened = true;
                    Map.Instance.PlayLevel(LevelToOpen);
                    parts.Controller.ExitGameSceneWithTransition(GameScene.Puzzle);
                }
                layoutReport?.Frame(now);
                if (scriptedScreenshots.TryDequeue(out var scripted))
                {
                    host.RequestScreenshot(scripted);
                }
                else if (options.ScreenshotPath is not null && !screenshotRequested && now >= options.ScreenshotAfter)
                {
                    screenshotRequested = true;
                    host.RequestScreenshot(options.ScreenshotPath);
                }
                if (options.QuitAfter is { } quitAfter && now >= quitAfter)
                {
                    Quit();
                }
                if (options.QuitAfter is null && screenshotTaken)
                {
                    Quit();
                }
            }
            Remember();
        }

        private bool quitRequested;

        public void Quit() => quitRequested = true;

        // The frames are driven here rather than by the host's own loop, so the quit flag is this session's.
        private bool ShouldClose() => quitRequested || Raylib_cs.Raylib.WindowShouldClose();

        private void Remember()
        {
            state = host.IsFullScreen
                ? state with { FullScreen = true }
                : new WindowState { Width = host.Size.Width, Height = host.Size.Height, FullScreen = false };
            state.Save(dataDirectory);
        }
    }
}
