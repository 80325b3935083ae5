using Zerin.Engine.Scenes;

namespace Zerin.Engine.Constraints;

/// <summary>One object that a constraint follows, with its share among the sources.</summary>
public readonly record struct ConstraintSource(Transform Transform, float Weight = 1f);
