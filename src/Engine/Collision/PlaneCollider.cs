using System.Numerics;

namespace Zerin.Engine.Collision;

/// <summary>
/// A flat rectangle in its object's local x-z plane, centred on the origin and facing local +y; a ray from
/// behind passes through unless <see cref="TwoSided"/> is set.
/// </summary>
public sealed class PlaneCollider : Collider
{
    internal override bool HasFrameCallbacks => false;

    /// <summary>Extent along local x and z; the collider's node scale stretches it further.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool TwoSided { get; set; }

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        if (MathF.Abs(direction.Y) < 1e-12f)
        {
            return false;
        }
        if (direction.Y > 0f)
        {
            if (!TwoSided)
            {
                return false;
            }
            normal = -Vector3.UnitY;
        }
        t = -origin.Y / direction.Y;
        if (t < 0f)
        {
            return false;
        }
        var x = origin.X + (direction.X * t);
        var z = origin.Z + (direction.Z * t);
        return MathF.Abs(x) <= Size.X * 0.5f && MathF.Abs(z) <= Size.Y * 0.5f;
    }
}
