/*
 * Checks where screen text and images land and how large the text becomes. Most tests build a
 * canvas with a laid-out rectangle through one helper, then compare the renderer's screen values
 * with that rectangle. One test leaves the layout out, so that the text's own position counts.
 */
using System.Numerics;

namespace Zerin.Engine.Tests.Rendering;

public sealed class ScreenOverlayTests : IDisposable
{
    private readonly HeadlessHost host = new(1000, 500);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rectangle runs from x 100 to 300 and y 200 to 300 with y upwards, so its upper left is
    /// (100, 300) and its centre (200, 250).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 300f)]
    [InlineData(TextAnchor.MiddleCenter, 200f, 250f)]
    [InlineData(TextAnchor.LowerRight, 300f, 200f)]
    [InlineData(TextAnchor.UpperRight, 300f, 300f)]
    public void Text_with_a_layout_sits_at_the_matching_point_of_its_rectangle(TextAnchor anchor, float x, float y)
    {
        var text = Overlay<ScreenText>(scale: 1f);
        text.Anchor = anchor;
        // Absurd on purpose: were it used despite the layout, the result would be far off.
        text.Position = new Vector2(-999f, -999f);
        VectorAssert.Near(new Vector2(x, y), text.ScreenPosition);
    }

    [Fact]
    public void Text_without_a_layout_sits_at_its_position_and_the_canvas_scales_its_size()
    {
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.AddComponent<ScreenCanvas>().ManualScaleFactor = 2f;
        var text = host.Scene.CreateObject("Text", canvas.Transform).AddComponent<ScreenText>();
        text.Position = new Vector2(12f, 34f);
        text.FontSize = 15f;
        // The canvas factor of 2 applies to the font size, 15 × 2 = 30, but not to the position.
        VectorAssert.Near(new Vector2(12f, 34f), text.ScreenPosition);
        Assert.Equal(30f, text.ScreenFontSize);
    }

    [Fact]
    public void An_image_with_a_layout_covers_the_layout_rectangle()
    {
        var image = Overlay<ScreenImage>(scale: 1f);
        Assert.Equal(new RectF(100f, 200f, 200f, 100f), image.ScreenRect);
    }

    /// <summary>
    /// With both anchors and the pivot at zero, the anchored position is the rectangle's lower left
    /// corner and the size delta its full size. The layout is in place before the renderer is
    /// added.
    /// </summary>
    private T Overlay<T>(float scale) where T : Renderer, new()
    {
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.AddComponent<ScreenCanvas>().ManualScaleFactor = scale;
        var go = host.Scene.CreateObject("Overlay", canvas.Transform);
        var layout = go.AddComponent<RectLayout>();
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = Vector2.Zero;
        layout.Pivot = Vector2.Zero;
        layout.AnchoredPosition = new Vector2(100f, 200f);
        layout.SizeDelta = new Vector2(200f, 100f);
        return go.AddComponent<T>();
    }
}
