/*
 * Checks the stored bytes of the master database and the lookups and edits made on it in memory.
 * Bytes come either from a DatabaseBuilder filled with Append, or from an existing database
 * through ToDatabaseBuilder, and the MemoryDatabase constructor reads them back. Edits go through
 * ToImmutableBuilder, Diff and Build, which give a new database and leave the old one as it was.
 * Where the layout itself matters, DatabaseFormat opens the header or the test spells out the
 * bytes by hand, so a writer and a reader that are wrong in the same way still fail.
 */
using System.Buffers.Binary;
using System.Text;
using MessagePack;
using Master;
using Zerin.Logic;

namespace Game.Domain.Tests.Master;

public class MemoryDatabaseTests
{
    /// <summary>
    /// Writes the database to bytes and parses them again, so an assertion on the result covers
    /// both writer and reader.
    /// </summary>
    private static MemoryDatabase RoundTrip(MemoryDatabase database) => new(database.ToDatabaseBuilder().Build());

    /// <summary>
    /// Starts from the empty database and goes through Diff, so callers may pass records in any
    /// order; of two with the same key the later one stays.
    /// </summary>
    private static MemoryDatabase WithLevelClears(params LevelClearData[] records)
    {
        var builder = MemoryDatabase.Empty.ToImmutableBuilder();
        builder.Diff(records);
        return builder.Build();
    }

    [Fact]
    public void EmptyUserFileIsSixEmptyTablesInTheFixedOrder()
    {
        var bytes = MemoryDatabase.Empty.ToDatabaseBuilder().Build();

        // 0x86 is the MessagePack header of a map with six entries, one for each table name.
        var expected = new List<byte> { 0x86 };
        string[] names = ["level_data", "play_statistics_data", "map_level_clear_data", "level_clear_data", "map_data", "map_level_data"];
        for (var i = 0; i < names.Length; i++)
        {
            // The short string header holds the length in its low five bits, so it only works up
            // to 31 bytes; the longest name here has 20.
            expected.Add((byte)(0xA0 | names[i].Length));
            expected.AddRange(Encoding.UTF8.GetBytes(names[i]));
            // Each value is a pair of offset and length, both written as 0xD2 and four big-endian
            // bytes. An empty table takes one byte, so table i starts at offset i with length 1:
            // map_data is (4, 1).
            expected.AddRange([0x92, 0xD2, 0, 0, 0, (byte)i, 0xD2, 0, 0, 0, 1]);
        }

        // The body is six empty arrays of one byte each, one for each header entry.
        expected.AddRange([0x90, 0x90, 0x90, 0x90, 0x90, 0x90]);
        Assert.Equal(expected.ToArray(), bytes);
    }

    [Fact]
    public void HeaderOffsetsAreTheSumsOfTheLengthsBefore()
    {
        // The records are given as b then a, so reading them back below also shows that the table
        // was sorted by key.
        var database = WithLevelClears(new LevelClearData("b", 1, 1, 7), new LevelClearData("a", 2, 0, 0));

        var bytes = database.ToDatabaseBuilder().Build();

        var entries = DatabaseFormat.ReadHeader(bytes, out var bodyStart);
        Assert.Equal(MemoryDatabase.TableOrder, entries.Select(x => x.Name));
        Assert.Equal(0, entries[0].Offset);
        // Offsets count from the start of the body, not of the file, so the first is 0 and each
        // later one is the end of the table before it.
        for (var i = 1; i < entries.Count; i++)
        {
            Assert.Equal(entries[i - 1].Offset + entries[i - 1].Length, entries[i].Offset);
        }

        // The last table must end exactly where the bytes end; a wrong bodyStart or stray trailing
        // bytes would break this sum.
        Assert.Equal(bytes.Length, bodyStart + entries[^1].Offset + entries[^1].Length);
        var read = new MemoryDatabase(bytes);
        Assert.Equal(["a", "b"], read.LevelClearDataTable.All.Select(x => x.LevelId));
        Assert.Equal((1, 1, 7), Fields(read.LevelClearDataTable.FindByLevelId("b")));
        Assert.Equal((2, 0, 0), Fields(read.LevelClearDataTable.FindByLevelId("a")));
    }

