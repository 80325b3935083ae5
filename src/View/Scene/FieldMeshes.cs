using System.Numerics;
using Zerin.Engine;
using Zerin.Toolkit;

namespace Game.View;

/// <summary>The field's scenery meshes, built in code: floor, ball, enemy body, shock-wave pieces, barrier and goal light.</summary>
public static class FieldMeshes
{
    /// <summary>Half the floor plane's side in its own units; the plane stands for the default cell count.</summary>
    public const float FloorHalfExtent = 3f;

    private static readonly MeshCreator Creator = new();

    public static Mesh Floor() => Creator.CreateAAPlaneMesh(Vector3.Zero, Dimension.Y, new Vector2(FloorHalfExtent * 2f), "floor");

    public static Mesh Sphere(string name) => Creator.CreateSphereMesh(Vector3.Zero, Vector3.One, 24, 16, 24, 16, true, name);

    /// <summary>The enemy's body: a squat dome with two bright eyes on its front, coloured through vertex colours.</summary>
    public static Mesh EnemyBody()
    {
        var body = Creator.GetUnitSphereMesh(20, 14, 20, 14, true);
        var vertices = new List<Vector3>();
        var indexes = new List<int>();
        var colors = new List<Color>();
        void Add(MeshArrays arrays, Vector3 center, Vector3 size, Color color)
        {
            Creator.AddVerticesIndexes(vertices, indexes, Creator.TransformVertices(arrays.Vertices, center, size), arrays.Indexes);
            for (var i = 0; i < arrays.Vertices.Length; i++)
            {
                colors.Add(color);
            }
        }
        Add(body, new Vector3(0f, -0.05f, 0f), new Vector3(0.36f, 0.3f, 0.36f), Color.White);
        var eye = Creator.GetUnitSphereMesh(10, 8, 10, 8, true);
        var eyeColor = FieldLook.EnemyEyeColor;
        Add(eye, new Vector3(-0.12f, 0.05f, -0.3f), new Vector3(0.07f), eyeColor);
        Add(eye, new Vector3(0.12f, 0.05f, -0.3f), new Vector3(0.07f), eyeColor);
        var mesh = Creator.CreateFreeMesh(vertices, indexes, "enemy");
        mesh.Colors = colors.ToArray();
        return mesh;
    }

    /// <summary>A unit box centred on its origin, for the shock wave's band.</summary>
    public static Mesh Box(string name) => Creator.CreateCubeMesh(Vector3.Zero, Vector3.One, name);

    public static Mesh Disc(string name) => Creator.CreateCircleMesh(Vector3.Zero, Dimension.Y, new Vector2(0.5f), 24, 24, name);

    /// <summary>An open tube from height 0 to <paramref name="height"/>, seen from inside and out.</summary>
    public static Mesh Tube(float radius, float height, int segments)
    {
        var vertices = new List<Vector3>();
        var indexes = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            var x = MathF.Cos(a) * radius;
            var z = MathF.Sin(a) * radius;
            vertices.Add(new Vector3(x, 0f, z));
            vertices.Add(new Vector3(x, height, z));
        }
        for (var i = 0; i < segments; i++)
        {
            var b = i * 2;
            indexes.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        return Creator.CreateFreeMesh(vertices, indexes, "goal light");
    }
}
