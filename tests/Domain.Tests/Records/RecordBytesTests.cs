/*
 * Pins the exact bytes in which records are stored, so that a change of key names, key order,
 * number width or union tags shows up as a failure. Each test serialises a record to hexadecimal
 * and compares it with a string put together from Str for the keys and literal hex for the values.
 * Apart from the test of Initialize, the options are passed explicitly, so the results do not
 * depend on whether the serializer's defaults were set before.
 */
using System.Text;
using MessagePack;
using Zerin.Externals.MessagePack;
using Zerin.Logic;

namespace Game.Domain.Tests.Records;

public class RecordBytesTests
{
    private static readonly MessagePackSerializerOptions Options = StartUp.Options;

    // A fixstr: 0xA0 + length, then the ASCII bytes; every key of the records is short ASCII.
    private static string Str(string text) => (0xA0 + text.Length).ToString("X2") + Convert.ToHexString(Encoding.ASCII.GetBytes(text));

    private static string Hex<T>(T value) => Convert.ToHexString(MessagePackSerializer.Serialize(value, Options));

    [Fact]
    public void Initialize_makes_the_default_serializer_write_an_index_as_its_seven_bytes()
    {
        // The second call checks that Initialize can be repeated. The serialisation below passes
        // no options and so relies on the defaults it sets.
        StartUp.Initialize();
        StartUp.Initialize();

        var bytes = MessagePackSerializer.Serialize(new Index2(3, 5));

        Assert.Equal(new byte[] { 0x82, 0xA1, 0x78, 0x03, 0xA1, 0x79, 0x05 }, bytes);
        Assert.Equal(MessagePackCompression.None, MessagePackSerializer.DefaultOptions.Compression);
    }

    [Fact]
    public void A_level_clear_record_is_its_four_keys_in_order_in_44_bytes()
    {
        var bytes = MessagePackSerializer.Serialize(new LevelClearData("a", 1, 1, 7), Options);

        var expected = "84" + Str("LevelId") + Str("a") + Str("PlayNum") + "01" + Str("ClearNum") + "01" + Str("ClearMinHand") + "07";
        Assert.Equal(expected, Convert.ToHexString(bytes));
        // One byte for the map header, 8 + 2 for LevelId and its value, 8 + 1 for PlayNum, 9 + 1
        // for ClearNum and 13 + 1 for ClearMinHand make 44.
        Assert.Equal(44, bytes.Length);
    }

    [Fact]
    public void An_index3_is_the_map_of_x_y_z()
    {
        Assert.Equal("83" + Str("x") + "01" + Str("y") + "FF" + Str("z") + "CC80", Hex(new Index3(1, -1, 128)));
    }

    /// <summary>
    /// The values sit on both sides of each change of width: 127 is the last positive value in a
    /// single byte, 128 needs the prefix CC, 256 needs CD and 65536 needs CE. Below zero, -32 is
    /// the last single byte and -33 takes D0.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "CC80")]
    [InlineData(255, "CCFF")]
    [InlineData(256, "CD0100")]
    [InlineData(65536, "CE00010000")]
    [InlineData(-1, "FF")]
    [InlineData(-32, "E0")]
    [InlineData(-33, "D0DF")]
    [InlineData(-129, "D1FF7F")]
    [InlineData(int.MinValue, "D280000000")]
    public void Integers_take_their_shortest_encoding(int value, string encoded)
    {
        // The tested value goes into NeedPointFromPrevLevel; the other numbers are zero and take
        // one byte each.
        var record = new MapLevelData("L", null, value, 0, 0, 0, 0);

        var expected = "87" + Str("LevelId") + Str("L") + Str("PrevLevelId") + "C0"
            + Str("NeedPointFromPrevLevel") + encoded + Str("PointOnClear") + "00" + Str("MinHand") + "00"
            + Str("PointOnClearMinHand") + "00" + Str("ViewType") + "00";
        Assert.Equal(expected, Hex(record));
    }

    [Fact]
    public void A_map_level_clear_record_writes_its_flags_as_booleans_and_no_hands_as_minus_one()
    {
        var record = new MapLevelClearData("m", "l", true, false, -1);

        // The longest key, ClearUnderMinHandBonusGotten, has 28 letters and gets the header BC.
        // Str holds for up to 31 letters; with 32 its sum would be C0, which means nil.
        var expected = "85" + Str("MapId") + Str("m") + Str("LevelId") + Str("l")
            + Str("ClearBonusGotten") + "C3" + Str("ClearUnderMinHandBonusGotten") + "C2" + Str("MinHand") + "FF";
        Assert.Equal(expected, Hex(record));
    }

    /// <summary>
    /// The header counts UTF-8 bytes and not characters: 最初 is two characters but six bytes, hence
    /// A6. 31 bytes still fit the one-byte header BF, while 32 need D9 followed by the length 20.
    /// </summary>
    [Theory]
    [InlineData("", "A0")]
    [InlineData("a", "A161")]
    [InlineData("最初", "A6E69C80E5889D")]
    [InlineData("0123456789012345678901234567890", "BF30313233343536373839303132333435363738393031323334353637383930")]
    [InlineData("01234567890123456789012345678901", "D9203031323334353637383930313233343536373839303132333435363738393031")]
    public void Strings_are_utf8_behind_their_shortest_header(string text, string encoded)
    {
        Assert.Equal("82" + Str("UserId") + encoded + Str("LastPlayedLevelId") + "C0", Hex(new PlayStatisticsData(text, null)));
    }

