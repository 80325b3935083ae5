namespace Game.View;

/// <summary>
/// The render layers the field's pieces move to, and what the screens' cameras and lights make of them: a ball on
/// "LightField" (shot, or fallen through the floor) is no longer drawn, and the pieces on "Puzzle" (a crushed enemy, a
/// brick sinking away) are drawn but no longer lit, so they darken as they go.
/// </summary>
public static class SceneLayers
{
    public const string Ball = "Ball";
    public const string LightField = "LightField";
    public const string Puzzle = "Puzzle";

    /// <summary>What every screen's camera draws: all but the pieces gone from play.</summary>
    public static LayerMask CameraMask => LayerMask.Everything.Without(Layers.NameToLayer(LightField));

    /// <summary>What every screen's light shines on: all but the pieces on their way out.</summary>
    public static LayerMask LightMask => LayerMask.Everything.Without(Layers.NameToLayer(Puzzle));
}
