/*
 * Checks how the map level clear repository stores, merges and announces records, running against
 * databases installed for the whole process through GameInstaller. Most tests save through the
 * repository and read back with Load, LoadMap or GetMaxClearedLevelInMap; the merge tests call the
 * static MergedData directly. Saving also updates the map's user map level, which the update test
 * reads from within its listener and then looks up in the user file. xUnit builds a new instance
 * of the class for each test case, so each case starts with its own databases and disposes them at
 * the end.
 */
using R3;
using static Game.Domain.Tests.Repositories.InstalledDatabases;

namespace Game.Domain.Tests.Repositories;

/// <summary>
/// The databases are shared by the whole process, so the classes that install them join one
/// collection, whose tests xUnit does not run in parallel with each other.
/// </summary>
[Collection(ProcessWideDatabases.Name)]
public sealed class MapLevelClearRepositoryTests : IDisposable
{
    private static readonly string[] Levels = ["l1", "l2", "l3", "l4", "l5"];

    /// <summary>
    /// The ids around "m" are close neighbours in sort order, prefix or letter case, so a lookup by
    /// map id that is too wide would pick up their records. Only "m" has levels.
    /// </summary>
    private readonly InstalledDatabases databases = new(
        maps: new[] { "other", "l", "m0", "mm", "M", "n" }.Select(id => new MapData(id, id, null))
            .Append(new MapData("m", "Map", Levels.Select(id => MapLevel(id, pointOnClear: 1, minHand: 10, pointOnClearMinHand: 1)))));

    public void Dispose() => databases.Dispose();

    private static MapLevelClearRepository Repository => GameInstaller.MapLevelClearRepository;

    private static (bool, bool, int) Fields(IMapLevelClearData x) => (x.ClearBonusGotten, x.ClearUnderMinHandBonusGotten, x.MinHand);

    private static LevelClearData Cleared(string levelId, int hands) => new(levelId, 1, 1, hands);

    /// <summary>
    /// With target 10, clears in 11, 9 and 12 hands give false, true, true: the bonus comes with
    /// the 9 and the later 12 does not take it away. Target 0 gives no bonus for any hand count
    /// listed.
    /// </summary>
    public static TheoryData<int, int[], bool[]> MinHandRules => new()
    {
        // map level target, best hands after each clear, whether the minimum-hand bonus is earned after each
        { 0, [3, 1], [false, false] },
        { 10, [10], [true] },
        { 10, [11, 9, 12], [false, true, true] },
        { 10, [11, 11], [false, false] },
    };

    [Theory]
    [MemberData(nameof(MinHandRules))]
    public void ClearWithinTheTargetEarnsTheMinHandBonusForGood(int target, int[] bestHands, bool[] earned)
    {
        var mapLevel = MapLevel("l1", minHand: target, pointOnClearMinHand: 1);
        var seen = new List<bool>();
        foreach (var hands in bestHands)
        {
            Repository.SaveAsCleared("m", mapLevel, Cleared("l1", hands));
            seen.Add(Repository.Load(("m", "l1")).ClearUnderMinHandBonusGotten);
        }

        Assert.Equal(earned, seen);
        // The stored record keeps the lowest count and not the latest, so 11, 9, 12 must leave 9.
        Assert.Equal(bestHands.Min(), Repository.Load(("m", "l1")).MinHand);
    }

    [Fact]
    public void MissedLevelEarnsNothing()
    {
        // Zero hands lies below the target of 10, so comparing the hands alone would grant the
        // bonus; a miss must earn neither bonus.
        Repository.SaveAsCleared("m", MapLevel("l1", minHand: 10), new LevelClearData("l1", 1, 0, 0));

        Assert.Equal((false, false, 0), Fields(Repository.Load(("m", "l1"))));
    }

    /// <summary>
    /// Both -1 and 0 stand for no hand count when the other record has a real one: 0 and 5 merge to
    /// 5, not 0. Two records at -1 stay at -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 12, 12)]
    [InlineData(12, -1, 12)]
    [InlineData(8, 12, 8)]
    [InlineData(12, 8, 8)]
    [InlineData(0, 5, 5)]
    [InlineData(-1, -1, -1)]
    public void MergeKeepsTheFewerHandsAndEitherBonus(int hands1, int hands2, int expected)
    {
        // Each record holds a different bonus, so both flags come out true only if the merge
        // combines them with "or" instead of taking one side.
        var merged = MapLevelClearRepository.MergedData(
            new MapLevelClearData("m", "l", true, false, hands1),
            new MapLevelClearData("m", "l", false, true, hands2));

        Assert.Equal((true, true, expected), Fields(merged));
    }

    [Fact]
    public void MergingRecordsOfDifferentKeysFails()
    {
        var error = Assert.Throws<ArgumentException>(() => MapLevelClearRepository.MergedData(
            new MapLevelClearData("m", "a", false, false, -1),
            new MapLevelClearData("n", "a", false, false, -1)));

        Assert.Equal("MapId, LevelId が異なります data1: MapId=m, LevelId=a, data2: MapId=n, LevelId=a", error.Message);
    }

