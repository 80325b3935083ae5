/*
 * Builds the fixed scene that the sample program shows and the window tests measure. Build fills
 * one SampleScene with the objects that callers need later, using Block for each cube that has a
 * reflection. Order matters inside it: the camera is placed first, because the label, sprite and
 * poster copy its rotation, and the scripted drag comes last, because it starts where that camera
 * projects the blue block. Colours, positions and frame numbers here are tied to thresholds in the
 * tests, so change them together.
 */
using System.Numerics;

namespace Zerin.Engine.WindowSample;

/// <summary>
/// The window test's scene: three blocks with their translucent reflections under a translucent floor, a world label,
/// a screen label, a fader and a looping tone; the blue block is dragged by a scripted pointer.
/// </summary>
public sealed class SampleScene
{
    public const int Width = 640;
    public const int Height = 480;
    /// <summary>
    /// The frame numbers must keep their order: start, end, release, then the last frame. The
    /// program asks for the screenshot when the frame count is Frames - 1 = 29, which leaves a few
    /// frames after the release at 24 for the scene to come to rest.
    /// </summary>
    public const int DragStartFrame = 3;
    public const int DragEndFrame = 20;
    public const int ReleaseFrame = 24;
    public const int Frames = 30;

    public static readonly Color GreenBlock = new(0.2f, 0.8f, 0.3f);
    public static readonly Color OrangeBlock = new(1f, 0.5f, 0f);
    public static readonly Color BlueBlock = new(0.2f, 0.4f, 1f);
    public static readonly Color LabelColor = new(1f, 0.9f, 0.1f);
    /// <summary>
    /// Must differ from InsetBackground by more than 0.02 in some channel, or the test could not
    /// tell the inset from its surroundings.
    /// </summary>
    public static readonly Color Background = new(0.08f, 0.08f, 0.15f);
    public static readonly Color MagentaBlock = new(1f, 0f, 1f);
    public static readonly Color PlainBlock = new(0.9f, 0.9f, 0.9f);
    public static readonly Color HandBackgroundColor = new(0.25f, 0.3f, 0.45f);
    public static readonly Color InsetBackground = new(0.35f, 0.05f, 0.05f);

    /// <summary>The lower-right quarter-size inset drawn by the second, orthographic camera.</summary>
    public static readonly RectF Inset = new(0.75f, 0f, 0.25f, 0.25f);

    /// <summary>Where the scripted drag lets go of the blue block, in pixels from the lower-left corner.</summary>
    public static readonly Vector2 DragTarget = new(470f, 150f);

    /// <summary>
    /// Keeps creation inside Build, which fills the properties declared with null! before it hands
    /// the object out.
    /// </summary>
    private SampleScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    /// <summary>Orthographic, drawn after the main camera into <see cref="Inset"/>, showing only the "Inset" layer.</summary>
    public Camera InsetCamera { get; private set; } = null!;

    /// <summary>On the "Inset" layer: in front of the main camera, which must not draw it.</summary>
    public Transform Magenta { get; private set; } = null!;

    public Transform Green { get; private set; } = null!;

    public Transform Orange { get; private set; } = null!;

    public Transform Blue { get; private set; } = null!;

    /// <summary>A block with its own material instance and no property block.</summary>
    public Transform Plain { get; private set; } = null!;

    public Transform GreenReflection { get; private set; } = null!;

    public Transform Label { get; private set; } = null!;

    public ScreenText HandText { get; private set; } = null!;

    public ScreenImage HandBackground { get; private set; } = null!;

    /// <summary>A 2 × 2 checker sprite facing the camera: red in its upper-left and lower-right cells, white elsewhere.</summary>
    public SpriteRenderer Checker { get; private set; } = null!;

    /// <summary>The same checker as the texture property of an unlit material on a quad mesh.</summary>
    public Transform Poster { get; private set; } = null!;

