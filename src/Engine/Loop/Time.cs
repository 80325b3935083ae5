namespace Zerin.Engine.Loop;

/// <summary>Frame and game time of the running frame loop, written by the loop at the start of every frame.</summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the previous frame, limited by <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the loop started, up to the start of this frame.</summary>
    public static double TimeSinceStart { get; internal set; }

    /// <summary>Real seconds since the loop started.</summary>
    public static double RealTimeSinceStart { get; internal set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>A long pause (a dragged window, a breakpoint) counts as no more than this many seconds.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentException("The time scale must be zero or positive.", nameof(value));
            }
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0d;
        RealTimeSinceStart = 0d;
        FrameCount = 0;
        timeScale = 1f;
    }
}
