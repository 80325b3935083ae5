/*
 * Builds in one constructor the materials the field is drawn with, which FieldScene then hands to
 * the renderers and views it creates. Block, brick and glow materials come from private factories
 * that return a new instance per call; the hint ghost and the ball and enemy reflections are
 * copies of a finished material with a few values changed. Blocks, bricks, ball and enemy each
 * have an upright material and a mirror twin that carries _Mirror = 1. Renderers share these
 * instances, so a value changed on one shows on every object drawn with it.
 */
namespace Game.View;

/// <summary>The field's materials, made from its shaders and the values of <see cref="FieldLook"/>.</summary>
public sealed class FieldMaterials
{
    /// <summary>
    /// FieldScene also sets the floor plane and the mirror node at this height, so shaders, floor
    /// and reflections stay level only while they all read this constant.
    /// </summary>
    public const float FloorY = -0.5f;

    /// <summary>
    /// The see-through floor is one plane sorted by its middle, so what lies flat on its far cells would sort behind
    /// it and be washed out by it: such marks go in this queue, after everything see-through of the field's own.
    /// </summary>
    public const int OnFloorQueue = Material.TransparentQueue + 1;

    /// <summary>See-through blocks stand over those marks, so they come after them.</summary>
    public const int GhostQueue = Material.TransparentQueue + 2;

    /// <summary>
    /// Order matters here: a copy takes the values its source has at that moment, so Ghost, Ball
    /// and Enemy must be fully set before HintGhost, MirrorBall and MirrorEnemy are made from them.
    /// </summary>
    public FieldMaterials()
    {
        Block = BlockMaterial(mirror: false);
        MirrorBlock = BlockMaterial(mirror: true);
        // A separate instance, because switching Block itself to transparent would change every
        // solid block too.
        Ghost = BlockMaterial(mirror: false);
        Ghost.Name = "ghost";
        Ghost.Blend = BlendMode.Transparent;
        Ghost.RenderQueue = GhostQueue;
        Ghost.SetFloat("_Ghost", 1f);
        Ghost.SetFloat("Vector1_1688F5", 0.35f);
        Ghost.SetColor("Color_BC0A9BE6", new Color(0.85f, 0.92f, 1f));
        Ghost.SetFloat("GradationThreshold", 0.93f);
        // Keeps Ghost's blending, queue, _Ghost and GradationThreshold; the colour changes, and
        // Vector1_1688F5 goes from 0.35 to 0.5.
        HintGhost = new Material(Ghost) { Name = "hint ghost" };
        HintGhost.SetColor("Color_BC0A9BE6", FieldLook.HintColor);
        HintGhost.SetFloat("Vector1_1688F5", FieldLook.HintGhostAlpha);
        BrickOverlay = BrickMaterial(mirror: false, overlay: true, sink: false);
        MirrorBrickOverlay = BrickMaterial(mirror: true, overlay: true, sink: false);
        Breaking = BrickMaterial(mirror: false, overlay: false, sink: false);
        MirrorBreaking = BrickMaterial(mirror: true, overlay: false, sink: false);
        Sink = BrickMaterial(mirror: false, overlay: false, sink: true);
        MirrorSink = BrickMaterial(mirror: true, overlay: false, sink: true);

        Floor = new Material(FieldShaders.Floor) { Name = "floor", Blend = BlendMode.Transparent, Cull = CullMode.Off };
        Floor.SetColor("_FloorColor", FieldLook.FloorColor);
        Floor.SetColor("_LineColor", FieldLook.FloorLineColor);
        Floor.SetFloat("_LineWidth", FieldLook.FloorLineWidth);
        // The same constant sizes the plane mesh: 3 each way from the middle, 6 units a side, so
        // shader and mesh agree on where the floor ends.
        Floor.SetFloat("_HalfExtent", FieldMeshes.FloorHalfExtent);

        Ball = new Material(FieldShaders.Ball) { Name = "ball" };
        Ball.SetColor("_BallColor", FieldLook.BallColor);
        Ball.SetColor("_GlowColor", FieldLook.BallGlowColor);
        Ball.SetFloat("_FloorY", FloorY);
        MirrorBall = new Material(Ball) { Name = "ball mirror" };
        MirrorBall.SetFloat("_Mirror", 1f);
        MirrorBall.SetColor("_Tint", FieldLook.ReflectionTint);

        Enemy = new Material(FieldShaders.Enemy) { Name = "enemy" };
        Enemy.SetColor("_BodyColor", FieldLook.EnemyColor);
        Enemy.SetFloat("_FloorY", FloorY);
        MirrorEnemy = new Material(Enemy) { Name = "enemy mirror" };
        MirrorEnemy.SetFloat("_Mirror", 1f);
        MirrorEnemy.SetColor("_Tint", FieldLook.ReflectionTint);

        ShockWave = Glow("shock wave", FieldLook.ShockWaveColor, progress: false);
        Barrier = Glow("barrier", FieldLook.BarrierColor, progress: true);

        GoalLight = new Material(FieldShaders.Goal) { Name = "goal light", Blend = BlendMode.Additive, Cull = CullMode.Off };
        GoalLight.SetColor("_GlowColor", FieldLook.GoalLightColor);
        // FieldScene builds the tube with this same height, so a change in FieldLook reaches mesh
        // and shader together.
        GoalLight.SetFloat("_Height", FieldLook.GoalLightHeight);
        // FieldScene also leaves the beam's object inactive, so activating the object alone still
        // leaves this value at 0.
        GoalLight.SetFloat("Alpha", 0f);
    }

