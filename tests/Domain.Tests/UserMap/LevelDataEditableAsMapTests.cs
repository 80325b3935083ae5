/*
 * Checks how a map is turned into a user map level: where the level blocks and stone bridges
 * stand, which bonus blocks a clear adds, and which cells are reserved for blocks still to come.
 * The first class builds LevelDataEditableAsMap objects directly and passes them pairs of old and
 * new clear records. The second needs the installed databases, because the answer of
 * WillAppearBlock changes with the records saved in the process-wide repository. Its last test
 * runs the whole path, from repeated clears through the repository to the bonus blocks in the user
 * file.
 */
using Game.Application;
using Game.Domain.Tests.Repositories;
using R3;
using Zerin.Logic;
using static Game.Domain.Tests.Repositories.InstalledDatabases;

namespace Game.Domain.Tests.UserMap;

public class LevelDataEditableAsMapTests
{
    /// <summary>
    /// The need values set the spacing, and each level is named after its position: needs 0 and 2
    /// give "level0" and "level1".
    /// </summary>
    private static MapData Map(params int[] needs) =>
        new("m", "Map", needs.Select((need, i) => MapLevel("level" + i, need: need)));

    private static string Describe(PlacedBlock placed) => placed.Block switch
    {
        MapLevelBlock level => "level " + level.LevelId + " " + level.Dir + " at " + placed.FieldIndex.x,
        MapStoneBlock stone => "stone " + stone.Dir + " at " + placed.FieldIndex.x,
        var other => other.GetType().Name + " at " + placed.FieldIndex.x,
    };

