namespace Zerin.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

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
    internal System.Numerics.Vector3 SortCenter
    {
        get
        {
            var mesh = Mesh;
            return mesh is null ? Transform.Position : System.Numerics.Vector3.Transform(mesh.Bounds.Center, Transform.LocalToWorldMatrix);
        }
    }
}
