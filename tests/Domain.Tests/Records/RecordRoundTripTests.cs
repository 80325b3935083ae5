/*
 * Writes the game's records to MessagePack bytes with the shared StartUp options, reads them back
 * and checks that the content survives. Most tests go through RoundTrip, which picks the formatter
 * from its type argument; the test of each block's own form names the runtime class instead.
 * Blocks come from one sample list and are compared with BlockAssert.Same, while the other records
 * are compared as tuples or property by property. The data favours nulls, empty strings, zeros,
 * negatives and large numbers, where an encoding is likeliest to lose a difference.
 */
using MessagePack;
using Zerin.Externals.MessagePack;
using Zerin.Logic;

namespace Game.Domain.Tests.Records;

public class RecordRoundTripTests
{
    private static readonly MessagePackSerializerOptions Options = StartUp.Options;

    /// <summary>
    /// T is the static type at the call, and it selects the formatter for both writing and reading.
    /// A value held in a Block variable therefore takes the form of Block, not that of its concrete
    /// class.
    /// </summary>
    private static T? RoundTrip<T>(T value) =>
        MessagePackSerializer.Deserialize<T>(MessagePackSerializer.Serialize(value, Options), Options);

    /// <summary>
    /// Builds new instances on each call, so the two theories don't share objects. MapBonusBlock
    /// appears twice: once with a level id, a 2 and true, once with null, 0 and false. A new block
    /// class needs a row here to be covered by either theory.
    /// </summary>
    private static Block[] Blocks() =>
    [
        new NormalBlock(Direction.Up | Direction.Right, Direction.Left),
        new StartBlock(Direction.Down, Direction.Vertical),
        new GoalBlock(Direction.Left, Direction.Cross),
        new StoneBlock(Direction.Horizontal, Direction.Up),
        new BrickBlock(Direction.Cross, Direction.Right),
        new RotateBlock(Direction.Up | Direction.Left | Direction.Down),
        new InvisibleBlock(Direction.Vertical),
        new MapLevelBlock(Direction.Right, Direction.Down, "level-1"),
        new MapStoneBlock(Direction.Horizontal, Direction.Left),
        new MapBonusBlock(Direction.Horizontal, Direction.Up, "level-2", MapBonusBlock.BonusReason.MinHand, 2, true),
        new MapBonusBlock(Direction.Vertical, Direction.None, null, MapBonusBlock.BonusReason.Clear, 0, false),
    ];

    public static TheoryData<Block> EveryBlockClass => [.. Blocks()];

    // A rotate block has no union tag, so it cannot travel inside a placed block.
    public static TheoryData<Block> EveryTaggedBlockClass => [.. Blocks().Where(block => block is not RotateBlock)];

    [Theory]
    [MemberData(nameof(EveryBlockClass))]
    public void Every_block_class_reads_back_as_itself_through_its_own_form(Block block)
    {
        // The parameter is declared as Block, so the generic overload would use the form of Block.
        // Passing the runtime type selects the class's own formatter, and the read below must name
        // the same type.
        var bytes = MessagePackSerializer.Serialize(block.GetType(), block, Options);

        var read = (Block?)MessagePackSerializer.Deserialize(block.GetType(), bytes, Options);

        BlockAssert.Same(block, read);
    }

    [Theory]
    [MemberData(nameof(EveryTaggedBlockClass))]
    public void Every_tagged_block_class_reads_back_through_the_union_of_a_placed_block(Block block)
    {
        // PlacedBlock exposes its block as a Block, so the bytes must also tell which class to
        // rebuild. The index 4, 2, 1 has three different parts, so swapped coordinates would fail
        // the test.
        var read = RoundTrip(new PlacedBlock(block, new Index3(4, 2, 1)));

        Assert.NotNull(read);
        BlockAssert.Same(block, read.Block);
        Assert.Equal(new Index3(4, 2, 1), read.FieldIndex);
    }

