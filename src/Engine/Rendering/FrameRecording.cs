using System.Numerics;
using Raylib_cs;

namespace Zerin.Engine.Rendering;

/// <summary>
/// Keeps the raylib calls the scene renderer makes, frame by frame, while a recording runs, so that a benchmark can
/// draw the same frames with raylib alone and see what the engine adds to them. Nothing is kept, and nothing is
/// allocated, while no recording runs.
/// </summary>
public static class FrameRecording
{
    private static List<List<Action>>? frames;

    /// <summary>Starts keeping every frame drawn from now on.</summary>
    public static void Start() => frames = [];

    /// <summary>Stops keeping frames and hands over the ones kept.</summary>
    public static RecordedFrames Stop()
    {
        var kept = frames ?? throw new InvalidOperationException("No recording runs.");
        frames = null;
        return new RecordedFrames(kept);
    }

    internal static List<Action>? Calls => frames is { Count: > 0 } f ? f[^1] : null;

    internal static bool IsRecording => frames is not null;

    internal static void BeginFrame() => frames?.Add([]);

    internal static void Add(Action call) => Calls?.Add(call);

    // Each call is kept by a method of its own, so the closure of its arguments is made only while recording.
    internal static void Viewport(int x, int y, int w, int h) => Add(() => Rlgl.Viewport(x, y, w, h));

    internal static void Scissor(int x, int y, int w, int h) => Add(() => Rlgl.Scissor(x, y, w, h));

    internal static void ClearColor(float r, float g, float b, float a) => Add(() => NativeGl.ClearColor(r, g, b, a));

    internal static void Clear(uint mask) => Add(() => NativeGl.Clear(mask));

    internal static void Projection(Matrix4x4 m) => Add(() => Rlgl.SetMatrixProjection(m));

    internal static void ModelView(Matrix4x4 m) => Add(() => Rlgl.SetMatrixModelView(m));

    internal static void MultiplyMatrix(Matrix4x4 m) => Add(() => RaylibConvert.MultiplyMatrix(m));

    internal static void ShaderValue<T>(Raylib_cs.Shader shader, int location, T value, ShaderUniformDataType type)
        where T : unmanaged => Add(() => Raylib.SetShaderValue(shader, location, value, type));

    internal static unsafe void ShaderValues<T>(Raylib_cs.Shader shader, int location, T[] values, ShaderUniformDataType type, int count)
        where T : unmanaged
    {
        var copy = (T[])values.Clone();
        Add(() =>
        {
            fixed (T* p = copy)
            {
                Raylib.SetShaderValueV(shader, location, p, type, count);
            }
        });
    }

    internal static void Texture(int slot, uint id) => Add(() =>
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    });

    internal static void TextureSlot(int slot) => Add(() => Rlgl.ActiveTextureSlot(slot));

    internal static void Blend(Raylib_cs.BlendMode mode) => Add(() => Rlgl.SetBlendMode(mode));

    internal static void CullFace(int face) => Add(() => Rlgl.SetCullFace(face));

    internal static void DrawMesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform) => Add(() => Raylib.DrawMesh(mesh, material, transform));

    internal static void Quad(uint texture, Vector2 min, Vector2 max, Raylib_cs.Color color) => Add(() => Rendering.Quad.DrawNative(texture, min, max, color));

    internal static unsafe void Text(Raylib_cs.Font font, byte* text, Vector2 origin, float size, float spacing, Raylib_cs.Color color)
    {
        var bytes = new ReadOnlySpan<byte>(text, System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text).Length + 1).ToArray();
        Add(() =>
        {
            fixed (byte* p = bytes)
            {
                Raylib.DrawTextEx(font, (sbyte*)p, origin, size, spacing, color);
            }
        });
    }
}
