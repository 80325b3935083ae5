/*
 * Checks a map camera rig that keeps a camera at a set distance from a look-at point, whose axes
 * can each be driven by a SwipeValue. Tests attach the axes they need, usually run one host step
 * so the rig takes up the camera's pose, and then jump, ease, drag or release. Translate feeds a
 * drag in pixels and Adjust ends it, after which the host is stepped until the swipe value has
 * come to rest. Limits, markers and bounce allowance decide where that is.
 */
using System.Numerics;
using Game.Application;
using R3;
using Zerin.Toolkit;

namespace Game.View.Tests.MapCamera;

public sealed class MapCameraControllerTests : IDisposable
{
    // 1/64 s is exact in binary; a 1000-pixel-wide screen makes a 100-pixel drag a tenth of the gain.
    private readonly HeadlessHost host = new(screenWidth: 1000, screenHeight: 2000, stepSeconds: 1d / 64d);
    private readonly Zerin.Engine.Rendering.Camera camera;
    private readonly MapCameraController rig;
    private readonly CompositeDisposable subscriptions = new();

    /// <summary>
    /// The rig starts without swipe values, so a test chooses by its own assignments which axes are
    /// present.
    /// </summary>
    public MapCameraControllerTests()
    {
        camera = host.Scene.CreateObject("map camera").AddComponent<Zerin.Engine.Rendering.Camera>();
        rig = host.Scene.CreateObject("map rig").AddComponent<MapCameraController>();
        rig.TargetCamera = camera;
    }

    public void Dispose()
    {
        subscriptions.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_camera_looking_down_the_negative_z_axis_stands_its_distance_behind_the_look_at_point()
    {
        // The pose and distance are set before the first step, from which the look-at point is
        // worked out: z = 5 minus 5 units along the view direction gives (3, 0, 0).
        camera.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 5f), Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        rig.DistanceToLookAt = 5f;
        host.Step();

        Assert.Equal(new Vector3(3f, 0f, 0f), rig.CurrentLookAt);
        rig.LookAtInstant(Vector3.Zero);

        AssertNear(new Vector3(0f, 0f, 5f), camera.Transform.Position);
        AssertNear(-Vector3.UnitZ, camera.Transform.Forward);
    }

