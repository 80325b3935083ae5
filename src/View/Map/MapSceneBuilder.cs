using System.Numerics;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Builds the map screen in code: the map's own field, the map presenter with its map field template (labels, play
/// and back buttons, ground), the camera's swipe along the map, and the background drag and desktop scrolling on the field's collider.
/// </summary>
public static class MapSceneBuilder
{
    // The map camera looks down on the map from the front at this pitch and distance; a drag across the whole
    // window scrolls about this many cells.
    private const float CameraPitch = 45f;
    private const float CameraDistance = 20f;
    private const float CellsPerScreenWidth = 12f;
    // In a window wider than the design the camera comes this much closer at most: the labels above the levels, the
    // blocks and the buttons below them then fill about four fifths of the height.
    private const float ClosestDistanceShare = 0.65f;

    private static readonly Vector3 MapButtonSize = new(0.6f, 0.6f, 0.6f);
    private const float MapButtonFaceSize = 0.2f;
    private static readonly Color PlayColor = SceneValues.PlayButtonColor;
    private static readonly Color BackColor = SceneValues.BackButtonColor;
    // Levels with enemies glow red over a deep wine ground rather than the plain red of the defaults, so the field
    // and its red level blocks still stand out.
    private static readonly Color EnemyGroundColor = new(0.62f, 0.10f, 0.16f);
    private static readonly Color EnemyGroundBaseColor = new(0.16f, 0.03f, 0.06f);
    // The ground's margin, one and a half cells each side, fades into the backdrop.
    private const float GroundFadeWidth = 1.5f;
    private const float MapFloorAlpha = 0.7f;
    private static readonly Color LabelColor = SceneValues.TextDark;
    private static readonly Color LabelPlateColor = SceneValues.LabelPlateColor;
    private static readonly Color ClearedPlateColor = SceneValues.ClearedPlateColor;

    // Labels stand at least three cells apart, so each keeps within one and a half cells' width; the number reads
    // first, the two lines of each detail plate after it.
    private static readonly Vector2 LabelBadgeSize = new(0.9f, 0.66f);
    private static readonly Vector2 LabelPlateSize = new(1.4f, 0.78f);
    // The label's anchor lies on the floor: the whole card stands above it, leaning back with the camera's pitch.
    private const float LabelMinY = 0.9f;
    private const float LabelClearY = LabelMinY + 0.86f;
    private const float LabelNumberY = LabelClearY + 0.8f;
    private const float LabelNumberSize = 0.46f;
    // The built-in pixel font stays crisp near whole multiples of its size on screen: about twenty pixels a line here.
    private const float LabelDetailSize = 0.3f;

    /// <summary>The map's buttons face the camera that looks down on the map, and keep their colour as they go.</summary>
    public static ButtonLook ButtonLook { get; } = new() { Rotation = Rotations.Euler(CameraPitch, 0f, 0f), FaceTextSize = MapButtonFaceSize, DimmedWhenDisabled = false };

    /// <summary>The parts of the built map screen that the shell and the tests hold.</summary>
    public sealed class Built
    {
        public required FieldScene Field { get; init; }

        public required MapPresenter Presenter { get; init; }

        public required MapUiView Ui { get; init; }

        public required MapButtonBlock PlayButton { get; init; }

        public required MapButtonBlock BackButton { get; init; }

        public required SwipeValue SwipeX { get; init; }

        public required CameraRotateByDrag Background { get; init; }

        public required MapCameraDesktopInput DesktopInput { get; init; }

        public required MapKeyboard Keyboard { get; init; }

        public required ScreenVisibility Visibility { get; init; }
    }

