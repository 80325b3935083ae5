namespace Game.Domain;

/// <summary>One world map: its levels in the order the ball walks them.</summary>
public class MapData : IMapData
{
    private readonly List<MapLevelData> mapLevels;

    public string Id { get; }

    public string? Name { get; }

    public IReadOnlyList<MapLevelData> MapLevels => mapLevels;

    public MapData()
        : this(null, null, null)
    {
    }

    public MapData(string? id, string? name, IEnumerable<MapLevelData>? mapLevels)
    {
        Id = id ?? LevelData.PublishId();
        Name = name;
        this.mapLevels = mapLevels is null ? [] : [.. mapLevels];
    }
}
