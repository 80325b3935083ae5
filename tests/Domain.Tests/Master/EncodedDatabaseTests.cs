/*
 * Checks that EncodedDatabase encodes again only the tables that differ from its last Update, and
 * that the result is still byte for byte what a whole encoding gives. Update returns how many
 * tables it encoded, which is how the tests see the saving. Each change is a function from the
 * shared Start database to a new one, kept in a dictionary under the name of its test case. Start
 * itself must stay unchanged, since every case begins with it.
 */
using Master;
using Zerin.Logic;

namespace Game.Domain.Tests.Master;

public class EncodedDatabaseTests
{
    // Every table holds something; the clear tables are long enough to be stored compressed, the others plain.
    private static readonly MemoryDatabase Start = new(new DatabaseBuilder()
        .Append([UserMap(2)])
        .Append([new PlayStatisticsData("player", "b")])
        .Append(Ids("a", "c", "e", "g").Select(id => new MapLevelClearData("m", id, true, false, 5)))
        .Append(Ids("a", "c", "e", "g").Select(id => new LevelClearData(id, 2, 1, 5)))
        .Append([new MapData("m", "Map", [new MapLevelData { LevelId = "a", PrevLevelId = "" }])])
        .Append([new MapLevelData { LevelId = "a", PrevLevelId = "", MinHand = 3 }])
        .Build());

    private static IEnumerable<string> Ids(params string[] ids) => ids;

    /// <summary>
    /// The id is the same for any count, so diffing in a map with 3 blocks replaces the one with 2
    /// instead of adding a record. Blocks lie side by side from x=0, and the board is 8 wide.
    /// </summary>
    private static LevelData UserMap(int bonusBlocks) => new(
        "user_map_m",
        new Index2(8, 6),
        Enumerable.Range(0, bonusBlocks).Select(x => new PlacedBlock(
            new MapBonusBlock(Direction.Horizontal, Direction.None, "a", MapBonusBlock.BonusReason.Clear, x, false), new Index3(x, 4, 0))),
        null,
        "user_map_Map");

    /// <summary>
    /// Tables that the change doesn't touch must come through as unchanged ones, otherwise the
    /// counts in the cases below would be higher.
    /// </summary>
    private static MemoryDatabase Diff(MemoryDatabase database, Action<ImmutableBuilder> change)
    {
        var builder = database.ToImmutableBuilder();
        change(builder);
        return builder.Build();
    }

    /// <summary>
    /// Swaps one table and hands on the other five as they are. It serves the cases that remove
    /// records, where a diff as used here only adds or replaces them. The records are passed in id
    /// order.
    /// </summary>
    private static MemoryDatabase WithLevelClears(MemoryDatabase x, LevelClearData[] records) =>
        new(x.LevelDataTable, x.PlayStatisticsDataTable, x.MapLevelClearDataTable, new LevelClearDataTable(records), x.MapDataTable, x.MapLevelDataTable);

