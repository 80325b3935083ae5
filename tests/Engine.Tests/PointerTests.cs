/*
 * Feeds pointer and key input into a headless engine and checks which objects hear of it, in what
 * order and with what data. xUnit builds a new instance for each test, so the host, the camera at
 * z = -10 and the log start afresh. A pointer test places boxes, moves and presses the pointer
 * through StepRunner or straight on the host, and then compares the log. The Recorder components
 * write to that one list, so a line from the wrong object, or in the wrong order, fails the
 * comparison. The two raycast tests skip input and call a collider directly.
 */
using System.Numerics;
using R3;

namespace Zerin.Engine.Tests;

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// The square screen puts its centre at (500, 500), the pixel that looks straight down the
    /// camera's axis, which is why a box at x = y = 0 is pressed there.
    /// </summary>
    private readonly HeadlessHost host = new(1000, 1000);
    private readonly List<string> log = new();
    private readonly Camera camera;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the camera object
    /// is created.
    /// </summary>
    public PointerTests()
    {
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
    {
        /// <summary>
        /// Must be set before the first event arrives; Box does so in the object initialiser,
        /// before the component is added.
        /// </summary>
        public List<string> Log { get; set; } = null!;

        public void OnPointerDown(PointerEventData data) => Log.Add($"{Name} down {data.Position}");

        /// <summary>
        /// The flag is turned into text during the call, so the log keeps its value as it was at
        /// the moment of release.
        /// </summary>
        public void OnPointerUp(PointerEventData data) => Log.Add($"{Name} up dragging={data.Dragging}");

        public void OnBeginDrag(PointerEventData data) => Log.Add($"{Name} begin");

        public void OnDrag(PointerEventData data) => Log.Add($"{Name} drag {data.Delta}");

        public void OnEndDrag(PointerEventData data) => Log.Add($"{Name} end");

        public void OnPointerClick(PointerEventData data) => Log.Add($"{Name} click");
    }

    /// <summary>
    /// Puts a collider on a new object and, unless handler is false, a Recorder writing to the
    /// shared log. Without the Recorder the box can still be hit but logs nothing itself.
    /// </summary>
    private GameObject Box(string name, Vector3 position, bool handler = true)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>();
        if (handler)
        {
            gameObject.AddComponent(new Recorder { Log = log });
        }
        return gameObject;
    }

    /// <summary>
    /// Boxes are one unit wide, so their front faces lie half a unit before their centres. In the
    /// third row the faces are at z = -0.5 and z = 1, which is 9.5 and 11 units from the camera, so
    /// "a" wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, "a")]
    [InlineData(5f, 0f, "b")]
    [InlineData(0f, 1.5f, "a")]
    public void The_nearest_hit_takes_the_press_whatever_the_order_of_creation(float aZ, float bZ, string expected)
    {
        // Both boxes sit on the camera's axis; whichever is nearer to the camera (lower z) is hit.
        Box("a", new Vector3(0f, 0f, aZ));
        Box("b", new Vector3(0f, 0f, bZ));
        new StepRunner(host).MovePointerTo(new Vector2(500f, 500f)).PressPointer().Run();
        Assert.Equal(new[] { $"{expected} down <500, 500>" }, log);
    }

    [Fact]
    public void The_drag_and_release_go_to_the_object_that_took_the_press()
    {
        var grabbed = Box("grabbed", Vector3.Zero);
        Box("other", new Vector3(3f, 0f, 0f));
        // Two drag frames split the 400 pixels from x = 500 to x = 900 into two steps of 200,
        // hence the two equal deltas. The begin event comes just before the first drag, and the
        // release is reported before the end of the drag.
        var runner = new StepRunner(host) { DragFrames = 2 };
        runner.MovePointerTo(grabbed).PressPointer()
            .DragPointerTo(new Vector2(900f, 500f))
            .ReleasePointer()
            .Run();

        Assert.Equal(
            new[]
            {
                "grabbed down <500, 500>",
                "grabbed begin", "grabbed drag <200, 0>",
                "grabbed drag <200, 0>",
                "grabbed up dragging=True", "grabbed end",
            },
            log);
    }

    [Fact]
    public void A_press_and_release_without_moving_is_a_click_and_no_drag()
    {
        var target = Box("target", Vector3.Zero);
        new StepRunner(host).MovePointerTo(target).Click().Run();
        // The whole list is compared, so a stray begin, drag or end line would fail here; the
        // click must also come after the release.
        Assert.Equal(new[] { "target down <500, 500>", "target up dragging=False", "target click" }, log);
    }

    [Fact]
    public void Movement_below_the_threshold_is_no_drag_but_counts_in_the_first_drag_delta()
    {
        var target = Box("target", Vector3.Zero);
        // The move to 505 covers 5 pixels, under the threshold of 10, and logs nothing. The move
        // to 512 is 12 pixels from the press, so the drag begins with a delta of 12 and not the 7
        // of the last frame.
        host.Loop.Pointer.DragThreshold = 10f;
        new StepRunner(host)
            .MovePointerTo(target).PressPointer()
            .MovePointerTo(new Vector2(505f, 500f))
            .MovePointerTo(new Vector2(512f, 500f))
            .Run();
        Assert.Equal(new[] { "target down <500, 500>", "target begin", "target drag <12, 0>" }, log);
    }

    [Fact]
    public void A_collider_without_a_handler_passes_the_press_to_its_nearest_handling_ancestor()
    {
        var parent = new GameObject("parent");
        parent.AddComponent(new Recorder { Log = log });
        // The child has the collider but no Recorder, and the parent the reverse, so the parent's
        // line can only come from passing the press up the hierarchy.
        var child = Box("child", Vector3.Zero, handler: false);
        child.Transform.SetParent(parent.Transform);
        new StepRunner(host).MovePointerTo(child).PressPointer().Run();
        Assert.Equal(new[] { "parent down <500, 500>" }, log);
    }

    [Fact]
    public void Screen_overlays_take_the_press_before_scene_colliders()
    {
        // This box lies under the same pixel and has a Recorder too, so a press reaching the scene
        // would show up as a "box" line.
        Box("box", Vector3.Zero);
        var canvas = new GameObject("canvas").AddComponent<ScreenCanvas>();
        var button = host.Scene.CreateObject("button", canvas.Transform);
        var rect = button.AddComponent<RectLayout>();
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.RaycastTarget = true;
        button.AddComponent(new Recorder { Log = log });

        new StepRunner(host).MovePointerTo(new Vector2(500f, 500f)).Click().Run();

        Assert.Equal(new[] { "button down <500, 500>", "button up dragging=False", "button click" }, log);
    }

    [Fact]
    public void Disabled_colliders_and_layers_outside_the_mask_are_not_hit()
    {
        // Three boxes stand in a row at z = 0, 1 and 2. The nearest is outside the camera's mask
        // and the next has its collider disabled, so only the farthest may take the press.
        var hidden = Box("hidden", Vector3.Zero);
        hidden.Layer = Layers.NameToLayer("PointerTestsHidden");
        camera.CullingMask = LayerMask.Everything.Without(hidden.Layer);
        var disabled = Box("disabled", new Vector3(0f, 0f, 1f));
        disabled.GetComponent<BoxCollider>()!.Enabled = false;
        Box("visible", new Vector3(0f, 0f, 2f));

        new StepRunner(host).MovePointerTo(new Vector2(500f, 500f)).PressPointer().Run();

        Assert.Equal(new[] { "visible down <500, 500>" }, log);
    }

    [Theory]
    [InlineData("scaled to nothing")]
    [InlineData("flattened")]
    [InlineData("under a parent scaled to nothing")]
    [InlineData("inactive")]
    public void A_hidden_object_never_takes_a_press(string how)
    {
        // Away from the camera's axis: a box that has shrunk away must not act as a unit box at the origin either.
        var hidden = Box("hidden", new Vector3(3f, 0f, 0f));
        switch (how)
        {
            case "scaled to nothing":
                hidden.Transform.LocalScale = Vector3.Zero;
                break;
            case "flattened":
                hidden.Transform.LocalScale = new Vector3(1f, 0f, 1f);
                // Moved back onto the axis so that the pointer's ray runs within the plane of the
                // box, which now has no height.
                hidden.Transform.Position = Vector3.Zero;
                break;
            case "under a parent scaled to nothing":
                var parent = new GameObject("parent");
                parent.Transform.LocalScale = Vector3.Zero;
                // Keeping the local offset matters: the parent's zero scale multiplies the 3 units
                // away, so the box collapses onto the parent's own position instead of staying
                // aside.
                hidden.Transform.SetParent(parent.Transform, worldPositionStays: false);
                break;
            default:
                hidden.SetActive(false);
                break;
        }
        // Stands on the axis behind the origin, so it takes the press only if the hidden box lets
        // the ray through.
        Box("behind", new Vector3(0f, 0f, 2f));

        new StepRunner(host).MovePointerTo(new Vector2(500f, 500f)).PressPointer().Run();

        Assert.Equal(new[] { "behind down <500, 500>" }, log);
    }

    [Fact]
    public void The_event_trigger_streams_the_objects_events()
    {
        // Has no Recorder, so the trigger component is what handles the events here.
        var target = Box("target", Vector3.Zero, handler: false);
        var trigger = target.AddComponent<PointerEventTrigger>();
        var seen = new List<string>();
        trigger.OnPointerDown.Subscribe(d => seen.Add($"down {d.Dragging}")).AddTo(trigger);
        trigger.OnPointerUp.Subscribe(d => seen.Add($"up {d.Dragging}")).AddTo(trigger);
        trigger.OnDrag.Subscribe(d => seen.Add($"drag {d.Delta}")).AddTo(trigger);

        // With a single drag frame the whole 100 pixels arrive as one delta. The drag flag is
        // still set when the release is reported.
        new StepRunner(host) { DragFrames = 1 }
            .MovePointerTo(target).PressPointer().DragPointerTo(new Vector2(500f, 600f)).ReleasePointer()
            .Run();

        Assert.Equal(new[] { "down False", "drag <0, 100>", "up True" }, seen);
    }

    [Fact]
    public void A_box_hit_reports_the_point_and_normal_of_the_face()
    {
        var box = Box("box", new Vector3(0f, 0f, 5f), handler: false);
        // Doubling the scale gives a half size of 1, so the near face is at z = 4, and a ray from
        // z = -10 travels 14 units to it. The ray is off centre so that the hit point can't be
        // confused with the middle of the face.
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var ray = new Ray(new Vector3(0.5f, 0.5f, -10f), Vector3.UnitZ);

        Assert.True(box.GetComponent<BoxCollider>()!.Raycast(ray, 100f, out var hit));

        VectorAssert.Near(new Vector3(0.5f, 0.5f, 4f), hit.Point);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(14f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(false, -1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)]
    public void A_plane_is_hit_from_its_front_and_from_behind_only_when_two_sided(bool twoSided, float directionY, bool expected)
    {
        var plane = new GameObject("plane").AddComponent<PlaneCollider>();
        plane.Transform.LocalScale = new Vector3(5f, 1f, 7f);
        plane.TwoSided = twoSided;
        // The origin lies 3 units from the plane on the side the ray comes from: a direction of -1
        // starts at y = 3, in front, and a direction of 1 starts at y = -3, behind. Either way the
        // ray crosses the plane at (2, 0, 3).
        var ray = new Ray(new Vector3(2f, -directionY * 3f, 3f), new Vector3(0f, directionY, 0f));

        Assert.Equal(expected, plane.Raycast(ray, 100f, out var hit));
        if (expected)
        {
            VectorAssert.Near(new Vector3(2f, 0f, 3f), hit.Point);
        }
    }

    [Fact]
    public void A_camera_drawn_later_takes_the_press_before_nearer_hits_of_an_earlier_one()
    {
        var overlayLayer = Layers.NameToLayer("PointerTestsOverlay");
        camera.CullingMask = LayerMask.Everything.Without(overlayLayer);
        var overlayCamera = new GameObject("overlay camera").AddComponent<Camera>();
        // Same place as the main camera, so both look along one ray and only the drawing order can
        // decide. The overlay box wins although its face is 29.5 units away and the other's only
        // 9.5.
        overlayCamera.Transform.Position = new Vector3(0f, 0f, -10f);
        overlayCamera.Depth = 1f;
        overlayCamera.CullingMask = LayerMask.FromLayers(overlayLayer);
        Box("near in the main view", Vector3.Zero);
        Box("far in the overlay view", new Vector3(0f, 0f, 20f)).Layer = overlayLayer;

        new StepRunner(host).MovePointerTo(new Vector2(500f, 500f)).PressPointer().Run();

        Assert.Equal(new[] { "far in the overlay view down <500, 500>" }, log);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_reach_the_object_on_two_frames()
    {
        var target = Box("target", Vector3.Zero);
        // The three inputs are given before any step, so press and release fall in the same frame.
        // The release is held over: the first step reports only the press, the second the release
        // and the click.
        host.MovePointer(new Vector2(500f, 500f));
        host.PressPointer();
        host.ReleasePointer();
        host.Step();
        Assert.Equal(new[] { "target down <500, 500>" }, log);
        host.Step();
        Assert.Equal(new[] { "target down <500, 500>", "target up dragging=False", "target click" }, log);
    }

    [Fact]
    public void Keys_report_held_pressed_and_released_edges()
    {
        var seen = new List<string>();
        var reader = new GameObject("reader").AddComponent<KeyReader>();
        reader.Seen = seen;
        // A step with no key held must add nothing. Of the two steps after the press, the first
        // gives "down held" and the second "held"; of the two after the release, only the first
        // adds a line, "up".
        host.Step();
        host.SetKey(Key.Escape, true);
        host.Step(2);
        host.SetKey(Key.Escape, false);
        host.Step(2);
        Assert.Equal(new[] { "down held", "held", "up" }, seen);
    }

    private sealed class KeyReader : Component
    {
        public List<string> Seen { get; set; } = null!;

        /// <summary>
        /// Joins what is true in this frame into one entry and skips frames without any, so the
        /// list shows which states fall together.
        /// </summary>
        protected override void Update()
        {
            var parts = new List<string>();
            if (Input.GetKeyDown(Key.Escape))
            {
                parts.Add("down");
            }
            if (Input.GetKey(Key.Escape))
            {
                parts.Add("held");
            }
            if (Input.GetKeyUp(Key.Escape))
            {
                parts.Add("up");
            }
            if (parts.Count > 0)
            {
                Seen.Add(string.Join(' ', parts));
            }
        }
    }
}
