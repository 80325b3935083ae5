/*
 * Checks that destroying a screen or unloading the scene removes what its components registered
 * with the loop: frame callbacks, timers, tweens and waits. BuildScreen makes a tree of BusyView
 * components, which register in Start, so the host must step before there is anything to lose.
 * LeakReport then counts what is left, and the last test confirms that it does notice a stray
 * subscription.
 */
using System.Numerics;
using R3;

namespace Zerin.Engine.Tests;

public sealed class LeakTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A screen-like component that uses every kind of registration the engine offers, each tied to itself.</summary>
    private sealed class BusyView : Component
    {
        public int Frames { get; private set; }

        /// <summary>
        /// Needs a PointerEventTrigger on the same object by the time Start runs; without one, the
        /// pointer subscription would fail on null.
        /// </summary>
        protected override void Start()
        {
            Observable.EveryUpdate().Subscribe(_ => Frames++).AddTo(this);
            Observable.Interval(TimeSpan.FromSeconds(0.5)).Subscribe(_ => { }).AddTo(this);
            Observable.EveryUpdate().ThrottleFirst(TimeSpan.FromSeconds(1)).Subscribe(_ => { }).AddTo(this);
            GetComponent<PointerEventTrigger>()!.OnPointerDown.Subscribe(_ => { }).AddTo(this);
            Transform.TweenLocalPosition(new Vector3(0f, 5f, 0f), 10f);
            Tween.Sequence()
                .Append(Transform.TweenLocalScale(Vector3.One * 2f, 3f))
                .AppendInterval(2f)
                .SetLoops(-1)
                .SetLink(this);
            // This tween has no transform as its target, so SetLink is what ties it to the
            // component's life.
            Tween.Value(0f, 1f, 100f, _ => { }).SetLink(this);
            Wait().Forget();
        }

        private async Task Wait()
        {
            // The loop has no exit of its own. It ends when an await throws, which the destroy
            // token brings about in whichever wait is pending.
            while (true)
            {
                await FrameTasks.Delay(0.25, cancellationToken: DestroyCancellationToken);
                await FrameTasks.WaitUntil(() => Frames > 0, DestroyCancellationToken);
            }
        }
    }

    /// <summary>
    /// The views hang under one root, so destroying that root must reach all five.
    /// </summary>
    private GameObject BuildScreen()
    {
        var root = new GameObject("screen");
        for (var i = 0; i < 5; i++)
        {
            var child = host.Scene.CreateObject("view " + i, root.Transform);
            child.AddComponent<BoxCollider>();
            child.AddComponent<PointerEventTrigger>();
            child.AddComponent<BusyView>();
        }
        return root;
    }

    [Fact]
    public void Destroying_a_screen_leaves_nothing_registered()
    {
        var root = BuildScreen();
        host.Step(30);
        var running = LeakReport.Of(host.Loop);
        // Makes sure there is something to clean up; otherwise the zeros below would prove
        // nothing.
        Assert.True(running.FrameCallbacks > 0 && running.Timers > 0 && running.Tweens > 0 && running.Waits > 0, running.ToString());

        GameObject.Destroy(root);

        Assert.Equal(new LeakReport(0, 0, 0, 0, 0), LeakReport.Measure(host));
    }

    [Fact]
    public void Unloading_the_scene_leaves_nothing_registered()
    {
        BuildScreen();
        BuildScreen();
        host.Step(30);

        host.Loop.UnloadScene();

        Assert.True(LeakReport.Measure(host).IsClean);
    }

    [Fact]
    public void The_check_sees_a_subscription_that_nobody_owns()
    {
        var root = BuildScreen();
        // Not tied to a component with AddTo, so it outlives the screen and must be the single
        // callback counted. The using ends it after the check.
        using var stray = Observable.EveryUpdate().Subscribe(_ => { });
        host.Step();
        GameObject.Destroy(root);

        Assert.Equal(1, LeakReport.Measure(host).FrameCallbacks);
    }
}
