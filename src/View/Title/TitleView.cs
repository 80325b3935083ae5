/*
 * Runs the title screen from entry to exit. Start hides it and subscribes to the game controller,
 * whose signals lead to Show and Hide; both mark their effect as playing, run a timeline, wait for
 * it and then report back to the controller. Presses on the group buttons and the licence button
 * are handled here, and the other handlers pass to Presenter. A press on a setting does not touch
 * its toggle: the toggle moves when Settings reports the change. Presenter, Settings and
 * Controller should be set before Start runs.
 */
using System.Globalization;
using Game.UseCase;
using R3;
using Zerin.Platforms;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The title screen: plays its showing and hiding effects in the screen handshake, shows the clear rate, opens the
/// settings and information groups and keeps the toggles in step with the settings.
/// </summary>
public sealed class TitleView : BaseBehaviour
{
    private IVibrate? vibrate;
    private Settings? settings;

    /// <summary>
    /// Names the effect in the shared container. The key that sets a mark must also clear it,
    /// otherwise IsAnyEffectPlaying stays true and the E key remains dead.
    /// </summary>
    public const string ShowKey = "Show";
    public const string HideKey = "Hide";

    /// <summary>How long a group button refuses presses after opening or closing its group.</summary>
    public const float GroupToggleLockSeconds = 0.3f;

    /// <summary>
    /// Has no fallback, unlike Settings or Vibrate, so it must be set before the first press.
    /// </summary>
    public ITitlePresenter Presenter { get; set; } = null!;

    public TimelinePlayer? Director { get; set; }

    public Timeline ShowTimeline { get; set; } = new("TitleShow");

    public Timeline HideTimeline { get; set; } = new("TitleHide");

    public IFade? Fader { get; set; }

    /// <summary>
    /// Every button that should be locked and unlocked with the screen, including those also listed
    /// in the two groups.
    /// </summary>
    public List<IButton> Buttons { get; } = new();

    public IButton? SettingButton { get; set; }

    public IButton? InfoButton { get; set; }

    /// <summary>The button that opens the level editor; the key E presses it.</summary>
    public ButtonBlock? EditButton { get; set; }

    /// <summary>While it answers true the title's own keys wait (the quit question, the licence page).</summary>
    public Func<bool>? KeysBlocked { get; set; }

    public List<IButton> SettingsButtons { get; } = new();

    public List<IButton> InfoButtons { get; } = new();

    public IToggle? VibrateSettingButton { get; set; }

    public IToggle? SoundSettingButton { get; set; }

    public IToggle? GraphicSettingButton { get; set; }

    public IToggle? MusicSettingButton { get; set; }

    public IToggle? EffectsSettingButton { get; set; }

    public IToggle? KindMarksSettingButton { get; set; }

    public ITitleInfoView? InfoView { get; set; }

    public GameObject? ClearRateObject { get; set; }

    public Renderer? ClearBackground { get; set; }

    public TextRenderer? ClearText { get; set; }

    /// <summary>
    /// Start subscribes to the instance found here at that moment; assigning another one later does
    /// not move those subscriptions.
    /// </summary>
    public Settings Settings
    {
        get => settings ??= Game.UseCase.Settings.Instance;
        set => settings = value;
    }

    public IVibrate Vibrate
    {
        get => vibrate ??= Game.UseCase.Vibrate.Instance;
        set => vibrate = value;
    }

    /// <summary>The overall clear rate; the map use case's when not set.</summary>
    public Func<float>? ClearRate { get; set; }

    public GameController? Controller { get; set; }

    public ISePlayer? SePlayer { get; set; }

    public IBgmPlayer? BgmPlayer { get; set; }

    public EffectParameterContainer EffectParameterContainer => GameControllerOrScene.EffectParameterContainer;

    public float ExitDuration => EffectParameterContainer.ScreenExitDuration;

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>
    /// Looked up on each use, so a Controller set later takes over from the shared instance for
    /// later calls.
    /// </summary>
    private GameController GameControllerOrScene => Controller ?? GameController.Instance;

    public void OnPlayButtonPressed()
    {
        // Locks the screen before the presenter acts, so a second press cannot start the game
        // twice. Show unlocks it on the next visit.
        EnableAllButtons(false);
        Presenter.GameStart();
    }

    /// <summary>Opens the level editor, as the key E does.</summary>
    public void OnEditButtonPressed()
    {
        EnableAllButtons(false);
        Presenter.OpenLevelEditor();
    }

    public void OnStoreButtonPressed() => Presenter.GotoStore();

    public void OnMoreGamesButtonPressed() => Presenter.ShowMoreGames();

    public void OnInfoButtonPressed() => ToggleGroup(InfoButtons, SettingsButtons, InfoButton);

