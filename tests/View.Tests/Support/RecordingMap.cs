/*
 * A map double for checking the start-up sequence. The load and start calls append their names to
 * a list the caller supplies, so they can be ordered against whatever else writes to that list.
 * Queries answer with fixed empty values, and the remaining operations throw, so a test that
 * strays into them fails at once.
 */
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Support;

/// <summary>A map use case that only records the start-up calls.</summary>
internal sealed class RecordingMap(List<string> log) : IMap
{
    public IPlayableField? PlayableField => null;

    public IField? MapField => null;

    public IMapData LoadedData => throw new NotImplementedException();

    /// <summary>
    /// An empty observable completes on subscription, so subscribers get no field and need no
    /// trigger from here.
    /// </summary>
    public Observable<IField> OnNewFieldCreated => Observable.Empty<IField>();

    public Observable<MapFieldData> OnMapLevelLoaded => Observable.Empty<MapFieldData>();

    public Observable<string> OnLevelSelected => Observable.Empty<string>();

    public Observable<PlacedBlock> OnClearBlockAdded => Observable.Empty<PlacedBlock>();

    public Observable<PlacedBlock> OnClearBlockRemoved => Observable.Empty<PlacedBlock>();

    /// <summary>
    /// When set, LoadFirstField throws this same instance, which lets a test follow a failed load.
    /// </summary>
    public Exception? FailLoad { get; set; }

    public IMapData LoadFirstField()
    {
        // Logged before the failure check, so a failed load still leaves its entry.
        log.Add(nameof(LoadFirstField));
        if (FailLoad is not null)
        {
            throw FailLoad;
        }
        // Callers must not use the result; it is null despite the non-nullable return type.
        return null!;
    }

    public IMapData LoadField(string mapId) => throw new NotImplementedException();

    public void StartAtFirstLevel() => throw new NotImplementedException();

    public void StartAtLevel(string levelId, Direction to) => throw new NotImplementedException();

    public void StartAtLastPlayedOrFirst() => log.Add(nameof(StartAtLastPlayedOrFirst));

    /// <summary>
    /// Logs LoadFirstField, then StartAtLastPlayedOrFirst; with FailLoad set the exception leaves
    /// after the first entry.
    /// </summary>
    public void LoadFirstFieldAndStart()
    {
        LoadFirstField();
        StartAtLastPlayedOrFirst();
    }

    public void PlayLevel(string levelId) => throw new NotImplementedException();

    public void SaveUserData() => throw new NotImplementedException();

    public void Update(float time) => throw new NotImplementedException();

    public void RunBallForceTo(Direction toDir) => throw new NotImplementedException();

    public bool HasMinHand(string levelId) => false;

    public bool HasRunButton(string levelId) => false;

    public float CalculateClearRate() => 0f;

    public GeneratedBlock? GetMaxReachableBlock() => null;

    public GeneratedBlock? FindLevelBlock(string? levelId) => null;

    public GeneratedBlock GetEndOfRun(GeneratedBlock block) => block;

    public GeneratedBlock? GetLevelOpenedBy(GeneratedBlock movedBlock) => null;

    public bool WillAppearBlock(Index3 index) => false;
}
