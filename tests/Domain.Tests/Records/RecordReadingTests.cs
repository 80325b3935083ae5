/*
 * Checks how stored bytes are turned back into records when keys are missing, nil, repeated,
 * reordered, unknown or of the wrong type. Most inputs are written by hand with Pack, then read
 * with the options of StartUp and compared field by field. Errors raised while a record is built
 * are looked up inside the serializer's wrapping exception. The last theory takes properly
 * serialised records instead, inserts a foreign entry and expects the same bytes after reading and
 * writing again.
 */
using MessagePack;
using Zerin.Externals.MessagePack;
using Zerin.Logic;

namespace Game.Domain.Tests.Records;

public class RecordReadingTests
{
    private static readonly MessagePackSerializerOptions Options = StartUp.Options;

    private static T? Read<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, Options);

    /// <summary>
    /// Puts the given block bytes in front of the FieldIndex key. If a formatter consumed too much
    /// or too little of the block, the reader would be misplaced and the cell (2, 1, 3) would not
    /// come back, which is why the callers check it.
    /// </summary>
    private static Block? ReadPlacedBlock(WriteBody block, out Index3 fieldIndex)
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write("Block");
            block(ref w);
            w.Write("FieldIndex");
            Pack.Index3(ref w, 2, 1, 3);
        });
        var placed = Read<PlacedBlock>(bytes);
        Assert.NotNull(placed);
        fieldIndex = placed.FieldIndex;
        return placed.Block;
    }

    /// <summary>The read fails as a whole; the serialiser wraps the formatter's own error.</summary>
    private static TError ReadError<T, TError>(byte[] bytes)
        where TError : Exception
    {
        // Both type checks are exact: a subclass of the wrapper or of the inner error would fail
        // the test.
        var error = Assert.Throws<MessagePackSerializationException>(() => Read<T>(bytes));
        return Assert.IsType<TError>(error.InnerException);
    }

    /// <summary>
    /// A missing id is generated on reading, but a missing size is not replaced: it stays (0, 0),
    /// unlike the 6 by 6 of a level made with the parameterless constructor.
    /// </summary>
    [Fact]
    public void A_level_without_id_gets_a_fresh_guid_and_without_sequences_empty_lists()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("Name");
            w.Write("名前");
        });

        var level = Read<LevelData>(bytes);

        Assert.NotNull(level);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", level.Id);
        Assert.Empty(level.Blocks);
        Assert.Empty(level.Enemies);
        Assert.Equal(Index2.Zero, level.FieldSize);
        Assert.Equal("名前", level.Name);
    }

    [Fact]
    public void A_level_with_nil_id_and_nil_sequences_reads_like_one_without_them()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(4);
            w.Write("Id");
            w.WriteNil();
            w.Write("Blocks");
            w.WriteNil();
            w.Write("Enemies");
            w.WriteNil();
            w.Write("Name");
            w.WriteNil();
        });

        var level = Read<LevelData>(bytes);

        Assert.NotNull(level);
        // 32 hex digits and four hyphens make 36 characters.
        Assert.Equal(36, level.Id.Length);
        Assert.Empty(level.Blocks);
        Assert.Empty(level.Enemies);
        Assert.Null(level.Name);
    }

    [Fact]
    public void Two_levels_read_without_id_get_different_ids()
    {
        // An empty map is a valid level. The id is made anew on each read and not derived from the
        // data, so the same bytes give different ids.
        var bytes = Pack.Bytes((ref MessagePackWriter w) => w.WriteMapHeader(0));

        Assert.NotEqual(Read<LevelData>(bytes)!.Id, Read<LevelData>(bytes)!.Id);
    }

    /// <summary>
    /// The Block key is left out altogether here; the next test covers a key that is present with
    /// nil. Both must end in the same default block.
    /// </summary>
    [Fact]
    public void A_missing_block_reads_as_a_pathless_normal_block_at_the_stored_cell()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("FieldIndex");
            Pack.Index3(ref w, 5, 4, 0);
        });

        var placed = Read<PlacedBlock>(bytes);

        Assert.NotNull(placed);
        BlockAssert.Same(new NormalBlock(Direction.None, Direction.None), placed.Block);
        Assert.Equal(new Index3(5, 4, 0), placed.FieldIndex);
    }

    [Fact]
    public void A_nil_block_reads_as_a_pathless_normal_block_at_the_stored_cell()
    {
        var block = ReadPlacedBlock((ref MessagePackWriter w) => w.WriteNil(), out var cell);

        BlockAssert.Same(new NormalBlock(Direction.None, Direction.None), block);
        Assert.Equal(new Index3(2, 1, 3), cell);
    }

    /// <summary>
    /// The tags lie in the gap at 4, just after 6, on both sides of 100 to 102, below zero and far
    /// above the known range. The body carries 15 for both paths, so a default block without paths
    /// proves that the body was ignored.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(103)]
    [InlineData(-1)]
    [InlineData(100000)]
    public void An_unknown_union_tag_skips_the_body_and_reads_as_a_pathless_normal_block(int tag)
    {
        var block = ReadPlacedBlock((ref MessagePackWriter w) => Pack.PathBlock(ref w, tag, 1, 15, 15), out var cell);

        BlockAssert.Same(new NormalBlock(Direction.None, Direction.None), block);
        Assert.Equal(new Index3(2, 1, 3), cell);
    }

    /// <summary>
    /// Any length but two is refused even if the first element is a known tag, as with 1 and 3
    /// here. Unlike an unknown tag, this is an error and not a default block.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_union_array_of_other_than_two_elements_fails_the_whole_read(int length)
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(length);
            for (var i = 0; i < length; i++)
            {
                // The header promises this many elements, so they are written to keep the input
                // well formed; the length alone is then at fault.
                w.Write(0);
            }
        });

        var error = ReadError<Block, InvalidOperationException>(bytes);

        Assert.Equal("Invalid Union data was detected. Type:global::Game.Domain.Block", error.Message);
    }

    [Fact]
    public void The_stored_type_of_a_block_is_dropped_in_favour_of_its_class()
    {
        // Tag 0 selects NormalBlock although Type says Brick. Only the paths are taken from the
        // body: 1 is Up and 4 is Down.
        var block = ReadPlacedBlock((ref MessagePackWriter w) => Pack.PathBlock(ref w, 0, (int)BlockType.Brick, 1, 4), out _);

        BlockAssert.Same(new NormalBlock(Direction.Up, Direction.Down), block);
    }

    [Fact]
    public void An_invisible_block_drops_its_stored_floor_path()
    {
        // 5 is Up plus Down and becomes Dir. The stored floor value 10 would be Left plus Right,
        // but this class keeps None.
        var block = ReadPlacedBlock((ref MessagePackWriter w) => Pack.PathBlock(ref w, 6, (int)BlockType.Invisible, 5, 10), out _);

        BlockAssert.Same(new InvisibleBlock(Direction.Vertical), block);
        Assert.Equal(Direction.None, block!.FloorDir);
    }

    /// <summary>
    /// RotateBlock has no union tag, so its map is read directly as the class, without the pair of
    /// tag and body. 3 is Up plus Left; the stored floor path 12 is dropped.
    /// </summary>
    [Fact]
    public void A_rotate_block_read_through_its_own_form_drops_its_stored_floor_path()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("Type");
            w.Write((int)BlockType.Rotate);
            w.Write("Dir");
            w.Write(3);
            w.Write("FloorDir");
            w.Write(12);
        });

        var block = Read<RotateBlock>(bytes);

        Assert.NotNull(block);
        Assert.Equal(Direction.Up | Direction.Left, block.Dir);
        Assert.Equal(Direction.None, block.FloorDir);
    }

    [Fact]
    public void A_map_level_block_without_level_id_reads_with_a_null_level_id()
    {
        // PathBlock writes only Type, Dir and FloorDir, so tag 100 picks the class while LevelId
        // finds no key and remains null.
        var block = ReadPlacedBlock((ref MessagePackWriter w) => Pack.PathBlock(ref w, 100, (int)BlockType.MapLevel, 8, 0), out _);

        var level = Assert.IsType<MapLevelBlock>(block);
        Assert.Null(level.LevelId);
        Assert.Equal(Direction.Right, level.Dir);
    }

    [Fact]
    public void A_map_bonus_block_without_its_own_fields_reads_with_their_defaults()
    {
        var block = ReadPlacedBlock((ref MessagePackWriter w) => Pack.PathBlock(ref w, 102, (int)BlockType.MapBonus, 10, 0), out _);

        // The absent fields come out as null, Clear, 0 and false, and the stored Dir 10 as
        // Horizontal.
        BlockAssert.Same(new MapBonusBlock(Direction.Horizontal, Direction.None, null, MapBonusBlock.BonusReason.Clear, 0, false), block);
    }

    /// <summary>
    /// Nil is not treated like an absent key: without the key the size reads as (0, 0), with nil
    /// the whole read fails.
    /// </summary>
    [Fact]
    public void A_nil_field_size_fails_as_a_struct_cannot_be_null()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("FieldSize");
            w.WriteNil();
        });

        var error = ReadError<LevelData, InvalidOperationException>(bytes);

        Assert.Equal("typecode is null, struct not supported", error.Message);
    }

    [Fact]
    public void A_nil_field_index_fails_as_a_struct_cannot_be_null()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("FieldIndex");
            w.WriteNil();
        });

        // The same bytes serve both records, as each has a FieldIndex key; the Block or Enemy key
        // they lack plays no part in the error.
        Assert.Equal("typecode is null, struct not supported", ReadError<PlacedBlock, InvalidOperationException>(bytes).Message);
        Assert.Equal("typecode is null, struct not supported", ReadError<PlacedEnemy, InvalidOperationException>(bytes).Message);
    }

    /// <summary>
    /// The rule that clears need a hand count is also enforced on reading. Two clears with zero
    /// hands raise the constructor's ArgumentException, which the serializer then wraps.
    /// </summary>
    [Fact]
    public void A_level_clear_record_with_clears_but_no_hand_count_cannot_be_read()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("LevelId");
            w.Write("L");
            w.Write("ClearNum");
            w.Write(2);
            w.Write("ClearMinHand");
            w.Write(0);
        });

        var error = ReadError<LevelClearData, ArgumentException>(bytes);

        Assert.Equal("クリアしたのにクリア手数が記録されていません", error.Message);
    }

    /// <summary>
    /// Zero hands are accepted because there are no clears. The absent LevelId reads as null,
    /// although a record made with the parameterless constructor has an empty string.
    /// </summary>
    [Fact]
    public void A_level_clear_record_without_clears_or_hands_reads_as_not_cleared()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("PlayNum");
            w.Write(4);
            w.Write("ClearNum");
            w.Write(0);
            w.Write("ClearMinHand");
            w.Write(0);
        });

        var record = Read<LevelClearData>(bytes);

        Assert.NotNull(record);
        Assert.False(record.Cleared);
        Assert.Equal(4, record.PlayNum);
        Assert.Null(record.LevelId);
    }

    [Fact]
    public void A_map_level_clear_record_without_min_hand_reads_zero_not_minus_one()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write("MapId");
            w.Write("m");
            w.Write("ClearBonusGotten");
            w.Write(true);
        });

        var record = Read<MapLevelClearData>(bytes);

        Assert.NotNull(record);
        // Absent keys take the type's default and not the constructor's: a new record starts with
        // -1 hands, a read one with 0. Code that tests for -1 will therefore not recognise such
        // data.
        Assert.Equal(0, record.MinHand);
        Assert.Equal("m", record.MapId);
        Assert.Null(record.LevelId);
        Assert.True(record.ClearBonusGotten);
        Assert.False(record.ClearUnderMinHandBonusGotten);
    }

    [Fact]
    public void Play_statistics_without_a_last_played_level_read_with_null()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("UserId");
            w.Write("u");
        });

        var record = Read<PlayStatisticsData>(bytes);

        Assert.NotNull(record);
        Assert.Equal("u", record.UserId);
        // Null again and not the empty string that a new PlayStatisticsData starts with, so
        // readers of this property must expect both.
        Assert.Null(record.LastPlayedLevelId);
    }

    [Fact]
    public void Keys_may_come_in_any_order_and_a_repeated_key_keeps_its_last_value()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            // The header counts entries and not distinct keys, so the two repeated ones are
            // included in the six.
            w.WriteMapHeader(6);
            // The hand count comes before the number of clears, so the rule that ties them can
            // only be judged once the map has been read. The later 4 replaces this 9.
            w.Write("ClearMinHand");
            w.Write(9);
            w.Write("LevelId");
            w.Write("first");
            w.Write("ClearNum");
            w.Write(1);
            w.Write("PlayNum");
            w.Write(3);
            w.Write("LevelId");
            w.Write("second");
            w.Write("ClearMinHand");
            w.Write(4);
        });

        var record = Read<LevelClearData>(bytes);

        Assert.NotNull(record);
        Assert.Equal(("second", 3, 1, 4), (record.LevelId, record.PlayNum, record.ClearNum, record.ClearMinHand));
    }

    [Fact]
    public void A_repeated_block_key_keeps_the_last_block()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("Block");
            Pack.PathBlock(ref w, 5, 5, 15, 0);
            w.Write("FieldIndex");
            Pack.Index3(ref w, 0, 0, 0);
            w.Write("Block");
            // Tag 2 is a goal and Dir 4 is Down. The earlier brick must vanish entirely, including
            // its path of 15.
            Pack.PathBlock(ref w, 2, 3, 4, 0);
        });

        var placed = Read<PlacedBlock>(bytes);

        BlockAssert.Same(new GoalBlock(Direction.Down, Direction.None), placed!.Block);
    }

    /// <summary>
    /// The values are mostly different from the defaults, so a key lost or overwritten during
    /// reading changes the bytes that are written back. The block classes also appear on their own,
    /// where they are read without a union tag.
    /// </summary>
    private static object[] RecordsOfEveryKind() =>
    [
        new LevelData(
            "id",
            new Index2(2, 3),
            [new PlacedBlock(new MapLevelBlock(Direction.Left, Direction.Up, "L"), new Index3(1, 2, 0))],
            [new PlacedEnemy(new Enemy(Direction.Down), new Index3(0, 1, 0))],
            "name"),
        new MapData("m", "n", [new MapLevelData("a", "b", 1, 2, 3, 4, 5)]),
        new MapLevelData("a", "b", 1, 2, 3, 4, 5),
        new LevelClearData("l", 3, 2, 1),
        new MapLevelClearData("m", "l", true, true, 6),
        new PlayStatisticsData("u", "l"),
        new PlacedBlock(new BrickBlock(Direction.Cross, Direction.Left), new Index3(1, 2, 3)),
        new PlacedEnemy(new Enemy(Direction.Cross), new Index3(3, 2, 1)),
        new MapBonusBlock(Direction.Up, Direction.Down, "l", MapBonusBlock.BonusReason.MinHand, 2, true),
        new MapLevelBlock(Direction.Up, Direction.Down, "l"),
        new InvisibleBlock(Direction.Right),
        new Index3(4, 5, 6),
        new Index2(7, 8),
    ];

    /// <summary>
    /// Combines the 13 records with three positions, which gives 39 cases.
    /// </summary>
    public static TheoryData<object, string> RecordsWithUnknownKeyPositions
    {
        get
        {
            var data = new TheoryData<object, string>();
            foreach (var record in RecordsOfEveryKind())
            {
                foreach (var position in new[] { "first", "middle", "last" })
                {
                    data.Add(record, position);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(RecordsWithUnknownKeyPositions))]
    public void A_record_with_keys_it_does_not_know_reads_exactly_as_without_them(object record, string position)
    {
        var type = record.GetType();
        var plain = MessagePackSerializer.Serialize(type, record, Options);

        // Uses the concrete run-time type in both directions, so a block is handled as its bare
        // map and not as a union pair.
        var read = MessagePackSerializer.Deserialize(type, WithUnknownKeys(plain, position), Options);

        // Bytes are compared instead of objects, because block equality ignores some fields and
        // would hide a loss.
        Assert.Equal(Pack.Hex(plain), Pack.Hex(MessagePackSerializer.Serialize(type, read, Options)));
    }

    [Fact]
    public void Keys_unknown_to_nested_records_and_nil_keys_are_skipped()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("Enemy");
            w.WriteMapHeader(2);
            // A nil key matches no field, so it is skipped together with its value. It still
            // counts as one of the two entries.
            w.WriteNil();
            w.Write("ignored");
            w.Write("AttackDir");
            w.Write(10);
            w.Write("FieldIndex");
            w.WriteMapHeader(4);
            w.Write("x");
            w.Write(1);
            // The foreign key stands between x and y; if its value were not skipped, y and z would
            // be read from the wrong place.
            w.Write("w");
            w.Write(9);
            w.Write("y");
            w.Write(2);
            w.Write("z");
            w.Write(3);
            w.Write("Extra");
            w.WriteArrayHeader(1);
            w.Write(1.5);
        });

        var placed = Read<PlacedEnemy>(bytes);

        Assert.NotNull(placed);
        Assert.Equal(new Enemy(Direction.Horizontal), placed.Enemy);
        Assert.Equal(new Index3(1, 2, 3), placed.FieldIndex);
    }

    /// <summary>
    /// A string where a number is expected is reported and not read as zero.
    /// </summary>
    [Fact]
    public void Data_of_the_wrong_type_is_a_read_error()
    {
        var bytes = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("PlayNum");
            w.Write("seven");
        });

        Assert.Throws<MessagePackSerializationException>(() => Read<LevelClearData>(bytes));
    }

    [Fact]
    public void Truncated_data_is_a_read_error()
    {
        var bytes = MessagePackSerializer.Serialize(new LevelClearData("a", 1, 1, 7), Options);

        // Of the 44 bytes, 41 remain: the value 07 and the last two letters of the key
        // ClearMinHand are cut off. Any exception type is accepted here.
        Assert.ThrowsAny<Exception>(() => Read<LevelClearData>(bytes[..^3]));
    }

    // Puts an unknown key whose value is itself a nested map and array in front of, inside or after the record's keys.
    private static byte[] WithUnknownKeys(byte[] plain, string position)
    {
        // Splits the map into raw entries. Skip passes over one complete value, nested maps and
        // arrays included, so the positions in Consumed before and after it mark where each key
        // and value begins and ends.
        var reader = new MessagePackReader(plain);
        var count = reader.ReadMapHeader();
        var entries = new List<(byte[] Key, byte[] Value)>();
        for (var i = 0; i < count; i++)
        {
            var keyStart = reader.Consumed;
            reader.Skip();
            var valueStart = reader.Consumed;
            reader.Skip();
            entries.Add((plain[(int)keyStart..(int)valueStart], plain[(int)valueStart..(int)reader.Consumed]));
        }

        // Holds a key and its value in one piece. The nested keys Id and Blocks are also names of
        // the level's own keys, so a reader that stepped into the value instead of skipping it
        // would take the wrong data.
        var unknown = Pack.Bytes((ref MessagePackWriter w) =>
        {
            w.Write("Unknown");
            w.WriteMapHeader(2);
            w.Write("Id");
            w.Write("not the level's");
            w.Write("Blocks");
            w.WriteArrayHeader(2);
            w.WriteNil();
            w.Write(true);
        });
        // The middle is rounded down: with five entries the foreign one goes before index 2, with
        // two before index 1.
        var at = position switch { "first" => 0, "middle" => entries.Count / 2, _ => entries.Count };

        return Pack.Bytes((ref MessagePackWriter w) =>
        {
            // The header must count the added entry, or the reader would stop one entry early.
            w.WriteMapHeader(entries.Count + 1);
            // Runs one step past the last entry, since for the last position at equals the number
            // of entries; the second condition keeps that step from reading beyond the list.
            for (var i = 0; i <= entries.Count; i++)
            {
                if (i == at)
                {
                    w.WriteRaw(unknown);
                }

                if (i < entries.Count)
                {
                    w.WriteRaw(entries[i].Key);
                    w.WriteRaw(entries[i].Value);
                }
            }
        });
    }
}
