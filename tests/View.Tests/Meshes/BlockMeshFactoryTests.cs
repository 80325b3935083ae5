/*
 * Checks how a block's paths are turned into a 3 by 3 by 3 set of pieces and how these become one
 * mesh. GetPartsInfo picks a piece and an angle for each cell, where y is 2 for the top path and 0
 * for the floor path, and CreateBlockMesh joins the pieces and keeps the result for equal blocks.
 * The last test rebuilds the mesh step by step with the mesh creator and compares the two.
 * UseBuiltInParts has to be called on each new factory before it makes meshes.
 */
using Game.Domain;
using Zerin.Logic;
using static Game.View.BlockMeshFactory;

namespace Game.View.Tests.Meshes;

public sealed class BlockMeshFactoryTests
{
    [Fact]
    public void A_straight_top_path_lays_three_straight_pieces_and_shares_its_mesh()
    {
        var info = GetPartsInfo(new NormalBlock(Direction.Vertical, Direction.None));
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                for (var z = 0; z < 3; z++)
                {
                    // The vertical path runs along z through the middle of the top layer, so the
                    // three cells with x 1 and y 2 hold it and the other 24 are plain.
                    var expected = x == 1 && y == 2 ? Parts.I : Parts.O;
                    Assert.Equal(expected, info.GetPart(x, y, z));
                    Assert.Equal(0.0, info.GetAngle(x, y, z).radian);
                }
            }
        }
        using var host = new HeadlessHost();
        var factory = host.Scene.CreateObject("f").AddComponent<BlockMeshFactory>();
        factory.UseBuiltInParts();
        var first = factory.CreateBlockMesh(new NormalBlock(Direction.Vertical, Direction.None));
        // A second block object with the same directions, so the mesh is found by what the block
        // looks like and not by reference.
        Assert.Same(first, factory.CreateBlockMesh(new NormalBlock(Direction.Vertical, Direction.None)));
        Assert.NotSame(first, factory.CreateBlockMesh(new NormalBlock(Direction.Horizontal, Direction.None)));
        // Three calls, but only two different path layouts.
        Assert.Equal(2, factory.CachedMeshCount);
        Assert.Equal("mesh", first.Name);
    }

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 0, 3)]
    public void A_piece_outside_the_three_by_three_block_is_an_argument_error(int x, int y, int z)
    {
        var info = GetPartsInfo(new NormalBlock(Direction.Vertical, Direction.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => info.GetPart(x, y, z));
        Assert.Throws<ArgumentOutOfRangeException>(() => info.GetAngle(x, y, z));
    }

    [Fact]
    public void A_floor_path_is_mirrored_left_to_right()
    {
        var info = GetPartsInfo(new NormalBlock(Direction.None, Direction.Left));
        // A floor path to the left shows up at x 2 and not at x 0, since the floor layer is
        // mirrored in x. The angle of the centre piece is mirrored too: it points to the right.
        Assert.Equal(Parts.I, info.GetPart(2, 0, 1));
        Assert.Equal(Parts.O, info.GetPart(0, 0, 1));
        Assert.Equal(Parts.U, info.GetPart(1, 0, 1));
        Assert.Equal(Direction.Up.AngleTo(Direction.Right), info.GetAngle(1, 0, 1));
        Assert.Equal(Parts.O, info.GetPart(1, 2, 1));
    }

    [Theory]
    [InlineData(Direction.Cross, Parts.P, "Up,Left,Down,Right")]
    [InlineData(Direction.Up | Direction.Right, Parts.L, "Up,Right")]
    [InlineData(Direction.Up | Direction.Left | Direction.Right, Parts.T, "Up,Left,Right")]
    [InlineData(Direction.Down, Parts.U, "Down")]
    [InlineData(Direction.None, Parts.O, "")]
    public void The_top_centre_piece_follows_the_number_of_sides(Direction dir, Parts centre, string edges)
    {
        var info = GetPartsInfo(new NormalBlock(dir, Direction.None));
        Assert.Equal(centre, info.GetPart(1, 2, 1));
        // The top-layer cell that belongs to each side: up is the higher z, right the higher x.
        var cells = new (string Name, int X, int Z)[] { ("Up", 1, 2), ("Left", 0, 1), ("Down", 1, 0), ("Right", 2, 1) };
        var expected = edges.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var (name, x, z) in cells)
        {
            Assert.Equal(expected.Contains(name) ? Parts.I : Parts.O, info.GetPart(x, 2, z));
        }
        if (centre == Parts.P)
        {
            Assert.Equal(0.0, info.GetAngle(1, 2, 1).radian);
        }
    }

    [Fact]
    public void A_block_without_paths_is_plain_and_its_key_reads_so()
    {
        var info = GetPartsInfo(new NormalBlock(Direction.None, Direction.None));
        // The key lists 27 piece names, a hyphen and 27 angles, one of each per cell.
        Assert.Equal(string.Join(",", Enumerable.Repeat("O", 27)) + "-" + string.Join(",", Enumerable.Repeat("0", 27)), info.UniqueKey);
    }

    [Theory]
    [InlineData(90, "1")]
    [InlineData(180, "-3")]
    [InlineData(-90, "-1")]
    public void Angles_are_written_into_the_key_as_whole_radians(double degrees, string written)
    {
        var info = new PartsInfo();
        info.Set(0, 0, 0, Parts.I, Angle.Degree(degrees));
        Assert.StartsWith("I,O", info.UniqueKey);
        // Splitting at the first hyphen only keeps the sign of a negative angle: a key ending in
        // "O--3,0" gives "-3,0", and from that "-3". The fraction is cut off and not rounded, so
        // 90 degrees, 1.57 radians, is written as 1, and 180 degrees is held as minus pi and
        // written as -3.
        Assert.Equal(written, info.UniqueKey.Split('-', 2)[1].Split(',')[0]);
    }

    [Fact]
    public void A_piece_kind_outside_the_six_is_not_implemented()
    {
        using var host = new HeadlessHost();
        var factory = host.Scene.CreateObject("f").AddComponent<BlockMeshFactory>();
        factory.UseBuiltInParts();
        // The kinds are numbered from 0, so 6 is the first value past the last one.
        Assert.Throws<NotImplementedException>(() => factory.GetBlockMesh((Parts)6));
    }

    [Fact]
    public void The_finished_cube_fills_the_lattice_shrunk_by_the_outline_and_marks_its_grooves()
    {
        using var host = new HeadlessHost();
        var factory = host.Scene.CreateObject("f").AddComponent<BlockMeshFactory>();
        factory.UseBuiltInParts();
        var mesh = factory.CreateBlockMesh(new NormalBlock(Direction.Horizontal, Direction.Vertical));
        // The cube reaches from -1 to 1 before shrinking; an outline width of 0.1 would leave -0.9
        // to 0.9.
        var extent = 1f - factory.OutlineWidth;
        Assert.Equal(extent, mesh.Vertices.Max(v => v.X), 4);
        Assert.Equal(-extent, mesh.Vertices.Min(v => v.Y), 4);
        Assert.Equal(extent, mesh.Vertices.Max(v => v.Y), 4);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        // Groove floors face up on top and down underneath.
        var grooves = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Colors[i].R < 0.5f).ToList();
        Assert.Contains(grooves, i => mesh.Normals[i].Y > 0.9f && mesh.Vertices[i].Y > 0.5f);
        Assert.Contains(grooves, i => mesh.Normals[i].Y < -0.9f && mesh.Vertices[i].Y < -0.5f);
    }

    /// <summary>Pairs of paths built one after the other on one factory, so each lattice follows another's in its lists.</summary>
    public static TheoryData<Direction, Direction> BuiltInTurn => new()
    {
        { Direction.Horizontal, Direction.Vertical },
        { Direction.Up | Direction.Left, Direction.None },
        { Direction.Up | Direction.Left | Direction.Down, Direction.Right },
        { Direction.Cross, Direction.Up | Direction.Right },
    };

    [Theory]
    [MemberData(nameof(BuiltInTurn))]
    public void A_cube_is_the_pieces_placed_by_the_mesh_creator_one_after_another(Direction top, Direction floor)
    {
        using var host = new HeadlessHost();
        var factory = host.Scene.CreateObject("f").AddComponent<BlockMeshFactory>();
        factory.UseBuiltInParts();
        // Another cube goes first, so that anything left over from it in the factory's lists would
        // show up in the mesh compared below.
        factory.CreateBlockMesh(new NormalBlock(Direction.Right, Direction.Left | Direction.Down));
        var block = new NormalBlock(top, floor);
        var mesh = factory.CreateBlockMesh(block);

        // The oracle: every piece transformed, scaled and appended by the mesh creator's own steps.
        var info = GetPartsInfo(block);
        var creator = new Zerin.Toolkit.MeshCreator();
        var vertices = new List<System.Numerics.Vector3>();
        var indexes = new List<int>();
        var colors = new List<Color>();
        // The nesting, x outermost and z innermost, sets the order in which vertices are appended.
        // The lists are compared position by position, so a different order would fail.
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                for (var z = 0; z < 3; z++)
                {
                    var part = factory.GetBlockMesh(info.GetPart(x, y, z));
                    // Pieces are scaled to a third; in the floor layer y is negated as well, which
                    // turns the piece upside down so its groove faces downwards.
                    var s = y > 0 ? new System.Numerics.Vector3(1f / 3f) : new System.Numerics.Vector3(1f / 3f, -1f / 3f, 1f / 3f);
                    // The centres lie at -2/3, 0 and 2/3 on each axis, so pieces reaching 1/3
                    // either way fill the range from -1 to 1 without gaps.
                    var c = new System.Numerics.Vector3((x - 1) * 2f / 3f, (y - 1) * 2f / 3f, (z - 1) * 2f / 3f);
                    // A positive turn about Y carries +z, the up side, towards +x, the right side.
                    // The angle is negated so that a positive one turns up towards left.
                    var rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, -(float)info.GetAngle(x, y, z).radian);
                    // The outline shrink comes after placing, so the cube shrinks as a whole
                    // around its centre; shrinking each piece on its own would open gaps between
                    // them.
                    var placed = creator.ScaleVertices(creator.TransformVertices(part.Vertices, c, s, rotation), new System.Numerics.Vector3(1f - factory.OutlineWidth));
                    // Mirroring in y reverses the winding of the triangles, so the floor layer
                    // takes the reversed indexes to keep its faces pointing outwards.
                    creator.AddVerticesIndexes(vertices, indexes, placed, y == 0 ? creator.BehindIndexes(part.Triangles) : part.Triangles);
                    // A piece may carry fewer colours than vertices; the rest are filled with
                    // white so that the counts stay equal.
                    colors.AddRange(Enumerable.Range(0, part.VertexCount).Select(i => i < part.Colors.Length ? part.Colors[i] : Color.White));
                }
            }
        }

        // Compared without a tolerance, so the factory's arithmetic has to give the same floats as
        // the steps above.
        Assert.Equal(vertices, mesh.Vertices);
        Assert.Equal(indexes, mesh.Triangles);
        Assert.Equal(colors, mesh.Colors);
    }
}
