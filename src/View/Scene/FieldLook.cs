using System.Numerics;

namespace Game.View;

/// <summary>
/// Every colour, material value, light and camera placement of the puzzle field, kept in one place so the look can be
/// judged and changed as a whole.
/// </summary>
public static class FieldLook
{
    // A deep blue-grey backdrop keeps the white blocks, the red goal and the blue ball the brightest things on screen.
    public static readonly Color Background = new(0.09f, 0.11f, 0.17f);

    // The floor is a darker slate than the backdrop's top so the field's edge reads; cell lines are faint but visible.
    public static readonly Color FloorColor = new(0.15f, 0.19f, 0.27f, 0.78f);
    public static readonly Color FloorLineColor = new(0.42f, 0.50f, 0.64f, 1f);
    public const float FloorLineWidth = 0.035f;

    // A block's own colour is taken at this share, so a top face in full light stays short of white and keeps its shading.
    public const float BlockAlbedo = 0.8f;

    // A path's groove is the block's colour in shadow, pulled part of the way to a cool slate: clear on every block
    // colour, the white ones included, without the hard black cut of a plain dark fill.
    public static readonly Color PathColor = new(0.30f, 0.34f, 0.48f);
    public const float PathShade = 0.6f;
    public const float PathTint = 0.35f;
    // Grabbable blocks glow on their edges in a warm yellow that no block type uses.
    public static readonly Color OutlineColor = new(1f, 0.82f, 0.18f);
    // A hint marks its column, the ghost on its target and the way there in a mint green that nothing else uses.
    public static readonly Color HintColor = new(0.35f, 1f, 0.6f);
    public const float HintGhostAlpha = 0.5f;
    // The light rim of every cube, mixed into the block colour near its edges.
    public const float RimLighten = 0.07f;
    // The dissolving edge of a block that falls through the floor.
    public static readonly Color VanishBorderColor = new(0.45f, 0.85f, 1f);

    public static readonly Color BrickMortarColor = new(0.55f, 0.28f, 0.18f);
    public static readonly Color BrickFaceColor = new(0.86f, 0.45f, 0.30f);
    // A stone's speckle tells it from the start block, which shares its grey.
    public const float StoneSpeckle = 0.22f;
    // The start block carries a blue ring on its top, in the ball's colour.
    public static readonly Color StartMarkColor = new(0.20f, 0.55f, 1f);
    // The goal carries a glowing gold frame on its top, lit from within, so it is found at a glance from any distance.
    public static readonly Color GoalMarkColor = new(1f, 0.86f, 0.45f);

    public static readonly Color BallColor = new(0.16f, 0.56f, 1f);
    public static readonly Color BallGlowColor = new(0.85f, 0.95f, 1f);
    public const float BallRadius = 0.28f;
    // Above the centre of the block the ball stands on: the top face (0.47 after the cube's outline shrink) plus most of the radius.
    public const float BallRestHeight = 0.47f + (BallRadius * 0.75f);

    public static readonly Color EnemyColor = new(0.62f, 0.16f, 0.78f);
    public static readonly Color EnemyEyeColor = new(1f, 0.95f, 0.35f);
    public static readonly Color ShockWaveColor = new(1f, 0.30f, 0.85f, 0.55f);
    public static readonly Color BarrierColor = new(0.95f, 0.55f, 1f, 0.6f);

    public static readonly Color GoalLightColor = new(1f, 0.32f, 0.28f);
    public const float GoalLightHeight = 6f;
    public const float GoalLightRadius = 0.62f;

    // The reflections under the floor: dimmer and a little bluer than what they mirror.
    public static readonly Color ReflectionTint = new(0.55f, 0.62f, 0.80f);

