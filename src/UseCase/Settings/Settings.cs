using Game.Installer;
using R3;
using Zerin.Data;

namespace Game.UseCase;

/// <summary>The settings switches, read once from the save slots and saved on every change.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Kept: the settings live for the whole process, and their streams with them.")]
public sealed class Settings : ISettings
{
    public const string VibrationKey = "Vibration";
    public const string SoundKey = "Sound";
    public const string GraphicKey = "Graphic";
    public const string MusicKey = "Music";
    public const string EffectsKey = "Effects";
    public const string KindMarksKey = "KindMarks";

    private static Settings? instance;

    private readonly ISavable savable;
    private readonly Subject<bool> subjectEnabledVibration = new();
    private readonly Subject<bool> subjectEnabledSound = new();
    private readonly Subject<bool> subjectGraphicLightened = new();
    private readonly Subject<bool> subjectEnabledMusic = new();
    private readonly Subject<bool> subjectEnabledEffects = new();
    private readonly Subject<bool> subjectKindMarksShown = new();

    public Settings(ISavable savable)
    {
        this.savable = savable;
        VibrationEnabled = Read(VibrationKey, true);
        GraphicLightened = Read(GraphicKey, false);
        // A file from before the separate switches has only the one for all sound, which both then follow.
        var sound = Read(SoundKey, true);
        MusicEnabled = Read(MusicKey, sound);
        EffectsEnabled = Read(EffectsKey, sound);
        KindMarksShown = Read(KindMarksKey, false);
    }

    public static Settings Instance => instance ??= new Settings(ZerinInstaller.Savable);

    /// <summary>Forgets the process-wide instance, so the next one starts on the data directory and services in place now (tests and tools).</summary>
    public static void ResetInstance() => instance = null;

    public bool VibrationEnabled { get; private set; }

    /// <summary>Whether any sound plays: the music, the effects or both.</summary>
    public bool SoundEnabled => MusicEnabled || EffectsEnabled;

    public bool MusicEnabled { get; private set; }

    public bool EffectsEnabled { get; private set; }

    public bool GraphicLightened { get; private set; }

    /// <summary>Whether blocks carry a mark of their kind besides their colour, for players who tell colours apart poorly.</summary>
    public bool KindMarksShown { get; private set; }

    public Observable<bool> OnEnabledVibration => subjectEnabledVibration;

    /// <summary>Each change of <see cref="SoundEnabled"/>, whether made by the sound switch or by one of the separate two.</summary>
    public Observable<bool> OnEnabledSound => subjectEnabledSound;

    public Observable<bool> OnEnabledMusic => subjectEnabledMusic;

    public Observable<bool> OnEnabledEffects => subjectEnabledEffects;

    public Observable<bool> OnGraphicLightened => subjectGraphicLightened;

    public Observable<bool> OnKindMarksShown => subjectKindMarksShown;

    public void EnableVibration(bool f)
    {
        VibrationEnabled = f;
        Save(VibrationKey, f);
        subjectEnabledVibration.OnNext(f);
    }

    /// <summary>Switches music and effects together.</summary>
    public void EnableSound(bool f)
    {
        MusicEnabled = f;
        EffectsEnabled = f;
        Save(MusicKey, f);
        Save(EffectsKey, f);
        Save(SoundKey, f);
        subjectEnabledSound.OnNext(f);
        subjectEnabledMusic.OnNext(f);
        subjectEnabledEffects.OnNext(f);
    }

    public void EnableMusic(bool f)
    {
        var sound = SoundEnabled;
        MusicEnabled = f;
        Save(MusicKey, f);
        SaveSound(sound);
        subjectEnabledMusic.OnNext(f);
    }

    public void EnableEffects(bool f)
    {
        var sound = SoundEnabled;
        EffectsEnabled = f;
        Save(EffectsKey, f);
        SaveSound(sound);
        subjectEnabledEffects.OnNext(f);
    }

    public void GraphicLighten(bool f)
    {
        GraphicLightened = f;
        Save(GraphicKey, f);
        subjectGraphicLightened.OnNext(f);
    }

    public void ShowKindMarks(bool f)
    {
        KindMarksShown = f;
        Save(KindMarksKey, f);
        subjectKindMarksShown.OnNext(f);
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

    // The old switch is kept written, so an earlier version of the game reading this file still knows whether any sound plays.
    private void SaveSound(bool before)
    {
        Save(SoundKey, SoundEnabled);
        if (SoundEnabled != before)
        {
            subjectEnabledSound.OnNext(SoundEnabled);
        }
    }
}
