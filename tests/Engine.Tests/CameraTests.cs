/*
 * Checks the camera's mapping between world and screen, its viewport, the choice of the main
 * camera and the list of cameras handed to the renderer. The expected pixels follow from a screen
 * 1000 wide and 2000 high, with y counted upward and the third component of a screen point holding
 * the depth in world units. Projection tests ask the camera directly; the renderer test has to
 * step the host, since cameras are handed over while a frame runs.
 */
using System.Numerics;

namespace Zerin.Engine.Tests;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The centre is (500, 1000), and a view is half as wide as it is high.
    /// </summary>
    private readonly HeadlessHost host = new(1000, 2000);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With zero angles the camera looks along +Z, so one placed at z = -10 sees the origin at
    /// depth 10.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = position;
        camera.Transform.LocalEulerAngles = euler;
        return camera;
    }

    [Fact]
    public void A_point_straight_ahead_is_at_the_screen_centre_at_its_depth()
    {
        var camera = MakeCamera(false, new Vector3(0f, 0f, -10f), Vector3.Zero);
        VectorAssert.Near(new Vector3(500f, 1000f, 10f), camera.WorldToScreenPoint(Vector3.Zero), 1e-3f);
    }

    [Fact]
    public void The_top_edge_of_a_perspective_view_is_half_the_field_of_view_up()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;
        // At depth 10 a 90 degree view spans 10 up; the width follows the 1:2 aspect.
        VectorAssert.Near(new Vector3(500f, 2000f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f)), 1e-2f);
        // Half the height at depth 10 is 10, so half the width is 10 × 1000 / 2000 = 5, and x = 5
        // falls on the right edge.
        VectorAssert.Near(new Vector3(1000f, 1000f, 10f), camera.WorldToScreenPoint(new Vector3(5f, 0f, 10f)), 1e-2f);
    }

    [Fact]
    public void An_orthographic_view_is_twice_its_size_high()
    {
        var camera = MakeCamera(true, new Vector3(0f, 0f, -10f), Vector3.Zero);
        // The size is half the height: 8 units fill 2000 pixels, or 250 pixels a unit. A point 4
        // up lands at 1000 + 1000 = 2000 and one 2 to the left at 500 - 500 = 0, whatever their
        // depths of 30 and 10.
        camera.OrthographicSize = 4f;
        VectorAssert.Near(new Vector3(500f, 2000f, 30f), camera.WorldToScreenPoint(new Vector3(0f, 4f, 20f)), 1e-2f);
        VectorAssert.Near(new Vector3(0f, 1000f, 10f), camera.WorldToScreenPoint(new Vector3(-2f, 0f, 0f)), 1e-2f);
    }

    /// <summary>
    /// The poses include a turned camera, one looking straight down and an orthographic one with
    /// roll. The points must lie in front of their camera, because the ray test requires a positive
    /// distance.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips() => new()
    {
        { false, new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(1f, 2f, 3f) },
        { false, new Vector3(5f, 5f, 5f), new Vector3(30f, 200f, 0f), new Vector3(-1f, 0f, -2f) },
        { false, new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f), new Vector3(0.5f, 0f, 0.25f) },
        { true, new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(3f, -2f, 7f) },
        { true, new Vector3(2f, 8f, -3f), new Vector3(45f, 45f, 10f), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_returns_the_point(bool orthographic, Vector3 cameraPosition, Vector3 cameraEuler, Vector3 point)
    {
        var camera = MakeCamera(orthographic, cameraPosition, cameraEuler);
        var screen = camera.WorldToScreenPoint(point);
        // The depth in the screen point's Z is what makes the way back unique; X and Y alone would
        // name a whole ray.
        VectorAssert.Near(point, camera.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void The_ray_through_a_points_screen_position_passes_through_the_point(bool orthographic, Vector3 cameraPosition, Vector3 cameraEuler, Vector3 point)
    {
        var camera = MakeCamera(orthographic, cameraPosition, cameraEuler);
        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray. The result is a distance for GetPoint only if Direction
        // has unit length, and the point comes back only if it lies on the ray, so the comparison
        // checks both.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        VectorAssert.Near(point, ray.GetPoint(along), 1e-3f);
        Assert.True(along > 0f);
    }

    [Fact]
    public void A_viewport_maps_into_its_part_of_the_screen()
    {
        var camera = MakeCamera(false, new Vector3(0f, 0f, -10f), Vector3.Zero);
        // The viewport is given in fractions of the screen: it covers x from 500 to 1000 and y
        // from 0 to 1000, so its centre is (750, 500) and (100, 100) lies outside.
        camera.Viewport = new RectF(0.5f, 0f, 0.5f, 0.5f);
        var screen = camera.WorldToScreenPoint(Vector3.Zero);
        VectorAssert.Near(new Vector2(750f, 500f), new Vector2(screen.X, screen.Y));
        Assert.False(camera.ContainsScreenPoint(new Vector2(100f, 100f)));
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_lowest_depth()
    {
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The second camera has the lower depth and wins until the first is marked. The mark
        // outweighs depth, but not on an inactive object, so the choice then falls back to the
        // second.
        first.Depth = 2f;
        second.Depth = 1f;
        Assert.Same(second, Camera.Main);
        first.IsMain = true;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void The_renderer_gets_active_cameras_in_depth_order()
    {
        var renderer = new RecordingRenderer();
        host.Loop.Renderer = renderer;
        var back = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var front = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var off = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        back.Depth = -1f;
        front.Depth = 5f;
        // A disabled camera must be missing from the list, not merely sorted to its end.
        off.Enabled = false;

        host.Step();

        Assert.Equal(new[] { back, front }, renderer.Cameras);
    }

    private sealed class RecordingRenderer : IFrameRenderer
    {
        public List<Camera> Cameras { get; } = new();

        public void Render(Scene scene, IReadOnlyList<Camera> cameras)
        {
            // Clearing first leaves the cameras of the latest render alone in the list, so several
            // frames do not add up.
            Cameras.Clear();
            Cameras.AddRange(cameras);
        }
    }
}
