using System.Numerics;

namespace Zerin.Toolkit;

/// <summary>Builds triangle meshes from arrays and generates unit shapes, whole or in part, scaled, turned and placed.</summary>
public sealed class MeshCreator
{
    private const float SinglePi = 3.1415927f;

    /// <summary>Appends the vertices, and the indexes shifted past the vertices already in the list.</summary>
    public void AddVerticesIndexes(List<Vector3> vertices, List<int> indexes, IReadOnlyList<Vector3> addVertices, IReadOnlyList<int> addIndexes)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indexes);
        ArgumentNullException.ThrowIfNull(addVertices);
        ArgumentNullException.ThrowIfNull(addIndexes);
        var offset = vertices.Count;
        vertices.AddRange(addVertices);
        for (var i = 0; i < addIndexes.Count; i++)
        {
            indexes.Add(addIndexes[i] + offset);
        }
    }

    /// <summary>The same triangles facing the other way: each whole triangle has its first and third entries exchanged.</summary>
    public int[] BehindIndexes(IReadOnlyList<int> indexes)
    {
        ArgumentNullException.ThrowIfNull(indexes);
        var result = new int[indexes.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = indexes[i];
        }
        for (var i = 0; i + 2 < result.Length; i += 3)
        {
            (result[i], result[i + 2]) = (result[i + 2], result[i]);
        }
        return result;
    }

    public Vector3[] ScaleVertices(IReadOnlyList<Vector3> vertices, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var result = new Vector3[vertices.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = vertices[i] * size;
        }
        return result;
    }

    /// <summary>Scales each vertex by <paramref name="size"/>, turns it by <paramref name="rotate"/>, then moves it by <paramref name="center"/>.</summary>
    public Vector3[] TransformVertices(IReadOnlyList<Vector3> vertices, Vector3 center, Vector3 size, Quaternion rotate)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var result = new Vector3[vertices.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Vector3.Transform(vertices[i] * size, rotate) + center;
        }
        return result;
    }

    public Vector3[] TransformVertices(IReadOnlyList<Vector3> vertices, Vector3 center, Vector3 size) =>
        TransformVertices(vertices, center, size, Quaternion.Identity);

    /// <summary>As the rotating form, with the rotation that turns the vector of <paramref name="from"/> into that of <paramref name="to"/>.</summary>
    public Vector3[] TransformVertices(IReadOnlyList<Vector3> vertices, Vector3 center, Vector3 size, Dimension from, Dimension to) =>
        TransformVertices(vertices, center, size, FromToRotation(from.ToVector3(), to.ToVector3()));

    public Dimension[] AllDimensions() => new[] { Dimension.X, Dimension.Y, Dimension.Z, Dimension.NegX, Dimension.NegY, Dimension.NegZ };

    /// <summary>
    /// The shortest rotation that turns <paramref name="from"/> into <paramref name="to"/>. Opposite directions turn half
    /// a circle about an axis square to <paramref name="from"/>: the world y axis where it can, else the world x axis,
    /// so +z turned to −z keeps y up.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999999f)
        {
            // The part of world y square to the direction, or of world x when the direction lies along y.
            var axis = Vector3.UnitY - (Vector3.Dot(Vector3.UnitY, f) * f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.UnitX - (Vector3.Dot(Vector3.UnitX, f) * f);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(f, t)), MathF.Acos(dot));
    }

    /// <summary>A mesh of these vertices and triangle indexes, with its normals and bounds worked out.</summary>
    public Mesh CreateFreeMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indexes, string name)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indexes);
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Triangles = indexes.ToArray(),
        };
        mesh.Validate();
        mesh.RecalculateNormals();
        return mesh;
    }

    public Mesh CreateFreeMesh(MeshArrays arrays, string name)
    {
        ArgumentNullException.ThrowIfNull(arrays);
        return CreateFreeMesh(arrays.Vertices, arrays.Indexes, name);
    }

    public Mesh CreateAAPlaneMesh(Vector3 center, Dimension normal, Vector2 size, string name)
    {
        var unit = GetAAPlaneMesh();
        return CreateFreeMesh(TransformVertices(unit.Vertices, center, new Vector3(size, 0f), Dimension.Z, normal), unit.Indexes, name);
    }

    public Mesh CreateCubeMesh(Vector3 center, Vector3 size, string name)
    {
        var unit = GetUnitCubeMesh();
        return CreateFreeMesh(TransformVertices(unit.Vertices, center, size), unit.Indexes, name);
    }

    public Mesh CreateCircleMesh(Vector3 center, Dimension normal, Vector2 size, int segment, int enableSegment, string name)
    {
        var unit = GetUnitAACircleMesh(segment, enableSegment);
        return CreateFreeMesh(TransformVertices(unit.Vertices, center, new Vector3(size, 0f), Dimension.Z, normal), unit.Indexes, name);
    }

    public Mesh CreateSphereMesh(Vector3 center, Vector3 size, int segment, int ring, int enableSegment, int enableRing, bool close, string name)
    {
        var unit = GetUnitSphereMesh(segment, ring, enableSegment, enableRing, close);
        return CreateFreeMesh(TransformVertices(unit.Vertices, center, size), unit.Indexes, name);
    }

    public Mesh CreateCylinderMesh(Vector3 center, Dimension normal, Vector3 size, int segment, int enableSegment, string name)
    {
        var unit = GetUnitCylinderMesh(segment, enableSegment, true, true);
        return CreateFreeMesh(TransformVertices(unit.Vertices, center, size, Dimension.Z, normal), unit.Indexes, name);
    }

    public Mesh CreateCapsuleMesh(Vector3 center, Dimension normal, Vector3 size, int segment, int ring, int enableSegment, string name)
    {
        var unit = GetUnitCapsuleMesh(segment, ring, enableSegment);
        return CreateFreeMesh(TransformVertices(unit.Vertices, center, size, Dimension.Z, normal), unit.Indexes, name);
    }

    /// <summary>A unit square in the xy plane facing +z.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1861:Avoid constant arrays as arguments", Justification = "Kept: each call hands out arrays of its own, which the mesh built from them may take over and change.")]
    public MeshArrays GetAAPlaneMesh() => new(
        new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
        new[] { 0, 1, 2, 2, 1, 3 });

    /// <summary>A unit cube about the origin: one unit plane a face, in the order of <see cref="AllDimensions"/>.</summary>
    public MeshArrays GetUnitCubeMesh()
    {
        var vertices = new List<Vector3>(24);
        var indexes = new List<int>(36);
        var plane = GetAAPlaneMesh();
        foreach (var dimension in AllDimensions())
        {
            var face = TransformVertices(plane.Vertices, dimension.ToVector3() / 2f, Vector3.One, Dimension.Z, dimension);
            AddVerticesIndexes(vertices, indexes, face, plane.Indexes);
        }
        return new MeshArrays(vertices.ToArray(), indexes.ToArray());
    }

    /// <summary>A unit disc in the xy plane facing +z, or the fan of its first <paramref name="enableSegment"/> wedges.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208:Instantiate argument exceptions correctly", Justification = "Kept: bad segment counts are refused by kind alone, without a message.")]
    public MeshArrays GetUnitAACircleMesh(int segment, int enableSegment)
    {
        if (enableSegment <= 0 || segment < enableSegment)
        {
            throw new ArgumentException();
        }
        var n = RimCount(segment, enableSegment);
        var vertices = new Vector3[n + 1];
        vertices[0] = Vector3.Zero;
        for (var k = 0; k < n; k++)
        {
            var a = 2d * Math.PI / segment * k;
            vertices[k + 1] = new Vector3((float)Math.Cos(a), (float)Math.Sin(a), 0f);
        }
        var indexes = new int[enableSegment * 3];
        for (var k = 1; k <= enableSegment; k++)
        {
            var i = (k - 1) * 3;
            indexes[i] = 0;
            indexes[i + 1] = k;
            indexes[i + 2] = (k % n) + 1;
        }
        return new MeshArrays(vertices, indexes);
    }

    /// <summary>
    /// A unit sphere with its poles on the y axis, or the part of it made of the first segments and rings; a cut may be
    /// closed by a centre vertex.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208:Instantiate argument exceptions correctly", Justification = "Kept: bad segment and ring counts are refused by kind alone, without a message.")]
    public MeshArrays GetUnitSphereMesh(int segment, int ring, int enableSegment, int enableRing, bool close)
    {
        if (segment < enableSegment || ring < enableRing)
        {
            throw new ArgumentException();
        }
        var n = RimCount(segment, enableSegment);
        var rings = enableRing == ring ? ring - 1 : enableRing;
        var columns = enableSegment + (close && enableSegment != segment ? 1 : 0);
        var vertices = new List<Vector3> { Vector3.UnitY };
        for (var r = 1; r <= rings; r++)
        {
            double theta = (float)r / ring * SinglePi;
            var sinTheta = Math.Sin(theta);
            var cosTheta = (float)Math.Cos(theta);
            for (var k = 0; k < n; k++)
            {
                var phi = 2d * Math.PI / segment * k;
                vertices.Add(new Vector3((float)(sinTheta * Math.Cos(phi)), cosTheta, (float)(-sinTheta * Math.Sin(phi))));
            }
        }
        var hasLast = true;
        if (enableRing == ring)
        {
            vertices.Add(-Vector3.UnitY);
        }
        else if (close)
        {
            double theta = (float)rings / ring * SinglePi;
            vertices.Add(new Vector3(0f, (float)Math.Cos(theta), 0f));
        }
        else
        {
            hasLast = false;
        }

        var indexes = new List<int>();
        for (var c = 0; c < columns; c++)
        {
            indexes.Add(0);
            indexes.Add(c + 1);
            indexes.Add(((c + 1) % n) + 1);
        }
        for (var b = 0; b <= rings - 2; b++)
        {
            var first = 1 + (b * n);
            var next = first + n;
            for (var c = 0; c < columns; c++)
            {
                var m = ((c + 1) % n) + (b * n) + 1;
                indexes.AddRange(new[] { first + c, next + c, m, m, next + c, m + n });
            }
        }
        if (hasLast && columns > 0)
        {
            var h = (n * (rings - 1)) + 1;
            for (var c = 0; c < columns; c++)
            {
                indexes.Add(((c + 1) % n) + h);
                indexes.Add(h + c);
                indexes.Add(h + n);
            }
        }
        return new MeshArrays(vertices.ToArray(), indexes.ToArray());
    }

    /// <summary>A unit cylinder along z from −0.5 to +0.5, with or without its end caps.</summary>
    public MeshArrays GetUnitCylinderMesh(int segment, int enableSegment, bool closeCeil, bool closeFloor)
    {
        var circle = GetUnitAACircleMesh(segment, enableSegment);
        var n = circle.Vertices.Length - 1;
        var vertices = new List<Vector3>();
        var indexes = new List<int>();
        AddVerticesIndexes(vertices, indexes, TransformVertices(circle.Vertices, new Vector3(0f, 0f, 0.5f), Vector3.One),
            closeCeil ? circle.Indexes : Array.Empty<int>());
        AddVerticesIndexes(vertices, indexes, TransformVertices(circle.Vertices, new Vector3(0f, 0f, -0.5f), Vector3.One),
            closeFloor ? BehindIndexes(circle.Indexes) : Array.Empty<int>());
        for (var i = 0; i < enableSegment; i++)
        {
            var a = (i % n) + n + 2;
            var j = (i + 1) % n;
            indexes.AddRange(new[] { i + 1, a, j + 1, j + 1, a, j + n + 2 });
        }
        return new MeshArrays(vertices.ToArray(), indexes.ToArray());
    }

    /// <summary>A unit capsule along z: a cylinder from −0.5 to +0.5 with a half sphere on each end.</summary>
    public MeshArrays GetUnitCapsuleMesh(int segment, int ring, int enableSegment)
    {
        var half = GetUnitSphereMesh(segment, ring * 2, enableSegment, ring, false);
        var cylinder = GetUnitCylinderMesh(segment, enableSegment, false, false);
        var vertices = new List<Vector3>();
        var indexes = new List<int>();
        AddVerticesIndexes(vertices, indexes, TransformVertices(half.Vertices, new Vector3(0f, 0f, 0.5f), Vector3.One, Dimension.Y, Dimension.Z), half.Indexes);
        AddVerticesIndexes(vertices, indexes, TransformVertices(half.Vertices, new Vector3(0f, 0f, -0.5f), Vector3.One, Dimension.Y, Dimension.NegZ), half.Indexes);
        AddVerticesIndexes(vertices, indexes, cylinder.Vertices, cylinder.Indexes);
        return new MeshArrays(vertices.ToArray(), indexes.ToArray());
    }

    private static int RimCount(int segment, int enableSegment) => enableSegment == segment ? segment : enableSegment + 1;
}
