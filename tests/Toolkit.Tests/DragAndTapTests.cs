/*
 * Drives DraggableObject, its drag actions and SingleTapTrigger with scripted pointer input in a
 * headless host. The constructor sets up a camera, a target with a collider and a pointer at the
 * screen centre; a test then adds the component under test to the target and presses, moves and
 * releases. Input is set first and followed by a host step, which is why Press and Release each
 * cost one frame. Callbacks write to one shared log, so a test can check both which events fired
 * and in what order.
 */
using System.Numerics;
using R3;
using Zerin.View;

namespace Zerin.Toolkit.Tests;

public sealed class DragAndTapTests : IDisposable
{
    /// <summary>
    /// The middle of the 1080 x 1920 screen; its X is the 540 seen in the expected logs.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    // 0.05 s frames: four of them make the default tap limit of 0.2 s.
    private readonly HeadlessHost host = new(screenWidth: 1080, screenHeight: 1920, stepSeconds: 0.05);
    private readonly Camera camera;
    private readonly GameObject target;
    private readonly List<string> log = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the scene, pointer and log start fresh.
    /// </summary>
    public DragAndTapTests()
    {
        camera = host.Scene.CreateObject("camera").AddComponent<Camera>();
        // Ten units in front of the z = 0 plane, so an object at z = 5 has a depth of 15.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        target = host.Scene.CreateObject("target");
        target.AddComponent<BoxCollider>();
        host.MovePointer(Centre);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_drag_begins_at_the_touch_steps_with_the_pointer_and_ends_at_the_release()
    {
        var draggable = Draggable(new RecordingAction(log, accept: true));

        Press();
        host.MovePointer(Centre + new Vector2(50f, 0f));
        host.Step();
        var draggingMidway = draggable.Dragging;
        host.MovePointer(Centre + new Vector2(80f, 0f));
        host.Step();
        Release();

        // The X values follow the pointer: 540 + 50 = 590, then 540 + 80 = 620. The release
        // happens without a further move, so it adds an end but no third step.
        Assert.Equal(new[] { "began 540", "drag 590", "drag 620", "ended 620" }, log);
        Assert.True(draggingMidway);
        Assert.False(draggable.Dragging);
    }

    [Fact]
    public void A_plain_tap_also_begins_and_ends_a_drag()
    {
        Draggable(new RecordingAction(log, accept: true));

        Press();
        Release();

        Assert.Equal(new[] { "began 540", "ended 540" }, log);
    }

    /// <summary>
    /// The pointer stays at 590 after the refused press, so the second, accepted press begins and
    /// ends there. Accept changes only after the first release, which shows that the refusal covers
    /// that whole press.
    /// </summary>
    [Fact]
    public void A_refused_begin_gets_no_steps_and_no_end_for_that_press()
    {
        var action = new RecordingAction(log, accept: false);
        var draggable = Draggable(action);

        Press();
        host.MovePointer(Centre + new Vector2(50f, 0f));
        host.Step();
        Release();
        action.Accept = true;
        Press();
        Release();

        Assert.Equal(new[] { "began 540", "began 590", "ended 590" }, log);
        Assert.False(draggable.Dragging);
    }

    [Fact]
    public void The_streams_show_every_press_whatever_the_action_says()
    {
        var draggable = Draggable(new RecordingAction(log, accept: false));
        var seen = new List<string>();
        draggable.OnDragBegan.Subscribe(_ => seen.Add("down"));
        draggable.OnDragging.Subscribe(_ => seen.Add("drag"));
        draggable.OnDragEnded.Subscribe(_ => seen.Add("up"));

        Press();
        host.MovePointer(Centre + new Vector2(50f, 0f));
        host.Step();
        Release();

        Assert.Equal(new[] { "down", "drag", "up" }, seen);
    }

    [Fact]
    public void The_screen_action_keeps_the_object_at_the_pointer_plus_the_finger_offset()
    {
        var draggable = target.AddComponent<DraggableObject>();
        draggable.SetDragAction2D();
        draggable.FingerOffset = new Vector2(0f, 30f);
        host.Step();

        Press();
        // The press alone already moves the object: Y is 960 + 30 from the finger offset.
        Assert.Equal(new Vector3(540f, 990f, 0f), target.Transform.Position);
        // The object has left the pointer's ray, but the press stays with it.
        host.MovePointer(Centre + new Vector2(-40f, 20f));
        host.Step();
        Release();

        // X is 540 - 40 = 500 and Y is 960 + 20 + 30 = 1010.
        Assert.Equal(new Vector3(500f, 1010f, 0f), target.Transform.Position);
        Assert.IsType<DragActionScreen>(draggable.DragAction);
    }

    [Fact]
    public void Choosing_an_action_twice_reuses_the_component()
    {
        var draggable = target.AddComponent<DraggableObject>();

        draggable.SetDragActionWorld();
        var first = draggable.DragAction;
        draggable.SetDragActionWorld();

        Assert.Same(first, draggable.DragAction);
        Assert.Same(target.GetComponent<DragActionWorld>(), first);
    }

    [Fact]
    public void The_world_action_converts_at_the_measured_depth_and_keeps_the_object_on_z_zero()
    {
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        var draggable = target.AddComponent<DraggableObject>();
        draggable.SetDragActionWorld();
        draggable.FingerOffset = new Vector2(100f, 0f);
        var world = target.GetComponent<DragActionWorld>()!;
        world.Camera = camera;
        host.Step();

        Press();

        // The depth is 5 - (-10) = 15, measured before the press moves the target. Only X and Y of
        // the converted point are kept, as the action puts the object on z = 0.
        var expected = Screen3d.ScreenPosToWorldPosition(Centre + new Vector2(100f, 0f), 15f, camera);
        MeshCreatorTests.AssertNear(new Vector3(expected.X, expected.Y, 0f), target.Transform.Position);
    }

    [Fact]
    public void A_separate_measured_object_sets_the_depth()
    {
        var far = host.Scene.CreateObject("far").AddComponent<DraggableObject>();
        far.Transform.Position = new Vector3(0f, 0f, 30f);
        var draggable = target.AddComponent<DraggableObject>();
        draggable.SetDragActionWorld();
        target.GetComponent<DragActionWorld>()!.Draggable = far;
        host.Step();

        Press();
        host.MovePointer(Centre + new Vector2(0f, 200f));
        host.Step();

        // The depth comes from the far object, 30 + 10 = 40, and not from the target that is being
        // dragged.
        var expected = Screen3d.ScreenPosToWorldPosition(Centre + new Vector2(0f, 200f), 40f, camera);
        MeshCreatorTests.AssertNear(new Vector3(expected.X, expected.Y, 0f), target.Transform.Position);
    }

    /// <summary>
    /// Only the part along the view counts: (3, 4, 5) gives 15, although the straight line is about
    /// 15.8. An object behind the camera, at z = -20, still gives a positive 10. With a yaw of 90
    /// the view runs along X, so the offset of 10 in X is the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 15f)]
    [InlineData(3f, 4f, 5f, 0f, 15f)]
    [InlineData(0f, 0f, -20f, 0f, 10f)]
    [InlineData(10f, 0f, -10f, 90f, 10f)]
    public void The_distance_to_the_camera_is_measured_along_its_view(float x, float y, float z, float cameraYaw, float expected)
    {
        var probe = host.Scene.CreateObject("probe").Transform;
        probe.Position = new Vector3(x, y, z);
        camera.Transform.EulerAngles = new Vector3(0f, cameraYaw, 0f);

        Assert.Equal(expected, DragActionWorld.DistanceToCamera(probe, camera.Transform), 4);
    }

    /// <summary>
    /// The release is seen framesHeld frames after the press, since Press and Release step one
    /// frame each. Four frames are 4 x 0.05 = 0.2 s, exactly the limit, and still a tap; five are
    /// 0.25 s and only enter and exit fire.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(10, false)]
    public void A_press_counts_as_a_tap_up_to_the_limit_inclusive(int framesHeld, bool tapped)
    {
        Tapper();

        Press();
        host.Step(framesHeld - 1);
        Release();

        var expected = tapped ? new[] { "enter", "exit", "tap" } : new[] { "enter", "exit" };
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The release comes two frames after the press, 0.1 s, well within the tap limit, so only the
    /// 60 pixel move rules out the tap.
    /// </summary>
    [Fact]
    public void A_press_that_became_a_drag_is_no_tap()
    {
        Tapper();

        Press();
        host.MovePointer(Centre + new Vector2(60f, 0f));
        host.Step();
        Release();

        Assert.Equal(new[] { "enter", "exit" }, log);
    }

    /// <summary>
    /// The trigger is enabled for the first release, so exit fires, but its press went unseen and
    /// no tap follows. The second press and release both happen while disabled and log nothing.
    /// </summary>
    [Fact]
    public void While_disabled_nothing_fires_and_the_press_is_not_remembered()
    {
        var enabled = false;
        var tapper = Tapper();
        tapper.EnabledFunc = () => enabled;

        Press();
        enabled = true;
        Release();
        enabled = false;
        Press();
        Release();

        Assert.Equal(new[] { "exit" }, log);
        Assert.False(tapper.IsEnable());
    }

    /// <summary>
    /// The disabled release logs neither exit nor tap, yet it ends the first press: the next pair
    /// gives a full enter, exit and tap of its own.
    /// </summary>
    [Fact]
    public void A_press_released_while_disabled_is_used_up()
    {
        var enabled = true;
        var tapper = Tapper();
        tapper.EnabledFunc = () => enabled;

        Press();
        enabled = false;
        Release();
        enabled = true;
        Press();
        Release();

        Assert.Equal(new[] { "enter", "enter", "exit", "tap" }, log);
    }

    [Fact]
    public void Without_a_predicate_the_trigger_is_enabled()
    {
        Assert.True(Tapper().IsEnable());
    }

    /// <summary>
    /// Sets the action before the step, so it is in place by the first frame the component sees.
    /// </summary>
    private DraggableObject Draggable(IDragAction action)
    {
        var draggable = target.AddComponent<DraggableObject>();
        draggable.DragAction = action;
        host.Step();
        return draggable;
    }

    private SingleTapTrigger Tapper()
    {
        var tapper = target.AddComponent<SingleTapTrigger>();
        tapper.EnterAction.Add(() => log.Add("enter"));
        tapper.ExitAction.Add(() => log.Add("exit"));
        tapper.TapAction.Add(() => log.Add("tap"));
        host.Step();
        return tapper;
    }

    /// <summary>
    /// The step is needed for the press to be delivered; without it, a following move or release
    /// would change the input before a frame had seen it.
    /// </summary>
    private void Press()
    {
        host.PressPointer();
        host.Step();
    }

    private void Release()
    {
        host.ReleasePointer();
        host.Step();
    }

    /// <summary>
    /// Logs the pointer's X for each call and answers a begin with the current Accept, so a test
    /// can change the answer between presses. A refused begin is logged as well.
    /// </summary>
    private sealed class RecordingAction : IDragAction
    {
        private readonly List<string> log;

        public RecordingAction(List<string> log, bool accept)
        {
            this.log = log;
            Accept = accept;
        }

        public bool Accept { get; set; }

        public bool OnDragBegan(DraggableObject draggable, PointerEventData data)
        {
            log.Add("began " + data.Position.X);
            return Accept;
        }

        public void OnDragging(DraggableObject draggable, PointerEventData data) => log.Add("drag " + data.Position.X);

        public void OnDragEnded(DraggableObject draggable, PointerEventData data) => log.Add("ended " + data.Position.X);
    }
}