    [Fact]
    public void LoadMapGivesOnlyThatMapsRecordsInKeyOrder()
    {
        var guid = "0f8e2a4c-9b1d-4e3f-a5c7-d9e1f3a5b7c9";
        var letterGuid = "fa8e2a4c-9b1d-4e3f-a5c7-d9e1f3a5b7c9";
        (string Map, string Level)[] keys =
        [
            ("m", letterGuid), ("l", "x"), ("m", "user_map_m"), ("m0", guid), ("mm", "a"), ("M", "a"), ("m", guid), ("n", ""),
        ];
        foreach (var (map, level) in keys)
        {
            Repository.Save(new MapLevelClearData(map, level, false, false, -1));
        }

        // The records were saved out of order and mixed with those of neighbouring maps. The pair
        // "n" with an empty level id is the lowest key of its map, just past the end of the range
        // for "m".
        var loaded = Repository.LoadMap("m").Select(x => (x.MapId, x.LevelId)).ToArray();

        // Levels come back by key, not by save order: "0f8e…" sorts before "fa8e…", which sorts
        // before "user_map_m".
        Assert.Equal([("m", guid), ("m", letterGuid), ("m", "user_map_m")], loaded);
        Assert.Empty(Repository.LoadMap("z"));
    }

    /// <summary>
    /// Gaps do not matter: with l1 and l3 cleared the answer is l3 although l2 is open. With
    /// nothing cleared the answer is null.
    /// </summary>
    public static TheoryData<string[], string?> MaxCleared => new()
    {
        { ["l1", "l2", "l3"], "l3" },
        { ["l1", "l3"], "l3" },
        { ["l2"], "l2" },
        { ["l5"], "l5" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(MaxCleared))]
    public void MaxClearedLevelIsTheLastInMapOrderWithTheClearBonus(string[] cleared, string? expected)
    {
        foreach (var level in cleared)
        {
            Repository.Save(new MapLevelClearData("m", level, true, false, 3));
        }

        // Records without the clear bonus, and records of another map, do not count.
        Repository.Save(new MapLevelClearData("m", "l4", false, false, -1));
        // The level l5 comes after all the others in map order, so this record would win in every
        // case if the map id were ignored.
        Repository.Save(new MapLevelClearData("other", "l5", true, false, 3));

        Assert.Equal(expected, Repository.GetMaxClearedLevelInMap("m"));
    }

    [Fact]
    public void MaxClearedLevelOfAMissingMapFails() =>
        Assert.Throws<KeyNotFoundException>(() => Repository.GetMaxClearedLevelInMap("missing"));

    [Fact]
    public void UpdatesCarryThePreviousRecordAndTheUserMapIsSavedBeforeOtherListeners()
    {
        var updates = new List<((bool, bool, int)? Old, (bool, bool, int) New, int UserMapBonusBlocks)>();
        // The listener loads the user map while the update is being announced, so the block count
        // it notes shows what was already saved at that moment.
        using var subscription = Repository.OnUpdated.Subscribe(pair =>
        {
            var userMap = GameInstaller.LevelRepository.Load("user_map_m");
            updates.Add((pair.Old is null ? null : Fields(pair.Old), Fields(pair.New), userMap.Blocks.Count(x => x.Block is MapBonusBlock)));
        });

        Repository.SaveAsCleared("m", MapLevel("l2", minHand: 10), Cleared("l2", 12));
        Repository.SaveAsCleared("m", MapLevel("l2", minHand: 10), new LevelClearData("l2", 2, 2, 9));

        // Twelve hands miss the target of 10, so the first clear adds one clear block and has no
        // old record. Nine hands then add the minimum-hand block, which makes two.
        Assert.Equal(
            [(null, (true, false, 12), 1), ((true, false, 12), (true, true, 9), 2)],
            updates);
        Assert.True(databases.ReadUserFile().LevelDataTable.TryFindById("user_map_m", out _));
    }

    [Fact]
    public void SavingAForeignRecordRaisesSaveFailedAndIsNotImplemented()
    {
        var failed = 0;
        using var subscription = Repository.OnSaveFailed.Subscribe(_ => failed++);

        // The record type implements the interface but is not MapLevelClearData. The save must
        // announce the failure once and also throw.
        Assert.Throws<NotImplementedException>(() => Repository.Save(new ForeignMapLevelClear()));

        Assert.Equal(1, failed);
    }

    [Fact]
    public void NewRecordHasNoBonusAndNoHands()
    {
        var record = Repository.New(("m", "l"));

        Assert.Equal(("m", "l", false, false, -1), (record.MapId, record.LevelId, record.ClearBonusGotten, record.ClearUnderMinHandBonusGotten, record.MinHand));
        // New only builds a record; it must not store it, so the key list stays empty.
        Assert.Empty(Repository.GetAllKeys());
    }

    private sealed class ForeignMapLevelClear : IMapLevelClearData
    {
        public string? MapId => "m";

        public string? LevelId => "l1";

        public bool ClearBonusGotten => true;

        public bool ClearUnderMinHandBonusGotten => false;

        public int MinHand => 1;
    }
}
