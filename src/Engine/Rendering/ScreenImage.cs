using System.Numerics;
using Raylib_cs;

namespace Zerin.Engine;

/// <summary>A textured, tinted rectangle on the screen, over everything the cameras drew, in pixels from the lower-left corner.</summary>
public sealed class ScreenImage : Renderer
{
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public RectF Rect { get; set; } = new(0f, 0f, 100f, 100f);

    internal override bool IsScreenOverlay => true;

    internal override void Draw(RenderContext context)
    {
        if (Color.A <= 0f)
        {
            return;
        }
        Quad.Draw(Texture ?? Texture2D.White, Rect.Min, Rect.Max, Color);
    }
}
