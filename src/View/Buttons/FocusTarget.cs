using System.Numerics;

namespace Game.View;

/// <summary>A button block the keyboard's focus can stand on: where it is, how big, whether it takes a press now, and the press.</summary>
public sealed record FocusTarget(Transform Body, Vector3 Size, Func<bool> Usable, Action Press);