    // Key light from high above, a little from the front left, so a top face is the brightest side of a cube, its front
    // a step darker and its left a little darker still; a cool fill from behind. Lighter graphics keep the key light only.
    public static readonly Vector3 KeyLightEuler = new(65f, 40f, 0f);
    public static readonly Color KeyLightColor = new(1f, 0.97f, 0.92f);
    public const float KeyLightIntensity = 0.75f;
    public static readonly Vector3 FillLightEuler = new(35f, 200f, 0f);
    public static readonly Color FillLightColor = new(0.55f, 0.65f, 0.90f);
    public const float FillLightIntensity = 0.32f;
    public static readonly Color AmbientColor = new(0.34f, 0.36f, 0.42f);
    public static readonly Color LightweightAmbientColor = new(0.45f, 0.47f, 0.52f);

    // The default view: from the front and high above, so every top face and its path is seen.
    public const float CameraFieldOfView = 38f;
    public const float CameraPitchDegrees = 55f;
    public const float CameraMargin = 0.45f;

    public const float BlockOutlineWidth = 0.16f;

    /// <summary>When, as a share of the brick's break, its signal turns it into the sinking brick.</summary>
    public const float BrickSinkStart = 0.35f;

    /// <summary>How far a breaking brick sinks below its cell by the end of its break, in cells.</summary>
    public const float BrickSinkDepth = 0.8f;

    /// <summary>The surface pattern the block shader draws for a type: 0 plain, 1 stone speckle, 2 start ring, 3 goal frame.</summary>
    public static float PatternOf(Game.Domain.BlockType type) => type switch
    {
        Game.Domain.BlockType.Stone or Game.Domain.BlockType.MapStone => 1f,
        Game.Domain.BlockType.Start => 2f,
        Game.Domain.BlockType.Goal => 3f,
        _ => 0f,
    };

    /// <summary>
    /// The mark a block carries on its sides while kind marks are on, told apart by shape and lightness alone: 0 none
    /// (plain blocks, and bricks, whose courses are mark enough), 1 chequers (the goal), 2 diagonal stripes (stones),
    /// 3 a ring (the start), 4 chevrons (a block that turns), 5 dots (a level on the map), 6 a cross (a bonus block still
    /// to be placed).
    /// </summary>
    public static float KindMarkOf(Game.Domain.Block block) => block switch
    {
        { Type: Game.Domain.BlockType.Goal } => 1f,
        { Type: Game.Domain.BlockType.Stone or Game.Domain.BlockType.MapStone } => 2f,
        { Type: Game.Domain.BlockType.Start } => 3f,
        { Type: Game.Domain.BlockType.Rotate } => 4f,
        { Type: Game.Domain.BlockType.MapLevel } => 5f,
        Game.Domain.MapBonusBlock { Fix: false } => 6f,
        // A bonus block once placed is part of the road, grey like the stones and striped like them.
        Game.Domain.MapBonusBlock => 2f,
        _ => 0f,
    };

    /// <summary>How much a kind mark darkens the block's own colour: a change of lightness that any eye can see.</summary>
    public const float KindMarkDarkening = 0.5f;

    /// <summary>Where the camera stands to show a field of that many cells whole, looking at its centre.</summary>
    public static (Vector3 Position, Vector3 LookAt) CameraPlacement(int width, int depth, int height, float aspect)
    {
        var halfWidth = (width * 0.5f) + CameraMargin;
        var halfDepth = (depth * 0.5f) + CameraMargin;
        var vertical = CameraFieldOfView * MathF.PI / 180f;
        var horizontal = 2f * MathF.Atan(MathF.Tan(vertical * 0.5f) * aspect);
        var pitch = CameraPitchDegrees * MathF.PI / 180f;
        // The depth of the field is seen foreshortened by the pitch; its blocks' height adds to it.
        var seenDepth = (halfDepth * MathF.Sin(pitch)) + (height * 0.5f * MathF.Cos(pitch));
        var distance = MathF.Max(halfWidth / MathF.Tan(horizontal * 0.5f), seenDepth / MathF.Tan(vertical * 0.5f)) + halfDepth;
        var target = new Vector3(0f, height * 0.25f, 0f);
        var back = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        return (target + back, target);
    }
}