    /// <summary>A block behind the main camera and off the inset's layer: the one renderer the frame skips for lying out of view.</summary>
    public Transform Behind { get; private set; } = null!;

    public AudioSource Tone { get; private set; } = null!;

    public ScriptedDrag Script { get; private set; } = null!;

    public static SampleScene Build(Scene scene)
    {
        var s = new SampleScene();
        var cameraObject = scene.CreateObject("Camera");
        s.Camera = cameraObject.AddComponent<Camera>();
        // DragOnPlane finds its camera through Camera.Main and does nothing while there is none.
        s.Camera.IsMain = true;
        s.Camera.FieldOfView = 50f;
        s.Camera.BackgroundColor = Background;
        cameraObject.Transform.Position = new Vector3(0f, 5f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var insetLayer = Layers.NameToLayer("Inset");
        // The two masks are complements: the main camera draws everything but this layer, the
        // inset camera this layer alone.
        s.Camera.CullingMask = LayerMask.Everything.Without(insetLayer);
        var insetObject = scene.CreateObject("InsetCamera");
        s.InsetCamera = insetObject.AddComponent<Camera>();
        s.InsetCamera.Orthographic = true;
        s.InsetCamera.OrthographicSize = 1f;
        s.InsetCamera.Depth = 1f;
        s.InsetCamera.Viewport = Inset;
        s.InsetCamera.BackgroundColor = InsetBackground;
        s.InsetCamera.CullingMask = LayerMask.Nothing.With(insetLayer);
        // Level with the magenta block at (0, 0.5, 3.5) and 5.5 units in front of it. The blue
        // block starts in between at z = -1, but its layer is masked out here.
        insetObject.Transform.Position = new Vector3(0f, 0.5f, -2f);

        var lightObject = scene.CreateObject("Light");
        lightObject.AddComponent<DirectionalLight>().AmbientColor = new Color(0.35f, 0.35f, 0.35f);
        // Aims down and away from the camera. The direction has length 1.158, so a top face meets
        // it with a cosine of 1 / 1.158 ≈ 0.86 and a face towards -z with 0.5 / 1.158 ≈ 0.43.
        lightObject.Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));

        var cube = SampleMeshes.Cube();
        // An alpha of 0.45 lets the reflections under the floor show through it.
        var floorMaterial = Shaders.CreateMaterial(new Color(0.5f, 0.55f, 0.6f, 0.45f), blend: BlendMode.Transparent);
        floorMaterial.Cull = CullMode.Off;
        var floor = scene.CreateObject("Floor");
        floor.AddComponent<MeshFilter>().Mesh = SampleMeshes.Plane(9f);
        floor.AddComponent<MeshRenderer>().SharedMaterial = floorMaterial;

        // Shared by all the upright blocks; what differs between them comes from each renderer's
        // property block, or from the material instance in the case of the plain one.
        var blockMaterial = new Material(SampleShaders.Block) { Name = "Block" };
        blockMaterial.SetColor(SampleShaders.OutlineColorId, new Color(0.05f, 0.05f, 0.05f));
        blockMaterial.SetFloat(SampleShaders.AlphaId, 1f);
        var mirrorMaterial = new Material(blockMaterial) { Name = "BlockMirror", Blend = BlendMode.Transparent, RenderQueue = 2900 };
        mirrorMaterial.SetFloat(SampleShaders.AlphaId, 0.7f);

