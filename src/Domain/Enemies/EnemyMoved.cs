using Zerin.Logic;

namespace Game.Domain;

/// <summary>An enemy moved from one cell to another.</summary>
public sealed record EnemyMoved(GeneratedEnemy Enemy, Index3 From, Index3 To);
