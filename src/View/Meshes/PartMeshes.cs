using System.Numerics;

namespace Game.View;

/// <summary>
/// The six pieces a block's cube is assembled from, built in code: cubes filling (−1, −1, −1) to (1, 1, 1) with a
/// groove cut into the top face along the piece's path. Vertex colours mark the groove (black) against the body (white),
/// so the block shader can paint paths in their own colour.
/// </summary>
public static class PartMeshes
{
    // Half the width of a groove and the height of its floor, in piece units.
    public const float GrooveHalfWidth = 0.62f;
    public const float GrooveFloor = 0.25f;

    private static readonly Color Body = Color.White;
    private static readonly Color Path = Color.Black;

    public static Mesh Create(BlockMeshFactory.Parts part)
    {
        var builder = new BoxBuilder();
        var w = GrooveHalfWidth;
        var f = GrooveFloor;
        if (part == BlockMeshFactory.Parts.O)
        {
            builder.Box(new Vector3(-1f, -1f, -1f), new Vector3(1f, 1f, 1f), Body);
            return builder.Build("O");
        }
        // The base under the groove; its top is the groove's floor.
        builder.Box(new Vector3(-1f, -1f, -1f), new Vector3(1f, f, 1f), Body, top: Path);
        switch (part)
        {
            case BlockMeshFactory.Parts.I:
                builder.Box(new Vector3(-1f, f, -1f), new Vector3(-w, 1f, 1f), Body, posX: Path);
                builder.Box(new Vector3(w, f, -1f), new Vector3(1f, 1f, 1f), Body, negX: Path);
                break;
            case BlockMeshFactory.Parts.U:
                builder.Box(new Vector3(-1f, f, -1f), new Vector3(-w, 1f, 1f), Body, posX: Path);
                builder.Box(new Vector3(w, f, -1f), new Vector3(1f, 1f, 1f), Body, negX: Path);
                builder.Box(new Vector3(-w, f, -1f), new Vector3(w, 1f, -w), Body, posZ: Path);
                break;
            case BlockMeshFactory.Parts.L:
                builder.Box(new Vector3(w, f, -1f), new Vector3(1f, 1f, 1f), Body, negX: Path);
                builder.Box(new Vector3(-1f, f, -1f), new Vector3(w, 1f, -w), Body, posZ: Path);
                builder.Box(new Vector3(-1f, f, w), new Vector3(-w, 1f, 1f), Body, posX: Path, negZ: Path);
                break;
            case BlockMeshFactory.Parts.T:
                builder.Box(new Vector3(w, f, -1f), new Vector3(1f, 1f, 1f), Body, negX: Path);
                builder.Box(new Vector3(-1f, f, -1f), new Vector3(-w, 1f, -w), Body, posX: Path, posZ: Path);
                builder.Box(new Vector3(-1f, f, w), new Vector3(-w, 1f, 1f), Body, posX: Path, negZ: Path);
                break;
            case BlockMeshFactory.Parts.P:
                builder.Box(new Vector3(-1f, f, -1f), new Vector3(-w, 1f, -w), Body, posX: Path, posZ: Path);
                builder.Box(new Vector3(w, f, -1f), new Vector3(1f, 1f, -w), Body, negX: Path, posZ: Path);
                builder.Box(new Vector3(-1f, f, w), new Vector3(-w, 1f, 1f), Body, posX: Path, negZ: Path);
                builder.Box(new Vector3(w, f, w), new Vector3(1f, 1f, 1f), Body, negX: Path, negZ: Path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(part), part, "No such piece.");
        }
        return builder.Build(part.ToString());
    }

    /// <summary>Collects axis-aligned boxes, four vertices a face so every face is shaded flat.</summary>
    internal sealed class BoxBuilder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<int> indexes = new();
        private readonly List<Color> colors = new();

        public void Box(Vector3 min, Vector3 max, Color body, Color? top = null, Color? posX = null, Color? negX = null, Color? posZ = null, Color? negZ = null)
        {
            var c = (min + max) * 0.5f;
            var h = (max - min) * 0.5f;
            Face(c + new Vector3(0f, h.Y, 0f), new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), top ?? body);
            Face(c - new Vector3(0f, h.Y, 0f), new Vector3(-h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), body);
            Face(c + new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), new Vector3(0f, h.Y, 0f), posX ?? body);
            Face(c - new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, -h.Z), new Vector3(0f, h.Y, 0f), negX ?? body);
            Face(c + new Vector3(0f, 0f, h.Z), new Vector3(0f, h.Y, 0f), new Vector3(h.X, 0f, 0f), posZ ?? body);
            Face(c - new Vector3(0f, 0f, h.Z), new Vector3(0f, -h.Y, 0f), new Vector3(h.X, 0f, 0f), negZ ?? body);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = vertices.ToArray(),
                Triangles = indexes.ToArray(),
                Colors = colors.ToArray(),
            };
            mesh.RecalculateNormals();
            return mesh;
        }

        // Corners c ± u ± v, wound so that v × u points out of the face (clockwise seen from outside).
        private void Face(Vector3 c, Vector3 u, Vector3 v, Color color)
        {
            var start = vertices.Count;
            vertices.Add(c - u - v);
            vertices.Add(c - u + v);
            vertices.Add(c + u + v);
            vertices.Add(c + u - v);
            for (var i = 0; i < 4; i++)
            {
                colors.Add(color);
            }
            indexes.Add(start);
            indexes.Add(start + 1);
            indexes.Add(start + 2);
            indexes.Add(start);
            indexes.Add(start + 2);
            indexes.Add(start + 3);
        }
    }
}