    public Material Block { get; }

    public Material MirrorBlock { get; }

    public Material Ghost { get; }

    /// <summary>The hint's ghost of a column on its target cell and its marks along the way there.</summary>
    public Material HintGhost { get; }

    /// <summary>
    /// Drawn on a second mesh scaled 0.5 × 1.012 = 0.506 around the cube's 0.5, so the brick
    /// surface lies just outside the block's and does not coincide with it.
    /// </summary>
    public Material BrickOverlay { get; }

    public Material MirrorBrickOverlay { get; }

    /// <summary>
    /// Handed to the block view with the sink pair, not to a renderer, when a block is built.
    /// </summary>
    public Material Breaking { get; }

    public Material MirrorBreaking { get; }

    public Material Sink { get; }

    public Material MirrorSink { get; }

    public Material Floor { get; }

    public Material Ball { get; }

    public Material MirrorBall { get; }

    public Material Enemy { get; }

    public Material MirrorEnemy { get; }

    public Material ShockWave { get; }

    public Material Barrier { get; }

    public Material GoalLight { get; }

    /// <summary>
    /// Both variants get the same values, _Tint included; the name and _Mirror are what differ.
    /// </summary>
    private static Material BlockMaterial(bool mirror)
    {
        var m = new Material(FieldShaders.Block) { Name = mirror ? "block mirror" : "block" };
        m.SetColor("_PathColor", FieldLook.PathColor);
        m.SetColor("_OutlineColor", FieldLook.OutlineColor);
        m.SetColor("_VanishColor", FieldLook.VanishBorderColor);
        m.SetColor("_StartColor", FieldLook.StartMarkColor);
        m.SetColor("_GoalColor", FieldLook.GoalMarkColor);
        m.SetFloat("_Albedo", FieldLook.BlockAlbedo);
        m.SetFloat("_PathShade", FieldLook.PathShade);
        m.SetFloat("_PathTint", FieldLook.PathTint);
        m.SetColor("_Tint", FieldLook.ReflectionTint);
        m.SetFloat("_RimLighten", FieldLook.RimLighten);
        m.SetFloat("_Speckle", FieldLook.StoneSpeckle);
        m.SetFloat("_KindMarkDarkening", FieldLook.KindMarkDarkening);
        m.SetFloat("_FloorY", FloorY);
        m.SetFloat("_Mirror", mirror ? 1f : 0f);
        return m;
    }

    private static Material BrickMaterial(bool mirror, bool overlay, bool sink)
    {
        // Sink is tested before overlay, so mirror and sink together give "sink mirror", and with
        // neither sink nor overlay the name is "breaking".
        var m = new Material(FieldShaders.Brick) { Name = (sink ? "sink" : overlay ? "brick" : "breaking") + (mirror ? " mirror" : string.Empty) };
        m.SetColor("_BrickColor", FieldLook.BrickFaceColor);
        m.SetColor("_MortarColor", FieldLook.BrickMortarColor);
        m.SetColor("_PathColor", FieldLook.PathColor);
        m.SetFloat("_PathShade", FieldLook.PathShade);
        m.SetFloat("_PathTint", FieldLook.PathTint);
        m.SetColor("_Tint", FieldLook.ReflectionTint);
        m.SetFloat("_FloorY", FloorY);
        m.SetFloat("_Mirror", mirror ? 1f : 0f);
        m.SetFloat("_Overlay", overlay ? 1f : 0f);
        m.SetFloat("_Sink", sink ? 1f : 0f);
        // The reflected brick gets 0.7 where the upright one gets 1, whichever stage it is in.
        m.SetFloat("Vector1_1688F5", mirror ? 0.7f : 1f);
        return m;
    }

    /// <summary>
    /// Additive blending adds light to what is behind, and with culling off both faces draw;
    /// progress is on for the barrier and off for the shock wave.
    /// </summary>
    private static Material Glow(string name, Color color, bool progress)
    {
        var m = new Material(FieldShaders.Glow) { Name = name, Blend = BlendMode.Additive, Cull = CullMode.Off };
        m.SetColor("_GlowColor", color);
        m.SetFloat("_UseProgress", progress ? 1f : 0f);
        return m;
    }
}
