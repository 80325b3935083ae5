using System.Numerics;
using Game.Domain;
using Game.View.Tests.Puzzles.Support;
using R3;
using Zerin.Logic;
using Zerin.Toolkit;

namespace Game.View.Tests.Drag;

public sealed class BlockDragControllerTests : IDisposable
{
    private readonly CompositeDisposable subscriptions = new();
    private readonly List<string> sounds = new();
    private PuzzleStage stage = null!;

    public void Dispose()
    {
        subscriptions.Dispose();
        stage.Dispose();
    }

    /// <summary>
    /// Start and goal on the top row, the dragged block at (0, 0) and a stone (or an enemy) at (2, 0):
    /// <code>
    ///   S  .  .  G
    ///   N  .  X  .
    /// </code>
    /// </summary>
    private static LevelData Level(bool enemyAtObstacle, bool piled = false)
    {
        var blocks = new List<PlacedBlock>
        {
            Place(BlockType.Start, Direction.Right, 0, 1),
            Place(BlockType.Goal, Direction.Left, 3, 1),
            Place(BlockType.Normal, Direction.Horizontal, 0, 0),
        };
        if (piled)
        {
            blocks.Add(Place(BlockType.Normal, Direction.Vertical, 0, 0, 1));
        }
        if (!enemyAtObstacle)
        {
            blocks.Add(Place(BlockType.Stone, Direction.None, 2, 0));
        }
        var enemies = enemyAtObstacle ? new[] { new PlacedEnemy(new Enemy(Direction.None), new Index3(2, 0, 0)) } : null;
        return new LevelData("drag", new Index2(4, 2), blocks, enemies, null);
    }

    private static PlacedBlock Place(BlockType type, Direction dir, int x, int y, int z = 0) =>
        new(Block.Create(type, dir, Direction.None), new Index3(x, y, z));

    private BlockPresenter Begin(LevelData level)
    {
        stage = new PuzzleStage(level);
        FieldEnvironment.OnSePlayed.Subscribe(sounds.Add).AddTo(subscriptions);
        stage.StartPlay();
        return stage.BlockAt(0, 0);
    }

    private void Press(Vector2 at)
    {
        stage.Host.MovePointer(at);
        stage.Host.PressPointer();
        stage.Host.Step();
    }

    private void MoveTo(Vector2 at)
    {
        stage.Host.MovePointer(at);
        stage.Host.Step();
    }

    private void Release()
    {
        stage.Host.ReleasePointer();
        stage.Host.Step();
    }

    [Theory]
    // Towards the stone: two half-cell steps a frame, then held against it.
    [InlineData(3.5, 0.5, 0f, 1.5, 0.5, 1.5, 0.5, 1, 0)]
    // Within half a cell: reached in one step; the release is a move to the block's own cell.
    [InlineData(0.8, 0.5, 0f, 0.8, 0.5, 0.8, 0.5, 0, 0)]
    // Beyond the board's bottom edge: pushed back inside at once.
    [InlineData(0.5, -2.0, 0f, 0.5, 0.5, 0.5, 0.5, 0, 0)]
    // The finger offset lifts the target a cell above the finger.
    [InlineData(1.2, -0.5, 100f, 1.2, 0.5, 1.2, 0.5, 1, 0)]
    public void The_block_follows_the_finger_as_far_as_the_extrusion_lets_it(
        double toX, double toY, float offsetY, double x1, double y1, double x2, double y2, int cellX, int cellY)
    {
        var block = Begin(Level(enemyAtObstacle: false));
        block.GetComponent<DraggableObject>()!.FingerOffset = new Vector2(0f, offsetY);
        var moves = new List<BlockMoved>();
        stage.Field!.OnBlockMoved.Subscribe(moves.Add).AddTo(subscriptions);

        Press(stage.ScreenOf(0.5, 0.5));
        MoveTo(stage.ScreenOf(toX, toY));
        var first = block.GridPos;
        // A drag step comes with a pointer movement; half a pixel (0.005 cells) is enough for the next.
        MoveTo(stage.ScreenOf(toX, toY) + new Vector2(0f, 0.5f));
        var second = block.GridPos;
        Release();

        AssertGrid(new Vec3(x1, y1, 0.5), first);
        AssertGrid(new Vec3(x2, y2, 0.5), second);
        var moved = Assert.Single(moves);
        Assert.Equal(new Index3(cellX, cellY, 0), moved.To);
        Assert.Equal(new[] { BlockDragController.BlockGrabbedSe, BlockDragController.BlockPlacedSe }, sounds);
    }

