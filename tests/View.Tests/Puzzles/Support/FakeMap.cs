/*
 * Answers the menu's questions about a level from a fixed list given to the constructor. Lookups
 * by id go through Find, the streams are empty and end at once, and there is never a field. Calls
 * that would load, start or run the map throw, so a test that strays into them fails visibly. The
 * reachable block and the appearing cells can be set by a test and are handed back unchanged.
 */
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Puzzles.Support;

/// <summary>A map use case that only knows its loaded map's levels: whether each has a run button and a minimum of hands.</summary>
public sealed class FakeMap : IMap
{
    public FakeMap(params MapLevelData[] levels)
    {
        LoadedData = new MapData("M", "map", levels);
    }

    public IPlayableField? PlayableField => null;

    public IField? MapField => null;

    public IMapData LoadedData { get; }

    public Observable<IField> OnNewFieldCreated => Observable.Empty<IField>();

    public Observable<MapFieldData> OnMapLevelLoaded => Observable.Empty<MapFieldData>();

    public Observable<string> OnLevelSelected => Observable.Empty<string>();

    public Observable<PlacedBlock> OnClearBlockAdded => Observable.Empty<PlacedBlock>();

    public Observable<PlacedBlock> OnClearBlockRemoved => Observable.Empty<PlacedBlock>();

    /// <summary>
    /// Makes an entry from the values that tests vary. The defaults describe a level with a run
    /// button and no minimum of hands.
    /// </summary>
    public static MapLevelData Level(string levelId, int minHand = 0, int viewType = 0) => new(levelId, string.Empty, 0, 1, minHand, 1, viewType);

    /// <summary>
    /// False for an unknown id as well as for a minimum of 0, because the pattern does not match
    /// null.
    /// </summary>
    public bool HasMinHand(string levelId) => Find(levelId) is { MinHand: > 0 };

    /// <summary>
    /// Only view type 2 lacks the button. An unknown id also gives false.
    /// </summary>
    public bool HasRunButton(string levelId) => Find(levelId) is { } level && level.ViewType != 2;

    public IMapData LoadFirstField() => throw new NotSupportedException();

    public IMapData LoadField(string mapId) => throw new NotSupportedException();

    public void StartAtFirstLevel() => throw new NotSupportedException();

    public void StartAtLevel(string levelId, Direction to) => throw new NotSupportedException();

    public void StartAtLastPlayedOrFirst() => throw new NotSupportedException();

    public void LoadFirstFieldAndStart() => throw new NotSupportedException();

    public void PlayLevel(string levelId) => throw new NotSupportedException();

    public void SaveUserData() => throw new NotSupportedException();

    public void Update(float time) => throw new NotSupportedException();

    public void RunBallForceTo(Direction toDir) => throw new NotSupportedException();

    public float CalculateClearRate() => throw new NotSupportedException();

    /// <summary>The furthest block the ball can reach, for the map's drop rules.</summary>
    public GeneratedBlock? MaxReachableBlock { get; set; }

    /// <summary>Cells where a bonus block is on its way.</summary>
    public HashSet<Index3> AppearingCells { get; } = new();

    public GeneratedBlock? GetMaxReachableBlock() => MaxReachableBlock;

    public GeneratedBlock? FindLevelBlock(string? levelId) => null;

    /// <summary>
    /// Treats each block as the end of its own run, so nothing is followed further.
    /// </summary>
    public GeneratedBlock GetEndOfRun(GeneratedBlock block) => block;

    public GeneratedBlock? GetLevelOpenedBy(GeneratedBlock movedBlock) => null;

    public bool WillAppearBlock(Index3 index) => AppearingCells.Contains(index);

    /// <summary>
    /// Gives the first entry with this id, or null if there is none; a duplicate id further on is
    /// ignored.
    /// </summary>
    private MapLevelData? Find(string levelId) => LoadedData.MapLevels.FirstOrDefault(l => l.LevelId == levelId);
}
