namespace Zerin.Engine.Tests.Window;

/// <summary>A fact that needs a display: an X display in DISPLAY, or xvfb-run to make one; skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowSampleRun.CanOpenWindow(out var reason))
        {
            Skip = reason;
        }
    }
}
