/*
 * Pins down the block descriptions themselves, apart from any live block on a field: what each
 * kind allows, its number, its paths, how Create builds it, and how two blocks compare and hash.
 * The tables feed theories by name through MemberData, so their column order must match the
 * parameters of the test that reads them. The last tests follow the fixed state of a bonus block,
 * which a ball at its centre switches on. Those use a FakeField only because a ball needs a field
 * to be generated.
 */
using R3;
using Zerin.Logic;
using static Zerin.Logic.Direction;

namespace Game.Domain.Tests.Blocks;

public class BlockKindTests
{
    /// <summary>
    /// The flags are, in order, grab, break by attack and break by kick. In this table only the
    /// brick breaks by a kick, and no map kind breaks by attack. For a bonus block, grabbing
    /// depends on its last argument: it can be grabbed only while not fixed.
    /// </summary>
    public static TheoryData<Block, bool, bool, bool> Capabilities => new()
    {
        { new NormalBlock(Up, Down), true, true, false },
        { new StartBlock(Up, None), false, true, false },
        { new GoalBlock(Up, None), false, true, false },
        { new StoneBlock(Cross, Cross), false, true, false },
        { new BrickBlock(Horizontal, None), true, true, true },
        { new RotateBlock(Up | Right), false, true, false },
        { new InvisibleBlock(Vertical), false, true, false },
        { new MapLevelBlock(Up, "level"), false, false, false },
        { new MapStoneBlock(Up, None), false, false, false },
        { new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false), true, false, false },
        { new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.MinHand, 2, true), false, false, false },
    };

    [Theory]
    [MemberData(nameof(Capabilities))]
    public void What_each_kind_allows(Block block, bool canGrab, bool canBreakByAttack, bool canBreakByKick)
    {
        Assert.Equal(canGrab, block.CanGrab);
        Assert.Equal(canBreakByAttack, block.CanBreakByAttack);
        Assert.Equal(canBreakByKick, block.CanBreakByKick);
    }

    [Fact]
    public void A_bare_block_cannot_say_whether_it_can_be_grabbed()
    {
        // Built from the base class, which throws for CanGrab but has defaults for the other two:
        // attack breaks it, a kick does not. A new kind must therefore supply CanGrab itself.
        var block = new Block(BlockType.Normal, Up, None);

        var error = Assert.Throws<NotImplementedException>(() => block.CanGrab);
        Assert.Equal("具象クラスのメソッドを呼び出してください", error.Message);
        Assert.True(block.CanBreakByAttack);
        Assert.False(block.CanBreakByKick);
    }

    /// <summary>
    /// Columns are the expected kind, top path and floor path. Constructors that take a single path
    /// leave the floor path at None, as the rotate and invisible blocks show.
    /// </summary>
    public static TheoryData<Block, BlockType, Direction, Direction> Kinds => new()
    {
        { new NormalBlock(Up, Down), BlockType.Normal, Up, Down },
        { new StartBlock(Left, Right), BlockType.Start, Left, Right },
        { new GoalBlock(Down, Up), BlockType.Goal, Down, Up },
        { new StoneBlock(Vertical, Horizontal), BlockType.Stone, Vertical, Horizontal },
        { new BrickBlock(Cross, Left), BlockType.Brick, Cross, Left },
        { new RotateBlock(Up | Left), BlockType.Rotate, Up | Left, None },
        { new InvisibleBlock(Right), BlockType.Invisible, Right, None },
        { new MapLevelBlock(Up, "a"), BlockType.MapLevel, Up, None },
        { new MapLevelBlock(Up, Down, "a"), BlockType.MapLevel, Up, Down },
        { new MapStoneBlock(Left, Down), BlockType.MapStone, Left, Down },
        { new MapBonusBlock(Up, "a", MapBonusBlock.BonusReason.Clear, 0, false), BlockType.MapBonus, Up, None },
        { new MapBonusBlock(Up, Right, "a", MapBonusBlock.BonusReason.Clear, 0, false), BlockType.MapBonus, Up, Right },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_class_fixes_its_kind_and_keeps_its_paths(Block block, BlockType type, Direction dir, Direction floorDir)
    {
        Assert.Equal(type, block.Type);
        Assert.Equal(dir, block.Dir);
        Assert.Equal(floorDir, block.FloorDir);
    }

    [Fact]
    public void Kind_values_are_those_stored_in_level_data()
    {
        // Puzzle kinds use 0 to 7 and map kinds start at 101. Renumbering a kind would change the
        // meaning of stored levels and also the hash, which is computed from this number.
        Assert.Equal(
            new[] { 0, 1, 2, 3, 4, 5, 6, 7, 101, 102, 103 },
            new[]
            {
                BlockType.Void, BlockType.Normal, BlockType.Start, BlockType.Goal, BlockType.Stone, BlockType.Brick,
                BlockType.Rotate, BlockType.Invisible, BlockType.MapLevel, BlockType.MapStone, BlockType.MapBonus,
            }.Select(t => (int)t));
        Assert.Equal(0, (int)MapBonusBlock.BonusReason.Clear);
        Assert.Equal(1, (int)MapBonusBlock.BonusReason.MinHand);
    }

    [Fact]
    public void Map_blocks_carry_their_own_values()
    {
        var level = new MapLevelBlock(Up, Down, "level-7");
        var bonus = new MapBonusBlock(Left, Right, "level-8", MapBonusBlock.BonusReason.MinHand, 3, true);

        Assert.Equal("level-7", level.LevelId);
        Assert.Equal(("level-8", MapBonusBlock.BonusReason.MinHand, 3, true), (bonus.LevelId, bonus.Reason, bonus.ReasonNumber, bonus.Fix));
    }

    /// <summary>
    /// The expected floor path equals the given one except for Rotate, where Down is passed and
    /// dropped because that class keeps a top path only.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Normal, typeof(NormalBlock), Up | Right, Down, Down)]
    [InlineData(BlockType.Start, typeof(StartBlock), Up, Left, Left)]
    [InlineData(BlockType.Goal, typeof(GoalBlock), Down, Right, Right)]
    [InlineData(BlockType.Stone, typeof(StoneBlock), Cross, Cross, Cross)]
    [InlineData(BlockType.Brick, typeof(BrickBlock), Horizontal, Vertical, Vertical)]
    [InlineData(BlockType.Rotate, typeof(RotateBlock), Up, Down, None)]
    public void Create_makes_the_puzzle_kinds(BlockType type, Type expectedClass, Direction dir, Direction floorDir, Direction expectedFloorDir)
    {
        var block = Block.Create(type, dir, floorDir);

        // IsType demands the exact class, so a plain Block carrying the right kind would fail
        // here.
        Assert.IsType(expectedClass, block);
        Assert.Equal(type, block.Type);
        Assert.Equal(dir, block.Dir);
        Assert.Equal(expectedFloorDir, block.FloorDir);
    }

    /// <summary>
    /// Invisible and the map kinds have classes of their own, yet Create refuses them; they are
    /// made through their constructors. The dollar sign is literal text in the message.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Invisible, "blockType= $Invisible")]
    [InlineData(BlockType.Void, "blockType= $Void")]
    [InlineData(BlockType.MapLevel, "blockType= $MapLevel")]
    [InlineData(BlockType.MapStone, "blockType= $MapStone")]
    [InlineData(BlockType.MapBonus, "blockType= $MapBonus")]
    public void Create_refuses_the_kinds_that_cannot_be_built(BlockType type, string message)
    {
        var error = Assert.Throws<NotImplementedException>(() => Block.Create(type, Up, None));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Only kind and top path count. Floor path, level id, reason, number and fixed state may all
    /// differ between equal blocks, as the two bonus blocks show, so equality cannot tell one
    /// level's block from another's.
    /// </summary>
    public static TheoryData<Block?, Block?, bool> Pairs => new()
    {
        { new NormalBlock(Up, Down), new NormalBlock(Up, None), true },
        { new NormalBlock(Up, Down), new NormalBlock(Down, Down), false },
        { new NormalBlock(Up, Down), new StartBlock(Up, Down), false },
        { new MapLevelBlock(Up, "a"), new MapLevelBlock(Up, Down, "b"), true },
        { new MapBonusBlock(Up, "a", MapBonusBlock.BonusReason.Clear, 1, false), new MapBonusBlock(Up, "b", MapBonusBlock.BonusReason.MinHand, 2, true), true },
        { new RotateBlock(Up), new NormalBlock(Up, None), false },
        { new NormalBlock(Up, None), null, false },
        { null, new NormalBlock(Up, None), false },
        { null, null, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Blocks_are_equal_by_kind_and_top_path(Block? a, Block? b, bool equal)
    {
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // The operators accept null on either side, but an instance method needs an object to be
        // called on.
        if (a is not null)
        {
            Assert.Equal(equal, a.Equals(b));
            // The cast selects the object overload, which must agree with the typed one.
            Assert.Equal(equal, a.Equals((object?)b));
        }
        // Equal blocks must share a hash code. Nothing is asked of unequal ones, since they may
        // collide.
        if (equal && a is not null && b is not null)
        {
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }
    }

    [Fact]
    public void A_block_equals_itself_and_nothing_of_another_class()
    {
        var block = new NormalBlock(Up, None);

        Assert.True(block.Equals(block));
        Assert.False(block.Equals("Up"));
        // Kind and path are the same here, but the runtime class differs, and that alone makes the
        // blocks unequal.
        Assert.False(block.Equals((object)new Block(BlockType.Normal, Up, None)));
    }

    /// <summary>
    /// Multiplication binds tighter than ^, so a normal block with path Up gives 397 ^ 1 = 396, and
    /// a brick with Cross gives 1985 ^ 15 = 1998.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Normal, Up, 1 * 397 ^ 1)]
    [InlineData(BlockType.Brick, Cross, 5 * 397 ^ 15)]
    [InlineData(BlockType.MapBonus, Left | Down, 103 * 397 ^ 6)]
    public void Hash_mixes_kind_and_top_path(BlockType type, Direction dir, int hash)
    {
        // The floor path is set to Cross in every case and leaves no trace in the expected hash,
        // in line with equality ignoring it.
        Assert.Equal(hash, new Block(type, dir, Cross).GetHashCode());
    }

    [Fact]
    public void A_ball_at_the_centre_fixes_a_bonus_block_and_announces_it_every_time()
    {
        var bonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false);
        var seen = new List<(bool Payload, bool FixWhenHeard)>();
        // Records the published value together with the property as seen inside the handler, which
        // shows that Fix is set before listeners are told.
        using var subscription = bonus.OnFixedChanged.Subscribe(f => seen.Add((f, bonus.Fix)));
        var ball = new Ball().GenerateAt(FakeField.Create(new Index3(1, 1, 1)), Index3.Zero, None, 0.5);

        bonus.OnBallReachedCenter(ball);
        Assert.False(bonus.CanGrab);
        // The block is already fixed by now, but a second arrival is announced again, so a
        // listener must not take the event as a change of state.
        bonus.OnBallReachedCenter(ball);

        Assert.Equal([(true, true), (true, true)], seen);
    }

    [Fact]
    public void Setting_fix_directly_announces_nothing()
    {
        var bonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false);
        var seen = new List<bool>();
        using var subscription = bonus.OnFixedChanged.Subscribe(seen.Add);

        // The setter changes the state silently; the announcement comes from OnBallReachedCenter.
        // After going back to false the block can be grabbed again.
        bonus.Fix = true;
        bonus.Fix = false;

        Assert.Empty(seen);
        Assert.True(bonus.CanGrab);
    }

    [Fact]
    public void A_ball_at_the_centre_of_other_kinds_changes_nothing()
    {
        var block = new NormalBlock(Up, Down);
        var ball = new Ball().GenerateAt(FakeField.Create(new Index3(1, 1, 1)), Index3.Zero, None, 0.5);

        // A normal block does not react to the ball, so its kind, paths and grab flag stay the
        // same.
        block.OnBallReachedCenter(ball);

        Assert.Equal((BlockType.Normal, Up, Down, true), (block.Type, block.Dir, block.FloorDir, block.CanGrab));
    }
}
