using R3;

namespace Game.Domain;

/// <summary>
/// Reads and writes the player's records per level of each map, merging each save into the stored record, and
/// passes every change on to the player's user map level.
/// </summary>
public sealed class MapLevelClearRepository : RepositoryBase<IMapLevelClearData>, IMapLevelClearRepository
{
    // The key order is ordinal, so the upper end of one map's range must lie above every level id, lower-case
    // GUIDs and "user_map_" ids included; no level id begins with this non-character.
    private const string AboveEveryLevelId = "\uffff";

    private readonly Subject<(IMapLevelClearData? Old, IMapLevelClearData New)> subjectUpdated = new();
    private readonly Subject<Unit> subjectAllDeleted = new();
    private readonly ILevelRepository levelRepository;
    private readonly IMapRepository mapRepository;

    public MapLevelClearRepository(ILevelRepository levelRepository, IMapRepository mapRepository)
    {
        this.levelRepository = levelRepository;
        this.mapRepository = mapRepository;
    }

    public Observable<(IMapLevelClearData? Old, IMapLevelClearData New)> OnUpdated => subjectUpdated;

    /// <summary>There is no delete operation yet; nothing raises it.</summary>
    public Observable<Unit> OnAllDeleted => subjectAllDeleted;

    public IMapLevelClearData New((string MapId, string LevelId) key) => new MapLevelClearData(key.MapId, key.LevelId, false, false, -1);

    public bool Save(IMapLevelClearData newData)
    {
        if (newData is not MapLevelClearData data)
        {
            RaiseSaveFailed(newData);
            throw new NotImplementedException();
        }

        UserReader.MapLevelClearDataTable.TryFindByMapIdAndLevelId((data.MapId, data.LevelId), out var stored);
        // The table keeps a record no caller holds, and every listener hears copies of its own: the stored record
        // changes only through the next save.
        var record = stored is null ? Copy(data) : MergedData(data, stored);

        // The record and the bonus blocks it brings to the user map level reach the file together or not at all.
        UserWriter.Batch(() =>
        {
            UserWriter.Transaction(builder => builder.Diff([record]));
            RaiseSaved(Copy(record));

            // The user map level follows every update before any listener of OnUpdated hears of it. It is called
            // here rather than through a subscription so that its errors (a map missing from the master data)
            // reach the caller instead of the stream's handler of unobserved errors.
            levelRepository.SaveAsUserMap((stored, record));
            subjectUpdated.OnNext((stored is null ? null : Copy(stored), Copy(record)));
        });
        return true;
    }

    /// <summary>The two records of one map level combined: a bonus earned by either stays earned, and the fewer hands win.</summary>
    public static MapLevelClearData MergedData(MapLevelClearData data1, MapLevelClearData data2)
    {
        if (data1.MapId != data2.MapId || data1.LevelId != data2.LevelId)
        {
            throw new ArgumentException(
                "MapId, LevelId が異なります data1: MapId=" + data1.MapId + ", LevelId=" + data1.LevelId
                + ", data2: MapId=" + data2.MapId + ", LevelId=" + data2.LevelId);
        }

        int minHand;
        if (data1.MinHand < 1)
        {
            minHand = data2.MinHand;
        }
        else if (data2.MinHand < 1)
        {
            minHand = data1.MinHand;
        }
        else
        {
            minHand = Math.Min(data1.MinHand, data2.MinHand);
        }

        return new MapLevelClearData(
            data1.MapId,
            data1.LevelId,
            data1.ClearBonusGotten || data2.ClearBonusGotten,
            data1.ClearUnderMinHandBonusGotten || data2.ClearUnderMinHandBonusGotten,
            minHand);
    }

    /// <param name="levelClearData">The merged record the level clear repository has just stored, so its hands are the best ever.</param>
    public bool SaveAsCleared(string mapId, IMapLevelData mapLevelData, ILevelClearData levelClearData)
    {
        var underMinHand = mapLevelData.MinHand > 0 && levelClearData.Cleared && levelClearData.ClearMinHand <= mapLevelData.MinHand;
        Save(new MapLevelClearData(mapId, levelClearData.LevelId, levelClearData.Cleared, underMinHand, levelClearData.ClearMinHand));
        return true;
    }

    // The record's fields can be set, so every record handed out is a copy of the stored one.
    public IEnumerable<IMapLevelClearData> LoadMap(string mapId) =>
        UserReader.MapLevelClearDataTable.FindRangeByMapIdAndLevelId((mapId, string.Empty), (mapId, AboveEveryLevelId)).Select(Copy).ToArray();

    public string? GetMaxClearedLevelInMap(string mapId)
    {
        var map = mapRepository.Load(mapId);
        var table = UserReader.MapLevelClearDataTable;
        for (var i = map.MapLevels.Count - 1; i >= 0; i--)
        {
            var levelId = map.MapLevels[i].LevelId;
            if (table.TryFindByMapIdAndLevelId((mapId, levelId), out var record) && record!.ClearBonusGotten)
            {
                return levelId;
            }
        }

        return null;
    }

    public IMapLevelClearData Load((string MapId, string LevelId) key) => Copy(UserReader.MapLevelClearDataTable.FindByMapIdAndLevelId(key));

    public bool LoadSafe((string MapId, string LevelId) key, out IMapLevelClearData? data)
    {
        var found = UserReader.MapLevelClearDataTable.TryFindByMapIdAndLevelId(key, out var record);
        data = found ? Copy(record!) : null;
        return found;
    }

    private static MapLevelClearData Copy(MapLevelClearData data) =>
        new(data.MapId, data.LevelId, data.ClearBonusGotten, data.ClearUnderMinHandBonusGotten, data.MinHand);

    public IEnumerable<(string MapId, string LevelId)> GetAllKeys() =>
        UserReader.MapLevelClearDataTable.All.Select(static x => (x.MapId!, x.LevelId!)).ToArray();

    public override void Dispose()
    {
        subjectUpdated.Dispose();
        subjectAllDeleted.Dispose();
        base.Dispose();
    }
}
