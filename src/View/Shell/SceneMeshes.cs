using System.Numerics;
using Zerin.Toolkit;

namespace Game.View;

/// <summary>The few shared meshes the built scene draws with.</summary>
public static class SceneMeshes
{
    private static readonly MeshCreator creator = new();
    private static Mesh? cube;
    private static Mesh? sphere;
    private static Mesh? coarseSphere;
    private static Mesh? quad;

    /// <summary>A unit cube around the origin.</summary>
    public static Mesh Cube => cube ??= creator.CreateCubeMesh(Vector3.Zero, Vector3.One, "Cube");

    public static Mesh Sphere => sphere ??= creator.CreateSphereMesh(Vector3.Zero, Vector3.One, 24, 16, 24, 16, false, "Sphere");

    /// <summary>The same sphere in a quarter of the triangles, for lighter graphics.</summary>
    public static Mesh CoarseSphere => coarseSphere ??= creator.CreateSphereMesh(Vector3.Zero, Vector3.One, 12, 8, 12, 8, false, "CoarseSphere");

    /// <summary>A unit square in the x-y plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad => quad ??= creator.CreateAAPlaneMesh(Vector3.Zero, Dimension.NegZ, Vector2.One, "Quad");

    public static GameObject Solid(Scene scene, string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    public static TextRenderer Label(Scene scene, string name, Transform? parent, string text, Vector3 position, float size, Color colour)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var label = obj.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Anchor = TextAnchor.MiddleCenter;
        return label;
    }
}
