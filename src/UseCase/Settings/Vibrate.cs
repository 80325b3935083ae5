using Zerin.Platforms;

namespace Game.UseCase;

/// <summary>Haptic feedback that follows the player's vibration switch.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Names kept: the three vibrations are Short, Middle and Long on every platform.")]
public sealed class Vibrate : IVibrate
{
    private static Vibrate? instance;

    private readonly ISettings settings;
    private readonly IVibrate platform;

    public Vibrate(ISettings settings, IVibrate platform)
    {
        this.settings = settings;
        this.platform = platform;
    }

    public static Vibrate Instance => instance ??= new Vibrate(Settings.Instance, Zerin.Platforms.Installer.vibrate);

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    public bool Enabled => settings.VibrationEnabled;

    public void Short()
    {
        if (Enabled)
        {
            platform.Short();
        }
    }

    public void Middle()
    {
        if (Enabled)
        {
            platform.Middle();
        }
    }

    public void Long()
    {
        if (Enabled)
        {
            platform.Long();
        }
    }
}
