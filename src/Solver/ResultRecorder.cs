using Game.Domain;
using R3;

namespace Game.Solver;

/// <summary>A level clear repository that only remembers the last result it was given.</summary>
public sealed class ResultRecorder : ILevelClearRepository, IDisposable
{
    private readonly Subject<ILevelClearData> subjectSaved = new();

    /// <summary>The hands of the last clear, or -1 after a miss, or null before any result.</summary>
    public int? LastClearHands { get; private set; }

    public Observable<ILevelClearData> OnSaved => subjectSaved;

    public bool SaveAsCleared(string levelId, int hands)
    {
        LastClearHands = hands;
        return true;
    }

    public bool SaveAsMissed(string levelId)
    {
        LastClearHands = -1;
        return true;
    }

    public ILevelClearData New(string key) => new LevelClearData(key, 0, 0, 0);

    public bool Save(ILevelClearData newData) => false;

    public ILevelClearData Load(string key) => throw new KeyNotFoundException(key);

    public bool LoadSafe(string key, out ILevelClearData? data)
    {
        data = null;
        return false;
    }

    public IEnumerable<string> GetAllKeys() => [];

    public void Dispose() => subjectSaved.Dispose();
}
