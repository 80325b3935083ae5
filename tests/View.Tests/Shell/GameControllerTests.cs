/*
 * Checks the game controller's three-step screen change: a request to leave, the commit that
 * changes the current screen, and the arrival. The tests call these steps directly on a bare
 * controller, with no views to drive them. A shared log collects what the controller's streams
 * publish, so both the order and the absence of events can be compared. Subscriptions are gathered
 * in one container and released before the scene is unloaded.
 */
using R3;

namespace Game.View.Tests.Shell;

public sealed class GameControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameController controller;
    private readonly List<string> log = new();
    private readonly CompositeDisposable subscriptions = new();

    public GameControllerTests()
    {
        var obj = host.Scene.CreateObject("GameController");
        controller = obj.AddComponent<GameController>();
        controller.EffectParameterContainer = obj.AddComponent<EffectParameterContainer>();
    }

    public void Dispose()
    {
        // Subscriptions go first so that nothing published during the unload reaches the log or
        // the test's counters.
        subscriptions.Dispose();
        host.Loop.UnloadScene();
        host.Dispose();
    }

    /// <summary>
    /// Each line is tagged with its stream, so one list shows the order across all four.
    /// </summary>
    private void Record()
    {
        controller.OnExitTransition.Subscribe(p => log.Add($"exit {p.Previous}->{p.Current}")).AddTo(subscriptions);
        controller.OnGameSceneExited.Subscribe(s => log.Add($"exited {s}")).AddTo(subscriptions);
        controller.OnGameSceneChanged.Subscribe(s => log.Add($"changed {s}")).AddTo(subscriptions);
        controller.OnTransitionEnded.Subscribe(s => log.Add($"ended {s}")).AddTo(subscriptions);
    }

    [Fact]
    public void A_change_runs_request_commit_and_arrival_in_that_order()
    {
        Record();
        // A stream may publish the current screen on subscription, so the log is emptied before
        // the part under test.
        log.Clear();

        controller.ExitGameSceneWithTransition(GameScene.Title);
        // The request alone leaves the current screen as it was; only the commit below changes it.
        Assert.Equal(GameScene.Launch, controller.GameScene);
        controller.EnterGameSceneWithTransition(GameScene.Title);
        Assert.Equal(GameScene.Title, controller.GameScene);
        controller.EnteredGameScene(GameScene.Title);

        Assert.Equal(["exit Launch->Title", "exited Launch", "changed Title", "ended Title"], log);
    }

    [Theory]
    [InlineData(GameScene.Launch)]
    [InlineData(GameScene.Map)]
    public void Requests_for_the_current_screen_publish_nothing(GameScene current)
    {
        // The property places the controller on the screen without going through a transition, and
        // anything this publishes comes before recording starts.
        controller.GameScene = current;
        Record();
        log.Clear();

        controller.ExitGameSceneWithTransition(current);
        controller.EnterGameSceneWithTransition(current);

        Assert.Empty(log);
        Assert.Equal(current, controller.GameScene);
    }

    [Fact]
    public void Arrival_at_another_screen_than_the_current_one_is_refused_by_name()
    {
        controller.GameScene = GameScene.Map;
        Record();
        log.Clear();

        // The message gives the screen that arrived first and the current one second. A refused
        // arrival must publish nothing.
        var error = Assert.Throws<InvalidOperationException>(() => controller.EnteredGameScene(GameScene.Title));

        Assert.Equal("Title != Map", error.Message);
        Assert.Empty(log);
    }

    [Fact]
    public void Entered_streams_fire_at_once_for_the_current_screen_and_exited_streams_never_for_the_past()
    {
        // The commit comes before the subscriptions, so the map is already the current screen when
        // they are made.
        controller.EnterGameSceneWithTransition(GameScene.Map);
        var entered = 0;
        var exited = 0;
        var titleEntered = 0;
        controller.OnMapSceneEntered.Subscribe(_ => entered++).AddTo(subscriptions);
        controller.OnMapSceneExited.Subscribe(_ => exited++).AddTo(subscriptions);
        controller.OnTitleSceneEntered.Subscribe(_ => titleEntered++).AddTo(subscriptions);
        // The map's entered stream has fired on subscription, while its exited stream waits for a
        // real exit.
        Assert.Equal((1, 0, 0), (entered, exited, titleEntered));

        controller.EnterGameSceneWithTransition(GameScene.Title);

        // One commit both leaves the map and enters the title. The map's entered count stays at 1.
        Assert.Equal((1, 1, 1), (entered, exited, titleEntered));
    }

    [Fact]
    public void The_instance_is_found_in_the_scene_when_nothing_is_cached()
    {
        // The test assigns no instance, so the getter has to find the component that the
        // constructor added to the scene.
        Assert.Same(controller, GameController.Instance);
    }
}
