using Zerin.Logic;

namespace Game.Domain;

/// <summary>The board as the rest of the rules and the presentation use it.</summary>
public interface IField
{
    IReadOnlyCollection<GeneratedEnemy> AllEnemies { get; }

    bool Contains(Index3 cell);
}
