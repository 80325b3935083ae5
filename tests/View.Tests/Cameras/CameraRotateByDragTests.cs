/*
 * Drives CameraRotateByDrag through the pointer of a whole puzzle screen and reads the result from
 * the camera's angle and the recorded taps. The constructor puts the receiver and a
 * DraggableObject on the field's grid object, so a press on the background reaches the receiver as
 * a drag or a tap. The level is not entered there: a test that needs it loaded calls Enter and
 * WaitUntilIdle first.
 */
using System.Numerics;
using Game.View.Tests.Puzzles;
using Game.View.Tests.Puzzles.Support;
using R3;
using Zerin.Toolkit;

namespace Game.View.Tests.Cameras;

// The game's own Game.Levels namespace would hide the test levels from a using at the top of the file.
using Levels = Game.View.Tests.Puzzles.Levels;

public sealed class CameraRotateByDragTests : IDisposable
{
    private readonly PuzzleScreen screen = new(Levels.Bridge(), FakeMap.Level("bridge"));
    private readonly CameraRotateByDrag receiver;
    private readonly List<PointerEventData> taps = new();

    public CameraRotateByDragTests()
    {
        // The field's collider is the background the receiver listens on.
        var background = screen.Stage.Grid.GameObject;
        receiver = background.AddComponent<CameraRotateByDrag>();
        receiver.Controller = screen.Flow;
        receiver.PuzzlePresenter = screen.Presenter;
        receiver.PuzzleCameraController = screen.Camera;
        background.AddComponent<DraggableObject>().DragAction = receiver;
        screen.Host.Step();
        receiver.OnTapped.Subscribe(taps.Add);
    }

    public void Dispose() => screen.Dispose();

    private Vector2 Empty => screen.Stage.ScreenOf(1.5, 1.5);

    private void Drag(float dx)
    {
        screen.Host.MovePointer(Empty);
        screen.Host.PressPointer();
        screen.Host.Step();
        // The way is split into five equal moves with a step after each, so a drag of 250 is seen
        // as five movements of 50 that add up to the whole.
        for (var i = 1; i <= 5; i++)
        {
            screen.Host.MovePointer(Empty + new Vector2(dx * i / 5f, 0f));
            screen.Host.Step();
        }
        screen.Host.ReleasePointer();
        screen.Host.Step();
    }

    [Fact]
    public void A_drag_on_the_background_turns_the_camera_by_the_share_of_the_screen_crossed()
    {
        screen.Enter();
        screen.WaitUntilIdle();

        Drag(250f);

        // A quarter of the screen's width is a quarter turn.
        Assert.Equal(90f, screen.Camera.Angle, 1);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void No_drag_starts_before_the_level_is_loaded_or_while_an_effect_plays(bool loaded, bool effectPlaying)
    {
        if (loaded)
        {
            screen.Enter();
            screen.WaitUntilIdle();
        }
        var owner = new object();
        // Only one obstacle stands in each case: with (false, false) nothing is marked and the
        // level is not loaded, with (true, true) the level is ready and the effect alone holds the
        // drag back.
        screen.Stage.Effects.MarkAsEffectPlaying(owner, "test", effectPlaying);

        Drag(250f);

        Assert.Equal(0f, screen.Camera.Angle);
    }

    [Theory]
    [InlineData(0.15, 1)]
    [InlineData(0.25, 0)]
    public void A_short_press_without_a_drag_is_a_tap(double held, int tapCount)
    {
        screen.Enter();
        screen.WaitUntilIdle();

        screen.Host.MovePointer(Empty);
        screen.Host.PressPointer();
        screen.Host.Step();
        // The step after the press has already used StepSeconds, so only the rest is added and the
        // pointer is released `held` seconds after the press. The limit for a tap lies between the
        // two cases, 0.15 and 0.25.
        screen.Host.AdvanceSeconds(held - screen.Host.StepSeconds);
        screen.Host.ReleasePointer();
        screen.Host.Step();

        Assert.Equal(tapCount, taps.Count);
        Assert.Equal(0f, screen.Camera.Angle);
    }
}
