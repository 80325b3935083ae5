using System.Numerics;
using Raylib_cs;
using Zerin.Engine.Scenes;
using Color = Zerin.Engine.Scenes.Color;

namespace Zerin.Engine.Rendering;

/// <summary>A textured, tinted rectangle in the world, in its object's x-y plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    internal override bool HasFrameCallbacks => false;

    /// <summary>The image; none draws a plain rectangle of <see cref="Color"/>.</summary>
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point of the rectangle at the object's position, in fractions from its lower-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    internal override bool IsTransparent => true;

    /// <summary>The rectangle carried into the world by the transform.</summary>
    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        var min = -Pivot * Size;
        var local = Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(min + Size, 0f));
        bounds = local.Transformed(Transform.LocalToWorldMatrix);
        return true;
    }

    internal override int RenderQueue => SharedMaterial?.RenderQueue ?? Material.TransparentQueue;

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
        var min = -Pivot * Size;
        context.BeginBatch(depthTest: true);
        Rlgl.PushMatrix();
        FrameRecording.Add(static () => Rlgl.PushMatrix());
        var spriteToWorld = Transform.LocalToWorldMatrix;
        RaylibConvert.MultiplyMatrix(spriteToWorld);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.MultiplyMatrix(spriteToWorld);
        }
        Quad.Draw(Texture ?? Texture2D.White, min, min + Size, Color);
        Rlgl.PopMatrix();
        FrameRecording.Add(static () => Rlgl.PopMatrix());
        RenderContext.EndBatch();
    }
}
