namespace Zerin.Engine.Tweens;

/// <summary>Transform properties that tweens write directly, so that such tweens need no callback of their own.</summary>
internal enum TweenTarget
{
    None = 0,
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,
    Rotation,
}
