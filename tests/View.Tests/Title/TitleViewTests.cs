/*
 * Tries the title screen in a scene fixture, partly by calling the view's button handlers and
 * partly by clicking its blocks through a StepRunner with the title camera. Each test has its own
 * fixture, sets what the screen should show and then enters it with GoToTitle. The tests advance
 * the host's time themselves, so button locks and timelines can be looked at shortly before and
 * after they end.
 */
using Game.View.Tests.Support;

namespace Game.View.Tests.Title;

public sealed class TitleViewTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private TitleView View => fixture.Parts.TitleView;

    /// <summary>
    /// The percentage is cut off, not rounded: 0.999 gives 99, so 100 and the background are kept
    /// for a full rate. At 0 the rate is hidden, yet its text is still set to 0.
    /// </summary>
    public static TheoryData<float, bool, string, bool> Rates => new()
    {
        { 0f, false, "0", false },
        { 0.5f, true, "50", false },
        { 0.999f, true, "99", false },
        { 1f, true, "100", true },
        // A map that pays no bonus gives 0 / 0.
        { float.NaN, false, "0", false },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_clear_rate_shows_whole_percent_and_the_background_only_when_full(float rate, bool shown, string text, bool background)
    {
        fixture.ClearRate = rate;

        fixture.GoToTitle();

        Assert.Equal(shown, View.ClearRateObject!.ActiveSelf);
        Assert.Equal(text, View.ClearText!.Text);
        Assert.Equal(background, View.ClearBackground!.Enabled);
    }

    [Fact]
    public void A_group_opens_closes_the_other_and_its_button_refuses_presses_for_a_moment()
    {
        fixture.GoToTitle();
        var setting = fixture.Parts.SettingButton;
        var info = fixture.Parts.InfoButton;

        View.OnInfoButtonPressed();
        fixture.Host.AdvanceSeconds(0.5);
        Assert.True(View.IsInfoGroupOpen);

        // These presses go through the pointer to the button itself, because the lock being tested
        // is the button's own.
        var runner = new StepRunner(fixture.Host) { Camera = fixture.Parts.TitleCamera };
        runner.MovePointerTo(Block(setting)).Click().AddWaitFrames(2).Run();
        Assert.True(View.IsSettingsGroupOpen);
        Assert.False(View.IsInfoGroupOpen);
        Assert.False(setting.ButtonEnabled);
        Assert.Equal(ButtonBlock.DisabledColor, setting.BaseColor);

        // A second press within the lock is refused: the group stays open.
        runner.MovePointerTo(Block(setting)).Click().AddWaitFrames(2).Run();
        Assert.True(View.IsSettingsGroupOpen);

        // The lock began at the first click and some frames have run since, so advancing its full
        // length is sure to pass its end.
        fixture.Host.AdvanceSeconds(TitleView.GroupToggleLockSeconds);
        Assert.True(setting.ButtonEnabled);
        Assert.Equal(ButtonBlock.EnabledColor, setting.BaseColor);
        runner.MovePointerTo(Block(setting)).Click().AddWaitFrames(2).Run();
        Assert.False(View.IsSettingsGroupOpen);
        Assert.True(info.ButtonEnabled);
    }

    [Fact]
    public void The_toggles_follow_the_settings_and_only_switching_vibration_on_vibrates()
    {
        fixture.GoToTitle();
        var parts = fixture.Parts;
        // The order is vibration, music, effects, graphics, kind marks. The graphics toggle starts
        // on because the setting behind it, lightened graphics, starts off.
        Assert.Equal((true, true, true, true, false), (parts.VibrationToggle.IsOn, parts.MusicToggle.IsOn, parts.EffectsToggle.IsOn, parts.GraphicToggle.IsOn, parts.KindMarksToggle.IsOn));

        View.OnVibrationButtonPressed();
        Assert.False(parts.VibrationToggle.IsOn);
        Assert.True(parts.VibrationToggle.OffObject!.ActiveSelf);
        Assert.Empty(fixture.Vibrate.Calls);

        View.OnVibrationButtonPressed();
        Assert.True(parts.VibrationToggle.IsOn);
        // The list holds the calls of the whole test, so a single entry also shows that switching
        // off added none.
        Assert.Equal(["Middle"], fixture.Vibrate.Calls);

        // Music and effects switch apart; both off is no sound at all.
        View.OnMusicButtonPressed();
        Assert.Equal((false, true, true), (parts.MusicToggle.IsOn, parts.EffectsToggle.IsOn, fixture.Settings.SoundEnabled));
        View.OnEffectsButtonPressed();
        Assert.Equal((false, false, false), (parts.MusicToggle.IsOn, parts.EffectsToggle.IsOn, fixture.Settings.SoundEnabled));
        View.OnKindMarksButtonPressed();
        Assert.True(parts.KindMarksToggle.IsOn);
        Assert.True(fixture.Settings.KindMarksShown);

        // The graphics toggle shows full graphics: lightening switches it off and the lighter scenery on.
        View.OnGraphicButtonPressed();
        fixture.Host.Step();
        Assert.True(fixture.Settings.GraphicLightened);
        Assert.False(parts.GraphicToggle.IsOn);
        Assert.True(parts.TitlePresenter.LightweightRendering!.ActiveSelf);
        Assert.False(parts.TitlePresenter.StandardRendering!.ActiveSelf);
    }

    [Fact]
    public void The_licence_page_opens_at_its_top_and_holds_the_buttons_until_it_closes()
    {
        fixture.GoToTitle();
        var page = fixture.Parts.InfoView;
        // Leaves the page scrolled by 120 before it is opened by the button, so the 0 below can
        // only come from opening it again.
        page.Show(null);
        page.Scroll(120f);
        page.Hide();

        View.OnLicenseButtonPressed();
        Assert.True(page.IsShown);
        Assert.Equal(0f, page.ScrollContent!.AnchoredPosition.Y);
        // Every button of the view is held while the page is up; after closing, the start button
        // stands for them all.
        Assert.All(View.Buttons, b => Assert.False(((ButtonBlock)b).ButtonEnabled));

        fixture.Parts.InfoCloseButton.Click();
        Assert.False(page.IsShown);
        Assert.True(fixture.Parts.StartButton.ButtonEnabled);
    }

    /// <summary>
    /// Index 2 is left out: in the full row it is the licences button, which opens a page inside
    /// the game and not a link.
    /// </summary>
    [Theory]
    [InlineData(0, "GotoStore")]
    [InlineData(1, "ShowMoreGames")]
    [InlineData(3, "ShowPrivacyPolicy")]
    [InlineData(4, "ShowTermsOfPolicy")]
    public void Information_buttons_open_their_links(int index, string call)
    {
        fixture.GoToTitle();
        View.OnInfoButtonPressed();
        fixture.Host.AdvanceSeconds(0.5);

        new StepRunner(fixture.Host) { Camera = fixture.Parts.TitleCamera }
            .MovePointerTo(Block(fixture.Parts.InfoButtons[index])).Click().AddWaitFrames(2).Run();

        // The whole list is compared, so one click must make exactly one call.
        Assert.Equal([call], fixture.Title.Calls);
    }

    [Fact]
    public void Leaving_for_the_map_waits_for_the_hide_timeline_before_the_screen_changes()
    {
        fixture.GoToTitle();

        View.OnPlayButtonPressed();
        Assert.Equal(GameScene.Title, fixture.Controller.GameScene);
        Assert.True(fixture.Parts.Effects.IsEffectPlaying(View, "Hide"));
        // Stops a tenth of a second short of the change, and the next advance ends a tenth past
        // it. With a timeline of 1 s the screen is looked at after 1.4 s and 1.6 s, on either side
        // of 1.5 s.
        fixture.Host.AdvanceSeconds(0.5 + View.HideTimeline.Duration - 0.1);
        Assert.Equal(GameScene.Title, fixture.Controller.GameScene);

        fixture.Host.AdvanceSeconds(0.2);
        Assert.Equal(GameScene.Map, fixture.Controller.GameScene);
        Assert.False(View.IsShowing);
    }

    /// <summary>
    /// The part to click is found by its path under the button's root. If that child is renamed or
    /// moved, the tests that click fail here with a null reference.
    /// </summary>
    private static GameObject Block(ButtonBlock button) => button.RootView!.Transform.Find("Body/Block")!.GameObject;
}
