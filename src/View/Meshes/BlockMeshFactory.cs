/*
 * Turns a block's two path directions into one cube mesh and shares that mesh between blocks.
 * CreateBlockMesh looks in byPaths first, then in meshes by lattice key, and builds only when both
 * miss. GetPartsInfo lays the pieces out through FillLayer, and CreatePartsMesh welds the 27
 * placed pieces into a single vertex, index and colour list. The pieces and OutlineWidth must be
 * set before the first block is asked for, because a cached mesh keeps the shape it was built
 * with.
 */
using System.Globalization;
using System.Numerics;
using Game.Domain;
using Zerin.Logic;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Builds a block's cube from 27 pieces on a 3 × 3 × 3 lattice, showing its top path and its bottom path, and keeps one
/// mesh per distinct lattice so every block with the same paths shares it.
/// </summary>
public sealed class BlockMeshFactory : BaseBehaviour
{
    /// <summary>
    /// Keyed by PartsInfo.UniqueKey; filled only by CreateBlockMesh, so lattices passed straight to
    /// CreatePartsMesh are not kept here.
    /// </summary>
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    // A lattice hangs only on the two paths: a block whose paths were met before finds its mesh without a key made.
    private readonly Dictionary<(Direction Top, Direction Floor), Mesh> byPaths = new();
    /// <summary>
    /// The three scratch lists are shared by all builds of this factory, so two calls of
    /// CreatePartsMesh on it must not overlap.
    /// </summary>
    private readonly List<Vector3> scratchVertices = [];
    private readonly List<int> scratchIndexes = [];
    private readonly List<Color> scratchColors = [];
    private readonly Dictionary<Parts, Mesh> partMeshes = new();

    /// <summary>The kinds of piece.</summary>
    public enum Parts
    {
        /// <summary>
        /// Must stay the zero value: cells that are never set in a PartsInfo read as O, which is
        /// how the middle layer and the corners get their plain pieces.
        /// </summary>
        O = 0,
        I = 1,
        L = 2,
        T = 3,
        P = 4,
        U = 5,
    }

    public Material? BlockMaterial { get; set; }

    /// <summary>
    /// Setting null takes the piece out again; a lattice that uses it then fails in GetBlockMesh.
    /// Nearly every lattice needs O.
    /// </summary>
    public Mesh? PartsOMesh { get => Part(Parts.O); set => SetPart(Parts.O, value); }

    public Mesh? PartsIMesh { get => Part(Parts.I); set => SetPart(Parts.I, value); }

    public Mesh? PartsLMesh { get => Part(Parts.L); set => SetPart(Parts.L, value); }

    public Mesh? PartsPMesh { get => Part(Parts.P); set => SetPart(Parts.P, value); }

    public Mesh? PartsUMesh { get => Part(Parts.U); set => SetPart(Parts.U, value); }

    public Mesh? PartsTMesh { get => Part(Parts.T); set => SetPart(Parts.T, value); }

    public float OutlineWidth { get; set; } = 0.06f;

    public MeshCreator MeshCreator { get; } = new();

    public int CachedMeshCount => meshes.Count;

    /// <summary>Gives the factory the six pieces built in code.</summary>
    public void UseBuiltInParts()
    {
        // Replaces pieces set earlier, but leaves meshes already cached as they are.
        foreach (var part in Enum.GetValues<Parts>())
        {
            partMeshes[part] = PartMeshes.Create(part);
        }
    }

    public Mesh CreateBlockMesh(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (byPaths.TryGetValue((block.Dir, block.FloorDir), out var known))
        {
            return known;
        }
        var info = GetPartsInfo(block);
        if (!meshes.TryGetValue(info.UniqueKey, out var mesh))
        {
            mesh = CreatePartsMesh(info);
            meshes.Add(info.UniqueKey, mesh);
        }
        // The lookup above missed, so Add cannot meet a duplicate here. The pair is recorded even
        // when the mesh came from the key cache, which spares the next such block the lattice and
        // its key.
        byPaths.Add((block.Dir, block.FloorDir), mesh);
        return mesh;
    }

