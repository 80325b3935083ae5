namespace Game.Domain;

/// <summary>Read-only view of a world map.</summary>
public interface IMapData
{
    string Id { get; }

    string? Name { get; }

    IReadOnlyList<MapLevelData> MapLevels { get; }
}
