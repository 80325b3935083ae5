using Zerin.Logic;

namespace Game.Domain;

/// <summary>
/// Reads the packaged levels from the master database and the player's user map levels from the user database;
/// only user map levels can be saved. The player's own levels, kept in files of their own, are found here too
/// once they are held for play.
/// </summary>
public sealed class LevelRepository : RepositoryBase<ILevelData>, ILevelRepository
{
    public const string UserDataPrefix = LevelDataEditableAsMap.UserMapKeyPrefix;
    public const string CannotSaveMessage = "cannot save LevelData(not map) in production";

    private readonly Func<IMapRepository> mapRepository;

    // In memory only: an own level lives in its file, and the user file's tables hold only the records of its clears.
    private readonly Dictionary<string, (ILevelData Level, int MinHand)> ownLevels = new(StringComparer.Ordinal);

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
    // has no write path, and its levels are handed out as they are; an own level is held as a copy already.
    public ILevelData Load(string key)
    {
        if (IsUserData(key))
        {
            return UserReader.LevelDataTable.FindById(key).Copy();
        }

        return ownLevels.TryGetValue(key, out var own) ? own.Level : MasterReader.LevelDataTable.FindById(key);
    }

    public bool LoadSafe(string key, out ILevelData? data)
    {
        if (!IsUserData(key) && ownLevels.TryGetValue(key, out var own))
        {
            data = own.Level;
            return true;
        }

        var user = IsUserData(key);
        var found = (user ? UserReader.LevelDataTable : MasterReader.LevelDataTable).TryFindById(key, out var level);
        data = found && user ? level!.Copy() : level;
        return found;
    }

    /// <summary>Whether the master data holds a level of that id.</summary>
    public bool IsPackaged(string id) => MasterReader.LevelDataTable.TryFindById(id, out _);

    /// <summary>
    /// Lets a level of the player's own be loaded by its id, with its hand target (0 for none), until the repository
    /// is replaced; holding the same id again replaces what was held. It is never written to a database.
    /// </summary>
    /// <exception cref="ArgumentException">The id is a packaged level's or a user map level's: an own level never hides one.</exception>
    public void HoldOwnLevel(ILevelData level, int minHand)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (string.IsNullOrEmpty(level.Id) || IsUserData(level.Id) || IsPackaged(level.Id))
        {
            throw new ArgumentException("the level id '" + level.Id + "' belongs to the game's own data, not to a level of the player's", nameof(level));
        }

        // A copy: the editor goes on changing its level while this one is played.
        ownLevels[level.Id] = (new LevelData(level.Id, level.FieldSize, level.Blocks, level.Enemies, level.Name), Math.Max(0, minHand));
    }

    /// <summary>Whether the level of that id is one of the player's own held for play, and its hand target if so.</summary>
    public bool TryGetOwnLevel(string id, out int minHand)
    {
        var found = ownLevels.TryGetValue(id, out var own);
        minHand = own.MinHand;
        return found;
    }

    /// <summary>The ids of the packaged levels; user map levels are not listed.</summary>
    public IEnumerable<string> GetAllKeys() => MasterReader.LevelDataTable.All.Select(static x => x.Id).ToArray();
}
