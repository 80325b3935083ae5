using System.Diagnostics;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;

namespace Game;

/// <summary>
/// One run of the game on a host, the same whatever the host: the frame loop, the input script, the layout report, the
/// pictures where the host can take them, the start-up report and the rules for when the run ends.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly CommandLine options;
    private readonly List<IDisposable> owned;
    private readonly MemoryDatabaseWrapper userFile;
    private readonly CompositeDisposable subscriptions = new();
    private readonly DateTime processStarted = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly Stopwatch frameClock = new();
    private readonly Action? firstFrameShown;

    // The host writes one picture a frame; a script's pictures wait here for their frame.
    private readonly Queue<string> scriptedScreenshots = new();

    private bool screenshotRequested;
    private bool screenshotTaken;
    private double? firstFrameMs;
    private bool titleReported;
    private bool levelOpened;
    private bool quitRequested;
    private bool disposed;

    /// <summary>
    /// Shows the launch screen of <paramref name="launch"/> in the host's first frame, then builds the rest of the scene
    /// behind it, so the player sees the game's first picture before every screen stands.
    /// </summary>
    /// <param name="firstFrameShown">What the host does once that frame is shown and before the rest is built (the window opens its sound device).</param>
    public GameSession(IGameHost host, LaunchStage launch, CommandLine options, InputScript? script, Func<GameSceneParts, LayoutReport?> layout, FrameLog? frameLog, IEnumerable<IDisposable> owned, Action? firstFrameShown = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(layout);
        Host = host;
        Script = script;
        FrameLog = frameLog;
        this.options = options;
        this.owned = [.. owned];
        this.firstFrameShown = firstFrameShown;
        if (script is not null)
        {
            script.OnScreenshot = scriptedScreenshots.Enqueue;
            script.Clipboard = host.Loop.Clipboard;
            host.InputSource = script;
        }
        host.OnScreenshotSaved.Subscribe(path =>
        {
            // Only the picture of --screenshot ends the run; a script's pictures are stops along the way.
            screenshotTaken |= path == options.ScreenshotPath;
            Logger.Info("screenshot: " + path);
        }).AddTo(subscriptions);
        RunFrame(launch.Controller, static _ => { });
        // The player's file is written beside the frames, so a commit (PLAY, a clear) does not hold a frame up for the
        // disk. Read once the launch screen is shown, which commits nothing, so that reading it does not delay that picture.
        userFile = MemoryDatabaseInstaller.UserDatabase;
        userFile.WriteInBackground(host.Loop.FrameProvider);
        Parts = launch.BuildRest();
        Layout = layout(Parts);
    }

    public IGameHost Host { get; }

    public GameSceneParts Parts { get; }

    public InputScript? Script { get; }

    public LayoutReport? Layout { get; }

    /// <summary>Where each frame's loop time, collections and bytes go, when asked for.</summary>
    public FrameLog? FrameLog { get; }

    /// <summary>A level to open on the puzzle screen as soon as the title screen stands.</summary>
    public string? LevelToOpen { get; init; }

    /// <summary>Whether the run has ended: the player quit, closed the window, or a quit rule of the options was met.</summary>
    public bool IsOver => quitRequested || Host.CloseRequested;

    public void Quit() => quitRequested = true;

    /// <summary>Runs frames until the run is over.</summary>
    public void Run()
    {
        while (Frame())
        {
        }
        Logger.Info(FormattableString.Invariant($"run ended after {Time.RealTimeSinceStart:F2} s of game time"));
    }

    /// <summary>Runs one frame and what follows it; false once the run is over.</summary>
    public bool Frame()
    {
        if (IsOver)
        {
            return false;
        }
        RunFrame(Parts.Controller, static self => self.AfterFrame());
        return !IsOver;
    }

    private void RunFrame(GameController controller, Action<GameSession> after)
    {
        frameClock.Start();
        FrameLog?.BeginFrame();
        Host.Frame();
        var now = Time.RealTimeSinceStart;
        if (firstFrameMs is null)
        {
            Logger.Info(FormattableString.Invariant($"first frame drawn in {frameClock.ElapsedMilliseconds} ms"));
            firstFrameMs = (DateTime.UtcNow - processStarted).TotalMilliseconds;
            firstFrameShown?.Invoke();
            // Compiling ahead waits for this frame, whose runtime locks it would otherwise take.
            AheadCompiler.Release();
        }
        after(this);
        Layout?.Frame(now);
        TakePictures(now);
        if (options.QuitAfter is { } quitAfter && now >= quitAfter)
        {
            Quit();
        }
        if (options.QuitAfter is null && screenshotTaken)
        {
            Quit();
        }
        FrameLog?.EndFrame(now, controller.GameScene, Host is WindowHost window ? window.LastPresentTime : TimeSpan.Zero, Host.Loop.LastPhaseTimes);
    }

    private void AfterFrame()
    {
        if (Parts.Controller.GameScene == GameScene.Launch && Host.Loop.Renderer is SceneRenderer renderer)
        {
            // Behind the logo the screens' meshes, programs and textures go to the GPU, the map's as it is built, so
            // that their first frames draw as fast as the next.
            renderer.Prepare(Host.Loop.Scene);
        }
        ReportTitle();
        if (LevelToOpen is not null && !levelOpened && titleReported && !Parts.Effects.IsAnyEffectPlaying())
        {
            levelOpened = true;
            Map.Instance.PlayLevel(LevelToOpen);
            Parts.Controller.ExitGameSceneWithTransition(GameScene.Puzzle);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // Whatever was committed is on the disk before the session's things are let go and the process may end.
        userFile.StopWritingInBackground();
        subscriptions.Dispose();
        Layout?.Dispose();
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
    }

    private void ReportTitle()
    {
        if (!titleReported && Parts.TitleView.IsShowing)
        {
            titleReported = true;
            var titleMs = (DateTime.UtcNow - processStarted).TotalMilliseconds;
            var line = FormattableString.Invariant($"startup: first frame {firstFrameMs:F0} ms, title screen {titleMs:F0} ms after process start");
            Logger.Info(line);
            if (options.ReportStartup)
            {
                Console.WriteLine(line);
            }
        }
    }

    private void TakePictures(double now)
    {
        if (scriptedScreenshots.TryDequeue(out var scripted))
        {
            if (Host.CanTakeScreenshots)
            {
                Host.RequestScreenshot(scripted);
            }
            else
            {
                Logger.Info("screenshot skipped, nothing is drawn without a window: " + scripted);
            }
        }
        else if (options.ScreenshotPath is not null && !screenshotRequested && now >= options.ScreenshotAfter && Host.CanTakeScreenshots)
        {
            screenshotRequested = true;
            Host.RequestScreenshot(options.ScreenshotPath);
        }
    }
}
