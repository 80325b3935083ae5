/*
 * Sits between the title screen and the game's use cases: most requests are forwarded at once, and
 * each toggle reads the present setting and asks for its opposite. Scenery is not switched by the
 * toggle itself but by a subscription made in Start, so it follows the setting whoever changes it.
 */
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>Turns the title screen's requests into calls of the title and settings use cases, and asks for the map screen.</summary>
public sealed class TitlePresenter : BaseBehaviour, ITitlePresenter
{
    private Settings? settings;
    private ITitle? useCase;

    public TitleView? View { get; set; }

    /// <summary>The scenery shown with full graphics.</summary>
    public GameObject? StandardRendering { get; set; }

    /// <summary>The scenery shown with lighter graphics.</summary>
    public GameObject? LightweightRendering { get; set; }

    /// <summary>
    /// Falls back to the shared instance on first read and keeps it, so a replacement should be
    /// assigned before anything reads the property.
    /// </summary>
    public ITitle UseCase
    {
        get => useCase ??= Game.UseCase.Title.Instance;
        set => useCase = value;
    }

    /// <summary>
    /// Start subscribes to whichever instance this returns then; assigning another later redirects
    /// the toggles but not the scenery.
    /// </summary>
    public Settings Settings
    {
        get => settings ??= Game.UseCase.Settings.Instance;
        set => settings = value;
    }

    public GameController? Controller { get; set; }

    public void GameStart()
    {
        // The use case hears of the start before the transition to the map is requested.
        UseCase.GameStart();
        (Controller ?? GameController.Instance).ExitGameSceneWithTransition(GameScene.Map);
    }

    /// <summary>What opens the level editor; the scene sets it.</summary>
    public Action? OpenEditor { get; set; }

    /// <summary>
    /// Does nothing while no opener is set.
    /// </summary>
    public void OpenLevelEditor() => OpenEditor?.Invoke();

    public void GotoStore() => UseCase.GotoStore();

    public void ShowMoreGames() => UseCase.ShowMoreGames();

    public void ShowPrivacyPolicy() => UseCase.ShowPrivacyPolicy();

    public void ShowTermsOfPolicy() => UseCase.ShowTermsOfPolicy();

    public void ToggleVibration() => Settings.EnableVibration(!Settings.VibrationEnabled);

    public void ToggleSound() => Settings.EnableSound(!Settings.SoundEnabled);

    public void ToggleGraphic() => Settings.GraphicLighten(!Settings.GraphicLightened);

    public void ToggleMusic() => Settings.EnableMusic(!Settings.MusicEnabled);

    public void ToggleEffects() => Settings.EnableEffects(!Settings.EffectsEnabled);

    public void ToggleKindMarks() => Settings.ShowKindMarks(!Settings.KindMarksShown);

    protected override void Start()
    {
        // Prepending the current value runs the handler at once, so the scenery is right before
        // any change. AddTo ends the subscription with this component.
        Settings.OnGraphicLightened.Prepend(Settings.GraphicLightened).Subscribe(this, static (lightened, self) =>
        {
            // The two are always set oppositely: lightened shows the lightweight scenery and hides
            // the standard one.
            self.LightweightRendering?.SetActive(lightened);
            self.StandardRendering?.SetActive(!lightened);
        }).AddTo(this);
    }
}
