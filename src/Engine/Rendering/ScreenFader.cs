using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>
/// A cover over the whole screen, drawn after everything else. Its colour is the "_BaseColor" value of its property
/// block or material when one is set, else <see cref="Color"/>, so a fade can tween either.
/// </summary>
public sealed class ScreenFader : Renderer
{
    internal override bool HasFrameCallbacks => false;

    public static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");

    public ScreenFader()
    {
        SortingOrder = short.MaxValue;
    }

    public Color Color { get; set; } = Color.Black;

    /// <summary>The colour drawn this frame.</summary>
    public Color EffectiveColor
    {
        get
        {
            if (Overrides is not null && Overrides.TryGetVector(BaseColorId, out var v))
            {
                return Color.FromVector4(v);
            }
            var material = SharedMaterial;
            if (material is not null && material.Properties.TryGetVector(BaseColorId, out v))
            {
                return Color.FromVector4(v);
            }
            return Color;
        }
    }

    internal override bool IsScreenOverlay => true;

    // Over every canvas, whatever its order.
    internal override int OverlayLayer => int.MaxValue;

    internal override void Draw(RenderContext context)
    {
        var color = EffectiveColor;
        if (color.A <= 0f)
        {
            return;
        }
        Quad.Draw(Texture2D.White, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(Screen.Width, Screen.Height), color);
    }
}