    public void OnLicenseButtonPressed()
    {
        // The title's blocks stay locked while the page is open; the callback given to Show
        // unlocks them.
        EnableAllButtons(false);
        InfoView?.Show(() => EnableAllButtons(true));
    }

    public void OnPrivacyPolicyButtonPressed() => Presenter.ShowPrivacyPolicy();

    public void OnTermsOfPolicyButtonPressed() => Presenter.ShowTermsOfPolicy();

    public void OnSettingButtonPressed() => ToggleGroup(SettingsButtons, InfoButtons, SettingButton);

    public void OnVibrationButtonPressed() => Presenter.ToggleVibration();

    public void OnSoundButtonPressed() => Presenter.ToggleSound();

    public void OnGraphicButtonPressed() => Presenter.ToggleGraphic();

    public void OnMusicButtonPressed() => Presenter.ToggleMusic();

    public void OnEffectsButtonPressed() => Presenter.ToggleEffects();

    public void OnKindMarksButtonPressed() => Presenter.ToggleKindMarks();

    public void SetVisible(bool f) => GameObject.SetActive(f);

    public void SetupClearRate(float rate)
    {
        // A map that pays no bonus at all has no rate (0 / 0): it reads as nothing earned yet.
        if (float.IsNaN(rate))
        {
            rate = 0f;
        }
        // At a rate of 0 the whole display is hidden, not shown as 0 %. A rate of 0.005 is shown,
        // and reads 0.
        ClearRateObject?.SetActive(rate > 0f);
        if (ClearText is not null)
        {
            // Cuts off instead of rounding, so 0.996 reads 99 and not 100 while something is still
            // missing. This agrees with the background below, which needs a full 1.
            ClearText.Text = ((int)Math.Truncate(rate * 100f)).ToString(CultureInfo.InvariantCulture);
        }
        if (ClearBackground is not null)
        {
            ClearBackground.Enabled = rate >= 1f;
        }
    }

    public void EnableAllButtons(bool f)
    {
        foreach (var button in Buttons)
        {
            button.SetEnable(f);
        }
    }

    public void ShowSettingsButtons(bool f) => ShowGroup(SettingsButtons, f);

    public void ShowInfoButtons(bool f) => ShowGroup(InfoButtons, f);

    /// <summary>Whether a group is open: its first member is shown.</summary>
    public bool IsSettingsGroupOpen => SettingsButtons.Count > 0 && SettingsButtons[0].Visible;

    public bool IsInfoGroupOpen => InfoButtons.Count > 0 && InfoButtons[0].Visible;

    /// <summary>
    /// The mark goes up first and keeps the E key out while the title appears. It comes down before
    /// EnteredGameScene, so the controller hears of the entry when this effect is over. Destroying
    /// the view cancels the wait, and the lines after it do not run.
    /// </summary>
    public async Task Show(GameScene gameScene)
    {
        var container = EffectParameterContainer;
        container.MarkAsEffectPlaying(this, ShowKey, true);
        SetVisible(true);
        EnableAllButtons(true);
        // Asked again at each showing, so progress made since the last visit is included.
        SetupClearRate((ClearRate ?? Map.Instance.CalculateClearRate)());
        Fader?.FadeIn(container.FadeInDuration);
        (SePlayer ?? Environment.Instance.SePlayer).Play(Sound.SoundNames.FadeIn);
        (BgmPlayer ?? Environment.Instance.BgmPlayer).Play(Sound.SoundNames.Main, 0f);
        Director?.Play(ShowTimeline);
        await FrameTasks.Delay(ShowTimeline.Duration, cancellationToken: DestroyCancellationToken);
        container.MarkAsEffectPlaying(this, ShowKey, false);
        GameControllerOrScene.EnteredGameScene(gameScene);
    }

    /// <summary>
    /// Waits 0.5 seconds, then starts the hide timeline together with FadeOutLater, which waits
    /// another 0.5; the fade thus begins about 1 second after the call. The next scene is entered
    /// once the timeline's duration has passed, whether or not the fade has ended.
    /// </summary>
    public async Task Hide(GameScene nextScene)
    {
        var container = EffectParameterContainer;
        container.MarkAsEffectPlaying(this, HideKey, true);
        await FrameTasks.Delay(0.5, cancellationToken: DestroyCancellationToken);
        Director?.Play(HideTimeline);
        FadeOutLater(container).Forget();
        await FrameTasks.Delay(HideTimeline.Duration, cancellationToken: DestroyCancellationToken);
        SetVisible(false);
        container.MarkAsEffectPlaying(this, HideKey, false);
        GameControllerOrScene.EnterGameSceneWithTransition(nextScene);
    }