    [Fact]
    public void Moving_the_look_at_point_keeps_the_camera_orientation()
    {
        var rotation = Rotations.Euler(new Vector3(50f, 0f, 0f));
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 8f, -6f), rotation);
        rig.SwipeValueX = AddSwipe("x");
        host.Step();
        // Read before the jump, so the same direction serves both as the expected orientation and
        // to work out the expected camera position, which is the look-at point minus forward times
        // distance.
        var forward = camera.Transform.Forward;

        rig.LookAtInstant(new Vector3(12f, 1f, 2f));
        host.Step();

        AssertNear(forward, camera.Transform.Forward);
        AssertNear(new Vector3(12f, 1f, 2f) - (forward * rig.DistanceToLookAt), camera.Transform.Position);
    }

    [Fact]
    public void With_only_an_x_swipe_value_the_ease_tweens_x_while_y_and_z_jump()
    {
        var x = AddSwipe("x");
        rig.SwipeValueX = x;
        host.Step();
        rig.LookAtInstant(new Vector3(0f, 1f, 2f));

        rig.LookAtWithEase(new Vector3(10f, 4f, 6f), 1f, Ease.Linear);

        Assert.True(x.IsMoving);
        // Y and z have no swipe value to tween them, so they must be at their targets before any
        // step has run.
        Assert.Equal(4f, rig.CurrentLookAt.Y);
        Assert.Equal(6f, rig.CurrentLookAt.Z);
        host.AdvanceSeconds(0.5);
        // Half a second into a linear second from 0 to 10 is about 5. The range leaves room for a
        // step more or less, and the 0.6 seconds that follow go safely past the end.
        Assert.InRange(rig.CurrentLookAtX, 4f, 6f);
        host.AdvanceSeconds(0.6);
        Assert.Equal(new Vector3(10f, 4f, 6f), rig.CurrentLookAt);
        Assert.False(x.IsMoving);
    }

    [Fact]
    public void A_jump_leaves_no_speed_to_coast_on()
    {
        var x = AddSwipe("x");
        x.Inertia = 10f;
        rig.SwipeValueX = x;
        host.Step();
        // Two drags build up a speed that the large inertia would keep going, so a jump that left
        // it in place would carry x beyond 30 after Adjust.
        rig.Translate(new Vector2(100f, 0f));
        rig.Translate(new Vector2(100f, 0f));

        rig.LookAtInstant(new Vector3(30f, 0f, 0f));
        rig.Adjust();
        host.Step(40);

        Assert.False(x.IsInertial);
        Assert.Equal(30f, x.Value);
    }

    [Theory]
    [InlineData("x", MapCameraController.SwipeValueXNotUsingMessage)]
    [InlineData("y", MapCameraController.SwipeValueYNotUsingMessage)]
    [InlineData("z", MapCameraController.SwipeValueZNotUsingMessage)]
    public void Changing_the_limit_of_an_absent_axis_logs_and_changes_nothing(string axis, string message)
    {
        var errors = new List<string>();
        Logger.Instance.OnLogError.Subscribe(errors.Add).AddTo(subscriptions);
        var present = AddSwipe("present");
        // The old limits differ from the new ones, so the last assertion proves that the present
        // axis is changed even though another one is missing.
        present.MinValue = -1f;
        present.MaxValue = 1f;
        if (axis != "x")
        {
            rig.SwipeValueX = present;
        }
        else
        {
            rig.SwipeValueY = present;
        }

        rig.ChangeLimit(new Vector3(2f, 2f, 2f), new Vector3(9f, 9f, 9f));

        // Two axes are absent in every row and may each log, so the message is looked for among
        // the errors and not expected to be alone.
        Assert.Contains(message, errors);
        Assert.Equal((2f, 9f), (present.MinValue, present.MaxValue));
    }

    [Fact]
    public void A_drag_step_with_a_depth_swipe_value_moves_x_and_y_and_then_refuses()
    {
        var x = AddSwipe("x");
        var y = AddSwipe("y");
        rig.SwipeValueX = x;
        rig.SwipeValueY = y;
        rig.SwipeValueZ = AddSwipe("z");
        host.Step();

        Assert.Throws<NotImplementedException>(() => rig.Translate(new Vector2(100f, 400f)));

        // Each direction is measured against its own screen side: 100 of 1000 pixels is 0.1 and
        // 400 of 2000 is 0.2. Both axes have moved by the time the exception is thrown.
        Assert.Equal(0.1f, x.Value, 5);
        Assert.Equal(0.2f, y.Value, 5);
    }

    [Fact]
    public void Switching_the_rig_off_hides_its_camera_and_stops_placing_it()
    {
        rig.SwipeValueX = AddSwipe("x");
        host.Step();

        rig.SetEnable(false);
        rig.SwipeValueX.Value = 7f;
        host.Step();

        Assert.False(rig.Enabled);
        Assert.False(camera.GameObject.ActiveSelf);
        // Camera position plus forward times distance gives back the x the camera looks at. It
        // must not have followed the value while the rig was off.
        Assert.NotEqual(7f, camera.Transform.Position.X + (camera.Transform.Forward.X * rig.DistanceToLookAt), 3);
        rig.SetEnable(true);
        host.Step();
        Assert.True(camera.GameObject.ActiveSelf);
        // The value set while the rig was off is taken up by the first step after it is switched
        // on.
        Assert.Equal(7f, camera.Transform.Position.X + (camera.Transform.Forward.X * rig.DistanceToLookAt), 3);
    }

    public static TheoryData<float, float> Releases => new()
    {
        // Released between two levels without speed: the nearer level wins, the lower one on a tie.
        { 4f, 0f },
        { 6f, 10f },
        { 5f, 0f },
        // Beyond the last reachable level the bounce allowance lets the drag go on, but the snap comes back.
        { 27f, 20f },
        { -3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_drag_release_snaps_the_look_at_point_to_the_nearest_level(float releasedAt, float restsAt)
    {
        var x = MapSwipe();
        rig.SwipeValueX = x;
        host.Step();
        rig.LookAtInstant(Vector3.Zero);
        // The limits go in before the markers, because SetMarkers drops those outside the limits
        // in force. Here 30 is dropped, which is why a release at 27 rests at 20.
        rig.ChangeLimitX(0f, 20f);
        rig.SetMarkers(new[] { 0f, 10f, 20f, 30f });

        // A single step with no speed history: the release point alone picks the marker.
        x.Value = releasedAt;
        x.ResetSpeed();
        rig.Adjust();
        // The limit of 200 steps keeps a snap that never ends from hanging the run.
        host.StepUntil(() => !x.Adjusting, 200);

        Assert.Equal(restsAt, x.Value, 4);
    }

    [Fact]
    public void Markers_beyond_the_reachable_levels_are_dropped()
    {
        var x = MapSwipe();
        rig.SwipeValueX = x;
        host.Step();
        rig.ChangeLimitX(0f, 20f);

        // Given out of order on purpose: the kept markers must come out ascending, and 30 lies
        // above the limit of 20.
        rig.SetMarkers(new[] { 30f, 10f, 0f, 20f });

        Assert.Equal(new[] { 0f, 10f, 20f }, x.Markers);
    }

    [Fact]
    public void A_drag_past_the_end_is_held_by_the_bounce_allowance_and_springs_back_without_markers()
    {
        var x = MapSwipe();
        rig.SwipeValueX = x;
        host.Step();
        rig.ChangeLimitX(0f, 20f);
        rig.LookAtInstant(new Vector3(20f, 0f, 0f));

        // Each drag is worth one unit, so ten would reach 30 from 20. The allowance of 3 holds the
        // value at 23.
        for (var i = 0; i < 10; i++)
        {
            rig.Translate(new Vector2(100f, 0f));
        }
        Assert.Equal(23f, x.Value, 4);
        rig.Adjust();
        // No markers are set, so the release has to bounce back to the limit and not snap to a
        // level.
        Assert.True(x.IsBouncing);
        host.StepUntil(() => !x.Adjusting, 200);

        Assert.Equal(20f, x.Value, 4);
    }

    [Fact]
    public void A_fast_drag_lets_the_snap_run_on_to_the_next_level()
    {
        var x = MapSwipe();
        rig.SwipeValueX = x;
        host.Step();
        rig.ChangeLimitX(0f, 40f);
        rig.SetMarkers(new[] { 0f, 10f, 20f, 30f });
        rig.LookAtInstant(Vector3.Zero);

        // 4 units with a speed of 1 a step: five more steps of that speed land nearer 10 than 0.
        for (var i = 0; i < 4; i++)
        {
            rig.Translate(new Vector2(100f, 0f));
        }
        rig.Adjust();
        host.StepUntil(() => !x.Adjusting, 200);

        // The expected landing is 4 + 5 * 1 = 9. Released at 4 without speed, the value goes back
        // to 0, as the first row of Releases shows.
        Assert.Equal(10f, x.Value, 4);
    }

    /// <summary>
    /// The expected numbers of several tests rest on these settings: a gain of 10 turns 100 pixels
    /// into one unit, the bounce allowance is 3 units, and a release looks five steps ahead.
    /// </summary>
    private SwipeValue MapSwipe()
    {
        var x = AddSwipe("x");
        x.Coef = 10f;
        x.Overlap = Overlap.Bounce;
        x.BounceValue = 3f;
        x.MarkerExpectFrames = 5f;
        return x;
    }

    private SwipeValue AddSwipe(string name) => host.Scene.CreateObject("swipe " + name).AddComponent<SwipeValue>();

    /// <summary>
    /// Positions and directions that went through a rotation carry float rounding, so they are
    /// compared by distance and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
