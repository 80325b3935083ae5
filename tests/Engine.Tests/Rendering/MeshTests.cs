/*
 * Checks mesh, bounds and texture data on the CPU, with no host or scene. The mesh tests start
 * from a small valid mesh, change one thing and look at what is refused or derived: array lengths,
 * index range, bounds, version and normals. Two further tests cover a box under a matrix and the
 * pixel store of a texture.
 */
using System.Numerics;
using Zerin.Engine.WindowSample;

namespace Zerin.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A row's change has to get past the property setter, because it is applied outside the
    /// recorded call; only Validate may object. The base triangle has three vertices, so index 3 is
    /// the first one out of range.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, Type> BrokenMeshes => new()
    {
        { "fewer normals than vertices", m => m.Normals = new[] { Vector3.UnitY }, typeof(ArgumentException) },
        { "more texture coordinates than vertices", m => m.Uv = new Vector2[4], typeof(ArgumentException) },
        { "colours for a different count", m => m.Colors = new Color[2], typeof(ArgumentException) },
        { "index past the last vertex", m => m.Triangles = new[] { 0, 1, 3 }, typeof(ArgumentOutOfRangeException) },
        { "negative index", m => m.Triangles = new[] { 0, -1, 2 }, typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void Validate_rejects_arrays_that_do_not_fit(string because, Action<Mesh> breakIt, Type expected)
    {
        var mesh = Triangle();
        breakIt(mesh);
        var e = Record.Exception(mesh.Validate);
        // Types are compared exactly: ArgumentOutOfRangeException derives from ArgumentException,
        // so a looser check would let an index error pass for a length error.
        Assert.True(e is not null && e.GetType() == expected, because + ": " + (e?.GetType().Name ?? "no error"));
    }

    [Fact]
    public void Index_count_must_be_a_multiple_of_three()
    {
        var mesh = Triangle();
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        // The refused assignment must leave the earlier indices in place.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_every_change_bumps_the_version()
    {
        var mesh = Triangle();
        var version = mesh.Version;
        mesh.Vertices = new[] { new Vector3(-1, 2, 0), new Vector3(3, -2, 1), new Vector3(0, 0, 5) };

        Assert.True(mesh.Version > version);
        VectorAssert.Near(new Vector3(-1, -2, 0), mesh.Bounds.Min);
        VectorAssert.Near(new Vector3(3, 2, 5), mesh.Bounds.Max);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_a_cube_wound_clockwise()
    {
        var cube = SampleMeshes.Cube();
        var given = cube.Normals;

        cube.RecalculateNormals();

        for (var i = 0; i < cube.VertexCount; i++)
        {
            // Smooth normals of a cube lean to the corner, but stay on the same side as the face normal.
            Assert.True(Vector3.Dot(cube.Normals[i], given[i]) > 0.5f, "vertex " + i);
            // Takes the vertex position as the outward direction, which works for a cube centred
            // on the origin.
            Assert.True(Vector3.Dot(cube.Normals[i], cube.Vertices[i]) > 0f, "vertex " + i);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(90f, 1f, 1f, 1f)]
    [InlineData(45f, 1.41421f, 1f, 1.41421f)]
    public void Transformed_bounds_enclose_the_turned_box(float degreesAboutY, float ex, float ey, float ez)
    {
        // The second argument is the half-size: at 0° the extents come back as 1. At 45° x and z
        // become cos 45° + sin 45° ≈ 1.41421, while y, the axis of the turn, stays 1.
        var b = new Bounds(Vector3.Zero, Vector3.One);
        var m = Matrix4x4.CreateRotationY(degreesAboutY * MathF.PI / 180f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var t = b.Transformed(m);
        VectorAssert.Near(new Vector3(1, 2, 3), t.Center);
        VectorAssert.Near(new Vector3(ex, ey, ez), t.Extents, 1e-3f);
    }

    [Fact]
    public void Texture_pixels_round_trip_and_refuse_outside_coordinates()
    {
        var texture = new Texture2D(2, 3);
        var version = texture.Version;
        // (1, 2) is the last pixel of a 2×3 texture. Green 0.5 is 127.5 of 255 and is expected
        // back as 128.
        texture.SetPixel(1, 2, new Color(1f, 0.5f, 0f, 1f));
        texture.Apply();

        Assert.Equal(Color.FromBytes(255, 128, 0), texture.GetPixel(1, 2));
        Assert.True(texture.Version > version);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(2, 0, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(0, -1));
        // Four pixels of four bytes need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, new byte[15]));
    }

    private static Mesh Triangle() => new()
    {
        Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX },
        Triangles = new[] { 0, 1, 2 },
    };
}
