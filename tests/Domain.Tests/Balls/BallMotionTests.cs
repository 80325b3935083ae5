/*
 * Checks how a single ball moves through small levels drawn as text. Most tests load a field from
 * row strings, put a ball on a cell, record what it publishes, call Proceed or GetNextBlockDetail,
 * then compare the ball's state and the log. Progress in a block runs from 0 at the entry edge
 * through 0.5 at the centre to 1 at the exit edge, so 0.5 from the centre just reaches the next
 * cell. Later tests cover forced direction, direct moves and the tick counter. Fields and
 * subscriptions belong to the test and are disposed when it ends.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Balls;

public class BallMotionTests
{
    /// <summary>
    /// Each string is one layer, lowest first, so the second string holds the cells at z = 1. The
    /// id given to Parse must match the one given to LoadLevel. The caller owns the returned field
    /// and disposes it.
    /// </summary>
    private static Domain.Field Loaded(params string[] layers)
    {
        var level = LevelText.Parse("l", layers);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");
        return field;
    }

    /// <summary>
    /// Places the ball on the lowest layer. By default it starts at the centre with no entry side,
    /// as if it had begun inside the block.
    /// </summary>
    private static GeneratedBall BallAt(IField field, int x, int y, Direction inDir = Direction.None, double progress = 0.5) =>
        new Domain.Ball().GenerateAt(field, new Index3(x, y, 0), inDir, progress);

    /// <summary>Every event a ball publishes, in order, as text.</summary>
    private static IDisposable Record(GeneratedBall ball, List<string> log) => Disposable.Combine(
        ball.OnMoved.Subscribe(_ => log.Add("moved")),
        GeneratedBall.OnAnyBallCrossedBlock.Where(m => m.Ball == ball).Subscribe(m => log.Add($"crossed {m.From} -> {m.To}")),
        GeneratedBall.OnAnyBallReachedCenterOfBlock.Where(p => p.Ball == ball).Subscribe(p => log.Add($"centre {p.Block.FieldIndex}")),
        ball.OnBallOut.Subscribe(_ => log.Add("out")));

    [Fact]
    public void A_ball_crosses_into_the_next_block_and_stops_at_its_centre()
    {
        using var field = Loaded("S╶ N─ N─");
        var ball = BallAt(field, 0, 0);
        var log = new List<string>();
        using var sub = Record(ball, log);

        // From 0.5, a step of 0.75 uses 0.5 to reach the edge and carries 0.25 into the next cell.
        // The return value is the distance actually travelled.
        Assert.Equal(0.75f, ball.Proceed(0.75f, out var first));
        Assert.Equal(new Index3(1, 0, 0), ball.FieldIndex);
        Assert.Equal(0.25, ball.ProgressInBlock, 6);
        // Half a block is asked for, but only the 0.25 up to the centre is used: the step ends
        // there and the rest is not spent.
        Assert.Equal(0.25f, ball.Proceed(0.5f, out var second), 6);

        Assert.Equal((BlockAction.None, BlockAction.None), (first, second));
        Assert.Equal(0.5, ball.ProgressInBlock);
        // Each Proceed publishes one "moved". A crossing is announced after it, while reaching the
        // centre is announced before it.
        Assert.Equal(["moved", "crossed Index3(0, 0, 0) -> Index3(1, 0, 0)", "centre Index3(1, 0, 0)", "moved"], log);
        Assert.Equal(new Vec2(0.5, 0.5), ball.CurrentPosInBlock);
    }

    [Fact]
    public void A_ball_on_a_goal_never_passes_its_centre()
    {
        using var field = Loaded("N─ G╴");
        var ball = BallAt(field, 1, 0, Direction.Left);
        var log = new List<string>();
        using var sub = Record(ball, log);

        // The ball already stands at the goal's centre, so the distance used is 0, yet the call
        // still publishes both the centre and the move.
        Assert.Equal(0f, ball.Proceed(0.3f, out _));

        Assert.Equal(0.5, ball.ProgressInBlock);
        Assert.Equal(["centre Index3(1, 0, 0)", "moved"], log);
    }

    /// <summary>
    /// The two rows differ only in the cell ahead: an empty cell inside the field gives Drop, and a
    /// cell beyond the field's edge gives Out.
    /// </summary>
    [Theory]
    [InlineData("S╶ N─ .", 1, BallAction.Drop)]
    [InlineData("S╶ N─", 1, BallAction.Out)]
    public void A_ball_with_no_block_ahead_leaves_the_game_and_keeps_its_cell(string row, int x, BallAction action)
    {
        using var field = Loaded(row);
        var ball = BallAt(field, x, 0, Direction.Left);
        var log = new List<string>();
        using var sub = Record(ball, log);

        // With no block ahead the result is null, but the out values still name the cell aimed at
        // and the side by which it would be entered.
        Assert.Null(ball.GetNextBlockDetail(out var next, out var inDir, out var got));
        Assert.Equal((new Index3(x + 1, 0, 0), Direction.Left, action), (next, inDir, got));
        Assert.Equal(0.5f, ball.Proceed(0.5f, out var blockAction));

        Assert.Equal(BlockAction.None, blockAction);
        // The ball stops at progress 1.0 on its old cell; leaving the game is told only by the
        // "out" event.
        Assert.Equal(new Index3(x, 0, 0), ball.FieldIndex);
        Assert.Equal(1.0, ball.ProgressInBlock);
        Assert.Equal(["moved", "out"], log);
    }

    [Fact]
    public void A_ball_that_cannot_enter_the_block_ahead_bounces_back_into_its_own()
    {
        // The middle block runs vertically, so it is closed to a ball coming from the left. The
        // third block fills the cell a kick would need, which leaves a bounce.
        using var field = Loaded("N─ N│ X─");
        var ball = BallAt(field, 0, 0, Direction.Left);
        var front = field.GetBlockAt(new Index3(1, 0, 0))!;
        var bounced = new List<GeneratedBall>();
        var log = new List<string>();
        using var d = Disposable.Combine(front.OnBounded.Subscribe(bounced.Add), Record(ball, log));

        // A bounce is reported as a move into the ball's own block. It left by the right, so it
        // comes back in from the right and then heads left.
        Assert.Same(field.GetBlockAt(Index3.Zero), ball.GetNextBlockDetail(out var next, out var inDir, out var action));
        Assert.Equal((Index3.Zero, Direction.Right, BallAction.Bounce), (next, inDir, action));
        ball.Proceed(0.5f, out var blockAction);

        Assert.Equal(BlockAction.None, blockAction);
        // The block that was hit announces the bounce, not the block the ball returns to.
        Assert.Equal([ball], bounced);
        Assert.Equal((Index3.Zero, Direction.Right, Direction.Left), (ball.FieldIndex, ball.InDir, ball.OutDir));
        Assert.Equal(["moved", "crossed Index3(0, 0, 0) -> Index3(0, 0, 0)"], log);
    }

    [Fact]
    public void A_ball_bounces_off_a_block_above_the_next_one_whose_floor_path_closes_the_way()
    {
        // The block at (1, 0, 0) is open from the left, so the refusal can only come from the one
        // above it at (1, 0, 1).
        using var field = Loaded("N─ N─ .", ".  N│ X─");
        var ball = BallAt(field, 0, 0, Direction.Left);
        var upper = field.GetBlockAt(new Index3(1, 0, 1))!;
        var bounced = new List<GeneratedBall>();
        using var sub = upper.OnBounded.Subscribe(bounced.Add);

        // Unlike a plain bounce, the returned block is the one ahead, while the next cell is the
        // ball's own. Code that needs the destination must read the cell, not the block.
        Assert.Same(field.GetBlockAt(new Index3(1, 0, 0)), ball.GetNextBlockDetail(out var next, out _, out var action));
        Assert.Equal((Index3.Zero, BallAction.BounceUpper), (next, action));
        ball.Proceed(0.5f, out var blockAction);

        Assert.Equal(BlockAction.None, blockAction);
        Assert.Equal([ball], bounced);
        Assert.Equal(Index3.Zero, ball.FieldIndex);
    }

    [Theory]
    [InlineData("N─/─", 1, BallAction.Go)]
    // Seen from below, left and right change places: a floor path to the right opens the block's left side.
    [InlineData("N─/╶", 1, BallAction.Go)]
    [InlineData("N─/╴", 0, BallAction.BounceUpper)]
    [InlineData("N─/│", 0, BallAction.BounceUpper)]
    public void A_ball_passes_under_a_block_only_when_its_floor_path_lets_it_in(string upper, int nextX, BallAction expected)
    {
        // The tested block sits at z = 1 over the middle cell. A next x of 1 means the ball goes
        // under it, and 0 means it stays in its own cell.
        using var field = Loaded("N─ N─ N─", $". {upper} .");

        Assert.NotNull(BallAt(field, 0, 0, Direction.Left).GetNextBlockDetail(out var next, out _, out var action));
        Assert.Equal((new Index3(nextX, 0, 0), expected), (next, action));
    }

    [Fact]
    public void A_ball_kicks_the_block_it_cannot_enter_when_the_cell_beyond_is_free()
    {
        // The same closed block as in the bounce test, but with the cell behind it empty, so it is
        // kicked instead.
        using var field = Loaded("N─ N│ .");
        var ball = BallAt(field, 0, 0, Direction.Left);

        ball.Proceed(0.5f, out var blockAction);

        Assert.Equal(BlockAction.Kicked, blockAction);
        // The kicked block slid one cell, from x = 1 to x = 2. The check relies on that block
        // being last in the list.
        Assert.Equal(new Index3(2, 0, 0), field.GetAllBlocks.Last().FieldIndex);
    }

    [Fact]
    public void A_ball_bouncing_back_into_a_brick_breaks_it_and_falls()
    {
        using var field = Loaded("B─ N│ X─", "N┼ .  .");
        var ball = BallAt(field, 0, 0, Direction.Left);
        var log = new List<string>();
        using var sub = Record(ball, log);
        var upper = field.GetBlockAt(Index3.UnitZ)!;

        ball.Proceed(0.5f, out _);

        Assert.Null(field.GetBlockAt(Index3.Zero));
        // Bouncing back into the brick's own cell does not drop the pile on it.
        Assert.Same(upper, field.GetBlockAt(Index3.UnitZ));
        // The ball first crosses back into its own cell, which breaks the brick under it, and only
        // then goes out.
        Assert.Equal(["moved", "crossed Index3(0, 0, 0) -> Index3(0, 0, 0)", "out"], log);
    }

    [Fact]
    public void Leaving_a_brick_breaks_it_and_drops_its_pile()
    {
        // Here the way ahead is open, so the ball really leaves the brick's cell and the block
        // above falls into the gap.
        using var field = Loaded("B─ N─", "N┼ .");
        var ball = BallAt(field, 0, 0, Direction.Left);
        var upper = field.GetBlockAt(Index3.UnitZ)!;

        ball.Proceed(0.5f, out _);

        Assert.Equal(new Index3(1, 0, 0), ball.FieldIndex);
        Assert.Same(upper, field.GetBlockAt(Index3.Zero));
        // Three blocks were loaded and only the brick is gone.
        Assert.Equal(2, field.GetAllBlocks.Count);
    }

    /// <summary>
    /// The stem is the side without an opposite: down for ┬, right for ├.
    /// </summary>
    [Theory]
    [InlineData("┬", Direction.Left, Direction.Down)]
    [InlineData("┬", Direction.Down, Direction.Down)] // in through the stem, back out through it
    [InlineData("├", Direction.Up, Direction.Right)]
    [InlineData("├", Direction.Right, Direction.Right)]
    public void A_T_junction_always_sends_the_ball_into_its_stem(string glyph, Direction inDir, Direction outDir)
    {
        using var field = Loaded($"N{glyph}");

        Assert.Equal(outDir, BallAt(field, 0, 0, inDir).OutDir);
    }

    /// <summary>
    /// The entry side is worked out backwards from the wanted exit. A dead end has no other side,
    /// so its entry becomes None.
    /// </summary>
    [Theory]
    [InlineData("─", Direction.Left, Direction.Right)]
    [InlineData("─", Direction.Right, Direction.Left)]
    [InlineData("└", Direction.Up, Direction.Right)]
    [InlineData("╵", Direction.Up, Direction.None)]
    public void Running_the_ball_towards_a_side_makes_it_enter_by_the_other(string glyph, Direction toDir, Direction inDir)
    {
        using var field = Loaded($"N{glyph}");
        var ball = BallAt(field, 0, 0);

        ball.RunForceTo(toDir);

        Assert.Equal(inDir, ball.InDir);
        Assert.Equal(toDir, ball.OutDir);
    }

    /// <summary>
    /// Two rules are covered: the side must be in the block's path, and the path must have exactly
    /// two sides. ┬ does have a left side and is still refused.
    /// </summary>
    [Theory]
    [InlineData("╵", Direction.Left, "ブロックにない向きを指定して RunForce はできません")]
    [InlineData("┬", Direction.Left, "2方向でないブロックは、RunForce に対応していません")]
    [InlineData("┼", Direction.Up, "2方向でないブロックは、RunForce に対応していません")]
    [InlineData(".", Direction.Up, "ブロックに乗っていないボールは、 Run Force させられません")]
    public void Running_the_ball_towards_a_side_its_block_lacks_is_refused(string glyph, Direction toDir, string message)
    {
        using var field = Loaded(glyph == "." ? "." : $"N{glyph}");

        // The ball is also created inside the lambda, so the message check below is what ties the
        // exception to RunForceTo.
        var e = Assert.Throws<InvalidOperationException>(() => BallAt(field, 0, 0).RunForceTo(toDir));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Moving_a_ball_keeps_its_way_through_the_block()
    {
        using var field = Loaded("N─ N─");
        var ball = BallAt(field, 0, 0, Direction.Left, 0.3);
        var moved = 0;
        using var sub = ball.OnMoved.Subscribe(_ => moved++);

        // MoveTo changes the cell alone: entry side and progress stay as they were, and one move
        // is published.
        ball.MoveTo(new Index3(1, 0, 0));

        Assert.Equal((new Index3(1, 0, 0), Direction.Left, 0.3, 1), (ball.FieldIndex, ball.InDir, ball.ProgressInBlock, moved));
    }

    [Fact]
    public void Ticks_are_published_once_for_each_frame_that_passes_whole_ticks()
    {
        // With 0.5 per tick, the summed times 0.4, 0.6 and 1.6 give 0.8, 1.2 and 3.2 ticks.
        using var time = new TimeKeeper(0.5, 0);
        var ticks = new List<int>();
        using var sub = time.OnTick.Subscribe(ticks.Add);

        Assert.Equal(0.8, time.Update(0.4), 9);
        Assert.Empty(ticks);
        Assert.Equal(1.2, time.Update(0.2), 9);
        Assert.Equal(3.2, time.Update(1.0), 9);

        // The last update passes ticks 2 and 3 at once, but only the newest number is published,
        // so listeners must cope with gaps.
        Assert.Equal([1, 3], ticks);
        Assert.Equal(4, time.GetTick(2));
    }
}
