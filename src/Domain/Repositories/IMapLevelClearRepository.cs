using R3;

namespace Game.Domain;

/// <summary>The player's records per level of each map, keyed by (map id, level id).</summary>
public interface IMapLevelClearRepository : IMemoryDatabaseAccessor<IMapLevelClearData, (string MapId, string LevelId)>
{
    /// <summary>Raised after every save with the record stored before it (null for a new key) and the record stored now.</summary>
    Observable<(IMapLevelClearData? Old, IMapLevelClearData New)> OnUpdated { get; }

    /// <summary>The stored records of one map, in key order.</summary>
    IEnumerable<IMapLevelClearData> LoadMap(string mapId);

    bool SaveAsCleared(string mapId, IMapLevelData mapLevelData, ILevelClearData levelClearData);

    /// <summary>The last level of the map, in the map's order, whose clear bonus was earned; null when none was.</summary>
    string? GetMaxClearedLevelInMap(string mapId);
}