    /// <param name="sharedOutFieldMaterial">The screen-wide scenery material the ground drives in step with its own, if any.</param>
    public static Built Build(Scene scene, GameController controller, IFade? fader, MapCameraController rig, Material? sharedOutFieldMaterial = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(rig);
        var field = FieldScene.Build(scene);
        field.Root.Name = "MapFieldRoot";
        // The map's floor lets more of the ground's light through than the puzzle's, which keeps its field plain.
        field.Materials.Floor.SetColor("_FloorColor", FieldLook.FloorColor.WithA(MapFloorAlpha));
        var swipe = SetUpCamera(scene, rig);

        var uiObject = scene.CreateObject("MapUi");
        var ui = uiObject.AddComponent<MapUiView>();
        ui.Controller = controller;
        var play = ButtonBlockFactory.Create<MapButtonBlock>(scene, uiObject.Transform, "MapPlayButton", new Vector3(0.4f, 0.9f, -1.1f), MapButtonSize, PlayColor, "PLAY", null, ButtonLook);
        var back = ButtonBlockFactory.Create<MapButtonBlock>(scene, uiObject.Transform, "MapBackButton", new Vector3(-0.4f, 0.9f, -1.1f), MapButtonSize, BackColor, "ESC", null, ButtonLook);
        ui.PlayButton = play;
        ui.BackButton = back;

        var keyboard = scene.CreateObject("MapKeyboard").AddComponent<MapKeyboard>();
        keyboard.Controller = controller;
        keyboard.CameraController = rig;
        keyboard.CursorFrame = CellFrame.Build(scene, "MapKeyboardCursor", null, AidLook.CursorColor);
        ui.Keys = keyboard;

        // One ground material for every map field the screen builds: the scenery view puts it back to idle when its field goes.
        var groundMaterial = MapGroundShader.CreateMaterial(SceneValues.MapBackground, GroundFadeWidth);
        var labelTemplate = new Template<MapFieldLabelView>("MapLabel", o => BuildLabel(o));
        var presenter = scene.CreateObject("MapPresenter").AddComponent<MapPresenter>();
        presenter.Controller = controller;
        presenter.Fader = fader;
        // Every entry into the map uploads once already, from the start-up component.
        presenter.UploadUserData = static () => Task.FromResult(true);
        presenter.MapFieldTemplate = new Template<MapFieldPresenter>("MapField", o =>
        {
            var p = o.AddComponent<MapFieldPresenter>();
            p.FieldPresenter = field.CreatePresenter(o.Transform);
            var labels = o.AddComponent<MapFieldView>();
            labels.LabelViewTemplate = labelTemplate;
            labels.FieldGrid = field.FieldGrid;
            labels.ParentOfLabel = field.Root.Transform;
            p.View = labels;
            p.Ui = ui;
            p.Controller = controller;
            p.CameraController = rig;
            p.BallHeld = () => keyboard.CursorShown;
            p.StandardRendering = field.StandardRendering;
            p.LightweightRendering = field.LightweightRendering;
            BuildGround(o, field, p, groundMaterial, sharedOutFieldMaterial);
            return p;
        });

        // A drag on the ground scrolls the map through the same background receiver the puzzle screen turns its
        // camera with; the keys and the wheel come on top of it.
        var colliderObject = field.FieldGrid.FieldCollider!.GameObject;
        var background = colliderObject.AddComponent<CameraRotateByDrag>();
        background.Controller = controller;
        background.MapCameraController = rig;
        colliderObject.AddComponent<DraggableObject>().DragAction = background;
        var input = colliderObject.AddComponent<MapCameraDesktopInput>();
        input.Controller = rig;
        // The arrows move the keyboard's cursor while it stands on the bonus blocks.
        input.IsInputBlocked = () => controller.IsDestroyed || controller.GameScene != GameScene.Map || controller.EffectParameterContainer.IsAnyEffectPlaying() || keyboard.CursorShown;

        // Blocks, ball and labels live under the field's root, the ground under the presenter: those are what the map screen shows and hides.
        keyboard.Presenter = presenter;

        var visibility = scene.CreateObject("MapFieldVisibility").AddComponent<ScreenVisibility>();
        visibility.Controller = controller;
        visibility.Screen = GameScene.Map;
        visibility.Targets = [field.Root, uiObject, presenter.GameObject];
        visibility.SwitchedTargets = [field.Lights];

        return new Built
        {
            Field = field,
            Presenter = presenter,
            Ui = ui,
            PlayButton = play,
            BackButton = back,
            SwipeX = swipe,
            Background = background,
            DesktopInput = input,
            Keyboard = keyboard,
            Visibility = visibility,
        };
    }

    private static SwipeValue SetUpCamera(Scene scene, MapCameraController rig)
    {
        if (rig.TargetCamera is { } camera)
        {
            camera.Transform.Rotation = Rotations.Euler(CameraPitch, 0f, 0f);
            camera.FieldOfView = FieldLook.CameraFieldOfView;
            camera.FarClip = 200f;
        }
        var swipe = scene.CreateObject("MapSwipeX").AddComponent<SwipeValue>();
        swipe.Overlap = Overlap.Bounce;
        swipe.BounceValue = 2f;
        // Dragging the map to the left brings the levels on the right into view.
        swipe.Coef = -CellsPerScreenWidth;
        swipe.Inertia = 3f;
        rig.SwipeValueX = swipe;
        rig.DistanceToLookAt = CameraDistance;
        rig.DesignAspect = SceneValues.DesignAspect;
        rig.ClosestDistanceShare = ClosestDistanceShare;
        return swipe;
    }

