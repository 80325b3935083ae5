using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Collision;

/// <summary>A surface that screen rays and pointer events hit.</summary>
public abstract class Collider : Component
{
    /// <summary>Casts the ray against this collider alone, whether or not it is enabled.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // An object scaled to nothing on some axis (a button shrunk away while hidden) has no surface to hit; its
        // transform cannot be undone, and reading the ray in the world's frame instead would hit a phantom unit box.
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal))
        {
            return false;
        }
        var localOrigin = Vector3.Transform(ray.Origin, toLocal);
        var localDirection = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!IntersectLocal(localOrigin, localDirection, out var t, out var localNormal) || t < 0f)
        {
            return false;
        }
        // t is in units of the local direction, whose length is the world length of a local unit step;
        // going back through the world point keeps distances right under any scale.
        var toWorld = Transform.LocalToWorldMatrix;
        var point = Vector3.Transform(localOrigin + (localDirection * t), toWorld);
        var distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance)
        {
            return false;
        }
        // Normals go through the inverse transpose so that they stay perpendicular under non-uniform scale.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    /// <summary>Intersection in the collider's local space: the ray parameter and the local normal at the hit.</summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);
}
