using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>
/// The one place where the scene's left-handed frame (x right, y up, z into the screen) meets raylib's right-handed
/// one: a flip of z, applied to the view matrix, so model matrices, normals and light directions stay as the scene has them.
/// </summary>
internal static class RaylibConvert
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>System.Numerics keeps row-vector matrices; raylib reads the same memory as column vectors.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// Multiplies rlgl's current matrix by a row-vector matrix. GL's column-major array of the column-vector form is
    /// exactly the row-major memory of the row-vector form, so the memory goes as it is (the managed overload allocates).
    /// </summary>
    public static unsafe void MultiplyMatrix(Matrix4x4 rowVector) => Raylib_cs.Rlgl.MultMatrixf((float*)&rowVector);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
