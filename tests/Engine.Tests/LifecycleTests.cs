/*
 * Checks when components wake, start, update and die, and in what order. Recorder components write
 * their callbacks to one shared log, the test steps the host a known number of frames, and the log
 * is compared entry by entry. Awake and OnEnable run as soon as a component is added to an active
 * object, while Start waits for a frame. Destroy takes effect at the end of the next stepped
 * frame, so destroyed components still show a last update.
 */
using R3;

namespace Zerin.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Shared by the recorders of a test, so it shows the order between components as well as
    /// within one.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the component is added, since Awake already writes to it.
        /// </summary>
        public List<string> Log { get; set; } = null!;

        public string Tag { get; set; } = "c";

        public Action? OnUpdate { get; set; }

        protected override void Awake() => Log.Add(Tag + ".Awake");

        protected override void OnEnable() => Log.Add(Tag + ".OnEnable");

        protected override void Start() => Log.Add(Tag + ".Start");

        protected override void Update()
        {
            // Logged before the callback, so the entry is there even when OnUpdate throws.
            Log.Add(Tag + ".Update");
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Log.Add(Tag + ".LateUpdate");

        protected override void OnDisable() => Log.Add(Tag + ".OnDisable");

        protected override void OnDestroy() => Log.Add(Tag + ".OnDestroy");
    }

    private sealed class Early : Component
    {
        public List<string> Log { get; set; } = null!;

        /// <summary>
        /// Lower than the order the recorders run with, so this component starts and updates ahead
        /// of them even when it is added last.
        /// </summary>
        public override int ExecutionOrder => -100;

        protected override void Start() => Log.Add("early.Start");

        protected override void Update() => Log.Add("early.Update");
    }

    /// <summary>
    /// Hands over a finished instance rather than using AddComponent&lt;Recorder&gt;(), because
    /// Awake may run inside the call and needs Log by then.
    /// </summary>
    private Recorder Add(GameObject gameObject, string tag = "c")
    {
        var recorder = new Recorder { Log = log, Tag = tag };
        return gameObject.AddComponent(recorder);
    }

    [Fact]
    public void A_component_runs_through_its_lifecycle_in_order()
    {
        var gameObject = new GameObject("object");
        var c = Add(gameObject);
        host.Step(2);
        // Destroy just marks the object, as the next line checks. The third frame still updates
        // it, and OnDisable and OnDestroy follow after LateUpdate.
        GameObject.Destroy(gameObject);
        Assert.False(gameObject.IsDestroyed);
        host.Step();

        Assert.Equal(
            new[]
            {
                "c.Awake", "c.OnEnable",
                "c.Start", "c.Update", "c.LateUpdate",
                "c.Update", "c.LateUpdate",
                "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy",
            },
            log);
        Assert.True(gameObject.IsDestroyed);
        Assert.True(c.IsDestroyed);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_activates()
    {
        var gameObject = new GameObject("object");
        // On an inactive object not even Awake runs; activating it later runs Awake and OnEnable,
        // and the next frame does the rest.
        gameObject.SetActive(false);
        Add(gameObject);
        host.Step();
        Assert.Empty(log);

        gameObject.SetActive(true);
        host.Step();

        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, log);
    }

    [Fact]
    public void A_disabled_component_wakes_but_starts_only_once_enabled()
    {
        var gameObject = new GameObject("object");
        // Disabled before it is added: Awake depends on the object being active, while OnEnable
        // and Start also need the component enabled.
        var c = new Recorder { Log = log, Enabled = false };
        gameObject.AddComponent(c);
        host.Step();
        Assert.Equal(new[] { "c.Awake" }, log);

        c.Enabled = true;
        host.Step();
        // No step follows, so OnDisable has to be logged by the setter itself.
        c.Enabled = false;

        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable" }, log);
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("its object activated")]
    [InlineData("its parent activated")]
    [InlineData("moved under an active parent")]
    public void A_component_that_woke_and_then_waited_starts_when_it_can_however_it_comes_to_run(string how)
    {
        var inactiveParent = new GameObject("inactive parent");
        inactiveParent.SetActive(false);
        var activeParent = new GameObject("active parent");
        var gameObject = new GameObject("object");
        // Added while the object is active, so Awake and OnEnable have run. It is then held back
        // before the first frame, which leaves it awake but not started.
        var c = Add(gameObject);
        if (how == "enabled")
        {
            c.Enabled = false;
        }
        else if (how == "its object activated")
        {
            gameObject.SetActive(false);
        }
        else
        {
            // Both parent cases wait the same way and differ in how they end: the parent is
            // activated, or the object moves to an active one.
            gameObject.Transform.SetParent(inactiveParent.Transform);
        }
        // Frames pass while it waits, so a start would be looked for and not found.
        host.Step(3);
        Assert.DoesNotContain("c.Start", log);

        switch (how)
        {
            case "enabled": c.Enabled = true; break;
            case "its object activated": gameObject.SetActive(true); break;
            case "its parent activated": inactiveParent.SetActive(true); break;
            default: gameObject.Transform.SetParent(activeParent.Transform); break;
        }
        host.Step();

        // The entries before Start differ from case to case and are dropped. What remains must be
        // one start and one full frame, so a second Start would fail the test.
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, log.SkipWhile(e => e != "c.Start"));
    }

    [Fact]
    public void Engine_components_among_updated_ones_keep_the_order_of_updates_and_a_destroyed_one_is_not_updated()
    {
        var gameObject = new GameObject("object");
        var a = Add(gameObject, "a");
        // A component that writes nothing to the log sits between a and b and must not disturb
        // their order.
        gameObject.AddComponent<MeshFilter>();
        Add(gameObject, "b");
        gameObject.AddComponent(new Early { Log = log });
        host.Step();
        // Drops the first frame with its wake and start entries, so the comparison sees a plain
        // frame.
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "early.Update", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);

        GameObject.Destroy(a);
        // The destroyed component still updates in this frame and goes at its end, so the log is
        // cleared before the frame that must be without it.
        host.Step();
        log.Clear();
        host.Step();

        Assert.Equal(new[] { "early.Update", "b.Update", "b.LateUpdate" }, log);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        var gameObject = new GameObject("object");
        var first = Add(gameObject, "a");
        first.OnUpdate = () =>
        {
            // Cleared first, or the second frame would add another b.
            first.OnUpdate = null;
            // Awake and OnEnable run inside a's Update. The new component gets no Start, Update or
            // LateUpdate in this frame; its Start comes next frame, ahead of a's Update.
            Add(gameObject, "b");
        };
        host.Step(2);

        Assert.Equal(
            new[]
            {
                "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate",
                "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            },
            log);
    }

    [Fact]
    public void Lower_execution_order_starts_and_updates_first_whatever_the_order_of_creation()
    {
        var gameObject = new GameObject("object");
        // Waking follows the order of adding, so this one wakes first. The execution order then
        // decides Start and Update, and both starts come before the first update.
        Add(gameObject, "late");
        gameObject.AddComponent(new Early { Log = log });
        host.Step();

        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "early.Start", "late.Start", "early.Update", "late.Update", "late.LateUpdate" }, log);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_children_and_cancels_their_token()
    {
        var parent = new GameObject("parent");
        var child = host.Scene.CreateObject("child", parent.Transform);
        var c = Add(child, "child");
        // Taken before the destruction, so the test holds the token that code already waiting
        // would hold.
        var token = c.DestroyCancellationToken;
        host.Step();
        log.Clear();

        // Only the parent is destroyed. The child gets the same last frame as an object destroyed
        // directly, then its own OnDisable and OnDestroy.
        GameObject.Destroy(parent);
        host.Step();

        Assert.True(child.IsDestroyed);
        Assert.True(token.IsCancellationRequested);
        Assert.Equal(new[] { "child.Update", "child.LateUpdate", "child.OnDisable", "child.OnDestroy" }, log);
        Assert.Null(host.Scene.Find("child"));
    }

    [Fact]
    public void A_failing_update_is_reported_and_the_others_keep_running()
    {
        var errors = new List<Exception>();
        // The handler is static, so the finally block clears it even if an assertion fails, and
        // later tests do not report into this list.
        EngineLog.UnhandledError = errors.Add;
        try
        {
            var gameObject = new GameObject("object");
            var failing = Add(gameObject, "a");
            failing.OnUpdate = () => throw new InvalidOperationException("boom");
            Add(gameObject, "b");
            host.Step(2);

            // One error for each of the two frames: a component that throws is not switched off
            // and fails again in the next frame.
            Assert.Equal(2, errors.Count);
            Assert.Equal(2, log.Count(e => e == "b.Update"));
        }
        finally
        {
            EngineLog.UnhandledError = null!;
        }
    }

    [Fact]
    public void Template_components_wake_after_the_whole_recipe_ran()
    {
        // Waking is held back until the recipe returns. Otherwise first.Awake would be logged
        // before "built second", and a component could wake before its neighbours exist.
        var template = new Template<Recorder>("Thing", gameObject =>
        {
            var first = gameObject.AddComponent(new Recorder { Log = log, Tag = "first" });
            log.Add("built first");
            gameObject.AddComponent(new Recorder { Log = log, Tag = "second" });
            log.Add("built second");
            return first;
        });

        // No step is needed: the components have woken by the time Instantiate returns, one after
        // the other, each with Awake followed by OnEnable.
        var made = template.Instantiate();

        Assert.Equal("Thing", made.Name);
        Assert.Equal(new[] { "built first", "built second", "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable" }, log);
    }

    [Fact]
    public void Components_are_found_by_type_and_objects_by_name()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var inactive = new GameObject("hidden");
        inactive.AddComponent<Camera>();
        // An inactive object is passed over by both the search by type and the search by name;
        // includeInactive brings it back for the type search.
        inactive.SetActive(false);
        var light = b.AddComponent<DirectionalLight>();

        Assert.Same(light, host.Scene.FindObjectOfType<DirectionalLight>());
        Assert.Null(host.Scene.FindObjectOfType<Camera>());
        Assert.NotNull(host.Scene.FindObjectOfType<Camera>(includeInactive: true));
        Assert.Same(a, GameObject.Find("a"));
        Assert.Null(GameObject.Find("hidden"));
    }

    [Fact]
    public void Unloading_the_scene_destroys_everything_and_tells_the_listeners()
    {
        var gameObject = new GameObject("object");
        Add(gameObject);
        var unloaded = 0;
        using var subscription = host.Scene.OnUnloaded.Subscribe(_ => unloaded++);

        // Unlike Destroy, unloading does not wait for a frame: the checks below run without a
        // step.
        host.Loop.UnloadScene();

        Assert.Equal(1, unloaded);
        Assert.True(gameObject.IsDestroyed);
        Assert.Equal(0, host.Scene.ComponentCount);
        Assert.Contains("c.OnDestroy", log);
    }

    [Fact]
    public void A_template_that_activates_its_object_while_building_still_wakes_it_at_the_end()
    {
        var template = new Template<Recorder>("Thing", gameObject =>
        {
            gameObject.SetActive(false);
            var recorder = gameObject.AddComponent(new Recorder { Log = log });
            // Activating the object inside the recipe must not wake the recorder early, so "built"
            // has to come before Awake.
            gameObject.SetActive(true);
            log.Add("built");
            return recorder;
        });

        template.Instantiate();

        Assert.Equal(new[] { "built", "c.Awake", "c.OnEnable" }, log);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_others()
    {
        var gameObject = new GameObject("object");
        var doomed = Add(gameObject, "doomed");
        Add(gameObject, "kept");
        host.Step();
        log.Clear();

        // Destroys the component alone. It runs through one more frame beside the kept one, and
        // the second step shows the kept one by itself.
        GameObject.Destroy(doomed);
        host.Step();
        host.Step();

        Assert.False(gameObject.IsDestroyed);
        Assert.Null(gameObject.GetComponent<Camera>());
        Assert.Equal(
            new[] { "doomed.Update", "kept.Update", "doomed.LateUpdate", "kept.LateUpdate", "doomed.OnDisable", "doomed.OnDestroy", "kept.Update", "kept.LateUpdate" },
            log);
        // The transform cannot be removed on its own; asking for it throws at the call and not at
        // the end of the frame.
        Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(gameObject.Transform));
    }
}
