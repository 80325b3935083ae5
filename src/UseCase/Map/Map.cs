using System.Text;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.Logic;

namespace Game.UseCase;

/// <summary>
/// The world map's use case: loads the player's copy of a map into a playable field, walks the ball to a
/// level, opens levels in the puzzle, and turns every level result into the map's clear record.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859:Use concrete types when possible for improved performance", Justification = "Kept: the use case reaches the repositories through their interfaces, as the other use cases do; a map is loaded once a screen.")]
public sealed class Map : IMap, IDisposable
{
    public const double BallPassingSec = 0.5;
    public const int HiddenRunButtonViewType = 2;

    private static readonly TimeSpan LevelClearThrottle = TimeSpan.FromSeconds(1);
    private static Map? instance;

    private readonly IMapRepository repository;
    private readonly ILevelRepository levelRepository;
    private readonly ILevelClearRepository levelClearRepository;
    private readonly IMapLevelClearRepository mapLevelClearRepository;
    private readonly Puzzle puzzle;
    private readonly UserAuth userAuth;
    private readonly IAnalytics analytics;
    private readonly CompositeDisposable disposables = new();
    private readonly ReplaySubject<IField> subjectNewFieldCreated = new(1);
    private readonly ReplaySubject<MapFieldData> subjectMapLevelLoaded = new(1);
    private readonly Subject<string> subjectLevelSelected = new();
    private PlayableField? mapField;
    private IDisposable? layoutSaving;

    /// <summary>A map use case on the process-wide repositories of this moment.</summary>
    /// <param name="timeProvider">The clock of the one-second throttle of level results.</param>
    public Map(Puzzle puzzle, UserAuth userAuth, IAnalytics analytics, TimeProvider timeProvider)
    {
        repository = GameInstaller.MapRepository;
        levelRepository = GameInstaller.LevelRepository;
        levelClearRepository = GameInstaller.LevelClearRepository;
        mapLevelClearRepository = GameInstaller.MapLevelClearRepository;
        this.puzzle = puzzle;
        this.userAuth = userAuth;
        this.analytics = analytics;
        // A null key asks for a fresh id: the placeholder is no map of the master data.
        LoadedData = repository.New(null!);

        // The puzzle's hints and records follow the map's rules for each level; the player's own levels have a run
        // button and the hand target their file gives.
        puzzle.UseLevelRules(static levelId =>
            GameInstaller.MapLevelRepository.LoadSafe(levelId, out var data) && data is MapLevelData level
                ? (level.ViewType != HiddenRunButtonViewType, level.MinHand)
                : GameInstaller.LevelRepository.TryGetOwnLevel(levelId, out var minHand) ? (true, minHand) : (false, 0));

        levelClearRepository.OnSaved
            .ThrottleFirst(LevelClearThrottle, timeProvider)
            .Subscribe(this, static (record, self) => self.SaveMapLevelClear(record))
            .AddTo(disposables);
    }

    public static IMap Instance => instance ??= new Map(
        Puzzle.Instance,
        UserAuth.Instance,
        Analytics.Instance,
        ObservableSystem.DefaultTimeProvider);

    public IPlayableField? PlayableField => mapField;

    public IField? MapField => mapField;

    public IMapData LoadedData { get; private set; }

    /// <summary>A new map field; late subscribers hear the latest one.</summary>
    public Observable<IField> OnNewFieldCreated => subjectNewFieldCreated;

    /// <summary>The map's layout is in the field; late subscribers hear the latest one.</summary>
    public Observable<MapFieldData> OnMapLevelLoaded => subjectMapLevelLoaded;

    public Observable<string> OnLevelSelected => subjectLevelSelected;

    /// <summary>Bonus blocks added to the user map level of the loaded map.</summary>
    public Observable<PlacedBlock> OnClearBlockAdded =>
        LevelDataEditableAsMap.OnBlockAdded.Where(this, static (pair, self) => self.IsLoadedMap(pair.Level)).Select(static pair => pair.Block);

    /// <summary>Blocks removed from the user map level of the loaded map; nothing removes one yet.</summary>
    public Observable<PlacedBlock> OnClearBlockRemoved =>
        LevelDataEditableAsMap.OnBlockRemoved.Where(this, static (pair, self) => self.IsLoadedMap(pair.Level)).Select(static pair => pair.Block);

    /// <summary>Forgets the process-wide instance, releasing its field and subscriptions (tests and tools).</summary>
    public static void ResetInstance()
    {
        instance?.Dispose();
        instance = null;
    }

    public IMapData LoadFirstField()
    {
        var first = repository.GetAllKeys().FirstOrDefault();
        if (string.IsNullOrWhiteSpace(first))
        {
            throw new NoDataException();
        }

        return LoadField(first);
    }

