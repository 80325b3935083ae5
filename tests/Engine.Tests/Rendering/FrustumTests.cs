/*
 * Checks which boxes a camera's frustum keeps, for perspective and orthographic views, with a
 * margin, and for turned or moved cameras. NewCamera gives the common camera, and the 200 by 100
 * host gives it an aspect of 2. Most rows sit 0.05 units on either side of a limit, so a small
 * error in a plane flips a result. The tests query the frustum directly and never step the host.
 */
using System.Numerics;

namespace Zerin.Engine.Tests.Rendering;

/// <summary>Boxes against a camera's frustum: a camera at the origin looking along +z, its screen twice as wide as high.</summary>
public sealed class FrustumTests : IDisposable
{
    /// <summary>
    /// Half the size of a box along each axis, so the test boxes are unit cubes.
    /// </summary>
    private static readonly Vector3 Half = new(0.5f);

    private readonly HeadlessHost host = new(200, 100);

    public void Dispose() => host.Dispose();

    // 90° vertically and twice as wide: at depth z the view reaches ±2z sideways and ±z up and down; near 1, far 10.
    // A box of half size 0.5 at depth 5 touches a side plane with its nearest corner, half a unit deeper.
    [Theory]
    [InlineData("centre", 0f, 0f, 5f, true)]
    [InlineData("just inside left", -11.45f, 0f, 5f, true)]
    [InlineData("just outside left", -11.55f, 0f, 5f, false)]
    [InlineData("just inside right", 11.45f, 0f, 5f, true)]
    [InlineData("just outside right", 11.55f, 0f, 5f, false)]
    [InlineData("just inside bottom", 0f, -5.95f, 5f, true)]
    [InlineData("just outside bottom", 0f, -6.05f, 5f, false)]
    [InlineData("just inside top", 0f, 5.95f, 5f, true)]
    [InlineData("just outside top", 0f, 6.05f, 5f, false)]
    [InlineData("just inside near", 0f, 0f, 0.55f, true)]
    [InlineData("just outside near", 0f, 0f, 0.45f, false)]
    [InlineData("just inside far", 0f, 0f, 10.45f, true)]
    [InlineData("just outside far", 0f, 0f, 10.55f, false)]
    [InlineData("behind the camera", 0f, 0f, -3f, false)]
    [InlineData("behind and wide of the camera", -4f, 2f, -3f, false)]
    [InlineData("across the near plane", 0f, 0f, 1f, true)]
    [InlineData("around the camera", 0f, 0f, 0f, false)]
    public void A_perspective_view_keeps_boxes_reaching_into_it(string where, float x, float y, float z, bool seen)
    {
        // At depth 5 the deeper face of the box is at 5.5, where the view is 11 wide to each side.
        // Adding the half size puts the limit for the centre at 11.5, between 11.45 and 11.55;
        // upwards it is 5.5 + 0.5 = 6.
        var camera = NewCamera(orthographic: false);

        // Compared inside Assert.True because that overload takes a message, so a failure names
        // the row.
        Assert.True(seen == camera.Frustum.Intersects(new Bounds(new Vector3(x, y, z), Half)), where);
    }

    // Half height 2 and so half width 4, near 1, far 10.
    [Theory]
    [InlineData("centre", 0f, 0f, 5f, true)]
    [InlineData("just inside left", -4.45f, 0f, 5f, true)]
    [InlineData("just outside left", -4.55f, 0f, 5f, false)]
    [InlineData("just inside right", 4.45f, 0f, 5f, true)]
    [InlineData("just outside right", 4.55f, 0f, 5f, false)]
    [InlineData("just inside bottom", 0f, -2.45f, 5f, true)]
    [InlineData("just outside bottom", 0f, -2.55f, 5f, false)]
    [InlineData("just inside top", 0f, 2.45f, 9f, true)]
    [InlineData("just outside top", 0f, 2.55f, 9f, false)]
    [InlineData("just inside near", 0f, 0f, 0.55f, true)]
    [InlineData("just outside near", 0f, 0f, 0.45f, false)]
    [InlineData("just inside far", 0f, 0f, 10.45f, true)]
    [InlineData("just outside far", 0f, 0f, 10.55f, false)]
    [InlineData("behind the camera", 0f, 0f, -3f, false)]
    public void An_orthographic_view_keeps_boxes_reaching_into_it(string where, float x, float y, float z, bool seen)
    {
        // The limits are 4 + 0.5 sideways and 2 + 0.5 upwards at any depth. The rows for the top
        // use depth 9 and the same limit as those for the bottom at depth 5, which would fail if
        // the view widened with distance.
        var camera = NewCamera(orthographic: true);

        Assert.True(seen == camera.Frustum.Intersects(new Bounds(new Vector3(x, y, z), Half)), where);
    }

    [Theory]
    [InlineData(false, 0.05f, false)]
    [InlineData(false, 0.2f, true)]
    [InlineData(true, 0.05f, false)]
    [InlineData(true, 0.2f, true)]
    public void A_margin_widens_the_box_by_world_units(bool orthographic, float margin, bool seen)
    {
        // The perspective right plane is x = 2z, so a sideways shift d moves the box only d / √5
        // away from it. The shift of 0.1 · √5 therefore leaves a gap of exactly 0.1, which a
        // margin of 0.05 can't bridge and 0.2 can.
        var camera = NewCamera(orthographic);
        // A tenth of a unit beyond the right plane, measured along its normal.
        var box = orthographic
            ? new Bounds(new Vector3(4.6f, 0f, 5f), Half)
            : new Bounds(new Vector3(11.5f + (0.1f * MathF.Sqrt(5f)), 0f, 5f), Half);

        Assert.Equal(seen, camera.Frustum.Intersects(box, margin));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, false)]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(-5f, 0f, 0f, false)]
    public void A_turned_and_moved_camera_sees_along_its_own_forward(float x, float y, float z, bool seen)
    {
        var camera = NewCamera(orthographic: false);
        camera.Transform.Position = new Vector3(-20f, 0f, 0f);
        // A quarter turn about y carries forward from +z to +x, so the box 5 units along +x is
        // seen, while the one along +z is now beside the camera and the one along -x behind it.
        camera.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        // The box moves with the camera, so only the turn decides.
        var box = new Bounds(new Vector3(x - 20f, y, z), Half);

        Assert.Equal(seen, camera.Frustum.Intersects(box));
    }

    [Fact]
    public void A_box_seen_by_an_inset_is_judged_by_the_inset_camera_alone()
    {
        var main = NewCamera(orthographic: false);
        var inset = host.Scene.CreateObject("Inset").AddComponent<Camera>();
        inset.Transform.Position = new Vector3(0f, -10f, 0f);
        // Turns the camera to look along +y, so from y = -10 the box lies 5 units ahead, within
        // the clip range of 1 to 10. For the main camera the same box reaches only z = 0.5, short
        // of its near plane.
        inset.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        inset.NearClip = 1f;
        inset.FarClip = 10f;
        var below = new Bounds(new Vector3(0f, -5f, 0f), Half);

        Assert.False(main.Frustum.Intersects(below));
        Assert.True(inset.Frustum.Intersects(below));
    }

    /// <summary>
    /// Sets both the field of view and the orthographic size, so a test picks the projection with
    /// the flag alone. The size is half the height of the view.
    /// </summary>
    private Camera NewCamera(bool orthographic)
    {
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClip = 1f;
        camera.FarClip = 10f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 2f;
        return camera;
    }
}
