/*
 * Checks blocks that live on a field, each wrapping a shared description and adding its own
 * orientation, identity and event streams. A kick rolls the block's cube, and that decides which
 * path lies on top and what may enter. Blocks also listen to the static streams of GeneratedBall,
 * so tests publish ball messages there and watch the reaction. Those streams and the static ones
 * of GeneratedBlock are shared by all instances, so tests filter on their own blocks and dispose
 * them to end the listening.
 */
using R3;
using Zerin.Logic;
using static Zerin.Logic.Direction;

namespace Game.Domain.Tests.Blocks;

public class GeneratedBlockTests
{
    /// <summary>
    /// One field of 4 x 4 x 6 cells serves most tests. It answers only bounds and enemy questions,
    /// so a block that asks for anything else makes the test fail.
    /// </summary>
    private static readonly IField Field = FakeField.Create(new Index3(4, 4, 6));

    /// <summary>
    /// The returned block listens to ball messages until the caller disposes it.
    /// </summary>
    private static GeneratedBlock Generate(Block block, Index3? at = null, IField? field = null) =>
        new PlacedBlock(block, at ?? new Index3(1, 1, 0)).Generate(field ?? Field);

    /// <summary>
    /// This ball serves only as a message argument. It stands at the origin, whatever cell the
    /// message mentions.
    /// </summary>
    private static GeneratedBall NewBall() => new Ball().GenerateAt(Field, Index3.Zero, None, 0.5);

    /// <summary>
    /// Builds the message for a kick of the given step from the block's current cell. It does not
    /// move or turn anything; OnDidKick does that.
    /// </summary>
    private static BlockKicked KickBy(GeneratedBlock block, int dx, int dy)
    {
        var from = block.FieldIndex;
        return new BlockKicked(from, new BlockMoved(block, from, from + new Index3(dx, dy, 0)));
    }

    [Fact]
    public void A_fresh_block_shows_its_own_paths()
    {
        using var block = Generate(new NormalBlock(Up | Right, Left));

        Assert.Equal((Up | Right, Left), (block.Dir, block.FloorDir));
        Assert.Equal((Direction3D.Up, Direction3D.Forward), (block.CubeDir.UpPlaneDir, block.CubeDir.ForwardPlaneDir));
    }

    /// <summary>
    /// Each kick is one quarter roll whatever its length, so "3,0" acts like "1,0". After one roll
    /// both path faces stand on the sides and the paths read None. Two rolls bring the bottom path
    /// up: unchanged as Left when rolled along x, but as Right when rolled along y. Opposite kicks
    /// cancel out.
    /// </summary>
    [Theory]
    // kicks as steps "dx,dy"; the block's own paths are top Up|Right and bottom Left
    [InlineData("", Up | Right, Left)]
    [InlineData("1,0", None, None)]
    [InlineData("-1,0", None, None)]
    [InlineData("0,1", None, None)]
    [InlineData("0,-1", None, None)]
    [InlineData("3,0", None, None)]
    [InlineData("1,0 1,0", Left, Left)]
    [InlineData("-1,0 -1,0", Left, Left)]
    [InlineData("2,0 1,0", Left, Left)]
    [InlineData("0,1 0,1", Right, Right)]
    [InlineData("0,-1 0,-1", Right, Right)]
    [InlineData("1,0 -1,0", Up | Right, Left)]
    [InlineData("0,1 0,-1", Up | Right, Left)]
    [InlineData("1,0 1,0 1,0 1,0", Up | Right, Left)]
    // sideways, forwards, then back sideways: upright again but turned a quarter about the vertical
    [InlineData("1,0 0,1 -1,0", Down | Right, Up)]
    [InlineData("-1,0 0,1 1,0", Up | Left, Down)]
    [InlineData("1,0 0,1", None, None)]
    public void Paths_after_kicks(string kicks, Direction dir, Direction floorDir)
    {
        using var block = Generate(new NormalBlock(Up | Right, Left));

        // An empty string yields no kick, which covers the untouched block.
        foreach (var kick in kicks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var step = kick.Split(',').Select(int.Parse).ToArray();
            block.OnDidKick(KickBy(block, step[0], step[1]));
        }

        Assert.Equal((dir, floorDir), (block.Dir, block.FloorDir));
    }