    /// <summary>
    /// A level's label behind its block: the number on a badge, then whether it is cleared and the best hand against
    /// the target on two plates, each plate turning gold when its bonus is earned.
    /// </summary>
    private static MapFieldLabelView BuildLabel(GameObject o)
    {
        var scene = o.Scene;
        o.Transform.LocalRotation = Rotations.Euler(CameraPitch, 0f, 0f);
        var label = o.AddComponent<MapFieldLabelView>();
        var queue = LabelQueue;
        // Plates lie at the label's plane, the gold ones just in front of the white ones and the text in front of both,
        // so the farthest-first order of see-through things draws them in that order from every camera position.
        Plate(scene, "LevelNoBase", o.Transform, new Vector3(0f, LabelNumberY, 0f), LabelBadgeSize, LabelPlateColor);
        label.LevelNoBackground = Plate(scene, "LevelNoPlate", o.Transform, new Vector3(0f, LabelNumberY, -0.01f), LabelBadgeSize, ClearedPlateColor);
        label.ClearBlockBaseRenderer = Plate(scene, "ClearBase", o.Transform, new Vector3(0f, LabelClearY, 0f), LabelPlateSize, LabelPlateColor);
        label.ClearBackground = Plate(scene, "ClearPlate", o.Transform, new Vector3(0f, LabelClearY, -0.01f), LabelPlateSize, ClearedPlateColor);
        label.MinBlockBaseRenderer = Plate(scene, "MinBase", o.Transform, new Vector3(0f, LabelMinY, 0f), LabelPlateSize, LabelPlateColor);
        label.MinBackground = Plate(scene, "MinPlate", o.Transform, new Vector3(0f, LabelMinY, -0.01f), LabelPlateSize, ClearedPlateColor);
        label.LevelNoText = SceneMeshes.Label(scene, "LevelNo", o.Transform, "1", new Vector3(0f, LabelNumberY, -0.02f), LabelNumberSize, LabelColor);
        label.ClearText = SceneMeshes.Label(scene, "Clear", o.Transform, MapFieldLabelView.NotClearedText, new Vector3(0f, LabelClearY, -0.02f), LabelDetailSize, LabelColor);
        label.MinText = SceneMeshes.Label(scene, "Min", o.Transform, MapFieldLabelView.NoHandText, new Vector3(0f, LabelMinY, -0.02f), LabelDetailSize, LabelColor);
        var parts = new List<Renderer>();
        o.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            part.SharedMaterial = queue;
        }
        return label;
    }

    private static Material? labelQueue;

    // Plates and text write no depth, so the see-through floor behind a label's foot would be drawn over it; a later
    // queue puts every label after the floor.
    private static Material LabelQueue => labelQueue ??= new Material(Shaders.Unlit) { Name = "map label", Blend = BlendMode.Transparent, RenderQueue = Material.TransparentQueue + 100 };

    private static SpriteRenderer Plate(Scene scene, string name, Transform parent, Vector3 position, Vector2 size, Color colour)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var plate = obj.AddComponent<SpriteRenderer>();
        plate.Texture = PlateTexture.For(size.X, size.Y);
        plate.Size = size;
        plate.Color = colour;
        return plate;
    }

    /// <summary>The ground around the map: a plane under the floor that the scenery view sizes to the field and tints by level.</summary>
    private static void BuildGround(GameObject o, FieldScene field, MapFieldPresenter presenter, Material material, Material? shared)
    {
        var scene = o.Scene;
        var groundObject = scene.CreateObject("MapGround", o.Transform);
        groundObject.Transform.LocalPosition = new Vector3(0f, FieldMaterials.FloorY - 0.02f, 0f);
        groundObject.AddComponent<MeshFilter>().Mesh = GroundMesh;
        var renderer = groundObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var ground = groundObject.AddComponent<MapOutOfFieldView>();
        ground.EnemyColor = EnemyGroundColor;
        ground.EnemyBaseColor = EnemyGroundBaseColor;
        ground.MainRenderer = renderer;
        ground.FieldGrid = field.FieldGrid;
        ground.MapFieldPresenter = presenter;
        ground.SharedOutFieldMaterial = shared;
        // One ground serves both set-ups, and the map outlives the title where the setting is switched.
        ground.LightweightMode = FieldEnvironment.IsLightweightMode;
        ground.FollowsGraphicSetting = true;
    }

    private static Mesh? groundMesh;

    private static Mesh GroundMesh => groundMesh ??= new MeshCreator().CreateAAPlaneMesh(Vector3.Zero, Dimension.Y, Vector2.One, "MapGround");
}
