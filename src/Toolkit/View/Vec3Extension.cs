using System.Numerics;
using Zerin.Logic;

namespace Zerin.View;

/// <summary>Conversions between the engine's vectors and the logic's.</summary>
public static class Vec3Extension
{
    public static Vec3 ToVec3(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToVector3(this Vec3 v) => new((float)v.x, (float)v.y, (float)v.z);
}
