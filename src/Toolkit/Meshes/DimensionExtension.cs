/*
 * Maps each axis direction to its unit vector, which mesh building uses for cube face offsets and
 * as the ends of rotations.
 */
using System.Numerics;

namespace Zerin.Toolkit;

/// <summary>The unit vector of a <see cref="Dimension"/>.</summary>
public static class DimensionExtension
{
    /// <summary>
    /// A number cast to the enum outside 0 to 5 throws.
    /// </summary>
    public static Vector3 ToVector3(this Dimension dimension) => dimension switch
    {
        Dimension.X => Vector3.UnitX,
        Dimension.Y => Vector3.UnitY,
        Dimension.Z => Vector3.UnitZ,
        Dimension.NegX => -Vector3.UnitX,
        Dimension.NegY => -Vector3.UnitY,
        Dimension.NegZ => -Vector3.UnitZ,
        _ => throw new NotImplementedException(),
    };
}