    [Fact]
    public void A_rotate_block_inside_a_placed_block_is_lost_and_reads_back_as_a_pathless_normal_block()
    {
        // Losing the block raises no exception: the Horizontal direction comes back as None, while
        // the index 1, 1, 0 still arrives intact. Giving RotateBlock a union tag would change this
        // result, and the filter in EveryTaggedBlockClass would have to change with it.
        var read = RoundTrip(new PlacedBlock(new RotateBlock(Direction.Horizontal), new Index3(1, 1, 0)));

        Assert.NotNull(read);
        BlockAssert.Same(new NormalBlock(Direction.None, Direction.None), read.Block);
        Assert.Equal(new Index3(1, 1, 0), read.FieldIndex);
    }

    [Fact]
    public void A_level_reads_back_with_its_id_size_name_blocks_and_enemies_in_order()
    {
        // The positions are not sorted: (2, 3, 0) stands before (2, 0, 0), and (1, 0, 1) before
        // blocks on layer 0. A reader that reordered blocks by position would fail. RotateBlock is
        // absent because it would not come back as itself.
        var blocks = new[]
        {
            new PlacedBlock(new StartBlock(Direction.Right, Direction.None), new Index3(0, 0, 0)),
            new PlacedBlock(new NormalBlock(Direction.Horizontal, Direction.Vertical), new Index3(1, 0, 0)),
            new PlacedBlock(new BrickBlock(Direction.Cross, Direction.None), new Index3(1, 0, 1)),
            new PlacedBlock(new InvisibleBlock(Direction.Up), new Index3(2, 3, 0)),
            new PlacedBlock(new GoalBlock(Direction.Left, Direction.None), new Index3(2, 0, 0)),
        };
        var enemies = new[]
        {
            new PlacedEnemy(new Enemy(Direction.Cross), new Index3(3, 3, 0)),
            new PlacedEnemy(new Enemy(Direction.Left), new Index3(0, 3, 2)),
        };
        // Width and height differ, so swapping them would show, and the Japanese name needs
        // several UTF-8 bytes per character.
        var level = new LevelData(LevelData.PublishId(), new Index2(4, 5), blocks, enemies, "最初の一歩");

        var read = RoundTrip(level);

        Assert.NotNull(read);
        Assert.Equal(level.Id, read.Id);
        Assert.Equal(level.FieldSize, read.FieldSize);
        Assert.Equal(level.Name, read.Name);
        // The loop below walks the expected array only, so without this count a surplus block at
        // the end would go unnoticed.
        Assert.Equal(blocks.Length, read.Blocks.Count);
        for (var i = 0; i < blocks.Length; i++)
        {
            BlockAssert.Same(blocks[i].Block, read.Blocks[i].Block);
            Assert.Equal(blocks[i].FieldIndex, read.Blocks[i].FieldIndex);
        }

        // Compares length, order and content in one go. The tuples rely on Enemy comparing by
        // value, unlike the blocks, which need BlockAssert.
        Assert.Equal(enemies.Select(e => (e.Enemy, e.FieldIndex)), read.Enemies.Select(e => (e.Enemy, e.FieldIndex)));
    }

    [Fact]
    public void A_map_reads_back_with_its_levels_in_order()
    {
        // MessagePack sizes integers by value: 5 takes one byte, 300 three and 70000 five, while
        // -5 uses the negative form. The first level also has a null predecessor, which must stay
        // null.
        var map = new MapData("map-1", "はじまりの島",
        [
            new MapLevelData("a", null, 0, 2, 5, 1, 0),
            new MapLevelData("b", "a", 3, 1, 0, 0, 2),
            new MapLevelData("c", "b", 300, 70000, -5, 1, 1),
        ]);

        var read = RoundTrip(map);

        Assert.NotNull(read);
        Assert.Equal(map.Id, read.Id);
        Assert.Equal(map.Name, read.Name);
        Assert.Equal(
            map.MapLevels.Select(Fields),
            read.MapLevels.Select(Fields));
    }

