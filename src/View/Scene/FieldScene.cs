using System.Numerics;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Builds the puzzle field's part of the scene in code: the field view with its floor, collider and mirror, the three view
/// repositories with their block, ball and enemy templates, the block mesh factory, the ghost, the goal light and the two
/// lighting set-ups, and the template of the playable field presenter that the puzzle screen instantiates.
/// </summary>
public sealed class FieldScene
{
    private FieldScene(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    public FieldMaterials Materials { get; } = new();

    public GameObject Root { get; private set; } = null!;

    public FieldView FieldView { get; private set; } = null!;

    public FieldGrid FieldGrid { get; private set; } = null!;

    public FieldGridView Floor { get; private set; } = null!;

    public Transform Mirror { get; private set; } = null!;

    public BlockRepository BlockRepository { get; private set; } = null!;

    public BallRepository BallRepository { get; private set; } = null!;

    public EnemyRepository EnemyRepository { get; private set; } = null!;

    public BlockMeshFactory MeshFactory { get; private set; } = null!;

    public BlockGhostView Ghost { get; private set; } = null!;

    public MeshRenderer GoalEffect { get; private set; } = null!;

    /// <summary>The parent of both lighting set-ups.</summary>
    public GameObject Lights { get; private set; } = null!;

    public GameObject StandardRendering { get; private set; } = null!;

    public GameObject LightweightRendering { get; private set; } = null!;

    public EffectParameterContainer Effects { get; private set; } = null!;

    public Template<PlayableFieldPresenter> PresenterTemplate { get; private set; } = null!;

    /// <summary>
    /// Adds the field to <paramref name="scene"/>. The effect registry is the scene's own when it has one (the game
    /// controller's); otherwise one is created here.
    /// </summary>
    public static FieldScene Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var s = new FieldScene(scene);
        s.Effects = scene.FindObjectOfType<EffectParameterContainer>(true)
            ?? scene.CreateObject("EffectParameterContainer").AddComponent<EffectParameterContainer>();
        s.BuildField();
        s.BuildLights();
        s.BuildSharedObjects();
        s.BuildTemplates();
        return s;
    }

    /// <summary>Places a camera where it shows a field of that size whole, from the front and above.</summary>
    public static void PlaceCamera(Camera camera, int width, int depth, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 9f / 16f;
        var (position, target) = FieldLook.CameraPlacement(width, depth, height, aspect);
        camera.FieldOfView = FieldLook.CameraFieldOfView;
        camera.BackgroundColor = FieldLook.Background;
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
    }

    /// <summary>Instantiates the playable field presenter under <paramref name="parent"/>, not yet initialised.</summary>
    public PlayableFieldPresenter CreatePresenter(Transform? parent = null) => PresenterTemplate.Instantiate(parent);

    private void BuildField()
    {
        Root = Scene.CreateObject("Field");
        FieldView = Root.AddComponent<FieldView>();
        FieldGrid = Root.AddComponent<FieldGrid>();

        var floorObject = Scene.CreateObject("FieldFloor", Root.Transform);
        floorObject.Transform.LocalPosition = new Vector3(0f, FieldMaterials.FloorY, 0f);
        floorObject.AddComponent<MeshFilter>().Mesh = FieldMeshes.Floor();
        var floorRenderer = floorObject.AddComponent<MeshRenderer>();
        floorRenderer.SharedMaterial = Materials.Floor;
        Floor = floorObject.AddComponent<FieldGridView>();
        Floor.MainRenderer = floorRenderer;
        Floor.GridViewDefaultSize = new Zerin.Logic.Index2(6, 6);

        // The collider stands at the field's origin, so a hit read in its frame is a view position; it reaches far
        // beyond the field because it must cover all that the camera shows.
        var colliderObject = Scene.CreateObject("FieldCollider", Root.Transform);
        var collider = colliderObject.AddComponent<PlaneCollider>();
        collider.Size = new Vector2(400f, 400f);
        FieldGrid.FieldCollider = collider;

        Mirror = Scene.CreateObject("FieldMirror", Root.Transform).Transform;
        Mirror.LocalPosition = new Vector3(0f, FieldMaterials.FloorY, 0f);
        FieldGrid.Mirror = Mirror;
        FieldGrid.View = Floor;
    }

