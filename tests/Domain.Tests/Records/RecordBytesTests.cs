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
        Assert.Equal(44, bytes.Length);
    }

    [Fact]
    public void An_index3_is_the_map_of_x_y_z()
    {
        Assert.Equal("83" + Str("x") + "01" + Str("y") + "FF" + Str("z") + "CC80", Hex(new Index3(1, -1, 128)));
    }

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

        var expected = "85" + Str("MapId") + Str("m") + Str("LevelId") + Str("l")
            + Str("ClearBonusGotten") + "C3" + Str("ClearUnderMinHandBonusGotten") + "C2" + Str("MinHand") + "FF";
        Assert.Equal(expected, Hex(record));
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
}
