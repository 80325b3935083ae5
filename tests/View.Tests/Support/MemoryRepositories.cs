using Game.Domain;
using Game.View.Tests.Puzzles;
using R3;

namespace Game.View.Tests.Support;

/// <summary>Levels kept in memory, for the puzzle use case under test.</summary>
public sealed class MemoryLevelRepository(params ILevelData[] levels) : ILevelRepository
{
    /// <summary>
    /// Two levels with the same Id make ToDictionary throw, so construction fails.
    /// </summary>
    private readonly Dictionary<string, ILevelData> byId = levels.ToDictionary(l => l.Id);
    private readonly Subject<ILevelData> subjectSaved = new();

    public Observable<ILevelData> OnSaved => subjectSaved;

    /// <summary>
    /// The 6 by 6 level is not entered in byId; Load(key) finds it only after Save.
    /// </summary>
    public ILevelData New(string key) => new LevelData(key, new Zerin.Logic.Index2(6, 6), null, null, null);

    public bool Save(ILevelData newData)
    {
        byId[newData.Id] = newData;
        return true;
    }

    public ILevelData Load(string key) => byId.TryGetValue(key, out var level) ? level : throw new KeyNotFoundException(key);

    public bool LoadSafe(string key, out ILevelData? data) => byId.TryGetValue(key, out data);

    /// <summary>
    /// This is a live view of the dictionary, so saving a new id while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IEnumerable<string> GetAllKeys() => byId.Keys;

    public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair) => throw new NotSupportedException();
}

/// <summary>Clear records that go nowhere.</summary>
public sealed class NullLevelClearRepository : ILevelClearRepository
{
    private readonly Subject<ILevelClearData> subjectSaved = new();

    public Observable<ILevelClearData> OnSaved => subjectSaved;

    public bool SaveAsCleared(string levelId, int hands) => true;

    public bool SaveAsMissed(string levelId) => true;

    public ILevelClearData New(string key) => throw new NotSupportedException();

    public bool Save(ILevelClearData newData) => true;

    public ILevelClearData Load(string key) => throw new KeyNotFoundException(key);

    public bool LoadSafe(string key, out ILevelClearData? data)
    {
        data = null;
        return false;
    }

    public IEnumerable<string> GetAllKeys() => [];
}