    private void BuildLights()
    {
        // One parent for both set-ups, so a screen can switch its field's lights off while another screen shows:
        // lights reach every object wherever they stand.
        Lights = Scene.CreateObject("FieldLights");
        StandardRendering = Scene.CreateObject("StandardRendering", Lights.Transform);
        AddLight(StandardRendering, "KeyLight", FieldLook.KeyLightEuler, FieldLook.KeyLightColor, FieldLook.KeyLightIntensity, FieldLook.AmbientColor);
        AddLight(StandardRendering, "FillLight", FieldLook.FillLightEuler, FieldLook.FillLightColor, FieldLook.FillLightIntensity, FieldLook.AmbientColor);
        LightweightRendering = Scene.CreateObject("LightweightRendering", Lights.Transform);
        AddLight(LightweightRendering, "KeyLight", FieldLook.KeyLightEuler, FieldLook.KeyLightColor, FieldLook.KeyLightIntensity, FieldLook.LightweightAmbientColor);
        var light = FieldEnvironment.IsLightweightMode;
        StandardRendering.SetActive(!light);
        LightweightRendering.SetActive(light);
    }

    private void AddLight(GameObject parent, string name, Vector3 euler, Color color, float intensity, Color ambient)
    {
        var o = Scene.CreateObject(name, parent.Transform);
        o.Transform.EulerAngles = euler;
        var light = o.AddComponent<DirectionalLight>();
        light.Color = color;
        light.Intensity = intensity;
        light.AmbientColor = ambient;
        light.CullingMask = SceneLayers.LightMask;
    }

    private void BuildSharedObjects()
    {
        MeshFactory = Scene.CreateObject("BlockMeshFactory").AddComponent<BlockMeshFactory>();
        MeshFactory.UseBuiltInParts();
        MeshFactory.BlockMaterial = Materials.Block;

        var ghostObject = Scene.CreateObject("BlockGhost");
        Ghost = ghostObject.AddComponent<BlockGhostView>();
        var ghostMesh = Scene.CreateObject("GhostCube", ghostObject.Transform);
        ghostMesh.Transform.LocalScale = new Vector3(0.5f);
        Ghost.MeshFilter = ghostMesh.AddComponent<MeshFilter>();
        ghostMesh.AddComponent<MeshRenderer>().SharedMaterial = Materials.Ghost;
        ghostObject.SetActive(false);

        // Under the field's root, so the light goes away with the field when another screen is in front.
        var goal = Scene.CreateObject("GoalLight", Root.Transform);
        goal.AddComponent<MeshFilter>().Mesh = FieldMeshes.Tube(FieldLook.GoalLightRadius, FieldLook.GoalLightHeight, 32);
        GoalEffect = goal.AddComponent<MeshRenderer>();
        GoalEffect.SharedMaterial = Materials.GoalLight;
        // Drawn from just above the goal's top, so the beam starts on it rather than one cell above.
        goal.Transform.LocalScale = Vector3.One;
        goal.SetActive(false);

        BlockRepository = Scene.CreateObject("BlockRepository").AddComponent<BlockRepository>();
        BallRepository = Scene.CreateObject("BallRepository").AddComponent<BallRepository>();
        EnemyRepository = Scene.CreateObject("EnemyRepository").AddComponent<EnemyRepository>();
    }

    private void BuildTemplates()
    {
        var m = Materials;
        BlockRepository.Template = new Template<BlockPresenter>("Block", o => BuildBlock(o, m));
        BallRepository.Template = new Template<BallPresenter>("Ball", o => BuildBall(o, m));
        EnemyRepository.Template = new Template<EnemyPresenter>("Enemy", o => BuildEnemy(o, m));
        PresenterTemplate = new Template<PlayableFieldPresenter>("PlayableFieldPresenter", BuildPresenter);
    }