    /// <summary>
    /// The first level faces right, the last of several faces left and those between are
    /// horizontal. Two stones stand directly before each level after the first, and the need value
    /// is the number of empty cells before the stones: with need 2 after the level at 1, cells 2
    /// and 3 stay empty, 4 and 5 hold stones and 6 the level. The width is the last level's x plus
    /// 2.
    /// </summary>
    public static TheoryData<int[], string[], int> Layouts => new()
    {
        { [0], ["level level0 Right at 1"], 3 },
        { [2], ["level level0 Right at 3"], 5 },
        { [0, 0], ["level level0 Right at 1", "stone Horizontal at 2", "stone Horizontal at 3", "level level1 Left at 4"], 6 },
        {
            [0, 2, 1],
            [
                "level level0 Right at 1",
                "stone Horizontal at 4", "stone Horizontal at 5", "level level1 Horizontal at 6",
                "stone Horizontal at 8", "stone Horizontal at 9", "level level2 Left at 10",
            ],
            12
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void MapLevelsStandInARowWithGapsAndStoneBridges(int[] needs, string[] blocks, int width)
    {
        var userMap = new LevelDataEditableAsMap(Map(needs));

        Assert.Equal(blocks, userMap.Blocks.Select(Describe));
        Assert.All(userMap.Blocks, x => Assert.Equal((1, 0), (x.FieldIndex.y, x.FieldIndex.z)));
        Assert.All(userMap.Blocks, x => Assert.Equal(Direction.None, x.Block.FloorDir));
        Assert.Equal(new Index2(width, 6), userMap.FieldSize);
        Assert.Equal(needs.Select((_, i) => LevelX(needs, i)), LevelDataEditableAsMap.LevelPositions(Map(needs)).Select(x => x.X));
    }

    // An independent reading of the layout: x₀ = need₀ + 1, xᵢ = xᵢ₋₁ + needᵢ + 3.
    private static int LevelX(int[] needs, int index)
    {
        // For needs 0, 2, 1 this gives 1, then 1 + 2 + 3 = 6, then 6 + 1 + 3 = 10. The array must
        // not be empty, as the first need is read without a check.
        var x = needs[0] + 1;
        for (var i = 1; i <= index; i++)
        {
            x += needs[i] + 3;
        }

        return x;
    }

    [Fact]
    public void FreshUserMapLevelIsNamedAfterTheMap()
    {
        var userMap = new LevelDataEditableAsMap(Map(0));

        Assert.Equal(("user_map_m", "user_map_Map", "m"), (userMap.Id, userMap.Name, userMap.GetMapId()));
        Assert.Empty(userMap.Enemies);
        Assert.Equal("user_map_m", LevelDataEditableAsMap.GetUserMapLevelKey(Map(0)));
    }

    [Fact]
    public void WrappingCopiesTheListsOfTheStoredLevel()
    {
        var stored = new LevelDataEditableAsMap(Map(0, 0));
        // The cast picks the constructor that wraps an existing level.
        var wrapped = new LevelDataEditableAsMap((ILevelData)stored);

        wrapped.AddUserMapAs(Map(0, 0), (null, new MapLevelClearData("m", "level0", true, false, 3)));

        // The stored level keeps its two levels and two stones. If both objects shared one list,
        // the bonus block added to the wrapper would show up here as a fifth.
        Assert.Equal(4, stored.Blocks.Count);
        Assert.Equal(5, wrapped.Blocks.Count);
        Assert.Equal((stored.Id, stored.FieldSize, stored.Name), (wrapped.Id, wrapped.FieldSize, wrapped.Name));
    }

    /// <summary>
    /// The levels stand at x = 1 and x = 6. Clear bonuses are laid out in row 4 and minimum-hand
    /// bonuses in row 3, both starting one cell to the right of their level.
    /// </summary>
    private static MapData BonusMap() => new("m", "Map",
    [
        MapLevel("first", need: 0, pointOnClear: 1, pointOnClearMinHand: 0),
        MapLevel("second", need: 2, pointOnClear: 2, minHand: 5, pointOnClearMinHand: 1),
    ]);

    private static List<string> Added(LevelDataEditableAsMap userMap, Action action)
    {
        var added = new List<string>();
        // The event is static and also reports blocks added to other instances, so the filter
        // keeps only those of the level under test. The subscription ends with the method, and the
        // list holds just what the action added.
        using var subscription = LevelDataEditableAsMap.OnBlockAdded
            .Where(x => ReferenceEquals(x.Level, userMap))
            .Subscribe(x =>
            {
                var bonus = (MapBonusBlock)x.Block.Block;
                added.Add($"{bonus.LevelId} {bonus.Reason} {bonus.ReasonNumber} {bonus.Fix} {bonus.Dir} {x.Block.FieldIndex.x},{x.Block.FieldIndex.y},{x.Block.FieldIndex.z}");
            });
        action();
        return added;
    }

    [Fact]
    public void FirstRecordWithBothBonusesAddsClearThenMinHandBlocks()
    {
        var map = BonusMap();
        var userMap = new LevelDataEditableAsMap(map);
        var before = userMap.Blocks.Count;

        var added = Added(userMap, () => userMap.AddUserMapAs(map, (null, new MapLevelClearData("m", "second", true, true, 4))));

        // Two clear points fill cells 7 and 8 of row 4, numbered from 0; the one minimum-hand
        // point goes to cell 7 of row 3.
        Assert.Equal(
            ["second Clear 0 False Horizontal 7,4,0", "second Clear 1 False Horizontal 8,4,0", "second MinHand 0 False Horizontal 7,3,0"],
            added);
        Assert.Equal(before + 3, userMap.Blocks.Count);
        Assert.Equal(userMap.Blocks.Skip(before).Select(x => x.Block), userMap.Blocks.Skip(before).Select(x => x.Block).OfType<MapBonusBlock>());
    }

    /// <summary>
    /// What counts is the change from the old record to the new one, for each bonus on its own. In
    /// the last row the minimum-hand bonus was already held, so only the two clear blocks are
    /// added. A missing old record counts as no bonus held.
    /// </summary>
    public static TheoryData<bool?, bool?, bool, bool, string[]> BonusChanges => new()
    {
        // old clear, old min hand (null: no old record), new clear, new min hand, reasons added
        { null, null, true, false, ["Clear 0", "Clear 1"] },
        { false, false, true, false, ["Clear 0", "Clear 1"] },
        { true, false, true, false, [] },
        { true, false, true, true, ["MinHand 0"] },
        { true, true, true, true, [] },
        { null, null, false, false, [] },
        { false, true, true, true, ["Clear 0", "Clear 1"] },
    };

    [Theory]
    [MemberData(nameof(BonusChanges))]
    public void EachBonusIsAddedOnlyWhenItIsNewlyEarned(bool? oldClear, bool? oldMinHand, bool newClear, bool newMinHand, string[] reasons)
    {
        var map = BonusMap();
        var userMap = new LevelDataEditableAsMap(map);
        MapLevelClearData? old = oldClear is null ? null : new MapLevelClearData("m", "second", oldClear.Value, oldMinHand!.Value, 4);

        var added = Added(userMap, () => userMap.AddUserMapAs(map, (old, new MapLevelClearData("m", "second", newClear, newMinHand, 4))));

        // Each line is split at its spaces and parts 1 and 2 are kept, so "second Clear 0 False …"
        // becomes "Clear 0".
        Assert.Equal(reasons, added.Select(x => string.Join(' ', x.Split(' ')[1..3])));
    }

    [Fact]
    public void LevelWithoutPointsAndRecordsOfOtherLevelsAddNothing()
    {
        var map = BonusMap();
        var userMap = new LevelDataEditableAsMap(map);

        var added = Added(userMap, () =>
        {
            // The record has both bonuses, but this level gives 0 points for minimum hands, so
            // only the clear block appears. The unknown level id in the next call is passed over
            // without an error.
            userMap.AddUserMapAs(map, (null, new MapLevelClearData("m", "first", true, true, 1)));
            userMap.AddUserMapAs(map, (null, new MapLevelClearData("m", "not-on-this-map", true, true, 1)));
        });

        Assert.Equal(["first Clear 0 False Horizontal 2,4,0"], added);
    }

    [Fact]
    public void BonusOnAnOccupiedCellIsLoggedAndAddedAnyway()
    {
        var map = BonusMap();
        var userMap = new LevelDataEditableAsMap(map);
        // This cell is where the first level's clear bonus will go, at x = 1 + 1 in row 4.
        userMap.Blocks.Add(new PlacedBlock(new NormalBlock(Direction.None, Direction.None), new Index3(2, 4, 0)));
        var errors = new List<string>();
        using var subscription = Logger.Instance.OnLogError.Subscribe(errors.Add);

        userMap.AddUserMapAs(map, (null, new MapLevelClearData("m", "first", true, false, 1)));

        Assert.Contains("座標 " + new Index3(2, 4, 0) + " にブロックがすでに置かれています", errors);
        // The bonus block does not replace the one already there, so the cell ends up holding
        // both.
        Assert.Equal(2, userMap.Blocks.Count(x => x.FieldIndex == new Index3(2, 4, 0)));
    }
}

[Collection(ProcessWideDatabases.Name)]
public sealed class WillAppearBlockTests : IDisposable
{
    // The second level stands at x = 6 with two clear bonus cells (7, 8) and one minimum-hand bonus cell (7).
    private static readonly MapData Map = new("m", "Map",
    [
        MapLevel("first", need: 0, pointOnClear: 1, pointOnClearMinHand: 0),
        MapLevel("second", need: 2, pointOnClear: 2, minHand: 5, pointOnClearMinHand: 1),
    ]);

    /// <summary>
    /// Installs the same map that the tests pass to WillAppearBlock, so records saved for "m" refer
    /// to a known map.
    /// </summary>
    private readonly InstalledDatabases databases = new(maps: [Map]);

    public void Dispose() => databases.Dispose();

    /// <summary>
    /// Each level reserves its own column in rows 5 and 4, and in row 3 only if it gives
    /// minimum-hand points: (6, 3) is reserved, (1, 3) is not. The bonus cells follow to the right,
    /// one for each point.
    /// </summary>
    public static TheoryData<int, int, bool> CellsBeforeAnyClear => new()
    {
        { 1, 5, true }, { 1, 4, true }, { 1, 3, false }, { 2, 4, true }, { 3, 4, false }, { 2, 3, false },
        { 6, 5, true }, { 6, 4, true }, { 6, 3, true }, { 7, 4, true }, { 8, 4, true }, { 9, 4, false },
        { 7, 3, true }, { 8, 3, false }, { 6, 1, false }, { 4, 4, false }, { 0, 4, false }, { 12, 4, false },
    };

    [Theory]
    [MemberData(nameof(CellsBeforeAnyClear))]
    public void ReservedAndUnearnedBonusCellsMayGetABlock(int x, int y, bool expected)
    {
        Assert.Equal(expected, LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(x, y, 0)));
        // Reservations exist only on the bottom layer, so the same column one layer up is free in
        // every case.
        Assert.False(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(x, y, 1)));
    }

