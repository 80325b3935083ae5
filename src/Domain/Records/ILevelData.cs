using Zerin.Logic;

namespace Game.Domain;

/// <summary>Read-only view of a puzzle level.</summary>
public interface ILevelData
{
    string Id { get; }

    Index2 FieldSize { get; }

    IReadOnlyList<PlacedBlock> Blocks { get; }

    IReadOnlyList<PlacedEnemy> Enemies { get; }

    string? Name { get; }
}
