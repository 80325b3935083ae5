/*
 * Drives pointer drags across a wide ground collider and checks how the map's swipe position
 * answers: a drag scrolls it and the release settles on a level, while a playing effect holds it
 * still. The constructor joins the ground to the stage's controller and camera rig, then loads and
 * enters the map, so both tests begin inside it.
 */
using System.Numerics;
using Zerin.Toolkit;

namespace Game.View.Tests.MapField;

public sealed class MapBackgroundDragTests : IDisposable
{
    private readonly MapStage stage = new(MapStage.Build(new Game.Domain.MapData("M", "two levels", [MapStage.Level("L1"), MapStage.Level("L2")])));

    public MapBackgroundDragTests()
    {
        // The ground under the whole view, as the map field's collider is in the game.
        var ground = stage.Host.Scene.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var receiver = ground.AddComponent<CameraRotateByDrag>();
        receiver.Controller = stage.Controller;
        receiver.MapCameraController = stage.Rig;
        ground.AddComponent<DraggableObject>().DragAction = receiver;
        stage.Load();
        stage.EnterMap();
    }

    public void Dispose() => stage.Dispose();

    private float L2 => stage.ViewX(stage.LevelBlock("L2").FieldIndex);

    [Fact]
    public void A_drag_on_the_ground_scrolls_the_map_and_the_release_snaps_to_a_level()
    {
        // Dragging 300 pixels to the left scrolls the map on to the right. The snap runs on after
        // the release, so the final value is compared only once Adjusting is false.
        new StepRunner(stage.Host) { DragFrames = 10 }
            .MovePointerTo(new Vector2(600f, 500f))
            .PressPointer()
            .DragPointerTo(new Vector2(300f, 500f))
            .AddAssert("the drag has scrolled on towards the second level", () => stage.SwipeX.Value > 0.5f)
            .ReleasePointer()
            .AddUntil("the snap ends", () => !stage.SwipeX.Adjusting)
            .Run();

        Assert.Equal(L2, stage.SwipeX.Value, 3);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void The_ground_does_not_scroll_while_an_effect_plays()
    {
        var before = stage.SwipeX.Value;
        stage.Effects.MarkAsEffectPlaying(this, "test", true);

        new StepRunner(stage.Host) { DragFrames = 10 }
            .MovePointerTo(new Vector2(600f, 500f))
            .PressPointer()
            .DragPointerTo(new Vector2(300f, 500f))
            .ReleasePointer()
            .Run();

        Assert.Equal(before, stage.SwipeX.Value);
    }
}
