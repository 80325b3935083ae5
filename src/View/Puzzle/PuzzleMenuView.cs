using Zerin.View;

namespace Game.View;

/// <summary>Keeps the puzzle menu in front of the puzzle camera wherever the camera turns.</summary>
public sealed class PuzzleMenuView : BaseBehaviour
{
    public PositionConstraint? PositionConstraint { get; set; }

    public RotationConstraint? RotationConstraint { get; set; }

    /// <summary>The camera the menu follows; the environment's puzzle camera when not set.</summary>
    public PuzzleCameraController? CameraController { get; set; }

    protected override void Start()
    {
        base.Start();
        var camera = CameraController
            ?? Scene.FindObjectOfType<Environment>(includeInactive: true)?.PuzzleCameraController
            ?? Scene.FindObjectOfType<PuzzleCameraController>(includeInactive: true);
        if (camera?.TargetCamera is not { } target)
        {
            return;
        }
        PositionConstraint?.SetSources(new ConstraintSource(target.Transform, 1f));
        RotationConstraint?.SetSources(new ConstraintSource(target.Transform, 1f));
    }
}