    /// <summary>Fills <paramref name="o"/> with a playable field presenter of this field, as its template does.</summary>
    public PlayableFieldPresenter BuildPresenter(GameObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var p = o.AddComponent<PlayableFieldPresenter>();
        p.View = FieldView;
        p.Grid = FieldGrid;
        p.Mirror = Mirror;
        p.GhostBlock = Ghost;
        p.GoalEffect = GoalEffect;
        p.StandardRendering = StandardRendering;
        p.LightweightRendering = LightweightRendering;
        p.BlockRepository = BlockRepository;
        p.BallRepository = BallRepository;
        p.EnemyRepository = EnemyRepository;
        return p;
    }

    private static BlockPresenter BuildBlock(GameObject o, FieldMaterials m)
    {
        var presenter = o.AddComponent<BlockPresenter>();
        var view = o.AddComponent<BlockCubeView>();
        var drag = o.AddComponent<BlockDragController>();
        var draggable = o.AddComponent<DraggableObject>();
        draggable.DragAction = drag;
        var grab = o.AddComponent<BoxCollider>();
        grab.Size = Vector3.One;
        presenter.View = view;
        presenter.DragController = drag;
        presenter.GrabCollider = grab;

        var scene = o.Scene;
        var baseNode = scene.CreateObject("Base", o.Transform).Transform;
        var cube = MeshNode(scene, "Cube", baseNode, m.Block, 0.5f);
        var brick = MeshNode(scene, "Brick", baseNode, m.BrickOverlay, 0.5f * 1.012f);
        var symmetry = Reflection(o, baseNode);
        var mirrorCube = MeshNode(scene, "ReflectedCube", symmetry.Transform, m.MirrorBlock, 0.5f);
        var mirrorBrick = MeshNode(scene, "ReflectedBrick", symmetry.Transform, m.MirrorBrickOverlay, 0.5f * 1.012f);

        view.BaseTransform = baseNode;
        view.MeshFilter = cube.GetComponent<MeshFilter>();
        view.MainRenderer = cube;
        view.BrickRenderer = brick;
        view.MirrorSymmetryConstraint = symmetry;
        view.MirrorMeshFilter = mirrorCube.GetComponent<MeshFilter>();
        view.MirrorRenderer = mirrorCube;
        view.MirrorBrickRenderer = mirrorBrick;
        view.OutlineWidth = FieldLook.BlockOutlineWidth;
        view.BrickMaterial = m.Breaking;
        view.MirrorBrickMaterial = m.MirrorBreaking;
        view.SinkMaterial = m.Sink;
        view.SinkMirrorMaterial = m.MirrorSink;
        view.BrickDirector = o.AddComponent<TimelinePlayer>();
        view.BrickTimeline = BrickTimeline(view, baseNode);
        return presenter;
    }

    private static BallPresenter BuildBall(GameObject o, FieldMaterials m)
    {
        var presenter = o.AddComponent<BallPresenter>();
        var view = o.AddComponent<BallSphereView>();
        presenter.View = view;
        var scene = o.Scene;
        var sphere = MeshNode(scene, "Sphere", o.Transform, m.Ball, FieldLook.BallRadius, FieldMeshes.Sphere("ball"));
        var symmetry = Reflection(o, sphere.Transform);
        var mirrorSphere = MeshNode(scene, "ReflectedSphere", symmetry.Transform, m.MirrorBall, 1f, FieldMeshes.Sphere("ball"));
        // The ball rolls on the block's top face, sunk a little into the groove of its path.
        view.ViewOffset = new Vector3(0f, FieldLook.BallRestHeight, 0f);
        view.BallRenderer = sphere;
        view.MirrorSymmetryConstraint = symmetry;
        view.MirrorRenderer = mirrorSphere;
        sphere.GameObject.Layer = Layers.NameToLayer(SceneLayers.Ball);
        return presenter;
    }

