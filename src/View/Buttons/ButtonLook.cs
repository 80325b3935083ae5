using System.Numerics;

namespace Game.View;

/// <summary>How one screen's button blocks differ from the others': their turn, their letters and whether they dim.</summary>
public sealed class ButtonLook
{
    /// <summary>The button's turn under its parent (the map's buttons face the camera that looks down on them).</summary>
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>The height of the face's letters; by default it follows the block's height.</summary>
    public float? FaceTextSize { get; init; }

    /// <summary>Whether the block is drawn darker while it refuses taps.</summary>
    public bool DimmedWhenDisabled { get; init; } = true;
}
