using Zerin.Logic;

namespace Game.Domain;

/// <summary>
/// Reads the packaged levels from the master database and the player's user map levels from the user database;
/// only user map levels can be saved.
/// </summary>
public sealed class LevelRepository : RepositoryBase<ILevelData>, ILevelRepository
{
    public const string UserDataPrefix = LevelDataEditableAsMap.UserMapKeyPrefix;
    public const string CannotSaveMessage = "cannot save LevelData(not map) in production";

    private readonly Func<IMapRepository> mapRepository;

    /// <param name="mapRepository">Where user map levels find their map; asked on each use, as the map repository is made later.</param>
    public LevelRepository(Func<IMapRepository> mapRepository)
    {
        this.mapRepository = mapRepository;
    }

    public static bool IsUserData(string id) => id.StartsWith(UserDataPrefix, StringComparison.Ordinal);

    public static bool IsUserData(ILevelData level) => IsUserData(level.Id);

    public ILevelData New(string? key) => new LevelData(key, new Index2(6, 6), null, null, null);

    public bool Save(ILevelData newData)
    {
        if (newData is not LevelData level)
        {
            RaiseSaveFailed(newData);
            return false;
        }

        if (!IsUserData(level))
        {
            throw new InvalidOperationException(CannotSaveMessage);
        }

        // The table keeps a copy, so the caller's record (and the blocks its streams have announced) stay the caller's.
        var stored = level.Copy();
        UserWriter.Batch(() =>
        {
            UserWriter.Transaction(builder => builder.Diff([stored]));
            RaiseSaved(level);
        });
        return true;
    }

    public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair)
    {
        var map = mapRepository().Load(pair.New.MapId!);
        var key = LevelDataEditableAsMap.GetUserMapLevelKey(map);
        var userMap = LoadSafe(key, out var stored) ? new LevelDataEditableAsMap(stored!) : new LevelDataEditableAsMap(map);
        Save(userMap.AddUserMapAs(map, pair));
    }

    // A user map level is handed out as a copy: the user table changes only through a save. The master database
    // has no write path, and its levels are handed out as they are.
    public ILevelData Load(string key) =>
        IsUserData(key) ? UserReader.LevelDataTable.FindById(key).Copy() : MasterReader.LevelDataTable.FindById(key);

    public bool LoadSafe(string key, out ILevelData? data)
    {
        var user = IsUserData(key);
        var found = (user ? UserReader.LevelDataTable : MasterReader.LevelDataTable).TryFindById(key, out var level);
        data = found && user ? level!.Copy() : level;
        return found;
    }

    /// <summary>The ids of the packaged levels; user map levels are not listed.</summary>
    public IEnumerable<string> GetAllKeys() => MasterReader.LevelDataTable.All.Select(static x => x.Id).ToArray();
}
