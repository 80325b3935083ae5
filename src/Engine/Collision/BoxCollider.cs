/*
 * Intersects a local-space ray with an axis-aligned box by the slab method: each axis gives an
 * interval of t between its two faces, and the ray hits where all three overlap. Collider.Raycast
 * supplies the local ray and turns t and the normal back into world space.
 */
using System.Numerics;

namespace Zerin.Engine.Collision;

/// <summary>A box in its object's local space, hit from outside.</summary>
public sealed class BoxCollider : Collider
{
    internal override bool HasFrameCallbacks => false;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        normal = Vector3.Zero;
        t = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // A ray parallel to this pair of faces never crosses them, so it misses if it starts
            // outside them; otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The latest entry is the real one, and its axis gives the normal: from z = -2 along
            // +z, a unit box at the origin gives t 1.5 and normal -z.
            if (t1 > tNear)
            {
                tNear = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }
        // The whole box lies behind the origin.
        if (tFar < 0f)
        {
            return false;
        }
        if (tNear < 0f)
        {
            // The ray starts inside the box: it hits where it leaves, seen from inside.
            t = 0f;
            normal = -Vector3.Normalize(direction);
            return true;
        }
        t = tNear;
        return true;
    }
}
