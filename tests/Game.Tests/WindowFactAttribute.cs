namespace Game.Tests;

/// <summary>A fact that opens the game's window: it needs DISPLAY or xvfb-run, and is skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameRun.CanOpenWindow(out var reason))
        {
            Skip = reason;
        }
    }
}