    /// <summary>
    /// Puts the three counts into a tuple so that one assertion compares them by value.
    /// </summary>
    private static (int, int, int) Fields(LevelClearData x) => (x.PlayNum, x.ClearNum, x.ClearMinHand);

    // One level clear record with an id of n letters and single-digit counts is an array of 44 + n bytes.
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void LevelClearTableIsCompressedFromSixtyFourBytes(int idLength, bool compressed)
    {
        var record = new LevelClearData(new string('x', idLength), 1, 1, 7);
        var plain = MessagePackSerializer.Serialize(new[] { record }, DatabaseOptions.Default);
        // 44 + 19 = 63 and 44 + 20 = 64, one byte on each side of the limit. Checking the plain
        // size first shows a changed record layout here, before the compression checks fail for a
        // less obvious reason.
        Assert.Equal(compressed ? 64 : 63, plain.Length);

        var bytes = WithLevelClears(record).ToDatabaseBuilder().Build();

        var entries = DatabaseFormat.ReadHeader(bytes, out var bodyStart);
        var segment = DatabaseFormat.Segment(bytes, bodyStart, entries.Single(x => x.Name == "level_clear_data")).ToArray();
        if (compressed)
        {
            // A compressed table is a MessagePack extension of type 99. Its body is the plain
            // length as a five-byte integer, 0xD2 and four big-endian bytes, followed by the LZ4
            // block from index 5.
            var reader = new MessagePackReader(segment);
            var header = reader.ReadExtensionFormatHeader();
            Assert.Equal(99, header.TypeCode);
            // Consumed is the size of the extension header just read, so the slice starts at the
            // extension's body.
            var body = segment.AsSpan((int)reader.Consumed);
            Assert.Equal((int)header.Length, body.Length);
            Assert.Equal(0xD2, body[0]);
            Assert.Equal(plain.Length, BinaryPrimitives.ReadInt32BigEndian(body.Slice(1, 4)));
            Assert.Equal(plain, Lz4BlockDecoder.Decode(body[5..], plain.Length));
        }
        else
        {
            // Below the limit the table is stored as the plain array, with no extension around it.
            Assert.Equal(plain, segment);
        }

        // The database must read both forms to the same record.
        var read = new MemoryDatabase(bytes).LevelClearDataTable.FindByLevelId(record.LevelId);
        Assert.Equal((1, 1, 7), Fields(read));
    }

    [Fact]
    public void EveryTableRoundTrips()
    {
        var level = new LevelData(
            "level-1",
            new Index2(4, 5),
            [new PlacedBlock(new StartBlock(Direction.Right, Direction.None), new Index3(0, 0, 0)),
             new PlacedBlock(new GoalBlock(Direction.Left, Direction.Up), new Index3(3, 0, 1))],
            [new PlacedEnemy(new Enemy(Direction.Down), new Index3(2, 2, 0))],
            "first");
        // The map carries its own entry for level-1, with other numbers than the standalone row
        // appended below (2, 3, 4, 5, 1 against 1, 2, 3, 4, 2), so mixing up the two sources would
        // show. Neighbouring fields also differ, which catches swapped columns.
        var map = new MapData("map-1", "Map", [new MapLevelData { LevelId = "level-1", NeedPointFromPrevLevel = 2, PointOnClear = 3, MinHand = 4, PointOnClearMinHand = 5, ViewType = 1, PrevLevelId = "p" }]);
        var database = new DatabaseBuilder()
            .Append([level])
            .Append([new PlayStatisticsData("user", "level-1")])
            .Append([new MapLevelClearData("map-1", "level-1", true, false, 6)])
            .Append([new LevelClearData("level-1", 3, 2, 6)])
            .Append([map])
            .Append([new MapLevelData { LevelId = "level-1", PrevLevelId = "", NeedPointFromPrevLevel = 1, PointOnClear = 2, MinHand = 3, PointOnClearMinHand = 4, ViewType = 2 }])
            .Build();

        var read = new MemoryDatabase(database);

        var readLevel = read.LevelDataTable.FindById("level-1");
        Assert.Equal(("level-1", new Index2(4, 5), "first"), (readLevel.Id, readLevel.FieldSize, readLevel.Name));
        // Compares the runtime type as well as the directions and the position, since a block read
        // back as the wrong kind could still have equal values.
        Assert.Equal(
            [(typeof(StartBlock), Direction.Right, Direction.None, new Index3(0, 0, 0)), (typeof(GoalBlock), Direction.Left, Direction.Up, new Index3(3, 0, 1))],
            readLevel.Blocks.Select(x => (x.Block.GetType(), x.Block.Dir, x.Block.FloorDir, x.FieldIndex)));
        Assert.Equal([(Direction.Down, new Index3(2, 2, 0))], readLevel.Enemies.Select(x => (x.Enemy!.AttackDir, x.FieldIndex)));
        Assert.Equal("level-1", read.PlayStatisticsDataTable.FindByUserId("user").LastPlayedLevelId);
        var mapClear = read.MapLevelClearDataTable.FindByMapIdAndLevelId(("map-1", "level-1"));
        Assert.Equal((true, false, 6), (mapClear.ClearBonusGotten, mapClear.ClearUnderMinHandBonusGotten, mapClear.MinHand));
        Assert.Equal((3, 2, 6), Fields(read.LevelClearDataTable.FindByLevelId("level-1")));
        var readMap = read.MapDataTable.FindById("map-1");
        Assert.Equal("Map", readMap.Name);
        var mapLevel = Assert.Single(readMap.MapLevels);
        Assert.Equal(("level-1", "p", 2, 3, 4, 5, 1), (mapLevel.LevelId, mapLevel.PrevLevelId, mapLevel.NeedPointFromPrevLevel, mapLevel.PointOnClear, mapLevel.MinHand, mapLevel.PointOnClearMinHand, mapLevel.ViewType));
        var standalone = read.MapLevelDataTable.FindByLevelId("level-1");
        Assert.Equal(("", 1, 2, 3, 4, 2), (standalone.PrevLevelId, standalone.NeedPointFromPrevLevel, standalone.PointOnClear, standalone.MinHand, standalone.PointOnClearMinHand, standalone.ViewType));
    }

