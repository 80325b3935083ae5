/*
 * Checks how PlacedBlock takes the block it is given: null turns into an empty normal block, a
 * bare Block is rebuilt as the class of its kind, and an already concrete block is kept. Generate
 * then makes a block on a field from the placed one. The tests are independent; the last needs a
 * fake field and disposes the blocks it generates.
 */
using Zerin.Logic;
using static Zerin.Logic.Direction;

namespace Game.Domain.Tests.Blocks;

public class PlacedBlockTests
{
    [Fact]
    public void No_block_becomes_a_normal_block_without_paths()
    {
        var placed = new PlacedBlock(null, new Index3(1, 2, 3));

        var block = Assert.IsType<NormalBlock>(placed.Block);
        Assert.Equal((None, None), (block.Dir, block.FloorDir));
        Assert.Equal(new Index3(1, 2, 3), placed.FieldIndex);
    }

    /// <summary>
    /// The last column is the floor direction after the rebuild. A kind may drop the one it was
    /// given: Rotate is passed Down and ends with None, while Normal and Brick keep theirs.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Normal, typeof(NormalBlock), Up, Down, Down)]
    [InlineData(BlockType.Brick, typeof(BrickBlock), Horizontal, Left, Left)]
    [InlineData(BlockType.Goal, typeof(GoalBlock), Left, None, None)]
    [InlineData(BlockType.Rotate, typeof(RotateBlock), Up | Right, Down, None)]
    public void A_bare_block_gets_its_kinds_class(BlockType type, Type expectedClass, Direction dir, Direction floorDir, Direction expectedFloorDir)
    {
        var placed = new PlacedBlock(new Block(type, dir, floorDir), Index3.Zero);

        Assert.IsType(expectedClass, placed.Block);
        Assert.Equal((type, dir, expectedFloorDir), (placed.Block.Type, placed.Block.Dir, placed.Block.FloorDir));
    }

    [Fact]
    public void A_bare_block_of_a_kind_that_cannot_be_built_is_refused()
    {
        var error = Assert.Throws<NotImplementedException>(() => new PlacedBlock(new Block(BlockType.MapStone, Up, None), Index3.Zero));
        Assert.Equal("blockType= $MapStone", error.Message);
    }

    [Fact]
    public void A_concrete_block_is_kept_as_it_is()
    {
        var bonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.MinHand, 4, false);

        Assert.Same(bonus, new PlacedBlock(bonus, Index3.Zero).Block);
    }

    [Fact]
    public void Generated_blocks_share_the_placed_block_but_not_their_identity()
    {
        var field = FakeField.Create(new Index3(3, 3, 6));
        var placed = new PlacedBlock(new NormalBlock(Up, None), new Index3(2, 1, 0));

        using var first = placed.Generate(field);
        using var second = placed.Generate(field);

        Assert.Same(placed.Block, first.Block);
        Assert.Same(placed.Block, second.Block);
        Assert.Same(field, first.Field);
        Assert.Equal(new Index3(2, 1, 0), first.FieldIndex);
        Assert.Equal(BlockType.Normal, first.Type);
        // Both come from the same block, field and cell, so equality has to rest on identity.
        Assert.True(second.Id > first.Id);
        Assert.NotEqual(first, second);
        Assert.True(first != second);
    }
}