    [Fact]
    public void The_column_moves_together_and_each_block_keeps_its_level()
    {
        stage = new PuzzleStage(Level(enemyAtObstacle: false, piled: true));
        stage.StartPlay();
        var bottom = stage.BlockAt(0, 0, 0);
        var top = stage.BlockAt(0, 0, 1);
        // Seen from straight above, the press lands on the upper block; the column is carried by its bottom one.
        var grabbed = new List<Vec3>();
        stage.Presenter!.OnBlockGrabMoved.Subscribe(m => grabbed.Add(m.GridPos)).AddTo(subscriptions);

        Press(stage.ScreenOf(0.5, 0.5));
        MoveTo(stage.ScreenOf(1.5, 0.5));
        var topWhileDragged = top.GridPos;
        var bottomWhileDragged = bottom.GridPos;
        Release();

        AssertGrid(new Vec3(1.5, 0.5, 1.5), topWhileDragged);
        AssertGrid(new Vec3(1.5, 0.5, 0.5), bottomWhileDragged);
        Assert.Equal(new Index3(1, 0, 0), bottom.Domain.FieldIndex);
        Assert.Equal(new Index3(1, 0, 1), top.Domain.FieldIndex);
        AssertGrid(new Vec3(1.5, 0.5, 1.5), top.GridPos);
        AssertGrid(new Vec3(1.5, 0.5, 0.5), bottom.GridPos);
        // The grabbed block is the bottom one, carried at its own level.
        Assert.NotEmpty(grabbed);
        Assert.All(grabbed, p => Assert.Equal(0.5, p.z, 6));
    }

    [Fact]
    public void A_touch_while_an_effect_plays_is_refused_before_the_field_is_asked()
    {
        var block = Begin(Level(enemyAtObstacle: false));
        var began = new List<GeneratedBlock>();
        stage.Field!.OnBlockMoveBegan.Subscribe(began.Add).AddTo(subscriptions);
        var owner = new object();
        stage.Effects.MarkAsEffectPlaying(owner, "test", true);

        Press(stage.ScreenOf(0.5, 0.5));
        MoveTo(stage.ScreenOf(1.5, 0.5));
        Release();

        Assert.Empty(began);
        Assert.Null(stage.Field.MovingBlock);
        Assert.Equal(new Index3(0, 0, 0), block.Domain.FieldIndex);
        AssertGrid(new Vec3(0.5, 0.5, 0.5), block.GridPos);
        Assert.Empty(sounds);
    }

    [Fact]
    public void A_grab_on_the_ball_s_turn_is_refused_by_the_field()
    {
        var block = Begin(Level(enemyAtObstacle: false));
        stage.Field!.RunBall();
        Assert.Equal(PuzzleTurn.Ball, stage.Field.Turn);
        var began = new List<GeneratedBlock>();
        stage.Field.OnBlockMoveBegan.Subscribe(began.Add).AddTo(subscriptions);

        // The ball's first step is no effect, so only the turn stands in the way.
        Press(stage.ScreenOf(0.5, 0.5));
        MoveTo(stage.ScreenOf(1.5, 0.5));
        Release();

        Assert.Empty(began);
        Assert.Equal(new Index3(0, 0, 0), block.Domain.FieldIndex);
        Assert.DoesNotContain(BlockDragController.BlockPlacedSe, sounds);
    }

    [Fact]
    public void A_block_held_against_an_enemy_reports_it_once_per_drag_step()
    {
        var block = Begin(Level(enemyAtObstacle: true));
        var enemy = stage.Field!.AllEnemies.Single();
        var collided = new List<(GeneratedBlock Block, GeneratedEnemy Enemy)>();
        BlockDragController.OnBlockCollidedToEnemy.Subscribe(collided.Add).AddTo(subscriptions);

        Press(stage.ScreenOf(0.5, 0.5));
        MoveTo(stage.ScreenOf(3.5, 0.5));
        var afterFirstStep = collided.Count;
        MoveTo(stage.ScreenOf(3.5, 0.5) + new Vector2(0f, 0.5f));
        Release();

        Assert.Equal(1, afterFirstStep);
        // Two drag steps against the enemy and the release: once each.
        Assert.Equal(3, collided.Count);
        Assert.All(collided, c => Assert.Equal((block.Domain, enemy), c));
    }

    [Fact]
    public void A_refused_move_is_still_heard_as_placed_and_the_block_returns_to_its_cell()
    {
        var block = Begin(Level(enemyAtObstacle: false));
        var failed = new List<GeneratedBlock>();
        stage.Field!.OnBlockMoveFailed.Subscribe(failed.Add).AddTo(subscriptions);

        // The extrusion keeps a pointer drag out of taken cells, so the release over the start block's column is handed
        // to the controller directly.
        var controller = block.GetComponent<BlockDragController>()!;
        var draggable = block.GetComponent<DraggableObject>()!;
        Assert.True(controller.OnDragBegan(draggable, PointerAt(stage.ScreenOf(0.5, 0.5))));
        controller.Presenter!.SetPositionByGridPos(new Vec3(0.5, 1.5, 0.5));
        controller.OnDragEnded(draggable, PointerAt(stage.ScreenOf(0.5, 1.5)));
        stage.Host.Step();

        Assert.Equal(new[] { BlockDragController.BlockGrabbedSe, BlockDragController.BlockPlacedSe }, sounds);
        Assert.Single(failed);
        AssertGrid(new Vec3(0.5, 0.5, 0.5), block.GridPos);
    }

    private static PointerEventData PointerAt(Vector2 position)
    {
        var data = new PointerEventData();
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(data, position);
        return data;
    }

    // Within a hundredth of a cell: the half-pixel nudges that make drag steps may shift the target that much.
    private static void AssertGrid(Vec3 expected, Vec3 actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 1e-2 && Math.Abs(expected.y - actual.y) < 1e-2 && Math.Abs(expected.z - actual.z) < 1e-4,
            $"expected {expected}, got {actual}");
    }
}
