/*
 * Checks which camera and light are on for each screen, and what follows the camera when it
 * changes. Some tests switch the environment directly, while others act on the game controller or
 * add a field presenter and expect the environment to react. Each test steps the host once before
 * it switches anything, and steps again where the result needs another frame.
 */
using Game.View.Tests.Support;

namespace Game.View.Tests.Shell;

public sealed class EnvironmentTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private Environment Env => fixture.Parts.Environment;

    [Theory]
    [InlineData(GameScene.Launch, false, false, false)]
    [InlineData(GameScene.Title, true, false, false)]
    [InlineData(GameScene.Map, false, true, false)]
    [InlineData(GameScene.Puzzle, false, false, true)]
    public void Each_screen_has_its_own_camera_and_light(GameScene scene, bool title, bool map, bool puzzle)
    {
        fixture.Host.Step();

        Env.ChangeCamera(scene);
        Env.ChangeLight(scene);

        // Comparing all three as one tuple also catches a second camera or light left on beside
        // the right one. On the launch screen all three must be off.
        Assert.Equal((title, map, puzzle), (Env.TitleCameraController!.Enabled, Env.MapCameraController!.Enabled, Env.PuzzleCameraController!.Enabled));
        Assert.Equal((title, map, puzzle), (Env.TitleCameraController.TargetCamera!.GameObject.ActiveSelf, Env.MapCameraController.TargetCamera!.GameObject.ActiveSelf, Env.PuzzleCameraController.TargetCamera!.GameObject.ActiveSelf));
        Assert.Equal((title, map, puzzle), (Env.TitleLight!.Enabled, Env.MapLight!.Enabled, Env.PuzzleLight!.Enabled));
    }

    [Theory]
    [InlineData(GameScene.Title)]
    [InlineData(GameScene.Map)]
    [InlineData(GameScene.Puzzle)]
    public void The_fade_cover_follows_the_active_screens_camera(GameScene scene)
    {
        fixture.Host.Step();

        Env.ChangeCamera(scene);
        // The constraint's source is changed by the camera switch, but the fader's position is
        // compared only after another frame, in which it can be moved.
        fixture.Host.Step();

        var main = Env.MainCamera!;
        Assert.Same(main.Transform, Env.PositionConstraint!.GetSource(0).Transform);
        Assert.Equal(1f, Env.PositionConstraint.GetSource(0).Weight);
        Assert.Equal(main.Transform.Position, fixture.Parts.Fader.Transform.Position);
    }

    [Fact]
    public void Without_a_screen_camera_the_engine_camera_is_the_main_one()
    {
        fixture.Host.Step();

        // The launch screen has no camera controller of its own here, so the main camera has to
        // fall back to the engine's.
        Env.ChangeCamera(GameScene.Launch);

        Assert.Same(Camera.Main, Env.MainCamera);
        Assert.NotSame(Env.TitleCameraController!.TargetCamera, Env.MainCamera);
    }

    [Fact]
    public void A_committed_change_switches_camera_and_light()
    {
        fixture.Host.Step();

        // Nothing here calls ChangeCamera or ChangeLight; both switches have to follow from the
        // controller's commit.
        fixture.Controller.EnterGameSceneWithTransition(GameScene.Map);

        Assert.True(Env.MapCameraController!.Enabled);
        Assert.True(Env.MapLight!.Enabled);
        Assert.False(Env.TitleLight!.Enabled);
    }

    [Fact]
    public void A_new_playable_field_presenter_puts_the_puzzle_camera_home()
    {
        fixture.Host.Step();
        var rig = Env.PuzzleCameraController!;
        var swipe = rig.GameObject.AddComponent<Zerin.Toolkit.SwipeValue>();
        rig.SwipeValue = swipe;
        fixture.Host.Step();
        // The swipe is set away from zero first, or an angle of zero at the end would prove
        // nothing.
        swipe.Value = 90f;

        // Adding the presenter to the scene is the only trigger; the rig is not told to reset by
        // the test.
        fixture.Host.Scene.CreateObject("Field").AddComponent<PlayableFieldPresenter>();
        fixture.Host.Step();

        Assert.Equal(0f, rig.Angle);
        // The camera itself must have moved too, to within 0.0001 of its place for angle zero.
        Assert.True(System.Numerics.Vector3.Distance(rig.GetCameraPosition(0f), rig.TargetCamera!.Transform.Position) < 1e-4f);
    }
}
