/*
 * Looks up world maps by id in the packaged master table, which LevelRepository and
 * MapLevelClearRepository also reach through this class; saving only throws.
 */
namespace Game.Domain;

/// <summary>Reads the world maps from the master database.</summary>
public sealed class MapRepository : RepositoryBase<IMapData>, IMapRepository
{
    public const string NewMapName = "no name";
    public const string CannotSaveMessage = "cannot save MapData in production";

    /// <summary>
    /// A null key is accepted and passed on as the id.
    /// </summary>
    public IMapData New(string? key) => new MapData(key, NewMapName, null);

    /// <summary>
    /// Throws before either save stream is raised, so listeners hear nothing.
    /// </summary>
    public bool Save(IMapData newData) => throw new InvalidOperationException(CannotSaveMessage);

    public IMapData Load(string key) => MasterReader.MapDataTable.FindById(key);

    public bool LoadSafe(string key, out IMapData? data)
    {
        var found = MasterReader.MapDataTable.TryFindById(key, out var map);
        data = map;
        return found;
    }

    public IEnumerable<string> GetAllKeys() => MasterReader.MapDataTable.All.Select(static x => x.Id).ToArray();
}
