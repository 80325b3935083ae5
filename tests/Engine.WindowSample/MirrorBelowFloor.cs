using System.Numerics;

namespace Zerin.Engine.WindowSample;

/// <summary>Keeps its object the reflection of the target in the plane y = 0.</summary>
public sealed class MirrorBelowFloor : Component
{
    public Transform? Target { get; set; }

    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, -p.Y, p.Z);
        var s = Target.LocalScale;
        Transform.LocalScale = new Vector3(s.X, -s.Y, s.Z);
    }
}
