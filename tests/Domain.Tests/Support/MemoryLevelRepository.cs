/*
 * Stands in for the stored levels when a field is tested without databases. Levels come in through
 * the constructor or Save, and both replace an earlier level with the same id.
 */
using R3;

namespace Game.Domain.Tests.Support;

/// <summary>Levels kept in memory for fields under test.</summary>
public sealed class MemoryLevelRepository : ILevelRepository
{
    private readonly Dictionary<string, ILevelData> levels = [];
    private readonly Subject<ILevelData> subjectSaved = new();

    public MemoryLevelRepository(params ILevelData[] levels)
    {
        foreach (var level in levels)
        {
            this.levels[level.Id] = level;
        }
    }

    /// <summary>When set, a missing level is answered with none instead of the key-not-found error.</summary>
    public bool AnswerMissingWithNone { get; init; }

    public Observable<ILevelData> OnSaved => subjectSaved;

    /// <summary>
    /// The new level is only returned; it can be loaded once it has been passed to Save.
    /// </summary>
    public ILevelData New(string key) => new LevelData(key, new Zerin.Logic.Index2(6, 6), null, null, null);

    public bool Save(ILevelData newData)
    {
        levels[newData.Id] = newData;
        // The level is stored before the event goes out, so a listener that loads it gets the new
        // one.
        subjectSaved.OnNext(newData);
        return true;
    }

    public ILevelData Load(string key) =>
        levels.TryGetValue(key, out var level) ? level
        : AnswerMissingWithNone ? null!
        : throw new KeyNotFoundException(key);

    public bool LoadSafe(string key, out ILevelData? data) => levels.TryGetValue(key, out data);

    /// <summary>
    /// Sorting by ordinal value keeps the result independent of insertion order and culture.
    /// </summary>
    public IEnumerable<string> GetAllKeys() => levels.Keys.Order(StringComparer.Ordinal);

    public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair) => throw new NotSupportedException();
}
