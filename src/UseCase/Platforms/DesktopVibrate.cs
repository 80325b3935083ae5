namespace Zerin.Platforms.Desktop;

/// <summary>The desktop has no vibration motor: calls are only counted, so a test or a debug view can see them.</summary>
public sealed class Vibrate : IVibrate
{
    public int ShortCount { get; private set; }

    public int MiddleCount { get; private set; }

    public int LongCount { get; private set; }

    public void Short() => ShortCount++;

    public void Middle() => MiddleCount++;

    public void Long() => LongCount++;
}