        s.Green = Block(scene, "Green", cube, blockMaterial, mirrorMaterial, GreenBlock, new Vector3(-2.2f, 0.5f, 1.5f), 0.08f, Vector2.Zero, out var greenReflection);
        s.GreenReflection = greenReflection;
        // The one block with stripes, which makes it the source of any value that could leak into
        // the plain block.
        s.Orange = Block(scene, "Orange", cube, blockMaterial, mirrorMaterial, OrangeBlock, new Vector3(2.2f, 0.5f, 1.5f), 0f, new Vector2(4f, 0.5f), out _);
        // Drawn right after the striped block with the same shader, without a property block: no stripe may leak into it.
        var plain = scene.CreateObject("Plain");
        plain.Transform.Position = new Vector3(-3.4f, 0.5f, -1.2f);
        plain.AddComponent<MeshFilter>().Mesh = cube;
        var plainRenderer = plain.AddComponent<MeshRenderer>();
        plainRenderer.SharedMaterial = blockMaterial;
        // Material is this renderer's own instance, so the colour does not reach the shared block
        // material. The shared material has to be assigned before this.
        plainRenderer.Material!.SetColor(SampleShaders.ColorId, PlainBlock);
        s.Plain = plain.Transform;
        s.Blue = Block(scene, "Blue", cube, blockMaterial, mirrorMaterial, BlueBlock, new Vector3(0f, 0.5f, -1f), 0.08f, Vector2.Zero, out _);
        s.Magenta = Block(scene, "Magenta", cube, blockMaterial, mirrorMaterial, MagentaBlock, new Vector3(0f, 0.5f, 3.5f), 0f, Vector2.Zero, out var magentaReflection);
        s.Magenta.GameObject.Layer = insetLayer;
        // Only the block itself was moved to the inset layer, so its reflection would still be
        // drawn by the main camera. MirrorBelowFloor also copies no rotation, so it would not
        // match the turn below.
        magentaReflection.GameObject.SetActive(false);
        s.Magenta.Rotation = Rotations.Euler(new Vector3(0f, 45f, 0f));
        // The press is found by a raycast, so the block needs a collider; one unit a side matches
        // the cube mesh.
        var box = s.Blue.GameObject.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        // Equal to the height of the block's centre, so a drag changes x and z and the block stays
        // resting on the floor.
        s.Blue.GameObject.AddComponent<DragOnPlane>().Height = 0.5f;

        var label = scene.CreateObject("Label");
        label.Transform.Position = new Vector3(0f, 2.4f, 1.5f);
        // Turned like the camera, so the text lies parallel to the picture plane and is not
        // foreshortened.
        label.Transform.Rotation = cameraObject.Transform.Rotation;
        var text = label.AddComponent<TextRenderer>();
        text.Text = "CUBEWAY";
        text.FontSize = 0.9f;
        text.Color = LabelColor;
        s.Label = label.Transform;

        var background = scene.CreateObject("HandBackground").AddComponent<ScreenImage>();
        // Spans y from 384 to 472, so it ends 8 pixels below the top edge. The hand text at (16,
        // 464) starts 8 pixels inside its left and top sides.
        background.Rect = new RectF(8f, Height - 96f, 112f, 88f);
        background.Color = HandBackgroundColor;
        s.HandBackground = background;

        // Without smoothing the cells keep hard edges, so a sample inside a cell reads pure red or
        // white.
        var checker = new Texture2D(2, 2) { Smooth = false };
        // Row 0 is the top row: red here is what the tests expect at the upper left, with white at
        // the lower left.
        checker.SetPixel(0, 0, Color.Red);
        checker.SetPixel(1, 0, Color.White);
        checker.SetPixel(0, 1, Color.White);
        checker.SetPixel(1, 1, Color.Red);
        checker.Apply();
        var sprite = scene.CreateObject("Checker");
        sprite.Transform.Position = new Vector3(-3.6f, 2.2f, 3f);
        sprite.Transform.Rotation = cameraObject.Transform.Rotation;
        s.Checker = sprite.AddComponent<SpriteRenderer>();
        s.Checker.Texture = checker;
        s.Checker.Size = new Vector2(1.2f, 1.2f);

