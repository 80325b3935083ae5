using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override bool HasFrameCallbacks => false;

    private MeshFilter? filter;

    // The world box is worked out again only when the mesh or the transform changed since.
    private Bounds worldBounds;
    private Mesh? boundsMesh;
    private int boundsMeshVersion;
    private int boundsTransformVersion;

    /// <summary>The mesh drawn: the filter's on the same object.</summary>
    public Mesh? Mesh => Filter?.Mesh;

    private MeshFilter? Filter
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter;
        }
    }

    /// <summary>The mesh's box carried into the world by the transform; false without a mesh.</summary>
    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        var mesh = Mesh;
        if (mesh is null)
        {
            bounds = default;
            return false;
        }
        var transform = Transform;
        var transformVersion = transform.WorldVersion;
        if (!ReferenceEquals(mesh, boundsMesh) || mesh.Version != boundsMeshVersion || transformVersion != boundsTransformVersion)
        {
            worldBounds = mesh.Bounds.Transformed(transform.LocalToWorldMatrix);
            boundsMesh = mesh;
            boundsMeshVersion = mesh.Version;
            boundsTransformVersion = transformVersion;
        }
        bounds = worldBounds;
        return true;
    }

    internal override void Draw(RenderContext context)
    {
        var mesh = Mesh;
        var material = SharedMaterial;
        if (mesh is null || material is null)
        {
            return;
        }
        var gpu = GpuMesh.Get(mesh);
        if (gpu is null)
        {
            return;
        }
        context.DrawMesh(gpu, material, Overrides, Transform.LocalToWorldMatrix);
    }

    /// <summary>World-space centre of the mesh, the point by which see-through objects are sorted.</summary>
    internal override void Prepare()
    {
        base.Prepare();
        if (Mesh is { } mesh)
        {
            GpuMesh.Get(mesh);
        }
    }

    internal Vector3 SortCenter => TryGetWorldBounds(out var bounds) ? bounds.Center : Transform.Position;
}
