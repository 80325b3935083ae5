/*
 * Turns a mesh's managed arrays into a raylib mesh on the GPU and keeps the result on the mesh
 * itself. Get is the way in: it hands back the kept copy while both the mesh version and the
 * graphics context still match, and otherwise disposes it, validates the arrays and calls Upload.
 * Dispose frees the buffers if their context is still the current one.
 */
using System.Numerics;
using Raylib_cs;

namespace Zerin.Engine.Rendering;

/// <summary>The uploaded copy of a <see cref="Mesh"/>; raylib's 16-bit indices limit an indexed mesh to 65535 vertices, so larger ones are drawn unindexed.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh native;
    private bool loaded;

    private readonly int generation;

    private GpuMesh(Raylib_cs.Mesh native, int version)
    {
        this.native = native;
        Version = version;
        generation = GraphicsDevice.Generation;
        loaded = true;
    }

    public int Version { get; }

    /// <summary>
    /// Handed out by reference, so a change a caller makes to the struct also reaches the one
    /// Dispose unloads.
    /// </summary>
    public ref Raylib_cs.Mesh Native => ref native;

    /// <summary>The GPU copy of the mesh, uploading it when it is new or changed since the last upload.</summary>
    public static GpuMesh? Get(Mesh mesh)
    {
        var gpu = mesh.Gpu;
        if (gpu is not null && gpu.Version == mesh.Version && gpu.generation == GraphicsDevice.Generation)
        {
            return gpu;
        }
        gpu?.Dispose();
        // Cleared before validation, so that if Validate throws, the mesh is not left holding a
        // disposed copy.
        mesh.Gpu = null;
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0)
        {
            return null;
        }
        mesh.Validate();
        gpu = Upload(mesh);
        mesh.Gpu = gpu;
        return gpu;
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }
        loaded = false;
        // Buffer ids belong to the context that made them; unloading old ids in a newer context
        // could delete objects that reuse the same numbers.
        if (GraphicsDevice.IsAvailable && generation == GraphicsDevice.Generation)
        {
            Raylib.UnloadMesh(native);
        }
        native = default;
    }

    private static unsafe GpuMesh Upload(Mesh mesh)
    {
        // Without indices, each triangle corner becomes its own vertex: 70000 vertices with 300000
        // indices upload as 300000 vertices, with s looking up the source vertex.
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var tris = mesh.Triangles;
        var count = indexed ? mesh.VertexCount : tris.Length;
        var native = new Raylib_cs.Mesh(count, tris.Length / 3);
        native.AllocVertices();
        native.AllocTexCoords();
        native.AllocNormals();
        native.AllocColors();
        var positions = native.VerticesAs<Vector3>();
        var texcoords = native.TexCoordsAs<Vector2>();
        var normals = native.NormalsAs<Vector3>();
        var colors = native.ColorsAs<Raylib_cs.Color>();
        var srcV = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.Uv;
        var srcC = mesh.Colors;
        for (var i = 0; i < count; i++)
        {
            var s = indexed ? i : tris[i];
            positions[i] = srcV[s];
            normals[i] = srcN.Length == 0 ? Vector3.Zero : srcN[s];
            // Texture rows run from the top in memory, while v = 0 is the bottom of the image.
            texcoords[i] = srcUv.Length == 0 ? Vector2.Zero : new Vector2(srcUv[s].X, 1f - srcUv[s].Y);
            colors[i] = srcC.Length == 0 ? new Raylib_cs.Color(255, 255, 255, 255) : RaylibConvert.ToRaylib(srcC[s]);
        }
        if (indexed)
        {
            native.AllocIndices();
            var indices = native.IndicesAs<ushort>();
            for (var i = 0; i < tris.Length; i++)
            {
                // The cast would wrap a bad index silently, so this relies on Get having run
                // Validate first.
                indices[i] = (ushort)tris[i];
            }
        }
        // Passed by reference because raylib writes the buffer ids into the struct, which must
        // happen before GpuMesh copies it.
        Raylib.UploadMesh(ref native, false);
        return new GpuMesh(native, mesh.Version);
    }
}
