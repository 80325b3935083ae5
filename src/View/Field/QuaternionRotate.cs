using System.Numerics;

namespace Game.View;

/// <summary>Turning a vector by a rotation, written the way the views read it.</summary>
public static class QuaternionRotate
{
    public static Vector3 Rotate(this Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);
}