    [Fact]
    public void Kicks_do_not_touch_the_shared_block()
    {
        // The orientation belongs to the live block, so other blocks made from the same
        // description are not turned with it.
        var shared = new NormalBlock(Up | Right, Left);
        using var block = Generate(shared);

        block.OnDidKick(KickBy(block, 1, 0));

        Assert.Equal((Up | Right, Left), (shared.Dir, shared.FloorDir));
    }

    /// <summary>
    /// The rows agree with a test that every side asked for is in the path. Up and Down together
    /// pass on a vertical path, and None passes because it asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(Up | Right, Left, Up, true)]
    [InlineData(Up | Right, Left, Right, true)]
    [InlineData(Up | Right, Left, Left, false)]
    [InlineData(Up | Right, Left, None, true)]
    [InlineData(Vertical, None, Up | Down, true)]
    public void CanEnterFrom_reads_the_top_path(Direction dir, Direction floorDir, Direction side, bool expected)
    {
        using var block = Generate(new NormalBlock(dir, floorDir));

        Assert.Equal(expected, block.CanEnterFrom(side));
    }

    [Theory]
    // the bottom face is seen from below: left and right change places, up and down do not
    [InlineData(Left, Right, true)]
    [InlineData(Left, Left, false)]
    [InlineData(Right, Left, true)]
    [InlineData(Right, Right, false)]
    [InlineData(Up, Up, true)]
    [InlineData(Up, Down, false)]
    [InlineData(Down, Down, true)]
    [InlineData(Up | Left, Up | Right, true)]
    [InlineData(Up | Left, Up | Left, false)]
    [InlineData(Horizontal, Horizontal, true)]
    [InlineData(None, Up, false)]
    [InlineData(None, None, true)]
    public void CanEnterFloorFrom_mirrors_the_bottom_path(Direction floorDir, Direction side, bool expected)
    {
        // The top path stays the same in all rows, so only the floor path can explain the results.
        // For example, floor Up|Left is read from above as Up|Right.
        using var block = Generate(new NormalBlock(Up | Right, floorDir));

        Assert.Equal(expected, block.CanEnterFloorFrom(side));
    }

    [Fact]
    public void A_block_on_its_side_lets_nothing_in_above_or_below()
    {
        // Both faces are open on all four sides, so a refusal can only come from the block lying
        // on its side.
        using var block = Generate(new NormalBlock(Cross, Cross));
        block.OnDidKick(KickBy(block, 0, 1));

        Assert.False(block.CanEnterFrom(Up));
        Assert.False(block.CanEnterFloorFrom(Up));
    }

    [Theory]
    [InlineData(Horizontal, Left, Right)]
    [InlineData(Up | Left | Right, Right, Up)]
    [InlineData(Up, None, Up)]
    public void OutDir_and_Lerp_follow_the_current_top_path(Direction dir, Direction inDir, Direction outDir)
    {
        using var block = Generate(new StoneBlock(dir, None));

        Assert.Equal(outDir, block.OutDir(inDir, 0.9));
        // An unkicked block shows its own top path, so it must give the same point as the static
        // Lerp for that path.
        Assert.Equal(Block.Lerp(dir, inDir, 0.75), block.Lerp(inDir, 0.75));
    }

    [Fact]
    public void OutDir_after_a_flip_uses_the_path_now_on_top()
    {
        // Two rolls put the horizontal floor path on top. It looks the same when mirrored, so the
        // result does not depend on the direction of the flip.
        using var block = Generate(new NormalBlock(Vertical, Horizontal));
        block.OnDidKick(KickBy(block, 1, 0));
        block.OnDidKick(KickBy(block, 1, 0));

        Assert.Equal(Right, block.OutDir(Left, 0));
        // Up was a valid entry before the flip, so the refusal proves that the old top path is no
        // longer used.
        var error = Assert.Throws<ArgumentException>(() => block.OutDir(Up, 0));
        Assert.Equal("向きHorizontal に Up から進入することはできません", error.Message);
    }

