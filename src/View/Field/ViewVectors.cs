using System.Numerics;
using Zerin.Logic;

namespace Game.View;

/// <summary>Conversions between the logic's double vectors and the engine's single-precision ones.</summary>
public static class ViewVectors
{
    public static Vector3 ToVector3(this Vec3 v) => new((float)v.x, (float)v.y, (float)v.z);

    public static Vec3 ToVec3(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector2 ToVector2(this Vec2 v) => new((float)v.x, (float)v.y);

    public static Vec2 ToVec2(this Vector2 v) => new(v.X, v.Y);
}