    public IMapData LoadField(string mapId)
    {
        // The map is looked up first so that an unknown id leaves the current field and its views as they are.
        var map = repository.Load(mapId);
        mapField?.Dispose();
        mapField = new PlayableField(BallPassingSec, levelRepository, levelClearRepository);
        LoadedData = map;
        var clearDataList = mapLevelClearRepository.LoadMap(mapId).ToList();
        subjectNewFieldCreated.OnNext(mapField);

        var userMapKey = LevelDataEditableAsMap.GetUserMapLevelKey(map);
        if (!levelRepository.LoadSafe(userMapKey, out _))
        {
            levelRepository.Save(new LevelDataEditableAsMap(map));
        }

        mapField.LoadLevel(userMapKey);
        // A bonus block dragged into place keeps it, and one the ball has fixed stays fixed, even when the game is
        // closed before the next level is opened.
        layoutSaving?.Dispose();
        layoutSaving = mapField.OnBlockMoved.AsUnitObservable()
            .Merge(BonusBlocksFixed(mapField))
            .Subscribe(this, static (_, self) => self.SaveUserData());
        subjectMapLevelLoaded.OnNext(new MapFieldData(mapField, map, clearDataList));
        return map;
    }

    public void StartAtFirstLevel()
    {
        var first = LoadedData.MapLevels.Count > 0 ? LoadedData.MapLevels[0]?.LevelId : null;
        if (string.IsNullOrEmpty(first))
        {
            throw new NoMapLoadedException(Describe(LoadedData));
        }

        StartAtLevel(first, Direction.Right);
    }

    public void StartAtLevel(string levelId, Direction to)
    {
        var block = FindLevelBlock(levelId) ?? throw new NoMapLoadedException(DescribeField());
        try
        {
            mapField!.StartForceAt(block.FieldIndex, to);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException)
        {
            throw new NoMapLoadedException(DescribeField(), exception);
        }
    }

    /// <summary>
    /// Starts the ball at the level the player opened last, or at the first level when none was opened yet
    /// or that level is not on this map (a level that left the master data would otherwise stop every start).
    /// </summary>
    public void StartAtLastPlayedOrFirst()
    {
        userAuth.GetPlayStatistics(out var statistics);
        var last = statistics.LastPlayedLevelId;
        if (string.IsNullOrEmpty(last))
        {
            StartAtFirstLevel();
            return;
        }

        if (mapField is not null && FindLevelBlock(last) is null)
        {
            Logger.Warning("last played level " + last + " is not on map " + LoadedData.Id + "; the ball starts at the first level");
            StartAtFirstLevel();
            return;
        }

        StartAtLevel(last, Direction.Right);
    }

    public void LoadFirstFieldAndStart()
    {
        while (true)
        {
            try
            {
                LoadFirstField();
                StartAtLastPlayedOrFirst();
                return;
            }
            catch (Exception exception) when (exception is not (NoDataException or OutOfMemoryException))
            {
                // The master data is checked before the game starts, so a map that cannot be built comes from the
                // progress laid over it. Without progress left to set aside the error is the master data's after all.
                if (!MemoryDatabaseInstaller.UserDatabase.SetAsideUnusable(exception.GetType().Name + ": " + exception.Message))
                {
                    throw;
                }
            }
        }
    }

    public void PlayLevel(string levelId)
    {
        puzzle.PlayMode();
        puzzle.LoadLevel(levelId);
        puzzle.Start();

        // The level played last and the map's layout are one change of the user file.
        MemoryDatabaseInstaller.UserWriter.Batch(() =>
        {
            // The map's ball waits at the last level played; a level of the player's own has no place on the map.
            if (!GameInstaller.LevelRepository.TryGetOwnLevel(levelId, out _))
            {
                userAuth.GetPlayStatistics(out var statistics);
                statistics.LastPlayedLevelId = levelId;
                userAuth.SavePlayStatistics(statistics);
            }

            analytics.LevelEntered(levelId);
            SaveUserData();
        });
        subjectLevelSelected.OnNext(levelId);
    }

    /// <summary>Stores the map field's layout, with the bonus blocks where the player dragged them, as the user map level.</summary>
    public void SaveUserData()
    {
        if (mapField is not null)
        {
            levelRepository.Save(mapField.FetchLevel());
        }
    }

    public void Update(float time) => mapField?.Update(time);

    public void RunBallForceTo(Direction toDir) => mapField?.RunBallForceTo(toDir);

    public bool HasMinHand(string levelId) =>
        FindMapLevel(levelId) is { } level ? level.MinHand > 0 : GameInstaller.LevelRepository.TryGetOwnLevel(levelId, out var minHand) && minHand > 0;

    public bool HasRunButton(string levelId) =>
        FindMapLevel(levelId) is { } level ? level.ViewType != HiddenRunButtonViewType : GameInstaller.LevelRepository.TryGetOwnLevel(levelId, out _);