    public static PartsInfo GetPartsInfo(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var info = new PartsInfo();
        FillLayer(info, 2, block.Dir);
        var f = block.FloorDir;
        // The bottom is seen from beneath, where left and right trade places while Up and Down
        // stay. A FloorDir of Up and Left therefore fills the arm at x = 2 instead of x = 0.
        var mirrored = (f & (Direction.Up | Direction.Down))
            | (f.Right() ? Direction.Left : Direction.None)
            | (f.Left() ? Direction.Right : Direction.None);
        FillLayer(info, 0, mirrored);
        return info;
    }

    public Mesh CreatePartsMesh(PartsInfo partsInfo)
    {
        ArgumentNullException.ThrowIfNull(partsInfo);
        // The lists are kept for the next lattice: a new one is often built as a level comes in, and only the mesh's
        // own arrays need be new.
        var vertices = scratchVertices;
        var indexes = scratchIndexes;
        var colors = scratchColors;
        vertices.Clear();
        indexes.Clear();
        colors.Clear();
        // Pulls the finished cube in from its full reach of ±1; the default width of 0.06 leaves
        // it at ±0.94.
        var shrink = new Vector3(1f - OutlineWidth);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                for (var z = 0; z < 3; z++)
                {
                    var part = GetBlockMesh(partsInfo.GetPart(x, y, z));
                    // Pieces span −1 to 1, so a third of that fits one cell. The negative Y turns
                    // the groove of the lower layer downwards.
                    var s = y > 0 ? new Vector3(1f / 3f) : new Vector3(1f / 3f, -1f / 3f, 1f / 3f);
                    // Cell centres fall at −2/3, 0 and 2/3, so neighbouring pieces of half-width
                    // 1/3 touch without overlapping.
                    var c = new Vector3((x - 1) * 2f / 3f, (y - 1) * 2f / 3f, (z - 1) * 2f / 3f);
                    // The sign is reversed so that a quarter turn of π/2 carries a piece's +Z end
                    // to −X, that is from Up to Left in the lattice. The turn comes before the
                    // move to c, so each piece spins about its own centre.
                    var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(float)partsInfo.GetAngle(x, y, z).radian);
                    // A piece's triangles count from its own first vertex, so this must be read
                    // before its vertices are added. After a first piece of 24 vertices, index 0
                    // of the second becomes 24.
                    var offset = vertices.Count;
                    foreach (var v in part.Vertices)
                    {
                        // Placed, then shrunk towards the centre, as the mesh creator's transform and scale would.
                        vertices.Add((Vector3.Transform(v * s, rotation) + c) * shrink);
                    }
                    var triangles = part.Triangles;
                    // The lower layer is mirrored, so its triangles face the other way: first and third exchanged.
                    var behind = y == 0;
                    for (var i = 0; i < triangles.Length; i++)
                    {
                        // Within a triple, i = 3 reads corner 5, i = 5 reads corner 3 and i = 4
                        // stays. The length test leaves an incomplete last triple in its order
                        // instead of reading past the end.
                        var corner = behind && i % 3 != 1 && i - (i % 3) + 2 < triangles.Length ? (i % 3 == 0 ? i + 2 : i - 2) : i;
                        indexes.Add(triangles[corner] + offset);
                    }
                    AddColors(colors, part);
                }
            }
        }
        var mesh = MeshCreator.CreateFreeMesh(vertices, indexes, "mesh");
        // The pieces' colours mark their grooves; the block shader paints those in the path colour.
        mesh.Colors = colors.ToArray();
        return mesh;
    }

    public Mesh GetBlockMesh(Parts parts)
    {
        // An undefined value and a defined piece with no mesh set fail with different exceptions,
        // which tells a bad lattice from a factory that was not set up.
        if (!Enum.IsDefined(parts))
        {
            throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "Parts {0} のメッシュはありません", (int)parts));
        }
        return Part(parts) ?? throw new InvalidOperationException(parts + " のメッシュが設定されていません");
    }

    private static void AddColors(List<Color> colors, Mesh part)
    {
        var source = part.Colors;
        for (var i = 0; i < part.VertexCount; i++)
        {
            // Pads with white so that colours and vertices stay equal in number; otherwise the
            // colours of later pieces would slide onto the wrong vertices.
            colors.Add(i < source.Length ? source[i] : Color.White);
        }
    }

    private static void FillLayer(PartsInfo info, int y, Direction d)
    {
        if (d.Up())
        {
            info.Set(1, y, 2, Parts.I, Angle.Zero);
        }
        if (d.Down())
        {
            info.Set(1, y, 0, Parts.I, Angle.Zero);
        }
        if (d.Left())
        {
            info.Set(0, y, 1, Parts.I, Angle.Right);
        }
        if (d.Right())
        {
            info.Set(2, y, 1, Parts.I, Angle.Right);
        }
        // The number of open sides picks the centre piece, and its turn is measured from the sides
        // it opens on unturned. Up with Right has two sides that are not in line, so it takes an L
        // turned from Up and Left.
        switch (d.Count())
        {
            case 0:
                info.Set(1, y, 1, Parts.O, Angle.Zero);
                break;
            case 1:
                info.Set(1, y, 1, Parts.U, Direction.Up.AngleTo(d));
                break;
            case 2 when d == Direction.Vertical || d == Direction.Horizontal:
                info.Set(1, y, 1, Parts.I, Direction.Vertical.AngleTo(d));
                break;
            case 2:
                info.Set(1, y, 1, Parts.L, (Direction.Up | Direction.Left).AngleTo(d));
                break;
            case 3:
                info.Set(1, y, 1, Parts.T, (Direction.Up | Direction.Left | Direction.Down).AngleTo(d));
                break;
            default:
                info.Set(1, y, 1, Parts.P, Angle.Zero);
                break;
        }
    }

    private Mesh? Part(Parts part) => partMeshes.TryGetValue(part, out var mesh) ? mesh : null;

    private void SetPart(Parts part, Mesh? mesh)
    {
        if (mesh is null)
        {
            partMeshes.Remove(part);
            return;
        }
        partMeshes[part] = mesh;
    }

    /// <summary>One lattice of pieces with their turns about the vertical, and its cache key.</summary>
    public sealed class PartsInfo
    {
        private readonly Parts[] parts = new Parts[27];
        private readonly Angle[] angles = new Angle[27];

        private string? key;

        public string UniqueKey => key ??= ComputeKey();

        public void Set(int x, int y, int z, Parts part, Angle angle)
        {
            var i = Index(x, y, z);
            parts[i] = part;
            angles[i] = angle;
            // The key is computed once and kept, so each change has to drop it.
            key = null;
        }

        public Parts GetPart(int x, int y, int z) => parts[Index(x, y, z)];

        public Angle GetAngle(int x, int y, int z) => angles[Index(x, y, z)];

        private static int Index(int x, int y, int z)
        {
            if (x is < 0 or > 2 || y is < 0 or > 2 || z is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(null, string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}) は 3×3×3 の外です", x, y, z));
            }
            // Gives each cell its own slot from 0 to 26; (2, 1, 0) lands on 21.
            return (x * 9) + (y * 3) + z;
        }

        /// <summary>
        /// Angles are cut to whole radians, which still keeps quarter turns apart: 0, π/2, π and
        /// 3π/2 give 0, 1, 3 and 4.
        /// </summary>
        private string ComputeKey() =>
            string.Join(",", parts.Select(static p => p.ToString())) + "-"
            + string.Join(",", angles.Select(static a => string.Format(CultureInfo.InvariantCulture, "{0}", (int)a.radian)));
    }
}
