/*
 * Checks the map screen as a player meets it: entering, the play and back buttons with their keys
 * and sounds, and how often the map logic runs in a frame. Entering the map is not enough to use
 * the buttons; the ball's appearing effect has to end first, which BallAppears plays through by
 * hand. Transitions take time, so tests step the host until the scene changes. CountingMap stands
 * between the presenter and the real map to count logic steps.
 */
using System.Numerics;
using System.Reflection;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.MapField;

public sealed class MapScreenTests : IDisposable
{
    private static readonly MapData TwoLevels = new("M", "two levels", [MapStage.Level("L1"), MapStage.Level("L2")]);

    private readonly MapStage stage = new(MapStage.Build(TwoLevels));
    private readonly CompositeDisposable subscriptions = new();

    public void Dispose()
    {
        subscriptions.Dispose();
        stage.Dispose();
    }

    [Fact]
    public void Every_entry_into_the_map_starts_an_upload_without_waiting_for_it()
    {
        // This task is never completed. If entering the map waited for the upload, the scene would
        // not become Map or an effect would still be playing below.
        var pending = new TaskCompletionSource<bool>();
        var started = 0;
        stage.Presenter.UploadUserData = () =>
        {
            started++;
            return pending.Task;
        };
        stage.Load();

        stage.EnterMap();
        Assert.Equal(GameScene.Map, stage.Controller.GameScene);
        Assert.False(stage.Effects.IsAnyEffectPlaying());
        // The map has to be left before it can be entered again, and the second entry brings the
        // count to 2.
        stage.Controller.ExitGameSceneWithTransition(GameScene.Title);
        stage.Host.StepUntil(() => stage.Controller.GameScene == GameScene.Title, 200);
        stage.EnterMap();

        Assert.Equal(2, started);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void The_buttons_appear_beside_the_level_once_the_map_ball_has_appeared()
    {
        stage.Load();
        stage.EnterMap();
        Assert.False(stage.Ui.PlayButton!.Visible);

        BallAppears();

        Assert.True(stage.Ui.PlayButton.ButtonEnabled);
        Assert.True(stage.Ui.BackButton!.ButtonEnabled);
        var grid = stage.Field.FieldGrid;
        var l1 = stage.LevelBlock("L1").FieldIndex;
        // The buttons stand one cell below the centre of the level's block. The offset is applied
        // in grid space and then converted to view space.
        var expected = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(l1) - new Vec3(0, 1, 0)).ToVector3();
        Assert.True(Vector3.Distance(expected, stage.Ui.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_buttons_leave_while_the_ball_moves_and_return_at_the_level_where_it_stops()
    {
        stage.Load();
        stage.EnterMap();
        BallAppears();
        var l2 = stage.LevelBlock("L2").FieldIndex;
        var hiddenWhileMoving = false;

        stage.Rig.LookAtInstant(new Vector3(stage.ViewX(l2), 0f, 0f));
        stage.Host.StepUntil(() =>
        {
            // Collected over all steps, since the buttons are visible again by the time the wait
            // ends. One step with the ball moving and the button hidden is enough.
            hiddenWhileMoving |= !stage.MapField.IsOperationTurn && !stage.Ui.PlayButton!.Visible;
            return stage.Ball.FieldIndex == l2 && stage.MapField.IsOperationTurn;
        }, 400);

        Assert.True(hiddenWhileMoving);
        Assert.True(stage.Ui.PlayButton!.Visible);
        Assert.Equal("L2", stage.Ui.LevelId);
        Assert.Equal(stage.ViewX(l2), stage.Ui.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_opens_the_level_under_the_ball_and_leaves_for_the_puzzle(bool byKey)
    {
        var requests = new List<(GameScene Previous, GameScene Current)>();
        stage.Load();
        stage.EnterMap();
        BallAppears();
        stage.Controller.OnExitTransition.Subscribe(requests.Add).AddTo(subscriptions);

        if (byKey)
        {
            stage.Host.TapKey(Key.Enter);
        }
        else
        {
            stage.Ui.PlayButton!.Click();
        }
        stage.Host.Step();

        Assert.True(stage.Effects.IsEffectPlaying(stage.Ui, MapUiView.PlayEffectKey));
        Assert.False(stage.Ui.PlayButton!.Visible);
        Assert.False(stage.Ui.BackButton!.ButtonEnabled);
        // The level is opened at once, but the change of scene is not requested until the ball's
        // disappearing effect has had its time. The extra 0.05 seconds below carry the clock just
        // past that duration.
        Assert.Equal("L1", stage.Puzzle.PlayableField?.LevelId);
        Assert.Empty(requests);
        stage.Host.AdvanceSeconds(stage.Effects.BallDisappearDuration + 0.05);
        Assert.Equal([(GameScene.Map, GameScene.Puzzle)], requests);
        stage.Host.StepUntil(() => stage.Controller.GameScene == GameScene.Puzzle, 200);
        Assert.Equal(GameScene.Puzzle, stage.Controller.GameScene);
        Assert.False(stage.Field.GameObject.ActiveSelf);
        Assert.Empty(stage.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_returns_to_the_title(bool byKey)
    {
        stage.Load();
        stage.EnterMap();
        BallAppears();

        if (byKey)
        {
            stage.Host.TapKey(Key.Escape);
        }
        else
        {
            stage.Ui.BackButton!.Click();
        }
        stage.Host.StepUntil(() => stage.Controller.GameScene == GameScene.Title, 200);

        Assert.Equal(GameScene.Title, stage.Controller.GameScene);
        Assert.False(stage.Ui.PlayButton!.ButtonEnabled);
        // Going back opens no level, so the puzzle has no level id.
        Assert.Null(stage.Puzzle.PlayableField?.LevelId);
    }

    [Fact]
    public void Hidden_or_disabled_buttons_take_no_tap_and_keys_do_nothing_before_the_ball_has_appeared()
    {
        stage.Load();
        stage.EnterMap();

        // BallAppears is left out on purpose here: the scene is already Map, yet neither the keys
        // nor the click may have an effect.
        stage.Host.TapKey(Key.Enter);
        stage.Host.TapKey(Key.Escape);
        stage.Ui.PlayButton!.Click();
        stage.Host.Step(5);

        Assert.Equal(GameScene.Map, stage.Controller.GameScene);
        Assert.Null(stage.Puzzle.PlayableField?.LevelId);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("  ", 0)]
    [InlineData("Click", 1)]
    public void A_tap_plays_the_button_sound_unless_it_is_blank(string seName, int expected)
    {
        stage.Load();
        stage.EnterMap();
        BallAppears();
        stage.Ui.BackButton!.TapSeName = seName;
        // Drops the sounds made while entering, so that only those of the tap are counted.
        stage.Sounds.Clear();

        stage.Ui.BackButton.Click();
        stage.Host.Step(2);

        Assert.Equal(expected, stage.Sounds.Count(s => s == seName));
        Assert.DoesNotContain(stage.Sounds, string.IsNullOrWhiteSpace);
    }

    /// <summary>
    /// A distance is at least 0, so a limit of -1 is exceeded even with the ball right under the
    /// camera, and the catching-up case runs. It makes 53 steps in one frame, 50 more than the 3 of
    /// a frame within the limit.
    /// </summary>
    [Theory]
    [InlineData(10f, 3)]
    [InlineData(-1f, 53)]
    public void The_map_logic_runs_its_steps_a_frame_and_more_while_the_ball_lags_behind_the_camera(float maxDiff, int expected)
    {
        var counter = CountingMap.Wrap(stage.Map);
        // Replaced before Load, so that the presenter works through the counting proxy from the
        // start.
        stage.Presenter.UseCase = counter;
        stage.Load();
        stage.EnterMap();
        stage.Presenter.MaxDiffBetweenCameraAndBall = maxDiff;
        // Clears the steps already made while loading and entering, leaving those of the single
        // frame below.
        CountingMap.Updates = 0;

        stage.Host.Step();

        Assert.Equal(expected, CountingMap.Updates);
    }

    [Fact]
    public void No_map_logic_runs_while_an_effect_plays()
    {
        var counter = CountingMap.Wrap(stage.Map);
        stage.Presenter.UseCase = counter;
        stage.Load();
        stage.EnterMap();
        var owner = new object();
        stage.Effects.MarkAsEffectPlaying(owner, "Show", true);
        // Reset after the effect is marked, so the ten steps below are counted wholly under a
        // playing effect.
        CountingMap.Updates = 0;

        stage.Host.Step(10);

        Assert.Equal(0, CountingMap.Updates);
        stage.Effects.MarkAsEffectPlaying(owner, "Show", false);
    }

    /// <summary>The map ball's view drops in: its appearing effect ends on the map screen.</summary>
    private void BallAppears()
    {
        // The effect is marked as started and then ended on a view tied to the stage's ball, so no
        // animation time has to pass. The two steps that follow let the screen react before a test
        // goes on.
        var view = stage.Host.Scene.CreateObject("ball view").AddComponent<BallSphereView>();
        view.Init(stage.Ball, null!, null);
        stage.Effects.MarkAsEffectPlaying(view, BallSphereView.AppearInKey, true);
        stage.Effects.MarkAsEffectPlaying(view, BallSphereView.AppearInKey, false);
        stage.Host.Step(2);
    }

    /// <summary>The map use case with its logic steps counted.</summary>
    public class CountingMap : DispatchProxy
    {
        /// <summary>
        /// Filled in by Wrap after creation, because DispatchProxy makes the instance itself
        /// through a constructor without parameters.
        /// </summary>
        private IMap inner = null!;

        /// <summary>
        /// Static and so shared by all proxies, which is why the tests set it to 0 just before the
        /// steps they measure.
        /// </summary>
        public static int Updates { get; set; }

        public static IMap Wrap(IMap inner)
        {
            // The created object both implements IMap and derives from CountingMap. The cast to
            // reach the field goes through object, as the two types are not related at compile
            // time.
            var proxy = Create<IMap, CountingMap>();
            ((CountingMap)(object)proxy).inner = inner;
            return proxy;
        }

        /// <summary>
        /// Receives the calls made through the proxy's IMap, counts those named Update and passes
        /// each on to the wrapped map with its arguments and result unchanged.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(IMap.Update))
            {
                Updates++;
            }
            try
            {
                return targetMethod!.Invoke(inner, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps an exception of the called method. Throwing the inner one gives
                // callers the same exception type as a direct call to the map.
                throw e.InnerException;
            }
        }
    }
}
