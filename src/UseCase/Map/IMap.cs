using Game.Domain;
using R3;
using Zerin.Logic;

namespace Game.UseCase;

/// <summary>The world map's operations as the map, puzzle and title screens use them.</summary>
public interface IMap
{
    IPlayableField? PlayableField { get; }

    IField? MapField { get; }

    IMapData LoadedData { get; }

    Observable<IField> OnNewFieldCreated { get; }

    Observable<MapFieldData> OnMapLevelLoaded { get; }

    Observable<string> OnLevelSelected { get; }

    Observable<PlacedBlock> OnClearBlockAdded { get; }

    Observable<PlacedBlock> OnClearBlockRemoved { get; }

    IMapData LoadFirstField();

    IMapData LoadField(string mapId);

    void StartAtFirstLevel();

    void StartAtLevel(string levelId, Direction to);

    void StartAtLastPlayedOrFirst();

    /// <summary>
    /// What start-up does: <see cref="LoadFirstField"/>, then <see cref="StartAtLastPlayedOrFirst"/>. Progress that
    /// reads but cannot build the map is set aside like an unreadable user file, and the map opens on the backup
    /// or, failing that, on no progress at all.
    /// </summary>
    void LoadFirstFieldAndStart();

    void PlayLevel(string levelId);

    void SaveUserData();

    void Update(float time);

    void RunBallForceTo(Direction toDir);

    bool HasMinHand(string levelId);

    bool HasRunButton(string levelId);

    float CalculateClearRate();

    /// <summary>The last block of the unbroken run to the right of the furthest cleared level (or the first level).</summary>
    GeneratedBlock? GetMaxReachableBlock();

    /// <summary>The level's block on the map field; none without a field, or for a level that is not on it.</summary>
    GeneratedBlock? FindLevelBlock(string? levelId);

    /// <summary>The last block of the unbroken run of blocks from <paramref name="block"/> to the right; the block itself when none follows.</summary>
    GeneratedBlock GetEndOfRun(GeneratedBlock block);

    /// <summary>
    /// The level block a moved bonus block opens the way to: walking right from the ball's block along the unbroken run,
    /// the first level block after <paramref name="movedBlock"/>, when that is a bonus block the ball has not fixed; none
    /// otherwise.
    /// </summary>
    GeneratedBlock? GetLevelOpenedBy(GeneratedBlock movedBlock);

    bool WillAppearBlock(Index3 index);
}
