namespace Game.View.Tests.MapCamera;

public sealed class MapCameraFitTests
{
    private const float Design = 20f;
    private const float DesignAspect = 540f / 960f;
    private const float Closest = 0.65f;

    [Theory]
    // The design's shape keeps the design's distance; a narrower window steps back to show the same width.
    [InlineData(540, 960, 20f)]
    [InlineData(450, 1000, 25f)]
    // A wider window comes closer, as far as the map's content fills the height.
    [InlineData(800, 960, 13.5f)]
    [InlineData(800, 600, 13f)]
    [InlineData(1280, 800, 13f)]
    [InlineData(1920, 1080, 13f)]
    [InlineData(1200, 400, 13f)]
    public void The_camera_distance_follows_the_window_shape(int width, int height, float expected)
    {
        Assert.Equal(expected, MapCameraFit.Distance(Design, DesignAspect, width / (float)height, Closest), 2);
    }

    [Fact]
    public void A_narrower_window_sees_the_design_width_and_a_wider_one_more()
    {
        var designWidth = MapCameraFit.HalfWidth(Design, 38f, DesignAspect);
        foreach (var aspect in new[] { 0.4f, 0.5f, DesignAspect })
        {
            Assert.Equal(designWidth, MapCameraFit.HalfWidth(MapCameraFit.Distance(Design, DesignAspect, aspect, Closest), 38f, aspect), 3);
        }
        foreach (var aspect in new[] { 0.8f, 1.6f, 3f })
        {
            Assert.True(MapCameraFit.HalfWidth(MapCameraFit.Distance(Design, DesignAspect, aspect, Closest), 38f, aspect) > designWidth);
        }
    }

    [Theory]
    // Within the map the look-at point is framed as it is.
    [InlineData(50f, 10f, 0f, 100f, 50f)]
    // Near an end, the end stops at the window's edge: the first level no longer stands in the middle of empty sky.
    [InlineData(2f, 10f, 0f, 100f, 10f)]
    [InlineData(99f, 10f, 0f, 100f, 90f)]
    // A map narrower than the window stands in its middle.
    [InlineData(3f, 10f, 0f, 15f, 7.5f)]
    // No map range yet: the look-at point.
    [InlineData(3f, 10f, 1f, 0f, 3f)]
    public void The_frame_keeps_the_map_ends_at_the_window_edges(float lookAt, float halfWidth, float min, float max, float expected)
    {
        Assert.Equal(expected, MapCameraFit.FrameX(lookAt, halfWidth, min, max), 3);
    }
}
