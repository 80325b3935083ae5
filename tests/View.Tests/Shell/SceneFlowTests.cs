/*
 * Follows whole screen changes in the real scene, with its views, effects, music and input. The
 * controller is asked for a change, or a button or key starts one, and the host is then stepped
 * until the arrival is published. Timed checks in between pin down when the old screen fades, when
 * the change is committed and when the new screen appears. The later tests cover the escape key on
 * the title.
 */
using Game.View.Tests.Support;
using R3;

namespace Game.View.Tests.Shell;

public sealed class SceneFlowTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly CompositeDisposable subscriptions = new();

    public void Dispose()
    {
        // The test's listeners are dropped before the scene they listen to is taken down.
        subscriptions.Dispose();
        fixture.Dispose();
    }

    private GameController Controller => fixture.Controller;

    [Fact]
    public void Leaving_the_launch_screen_fades_the_logo_then_commits_and_the_title_shows_after_the_exit_time()
    {
        var host = fixture.Host;
        var launch = fixture.Parts.LaunchView;
        var ended = new List<GameScene>();
        Controller.OnTransitionEnded.Subscribe(ended.Add).AddTo(subscriptions);
        host.Step();
        var logo = launch.Logo!;

        Controller.ExitGameSceneWithTransition(GameScene.Title);
        Assert.True(fixture.Parts.Effects.IsEffectPlaying(launch, "Hide"));
        host.AdvanceSeconds(0.25);
        // A quarter of a second in, the logo must be part way through its fade. The wide range
        // checks only that, not the exact curve.
        Assert.InRange(logo.Color.A, 0.05f, 0.95f);
        // The commit waits for the fade, so the launch screen is still the current one.
        Assert.Equal(GameScene.Launch, Controller.GameScene);

        host.AdvanceSeconds(0.3);
        // After 0.55 seconds in all, the fade is over, the change is committed and the launch
        // canvas is gone.
        Assert.Equal(GameScene.Title, Controller.GameScene);
        Assert.False(fixture.Parts.Effects.IsEffectPlaying(launch));
        Assert.True(launch.Canvas!.GameObject.IsDestroyed);

        // The title waits the container's exit time before it appears.
        host.AdvanceSeconds(fixture.Parts.Effects.ScreenExitDuration - 0.1);
        Assert.False(fixture.Parts.TitleView.IsShowing);
        // The two waits stop 0.1 seconds short of the exit time and then 0.1 seconds past it, so
        // the title can appear neither too early nor too late.
        host.AdvanceSeconds(0.2);
        Assert.True(fixture.Parts.TitleView.IsShowing);
        Assert.True(fixture.Parts.Effects.IsEffectPlaying(fixture.Parts.TitleView, "Show"));
        // Showing is not yet arrival: the end of the transition is published only after the
        // title's own effect has started.
        Assert.Empty(ended);

        Assert.True(host.StepUntil(() => ended.Count > 0, 120));
        Assert.Equal([GameScene.Title], ended);
        Assert.False(fixture.Parts.Effects.IsAnyEffectPlaying());
        Assert.Equal("Main", fixture.Parts.BgmPlayer.PlayingName);
    }

    [Fact]
    public void The_start_button_leads_to_the_map_and_the_back_key_returns_to_the_title()
    {
        fixture.GoToTitle();
        var ended = new List<GameScene>();
        Controller.OnTransitionEnded.Subscribe(ended.Add).AddTo(subscriptions);
        // The runner needs the title's camera to turn the block's place in the scene into a
        // pointer position.
        var runner = new StepRunner(fixture.Host) { Camera = fixture.Parts.TitleCamera };

        // The pointer aims at the button's block, found by its path under the root view, so
        // renaming either child breaks this step. The checks are passed as functions and read the
        // state at their own turn in the chain.
        runner.MovePointerTo(fixture.Parts.StartButton.RootView!.Transform.Find("Body/Block")!.GameObject)
            .Click()
            .AddAssert("start pressed", () => fixture.Title.Calls.SequenceEqual(["GameStart"]))
            .AddAssert("buttons refuse taps", () => !fixture.Parts.StartButton.ButtonEnabled)
            .AddUntil("map reached", () => ended.Contains(GameScene.Map), 600)
            .Run();
        Assert.Equal(GameScene.Map, Controller.GameScene);
        Assert.False(fixture.Parts.TitleView.IsShowing);

        // The back key is ignored while the map's own entry effects still play, so press it once they are over.
        Assert.True(fixture.Host.StepUntil(() => !Controller.EffectParameterContainer.IsAnyEffectPlaying(), 600));
        fixture.Host.TapKey(Key.Escape);
        Assert.True(fixture.Host.StepUntil(() => ended.Contains(GameScene.Title), 600));
        Assert.True(fixture.Parts.TitleView.IsShowing);
        // The button refused taps once it was pressed, so the return to the title must enable it
        // again.
        Assert.True(fixture.Parts.StartButton.ButtonEnabled);
    }

    [Fact]
    public void Escape_on_the_title_asks_before_quitting_and_a_second_escape_stays()
    {
        fixture.GoToTitle();

        fixture.Host.TapKey(Key.Escape);
        Assert.True(fixture.Parts.QuitDialog.IsShown);
        // The same key that opens the dialog closes it, and closing must not count as a quit.
        fixture.Host.TapKey(Key.Escape);
        Assert.False(fixture.Parts.QuitDialog.IsShown);
        Assert.Equal(0, fixture.QuitCount);

        // The dialog has to be opened again, since Enter confirms only what is shown.
        fixture.Host.TapKey(Key.Escape);
        fixture.Host.TapKey(Key.Enter);
        Assert.Equal(1, fixture.QuitCount);
    }

    [Fact]
    public void Escape_closes_an_open_group_before_it_asks_to_quit()
    {
        fixture.GoToTitle();
        fixture.Parts.TitleView.OnSettingButtonPressed();
        fixture.Host.Step();
        Assert.True(fixture.Parts.TitleView.IsSettingsGroupOpen);

        fixture.Host.TapKey(Key.Escape);

        // One press does one thing: it closes the group and leaves the quit dialog for a later
        // press.
        Assert.False(fixture.Parts.TitleView.IsSettingsGroupOpen);
        Assert.False(fixture.Parts.QuitDialog.IsShown);
    }
}
