using Game.Domain;
using R3;

namespace Game.UseCase;

/// <summary>
/// Where one puzzle field records its results: the player's level clear records, except while the field is being
/// rebuilt or shows the best line, and with a clear in which a hint was shown kept off the level's hand target.
/// </summary>
/// <remarks>
/// A clear record holds only the fewest hands, and the map pays the hand-target bonus for a best clear within the
/// target; a hinted clear is therefore recorded one hand above the target when it was within it, so it earns the
/// clear bonus and nothing more. A better clear of the player's own, before or after, still counts as it is.
/// </remarks>
public sealed class PuzzleClearRecords : ILevelClearRepository
{
    private readonly ILevelClearRepository records;
    private readonly Func<bool> hintShown;
    private readonly Func<string, int> minHandOf;

    /// <param name="records">The player's records.</param>
    /// <param name="hintShown">Whether a hint has been shown in the attempt that ends.</param>
    /// <param name="minHandOf">A level's hand target; 0 for none.</param>
    public PuzzleClearRecords(ILevelClearRepository records, Func<bool> hintShown, Func<string, int> minHandOf)
    {
        this.records = records ?? throw new ArgumentNullException(nameof(records));
        this.hintShown = hintShown ?? throw new ArgumentNullException(nameof(hintShown));
        this.minHandOf = minHandOf ?? throw new ArgumentNullException(nameof(minHandOf));
    }

    /// <summary>While set, results are not recorded: the field replays hands that were already counted, or plays for show.</summary>
    public bool Muted { get; set; }

    public Observable<ILevelClearData> OnSaved => records.OnSaved;

    /// <summary>The hands a clear is recorded with: its own, or one above the target for a hinted clear within it.</summary>
    public static int HandsRecorded(int hands, int minHand, bool hintShown) =>
        hintShown && minHand > 0 && hands <= minHand ? minHand + 1 : hands;

    public bool SaveAsCleared(string levelId, int hands) =>
        Muted || records.SaveAsCleared(levelId, HandsRecorded(hands, minHandOf(levelId), hintShown()));

    public bool SaveAsMissed(string levelId) => Muted || records.SaveAsMissed(levelId);

    public ILevelClearData New(string key) => records.New(key);

    public bool Save(ILevelClearData newData) => records.Save(newData);

    public ILevelClearData Load(string key) => records.Load(key);

    public bool LoadSafe(string key, out ILevelClearData? data) => records.LoadSafe(key, out data);

    public IEnumerable<string> GetAllKeys() => records.GetAllKeys();
}