    [Fact]
    public void ReadStringsAreInterned()
    {
        // Each new string('k', 3) makes a separate object, so the records going in share nothing.
        // One shared reference after reading can only come from the reader.
        var bytes = new DatabaseBuilder()
            .Append([new LevelClearData(new string('k', 3), 1, 0, 0)])
            .Append([new MapLevelClearData("m", new string('k', 3), false, false, -1)])
            .Build();

        var read = new MemoryDatabase(bytes);

        Assert.Same(read.LevelClearDataTable.All[0].LevelId, read.MapLevelClearDataTable.All[0].LevelId);
    }

    [Fact]
    public void UnknownTablesAreIgnoredAndMissingTablesAreEmpty()
    {
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        var clears = MessagePackSerializer.Serialize(new[] { new LevelClearData("a", 1, 0, 0) }, DatabaseOptions.Default);
        // Write takes ready-made table bodies, so it can store a name that no record type has. The
        // bytes 0x91, 0x01 are an array holding the number 1, which would not parse as a record if
        // the reader tried.
        DatabaseFormat.Write(output, [("some_future_table", [0x91, 0x01]), ("level_clear_data", clears)]);

        var read = new MemoryDatabase(output.WrittenSpan.ToArray());

        Assert.Equal(["a"], read.LevelClearDataTable.All.Select(x => x.LevelId));
        // Tables that the header does not name come out empty rather than null or as an error.
        Assert.Empty(read.LevelDataTable.All);
        Assert.Empty(read.MapDataTable.All);
    }

    [Fact]
    public void AppendingATableTwiceFails()
    {
        var builder = new DatabaseBuilder().Append([new LevelClearData("a", 1, 0, 0)]);

        // The table counts as taken after the first Append whatever its keys are, and the second
        // call throws at once rather than at Build.
        var error = Assert.Throws<InvalidOperationException>(() => builder.Append([new LevelClearData("b", 1, 0, 0)]));

        Assert.Equal("TableName is already appended in builder. TableName: level_clear_data Type:Game.Domain.LevelClearData", error.Message);
    }

