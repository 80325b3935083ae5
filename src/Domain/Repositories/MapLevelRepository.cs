/*
 * Serves map level records by level id straight from the packaged master table. Saving is refused
 * with an exception, so OnSaved stays silent here.
 */
namespace Game.Domain;

/// <summary>Reads the levels' places on the maps from the master database.</summary>
public sealed class MapLevelRepository : RepositoryBase<IMapLevelData>, IMapLevelRepository
{
    public const string CannotSaveMessage = "cannot save MapLevelData in production";

    /// <summary>
    /// The record is built in memory only and enters no table. Its MinHand of 1 is a live target:
    /// MapLevelClearRepository.SaveAsCleared skips targets of 0 or less.
    /// </summary>
    public IMapLevelData New(string key) => new MapLevelData
    {
        LevelId = key,
        PrevLevelId = string.Empty,
        NeedPointFromPrevLevel = 1,
        PointOnClear = 1,
        MinHand = 1,
        PointOnClearMinHand = 1,
        ViewType = 0,
    };

    public bool Save(IMapLevelData newData) => throw new InvalidOperationException(CannotSaveMessage);

    public IMapLevelData Load(string key) => MasterReader.MapLevelDataTable.FindByLevelId(key);

    public bool LoadSafe(string key, out IMapLevelData? data)
    {
        // An out argument must match the table's concrete record type, hence the local before the
        // interface-typed parameter.
        var found = MasterReader.MapLevelDataTable.TryFindByLevelId(key, out var mapLevel);
        data = mapLevel;
        return found;
    }

    public IEnumerable<string> GetAllKeys() => MasterReader.MapLevelDataTable.All.Select(static x => x.LevelId!).ToArray();
}