        var poster = scene.CreateObject("Poster");
        poster.Transform.Position = new Vector3(3.6f, 2.2f, 3f);
        poster.Transform.Rotation = cameraObject.Transform.Rotation;
        poster.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        poster.AddComponent<MeshFilter>().Mesh = SampleMeshes.Quad();
        // Unlit, so the light cannot shift the checker's colours past the tests' tight limits for
        // red and white.
        var posterMaterial = Shaders.CreateMaterial(Color.White, Shaders.Unlit);
        posterMaterial.SetTexture(Shaders.MainTexId, checker);
        poster.AddComponent<MeshRenderer>().SharedMaterial = posterMaterial;
        s.Poster = poster.Transform;

        var hand = scene.CreateObject("HandText").AddComponent<ScreenText>();
        hand.Text = "hand\n3/5";
        hand.FontSize = 30f;
        hand.Position = new Vector2(16f, Height - 16f);
        s.HandText = hand;

        var fader = scene.CreateObject("Fader").AddComponent<ScreenFader>();
        // Fully transparent, so the fader takes part in the frame without changing the colours
        // measured.
        fader.Color = new Color(0f, 0f, 0f, 0f);

        var toneObject = scene.CreateObject("Tone");
        s.Tone = toneObject.AddComponent<AudioSource>();
        s.Tone.Clip = SampleMeshes.Tone();
        // The clip lasts half a second and the program reports the playing state after the last
        // frame, so without the loop the tone could have ended by then.
        s.Tone.Loop = true;
        s.Tone.Volume = 0.2f;
        s.Tone.Play();
        var click = toneObject.AddComponent<AudioSource>();
        click.Clip = SampleMeshes.Tone();
        click.Volume = 0.1f;
        click.Play();

        // The camera at (0, 5, -9) looks along (0, -4.5, 9) and this block is offset from it by
        // (0, 0, -5); the dot product is -45, so it lies behind.
        s.Behind = Block(scene, "Behind", cube, blockMaterial, mirrorMaterial, GreenBlock, new Vector3(0f, 5f, -14f), 0f, Vector2.Zero, out var behindReflection);
        // Its reflection stays out of the scene, so the count of skipped renderers is of this block alone.
        scene.Destroy(behindReflection.GameObject);

        // The pointer presses on the projected centre of the block. The ray through that point
        // meets the drag plane at the same centre, so the block does not jump when grabbed.
        var start = s.Camera.WorldToScreenPoint(s.Blue.Position);
        s.Script = new ScriptedDrag(new Vector2(start.X, start.Y), DragTarget, DragStartFrame, DragEndFrame, ReleaseFrame);
        return s;
    }

    /// <summary>
    /// Makes a block and its mirrored twin, which get the same mesh and property block, so colour,
    /// outline and stripes match; only the material differs. Returns the block's transform and
    /// gives the twin's through reflection.
    /// </summary>
    private static Transform Block(Scene scene, string name, Mesh mesh, Material material, Material mirrorMaterial, Color color, Vector3 position,
        float outline, Vector2 stripes, out Transform reflection)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(SampleShaders.ColorId, color);
        block.SetFloat(SampleShaders.OutlineWidthId, outline);
        block.SetVector(SampleShaders.StripesId, new Vector4(stripes, 0f, 0f));

        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.SetPropertyBlock(block);

        var mirror = scene.CreateObject(name + "Reflection");
        mirror.AddComponent<MeshFilter>().Mesh = mesh;
        var mirrorRenderer = mirror.AddComponent<MeshRenderer>();
        mirrorRenderer.SharedMaterial = mirrorMaterial;
        mirrorRenderer.SetPropertyBlock(block);
        mirror.AddComponent<MirrorBelowFloor>().Target = go.Transform;
        // MirrorBelowFloor sets the same values in LateUpdate; setting them here makes the
        // reflection right before the first frame. A block at (-2.2, 0.5, 1.5) gets its twin at
        // (-2.2, -0.5, 1.5).
        mirror.Transform.Position = new Vector3(position.X, -position.Y, position.Z);
        // A negative scale on one axis also reverses the winding of the triangles, which matters
        // to any change in culling.
        mirror.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        reflection = mirror.Transform;
        return go.Transform;
    }
}
