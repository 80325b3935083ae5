/*
 * Checks the geometry that MeshCreator produces, from index and vertex helpers through unit shapes
 * to finished, placed meshes. Small shapes are compared vertex by vertex, while larger ones go
 * through shared assertions at the end of the class that test index validity and outward winding.
 * The unit shapes come back as plain vertex and index arrays, and the Create methods add size,
 * direction, centre and name. Vertex order is part of what is pinned, so reordering vertices
 * breaks tests even when the surface looks the same.
 */
using System.Numerics;

namespace Zerin.Toolkit.Tests;

public sealed class MeshCreatorTests
{
    private const float Tolerance = 1e-5f;
    private readonly MeshCreator creator = new();

    [Theory]
    [InlineData(Dimension.X, 1f, 0f, 0f)]
    [InlineData(Dimension.Y, 0f, 1f, 0f)]
    [InlineData(Dimension.Z, 0f, 0f, 1f)]
    [InlineData(Dimension.NegX, -1f, 0f, 0f)]
    [InlineData(Dimension.NegY, 0f, -1f, 0f)]
    [InlineData(Dimension.NegZ, 0f, 0f, -1f)]
    public void Dimensions_have_their_unit_vectors(Dimension dimension, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), dimension.ToVector3());
    }

    [Fact]
    public void Values_outside_the_enumerations_are_not_implemented()
    {
        Assert.Throws<NotImplementedException>(() => ((Dimension)6).ToVector3());
    }

    [Fact]
    public void A_shape_is_in_a_list_that_names_it()
    {
        Assert.True(Shape.Cube.IsIn(Shape.Plane, Shape.Cube));
        Assert.False(Shape.Free.IsIn(Shape.Plane, Shape.Cube));
        // An empty list contains no shape, so the call without arguments gives false and does not
        // throw.
        Assert.False(Shape.Free.IsIn());
    }

    [Fact]
    public void Behind_indexes_turn_each_triangle_round()
    {
        // Swapping the first and last corner of each triple reverses its winding; the order of the
        // triangles themselves stays.
        Assert.Equal(new[] { 2, 1, 0, 5, 4, 3 }, creator.BehindIndexes(new[] { 0, 1, 2, 3, 4, 5 }));
    }

    [Fact]
    public void Added_indexes_are_shifted_past_the_vertices_already_there()
    {
        var vertices = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One };
        var indexes = new List<int> { 0, 1, 2 };

        // Both lists are extended in place. Four vertices are already there, so the new indexes 0,
        // 2, 1 become 4, 6, 5.
        creator.AddVerticesIndexes(vertices, indexes, new[] { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX }, new[] { 0, 2, 1 });

        Assert.Equal(7, vertices.Count);
        Assert.Equal(Vector3.UnitZ, vertices[4]);
        Assert.Equal(new[] { 0, 1, 2, 4, 6, 5 }, indexes);
    }

    [Fact]
    public void Vertices_are_scaled_then_turned_then_moved()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // Scaling gives (2, 3, 0), the quarter turn about Y gives (0, 3, -2), and the move gives
        // (0, 3, 3). Turning before scaling would end at (0, 3, 4), so the uneven scale exposes a
        // wrong order.
        var result = creator.TransformVertices(new[] { new Vector3(1f, 1f, 0f) }, new Vector3(0f, 0f, 5f), new Vector3(2f, 3f, 1f), turn);

        AssertNear(new Vector3(0f, 3f, 3f), result[0]);
        Assert.Equal(new[] { new Vector3(2f, 3f, 0f) }, creator.ScaleVertices(new[] { new Vector3(1f, 1f, 0f) }, new Vector3(2f, 3f, 1f)));
    }

    [Theory]
    [InlineData(Dimension.Z, Dimension.X)]
    [InlineData(Dimension.Z, Dimension.NegY)]
    [InlineData(Dimension.Z, Dimension.NegZ)]
    [InlineData(Dimension.Y, Dimension.NegY)]
    [InlineData(Dimension.Y, Dimension.NegZ)]
    [InlineData(Dimension.X, Dimension.X)]
    public void The_from_to_rotation_turns_one_direction_into_the_other(Dimension from, Dimension to)
    {
        // The opposite pairs, such as Z to NegZ, matter most: their cross product is zero and
        // yields no rotation axis, so one has to be chosen. X to X covers the turn that changes
        // nothing.
        var moved = creator.TransformVertices(new[] { from.ToVector3() }, Vector3.Zero, Vector3.One, from, to);

        AssertNear(to.ToVector3(), moved[0]);
    }

    [Fact]
    public void Turning_forward_to_back_keeps_up_up()
    {
        // Many half turns take Z to NegZ. One about X would also send up to down, so this fixes
        // the choice to a turn about Y.
        var moved = creator.TransformVertices(new[] { Vector3.UnitY }, Vector3.Zero, Vector3.One, Dimension.Z, Dimension.NegZ);

        AssertNear(Vector3.UnitY, moved[0]);
    }

    [Fact]
    public void The_unit_cube_has_four_vertices_and_two_triangles_a_face_all_facing_out()
    {
        var cube = creator.GetUnitCubeMesh();

        Assert.Equal(24, cube.Vertices.Length);
        Assert.Equal(36, cube.Indexes.Length);
        // The absolute value folds all corners onto (0.5, 0.5, 0.5), which means an edge length of
        // 1 centred on the origin.
        Assert.All(cube.Vertices, v => Assert.Equal(new Vector3(0.5f), Vector3.Abs(v), new Vector3Comparer()));
        AssertFacingOut(cube, Vector3.Zero);
    }

    [Fact]
    public void A_full_circle_of_four_closes_on_its_first_rim_vertex()
    {
        var circle = creator.GetUnitAACircleMesh(4, 4);

        Assert.Equal(5, circle.Vertices.Length);
        // The last wedge returns to index 1 and does not use a second vertex at the same place, so
        // four wedges need only 4 rim vertices and the centre.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1 }, circle.Indexes);
    }

    [Fact]
    public void A_partial_circle_is_a_fan_of_its_enabled_wedges()
    {
        // Each of 8 segments spans 45 degrees, so two wedges end at 90. An open fan needs one rim
        // vertex more than it has wedges: 3, plus the centre.
        var circle = creator.GetUnitAACircleMesh(8, 2);
        var h = MathF.Sqrt(0.5f);

        Assert.Equal(4, circle.Vertices.Length);
        AssertNear(Vector3.Zero, circle.Vertices[0]);
        AssertNear(new Vector3(1f, 0f, 0f), circle.Vertices[1]);
        AssertNear(new Vector3(h, h, 0f), circle.Vertices[2]);
        AssertNear(new Vector3(0f, 1f, 0f), circle.Vertices[3]);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, circle.Indexes);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, -1)]
    [InlineData(4, 5)]
    public void A_circle_needs_at_least_one_and_at_most_all_segments(int segment, int enableSegment)
    {
        Assert.Throws<ArgumentException>(() => creator.GetUnitAACircleMesh(segment, enableSegment));
    }

    [Theory]
    [InlineData(4, 2, 5, 2)]
    [InlineData(4, 2, 4, 3)]
    public void A_sphere_needs_no_more_enabled_segments_or_rings_than_it_has(int segment, int ring, int enableSegment, int enableRing)
    {
        Assert.Throws<ArgumentException>(() => creator.GetUnitSphereMesh(segment, ring, enableSegment, enableRing, false));
    }

    [Fact]
    public void A_full_sphere_of_four_segments_and_two_rings_is_a_double_pyramid()
    {
        // Two rings leave one row of 4 vertices between the poles: 1 + 4 + 1 = 6. The row runs
        // from +X through -Z, which sets the winding of the triangles below.
        var sphere = creator.GetUnitSphereMesh(4, 2, 4, 2, false);

        Assert.Equal(6, sphere.Vertices.Length);
        AssertNear(Vector3.UnitY, sphere.Vertices[0]);
        AssertNear(new Vector3(1f, 0f, 0f), sphere.Vertices[1]);
        AssertNear(new Vector3(0f, 0f, -1f), sphere.Vertices[2]);
        AssertNear(new Vector3(-1f, 0f, 0f), sphere.Vertices[3]);
        AssertNear(new Vector3(0f, 0f, 1f), sphere.Vertices[4]);
        AssertNear(-Vector3.UnitY, sphere.Vertices[5]);
        // The first four triangles fan out from the top pole, vertex 0. The last four end in the
        // bottom pole, vertex 5, and take each rim pair in reverse so that they face out too.
        Assert.Equal(
            new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1, 2, 1, 5, 3, 2, 5, 4, 3, 5, 1, 4, 5 },
            sphere.Indexes);
        AssertFacingOut(sphere, Vector3.Zero);
    }

    [Fact]
    public void A_sphere_cut_above_the_bottom_is_closed_by_a_centre_vertex_only_when_asked()
    {
        // Two of four rings reach the equator: a pole and two rows of 4 vertices, with no bottom
        // pole. That puts the centre of the cut at the origin.
        var open = creator.GetUnitSphereMesh(4, 4, 4, 2, false);
        var closed = creator.GetUnitSphereMesh(4, 4, 4, 2, true);

        Assert.Equal(1 + (2 * 4), open.Vertices.Length);
        Assert.Equal(open.Vertices.Length + 1, closed.Vertices.Length);
        AssertNear(Vector3.Zero, closed.Vertices[^1]);
        // The lid is a fan of one triangle for each of the 4 segments.
        Assert.Equal(open.Indexes.Length + (4 * 3), closed.Indexes.Length);
    }

    [Theory]
    [InlineData(24, 24, 24, 24, false)]
    [InlineData(8, 6, 8, 6, false)]
    [InlineData(8, 6, 3, 6, false)]
    [InlineData(8, 6, 3, 6, true)]
    [InlineData(8, 6, 4, 6, true)]
    [InlineData(8, 6, 8, 3, true)]
    [InlineData(8, 6, 8, 3, false)]
    [InlineData(8, 6, 2, 2, true)]
    [InlineData(3, 2, 1, 1, true)]
    public void Every_sphere_index_addresses_a_vertex_and_no_triangle_repeats_a_corner(int segment, int ring, int enableSegment, int enableRing, bool close)
    {
        // The cases cover the full sphere, wedges, a half, a cap cut by rings, both cuts together
        // and the smallest counts, since seams, poles and lids each compute their indexes
        // differently.
        AssertWellFormed(creator.GetUnitSphereMesh(segment, ring, enableSegment, enableRing, close));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    public void A_full_sphere_and_a_closed_cylinder_and_a_capsule_face_out(int segment)
    {
        // These solids are convex around the origin, which the facing check relies on. Halving the
        // segment count for the rings keeps the steps in both directions equal in angle.
        AssertFacingOut(creator.GetUnitSphereMesh(segment, segment / 2, segment, segment / 2, false), Vector3.Zero);
        AssertFacingOut(creator.GetUnitCylinderMesh(segment, segment, true, true), Vector3.Zero);
        AssertFacingOut(creator.GetUnitCapsuleMesh(segment, segment / 2, segment), Vector3.Zero);
    }

    [Theory]
    [InlineData(8, 8, true, true, 18, 32)]
    [InlineData(8, 8, false, false, 18, 16)]
    [InlineData(8, 3, true, false, 10, 9)]
    [InlineData(8, 3, false, true, 10, 9)]
    public void A_cylinder_has_two_rims_and_its_sides_with_the_caps_asked_for(int segment, int enableSegment, bool ceil, bool floor, int vertices, int triangles)
    {
        // Each enabled segment adds two side triangles and one for each cap: 8 segments with both
        // caps give 16 + 8 + 8 = 32, and 3 with one cap give 6 + 3 = 9. The two centre vertices
        // are present even without caps, hence 18 = 2 * (1 + 8) in both full cases.
        var cylinder = creator.GetUnitCylinderMesh(segment, enableSegment, ceil, floor);

        Assert.Equal(vertices, cylinder.Vertices.Length);
        Assert.Equal(triangles * 3, cylinder.Indexes.Length);
        AssertWellFormed(cylinder);
        // The cylinder's axis is Z and its length 1, so rims and centres all lie at plus or minus
        // 0.5.
        Assert.All(cylinder.Vertices, v => Assert.Equal(0.5f, MathF.Abs(v.Z)));
    }

    [Fact]
    public void A_capsule_is_two_half_spheres_beyond_the_ends_of_a_cylinder()
    {
        var capsule = creator.GetUnitCapsuleMesh(8, 2, 8);
        // Each half has a pole and two rows of 8 vertices, 17 in all. The ring argument therefore
        // counts the rings of one half, not of a whole sphere.
        var halfVertices = 1 + (2 * 8);

        Assert.Equal((2 * halfVertices) + 18, capsule.Vertices.Length);
        AssertWellFormed(capsule);
        // A half sphere of radius 1 sits on a cylinder end at 0.5, which puts its pole at 1.5. The
        // poles at indexes 0 and 17 show that the halves are stored one after the other, ahead of
        // the cylinder.
        AssertNear(new Vector3(0f, 0f, 1.5f), capsule.Vertices[0]);
        AssertNear(new Vector3(0f, 0f, -1.5f), capsule.Vertices[halfVertices]);
        Assert.All(capsule.Vertices, v => Assert.InRange(v.Z, -1.5f - Tolerance, 1.5f + Tolerance));
    }

    [Fact]
    public void A_circle_turned_to_face_up_lies_flat_and_its_triangles_face_up()
    {
        var mesh = creator.CreateCircleMesh(new Vector3(0f, 2f, 0f), Dimension.Y, new Vector2(3f, 3f), 8, 8, "disc");

        Assert.Equal("disc", mesh.Name);
        Assert.All(mesh.Vertices, v => Assert.Equal(2f, v.Y, 5));
        Assert.All(mesh.Normals, n => AssertNear(Vector3.UnitY, n));
        // The unit circle has radius 1, so a circle's size is its radius: 3 gives an extent of 3,
        // not 1.5.
        Assert.Equal(3f, mesh.Bounds.Extents.X, 4);
    }

    [Fact]
    public void A_plane_is_sized_in_its_own_x_and_y()
    {
        // A plane's size is its full width and height, so (4, 2) puts the corners at 2 and 1 from
        // the centre. Facing NegZ leaves the plane's sides along X and Y, so the two sizes can be
        // told apart.
        var mesh = creator.CreateAAPlaneMesh(Vector3.Zero, Dimension.NegZ, new Vector2(4f, 2f), "quad");

        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Z, 5));
        Assert.All(mesh.Vertices, v => Assert.Equal(2f, MathF.Abs(v.X), 5));
        Assert.All(mesh.Vertices, v => Assert.Equal(1f, MathF.Abs(v.Y), 5));
        Assert.All(mesh.Normals, n => AssertNear(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_free_mesh_gets_one_normal_a_vertex_and_rejects_indexes_beyond_its_vertices()
    {
        var mesh = creator.CreateFreeMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 }, "tri");

        Assert.Equal(3, mesh.Normals.Length);
        // One vertex allows only index 0, so 1 and 2 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => creator.CreateFreeMesh(new[] { Vector3.Zero }, new[] { 0, 1, 2 }, "bad"));
    }

    [Fact]
    public void Sized_shapes_are_placed_at_their_centre()
    {
        // The size gives the half-axes of the ellipsoid. With 8 segments and 4 rings, vertices
        // fall exactly on each axis, so the extents equal the size; other counts could fall short
        // of it.
        var mesh = creator.CreateSphereMesh(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f), 8, 4, 8, 4, false, "ball");

        AssertNear(new Vector3(1f, 2f, 3f), mesh.Bounds.Center);
        AssertNear(new Vector3(2f, 4f, 6f), mesh.Bounds.Extents);
    }

    /// <summary>
    /// Compares by distance because sines, cosines and rotations leave rounding errors that exact
    /// equality would reject.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");
    }

    /// <summary>
    /// Looks at indexes only: two different vertices at the same position still count as different
    /// corners.
    /// </summary>
    private static void AssertWellFormed(MeshArrays mesh)
    {
        // The loop below reads three indexes at a time, so a length that is no multiple of 3 has
        // to fail here first.
        Assert.Equal(0, mesh.Indexes.Length % 3);
        Assert.All(mesh.Indexes, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        for (var t = 0; t < mesh.Indexes.Length; t += 3)
        {
            var a = mesh.Indexes[t];
            var b = mesh.Indexes[t + 1];
            var c = mesh.Indexes[t + 2];
            Assert.True(a != b && b != c && a != c, $"Triangle {t / 3} repeats a corner: {a}, {b}, {c}");
        }
    }

    /// <summary>
    /// Valid for shapes that are convex around the inside point, where an outward normal points the
    /// same way as the line from that point to the triangle's centroid.
    /// </summary>
    private static void AssertFacingOut(MeshArrays mesh, Vector3 inside)
    {
        AssertWellFormed(mesh);
        for (var t = 0; t < mesh.Indexes.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indexes[t]];
            var b = mesh.Vertices[mesh.Indexes[t + 1]];
            var c = mesh.Vertices[mesh.Indexes[t + 2]];
            // For the corners (0, 1, 0), (1, 0, 0), (0, 0, -1) the normal is (1, 1, -1) and the
            // centroid a third of that, so the dot product is 1. Swapping two corners makes it -1,
            // and a triangle without area gives 0, which fails as well.
            var normal = Vector3.Cross(b - a, c - a);
            var centroid = ((a + b + c) / 3f) - inside;
            Assert.True(Vector3.Dot(normal, centroid) > 0f, $"Triangle {t / 3} faces in");
        }
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < Tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
