using Cubeway.Tests.Support;

namespace Game.Tests;

/// <summary>A fact that opens the game's window on a data directory of its own small disk; skipped, with the reason, where either cannot be had.</summary>
public sealed class WindowOnSmallDiskFactAttribute : FactAttribute
{
    public WindowOnSmallDiskFactAttribute()
    {
        if (!GameRun.CanOpenWindow(out var reason))
        {
            Skip = reason;
        }
        else if (SmallDisk.UnavailableReason is { } disk)
        {
            Skip = disk;
        }
    }
}
