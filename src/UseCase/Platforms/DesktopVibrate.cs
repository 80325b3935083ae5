namespace Zerin.Platforms.Desktop;

/// <summary>
/// The desktop's vibration: a connected gamepad's rumble, through the motor the host gives it; every call is also
/// counted, so a test or a debug view can see them.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Names kept: the three vibrations are Short, Middle and Long on every platform.")]
public sealed class Vibrate : IVibrate
{
    /// <summary>A light tick, a firm buzz and a long one: strength from 0 to 1 and seconds.</summary>
    public static readonly (float Strength, float Seconds) ShortRumble = (0.25f, 0.08f);
    public static readonly (float Strength, float Seconds) MiddleRumble = (0.55f, 0.2f);
    public static readonly (float Strength, float Seconds) LongRumble = (0.9f, 0.45f);

    public int ShortCount { get; private set; }

    public int MiddleCount { get; private set; }

    public int LongCount { get; private set; }

    /// <summary>Runs the motors at a strength (0 to 1) for some seconds; none on a host without a gamepad to drive.</summary>
    public Action<float, float>? Motor { get; set; }

    public void Short()
    {
        ShortCount++;
        Motor?.Invoke(ShortRumble.Strength, ShortRumble.Seconds);
    }

    public void Middle()
    {
        MiddleCount++;
        Motor?.Invoke(MiddleRumble.Strength, MiddleRumble.Seconds);
    }

    public void Long()
    {
        LongCount++;
        Motor?.Invoke(LongRumble.Strength, LongRumble.Seconds);
    }
}
