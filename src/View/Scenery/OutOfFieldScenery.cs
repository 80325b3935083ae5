using System.Numerics;
using Zerin.Toolkit;

namespace Game.View;

/// <summary>Builds the scenery around the puzzle field: the idle ground, the clear burst and the loss spread with their view.</summary>
public sealed class OutOfFieldScenery
{
    /// <summary>
    /// How far under the floor the scenery lies: deeper than the reflection of the tallest pile, so no reflection is
    /// cut by it.
    /// </summary>
    public const float Depth = 7f;

    /// <summary>Side of the square the scenery covers, in world units; its rim fades out long before.</summary>
    public const float Extent = 80f;

    // The ground fades into the backdrop between these radii from the field's centre, so the far corners of the
    // screen keep the plain backdrop.
    public static readonly Vector2 Fade = new(4f, 10f);

    public const float ClearReach = 12f;

    /// <summary>
    /// How far in front of the puzzle camera the screen's sheet hangs: behind the menu, which stands 6 units out and keeps
    /// its buttons clear of the dimming, and well before the field, which even at the closest zoom stands 10 away.
    /// </summary>
    public const float ScreenSheetDistance = 6.6f;

    // The rim of the loss spread: a cold violet that no field object uses.
    public static readonly Color MissRimColor = new(0.55f, 0.35f, 0.95f, 0.9f);

    private static Mesh? plane;

    private static Mesh Plane => plane ??= new MeshCreator().CreateAAPlaneMesh(Vector3.Zero, Dimension.Y, Vector2.One, "Scenery");

    private static Mesh? sheet;

    private static Mesh Sheet => sheet ??= new MeshCreator().CreateAAPlaneMesh(Vector3.Zero, Dimension.NegZ, Vector2.One, "ScreenOutField");

    /// <summary>Shared by every scenery this builds, one a level, as the view expects: it resets them when a level starts.</summary>
    public Material NormalMaterial { get; } = CreateNormalMaterial();

    public Material ClearMaterial { get; } = CreateClearMaterial();

    public Material MissMaterial { get; } = CreateMissMaterial();

    /// <summary>The screen-wide material every scenery view drives in step with its own, drawn by <see cref="BuildScreen"/>.</summary>
    public Material SharedMaterial { get; } = CreateScreenMaterial();

    /// <summary>Adds the scenery and its view under <paramref name="parent"/>, which lies under the field presenter.</summary>
    public OutOfFieldView Build(GameObject parent, bool lightweight)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.Scene;
        var root = scene.CreateObject("OutOfField", parent.Transform);
        var normal = Layer(scene, root.Transform, "Ground", NormalMaterial, 0f);
        // The burst spreads over the floor from the goal, where the player looks when the level is cleared.
        var clear = Layer(scene, root.Transform, "ClearBurst", ClearMaterial, Depth + 0.01f);
        var miss = Layer(scene, root.Transform, "MissSpread", MissMaterial, 0.04f);
        // Lighter graphics keep the plain backdrop; the view never turns the ground on then.
        normal.GameObject.SetActive(false);
        clear.GameObject.SetActive(false);
        miss.GameObject.SetActive(false);
        var view = root.AddComponent<OutOfFieldView>();
        view.LightweightMode = lightweight;
        view.FollowsGraphicSetting = true;
        view.NormalRenderer = normal;
        view.ClearRenderer = clear;
        view.MissRenderer = miss;
        view.SharedOutFieldMaterial = SharedMaterial;
        return view;
    }

    /// <summary>
    /// Hangs the sheet that draws <see cref="SharedMaterial"/> over the whole view of <paramref name="camera"/>, as its
    /// child, so it shows on that camera's screen alone.
    /// </summary>
    public MeshRenderer BuildScreen(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var o = camera.Scene.CreateObject("ScreenOutField", camera.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0f, ScreenSheetDistance);
        // Wide enough for any window shape at the camera's field of view.
        var height = 2f * ScreenSheetDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        o.Transform.LocalScale = new Vector3(height * 4f, height * 1.2f, 1f);
        o.AddComponent<MeshFilter>().Mesh = Sheet;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SharedMaterial;
        return renderer;
    }

    private static MeshRenderer Layer(Scene scene, Transform parent, string name, Material material, float lift)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, FieldMaterials.FloorY - Depth + lift, 0f);
        o.Transform.LocalScale = new Vector3(Extent, 1f, Extent);
        o.AddComponent<MeshFilter>().Mesh = Plane;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static Material CreateNormalMaterial()
    {
        var m = new Material(SceneryShaders.Normal) { Name = "scenery", Cull = CullMode.Off };
        Common(m);
        return m;
    }

    private static Material CreateClearMaterial()
    {
        var m = new Material(SceneryShaders.Clear) { Name = "scenery clear", Blend = BlendMode.Additive, Cull = CullMode.Off };
        Common(m);
        m.SetFloat("_Reach", ClearReach);
        // Past the burst's window until a clear starts it.
        m.SetFloat(OutOfFieldView.TimeId, 1f);
        return m;
    }

    private static Material CreateMissMaterial()
    {
        var m = new Material(SceneryShaders.Miss) { Name = "scenery miss", Blend = BlendMode.Transparent, Cull = CullMode.Off };
        Common(m);
        m.SetColor(OutOfFieldView.LightColorId, MissRimColor);
        m.SetColor(OutOfFieldView.DarkColorId, Color.Clear);
        return m;
    }

    private static Material CreateScreenMaterial()
    {
        // After the field and its effects, before the screen's fade cover.
        var m = new Material(SceneryShaders.Screen) { Name = "scenery screen", Blend = BlendMode.Transparent, Cull = CullMode.Off, RenderQueue = 3900 };
        Common(m);
        m.SetFloat("_Reach", ClearReach);
        m.SetFloat("_FloorY", FieldMaterials.FloorY);
        m.SetColor(OutOfFieldView.LightColorId, Color.White);
        return m;
    }

    private static void Common(Material m)
    {
        m.SetColor(ShaderParts.BackdropId, FieldLook.Background);
        m.SetVector(SceneryShaders.FadeId, new Vector4(Fade.X, Fade.Y, 0f, 0f));
        m.SetFloat(OutOfFieldView.ProgressId, -1f);
    }
}
