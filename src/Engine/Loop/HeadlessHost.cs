using System.Numerics;

namespace Zerin.Engine;

/// <summary>
/// A host without a window: a manual clock that advances a fixed step per frame, a virtual screen size and scripted
/// input. Everything but drawing and sound behaves as in the window.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    private readonly SynchronizationContext? previousContext;
    private bool quit;

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, double stepSeconds = 1d / 60d, Scene? scene = null)
    {
        if (stepSeconds <= 0d)
        {
            throw new ArgumentException("The step must be positive.", nameof(stepSeconds));
        }
        StepSeconds = stepSeconds;
        // The manual clock never hiccups, so its step must never be cut short.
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

    /// <summary>Where the scripted pointer is, in screen pixels from the lower-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    /// <summary>Runs one frame of <see cref="StepSeconds"/>.</summary>
    public void Step() => Loop.Tick(StepSeconds);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(StepSeconds);
        }
    }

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

    public void SetKey(Key key, bool down) => Loop.Input.ReportKey(key, down);

    /// <summary>Holds a key for one frame, then lets it go on the next.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    public void ScrollWheel(float steps) => Loop.Input.ReportWheel(steps);

    public void Run()
    {
        quit = false;
        while (!quit)
        {
            Step();
        }
    }

    public void Quit() => quit = true;

    public void Dispose()
    {
        if (SynchronizationContext.Current == Loop.SynchronizationContext)
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
