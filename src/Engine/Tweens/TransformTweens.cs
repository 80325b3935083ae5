using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Tweens;

/// <summary>Tweens of a transform's position, scale and rotation; each starts from the value the transform has when the tween starts and dies with the object.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Create(transform, TweenTarget.Position, TweenKind.Vector3, duration, to, relative: false);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Create(transform, TweenTarget.LocalPosition, TweenKind.Vector3, duration, to, relative: false);

    /// <summary>Moves the world position by <paramref name="delta"/>, counted from where the object is when the tween starts.</summary>
    public static Tween TweenMoveBy(this Transform transform, Vector3 delta, float duration) =>
        Create(transform, TweenTarget.Position, TweenKind.Vector3, duration, delta, relative: true);

    /// <summary>Moves the local position by <paramref name="delta"/>, counted from where the object is when the tween starts.</summary>
    public static Tween TweenLocalMoveBy(this Transform transform, Vector3 delta, float duration) =>
        Create(transform, TweenTarget.LocalPosition, TweenKind.Vector3, duration, delta, relative: true);

    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float duration) =>
        Create(transform, TweenTarget.LocalScale, TweenKind.Vector3, duration, to, relative: false);

    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration)
    {
        var c = CreateCore(transform, TweenTarget.Rotation, TweenKind.Rotation, duration);
        c.RotationTo = to;
        return new Tween(c);
    }

    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration)
    {
        var c = CreateCore(transform, TweenTarget.LocalRotation, TweenKind.Rotation, duration);
        c.RotationTo = to;
        return new Tween(c);
    }

    public static Tween TweenLocalEulerAngles(this Transform transform, Vector3 toDegrees, float duration) =>
        transform.TweenLocalRotation(Rotations.Euler(toDegrees), duration);

    /// <summary>Turns the local rotation further by <paramref name="turn"/> (applied after the rotation it has when the tween starts).</summary>
    public static Tween TweenLocalRotateBy(this Transform transform, Quaternion turn, float duration)
    {
        var c = CreateCore(transform, TweenTarget.LocalRotation, TweenKind.Rotation, duration);
        c.Relative = true;
        c.RotationBy = turn;
        return new Tween(c);
    }

    /// <summary>Turns the world rotation by <paramref name="degrees"/> about a world axis, the long way round when the angle asks for it.</summary>
    public static Tween TweenRotateAround(this Transform transform, Vector3 worldAxis, float degrees, float duration)
    {
        if (worldAxis.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The axis of a turn must not be zero.", nameof(worldAxis));
        }
        var c = CreateCore(transform, TweenTarget.Rotation, TweenKind.Rotation, duration);
        c.TurnAround = true;
        c.TurnAxis = Vector3.Normalize(worldAxis);
        c.TurnDegrees = degrees;
        return new Tween(c);
    }

    /// <summary>Travels to <paramref name="to"/> in local space while hopping <paramref name="jumps"/> times, each arc <paramref name="height"/> high.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 to, float height, int jumps, float duration) =>
        Jump(transform, TweenTarget.LocalPosition, to, height, jumps, duration);

    public static Tween TweenJump(this Transform transform, Vector3 to, float height, int jumps, float duration) =>
        Jump(transform, TweenTarget.Position, to, height, jumps, duration);

    private static Tween Jump(Transform transform, TweenTarget target, Vector3 to, float height, int jumps, float duration)
    {
        if (jumps < 1)
        {
            throw new ArgumentException("A jump tween needs at least one jump.", nameof(jumps));
        }
        var c = CreateCore(transform, target, TweenKind.Vector3, duration);
        c.To = new Vector4(to, 0f);
        c.JumpHeight = height;
        c.JumpCount = jumps;
        return new Tween(c);
    }

    private static Tween Create(Transform transform, TweenTarget target, TweenKind kind, float duration, Vector3 value, bool relative)
    {
        var c = CreateCore(transform, target, kind, duration);
        if (relative)
        {
            c.Relative = true;
            c.By = new Vector4(value, 0f);
        }
        else
        {
            c.To = new Vector4(value, 0f);
        }
        return new Tween(c);
    }

    private static TweenCore CreateCore(Transform transform, TweenTarget target, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Tween.CreateTimed(kind, duration);
        c.Transform = transform;
        c.Target = target;
        c.Link = transform.GameObject;
        return c;
    }
}
