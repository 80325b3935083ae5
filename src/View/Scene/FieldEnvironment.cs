using Game.Domain;
using Game.UseCase;
using R3;

namespace Game.View;

/// <summary>
/// What the field's presenters need from the rest of the program (sound, vibration, the main camera, the screen flow,
/// the lighter-graphics setting, the effect registry), as replaceable hooks that the composition root points at the real ones.
/// </summary>
public static class FieldEnvironment
{
    private static readonly Subject<string> subjectSePlayed = new();
    private static EffectParameterContainer? effects;
    private static ISettings? settings;

    /// <summary>Plays a sound effect by name; the shell points it at its sound-effect player.</summary>
    public static Action<string> PlaySe { get; set; } = static _ => { };

    /// <summary>Every sound effect asked for, in order, whether or not a player is attached.</summary>
    public static Observable<string> OnSePlayed => subjectSePlayed;

    public static Action VibrateShort { get; set; } = static () => Vibrate.Instance.Short();

    public static Action VibrateMiddle { get; set; } = static () => Vibrate.Instance.Middle();

    public static Action VibrateLong { get; set; } = static () => Vibrate.Instance.Long();

    /// <summary>The camera that shows the field; the shell's camera rig when there is one.</summary>
    public static Func<Camera?> MainCamera { get; set; } = static () => Camera.Main;

    /// <summary>Whether the world map is the current screen.</summary>
    public static Func<bool> IsMapScene { get; set; } = static () => false;

    /// <summary>The map use case's field, which the views treat differently (no drop-in on level load).</summary>
    public static Func<IField?> MapField { get; set; } = static () => null;

    /// <summary>
    /// Whether <paramref name="field"/> is the map's: the map's playable field itself, or the field inside it that its
    /// blocks belong to.
    /// </summary>
    public static bool IsMapField(IField? field) =>
        field is not null && MapField() is { } map && (ReferenceEquals(field, map) || ReferenceEquals(field.AsPlayableField, map));

    /// <summary>Raised by the shell when the map screen is entered, the title screen is entered, or a level is picked on the map.</summary>
    public static Subject<Unit> MapSceneEntered { get; } = new();

    public static Subject<Unit> TitleSceneEntered { get; } = new();

    public static Subject<Unit> LevelSelected { get; } = new();

    public static ISettings Settings
    {
        get => settings ??= Game.UseCase.Settings.Instance;
        set => settings = value;
    }

    public static bool IsLightweightMode => Settings.GraphicLightened;

    /// <summary>The lighter-graphics setting, starting with its current value.</summary>
    public static Observable<bool> OnGraphicLightened => Settings.OnGraphicLightened.Prepend(() => Settings.GraphicLightened);

    /// <summary>The kind-marks setting, starting with its current value.</summary>
    public static Observable<bool> OnKindMarksShown => Settings.OnKindMarksShown.Prepend(() => Settings.KindMarksShown);

    /// <summary>The scene's effect registry: the one the shell set, else the first in the active scene.</summary>
    public static EffectParameterContainer EffectParameterContainer
    {
        get
        {
            if (effects is null || effects.IsDestroyed)
            {
                effects = Scene.Active?.FindObjectOfType<EffectParameterContainer>(true)
                    ?? throw new InvalidOperationException("EffectParameterContainer がシーンにありません");
            }
            return effects;
        }
        set => effects = value;
    }

    public static bool TryGetEffectParameterContainer(out EffectParameterContainer container)
    {
        if (effects is null || effects.IsDestroyed)
        {
            effects = Scene.Active?.FindObjectOfType<EffectParameterContainer>(true);
        }
        container = effects!;
        return effects is not null;
    }

    public static void Play(string seName)
    {
        subjectSePlayed.OnNext(seName);
        PlaySe(seName);
    }

    /// <summary>Puts every hook back to its default; tests call it between runs.</summary>
    public static void Reset()
    {
        PlaySe = static _ => { };
        VibrateShort = static () => Vibrate.Instance.Short();
        VibrateMiddle = static () => Vibrate.Instance.Middle();
        VibrateLong = static () => Vibrate.Instance.Long();
        MainCamera = static () => Camera.Main;
        IsMapScene = static () => false;
        MapField = static () => null;
        settings = null;
        effects = null;
    }
}
