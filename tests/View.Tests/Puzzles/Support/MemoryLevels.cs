/*
 * Backs the level repository and the clear-record repository with one dictionary each, so a single
 * instance can fill both roles, as PuzzleStage.StartPlay passes it to PlayableField twice. The two
 * interfaces have members such as New, Load and GetAllKeys that differ in return type alone, so
 * these are explicit and are reached through the interface. Clears reported through SaveAsCleared
 * go to a list that tests can read, separate from the stored clear records.
 */
using Game.Domain;
using R3;

namespace Game.View.Tests.Puzzles.Support;

/// <summary>Levels kept in memory, and the clear records the field writes, for fields under test.</summary>
public sealed class MemoryLevels : ILevelRepository, ILevelClearRepository
{
    private readonly Dictionary<string, ILevelData> levels = [];
    private readonly Dictionary<string, ILevelClearData> clears = [];
    private readonly Subject<ILevelData> subjectLevelSaved = new();
    private readonly Subject<ILevelClearData> subjectClearSaved = new();

    public MemoryLevels(params ILevelData[] levels)
    {
        // Two levels with the same id do not fail: the later one replaces the earlier.
        foreach (var level in levels)
        {
            this.levels[level.Id] = level;
        }
    }

    public List<(string LevelId, int Hands)> Cleared { get; } = [];

    Observable<ILevelData> IMemoryDatabaseAccessor<ILevelData, string>.OnSaved => subjectLevelSaved;

    Observable<ILevelClearData> IMemoryDatabaseAccessor<ILevelClearData, string>.OnSaved => subjectClearSaved;

    ILevelData IMemoryDatabaseAccessor<ILevelData, string>.New(string key) => new LevelData(key, new Zerin.Logic.Index2(6, 6), null, null, null);

    public bool Save(ILevelData newData)
    {
        levels[newData.Id] = newData;
        return true;
    }

    /// <summary>
    /// An unknown key throws here, while LoadSafe returns false for it.
    /// </summary>
    ILevelData IMemoryDatabaseAccessor<ILevelData, string>.Load(string key) => levels[key];

    public bool LoadSafe(string key, out ILevelData? data) => levels.TryGetValue(key, out data);

    IEnumerable<string> IMemoryDatabaseAccessor<ILevelData, string>.GetAllKeys() => levels.Keys;

    public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair) => throw new NotSupportedException();

    ILevelClearData IMemoryDatabaseAccessor<ILevelClearData, string>.New(string key) => new LevelClearData(key, 0, 0, 0);

    public bool Save(ILevelClearData newData)
    {
        // A dictionary key cannot be null, so records without a level id share one entry and the
        // last one saved wins.
        clears[newData.LevelId ?? string.Empty] = newData;
        return true;
    }

    ILevelClearData IMemoryDatabaseAccessor<ILevelClearData, string>.Load(string key) => clears[key];

    public bool LoadSafe(string key, out ILevelClearData? data) => clears.TryGetValue(key, out data);

    IEnumerable<string> IMemoryDatabaseAccessor<ILevelClearData, string>.GetAllKeys() => clears.Keys;

    public bool SaveAsCleared(string levelId, int hands)
    {
        // The stored clear records stay untouched, so LoadSafe finds no new record after this; a
        // level cleared twice gives two entries, in order.
        Cleared.Add((levelId, hands));
        return true;
    }

    public bool SaveAsMissed(string levelId) => true;
}
