using System.Numerics;
using R3;
using Zerin.Engine.Inputs;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Loop;

/// <summary>
/// A host without a window: a manual clock that advances a fixed step per frame, a virtual screen size and scripted
/// input. Everything but drawing and sound behaves as in the window.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    private readonly SynchronizationContext? previousContext;
    private readonly float previousMaximumDeltaTime;
    private readonly bool[] keysSet = new bool[Keyboard.Keys.Length];
    private readonly bool[] keysReported = new bool[Keyboard.Keys.Length];
    private bool quit;
    private bool disposed;

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, double stepSeconds = 1d / 60d, Scene? scene = null)
    {
        if (stepSeconds <= 0d)
        {
            throw new ArgumentException("The step must be positive.", nameof(stepSeconds));
        }
        StepSeconds = stepSeconds;
        // The manual clock never hiccups, so its step must never be cut short.
        previousMaximumDeltaTime = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = Math.Max(1f / 3f, (float)stepSeconds);
        previousContext = SynchronizationContext.Current;
        Screen.SetSize(screenWidth, screenHeight);
        Loop = new GameLoop(scene);
        Loop.Install();
    }

    public GameLoop Loop { get; }

    public Scene Scene => Loop.Scene;

    public double StepSeconds { get; set; }

    public InputState Input => Loop.Input;

    /// <summary>Read before every step, beside the keys and pointer set on the host itself.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Where the scripted pointer is, in screen pixels from the lower-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    /// <summary>Nothing is drawn, so there is nothing to take a picture of.</summary>
    public bool CanTakeScreenshots => false;

    public Observable<string> OnScreenshotSaved => Observable.Never<string>();

    public bool CloseRequested => false;

    /// <summary>Runs one frame of <see cref="StepSeconds"/>.</summary>
    public void Step()
    {
        ReadSource();
        Loop.Tick(StepSeconds);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public void Frame() => Step();

    /// <summary>Runs as many whole steps as fit in the time, rounding a step that almost fits up.</summary>
    public void AdvanceSeconds(double seconds) => Step((int)Math.Ceiling((seconds / StepSeconds) - 1e-6));

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; true when it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void MovePointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        Loop.Input.ReportPointer(screenPosition, PointerPressed);
    }

    public void PressPointer()
    {
        PointerPressed = true;
        Loop.Input.ReportPointer(PointerPosition, true);
    }

    public void ReleasePointer()
    {
        PointerPressed = false;
        Loop.Input.ReportPointer(PointerPosition, false);
    }

    /// <summary>Holds the second pointer button (the mouse's right one) down or lets it go.</summary>
    private bool secondarySet;

    public void SetSecondary(bool down)
    {
        secondarySet = down;
        Loop.Input.ReportSecondary(down);
    }

    public void SetKey(Key key, bool down)
    {
        var index = Keyboard.Keys.IndexOf(key);
        if (index < 0)
        {
            throw new ArgumentException("The key " + key + " is not on the keyboard.", nameof(key));
        }
        keysSet[index] = down;
        keysReported[index] = down;
        Loop.Input.ReportKey(key, down);
    }

    /// <summary>Holds a key for one frame, then lets it go on the next.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    public void ScrollWheel(float steps) => Loop.Input.ReportWheel(steps);

    /// <summary>There is no picture to write on a host that draws nothing.</summary>
    public void RequestScreenshot(string path) =>
        throw new InvalidOperationException("The headless host draws nothing, so it has no picture to write to " + path + ".");

    public void Run()
    {
        quit = false;
        while (!quit)
        {
            Step();
        }
    }

    public void Quit() => quit = true;

    /// <summary>
    /// Unloads the scene, drops its tweens and waits, and puts the process-wide clock limit and synchronisation
    /// context back, so the next host in the same process starts from what this one found.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Loop.UnloadScene();
        Time.MaximumDeltaTime = previousMaximumDeltaTime;
        if (SynchronizationContext.Current == Loop.SynchronizationContext)
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    // The source speaks as the window's mouse and keyboard do; keys set on the host itself stay held beside it.
    private void ReadSource()
    {
        if (InputSource is not { } source)
        {
            return;
        }
        if (source.TryGetPointer(Loop.FrameCount + 1, out var position, out var pressed))
        {
            PointerPosition = position;
            PointerPressed = pressed;
            Loop.Input.ReportPointer(position, pressed);
        }
        Loop.Input.ReportSecondary(secondarySet || source.IsSecondaryHeld);
        if (source.TakeWheel() is var wheel and not 0f)
        {
            Loop.Input.ReportWheel(wheel);
        }
        var keys = Keyboard.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var down = keysSet[i] || source.IsKeyHeld(keys[i]);
            if (down != keysReported[i])
            {
                keysReported[i] = down;
                Loop.Input.ReportKey(keys[i], down);
            }
        }
    }
}