    /// <summary>
    /// The share of the loaded map's bonuses earned so far, from 0 to 1. A map whose levels pay no points
    /// at all gives 0 / 0, which is not a number; whoever shows the rate decides what to show then.
    /// </summary>
    /// <remarks>
    /// A record counts only for a bonus its level pays: a level without minimum-hand points still records
    /// a clear within its hand target, and counting that would push the rate above 1.
    /// </remarks>
    public float CalculateClearRate()
    {
        var records = new Dictionary<string, IMapLevelClearData>(StringComparer.Ordinal);
        foreach (var record in mapLevelClearRepository.LoadMap(LoadedData.Id))
        {
            records[record.LevelId ?? string.Empty] = record;
        }

        var possible = 0;
        var gotten = 0;
        foreach (var level in LoadedData.MapLevels)
        {
            records.TryGetValue(level.LevelId ?? string.Empty, out var record);
            if (level.PointOnClear > 0)
            {
                possible++;
                gotten += record is { ClearBonusGotten: true } ? 1 : 0;
            }

            if (level.PointOnClearMinHand > 0)
            {
                possible++;
                gotten += record is { ClearUnderMinHandBonusGotten: true } ? 1 : 0;
            }
        }

        return (float)gotten / possible;
    }

    /// <summary>The last block of the unbroken run to the right of the furthest cleared level (or the first level).</summary>
    public GeneratedBlock? GetMaxReachableBlock()
    {
        if (LoadedData is null)
        {
            return null;
        }

        var levelId = mapLevelClearRepository.GetMaxClearedLevelInMap(LoadedData.Id);
        if (string.IsNullOrEmpty(levelId))
        {
            levelId = LoadedData.MapLevels.Count > 0 ? LoadedData.MapLevels[0]?.LevelId : null;
        }

        return levelId is null || FindLevelBlock(levelId) is not { } block ? null : GetEndOfRun(block);
    }

    public GeneratedBlock? FindLevelBlock(string? levelId) => mapField is null ? null : FindLevelBlock(mapField, levelId);

    public GeneratedBlock GetEndOfRun(GeneratedBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        while (block.Field.GetBlockAt(block.FieldIndex + Index3.UnitX) is { } next)
        {
            block = next;
        }

        return block;
    }

    public GeneratedBlock? GetLevelOpenedBy(GeneratedBlock movedBlock)
    {
        ArgumentNullException.ThrowIfNull(movedBlock);
        if (mapField?.Ball?.BlockHereOnField is not { } current)
        {
            return null;
        }

        var passed = false;
        while (mapField.GetBlockAt(current.FieldIndex + Index3.UnitX) is { } next)
        {
            current = next;
            if (current == movedBlock && current.Block is MapBonusBlock bonus)
            {
                passed = !bonus.Fix;
            }

            if (passed && current.Block is MapLevelBlock)
            {
                return current;
            }
        }

        return null;
    }

    public bool WillAppearBlock(Index3 index) => LevelDataEditableAsMap.WillAppearBlock(LoadedData, index);

    public void Dispose()
    {
        disposables.Dispose();
        layoutSaving?.Dispose();
        mapField?.Dispose();
        mapField = null;
        subjectNewFieldCreated.Dispose();
        subjectMapLevelLoaded.Dispose();
        subjectLevelSelected.Dispose();
    }

    private void SaveMapLevelClear(ILevelClearData record)
    {
        var map = LoadedData;
        var level = FindMapLevel(record.LevelId);
        if (level is not null)
        {
            mapLevelClearRepository.SaveAsCleared(map.Id, level, record);
        }
    }

    /// <summary>The first fixing of every bonus block of the field that is still loose, those there now and those added later.</summary>
    private static Observable<Unit> BonusBlocksFixed(PlayableField field) =>
        field.GetAllBlocks.ToArray().ToObservable()
            .Concat(field.OnBlockAdded)
            .Where(static block => block.Block is MapBonusBlock { Fix: false })
            .SelectMany(static block => ((MapBonusBlock)block.Block).OnFixedChanged.Take(1).AsUnitObservable());

    private MapLevelData? FindMapLevel(string? levelId) =>
        LoadedData.MapLevels.FirstOrDefault(level => level.LevelId == levelId);

    internal static GeneratedBlock? FindLevelBlock(IField field, string? levelId) =>
        field.GetAllBlocks.FirstOrDefault(block => block.Block is MapLevelBlock level && level.LevelId == levelId);

    private bool IsLoadedMap(LevelDataEditableAsMap level) => level.GetMapId() == LoadedData.Id;

    private string DescribeField() => mapField is null ? "no map field is loaded" : FieldText.Render(mapField);

    private static string Describe(IMapData map)
    {
        var text = new StringBuilder("MapData(Id=").Append(map.Id).Append(", Name=").Append(map.Name).Append(", MapLevels=[");
        text.AppendJoin(", ", map.MapLevels.Select(level => level.LevelId));
        return text.Append("])").ToString();
    }
}
