/*
 * Checks where anchored rectangles land on the screen and how constraints move and turn objects.
 * The layout tests read ScreenRect straight after setting the properties, without a step. The
 * constraint tests place the sources first and then step the host, because constraints are applied
 * while a frame runs. The expected values are plain arithmetic on a screen 1000 wide and 2000
 * high, with y counted upward.
 */
using System.Numerics;

namespace Zerin.Engine.Tests;

public sealed class LayoutAndConstraintTests : IDisposable
{
    private readonly HeadlessHost host = new(1000, 2000);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In the fourth case the anchor is the corner (1000, 2000), the offset puts the pivot at (980,
    /// 1970), and a pivot of (1, 1) leaves the minimum at (780, 1870). In the fifth the anchors
    /// span the width, so the size is a difference: 1000 - 40 = 960, centred from x = 20.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Anchors() => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rectangle
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new RectF(450f, 975f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(0f, 0f, 1000f, 2000f) },
        { new(0f, 0.05f), new(1f, 0.95f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(0f, 100f, 1000f, 1800f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-20f, -30f), new(200f, 100f), new RectF(780f, 1870f, 200f, 100f) },
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 10f), new(-40f, 80f), new RectF(20f, 10f, 960f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchored_rectangles_place_themselves_in_the_canvas(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, RectF expected)
    {
        // Without a reference resolution being set here, one unit is one pixel, so the expected
        // sizes equal the units given.
        var canvas = new GameObject("canvas").AddComponent<ScreenCanvas>();
        var rect = host.Scene.CreateObject("rect", canvas.Transform).AddComponent<RectLayout>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;

        var actual = rect.ScreenRect;

        VectorAssert.Near(expected.Min, actual.Min);
        VectorAssert.Near(expected.Size, actual.Size);
    }

    [Fact]
    public void A_nested_rectangle_anchors_in_its_parent_and_scales_with_the_canvas()
    {
        var canvas = new GameObject("canvas").AddComponent<ScreenCanvas>();
        // The panel is 200 × 2 = 400 pixels wide around the centre (500, 1000), so its minimum is
        // (300, 800). The corner anchors to that minimum, not to the canvas, and its 10 units
        // become 20 pixels.
        canvas.ReferenceResolution = new Vector2(500f, 1000f);
        var panel = host.Scene.CreateObject("panel", canvas.Transform).AddComponent<RectLayout>();
        panel.AnchorMin = new Vector2(0.5f, 0.5f);
        panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(200f, 200f);
        var corner = host.Scene.CreateObject("corner", panel.Transform).AddComponent<RectLayout>();
        corner.AnchorMin = Vector2.Zero;
        corner.AnchorMax = Vector2.Zero;
        corner.Pivot = Vector2.Zero;
        corner.SizeDelta = new Vector2(10f, 10f);

        // Twice the reference resolution: every unit is two pixels.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new RectF(300f, 800f, 400f, 400f), panel.ScreenRect);
        Assert.Equal(new RectF(300f, 800f, 20f, 20f), corner.ScreenRect);
    }

    [Fact]
    public void Follow_constraints_carry_the_object_with_the_source_after_late_update()
    {
        var camera = new GameObject("camera").Transform;
        var menu = new GameObject("menu");
        var position = menu.AddComponent<PositionConstraint>();
        var rotation = menu.AddComponent<RotationConstraint>();
        position.SetSources(new ConstraintSource(camera, 1f));
        rotation.SetSources(new ConstraintSource(camera, 1f));
        // The offset is added along the world axes: the camera ends at z = 3 turned by 90 degrees,
        // and the menu is still expected at z = 3 + 2 = 5 with x unchanged.
        position.TranslationOffset = new Vector3(0f, 0f, 2f);
        // One frame passes with the camera at its starting place, so the next shows the menu
        // following a move.
        host.Step();

        camera.Position = new Vector3(1f, 2f, 3f);
        camera.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        host.Step();

        VectorAssert.Near(new Vector3(1f, 2f, 5f), menu.Transform.Position);
        VectorAssert.SameRotation(camera.Rotation, menu.Transform.Rotation);
    }

    [Fact]
    public void A_look_at_constraint_turns_the_object_to_its_target()
    {
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        var eye = new GameObject("eye");
        // From (10, 0, 10) the target at (0, 0, 10) lies along -X, so that is the expected forward
        // direction.
        eye.Transform.Position = new Vector3(10f, 0f, 10f);
        eye.AddComponent<LookAtConstraint>().Target = target;
        host.Step(2);

        VectorAssert.Near(new Vector3(-1f, 0f, 0f), eye.Transform.Forward);
    }

    [Fact]
    public void Constraints_weighted_between_sources_take_the_weighted_mean()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(4f, 0f, 0f);
        var follower = new GameObject("f").AddComponent<PositionConstraint>();
        // The sum is divided by the total weight: (0 × 1 + 4 × 3) / (1 + 3) = 3.
        follower.SetSources(new ConstraintSource(a, 1f), new ConstraintSource(b, 3f));
        host.Step(2);
        VectorAssert.Near(new Vector3(3f, 0f, 0f), follower.Transform.Position);
    }
}
