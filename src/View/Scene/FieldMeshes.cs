using System.Numerics;
using Zerin.Engine;
using Zerin.Logic;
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

    private static readonly Dictionary<Direction, Mesh> EnemyBodies = new();

    private static Mesh? watchMark;

    /// <summary>The enemy's body facing the front: a squat dome with two bright eyes, coloured through vertex colours.</summary>
    public static Mesh EnemyBody() => EnemyBody(Direction.None);

    /// <summary>
    /// The enemy's body with a pair of eyes turned to each side it watches (the front, towards −z, when it watches none),
    /// one mesh a set of sides, shared by every enemy that watches them.
    /// </summary>
    public static Mesh EnemyBody(Direction watched)
    {
        watched &= Direction.Cross;
        if (EnemyBodies.TryGetValue(watched, out var cached))
        {
            return cached;
        }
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
        // The field's y runs along the scene's z: up is +z, down −z.
        foreach (var (side, facing) in (ReadOnlySpan<(Direction, Vector3)>)[(Direction.Up, Vector3.UnitZ), (Direction.Left, -Vector3.UnitX), (Direction.Down, -Vector3.UnitZ), (Direction.Right, Vector3.UnitX)])
        {
            if (watched != Direction.None ? !watched.Contains(side) : side != Direction.Down)
            {
                continue;
            }
            var across = new Vector3(facing.Z, 0f, -facing.X) * 0.12f;
            var front = (facing * 0.3f) + new Vector3(0f, 0.05f, 0f);
            Add(eye, front - across, new Vector3(0.07f), eyeColor);
            Add(eye, front + across, new Vector3(0.07f), eyeColor);
        }
        var mesh = Creator.CreateFreeMesh(vertices, indexes, "enemy");
        mesh.Colors = colors.ToArray();
        EnemyBodies[watched] = mesh;
        return mesh;
    }

    /// <summary>A flat unit square facing up, for the floor cells an enemy watches.</summary>
    public static Mesh WatchMark => watchMark ??= Creator.CreateAAPlaneMesh(Vector3.Zero, Dimension.Y, Vector2.One, "watch mark");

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
