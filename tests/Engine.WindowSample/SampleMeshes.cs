using System.Numerics;

namespace Zerin.Engine.WindowSample;

/// <summary>The sample's geometry and sound, made from arrays.</summary>
public static class SampleMeshes
{
    /// <summary>A unit cube centred on the origin, four vertices a face so each face has its own normal.</summary>
    public static Mesh Cube()
    {
        var normals = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var vertices = new List<Vector3>();
        var faceNormals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var first = vertices.Count;
            var c = n * 0.5f;
            vertices.Add(c - (u * 0.5f) - (v * 0.5f));
            vertices.Add(c - (u * 0.5f) + (v * 0.5f));
            vertices.Add(c + (u * 0.5f) + (v * 0.5f));
            vertices.Add(c + (u * 0.5f) - (v * 0.5f));
            uv.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            faceNormals.AddRange(new[] { n, n, n, n });
            AddQuad(triangles, vertices, first, n);
        }
        return new Mesh("cube") { Vertices = vertices.ToArray(), Normals = faceNormals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>A square in the x-z plane facing up.</summary>
    public static Mesh Plane(float size)
    {
        var h = size * 0.5f;
        var vertices = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) };
        var triangles = new List<int>();
        AddQuad(triangles, new List<Vector3>(vertices), 0, Vector3.UnitY);
        return new Mesh("floor")
        {
            Vertices = vertices,
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Triangles = triangles.ToArray(),
        };
    }

    /// <summary>A unit square in the x-y plane facing −z, texture coordinates from (0, 0) at its lower-left corner.</summary>
    public static Mesh Quad()
    {
        var vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) };
        var triangles = new List<int>();
        AddQuad(triangles, new List<Vector3>(vertices), 0, -Vector3.UnitZ);
        return new Mesh("quad")
        {
            Vertices = vertices,
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = triangles.ToArray(),
        };
    }

    /// <summary>Half a second of a 440 Hz tone at 22050 samples a second.</summary>
    public static AudioClip Tone()
    {
        var samples = new float[11025];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 22050f);
        }
        return AudioClip.Create("tone", samples, 1, 22050);
    }

    /// <summary>Two triangles of the quad first..first+3, wound clockwise as seen from the side <paramref name="normal"/> points to.</summary>
    private static void AddQuad(List<int> triangles, List<Vector3> vertices, int first, Vector3 normal)
    {
        var a = vertices[first];
        var b = vertices[first + 1];
        var c = vertices[first + 2];
        var clockwise = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f;
        if (clockwise)
        {
            triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
        else
        {
            triangles.AddRange(new[] { first, first + 2, first + 1, first, first + 3, first + 2 });
        }
    }
}
