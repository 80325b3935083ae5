using System.Numerics;
using R3;
using Raylib_cs;
using Zerin.Engine.Audio;
using Zerin.Engine.Clipboards;
using Zerin.Engine.Inputs;
using Zerin.Engine.Loop;
using Zerin.Engine.Native;
using Zerin.Engine.Rendering;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Window;

/// <summary>
/// Runs the frame loop in a raylib window: real frame time, the mouse as the single pointer, keys and wheel, the
/// window's size as the screen's, drawing through <see cref="SceneRenderer"/>, sound through raylib's mixer or the
/// silent device, and screenshots of the drawn frame.
/// </summary>
public sealed class WindowHost : IGameHost
{
    private readonly SynchronizationContext? previousContext;
    private readonly Subject<(int Width, int Height)> subjectResized = new();
    private readonly Subject<string> subjectScreenshotSaved = new();
    private readonly byte[] screenshotPath = new byte[4096];
    private bool screenshotRequested;
    private string requestedPath = string.Empty;
    private bool quit;
    private bool disposed;
    private bool pressed;

    public WindowHost(WindowSettings? settings = null, Scene? scene = null)
    {
        Settings = settings ?? new WindowSettings();
        if (GraphicsDevice.IsAvailable)
        {
            throw new InvalidOperationException("A window is already open.");
        }
        var flags = (ConfigFlags)0;
        if (Settings.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (Settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (Settings.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }
        if (Settings.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (!Settings.Visible)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        // Without a display the native window library fails and then crashes the process inside its own set-up,
        // so the missing display is reported here, where it can still be a clear message.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("The window could not be opened: no display (DISPLAY or WAYLAND_DISPLAY) is set.");
        }
        NativeLog.Install(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Settings.Width, Settings.Height, Settings.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }
        // Escape belongs to the game (a back button), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Settings.TargetFps);
        GraphicsDevice.IsAvailable = true;
        Gamepad.IsReadable = true;
        if (Settings.FullScreen)
        {
            SetFullScreen(true);
        }
        if (Settings.Audio)
        {
            AudioDevice.Open();
        }
        previousContext = SynchronizationContext.Current;
        UpdateScreenSize(force: true);
        Renderer = new SceneRenderer();
        Loop = new GameLoop(scene) { Renderer = Renderer, Clipboard = new WindowClipboard() };
        Loop.Install();
    }

    public WindowSettings Settings { get; }

    public GameLoop Loop { get; }

    public Scene Scene => Loop.Scene;

    public SceneRenderer Renderer { get; }

    /// <summary>Replaces the mouse while it reports a pointer, and holds keys beside the keyboard (scripted runs and window tests).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The key that switches full screen on and off; <see cref="Key.None"/> for none.</summary>
    public Key FullScreenKey { get; set; } = Key.F11;

    /// <summary>Quits by itself after this many frames when above 0.</summary>
    public long MaxFrames { get; set; }

    /// <summary>Drawing-area size in pixels (also <see cref="Screen.Width"/> and <see cref="Screen.Height"/>).</summary>
    public (int Width, int Height) Size => (Screen.Width, Screen.Height);

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public Observable<(int Width, int Height)> OnResized => subjectResized;

    public Observable<string> OnScreenshotSaved => subjectScreenshotSaved;

    public bool CanTakeScreenshots => true;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// How long the last frame spent showing itself: drawing what waited in raylib's batch, swapping the buffers (where a
    /// software rasteriser does most of its work) and any wait for the frame rate. The rest of a frame is the game's loop.
    /// </summary>
    public TimeSpan LastPresentTime { get; private set; }

    public void Run()
    {
        quit = false;
        while (!quit && !CloseRequested)
        {
            Frame();
            if (MaxFrames > 0 && Loop.FrameCount >= MaxFrames)
            {
                break;
            }
        }
    }

    public void Quit() => quit = true;

    /// <summary>Runs one frame: reads input, runs the loop (which draws), and shows the result.</summary>
    public void Frame()
    {
        UpdateScreenSize(force: false);
        ReadInput(Loop.FrameCount + 1);
        Raylib.BeginDrawing();
        var dt = Loop.FrameCount == 0 ? 1d / 60d : Raylib.GetFrameTime();
        Loop.Tick(dt);
        if (FullScreenKey != Key.None && Loop.Input.GetKeyDown(FullScreenKey))
        {
            ToggleFullScreen();
        }
        if (screenshotRequested)
        {
            SaveScreenshot();
        }
        var presenting = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastPresentTime = System.Diagnostics.Stopwatch.GetElapsedTime(presenting);
    }

    /// <summary>Writes the next drawn frame to a PNG file, read back from the frame before it is shown.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (System.Text.Encoding.UTF8.GetByteCount(path) >= screenshotPath.Length)
        {
            throw new ArgumentException("The screenshot path is too long.", nameof(path));
        }
        requestedPath = path;
        screenshotRequested = true;
    }

    /// <summary>Shows a window opened hidden (<see cref="WindowSettings.Visible"/> false).</summary>
    public void Show()
    {
        if (Raylib.IsWindowHidden())
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    public void ToggleFullScreen() => SetFullScreen(!IsFullScreen);

    /// <summary>Full screen as a borderless window over the whole monitor, which keeps the desktop's resolution.</summary>
    public void SetFullScreen(bool on)
    {
        if (on != IsFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException("The window size must be positive.");
        }
        Raylib.SetWindowSize(width, height);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        AudioDevice.Close();
        GraphicsDevice.IsAvailable = false;
        Gamepad.IsReadable = false;
        Raylib.CloseWindow();
        subjectResized.Dispose();
        subjectScreenshotSaved.Dispose();
        if (SynchronizationContext.Current == Loop.SynchronizationContext)
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void UpdateScreenSize(bool force)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        if (!force && width == Screen.Width && height == Screen.Height)
        {
            return;
        }
        Screen.SetSize(width, height);
        if (!force)
        {
            subjectResized.OnNext((width, height));
        }
    }

    private void ReadInput(long frame)
    {
        var input = Loop.Input;
        var source = InputSource;
        if (source is not null && source.TryGetPointer(frame, out var scripted, out var scriptedPressed))
        {
            input.ReportPointer(scripted, scriptedPressed);
        }
        else
        {
            // raylib counts from the top-left in screen coordinates; the engine counts pixels from the lower-left.
            var mouse = Raylib.GetMousePosition();
            var scale = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            var position = new Vector2(mouse.X * scale, Screen.Height - (mouse.Y * scale));
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                pressed = true;
            }
            else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                pressed = false;
            }
            input.ReportPointer(position, pressed);
        }
        foreach (var (key, native) in Keyboard.NativeKeys)
        {
            input.ReportKey(key, Raylib.IsKeyDown(native) || Gamepad.Holds(key) || (source?.IsKeyHeld(key) ?? false));
        }
        input.ReportSecondary(Raylib.IsMouseButtonDown(MouseButton.Right) || (source?.IsSecondaryHeld ?? false));
        var wheel = Raylib.GetMouseWheelMove() + (source?.TakeWheel() ?? 0f);
        if (wheel != 0f)
        {
            input.ReportWheel(wheel);
        }
    }

    private unsafe void SaveScreenshot()
    {
        screenshotRequested = false;
        // Text and sprites wait in raylib's batch until it is drawn.
        Rlgl.DrawRenderBatchActive();
        var count = System.Text.Encoding.UTF8.GetBytes(requestedPath, 0, requestedPath.Length, screenshotPath, 0);
        screenshotPath[count] = 0;
        var directory = Path.GetDirectoryName(Path.GetFullPath(requestedPath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        fixed (byte* p = screenshotPath)
        {
            ok = Raylib.ExportImage(image, (sbyte*)p);
        }
        Raylib.UnloadImage(image);
        if (!ok)
        {
            EngineLog.Report(new IOException("The screenshot could not be written to " + requestedPath + "."));
            return;
        }
        subjectScreenshotSaved.OnNext(requestedPath);
    }
}
