using System.Numerics;
using Raylib_cs;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>A text label in the world, in its object's x-y plane, read from the side its forward axis points away from.</summary>
public sealed class TextRenderer : TextLabel
{
    internal override bool HasFrameCallbacks => false;

    public TextRenderer()
        : base(TextAnchor.MiddleCenter)
    {
    }

    /// <summary>Height of one line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>
    /// A box sure to hold the label whatever its font and anchor: as wide as its longest line of characters each a
    /// line and a quarter wide, as tall as its lines, on every side of its position.
    /// </summary>
    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        var value = Text;
        var lines = 1;
        var longest = 0;
        var run = 0;
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            run++;
            longest = Math.Max(longest, run);
        }
        var size = MathF.Abs(FontSize);
        var half = new Vector3((longest * 1.25f * size) + size, ((lines * 1.25f) + 1f) * size, 0f);
        bounds = new Bounds(Vector3.Zero, half).Transformed(Transform.LocalToWorldMatrix);
        return true;
    }

    internal override bool IsTransparent => true;

    internal override int RenderQueue => SharedMaterial?.RenderQueue ?? Material.TransparentQueue;

    internal override void Prepare()
    {
        base.Prepare();
        (Font ?? Font.Standard).GetNative();
    }

    internal override void Draw(RenderContext context)
    {
        if (utf8.Text.Length == 0 || Color.A <= 0f)
        {
            return;
        }
        var font = Font ?? Font.Standard;
        var scale = FontSize / font.LineHeight;
        var world = Transform.LocalToWorldMatrix;
        // The size of a line on the screen picks the outlines' rasterisation, so the letters are drawn near one to one.
        var lineWorld = MathF.Abs(FontSize) * new Vector3(world.M21, world.M22, world.M23).Length();
        var pixels = context.Camera is { } camera ? lineWorld * camera.PixelsPerUnitAt(Transform.Position) : FontSize;
        // Glyphs are laid out with y down; the label's y goes up. raylib puts 2D glyphs at a depth of its own, which the
        // zero z scale flattens onto the label's plane: left in, it would pull the text a world unit towards the viewer
        // and so off its anchor in perspective.
        var glyphToWorld = Matrix4x4.CreateScale(scale, -scale, 0f) * world;
        context.BeginBatch(depthTest: true);
        Rlgl.PushMatrix();
        FrameRecording.Add(static () => Rlgl.PushMatrix());
        RaylibConvert.MultiplyMatrix(glyphToWorld);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.MultiplyMatrix(glyphToWorld);
        }
        var widest = utf8.Draw(font, Anchor, RaylibConvert.ToRaylib(Color), pixels);
        DrawnPixelSize = new Vector2(widest * pixels / font.LineHeight, pixels * utf8.LineCount);
        Rlgl.PopMatrix();
        FrameRecording.Add(static () => Rlgl.PopMatrix());
        RenderContext.EndBatch();
    }
}