    [Theory]
    [InlineData(BlockType.Normal, true, true, false)]
    [InlineData(BlockType.Brick, true, true, true)]
    [InlineData(BlockType.Start, false, true, false)]
    [InlineData(BlockType.Stone, false, true, false)]
    public void Capabilities_come_from_the_block(BlockType type, bool canGrab, bool breakableByAttack, bool breakableByKick)
    {
        using var block = Generate(Block.Create(type, Up, None));
        // BreakableByAttack takes the attacking enemy as an argument, although the expected
        // results here depend on the kind alone.
        var enemy = new GeneratedEnemy(new Enemy(Cross), Index3.Zero, Field);

        Assert.Equal((canGrab, breakableByAttack, breakableByKick), (block.CanGrab(), block.BreakableByAttack(enemy), block.BreakableByKick()));
    }

    [Fact]
    public void A_fixed_bonus_block_cannot_be_grabbed()
    {
        var bonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false);
        using var block = Generate(bonus);

        Assert.True(block.CanGrab());
        // Fixing the description after the live block was made still takes effect, so the live
        // block reads the state when asked and keeps no copy of it.
        bonus.Fix = true;
        Assert.False(block.CanGrab());
    }

    /// <summary>
    /// The block starts at (1, 1, 0). On a field 4 wide, a step of 2 ends at x = 3 and stays, a
    /// step of 3 ends at x = 4 and leaves, and -2 along y ends at -1 and leaves.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 4, 4, 6, true)]
    [InlineData(2, 0, 4, 4, 6, true)]
    [InlineData(3, 0, 4, 4, 6, false)]
    [InlineData(0, -2, 4, 4, 6, false)]
    [InlineData(-1, 0, 4, 4, 6, true)]
    public void OnDidKick_reports_whether_the_block_stays_on_the_field(int dx, int dy, int w, int h, int d, bool expected)
    {
        using var block = Generate(new NormalBlock(Up, None), new Index3(1, 1, 0), FakeField.Create(new Index3(w, h, d)));
        var kicks = new List<BlockKicked>();
        using var subscription = block.OnKicked.Subscribe(kicks.Add);
        var kick = KickBy(block, dx, dy);

        Assert.Equal(expected, block.OnDidKick(kick));
        // The kick is announced in every case, including those where the block leaves the field,
        // so listeners cannot take it as proof that the block is still there.
        Assert.Equal([kick], kicks);
    }

    [Fact]
    public void A_kick_is_announced_after_the_cube_turned()
    {
        using var block = Generate(new NormalBlock(Up, Up));
        var dirsWhenHeard = new List<Direction>();
        // Reads the path inside the handler. Getting None there shows that the cube was turned
        // first, so listeners can rely on the new orientation.
        using var subscription = block.OnKicked.Subscribe(_ => dirsWhenHeard.Add(block.Dir));

        block.OnDidKick(KickBy(block, 1, 0));

        Assert.Equal([None], dirsWhenHeard);
    }

    [Fact]
    public void OnDid_operations_publish_their_argument_on_their_own_stream()
    {
        using var block = Generate(new NormalBlock(Up, None));
        var ball = NewBall();
        var enemy = new GeneratedEnemy(new Enemy(Up), Index3.Zero, Field);
        var moved = new BlockMoved(block, new Index3(1, 1, 1), new Index3(1, 1, 0));
        var heard = new List<string>();
        // All four streams write to one list, so a message on the wrong stream, a duplicate or a
        // wrong order would show up in the comparison.
        using var subscriptions = new CompositeDisposable
        {
            block.OnBounded.Subscribe(b => heard.Add($"bounded {b.Id}")),
            block.OnBricked.Subscribe(b => heard.Add($"bricked {b.Id}")),
            block.OnDropped.Subscribe(m => heard.Add($"dropped {m.From}->{m.To}")),
            block.OnEnemyAttacked.Subscribe(e => heard.Add($"attacked {e.Id}")),
        };

        block.OnDidBounded(ball);
        block.OnDidBrick(ball);
        block.OnDidDrop(moved);
        block.OnDidEnemyAttack(enemy);

        Assert.Equal(
            [$"bounded {ball.Id}", $"bricked {ball.Id}", $"dropped {moved.From}->{moved.To}", $"attacked {enemy.Id}"],
            heard);
    }

    /// <summary>
    /// The pile drops only when the ball ends in another cell. With (1, 1) the ball comes back to
    /// the brick's own cell, so the flag is false.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 1, false)]
    public void A_brick_left_by_a_ball_asks_to_be_removed_then_breaks(int toX, int toY, bool drop)
    {
        using var brick = Generate(new BrickBlock(Horizontal, None), new Index3(1, 1, 0));
        var ball = NewBall();
        var heard = new List<string>();
        using var subscriptions = new CompositeDisposable
        {
            GeneratedBlock.OnBlockWillRemove.Where(p => p.Block == brick).Subscribe(p => heard.Add($"remove drop={p.DropPiledBlocks}")),
            brick.OnBricked.Subscribe(b => heard.Add($"bricked {b.Id}")),
        };

        brick.OnBallOut(new BallMoved(ball, brick, null, brick.FieldIndex, new Index3(toX, toY, 0)));

        // The request to remove comes before the brick's own event, so a handler of OnBricked runs
        // after removal has been asked for.
        Assert.Equal([$"remove drop={drop}", $"bricked {ball.Id}"], heard);
    }

    [Theory]
    [InlineData(BlockType.Normal)]
    [InlineData(BlockType.Stone)]
    [InlineData(BlockType.Goal)]
    public void Other_kinds_left_by_a_ball_stay(BlockType type)
    {
        // The same kind of message that breaks a brick is sent here, so the kind alone makes the
        // difference.
        using var block = Generate(Block.Create(type, Horizontal, None));
        var heard = new List<string>();
        using var subscriptions = new CompositeDisposable
        {
            GeneratedBlock.OnBlockWillRemove.Where(p => p.Block == block).Subscribe(_ => heard.Add("remove")),
            block.OnBricked.Subscribe(_ => heard.Add("bricked")),
        };

        block.OnBallOut(new BallMoved(NewBall(), block, null, block.FieldIndex, block.FieldIndex + new Index3(1, 0, 0)));

        Assert.Empty(heard);
    }

    [Fact]
    public void Balls_crossing_from_the_block_break_it_but_crossing_into_it_does_not()
    {
        using var brick = Generate(new BrickBlock(Horizontal, None), new Index3(1, 1, 0));
        // The second block is a brick too, so it would also ask for removal if being entered were
        // enough.
        using var other = Generate(new BrickBlock(Horizontal, None), new Index3(2, 1, 0));
        var ball = NewBall();
        var removed = new List<(int Id, bool Drop)>();
        using var subscription = GeneratedBlock.OnBlockWillRemove
            .Where(p => p.Block == brick || p.Block == other)
            .Subscribe(p => removed.Add((p.Block.Id, p.DropPiledBlocks)));

        // The message names the block left, then the block entered. Here the brick is the one
        // entered, so it must stay.
        GeneratedBall.PublishCrossedBlock(new BallMoved(ball, null, brick, new Index3(0, 1, 0), brick.FieldIndex));
        Assert.Empty(removed);
        GeneratedBall.PublishCrossedBlock(new BallMoved(ball, brick, other, brick.FieldIndex, other.FieldIndex));

        Assert.Equal([(brick.Id, true)], removed);
    }

    [Fact]
    public void A_ball_bouncing_back_into_a_brick_breaks_it_without_dropping_the_pile()
    {
        using var brick = Generate(new BrickBlock(Horizontal, None), new Index3(1, 1, 0));
        var removed = new List<bool>();
        using var subscription = GeneratedBlock.OnBlockWillRemove.Where(p => p.Block == brick).Subscribe(p => removed.Add(p.DropPiledBlocks));

        // A bounce is a crossing with the same block and cell on both sides. It still counts as
        // leaving, but not as clearing the cell.
        GeneratedBall.PublishCrossedBlock(new BallMoved(NewBall(), brick, brick, brick.FieldIndex, brick.FieldIndex));

        Assert.Equal([false], removed);
    }

    [Fact]
    public void A_ball_reaching_the_centre_of_this_block_reaches_its_block_description()
    {
        var bonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false);
        // A second bonus block listens to the same static stream and must ignore a message that
        // names another block.
        var otherBonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false);
        using var block = Generate(bonus);
        using var other = Generate(otherBonus);
        var fixes = new List<bool>();
        using var subscription = bonus.OnFixedChanged.Subscribe(fixes.Add);
        var ball = NewBall();

        GeneratedBall.PublishReachedCenterOfBlock(ball, block);
        GeneratedBall.PublishReachedCenterOfBlock(ball, block);

        // Two arrivals give two announcements, as the live block passes each one on to its
        // description.
        Assert.Equal([true, true], fixes);
        Assert.False(otherBonus.Fix);
    }

    [Fact]
    public void Dispose_stops_listening_to_balls()
    {
        var bonus = new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false);
        // These two are disposed by hand because ending their life is the step under test.
        var block = Generate(bonus);
        var brick = Generate(new BrickBlock(Horizontal, None), new Index3(2, 1, 0));
        var removed = new List<GeneratedBlock>();
        using var subscription = GeneratedBlock.OnBlockWillRemove.Where(p => p.Block == brick).Subscribe(p => removed.Add(p.Block));
        var ball = NewBall();

        // Both messages below name disposed blocks. If either still listened, the bonus would
        // become fixed or the brick would ask for removal.
        block.Dispose();
        brick.Dispose();
        GeneratedBall.PublishReachedCenterOfBlock(ball, block);
        GeneratedBall.PublishCrossedBlock(new BallMoved(ball, brick, null, brick.FieldIndex, new Index3(3, 1, 0)));

        Assert.False(bonus.Fix);
        Assert.Empty(removed);
    }

    [Fact]
    public void Every_new_block_is_announced_with_a_growing_identity()
    {
        var announced = new List<GeneratedBlock>();
        using var subscription = GeneratedBlock.OnAnyBlockGenerated.Subscribe(announced.Add);

        using var first = Generate(new NormalBlock(Up, None));
        using var second = Generate(new NormalBlock(Up, None));

        // The stream is static and may also carry blocks made by tests running at the same time,
        // so the check looks for these two and not for an exact list.
        Assert.Contains(first, announced);
        Assert.Contains(second, announced);
        // Identities start at 1 or above and grow, but need not be consecutive, since other blocks
        // may take numbers in between.
        Assert.True(first.Id >= 1 && second.Id > first.Id);
    }

    [Fact]
    public void Live_blocks_compare_and_hash_by_identity()
    {
        using var block = Generate(new NormalBlock(Up, None));
        // The twin has the same kind, paths and cell, yet differs. This is the opposite of the
        // descriptions, which are equal by kind and top path.
        using var twin = Generate(new NormalBlock(Up, None));
        GeneratedBlock? none = null;

        Assert.Equal(block.Id, block.GetHashCode());
        Assert.True(block.Equals(block));
        Assert.False(block.Equals(twin));
        Assert.False(block.Equals((object)twin));
        // The operator must cope with null on either side, as it can be called without an
        // instance.
        Assert.False(block == none);
        Assert.True(none == null);
    }
}
