/*
 * Finds the nearest collider hit by testing every eligible collider in the scene in turn, with no
 * spatial index, so the cost grows with their number. The shorter overloads fill in the active
 * scene, unlimited distance and all layers, then end in the same loop.
 */
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Collision;

/// <summary>Ray casts against the enabled colliders of a scene.</summary>
public static class Physics
{
    /// <summary>The nearest hit among enabled colliders on active objects whose layer is in the mask.</summary>
    public static bool Raycast(Scene scene, Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        var colliders = scene.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !mask.Contains(c.GameObject.Layer))
            {
                continue;
            }
            // The comparison is strict, so at equal distances the collider earlier in the scene's
            // list wins.
            if (c.Raycast(ray, maxDistance, out var candidate) && candidate.Distance < best)
            {
                best = candidate.Distance;
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Throws when no scene is active rather than reporting a miss.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit) =>
        Raycast(Scene.Active ?? throw new InvalidOperationException("No scene is active."), ray, maxDistance, mask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out hit);
}
