using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Constraints;

/// <summary>Keeps its object's forward direction pointed at a target, with world up (or a given up) as up.</summary>
public sealed class LookAtConstraint : Constraint
{
    internal override bool HasFrameCallbacks => false;

    public Transform? Target { get; set; }

    /// <summary>A point used when no target is set.</summary>
    public Vector3 TargetPoint { get; set; }

    public Vector3 WorldUp { get; set; } = Vector3.UnitY;

    /// <summary>Turn about the view direction, in degrees, after looking.</summary>
    public float Roll { get; set; }

    protected override void Solve()
    {
        var point = Target is { IsDestroyed: false } target ? target.Position : TargetPoint;
        var forward = point - Transform.Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        var look = Rotations.LookRotation(forward, WorldUp) * Rotations.AngleAxis(Roll, Vector3.UnitZ);
        Transform.Rotation = Weight >= 1f ? look : Quaternion.Slerp(Transform.Rotation, look, Weight);
    }
}
