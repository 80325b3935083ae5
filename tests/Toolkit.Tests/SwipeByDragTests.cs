/*
 * Runs a whole pointer drag through the scene, from press to release, and checks the value it
 * leaves behind. A DraggableObject on a collider passes its drag events to a small action, which
 * feeds them to a SwipeValue and starts its settling on release. The runner carries out its queued
 * steps in order on the same host.
 */
using System.Numerics;

namespace Zerin.Toolkit.Tests;

public sealed class SwipeByDragTests : IDisposable
{
    private readonly HeadlessHost host = new(screenWidth: 1000, screenHeight: 2000, stepSeconds: 1d / 64d);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Dragging_across_a_screen_width_swipes_by_the_gain_and_the_release_snaps_to_a_marker()
    {
        var camera = host.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var pad = host.Scene.CreateObject("pad");
        pad.AddComponent<BoxCollider>().Size = new Vector3(100f, 100f, 1f);
        var swipe = pad.AddComponent<SwipeValue>();
        swipe.Coef = 10f;
        swipe.Overlap = Overlap.Loop;
        swipe.MinValue = 0f;
        swipe.MaxValue = 10f;
        // The drag ends at 3, between the markers 2.5 and 5, so the marker chosen shows whether
        // speed was taken into account.
        swipe.Markers = new[] { 0f, 2.5f, 5f, 7.5f };
        var draggable = pad.AddComponent<DraggableObject>();
        draggable.DragAction = new SwipeAction(swipe);
        var runner = new StepRunner(host) { DragFrames = 10 };
        var peak = 0f;

        // The waiting frame lets the component's start run before the drag, because that start
        // sets the value itself.
        runner.AddWaitFrames(1)
            .MovePointerTo(new Vector2(100f, 1000f))
            .PressPointer()
            .DragPointerTo(new Vector2(400f, 1000f))
            .AddStep("remember the value at the end of the drag", () => peak = swipe.Value)
            .ReleasePointer()
            .AddAssert("the release starts a snap", () => swipe.IsMarking)
            .AddUntil("the snap ends", () => !swipe.Adjusting)
            .Run();

        // 300 pixels of a 1000-pixel screen at a gain of 10; the last steps' speed carries the snap on to 5.
        Assert.Equal(3f, peak, 4);
        // Without speed the snap would go to 2.5, only 0.5 away from 3.
        Assert.Equal(5f, swipe.Value, 4);
    }

    private sealed class SwipeAction : IDragAction
    {
        private readonly SwipeValue swipe;

        public SwipeAction(SwipeValue swipe) => this.swipe = swipe;

        public bool OnDragBegan(DraggableObject draggable, PointerEventData data) => true;

        public void OnDragging(DraggableObject draggable, PointerEventData data) => swipe.SwipeByPointer(data, SwipeAxis.Horizontal);

        /// <summary>
        /// Settling starts only here, so no snap competes with the pointer while the drag goes on.
        /// </summary>
        public void OnDragEnded(DraggableObject draggable, PointerEventData data) => swipe.Adjust();
    }
}