    [Fact]
    public void Null_strings_and_null_records_are_nil()
    {
        // Null and empty stay apart in the bytes: the parameterless constructor leaves UserId
        // null, written as C0, and LastPlayedLevelId empty, written as A0.
        Assert.Equal("82" + Str("UserId") + "C0" + Str("LastPlayedLevelId") + "A0", Hex(new PlayStatisticsData()));
        Assert.Equal("C0", Hex<LevelData?>(null));
        Assert.Equal("C0", Hex<PlacedBlock?>(null));
    }

    [Fact]
    public void A_placed_block_holds_the_union_pair_of_tag_and_block_map()
    {
        var placed = new PlacedBlock(new NormalBlock(Direction.Cross, Direction.Up), new Index3(2, 3, 0));

        // 92 opens the pair and 00 is the tag. The tag is not the block's Type, which is 01 for
        // the same normal block.
        var expected = "82" + Str("Block") + "9200" + "83" + Str("Type") + "01" + Str("Dir") + "0F" + Str("FloorDir") + "01"
            + Str("FieldIndex") + "83" + Str("x") + "02" + Str("y") + "03" + Str("z") + "00";
        Assert.Equal(expected, Hex(placed));
    }

    /// <summary>
    /// Tags are given in hexadecimal, so 64 to 66 are 100 to 102. They identify the class in stored
    /// data, so changing one would make existing bytes read as something else.
    /// </summary>
    public static TheoryData<Block, string> TaggedBlocks => new()
    {
        { new NormalBlock(Direction.Up, Direction.None), "00" },
        { new StartBlock(Direction.Up, Direction.None), "01" },
        { new GoalBlock(Direction.Up, Direction.None), "02" },
        { new StoneBlock(Direction.Up, Direction.None), "03" },
        { new BrickBlock(Direction.Up, Direction.None), "05" },
        { new InvisibleBlock(Direction.Up), "06" },
        { new MapLevelBlock(Direction.Up, Direction.None, "L"), "64" },
        { new MapStoneBlock(Direction.Up, Direction.None), "65" },
        { new MapBonusBlock(Direction.Up, Direction.None, "L", MapBonusBlock.BonusReason.Clear, 0, false), "66" },
    };

    [Theory]
    [MemberData(nameof(TaggedBlocks))]
    public void Each_block_class_is_written_under_its_own_union_tag(Block block, string tag)
    {
        var union = Hex(block);

        // The part behind the tag must equal what the block's own class writes without the union.
        Assert.Equal("92" + tag + Hex(block.GetType(), block), union);
    }

    [Fact]
    public void A_rotate_block_has_no_tag_and_is_written_as_nil_in_the_union()
    {
        // The explicit type argument matters: with an inferred RotateBlock the block would be
        // written in its own form instead of nil.
        Assert.Equal("C0", Hex<Block>(new RotateBlock(Direction.Horizontal)));
    }

    [Fact]
    public void A_map_bonus_block_writes_its_own_fields_before_the_paths()
    {
        var block = new MapBonusBlock(Direction.Horizontal, Direction.None, "L", MapBonusBlock.BonusReason.MinHand, 3, true);

        // Type 67 is 103, one more than the tag 102 of this class. Dir 0A is Left (2) plus Right
        // (8).
        var expected = "87" + Str("LevelId") + Str("L") + Str("Reason") + "01" + Str("ReasonNumber") + "03" + Str("Fix") + "C3"
            + Str("Type") + "67" + Str("Dir") + "0A" + Str("FloorDir") + "00";
        Assert.Equal(expected, Hex(block));
    }

    [Fact]
    public void A_map_level_block_writes_its_level_id_before_the_paths()
    {
        var expected = "84" + Str("LevelId") + Str("L") + Str("Type") + "65" + Str("Dir") + "02" + Str("FloorDir") + "00";

        Assert.Equal(expected, Hex(new MapLevelBlock(Direction.Left, Direction.None, "L")));
    }

    [Fact]
    public void A_level_writes_its_five_keys_in_order_with_its_sequences_as_arrays()
    {
        // An empty list is written as 90 and a null name as C0, so the map still has its five
        // keys.
        var level = new LevelData(
            "id",
            new Index2(3, 4),
            [],
            [new PlacedEnemy(new Enemy(Direction.Right), new Index3(1, 0, 0))],
            null);

        var expected = "85" + Str("Id") + Str("id") + Str("FieldSize") + "82" + Str("x") + "03" + Str("y") + "04"
            + Str("Blocks") + "90" + Str("Enemies") + "91"
            + "82" + Str("Enemy") + "81" + Str("AttackDir") + "08" + Str("FieldIndex") + "83" + Str("x") + "01" + Str("y") + "00" + Str("z") + "00"
            + Str("Name") + "C0";
        Assert.Equal(expected, Hex(level));
    }

    [Fact]
    public void A_map_writes_id_name_and_its_levels()
    {
        var map = new MapData("m", "n", [new MapLevelData()]);

        var expected = "83" + Str("Id") + Str("m") + Str("Name") + Str("n") + Str("MapLevels") + "91"
            + "87" + Str("LevelId") + "C0" + Str("PrevLevelId") + "C0" + Str("NeedPointFromPrevLevel") + "00" + Str("PointOnClear") + "00"
            + Str("MinHand") + "00" + Str("PointOnClearMinHand") + "00" + Str("ViewType") + "00";
        Assert.Equal(expected, Hex(map));
    }

    /// <summary>
    /// Takes the formatter from a type known only at run time, which the generic overload cannot
    /// do.
    /// </summary>
    private static string Hex(Type type, object value) => Convert.ToHexString(MessagePackSerializer.Serialize(type, value, Options));
}
