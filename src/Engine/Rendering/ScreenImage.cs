using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;
using Zerin.Engine.UI;

namespace Zerin.Engine.Rendering;

/// <summary>A textured, tinted rectangle on the screen, over everything the cameras drew, in pixels from the lower-left corner.</summary>
public sealed class ScreenImage : Renderer
{
    internal override bool HasFrameCallbacks => false;

    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Pixels from the lower-left corner; a <see cref="RectLayout"/> on the same object decides it instead.</summary>
    public RectF Rect { get; set; } = new(0f, 0f, 100f, 100f);

    public RectF ScreenRect => GetComponent<RectLayout>()?.ScreenRect ?? Rect;

    internal override bool IsScreenOverlay => true;

    internal override void Prepare()
    {
        base.Prepare();
        (Texture ?? Texture2D.White).GetNative();
    }

    internal override void Draw(RenderContext context)
    {
        if (Color.A <= 0f)
        {
            return;
        }
        var rect = ScreenRect;
        Quad.Draw(Texture ?? Texture2D.White, rect.Min, rect.Max, Color);
    }
}
