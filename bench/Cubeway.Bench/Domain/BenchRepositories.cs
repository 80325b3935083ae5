/*
 * Serves levels from a dictionary filled in the constructor and reduces the recording of results
 * to a counter. Level reads work as usual, the save notifications complete without a value, and
 * the members that would create, save or read back stored records throw, so a playthrough that
 * strays into them stops at once.
 */
using Game.Domain;
using R3;

namespace Cubeway.Bench.Domain;

/// <summary>Levels held in memory and outcomes thrown away, so that a playthrough measures only the rules.</summary>
internal sealed class BenchRepositories : ILevelRepository, ILevelClearRepository
{
    private readonly Dictionary<string, ILevelData> levels = [];

    public BenchRepositories(params ILevelData[] levels)
    {
        foreach (var level in levels)
        {
            // A later level with the same id replaces the earlier one.
            this.levels[level.Id] = level;
        }
    }

    /// <summary>
    /// Counts calls, so clearing one level twice adds two.
    /// </summary>
    public int Cleared { get; private set; }

    public Observable<ILevelData> OnSaved => Observable.Empty<ILevelData>();

    /// <summary>
    /// Explicit because both interfaces declare OnSaved with different element types.
    /// </summary>
    Observable<ILevelClearData> IMemoryDatabaseAccessor<ILevelClearData, string>.OnSaved => Observable.Empty<ILevelClearData>();

    public ILevelData Load(string key) => levels[key];

    /// <summary>
    /// An unknown key gives false and null here, where Load throws.
    /// </summary>
    public bool LoadSafe(string key, out ILevelData? data) => levels.TryGetValue(key, out data);

    public IEnumerable<string> GetAllKeys() => levels.Keys;

    public ILevelData New(string key) => throw new NotSupportedException();

    public bool Save(ILevelData newData) => throw new NotSupportedException();

    public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair) => throw new NotSupportedException();

    public bool SaveAsCleared(string levelId, int hands)
    {
        Cleared++;
        return true;
    }

    public bool SaveAsMissed(string levelId) => true;

    ILevelClearData IMemoryDatabaseAccessor<ILevelClearData, string>.New(string key) => throw new NotSupportedException();

    bool IMemoryDatabaseAccessor<ILevelClearData, string>.Save(ILevelClearData newData) => throw new NotSupportedException();

    ILevelClearData IMemoryDatabaseAccessor<ILevelClearData, string>.Load(string key) => throw new NotSupportedException();

    bool IMemoryDatabaseAccessor<ILevelClearData, string>.LoadSafe(string key, out ILevelClearData? data) => throw new NotSupportedException();
}
