/*
 * Tests PuzzleCameraController on a bare rig in a headless host, without a puzzle around it. The
 * controller takes its angle from the SwipeValue beside it and places the target camera around
 * LookAt. Tests either set the angle directly or call Rotate and AdjustRotate as a drag and its
 * release would. Apart from the reset, changes are read after the host has stepped.
 */
using System.Numerics;
using R3;
using Zerin.Toolkit;

namespace Game.View.Tests.Cameras;

public sealed class PuzzleCameraControllerTests : IDisposable
{
    /// <summary>
    /// With a width of 1000 and the Coef of 360 set below, a drag of dx pixels turns the camera by
    /// 360 * dx / 1000 degrees: 250 gives 90.
    /// </summary>
    private readonly HeadlessHost host = new(screenWidth: 1000, screenHeight: 1000, stepSeconds: 0.05);
    private readonly PuzzleCameraController controller;
    private readonly SwipeValue swipe;
    private readonly Zerin.Engine.Rendering.Camera camera;
    private readonly CompositeDisposable subscriptions = new();

    public PuzzleCameraControllerTests()
    {
        camera = host.Scene.CreateObject("camera").AddComponent<Zerin.Engine.Rendering.Camera>();
        var rig = host.Scene.CreateObject("rig");
        swipe = rig.AddComponent<SwipeValue>();
        swipe.Coef = 360f;
        controller = rig.AddComponent<PuzzleCameraController>();
        controller.TargetCamera = camera;
        controller.SwipeValue = swipe;
        controller.LookAt = new Vector3(1f, 0f, 2f);
        host.Step();
    }

    public void Dispose()
    {
        // The subscriptions go first, so nothing is logged while the host is taken down.
        subscriptions.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// At zoom 1 the offset from LookAt is (5 sin a, 5, 5 cos a): the height stays at 5 while the
    /// camera runs round a circle of radius 5. At 90 degrees that is (5, 5, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 5f)]
    [InlineData(90f, 5f, 5f, 0f)]
    [InlineData(180f, 0f, 5f, -5f)]
    [InlineData(-90f, -5f, 5f, 0f)]
    public void The_camera_circles_the_look_at_point_and_faces_it(float degrees, float x, float y, float z)
    {
        swipe.Value = degrees;
        host.Step();

        var expected = controller.LookAt + new Vector3(x, y, z);
        AssertNear(expected, camera.Transform.Position);
        AssertNear(Vector3.Normalize(controller.LookAt - expected), camera.Transform.Forward);
    }

    /// <summary>
    /// Each notch takes 0.1 off the zoom, so 2 gives 0.8 and -3 gives 1.3. Ten notches would reach
    /// 0 but stop at 0.6, and -20 would reach 3 but stops at 1.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0.8f)]
    [InlineData(10f, 0.6f)]
    [InlineData(-3f, 1.3f)]
    [InlineData(-20f, 1.6f)]
    public void The_wheel_zooms_within_the_limits(float notches, float zoom)
    {
        host.ScrollWheel(notches);
        host.Step();

        Assert.Equal(zoom, controller.Zoom, 4);
        var distance = Vector3.Distance(controller.LookAt, camera.Transform.Position);
        // The offset (0, 5, 5) has the length sqrt(50), about 7.07, and the zoom scales it as a
        // whole: 0.6 brings the camera to about 4.24.
        Assert.Equal(MathF.Sqrt(50f) * zoom, distance, 3);
    }

    [Fact]
    public void Moving_is_reported_at_the_first_rotation_and_ends_when_the_settling_ends()
    {
        swipe.Inertia = 5f;
        swipe.InertiaDuration = 0.5f;
        var log = new List<string>();
        // The first "still" is logged before any rotation, so both logs below begin with it.
        controller.OnMoving.Subscribe(f => log.Add(f ? "moving" : "still")).AddTo(subscriptions);
        host.Step();

        controller.Rotate(Drag(20f));
        host.Step();
        controller.Rotate(Drag(20f));
        host.Step();
        controller.AdjustRotate();
        // Two steps are 0.1 of the 0.5 seconds of inertia, so the settling is still under way when
        // the log is copied; the full second that follows outlasts it.
        host.Step(2);
        var whileSettling = log.ToArray();
        host.AdvanceSeconds(1);

        Assert.Equal(new[] { "still", "moving" }, whileSettling);
        Assert.Equal(new[] { "still", "moving", "still" }, log);
        Assert.False(controller.IsAdjusting);
    }

    [Fact]
    public void A_release_with_nothing_to_settle_still_ends_the_movement()
    {
        var log = new List<string>();
        controller.OnMoving.Subscribe(f => log.Add(f ? "moving" : "still")).AddTo(subscriptions);
        host.Step();

        controller.Rotate(Drag(20f));
        // Three steps without a further rotation log no "still": a finger resting on the screen
        // does not end the movement, only the release does.
        host.Step(3);
        var held = log.ToArray();
        controller.AdjustRotate();
        host.Step();
        // Rotating again must log a second "moving", which shows that the release has really
        // closed the first movement.
        controller.Rotate(Drag(20f));
        host.Step();

        Assert.Equal(new[] { "still", "moving" }, held);
        Assert.Equal(new[] { "still", "moving", "still", "moving" }, log);
    }

    [Fact]
    public void A_rotation_turns_the_angle_by_the_share_of_the_screen_crossed()
    {
        controller.Rotate(Drag(250f));
        host.Step();

        Assert.Equal(90f, controller.Angle, 3);
        AssertNear(controller.LookAt + new Vector3(5f, 5f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void Reset_puts_the_camera_back_at_the_initial_angle()
    {
        swipe.InitialValue = 0f;
        swipe.Value = 135f;
        // No step follows, so ResetTransform itself has to move the camera and not leave it to the
        // next update.
        controller.ResetTransform();

        AssertNear(controller.LookAt + new Vector3(0f, 5f, 5f), camera.Transform.Position);
    }

    [Fact]
    public void Disabling_hides_the_camera_and_stops_following_the_angle()
    {
        controller.SetEnable(false);
        swipe.Value = 90f;
        host.Step();

        Assert.False(camera.GameObject.ActiveSelf);
        // This is still the position for angle 0; a camera that followed the swipe would stand at
        // (5, 5, 0).
        AssertNear(controller.LookAt + new Vector3(0f, 5f, 5f), camera.Transform.Position);
    }

    private static PointerEventData Drag(float dx)
    {
        var data = new PointerEventData();
        // Delta is written through reflection, and nothing else in the event is filled in, so
        // these tests cover what Rotate does with the delta alone.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(data, new Vector2(dx, 0f));
        return data;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
