/*
 * Tests the start-up routine of ApplicationView with its outside steps replaced by delegates that
 * write to a log. RecordingMap writes to the same list, so one comparison checks the order of
 * steps across sign-in, storage and map. Start builds the scene and passes Configure to it, and
 * the routine then waits at sign-in until a test completes the signIn source. ApplicationView
 * keeps its instance, run count and first-launch flag in static state, so Dispose resets it after
 * every test.
 */
using Game.Application;
using Game.View.Tests.Support;
using R3;

namespace Game.View.Tests.Shell;

public sealed class ApplicationViewTests : IDisposable
{
    private readonly List<string> log = new();
    private readonly List<string> warnings = new();
    private readonly IDisposable warningSubscription;
    private readonly RecordingMap map;
    private readonly TaskCompletionSource signIn = new();
    /// <summary>
    /// Stays null until Start, so a test can prepare the map or the error handler before the
    /// routine runs; Dispose allows for a test that never started one.
    /// </summary>
    private SceneFixture? fixture;

    public ApplicationViewTests()
    {
        map = new RecordingMap(log);
        warningSubscription = Logger.Instance.OnLogWarning.Subscribe(warnings.Add);
    }

    public void Dispose()
    {
        warningSubscription.Dispose();
        fixture?.Dispose();
        ApplicationView.ResetForTests();
    }

    private void Configure(ApplicationView view)
    {
        view.Map = map;
        view.SignIn = async () =>
        {
            // Logged before the await, so the entry appears while sign-in is still pending.
            log.Add("SignIn");
            await signIn.Task;
        };
        view.InitializeNetworkStorage = () =>
        {
            log.Add("NetworkStorage");
            return Task.CompletedTask;
        };
        view.InitializeLocalStorage = () => log.Add("LocalStorage");
        view.SaveUserData = () =>
        {
            log.Add("SaveUserData");
            return Task.FromResult(true);
        };
    }

    private SceneFixture Start()
    {
        fixture = new SceneFixture(withStartUp: true, configureStartUp: Configure);
        return fixture;
    }

    [Fact]
    public void The_first_launch_signs_in_prepares_storage_loads_the_map_and_asks_for_the_title_a_second_later()
    {
        var f = Start();
        // Sign-in is still open after five frames, so a lone entry proves that the later steps
        // wait for it.
        f.Host.Step(5);
        Assert.Equal(["SignIn"], log);

        signIn.SetResult();
        f.Host.Step(6);
        Assert.Equal(["SignIn", "NetworkStorage", "LocalStorage", "LoadFirstField", "StartAtLastPlayedOrFirst"], log);
        var requested = new List<(GameScene, GameScene)>();
        f.Controller.OnExitTransition.Subscribe(requested.Add);

        // The two waits bracket the one-second delay: no request by 0.9 s, one by 1.1 s.
        f.Host.AdvanceSeconds(0.9);
        Assert.Empty(requested);
        f.Host.AdvanceSeconds(0.2);
        Assert.Equal([(GameScene.Launch, GameScene.Title)], requested);
        Assert.True(ApplicationView.FirstLaunch);
    }

    [Fact]
    public void Every_entry_into_the_map_uploads_the_user_data()
    {
        var f = Start();
        signIn.SetResult();
        f.Host.Step(10);
        // Drops the start-up entries, so the log below holds just what the transitions cause.
        log.Clear();

        // Two of the three transitions enter the map, which gives two uploads and none for the
        // title. No frame is stepped, so each upload has to begin within the transition call
        // itself.
        f.Controller.EnterGameSceneWithTransition(GameScene.Map);
        f.Controller.EnterGameSceneWithTransition(GameScene.Title);
        f.Controller.EnterGameSceneWithTransition(GameScene.Map);

        Assert.Equal(["SaveUserData", "SaveUserData"], log);
    }

    [Fact]
    public void A_second_component_warns_destroys_itself_and_still_loads_the_map_without_the_first_launch_steps()
    {
        var f = Start();
        signIn.SetResult();
        f.Host.Step(10);
        log.Clear();

        // Created and configured before it is added to the object, so the controller and the
        // delegates are in place when the component wakes.
        var second = new ApplicationView { Controller = f.Controller };
        Configure(second);
        var obj = f.Host.Scene.CreateObject("Second");
        obj.AddComponent(second);
        f.Host.Step();

        Assert.Equal(2, ApplicationView.RunCount);
        Assert.False(ApplicationView.FirstLaunch);
        Assert.Contains("singleton instance is already exists! Second will be destroyed", warnings);
        Assert.True(obj.IsDestroyed);
        // Sign-in and storage were configured for the second component too, so their absence shows
        // that it skipped them.
        Assert.Equal(["LoadFirstField", "StartAtLastPlayedOrFirst"], log);
        Assert.NotSame(second, ApplicationView.Instance);
    }

    [Fact]
    public void Nothing_is_asked_when_the_launch_screen_was_left_before_the_wait_ended()
    {
        var f = Start();
        signIn.SetResult();
        f.Host.Step(10);
        var requested = new List<(GameScene, GameScene)>();
        f.Controller.OnExitTransition.Subscribe(requested.Add);

        f.Controller.EnterGameSceneWithTransition(GameScene.Map);
        // 1.5 s goes well past the one-second wait, so a routine that ignored the change of screen
        // would have asked for the title by now and pulled the player out of the map.
        f.Host.AdvanceSeconds(1.5);

        Assert.Empty(requested);
    }

    [Fact]
    public void A_failing_step_ends_the_routine_and_the_launch_screen_stays()
    {
        map.FailLoad = new InvalidOperationException("no map");
        var errors = new List<Exception>();
        // The handler is static, so the previous one is put back in the finally block even when an
        // assertion fails.
        var previous = EngineLog.UnhandledError;
        EngineLog.UnhandledError = errors.Add;
        try
        {
            var f = Start();
            signIn.SetResult();
            // Two seconds exceed the delay before the title, so a game still on the launch screen
            // has stopped there and is not merely late.
            f.Host.AdvanceSeconds(2);

            Assert.Equal(GameScene.Launch, f.Controller.GameScene);
            Assert.Equal("no map", Assert.Single(errors).Message);
            // The exception reported to the engine and the one kept on the start-up component must
            // be the same object, not a wrapper around it.
            Assert.Same(errors[0], f.Parts.StartUp!.PrepareError);
            Assert.DoesNotContain("StartAtLastPlayedOrFirst", log);
        }
        finally
        {
            EngineLog.UnhandledError = previous;
        }
    }
}
