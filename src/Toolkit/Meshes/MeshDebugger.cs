using System.Numerics;

namespace Zerin.Toolkit;

/// <summary>Shows the arrays of the mesh on its object for inspection.</summary>
public sealed class MeshDebugger : Component
{
    /// <summary>The mesh of the object's mesh filter, if any.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    public IReadOnlyList<Vector3> Vertices => Mesh?.Vertices ?? Array.Empty<Vector3>();

    /// <summary>The triangle list, three indexes a triangle.</summary>
    public IReadOnlyList<int> Indexes => Mesh?.Triangles ?? Array.Empty<int>();

    public IReadOnlyList<Vector2> Uv => Mesh?.Uv ?? Array.Empty<Vector2>();

    // The engine's meshes carry one set of texture coordinates; the further sets are always empty.
    public IReadOnlyList<Vector2> Uv2 => Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Uv3 => Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Uv4 => Array.Empty<Vector2>();
}
