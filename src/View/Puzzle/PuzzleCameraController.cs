using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>The puzzle screen's camera rig; the field's framing and the player's orbit come with the puzzle screen.</summary>
public sealed class PuzzleCameraController : BaseBehaviour
{
    public Camera? TargetCamera { get; set; }

    /// <summary>The rig's home pose, taken again when a new field is shown.</summary>
    public Transform? BaseTransform { get; set; }

    public void SetEnable(bool f)
    {
        Enabled = f;
        TargetCamera?.GameObject.SetActive(f);
    }

    /// <summary>Puts the camera back at its home pose.</summary>
    public void ResetTransform()
    {
        if (TargetCamera is null)
        {
            return;
        }
        var home = BaseTransform ?? Transform;
        TargetCamera.Transform.Position = home.Position;
        TargetCamera.Transform.Rotation = home.Rotation;
    }

}
