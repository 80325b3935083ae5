using System.Numerics;
using Raylib_cs;
using Color = Zerin.Engine.Scenes.Color;

namespace Zerin.Engine.Rendering;

/// <summary>A textured rectangle through raylib's batch, in the current matrix's x-y plane with y up.</summary>
internal static class Quad
{
    public static void Draw(Texture2D texture, Vector2 min, Vector2 max, Color color)
    {
        var c = RaylibConvert.ToRaylib(color);
        var id = texture.GetNative().Id;
        DrawNative(id, min, max, c);
        if (FrameRecording.IsRecording)
        {
            FrameRecording.Quad(id, min, max, c);
        }
    }

    internal static void DrawNative(uint texture, Vector2 min, Vector2 max, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, -1f);
        // Texture rows run from the top, so the top edge takes v = 0.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(min.X, min.Y, 0f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(max.X, min.Y, 0f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(max.X, max.Y, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(min.X, max.Y, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