    [Fact]
    public void EarnedBonusCellsAreNoLongerReservedButTheLevelsOwnCellsStay()
    {
        // Seven hands miss the target of 5, so the clear cells are released while the minimum-hand
        // cell (7, 3) stays reserved.
        GameInstaller.MapLevelClearRepository.Save(new MapLevelClearData("m", "second", true, false, 7));

        Assert.False(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(7, 4, 0)));
        Assert.False(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(8, 4, 0)));
        Assert.True(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(6, 4, 0)));
        Assert.True(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(7, 3, 0)));

        GameInstaller.MapLevelClearRepository.Save(new MapLevelClearData("m", "second", true, true, 4));

        Assert.False(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(7, 3, 0)));
        Assert.True(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(6, 3, 0)));
        // The first level has no record yet, so its clear cell is untouched by the second level's
        // progress.
        Assert.True(LevelDataEditableAsMap.WillAppearBlock(Map, new Index3(2, 4, 0)));
    }

    [Fact]
    public void RepeatedClearsThroughTheRepositoryAddTheBonusBlocksOnce()
    {
        var repository = GameInstaller.MapLevelClearRepository;
        var mapLevel = Map.MapLevels[1];

        // The target is 5 hands. The first clear adds both clear blocks, the second adds nothing,
        // the third reaches the target and adds the minimum-hand block, and the fourth, though
        // better, adds nothing more.
        repository.SaveAsCleared("m", mapLevel, new LevelClearData("second", 1, 1, 7));
        repository.SaveAsCleared("m", mapLevel, new LevelClearData("second", 2, 2, 7));
        repository.SaveAsCleared("m", mapLevel, new LevelClearData("second", 3, 3, 5));
        repository.SaveAsCleared("m", mapLevel, new LevelClearData("second", 4, 4, 3));

        var bonuses = GameInstaller.LevelRepository.Load("user_map_m").Blocks
            .Select(x => x.Block).OfType<MapBonusBlock>()
            .Select(x => (x.Reason, x.ReasonNumber))
            .ToArray();
        Assert.Equal([(MapBonusBlock.BonusReason.Clear, 0), (MapBonusBlock.BonusReason.Clear, 1), (MapBonusBlock.BonusReason.MinHand, 0)], bonuses);
        // Reading the file again confirms that the three blocks were saved and not only held in
        // memory.
        var reloaded = databases.ReadUserFile().LevelDataTable.FindById("user_map_m");
        Assert.Equal(3, reloaded.Blocks.Count(x => x.Block is MapBonusBlock));
    }
}