    [Fact]
    public void AppendSortsByKeyAndHeaderFollowsAppendOrder()
    {
        var bytes = new DatabaseBuilder()
            .Append([new LevelClearData("b", 1, 0, 0), new LevelClearData("B", 1, 0, 0), new LevelClearData("a", 1, 0, 0)])
            .Append([new PlayStatisticsData("u", "")])
            .Build();

        // In the fixed order play_statistics_data comes before level_clear_data; here the header
        // keeps the order of the Append calls instead.
        Assert.Equal(["level_clear_data", "play_statistics_data"], DatabaseFormat.ReadHeader(bytes, out _).Select(x => x.Name));
        // Keys sort by ordinal value, so capital B (0x42) comes before a (0x61). A culture-aware
        // sort would put it next to b.
        Assert.Equal(["B", "a", "b"], new MemoryDatabase(bytes).LevelClearDataTable.All.Select(x => x.LevelId));
    }

    /// <summary>
    /// The cases are a stored key, a new key between two others, one before the first and one after
    /// the last. The stored key gets play number 3, which tells the replacement from the original
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("b", new[] { "a", "b", "c" }, 3)]
    [InlineData("bb", new[] { "a", "b", "bb", "c" }, 1)]
    [InlineData("0", new[] { "0", "a", "b", "c" }, 1)]
    [InlineData("d", new[] { "a", "b", "c", "d" }, 1)]
    public void DiffReplacesAnExistingKeyAndAddsANewOneInKeyOrder(string key, string[] keys, int playNumOfKey)
    {
        var database = WithLevelClears(new LevelClearData("a", 1, 0, 0), new LevelClearData("b", 1, 0, 0), new LevelClearData("c", 1, 0, 0));
        var builder = database.ToImmutableBuilder();

        builder.Diff([new LevelClearData(key, playNumOfKey, 0, 0)]);

        var changed = builder.Build();
        Assert.Equal(keys, changed.LevelClearDataTable.All.Select(x => x.LevelId));
        Assert.Equal(playNumOfKey, changed.LevelClearDataTable.FindByLevelId(key).PlayNum);
        // The source database still has its three records after the edit.
        Assert.Equal(3, database.LevelClearDataTable.Count);
        // Tables and records that the edit did not touch are shared with the source rather than
        // copied.
        Assert.Same(database.MapDataTable, changed.MapDataTable);
        Assert.Same(database.LevelClearDataTable.FindByLevelId("a"), changed.LevelClearDataTable.FindByLevelId("a"));
        Assert.Equal(keys, RoundTrip(changed).LevelClearDataTable.All.Select(x => x.LevelId));
    }

    // Against a dictionary in which the last record of a key wins: changes at both ends, between records, on
    // stored keys and given twice in one call.
    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(2, 30, 1)]
    [InlineData(3, 30, 12)]
    [InlineData(4, 200, 40)]
    public void DiffOfManyRecordsKeepsTheLastOfEachKeyInKeyOrder(int seed, int stored, int changes)
    {
        // A fixed seed gives the same records on each run, so a failing case can be repeated.
        var random = new Random(seed);
        // There are only 26 × 20 = 520 possible keys, so repeats are likely among the changes. The
        // stored keys go through Distinct and may number fewer than asked for.
        string Key() => ((char)('a' + random.Next(26))).ToString() + random.Next(20);
        var database = WithLevelClears(Enumerable.Range(0, stored).Select(_ => Key()).Distinct().Select(k => new LevelClearData(k, 1, 0, 0)).ToArray());
        // Every third change takes a key that is already stored, so replacements do occur unless
        // the table is empty. The play number 2 + i differs from the stored 1 and from each other
        // change.
        var given = Enumerable.Range(0, changes).Select(i => new LevelClearData(i % 3 == 0 && database.LevelClearDataTable.Count > 0
            ? database.LevelClearDataTable.Data[random.Next(database.LevelClearDataTable.Count)].LevelId
            : Key(), 2 + i, 0, 0)).ToArray();
        // The ordinal comparer matches the order of the table. Stored records go in first and the
        // changes after them in call order, so a later record overwrites an earlier one with its
        // key.
        var expected = new SortedDictionary<string, LevelClearData>(StringComparer.Ordinal);
        foreach (var record in database.LevelClearDataTable.All.Concat(given))
        {
            expected[record.LevelId!] = record;
        }

        var builder = database.ToImmutableBuilder();
        builder.Diff(given);

        var table = builder.Build().LevelClearDataTable;
        Assert.Equal(expected.Keys, table.All.Select(x => x.LevelId));
        // Compares references, so the table must hold the very record that won and not an equal
        // one.
        Assert.All(table.All, x => Assert.Same(expected[x.LevelId!], x));
    }

    [Fact]
    public void DiffOfOtherTablesAddsOrReplaces()
    {
        var builder = MemoryDatabase.Empty.ToImmutableBuilder();
        builder.Diff([new PlayStatisticsData("u", "x")]);
        // Calls on one builder build on each other: this one replaces the record added just
        // before, which is why a single row is expected below.
        builder.Diff([new PlayStatisticsData("u", "y")]);
        builder.Diff([new MapLevelClearData("m", "l", false, false, -1)]);
        builder.Diff([new MapLevelClearData("m", "l", true, false, 3)]);
        // The null block and enemy lists have to survive the round trip as well.
        builder.Diff([new LevelData("user_map_m", new Index2(3, 6), null, null, "n")]);

        var database = RoundTrip(builder.Build());

        Assert.Equal("y", Assert.Single(database.PlayStatisticsDataTable.All).LastPlayedLevelId);
        Assert.Equal(3, Assert.Single(database.MapLevelClearDataTable.All).MinHand);
        Assert.Equal("n", Assert.Single(database.LevelDataTable.All).Name);
    }

    [Fact]
    public void FindOnAnEmptyTableNamesTheTypeAndTheKey()
    {
        // A missing key throws instead of returning null, and the message carries the full type
        // name for diagnosis.
        var error = Assert.Throws<KeyNotFoundException>(() => MemoryDatabase.Empty.LevelClearDataTable.FindByLevelId("missing"));

        Assert.Equal("DataType: Game.Domain.LevelClearData, Key: missing", error.Message);
    }

    [Fact]
    public void FindByCompositeKeyNamesBothParts()
    {
        // The key is a tuple, so its text in the message is "(m, l)".
        var error = Assert.Throws<KeyNotFoundException>(() => MemoryDatabase.Empty.MapLevelClearDataTable.FindByMapIdAndLevelId(("m", "l")));

        Assert.Equal("DataType: Game.Domain.MapLevelClearData, Key: (m, l)", error.Message);
    }

    public static TheoryData<string, string, string, string, bool, string[]> Ranges => new()
    {
        { "m", "", "m", "\uffff", true, ["m/a", "m/b", "m/c"] },
        { "m", "", "m", "\uffff", false, ["m/c", "m/b", "m/a"] },
        { "m", "b", "m", "b", true, ["m/b"] },
        { "m", "a0", "m", "b0", true, ["m/b"] },
        { "l", "", "m", "a", true, ["l/z", "m/a"] },
        { "n", "", "n", "\uffff", true, [] },
        { "m", "c", "m", "a", true, [] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void FindRangeIncludesBothBounds(string minMap, string minLevel, string maxMap, string maxLevel, bool ascendant, string[] expected)
    {
        // Records go in unsorted, together with the maps mm and M, which a prefix match or a
        // comparison that ignores case would wrongly take for m.
        var builder = MemoryDatabase.Empty.ToImmutableBuilder();
        builder.Diff(new[] { ("m", "b"), ("l", "z"), ("mm", "a"), ("m", "a"), ("m", "c"), ("M", "b") }
            .Select(x => new MapLevelClearData(x.Item1, x.Item2, false, false, -1)));
        var table = builder.Build().MapLevelClearDataTable;

        var range = table.FindRangeByMapIdAndLevelId((minMap, minLevel), (maxMap, maxLevel), ascendant);

        Assert.Equal(expected, range.Select(x => x.MapId + "/" + x.LevelId));
        // Count is checked apart from the enumeration because a caller may rely on either.
        Assert.Equal(expected.Length, range.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_range_refuses_an_index_outside_it_as_a_list_does(int index)
    {
        var builder = MemoryDatabase.Empty.ToImmutableBuilder();
        builder.Diff(new[] { "a", "b", "c" }.Select(level => new MapLevelClearData("m", level, false, false, -1)));
        // The range covers m/a and m/b, so its valid indices are 0 and 1. Index 2 would land on
        // m/c, a real record of the table, so the range must check its own bounds and not only
        // those of the table.
        var range = builder.Build().MapLevelClearDataTable.FindRangeByMapIdAndLevelId(("m", "a"), ("m", "b"));

        Assert.Throws<ArgumentOutOfRangeException>(nameof(index), () => range[index]);
    }
}
