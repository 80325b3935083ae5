/*
 * Checks that arrow keys and the mouse wheel scroll the map like a drag and that letting go snaps
 * it to a level. The constructor wires a camera, one x swipe value, the rig and a ground object
 * carrying the input component. Tests then set the gain, press keys or turn the wheel on the host,
 * and step it until the swipe value rests.
 */
using System.Numerics;
using Zerin.Toolkit;

namespace Game.View.Tests.MapCamera;

public sealed class MapCameraDesktopInputTests : IDisposable
{
    private readonly HeadlessHost host = new(screenWidth: 1000, screenHeight: 1000, stepSeconds: 1d / 64d);
    private readonly MapCameraController rig;
    private readonly SwipeValue x;
    private readonly MapCameraDesktopInput input;

    public MapCameraDesktopInputTests()
    {
        var camera = host.Scene.CreateObject("map camera").AddComponent<Zerin.Engine.Rendering.Camera>();
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        x = host.Scene.CreateObject("swipe x").AddComponent<SwipeValue>();
        x.Overlap = Overlap.Bounce;
        x.BounceValue = 2f;
        rig = host.Scene.CreateObject("map rig").AddComponent<MapCameraController>();
        rig.TargetCamera = camera;
        rig.SwipeValueX = x;
        var ground = host.Scene.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1000f, 1f);
        ground.Transform.Position = new Vector3(0f, 0f, 5f);
        input = ground.AddComponent<MapCameraDesktopInput>();
        input.Controller = rig;
        // One step runs before the limits, markers and start point are set. The limits come before
        // the markers, which are filtered by them.
        host.Step();
        rig.ChangeLimitX(0f, 30f);
        rig.SetMarkers(new[] { 0f, 10f, 20f, 30f });
        rig.LookAtInstant(Vector3.Zero);
    }

    public void Dispose() => host.Dispose();

    // A negative gain is the usual map set-up (dragging right pulls the map along, so the view goes left); the keys
    // mean the same way round for either sign.
    [Theory]
    [InlineData(10f, Key.Right, 10f)]
    [InlineData(-10f, Key.Right, 10f)]
    [InlineData(10f, Key.Left, 0f)]
    public void A_held_arrow_key_scrolls_and_its_release_snaps_to_a_level(float gain, Key key, float restsAt)
    {
        x.Coef = gain;
        input.KeyPixelsPerSecond = 600f;

        host.SetKey(key, true);
        // 64 steps of 1/64 second hold the key for exactly one second.
        host.Step(64);
        var whileHeld = x.Value;
        host.SetKey(key, false);
        host.Step();
        // The step after the release must already have started a snap or a bounce, otherwise the
        // wait below would end at once.
        Assert.True(x.IsMarking || x.IsBouncing);
        host.StepUntil(() => !x.Adjusting, 200);

        // A second of 600 pixels on a 1000-pixel screen is 6 units; to the left the bounce allowance holds it at -2.
        Assert.Equal(key == Key.Right ? 6f : -2f, whileHeld, 1);
        // From 6 the nearest level is 10, and from -2 it is 0.
        Assert.Equal(restsAt, x.Value, 4);
    }

    [Fact]
    public void Wheel_notches_towards_the_player_move_on_to_the_later_levels()
    {
        x.Coef = -10f;
        input.WheelPixelsPerNotch = 100f;

        // Six notches of 100 pixels amount to 0.6 of the screen width, or 6 units at this gain,
        // which is past the midpoint between 0 and 10. Negative notches with a negative gain raise
        // x.
        for (var i = 0; i < 6; i++)
        {
            host.ScrollWheel(-1f);
            host.Step();
        }
        host.StepUntil(() => !x.Adjusting, 200);

        Assert.Equal(10f, x.Value, 4);
    }

    [Fact]
    public void Keys_are_ignored_while_input_is_blocked()
    {
        x.Coef = 10f;
        input.IsInputBlocked = static () => true;

        host.SetKey(Key.Right, true);
        host.Step(16);

        // The key is held for a quarter of a second, and the value must still be exactly where the
        // constructor's jump left it.
        Assert.Equal(0f, x.Value);
    }
}
