/*
 * Checks how a mesh-building scene component maps its shape settings to flags, meshes and scene
 * objects. Each test gets a new headless host and one helper component on it, sets properties on
 * that helper, then reads its flags or asks it for a mesh or an object. Expected vertex counts are
 * written out or taken from a direct MeshCreator call, so they also depend on how that class lays
 * out its vertices.
 */
using System.Numerics;

namespace Zerin.Toolkit.Tests;

public sealed class MeshCreateHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MeshCreateHelper helper;

    public MeshCreateHelperTests()
    {
        helper = host.Scene.CreateObject("helper").AddComponent<MeshCreateHelper>();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(Shape.Sphere, 24, 24, 12, 24, true)]
    [InlineData(Shape.Sphere, 24, 24, 24, 12, true)]
    [InlineData(Shape.Sphere, 24, 24, 24, 24, false)]
    [InlineData(Shape.Sphere, 24, 24, 10, 12, false)]
    [InlineData(Shape.Sphere, 7, 24, 3, 24, true)]
    [InlineData(Shape.Capsule, 24, 24, 12, 24, false)]
    public void A_sphere_can_close_its_cut_when_it_is_a_half_or_a_cap(Shape shape, int segment, int ring, int enableSegment, int enableRing, bool expected)
    {
        // Closing needs exactly one cut. With 24 by 24, 12 segments or 12 rings alone qualify,
        // while 10 segments with 12 rings cut both ways and do not. Halves use integer division,
        // so 3 of 7 segments counts as a half.
        helper.Shape = shape;
        helper.Segment = segment;
        helper.Ring = ring;
        helper.EnableSegment = enableSegment;
        helper.EnableRing = enableRing;

        Assert.Equal(expected, helper.UseClose);
    }

    [Theory]
    [InlineData(Shape.Free, false, false, false, false)]
    [InlineData(Shape.Plane, true, true, false, false)]
    [InlineData(Shape.Cube, true, false, false, false)]
    [InlineData(Shape.Circle, true, true, true, false)]
    [InlineData(Shape.Sphere, true, false, true, true)]
    [InlineData(Shape.Cylinder, true, true, true, false)]
    [InlineData(Shape.Capsule, true, true, true, true)]
    public void Each_shape_names_the_settings_it_uses(Shape shape, bool size, bool normal, bool segment, bool ring)
    {
        helper.Shape = shape;

        Assert.Equal(size, helper.UseSize);
        Assert.Equal(size, helper.UseCenter);
        Assert.Equal(normal, helper.UseNormal);
        Assert.Equal(segment, helper.UseSegment);
        Assert.Equal(ring, helper.UseRing);
        // A capsule uses a ring count but no enabled-ring count, which is why this flag is
        // compared with the sphere alone and not with the ring column.
        Assert.Equal(shape == Shape.Sphere, helper.UseEnableRing);
    }

    [Fact]
    public void The_close_setting_is_ignored_where_a_sphere_cannot_close()
    {
        helper.Shape = Shape.Sphere;
        helper.Segment = 8;
        helper.Ring = 4;
        // 3 of 8 segments with all 4 rings is neither a half nor a cap, so Close must have no
        // effect and the mesh must match one built with close set to false.
        helper.EnableSegment = 3;
        helper.EnableRing = 4;
        helper.Close = true;

        var mesh = helper.CreateMesh("m");

        Assert.Equal(new MeshCreator().GetUnitSphereMesh(8, 4, 3, 4, false).Vertices.Length, mesh.VertexCount);
    }

    [Theory]
    [InlineData(Shape.Plane, 4)]
    [InlineData(Shape.Cube, 24)]
    [InlineData(Shape.Circle, 25)]
    [InlineData(Shape.Cylinder, 50)]
    public void Each_shape_builds_its_mesh_under_the_given_name(Shape shape, int vertices)
    {
        // Segment counts stay at their defaults here. The circle's 25 is a centre plus 24 rim
        // vertices, and the cylinder's 50 is two such discs.
        helper.Shape = shape;

        var mesh = helper.CreateMesh("named");

        Assert.Equal("named", mesh.Name);
        Assert.Equal(vertices, mesh.VertexCount);
    }

    [Fact]
    public void A_shape_outside_the_enumeration_is_not_implemented()
    {
        helper.Shape = (Shape)42;

        Assert.Throws<NotImplementedException>(() => helper.CreateMesh("m"));
    }

    [Fact]
    public void Creating_puts_a_shown_mesh_object_at_the_helper()
    {
        helper.Transform.Position = new Vector3(1f, 2f, 3f);
        helper.Shape = Shape.Cube;
        helper.MeshName = "box";

        var created = helper.CreateObject();

        Assert.Equal("box", created.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), created.Transform.Position);
        Assert.Equal(24, created.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.NotNull(created.GetComponent<MeshRenderer>());
        Assert.Equal(24, created.GetComponent<MeshDebugger>()!.Vertices.Count);
    }

    [Fact]
    public void Appending_adds_to_the_named_object_or_creates_it()
    {
        helper.Shape = Shape.Plane;
        helper.MeshName = "sheet";

        // The first call finds no object and creates it; the second must reuse it and grow its
        // mesh from 4 to 8 vertices.
        var first = helper.AppendObject();
        helper.Center = new Vector3(0f, 5f, 0f);
        var second = helper.AppendObject();

        Assert.Same(first, second);
        var mesh = second.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal("mesh", mesh.Name);
        Assert.Equal(8, mesh.VertexCount);
        // The second plane repeats the pattern 0, 1, 2, 2, 1, 3 shifted by the 4 vertices already
        // present.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 4, 5, 6, 6, 5, 7 }, mesh.Triangles);
        // Vertex 4 is the first one of the second plane, so it carries the centre moved up by 5.
        Assert.Equal(5f, mesh.Vertices[4].Y, 5);
    }
}
