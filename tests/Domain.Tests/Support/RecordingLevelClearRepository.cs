/*
 * Lets a test read which results a field reported, as lines of text in call order, for example
 * "cleared a in 3". No record is kept, so the members that create, load or save one throw.
 */
using R3;

namespace Game.Domain.Tests.Support;

/// <summary>Writes down every clear and miss instead of storing records.</summary>
public sealed class RecordingLevelClearRepository : ILevelClearRepository
{
    private readonly Subject<ILevelClearData> subjectSaved = new();

    public List<string> Records { get; } = [];

    public Observable<ILevelClearData> OnSaved => subjectSaved;

    public bool SaveAsCleared(string levelId, int hands)
    {
        Records.Add($"cleared {levelId} in {hands}");
        // Returning true tells the caller that the save succeeded, though OnSaved is not raised.
        return true;
    }

    public bool SaveAsMissed(string levelId)
    {
        Records.Add($"missed {levelId}");
        return true;
    }

    public ILevelClearData New(string key) => throw new NotSupportedException();

    public bool Save(ILevelClearData newData) => throw new NotSupportedException();

    public ILevelClearData Load(string key) => throw new NotSupportedException();

    public bool LoadSafe(string key, out ILevelClearData? data) => throw new NotSupportedException();

    /// <summary>
    /// Listing keys is answered with none instead of an error, as nothing is stored.
    /// </summary>
    public IEnumerable<string> GetAllKeys() => [];
}