    // E presses the editor's button as a click would, while the title stands for the player.
    protected override void Update()
    {
        base.Update();
        // A missing KeysBlocked counts as not blocking, since null is not true. A missing or
        // disabled EditButton fails the pattern, which also keeps E quiet after
        // EnableAllButtons(false).
        if (Input.GetKeyDown(Key.E) && EditButton is { ButtonEnabled: true } edit && KeysBlocked?.Invoke() != true
            && GameControllerOrScene.TakesKeys(GameScene.Title) && !EffectParameterContainer.IsAnyEffectPlaying())
        {
            edit.Press();
            edit.Release();
            edit.OnPointerClick(new PointerEventData());
        }
    }

    protected override void Start()
    {
        // The screen stays hidden until the controller announces the title. The delay in the
        // subscription below gives the previous screen its exit time; ExitDuration is read once,
        // here.
        SetVisible(false);
        var controller = GameControllerOrScene;
        controller.OnTitleSceneEntered
            .Delay(TimeSpan.FromSeconds(ExitDuration))
            .Subscribe(this, static (_, self) => self.Show(GameScene.Title).Forget())
            .AddTo(this);
        // Pairs whose previous scene is another one are ignored, so Hide runs only when the title
        // itself is being left.
        controller.OnExitTransition
            .Where(static pair => pair.Previous == GameScene.Title)
            .Subscribe(this, static (pair, self) => self.Hide(pair.Current).Forget())
            .AddTo(this);
        // Prepend feeds in the present value, so the toggle is right at once and not just after
        // the first change. The other toggles below do the same.
        Settings.OnEnabledVibration.Prepend(Settings.VibrationEnabled)
            .Subscribe(this, static (on, self) => Switch(self.VibrateSettingButton, on))
            .AddTo(this);
        // No Prepend here: the buzz answers switching vibration on, and should not greet the
        // player at start-up.
        Settings.OnEnabledVibration.Where(static on => on)
            .Subscribe(this, static (_, self) => self.Vibrate.Middle())
            .AddTo(this);
        Settings.OnEnabledSound.Prepend(Settings.SoundEnabled)
            .Subscribe(this, static (on, self) => Switch(self.SoundSettingButton, on))
            .AddTo(this);
        Settings.OnEnabledMusic.Prepend(Settings.MusicEnabled)
            .Subscribe(this, static (on, self) => Switch(self.MusicSettingButton, on))
            .AddTo(this);
        Settings.OnEnabledEffects.Prepend(Settings.EffectsEnabled)
            .Subscribe(this, static (on, self) => Switch(self.EffectsSettingButton, on))
            .AddTo(this);
        Settings.OnKindMarksShown.Prepend(Settings.KindMarksShown)
            .Subscribe(this, static (on, self) => Switch(self.KindMarksSettingButton, on))
            .AddTo(this);
        // The toggle shows full graphics, so it is on while the graphics are not lightened.
        Settings.OnGraphicLightened.Prepend(Settings.GraphicLightened)
            .Subscribe(this, static (lightened, self) => Switch(self.GraphicSettingButton, !lightened))
            .AddTo(this);
    }

    /// <summary>
    /// Accepts null, so a screen may leave out any of the toggles.
    /// </summary>
    private static void Switch(IToggle? toggle, bool on)
    {
        if (on)
        {
            toggle?.On();
        }
        else
        {
            toggle?.Off();
        }
    }

    private static void ShowGroup(List<IButton> group, bool f)
    {
        foreach (var button in group)
        {
            if (f)
            {
                button.Show();
            }
            else
            {
                button.Hide();
            }
        }
    }

    private void ToggleGroup(List<IButton> group, List<IButton> other, IButton? opener)
    {
        // The first member stands for the whole group; an empty group counts as closed. With
        // settings open, pressing info shows the info members, hides the settings members and
        // locks the info button for 0.3 seconds.
        ShowGroup(group, !(group.Count > 0 && group[0].Visible));
        ShowGroup(other, false);
        if (opener is not null)
        {
            LockFor(opener).Forget();
        }
    }

    /// <summary>
    /// Not awaited by ToggleGroup, so the press returns at once. Just the opener is locked, and the
    /// other group's button can be pressed meanwhile.
    /// </summary>
    private async Task LockFor(IButton button)
    {
        button.SetEnable(false);
        await FrameTasks.Delay(GroupToggleLockSeconds, cancellationToken: DestroyCancellationToken);
        button.SetEnable(true);
    }

    /// <summary>
    /// Runs beside Hide instead of inside it, so its wait does not lengthen the hide timeline's
    /// own.
    /// </summary>
    private async Task FadeOutLater(EffectParameterContainer container)
    {
        await FrameTasks.Delay(0.5, cancellationToken: DestroyCancellationToken);
        Fader?.FadeOut(container.FadeOutDuration);
        (SePlayer ?? Environment.Instance.SePlayer).Play(Sound.SoundNames.FadeOut);
    }
}
