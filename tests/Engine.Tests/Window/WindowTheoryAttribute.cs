namespace Zerin.Engine.Tests.Window;

/// <summary>A theory that needs a display, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowSampleRun.CanOpenWindow(out var reason))
        {
            Skip = reason;
        }
    }
}
