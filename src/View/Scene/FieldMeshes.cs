using System.Numerics;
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

    /// <summary>
    /// A flat unit square facing up, for the floor cells an enemy watches: a deep fill crossed by pale diagonal stripes
    /// inside a pale border, coloured through vertex colours, so the danger reads by its pattern as well as its colour.
    /// </summary>
    public static Mesh WatchMark => watchMark ??= BuildWatchMark();

    private static Mesh BuildWatchMark()
    {
        const float stripe = 0.17f;
        const float border = 0.07f;
        // The stripes run along x − z = c, far enough apart that the fill shows between them.
        ReadOnlySpan<float> stripes = [-0.66f, -0.22f, 0.22f, 0.66f];
        var vertices = new List<Vector3>();
        var indexes = new List<int>();
        var colors = new List<Color>();
        void Fan(List<Vector2> polygon, float lift, Color color)
        {
            if (polygon.Count < 3)
            {
                return;
            }
            var first = vertices.Count;
            foreach (var p in polygon)
            {
                vertices.Add(new Vector3(p.X, lift, p.Y));
                colors.Add(color);
            }
            for (var i = 1; i < polygon.Count - 1; i++)
            {
                indexes.AddRange([first, first + i, first + i + 1]);
            }
        }
        List<Vector2> Square(float xMin, float zMin, float xMax, float zMax) =>
            [new(xMin, zMin), new(xMax, zMin), new(xMax, zMax), new(xMin, zMax)];
        Fan(Square(-0.5f, -0.5f, 0.5f, 0.5f), 0f, AidLook.WatchFillColor);
        // Lifted a hair above the fill, so neither ever flickers through the other.
        foreach (var c in stripes)
        {
            var band = ClipBelow(Square(-0.5f, -0.5f, 0.5f, 0.5f), new Vector2(1f, -1f), c + (stripe / 2f));
            band = ClipBelow(band, new Vector2(-1f, 1f), -(c - (stripe / 2f)));
            Fan(band, 0.002f, AidLook.WatchStripeColor);
        }
        var inner = 0.5f - border;
        Fan(Square(-0.5f, -0.5f, 0.5f, -inner), 0.002f, AidLook.WatchStripeColor);
        Fan(Square(-0.5f, inner, 0.5f, 0.5f), 0.002f, AidLook.WatchStripeColor);
        Fan(Square(-0.5f, -inner, -inner, inner), 0.002f, AidLook.WatchStripeColor);
        Fan(Square(inner, -inner, 0.5f, inner), 0.002f, AidLook.WatchStripeColor);
        var mesh = Creator.CreateFreeMesh(vertices, indexes, "watch mark");
        mesh.Colors = colors.ToArray();
        return mesh;
    }

    /// <summary>The part of a convex polygon (x, z) where <c>dot(normal, p) ≤ limit</c>.</summary>
    private static List<Vector2> ClipBelow(List<Vector2> polygon, Vector2 normal, float limit)
    {
        var kept = new List<Vector2>();
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f)
            {
                kept.Add(a);
            }
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                kept.Add(Vector2.Lerp(a, b, da / (da - db)));
            }
        }
        return kept;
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
