using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>Triangle geometry built from arrays; drawn by every renderer that holds it and uploaded to the GPU once.</summary>
public sealed class Mesh : IDisposable
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] triangles = Array.Empty<int>();

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        Name = name;
    }

    public string Name { get; set; } = "mesh";

    /// <summary>Bumped by every change, so the GPU copy knows when to upload again.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    /// <summary>One normal a vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    /// <summary>One texture coordinate a vertex, or empty; (0, 0) is the lower-left corner of the image.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    /// <summary>One colour a vertex, or empty (drawn white).</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    /// <summary>Vertex indices, three a triangle, clockwise as seen from the front.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("The index count must be a multiple of 3.", nameof(value));
            }
            triangles = value;
            Changed();
        }
    }

    /// <summary>Axis-aligned box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Throws when an array length or an index does not fit the vertices; run before upload.</summary>
    public void Validate()
    {
        var count = vertices.Length;
        if (normals.Length != 0 && normals.Length != count)
        {
            throw new ArgumentException("The mesh " + Name + " has " + normals.Length + " normals for " + count + " vertices.");
        }
        if (uv.Length != 0 && uv.Length != count)
        {
            throw new ArgumentException("The mesh " + Name + " has " + uv.Length + " texture coordinates for " + count + " vertices.");
        }
        if (colors.Length != 0 && colors.Length != count)
        {
            throw new ArgumentException("The mesh " + Name + " has " + colors.Length + " colours for " + count + " vertices.");
        }
        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(Triangles), "The mesh " + Name + " has index " + triangles[i] + " at " + i + " for " + count + " vertices.");
            }
        }
    }

    /// <summary>Recomputes smooth normals from the triangles (each vertex averages the faces around it).</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points out of the front.
            var n = Vector3.Cross(b - a, c - a);
            result[triangles[i]] += n;
            result[triangles[i + 1]] += n;
            result[triangles[i + 2]] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var length = result[i].Length();
            result[i] = length > 0f ? result[i] / length : Vector3.UnitY;
        }
        Normals = result;
    }

    /// <summary>Frees the GPU copy; the arrays stay, and a later draw uploads again.</summary>
    public void Dispose()
    {
        Gpu?.Dispose();
        Gpu = null;
        IsDisposed = true;
    }

    private void Changed()
    {
        Version++;
        IsDisposed = false;
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
