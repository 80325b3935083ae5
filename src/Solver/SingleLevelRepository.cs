/*
 * Answers lookups from the one level handed to the constructor, matched by its Id, and keeps
 * nothing else: saving has no effect, so that level is the only one ever returned by key.
 */
using Game.Domain;
using R3;

namespace Game.Solver;

/// <summary>A level repository that knows one level, for fields the tool plays on.</summary>
public sealed class SingleLevelRepository : ILevelRepository, IDisposable
{
    private readonly ILevelData level;
    /// <summary>
    /// Nothing here publishes to it, so subscribers never receive a level.
    /// </summary>
    private readonly Subject<ILevelData> subjectSaved = new();

    public SingleLevelRepository(ILevelData level)
    {
        this.level = level;
    }

    public Observable<ILevelData> OnSaved => subjectSaved;

    /// <summary>
    /// The result is not kept; loading its key afterwards still fails unless it equals the held
    /// level's Id.
    /// </summary>
    public ILevelData New(string key) => new LevelData(key, new Zerin.Logic.Index2(6, 6), null, null, null);

    public bool Save(ILevelData newData) => false;

    public ILevelData Load(string key) => key == level.Id ? level : throw new KeyNotFoundException(key);

    /// <summary>
    /// Unlike Load, an unknown key gives null and false instead of throwing.
    /// </summary>
    public bool LoadSafe(string key, out ILevelData? data)
    {
        data = key == level.Id ? level : null;
        return data is not null;
    }

    public IEnumerable<string> GetAllKeys() => [level.Id];

    public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair)
    {
    }

    public void Dispose() => subjectSaved.Dispose();
}
