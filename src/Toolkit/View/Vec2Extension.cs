using System.Numerics;
using Zerin.Logic;

namespace Zerin.View;

/// <summary>Conversions from the engine's planar vectors to the logic's.</summary>
public static class Vec2Extension
{
    public static Vec2 ToVec2(this Vector2 v) => new(v.X, v.Y);
}
