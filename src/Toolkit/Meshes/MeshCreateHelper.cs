/*
 * Holds the settings of one shape and turns them into a mesh on request. The flags derived from
 * the shape tell which settings count for it, while the setters refuse nothing but null, so bad
 * counts surface only when the mesh is built. CreateMesh picks the builder; CreateObject shows its
 * result on a new scene object, and AppendObject merges it into an object found by name or falls
 * back to CreateObject. Changing a setting later leaves meshes already built as they are.
 */
using System.Numerics;
using Zerin.View;

namespace Zerin.Toolkit;

/// <summary>An authoring component that builds a shape from its settings and puts it into the scene.</summary>
public sealed class MeshCreateHelper : BaseBehaviour
{
    private readonly MeshCreator meshCreator = new();
    private Shape shape = Shape.Free;
    private Vector3[] freeVertices = Array.Empty<Vector3>();
    private int[] freeIndexes = Array.Empty<int>();
    private Vector3 center = Vector3.Zero;
    private Dimension normal = Dimension.Y;
    private Vector3 size = Vector3.One;
    private int segment = 24;
    private int ring = 24;
    /// <summary>
    /// Must not exceed the segment count when a round shape is built: lowering segment to 12 while
    /// this stays 24 makes the builder throw, so change both together.
    /// </summary>
    private int enableSegment = 24;
    private int enableRing = 24;
    private bool close;
    private string meshName = "myMesh";
    private Material? defaultMaterial;
    private string assetPathName = "Assets/";

    public MeshCreator MeshCreator => meshCreator;

    public Shape Shape
    {
        get => shape;
        set => shape = value;
    }

    public Vector3[] FreeVertices
    {
        get => freeVertices;
        // The array is kept, not copied, so later changes to its elements show in the next mesh
        // built from it.
        set => freeVertices = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int[] FreeIndexes
    {
        get => freeIndexes;
        set => freeIndexes = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public Dimension Normal
    {
        get => normal;
        set => normal = value;
    }

    /// <summary>
    /// Scales the unit shape before it is turned to the normal. Plane and cube have sides of 1, so
    /// this is their full extent; circle and sphere have radius 1, so it is their radius. A capsule
    /// spans −1.5 to 1.5 along its axis, so a Z of 2 makes it 6 long.
    /// </summary>
    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public int Segment
    {
        get => segment;
        set => segment = value;
    }

    public int Ring
    {
        get => ring;
        set => ring = value;
    }

    public int EnableSegment
    {
        get => enableSegment;
        set => enableSegment = value;
    }

    public int EnableRing
    {
        get => enableRing;
        set => enableRing = value;
    }

    public bool Close
    {
        get => close;
        set => close = value;
    }

    public string MeshName
    {
        get => meshName;
        set => meshName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Material? DefaultMaterial
    {
        get => defaultMaterial;
        set => defaultMaterial = value;
    }

    /// <summary>Folder for meshes saved as project files; the game itself saves none.</summary>
    public string AssetPathName
    {
        get => assetPathName;
        set => assetPathName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsFree => shape == Shape.Free;

    public bool IsPlane => shape == Shape.Plane;

    public bool IsCube => shape == Shape.Cube;

    public bool IsCircle => shape == Shape.Circle;

    public bool IsSphere => shape == Shape.Sphere;

    public bool IsCylinder => shape == Shape.Cylinder;

    public bool IsCapsule => shape == Shape.Capsule;

    public bool UseCenter => shape != Shape.Free;

    public bool UseSize => shape != Shape.Free;

    public bool UseNormal => shape.IsIn(Shape.Plane, Shape.Circle, Shape.Cylinder, Shape.Capsule);

    public bool UseSegment => shape.IsIn(Shape.Circle, Shape.Sphere, Shape.Cylinder, Shape.Capsule);

    public bool UseEnableSegment => UseSegment;

    /// <summary>
    /// A capsule applies the count to each half sphere: 24 rings give two halves cut from a 48-ring
    /// sphere.
    /// </summary>
    public bool UseRing => shape.IsIn(Shape.Sphere, Shape.Capsule);

    public bool UseEnableRing => shape == Shape.Sphere;

    /// <summary>Whether the sphere's cut can be closed: a half of its segments, or all segments and only some rings.</summary>
    public bool UseClose =>
        shape == Shape.Sphere && (enableSegment == segment / 2 || (enableSegment == segment && enableRing != ring));

    /// <summary>
    /// The close flag counts only while UseClose holds, so one left set from earlier settings has
    /// no effect on other cuts.
    /// </summary>
    public Mesh CreateMesh(string name) => shape switch
    {
        Shape.Free => meshCreator.CreateFreeMesh(freeVertices, freeIndexes, name),
        Shape.Plane => meshCreator.CreateAAPlaneMesh(center, normal, new Vector2(size.X, size.Y), name),
        Shape.Cube => meshCreator.CreateCubeMesh(center, size, name),
        Shape.Circle => meshCreator.CreateCircleMesh(center, normal, new Vector2(size.X, size.Y), segment, enableSegment, name),
        Shape.Sphere => meshCreator.CreateSphereMesh(center, size, segment, ring, enableSegment, enableRing, UseClose && close, name),
        Shape.Cylinder => meshCreator.CreateCylinderMesh(center, normal, size, segment, enableSegment, name),
        Shape.Capsule => meshCreator.CreateCapsuleMesh(center, normal, size, segment, ring, enableSegment, name),
        _ => throw new NotImplementedException(),
    };

    /// <summary>A new scene object named after the mesh, at this component's position, that shows the mesh.</summary>
    public GameObject CreateObject()
    {
        // Built before the object is created, so settings that the builder refuses throw without
        // leaving an empty object in the scene.
        var mesh = CreateMesh(meshName);
        var created = Scene.CreateObject(meshName);
        created.Transform.Position = Transform.Position;
        created.AddComponent<MeshFilter>().Mesh = mesh;
        created.AddComponent<MeshRenderer>().SharedMaterial = defaultMaterial;
        created.AddComponent<MeshDebugger>();
        return created;
    }

    /// <summary>Adds the shape to the mesh of the object named after the mesh, creating that object when there is none.</summary>
    public GameObject AppendObject()
    {
        var existing = Scene.Find(meshName);
        if (existing is null)
        {
            return CreateObject();
        }
        // The shape joins the mesh in this object's own space; the position of this component is
        // not applied, unlike in CreateObject.
        var filter = existing.GetOrAddComponent<MeshFilter>();
        // Only the shape's vertices are taken over; the mesh made for them is never drawn.
        using var added = CreateMesh(meshName);
        // A filter without a mesh counts as empty, so the result is then the new shape alone.
        var vertices = new List<Vector3>(filter.Mesh?.Vertices ?? Array.Empty<Vector3>());
        var indexes = new List<int>(filter.Mesh?.Triangles ?? Array.Empty<int>());
        // Added indexes are shifted past the present vertices: after 24 of them, index 0 becomes
        // 24.
        meshCreator.AddVerticesIndexes(vertices, indexes, added.Vertices, added.Triangles);
        filter.Mesh = meshCreator.CreateFreeMesh(vertices, indexes, "mesh");
        return existing;
    }
}