    /// <summary>
    /// Null and the empty string are separate rows because each must come back as what it was, not
    /// as the other.
    /// </summary>
    [Theory]
    [InlineData("level", 0, 0, 0)]
    [InlineData("level", 3, 2, 9)]
    [InlineData(null, 1, 1, 1)]
    [InlineData("", int.MaxValue, 1000, 70000)]
    public void A_level_clear_record_reads_back(string? levelId, int playNum, int clearNum, int clearMinHand)
    {
        var read = RoundTrip(new LevelClearData(levelId, playNum, clearNum, clearMinHand));

        Assert.NotNull(read);
        Assert.Equal((levelId, playNum, clearNum, clearMinHand), (read.LevelId, read.PlayNum, read.ClearNum, read.ClearMinHand));
        // Cleared is not passed to the constructor; it must follow from the clear count. The row
        // with 0 clears expects false, the row with 2 expects true.
        Assert.Equal(clearNum > 0, read.Cleared);
    }

    /// <summary>
    /// The second and third rows give the two flags opposite values, so a formatter that swapped
    /// them would fail.
    /// </summary>
    [Theory]
    [InlineData("map", "level", true, true, 4)]
    [InlineData("map", "level", false, true, -1)]
    [InlineData(null, null, true, false, 0)]
    public void A_map_level_clear_record_reads_back(string? mapId, string? levelId, bool clear, bool underMinHand, int minHand)
    {
        var read = RoundTrip(new MapLevelClearData(mapId, levelId, clear, underMinHand, minHand));

        Assert.NotNull(read);
        Assert.Equal(
            (mapId, levelId, clear, underMinHand, minHand),
            (read.MapId, read.LevelId, read.ClearBonusGotten, read.ClearUnderMinHandBonusGotten, read.MinHand));
    }

    [Theory]
    [InlineData("user", "level")]
    [InlineData("user", "")]
    [InlineData(null, null)]
    public void A_play_statistics_record_reads_back(string? userId, string? lastPlayedLevelId)
    {
        var read = RoundTrip(new PlayStatisticsData(userId, lastPlayedLevelId));

        Assert.NotNull(read);
        Assert.Equal((userId, lastPlayedLevelId), (read.UserId, read.LastPlayedLevelId));
    }

    /// <summary>
    /// The type argument is spelled out because a bare null gives the compiler nothing to infer,
    /// and because it decides which formatter has to handle the null.
    /// </summary>
    [Fact]
    public void Null_records_read_back_as_null()
    {
        Assert.Null(RoundTrip<LevelData?>(null));
        Assert.Null(RoundTrip<MapData?>(null));
        Assert.Null(RoundTrip<MapLevelData?>(null));
        Assert.Null(RoundTrip<LevelClearData?>(null));
        Assert.Null(RoundTrip<MapLevelClearData?>(null));
        Assert.Null(RoundTrip<PlayStatisticsData?>(null));
        Assert.Null(RoundTrip<Enemy?>(null));
        Assert.Null(RoundTrip<PlacedEnemy?>(null));
        Assert.Null(RoundTrip<Block?>(null));
    }

    [Fact]
    public void An_array_of_records_reads_back_in_order()
    {
        // The array needs a formatter of its own from the options, besides the one for its
        // elements.
        var records = new[] { new LevelClearData("a", 1, 0, 0), new LevelClearData("b", 2, 1, 3) };

        var read = RoundTrip(records);

        Assert.NotNull(read);
        Assert.Equal(
            records.Select(r => (r.LevelId, r.PlayNum, r.ClearNum, r.ClearMinHand)),
            read.Select(r => (r.LevelId, r.PlayNum, r.ClearNum, r.ClearMinHand)));
    }

    /// <summary>
    /// Gives MapLevelData a value comparison through a tuple. A property added to the record is not
    /// checked until it is added here too.
    /// </summary>
    private static (string?, string?, int, int, int, int, int) Fields(MapLevelData m) =>
        (m.LevelId, m.PrevLevelId, m.NeedPointFromPrevLevel, m.PointOnClear, m.MinHand, m.PointOnClearMinHand, m.ViewType);
}
