/*
 * Tests the puzzle screen as the scene builder assembles it, with the real camera, menu and field
 * and with fakes for levels, settings, fade, analytics and map. The constructor fills the static
 * registries, builds the scene and hands the effect container to those who share it; Dispose
 * clears the statics again. A test loads and starts the level, enters the puzzle scene and steps
 * the host until the run button is enabled or a set time has passed. Drag and ScreenOf turn board
 * cells into pointer moves through the camera.
 */
using System.Numerics;
using Cubeway.Tests.Support;
using Game.Domain;
using Game.View.Tests.Puzzles.Support;
using Zerin.Logic;

namespace Game.View.Tests.Puzzles;

public sealed class PuzzleSceneBuilderTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960, 1d / 60d);
    private readonly MemoryLevels levels = new(Levels.Bridge());
    private readonly RecordingAnalytics analytics = new();
    private readonly GameController flow;
    private readonly PuzzleCameraController camera;
    private readonly PuzzleSceneBuilder.Built built;

    public PuzzleSceneBuilderTests()
    {
        // The static environment, repositories and puzzle instance outlive a single test, so they
        // are reset or replaced before anything in the scene can read them.
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new FakeSettings();
        DomainRepositories.LevelRepository = levels;
        DomainRepositories.LevelClearRepository = levels;
        Game.UseCase.Puzzle.ResetInstance();
        var scene = host.Scene;
        flow = scene.CreateObject("GameController").AddComponent<GameController>();
        var view = scene.CreateObject("PuzzleCamera").AddComponent<Zerin.Engine.Rendering.Camera>();
        camera = view.GameObject.AddComponent<PuzzleCameraController>();
        camera.TargetCamera = view;
        var environment = scene.CreateObject("Environment").AddComponent<Environment>();
        environment.Controller = flow;
        environment.PuzzleCameraController = camera;
        FieldEnvironment.MainCamera = () => environment.MainCamera;

        built = PuzzleSceneBuilder.Build(scene, flow, new RecordingFade(), camera);
        // Flow, static environment and field must share one effect container; otherwise an effect
        // marked in one would not hold back the others.
        flow.EffectParameterContainer = built.Field.Effects;
        FieldEnvironment.EffectParameterContainer = built.Field.Effects;
        built.Presenter.Analytics = analytics;
        built.Menu.Analytics = analytics;
        // The minimum of 2 given here is what makes the counter end at "2/2".
        built.Menu.MapUseCase = new FakeMap(FakeMap.Level("bridge", minHand: 2));
        host.Step();
    }

    public void Dispose()
    {
        // The scene goes first, while the statics that its objects may still use are in place.
        host.Dispose();
        Game.UseCase.Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        GameInstaller.Reset();
    }

    [Fact]
    public void A_level_is_played_to_its_clear_with_the_mouse_and_the_run_key_through_the_orbiting_camera()
    {
        var puzzle = Game.UseCase.Puzzle.Instance;
        // The level is loaded and started before the scene is entered, so that a field exists when
        // the screen shows.
        puzzle.LoadLevel("bridge");
        puzzle.Start();
        flow.EnterGameSceneWithTransition(GameScene.Puzzle);
        // The enabled run button signals that the show delay and opening effects are over and that
        // input is accepted.
        Assert.True(host.StepUntil(() => built.RunButton.ButtonEnabled, 60 * 10));
        var field = puzzle.PlayableField!;

        var ghostBefore = built.Field.Ghost.GameObject.ActiveSelf;
        var ghostDuring = Drag(new Index3(2, 1, 0), new Index3(2, 0, 0));
        // The ghost must be absent before the drag, shown while the block is carried and gone
        // after the drop.
        Assert.Equal((false, true, false), (ghostBefore, ghostDuring, built.Field.Ghost.GameObject.ActiveSelf));
        // The drop has to settle before Space can run the ball, as the key works only with the
        // button enabled.
        Assert.True(host.StepUntil(() => field.IsOperationTurn && built.RunButton.ButtonEnabled, 60 * 10));
        host.TapKey(Key.Space);
        host.Step();
        host.StepUntil(() => field.State == PlayingState.Clear, 60 * 10);

        Assert.Equal(PlayingState.Clear, field.State);
        Assert.Equal(new[] { ("bridge", 2) }, levels.Cleared);
        Assert.Contains("cleared bridge in 2", analytics.Events);
        Assert.Equal("hand\n2/2", built.HandText.Text!.Text);
    }

    [Fact]
    public void The_run_arrow_comes_and_goes_with_its_button()
    {
        var arrow = built.Menu.RunButtonView!;
        // Before the puzzle is shown the arrow is shrunk to nothing, which is how its hiding is
        // recognised here.
        Assert.Equal(Vector3.Zero, arrow.LossyScale);

        Game.UseCase.Puzzle.Instance.LoadLevel("bridge");
        Game.UseCase.Puzzle.Instance.Start();
        flow.EnterGameSceneWithTransition(GameScene.Puzzle);
        Assert.True(host.StepUntil(() => built.RunButton.ButtonEnabled, 60 * 10));
        host.AdvanceSeconds(1);

        Assert.True(arrow.LossyScale.X > 0.5f, arrow.LossyScale.ToString());
    }

    [Fact]
    public void The_menu_stands_in_front_of_the_camera_wherever_it_turns()
    {
        Game.UseCase.Puzzle.Instance.LoadLevel("bridge");
        Game.UseCase.Puzzle.Instance.Start();
        flow.EnterGameSceneWithTransition(GameScene.Puzzle);
        host.AdvanceSeconds(5);

        foreach (var angle in new[] { 180f, 90f, 0f })
        {
            // Writes the swipe angle directly, so no drag is needed to turn the camera; one step
            // lets the menu follow.
            camera.SwipeValue!.Value = angle;
            host.Step();
            var toButton = built.RetryButton.Transform.Position - camera.TargetCamera!.Transform.Position;
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // above 0.9 means within about 26 degrees of the view direction.
            Assert.True(Vector3.Dot(Vector3.Normalize(toButton), camera.TargetCamera.Transform.Forward) > 0.9f, $"at {angle} degrees");
        }
    }

    [Fact]
    public void Taking_the_screen_down_leaves_no_frame_callback_timer_or_wait_behind()
    {
        Game.UseCase.Puzzle.Instance.LoadLevel("bridge");
        Game.UseCase.Puzzle.Instance.Start();
        flow.EnterGameSceneWithTransition(GameScene.Puzzle);
        // Half-way through the menu's show delay, with the camera streams, tweens and waits all running.
        host.AdvanceSeconds(2);

        var before = Zerin.Engine.Testing.LeakReport.Measure(host);
        // Without callbacks and timers running beforehand, the zeros checked after the unload
        // would prove nothing.
        Assert.True(before.FrameCallbacks > 0 && before.Timers > 0, before.ToString());
        host.Scene.Unload();
        // Leaves two frames for cancelled work to drop out before the second count.
        host.Step(2);

        var report = Zerin.Engine.Testing.LeakReport.Measure(host);
        Assert.Equal((0, 0, 0), (report.FrameCallbacks, report.Timers, report.Waits));
    }

    // Returns whether the ghost of the grabbed block showed while it was carried.
    private bool Drag(Index3 from, Index3 to)
    {
        host.MovePointer(ScreenOf(from));
        host.PressPointer();
        host.Step();
        var start = ScreenOf(from);
        var end = ScreenOf(to);
        // Moves in ten even parts, one per frame, as a hand would, instead of jumping. At i = 10
        // the factor is 1, so the pointer ends exactly on the target cell.
        for (var i = 1; i <= 10; i++)
        {
            host.MovePointer(Vector2.Lerp(start, end, i / 10f));
            host.Step();
        }
        // Has to be read before the release, which ends the carrying.
        var ghost = built.Field.Ghost.GameObject.ActiveSelf;
        host.ReleasePointer();
        host.Step();
        return ghost;
    }

    /// <summary>
    /// Goes from logic cell to grid centre, from there to a view position and through the camera to
    /// the screen. The result depends on where the camera stands at the time of the call, and the
    /// depth is dropped.
    /// </summary>
    private Vector2 ScreenOf(Index3 cell)
    {
        var grid = built.Field.FieldGrid;
        var v = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(cell));
        // The top face of the block, which faces the camera above the field.
        var p = camera.TargetCamera!.WorldToScreenPoint(new Vector3((float)v.x, (float)v.y + 0.5f, (float)v.z));
        return new Vector2(p.X, p.Y);
    }
}
