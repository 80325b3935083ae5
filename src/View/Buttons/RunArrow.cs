using System.Numerics;

namespace Game.View;

/// <summary>The run button's arrow: a thick flat arrow lying on the horizontal plane, pointing along +x at no rotation.</summary>
public static class RunArrow
{
    public static readonly Color ArrowColor = new(1f, 0.96f, 0.78f);

    public const float Thickness = 0.07f;

    // The outline, seen from above, counter-clockwise from the tail's near corner: a shaft and a broad head.
    private static readonly Vector2[] Outline =
    [
        new(-0.26f, -0.08f), new(0.02f, -0.08f), new(0.02f, -0.21f), new(0.28f, 0f),
        new(0.02f, 0.21f), new(0.02f, 0.08f), new(-0.26f, 0.08f),
    ];

    private static Mesh? mesh;

    public static Mesh Mesh => mesh ??= CreateMesh();

    /// <summary>Adds the arrow under <paramref name="parent"/> and returns its node, the one the menu turns.</summary>
    public static Transform Build(Scene scene, Transform parent, Vector3 position, float scale)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var node = scene.CreateObject("RunArrow", parent);
        node.Transform.LocalPosition = position;
        var body = scene.CreateObject("Arrow", node.Transform);
        body.Transform.LocalScale = new Vector3(scale);
        body.AddComponent<MeshFilter>().Mesh = Mesh;
        var material = Shaders.CreateMaterial(ArrowColor);
        material.Cull = CullMode.Off;
        material.Name = "run arrow";
        body.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node.Transform;
    }

    private static Mesh CreateMesh()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var top = Thickness * 0.5f;
        void Top(int a, int b, int c)
        {
            var i = vertices.Count;
            foreach (var p in new[] { Outline[a], Outline[b], Outline[c] })
            {
                vertices.Add(new Vector3(p.X, top, p.Y));
                normals.Add(Vector3.UnitY);
            }
            triangles.AddRange([i, i + 2, i + 1]);
        }
        // The shaft as two triangles, the head as one.
        Top(0, 1, 5);
        Top(0, 5, 6);
        Top(2, 3, 4);
        for (var k = 0; k < Outline.Length; k++)
        {
            var p = Outline[k];
            var q = Outline[(k + 1) % Outline.Length];
            var edge = q - p;
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            var i = vertices.Count;
            vertices.Add(new Vector3(p.X, top, p.Y));
            vertices.Add(new Vector3(q.X, top, q.Y));
            vertices.Add(new Vector3(q.X, -top, q.Y));
            vertices.Add(new Vector3(p.X, -top, p.Y));
            normals.AddRange([outward, outward, outward, outward]);
            triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        var m = new Mesh("run arrow")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
        };
        return m;
    }
}