    /// <summary>
    /// The number is how many tables the second Update should encode. A table counts as changed
    /// when it was rebuilt, even with equal contents: giving the same record again still costs 1.
    /// </summary>
    private static readonly Dictionary<string, (Func<MemoryDatabase, MemoryDatabase> Change, int Tables)> Changes = new()
    {
        ["level_data alone: the user map gains a block"] = (x => Diff(x, b => b.Diff([UserMap(3)])), 1),
        ["play_statistics_data alone: the player's record updated"] = (x => Diff(x, b => b.Diff([new PlayStatisticsData("player", "c")])), 1),
        ["map_level_clear_data alone: a record updated"] = (x => Diff(x, b => b.Diff([new MapLevelClearData("m", "c", true, true, 3)])), 1),
        ["level_clear_data alone: a record inserted between two"] = (x => Diff(x, b => b.Diff([new LevelClearData("d", 1, 1, 9)])), 1),
        ["level_clear_data alone: a record updated"] = (x => Diff(x, b => b.Diff([new LevelClearData("e", 3, 2, 4)])), 1),
        ["level_clear_data alone: the same record given again"] = (x => Diff(x, b => b.Diff([x.LevelClearDataTable.FindByLevelId("a")])), 1),
        ["map_data alone"] = (x => new(x.LevelDataTable, x.PlayStatisticsDataTable, x.MapLevelClearDataTable, x.LevelClearDataTable, new MapDataTable([new MapData("n", "Next", null)]), x.MapLevelDataTable), 1),
        ["map_level_data alone"] = (x => new(x.LevelDataTable, x.PlayStatisticsDataTable, x.MapLevelClearDataTable, x.LevelClearDataTable, x.MapDataTable, new MapLevelDataTable([])), 1),
        ["a record deleted"] = (x => WithLevelClears(x, x.LevelClearDataTable.Data.Where(r => r.LevelId != "c").ToArray()), 1),
        ["a table emptied"] = (x => WithLevelClears(x, []), 1),
        ["a compressed table shrunk below the compression length"] = (x => WithLevelClears(x, [new LevelClearData("a", 1, 0, 0)]), 1),
        ["a plain table grown past the compression length"] = (x => Diff(x, b => b.Diff(Ids("p", "q", "r").Select(id => new PlayStatisticsData(id, "a")))), 1),
        ["one result: the level's clear, the map's clear and the user map"] = (x => Diff(x, b =>
        {
            // Three diffs on one builder touch three different tables, so a single Update has to
            // encode exactly those.
            b.Diff([new LevelClearData("g", 3, 2, 4)]);
            b.Diff([new MapLevelClearData("m", "g", true, true, 4)]);
            b.Diff([UserMap(4)]);
        }), 3),
        ["every table replaced"] = (_ => MemoryDatabase.Empty, 6),
        ["nothing changed"] = (x => x, 0),
    };

    /// <summary>
    /// Hands out the names alone; the test looks up the function and the count by name.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void AChangedDatabaseEncodesOnlyTheTablesThatChangedAndGivesTheBytesOfAWholeEncoding(string name)
    {
        var (change, tables) = Changes[name];
        var encoded = new EncodedDatabase();
        // Fills the encoder with Start first. Without this the next Update would encode all six
        // tables whatever had changed.
        encoded.Update(Start);

        var changed = change(Start);
        var encodedTables = encoded.Update(changed);

        // Compares the complete output, so a segment wrongly kept from Start fails here even if
        // the count is right.
        Assert.Equal(changed.ToDatabaseBuilder().Build(), encoded.ToArray());
        Assert.Equal(tables, encodedTables);
        // Length and Pieces describe the same output as ToArray, so the pieces must add up to it.
        Assert.Equal(encoded.Length, encoded.Pieces.Sum(x => x.Length));
    }

    [Fact]
    public void TheFirstUpdateEncodesEveryTable()
    {
        var encoded = new EncodedDatabase();

        // With nothing encoded before, there is nothing to reuse and all six tables count.
        Assert.Equal(6, encoded.Update(Start));

        Assert.Equal(Start.ToDatabaseBuilder().Build(), encoded.ToArray());
    }

    [Fact]
    public void ALaterChangeOfAnOlderDatabaseIsEncodedAgainstTheLastUpdate()
    {
        // A batch that fails puts the database from before it back; its tables are not the ones last encoded.
        var encoded = new EncodedDatabase();
        encoded.Update(Start);
        var undone = Diff(Start, b => b.Diff([new LevelClearData("z", 1, 0, 0)]));
        encoded.Update(undone);

        // Start was encoded once already, but the encoder compares with the last Update only. That
        // one held the extra record "z", so the level clear table is encoded again while the other
        // five are reused.
        Assert.Equal(1, encoded.Update(Start));

        Assert.Equal(Start.ToDatabaseBuilder().Build(), encoded.ToArray());
    }
}