    /// <summary>Fills <paramref name="o"/> with an enemy presenter, its view, drag and grab surface, as the enemy template does.</summary>
    public static EnemyPresenter BuildEnemy(GameObject o, FieldMaterials m)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(m);
        var presenter = o.AddComponent<EnemyPresenter>();
        var view = o.AddComponent<EnemyView>();
        var drag = o.AddComponent<EnemyDragController>();
        o.AddComponent<DraggableObject>().DragAction = drag;
        // Wide enough for a body stretched along its line of fire; the presenter turns it off where enemies stay put.
        var grab = o.AddComponent<BoxCollider>();
        grab.Size = new Vector3(0.9f, 0.8f, 0.9f);
        presenter.View = view;
        presenter.Draggable = drag;
        presenter.GrabCollider = grab;
        var scene = o.Scene;
        var baseNode = scene.CreateObject("Base", o.Transform).Transform;
        var body = MeshNode(scene, "Body", baseNode, m.Enemy, 1f, FieldMeshes.EnemyBody());
        var symmetry = Reflection(o, body.Transform);
        var mirrorBody = MeshNode(scene, "ReflectedBody", symmetry.Transform, m.MirrorEnemy, 1f, body.GetComponent<MeshFilter>()!.Mesh);

        var area = scene.CreateObject("ShockWave", o.Transform).Transform;
        // One band an axis, x and the field's depth. Each mesh is a flat slab: local y is the field's depth after the
        // turn, local z its thickness.
        var center = MeshNode(scene, "Band", area, m.ShockWave, 1f, FieldMeshes.Box("shock band"));
        center.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var centerZ = MeshNode(scene, "BandZ", area, m.ShockWave, 1f, FieldMeshes.Box("shock band"));
        centerZ.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var px = MeshNode(scene, "EndPx", area, m.ShockWave, 1f, FieldMeshes.Disc("shock end"));
        var nx = MeshNode(scene, "EndNx", area, m.ShockWave, 1f, FieldMeshes.Disc("shock end"));
        var pz = MeshNode(scene, "EndPz", area, m.ShockWave, 1f, FieldMeshes.Disc("shock end"));
        var nz = MeshNode(scene, "EndNz", area, m.ShockWave, 1f, FieldMeshes.Disc("shock end"));
        area.GameObject.SetActive(false);

        var barrier = MeshNode(scene, "Barrier", baseNode, m.Barrier, 0.62f, FieldMeshes.Sphere("barrier"));
        barrier.Enabled = false;

        view.BaseTransform = baseNode;
        view.Mesh = body;
        view.MirrorObject = symmetry;
        view.MirrorRenderer = mirrorBody;
        view.ShockWaveVoidArea = area;
        view.ShockWaveVoidCenter = center.Transform;
        view.ShockWaveVoidCenterZ = centerZ.Transform;
        view.ShockWaveVoidPx = px.Transform;
        view.ShockWaveVoidNx = nx.Transform;
        view.ShockWaveVoidPz = pz.Transform;
        view.ShockWaveVoidNz = nz.Transform;
        view.BarrierRenderer = barrier;
        return presenter;
    }

    /// <summary>
    /// A breaking brick: its cracks spread, then its signal turns it into the sinking brick, which goes down through the
    /// floor while the rest of it crumbles.
    /// </summary>
    private static Timeline BrickTimeline(BlockCubeView view, Transform baseNode)
    {
        var length = view.BrickDuration;
        var sinkAt = length * FieldLook.BrickSinkStart;
        var timeline = new Timeline("BrickBreak") { Duration = length };
        timeline.AddSignal(sinkAt, view.PlayBrickSinkEffect);
        // The base node rests at its cell's height, local zero, whenever a brick can break.
        timeline.AddProgress(sinkAt, length - sinkAt, t =>
        {
            var p = baseNode.LocalPosition;
            baseNode.LocalPosition = new Vector3(p.X, -FieldLook.BrickSinkDepth * t, p.Z);
        }, Zerin.Engine.Tweens.Ease.InQuad);
        return timeline;
    }

    /// <summary>The node under which a piece's reflection is drawn, mirroring <paramref name="target"/> upside down.</summary>
    private static SymmetryConstraint Reflection(GameObject o, Transform target)
    {
        var symmetry = o.Scene.CreateObject("Reflection", o.Transform).AddComponent<SymmetryConstraint>();
        symmetry.Target = target;
        symmetry.SetMirrorNormalUnitY();
        symmetry.ReverseAxis = ReverseAxis.Y;
        return symmetry;
    }

    private static MeshRenderer MeshNode(Scene scene, string name, Transform parent, Material material, float scale, Mesh? mesh = null)
    {
        var node = scene.CreateObject(name, parent);
        node.Transform.LocalScale = new Vector3(scale);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
