using Game.Installer;
using R3;
using Zerin.Data;

namespace Game.UseCase;

/// <summary>The settings switches, read once from the save slots and saved on every change.</summary>
public sealed class Settings : ISettings
{
    public const string VibrationKey = "Vibration";
    public const string SoundKey = "Sound";
    public const string GraphicKey = "Graphic";

    private static Settings? instance;

    private readonly ISavable savable;
    private readonly Subject<bool> subjectEnabledVibration = new();
    private readonly Subject<bool> subjectEnabledSound = new();
    private readonly Subject<bool> subjectGraphicLightened = new();

    public Settings(ISavable savable)
    {
        this.savable = savable;
        VibrationEnabled = Read(VibrationKey, true);
        SoundEnabled = Read(SoundKey, true);
        GraphicLightened = Read(GraphicKey, false);
    }

    public static Settings Instance => instance ??= new Settings(ZerinInstaller.Savable);

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    public bool VibrationEnabled { get; private set; }

    public bool SoundEnabled { get; private set; }

    public bool GraphicLightened { get; private set; }

    public Observable<bool> OnEnabledVibration => subjectEnabledVibration;

    public Observable<bool> OnEnabledSound => subjectEnabledSound;

    public Observable<bool> OnGraphicLightened => subjectGraphicLightened;

    public void EnableVibration(bool f)
    {
        VibrationEnabled = f;
        Save(VibrationKey, f);
        subjectEnabledVibration.OnNext(f);
    }

    public void EnableSound(bool f)
    {
        SoundEnabled = f;
        Save(SoundKey, f);
        subjectEnabledSound.OnNext(f);
    }

    public void GraphicLighten(bool f)
    {
        GraphicLightened = f;
        Save(GraphicKey, f);
        subjectGraphicLightened.OnNext(f);
    }

    // A switch works for this run even when the disk refuses it; only the next start forgets it.
    private void Save(string key, bool f)
    {
        try
        {
            savable.Save(key, f);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Game.Application.Logger.Warning("the setting " + key + " could not be saved: " + exception.Message);
        }
    }

    private bool Read(string key, bool fallback) => savable.Load<bool>(key, out var stored) ? stored : fallback;
}
