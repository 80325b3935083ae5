/*
 * Checks the player's way of moving blocks, which is grab, then move or cancel, and the moves of
 * enemies. A grab takes the bottom block out of its cell and makes it the field's MovingBlock; a
 * successful move keeps it held, while a refused move or a cancel puts it back and ends the hold.
 * Every refusal is tested through both the returned false and an event carrying the block or enemy
 * concerned.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Fields;

public class FieldMoveTests
{
    /// <summary>
    /// Gives a field with its level already loaded, so events of the load are over before a test
    /// subscribes. The caller disposes the field.
    /// </summary>
    private static Domain.Field Loaded(params string[] layers)
    {
        var level = LevelText.Parse("l", layers);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");
        return field;
    }

    [Theory]
    [InlineData(1, 0, 1, false)] // piled on another block
    [InlineData(2, 0, 0, false)] // a stone
    [InlineData(3, 0, 0, false)] // the start
    [InlineData(0, 0, 0, true)]
    [InlineData(4, 0, 0, true)] // a brick
    public void Only_grabbable_blocks_on_the_bottom_layer_can_be_grabbed(int x, int y, int z, bool grabbed)
    {
        // The second layer puts one block on top of x=1. That block is of the same kind as the
        // grabbable one at x=0 and is refused only for its height.
        using var field = Loaded("N─ N─ X─ S╶ B─", ".  N│ .  .  .");
        var block = field.GetBlockAt(new Index3(x, y, z))!;
        var refused = new List<GeneratedBlock>();
        var began = new List<GeneratedBlock>();
        using var d = Disposable.Combine(field.OnBlockGrabFailed.Subscribe(refused.Add), field.OnBlockMoveBegan.Subscribe(began.Add));

        Assert.Equal(grabbed, field.TryGrabBlock(block));

        Assert.Equal(grabbed ? [block] : [], began);
        Assert.Equal(grabbed ? [] : [block], refused);
        // A grabbed block leaves its cell empty but keeps its FieldIndex, so looking it up by its
        // own index gives null until it is put back.
        Assert.Equal(grabbed ? null : block, field.GetBlockAt(block.FieldIndex));
        Assert.Equal(grabbed ? block : null, field.MovingBlock);
    }

    [Fact]
    public void Grabbing_a_pile_empties_only_the_bottom_cell()
    {
        using var field = Loaded("N─ .", "N│ .");
        var bottom = field.GetBlockAt(Index3.Zero)!;

        Assert.True(field.TryGrabBlock(bottom));

        // The upper block stays at z=1 above the empty cell and does not drop as it would when a
        // brick breaks. Both blocks remain registered.
        Assert.Null(field.GetBlockAt(Index3.Zero));
        Assert.NotNull(field.GetBlockAt(Index3.UnitZ));
        Assert.Equal(2, field.GetAllBlocks.Count);
    }

    [Fact]
    public void Moving_a_grabbed_pile_of_three_moves_each_block_at_its_height()
    {
        using var field = Loaded("N─ . .", "N│ . .", "N┼ . .");
        // With true the list includes the block asked about, bottom first, so pile[0] is the one
        // to grab. It is read before the grab, while the bottom cell is still filled.
        var pile = field.GetBlocksPiledOn(field.GetBlockAt(Index3.Zero)!, true);
        var moves = new List<BlockMoved>();
        using var _ = field.OnBlockMoved.Subscribe(moves.Add);

        Assert.True(field.TryGrabBlock(pile[0]));
        Assert.True(field.MoveBlock(pile[0], new Index2(2, 0)));

        // The target is given as a column only. Each block keeps its z, so reading FieldIndex
        // after the move still gives the right height for both ends: (0, 0, 1) goes to (2, 0, 1).
        Assert.Equal(
            pile.Select(b => new BlockMoved(b, new Index3(0, 0, b.FieldIndex.z), new Index3(2, 0, b.FieldIndex.z))),
            moves);
        Assert.Equal(pile, [.. Enumerable.Range(0, 3).Select(z => field.GetBlockAt(new Index3(2, 0, z))!)]);
        Assert.Equal(0, field.GetPiledBlockCountAt(new Index2(0, 0)));
        // A move doesn't release the block, so it can be followed by another one.
        Assert.Same(pile[0], field.MovingBlock);
    }

    [Theory]
    [InlineData(1, 0)] // a block stands there
    [InlineData(2, 0)] // an enemy stands there
    [InlineData(3, 0)] // beside the board
    [InlineData(0, -1)]
    public void A_move_onto_a_taken_or_missing_column_is_refused(int x, int y)
    {
        // The board is 3x1, which puts x=3 and y=-1 just outside it. An enemy refuses a moved
        // block here, whereas a kicked block crushes it.
        using var field = Loaded("N─ N─ E╴");
        var block = field.GetBlockAt(Index3.Zero)!;
        var failed = new List<GeneratedBlock>();
        using var _ = field.OnBlockMoveFailed.Subscribe(failed.Add);
        field.TryGrabBlock(block);

        Assert.False(field.MoveBlock(block, new Index2(x, y)));

        Assert.Equal([block], failed);
        Assert.Equal(Index3.Zero, block.FieldIndex);
        // The refused block is back in its cell and no longer held, as after a cancel.
        Assert.Same(block, field.GetBlockAt(Index3.Zero));
        Assert.Null(field.MovingBlock);
    }

    [Fact]
    public void Cancelling_a_grab_puts_the_block_back()
    {
        using var field = Loaded("N─ .");
        var block = field.GetBlockAt(Index3.Zero)!;
        var cancelled = new List<GeneratedBlock>();
        using var _ = field.OnBlockMoveCancelled.Subscribe(cancelled.Add);
        field.TryGrabBlock(block);

        // The second call finds nothing held and does nothing, which is why just one event is
        // expected.
        field.CancelMoveBlock();
        field.CancelMoveBlock();

        Assert.Same(block, field.GetBlockAt(Index3.Zero));
        Assert.Null(field.MovingBlock);
        Assert.Equal([block], cancelled);
    }

    [Fact]
    public void Enemies_move_only_into_empty_cells_of_the_board()
    {
        // The three refused targets are a block at x=1, another enemy at x=3 and x=4 beyond the
        // four cells.
        using var field = Loaded("E╴ N─ . E╶");
        var enemy = field.GetEnemyAt(Index3.Zero)!;
        var moved = new List<EnemyMoved>();
        var failed = new List<GeneratedEnemy>();
        using var d = Disposable.Combine(field.OnEnemyMoved.Subscribe(moved.Add), field.OnEnemyMoveFailed.Subscribe(failed.Add));

        Assert.False(field.MoveEnemy(enemy, new Index3(1, 0, 0)));
        Assert.False(field.MoveEnemy(enemy, new Index3(3, 0, 0)));
        Assert.False(field.MoveEnemy(enemy, new Index3(4, 0, 0)));
        Assert.True(field.MoveEnemy(enemy, new Index3(2, 0, 0)));

        Assert.Equal([enemy, enemy, enemy], failed);
        // The move starts from the origin, which shows that the three refusals before it left the
        // enemy where it was.
        Assert.Equal([new EnemyMoved(enemy, Index3.Zero, new Index3(2, 0, 0))], moved);
        Assert.Same(enemy, field.GetEnemyAt(new Index3(2, 0, 0)));
    }
}
