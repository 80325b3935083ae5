/*
 * Runs a ball into a block by calling OnBlockBoundedTo directly and checks the returned
 * BlockAction, the events raised and the cells afterwards. Boards are drawn as text, one string
 * per layer from the floor up, with cells left to right along x. The tests pick their blocks by
 * cell before the call, because the same objects are then looked for in their new cells.
 * Subscriptions are also made before the call, so that the lists and logs hold just what the hit
 * raised. The hit direction is an argument of its own and is not worked out from where the ball
 * stands.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Fields;

/// <summary>What the board does when the ball runs into a block: break it, kick its pile, or bounce off it.</summary>
public class FieldBoundTests
{
    /// <summary>
    /// Builds a one-level repository and loads that level, so the field comes back with its blocks
    /// in place. The id given to LoadLevel must match the one given to Parse. The caller owns the
    /// field and disposes it.
    /// </summary>
    private static Domain.Field Loaded(params string[] layers)
    {
        var level = LevelText.Parse("l", layers);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");
        return field;
    }

    /// <summary>
    /// The ball stands at the origin whichever block is hit. A block at x=2 is still kicked with
    /// it, as the direction passed to OnBlockBoundedTo decides the path.
    /// </summary>
    private static GeneratedBall BallOn(IField field) => new Domain.Ball().GenerateAt(field, Index3.Zero, Direction.None, 0.5);

    /// <summary>
    /// Takes a snapshot as text. The list is filled at once, so later changes on the board don't
    /// alter it, and comparing two snapshots also compares the order of GetAllBlocks.
    /// </summary>
    private static List<string> Cells(Domain.Field field) =>
        [.. field.GetAllBlocks.Select(b => $"{FieldText.Cell(b)} {b.FieldIndex}")];

    [Fact]
    public void A_brick_run_into_breaks_and_its_pile_drops_one_cell_each()
    {
        // One column at x=1, three high: the brick at z=0 carries two normal blocks.
        using var field = Loaded(". B─", ". N│", ". N┼");
        var brick = field.GetBlockAt(new Index3(1, 0, 0))!;
        var middle = field.GetBlockAt(new Index3(1, 0, 1))!;
        var top = field.GetBlockAt(new Index3(1, 0, 2))!;
        var log = new List<string>();
        // All four subscriptions write to one log, which makes the order between different events
        // part of the check.
        using var d = Disposable.Combine(
            brick.OnBricked.Subscribe(_ => log.Add("bricked")),
            field.OnBlockRemoved.Subscribe(id => log.Add($"removed {id}")),
            middle.OnDropped.Subscribe(m => log.Add($"middle {m.From} -> {m.To}")),
            top.OnDropped.Subscribe(m => log.Add($"top {m.From} -> {m.To}")));

        Assert.Equal(BlockAction.Bricked, field.OnBlockBoundedTo(brick, BallOn(field), Direction.Right));

        // The brick must be gone before anything falls, and the drops run from the bottom up:
        // middle takes the cell the brick left, then top takes the cell middle left.
        Assert.Equal(
        [
            "bricked", $"removed {brick.Id}",
            "middle Index3(1, 0, 1) -> Index3(1, 0, 0)", "top Index3(1, 0, 2) -> Index3(1, 0, 1)",
        ], log);
        Assert.Same(middle, field.GetBlockAt(new Index3(1, 0, 0)));
        Assert.Same(top, field.GetBlockAt(new Index3(1, 0, 1)));
        Assert.Null(field.GetBlockAt(new Index3(1, 0, 2)));
    }

    [Fact]
    public void A_kicked_pile_flies_one_cell_further_for_each_block_piled_up()
    {
        // The distance is the height in the pile plus one. The block at z=0 goes from x=2 to x=3,
        // the one at z=1 from x=2 to x=4, and both end on the floor since those columns are empty.
        using var field = Loaded(". . N│ . . .", ". . N─ . . .");
        var lower = field.GetBlockAt(new Index3(2, 0, 0))!;
        var upper = field.GetBlockAt(new Index3(2, 0, 1))!;
        var kicks = new List<BlockKicked>();
        using var d = Disposable.Combine(lower.OnKicked.Subscribe(kicks.Add), upper.OnKicked.Subscribe(kicks.Add));

        Assert.Equal(BlockAction.Kicked, field.OnBlockBoundedTo(lower, BallOn(field), Direction.Right));

        Assert.Equal(new Index3(3, 0, 0), lower.FieldIndex);
        Assert.Equal(new Index3(4, 0, 0), upper.FieldIndex);
        // The first index is the cell of the block that was hit and is the same for the whole
        // pile. Where each block itself started is in its BlockMoved, as the upper one shows with
        // z=1.
        Assert.Equal(
        [
            new BlockKicked(new Index3(2, 0, 0), new BlockMoved(lower, new Index3(2, 0, 0), new Index3(3, 0, 0))),
            new BlockKicked(new Index3(2, 0, 0), new BlockMoved(upper, new Index3(2, 0, 1), new Index3(4, 0, 0))),
        ], kicks);
        Assert.Null(field.GetBlockAt(new Index3(2, 0, 0)));
        Assert.Null(field.GetBlockAt(new Index3(2, 0, 1)));
    }

    [Theory]
    [InlineData(1, 1)] // lands on the block standing in the next column
    [InlineData(0, 0)] // falls to the floor of an empty column
    public void A_kicked_block_lands_on_top_of_whatever_stands_in_its_target_column(int pileBelowTarget, int landingZ)
    {
        // Draws layer z of three columns: stones all the way up at x=0, the block to kick at z=1
        // on a stone at x=1, and pileBelowTarget stones at x=2. With 1 the target column is filled
        // up to z=0 and the block lands at z=1; with 0 it falls to z=0.
        string Layer(int z) => $"X─ {(z == 0 ? "X│" : z == 1 ? "N│" : ".")} {(z < pileBelowTarget ? "X┼" : ".")}";
        using var field = Loaded(Layer(0), Layer(1), Layer(2), Layer(3), Layer(4));
        var kicked = field.GetBlockAt(new Index3(1, 0, 1))!;

        field.OnBlockBoundedTo(kicked, BallOn(field), Direction.Right);

        Assert.Equal(new Index3(2, 0, landingZ), kicked.FieldIndex);
        Assert.Same(kicked, field.GetBlockAt(new Index3(2, 0, landingZ)));
    }

    [Fact]
    public void A_piled_block_kicked_onto_a_full_column_leaves_the_field()
    {
        // The board is six high and the column at x=3 is filled on all six layers. The lower block
        // flies one cell to the empty x=2, while the upper one flies two cells to x=3, finds no
        // room on top and is removed.
        using var field = Loaded("X─ N│ . X┼", ".  N│ . X┼", ".  .  . X┼", ".  .  . X┼", ".  .  . X┼", ".  .  . X┼");
        var lower = field.GetBlockAt(new Index3(1, 0, 0))!;
        var upper = field.GetBlockAt(new Index3(1, 0, 1))!;
        var removed = new List<int>();
        using var _ = field.OnBlockRemoved.Subscribe(removed.Add);

        Assert.Equal(BlockAction.Kicked, field.OnBlockBoundedTo(lower, BallOn(field), Direction.Right));

        // The hit still counts as Kicked and the lower block lands as usual, so losing one block
        // of a pile doesn't undo the move of the others.
        Assert.Equal(new Index3(2, 0, 0), lower.FieldIndex);
        Assert.Equal([upper.Id], removed);
        Assert.DoesNotContain(upper, field.GetAllBlocks);
    }

    [Fact]
    public void A_block_whose_neighbour_on_its_layer_is_taken_is_not_kicked_even_onto_a_lower_pile()
    {
        // The block hit is at z=1 and the cell next to it, (2, 0, 1), is filled. The free cell
        // above that at z=2 doesn't help: the kick depends on the neighbour at the block's own
        // height.
        using var field = Loaded("X─ X│ X┼", ".  N│ X┼");
        var front = field.GetBlockAt(new Index3(1, 0, 1))!;

        Assert.Equal(BlockAction.None, field.OnBlockBoundedTo(front, BallOn(field), Direction.Right));
        Assert.Equal(new Index3(1, 0, 1), front.FieldIndex);
    }

    /// <summary>
    /// The board is 3x1, so from (2, 0, 0) both directions lead one cell past an edge: x=3 to the
    /// right, y=1 upwards.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, 3, 0)]
    [InlineData(Direction.Up, 2, 1)]
    public void A_block_kicked_off_the_board_is_removed(Direction dir, int x, int y)
    {
        using var field = Loaded(". . N┼");
        var kicked = field.GetBlockAt(new Index3(2, 0, 0))!;
        var removed = new List<int>();
        using var _ = field.OnBlockRemoved.Subscribe(removed.Add);

        Assert.Equal(BlockAction.Kicked, field.OnBlockBoundedTo(kicked, BallOn(field), dir));

        Assert.Equal([kicked.Id], removed);
        Assert.Empty(field.GetAllBlocks);
        // Confirms that the target cell given in the test data really lies outside the board.
        Assert.False(field.Contains(new Index3(x, y, 0)));
    }

    [Fact]
    public void A_kicked_block_crushes_the_enemy_where_it_lands()
    {
        using var field = Loaded("N│ E╶ .");
        var enemy = field.AllEnemies.Single();
        var killed = new List<GeneratedEnemy>();
        var removed = new List<int>();
        using var d = Disposable.Combine(enemy.OnKilled.Subscribe(killed.Add), field.OnEnemyRemoved.Subscribe(removed.Add));

        // The enemy's cell does not stop the kick the way a block would: the block lands at x=1
        // and the enemy there is killed and then gone from the field.
        field.OnBlockBoundedTo(field.GetBlockAt(Index3.Zero)!, BallOn(field), Direction.Right);

        Assert.Equal([enemy], killed);
        Assert.Equal([enemy.Id], removed);
        Assert.Empty(field.AllEnemies);
    }

    [Fact]
    public void A_block_whose_far_cell_is_taken_only_bounces_the_ball()
    {
        // The stone at x=2 blocks the way to the right. The hit block also carries another one,
        // and the snapshot shows that neither of them moved or turned.
        using var field = Loaded("N─ N│ X─", ".  N│ .");
        var before = Cells(field);
        var front = field.GetBlockAt(new Index3(1, 0, 0))!;
        var ball = BallOn(field);
        var bounced = new List<GeneratedBall>();
        using var _ = front.OnBounded.Subscribe(bounced.Add);

        Assert.Equal(BlockAction.None, field.OnBlockBoundedTo(front, ball, Direction.Right));

        // A refused kick is still announced on the block, with the ball that hit it.
        Assert.Equal([ball], bounced);
        Assert.Equal(before, Cells(field));
    }

    [Fact]
    public void A_block_kicked_twice_the_same_way_shows_its_floor_path_on_top()
    {
        // The upper text row is y=1, so the normal block with the vertical path stands at (2, 1,
        // 0) and the block to kick at the origin, horizontal on top and vertical on its floor
        // side.
        using var field = Loaded(
            """
            .    . N│
            N─/│ . .
            """);
        var kicked = field.GetBlockAt(Index3.Zero)!;
        var ball = new Domain.Ball().GenerateAt(field, new Index3(2, 1, 0), Direction.Up, 0.5);

        // Each kick to the right rolls the block a quarter turn. After the first it stands at x=1
        // with no path on top, after the second at x=2 with the former floor path, Vertical,
        // facing up.
        field.OnBlockBoundedTo(kicked, ball, Direction.Right);
        Assert.Equal(Direction.None, kicked.Dir);
        field.OnBlockBoundedTo(kicked, ball, Direction.Right);

        Assert.Equal(new Index3(2, 0, 0), kicked.FieldIndex);
        Assert.Equal(Direction.Vertical, kicked.Dir);
        // The ball coming down the column can now roll onto it.
        Assert.Same(kicked, ball.GetNextBlockDetail(out var next, out var inDir, out var action));
        // The direction names the side through which the ball enters: rolling from y=1 to y=0 it
        // comes in from Up. Go is possible only because the path now on top is vertical.
        Assert.Equal((new Index3(2, 0, 0), Direction.Up, BallAction.Go), (next, inDir, action));
    }
}
