/*
 * Selects how TweenCore renders and which setter receives the value.
 */
namespace Zerin.Engine.Tweens;

internal enum TweenKind
{
    Float = 0,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Rotation,
    Sequence,
    Interval,
    Callback,
}
