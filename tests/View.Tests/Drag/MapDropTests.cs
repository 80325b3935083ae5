using System.Numerics;
using Game.Domain;
using Game.View.Tests.Puzzles;
using Game.View.Tests.Puzzles.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Drag;

// The game's own Game.Levels namespace would hide the test levels from a using at the top of the file.
using Levels = Game.View.Tests.Puzzles.Levels;

public sealed class MapDropTests : IDisposable
{
    private readonly CompositeDisposable subscriptions = new();
    private readonly List<string> sounds = new();
    private readonly FakeMap map = new();
    private readonly PuzzleStage stage;

    /// <summary>
    /// A wide board on which the start block is the furthest block the ball can reach:
    /// <code>
    ///   S  .  .  .  .  .  G
    ///   N  .  .  .  .  .  .
    /// </code>
    /// </summary>
    public MapDropTests()
    {
        var level = new LevelData(
            "wide",
            new Index2(7, 2),
            [
                Levels.Place(BlockType.Start, Direction.Right, 0, 1),
                Levels.Place(BlockType.Goal, Direction.Left, 6, 1),
                Levels.Place(BlockType.Normal, Direction.Horizontal, 0, 0),
            ],
            null,
            null);
        stage = new PuzzleStage(level);
        stage.StartPlay();
        map.MaxReachableBlock = stage.Field!.GetBlockAt(new Index3(0, 1, 0));
        map.AppearingCells.Add(new Index3(2, 1, 0));
        BlockDragController.MapUseCase = map;
        FieldEnvironment.IsMapScene = static () => true;
        FieldEnvironment.OnSePlayed.Subscribe(sounds.Add).AddTo(subscriptions);
    }

    public void Dispose()
    {
        subscriptions.Dispose();
        BlockDragController.MapUseCase = null!;
        stage.Dispose();
    }

    public static TheoryData<(double X, double Y)[], bool> Drops => new()
    {
        // Onto row 0.
        { new[] { (1.5, 0.5) }, false },
        // Onto row 1 within reach.
        { new[] { (1.5, 0.5), (1.5, 1.5) }, true },
        // Onto the cell where a bonus block is coming.
        { new[] { (1.5, 0.5), (1.5, 1.5), (2.5, 1.5) }, false },
        // Four columns beyond the furthest reachable block is still allowed; five is not.
        { new[] { (1.5, 0.5), (1.5, 1.5), (4.5, 1.5) }, true },
        { new[] { (1.5, 0.5), (1.5, 1.5), (5.5, 1.5) }, false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Drops_the_map_forbids_are_cancelled_and_the_others_are_moves((double X, double Y)[] path, bool placed)
    {
        var block = stage.BlockAt(0, 0);
        var cancelled = new List<GeneratedBlock>();
        stage.Field!.OnBlockMoveCancelled.Subscribe(cancelled.Add).AddTo(subscriptions);
        var last = (X: 0.5, Y: 0.5);

        stage.Host.MovePointer(stage.ScreenOf(last.X, last.Y));
        stage.Host.PressPointer();
        stage.Host.Step();
        foreach (var point in path)
        {
            // Quarter-cell steps, each a drag event, so the block keeps up with the pointer.
            var steps = (int)Math.Ceiling(Math.Max(Math.Abs(point.X - last.X), Math.Abs(point.Y - last.Y)) * 4);
            for (var i = 1; i <= steps; i++)
            {
                var t = (double)i / steps;
                stage.Host.MovePointer(stage.ScreenOf(last.X + ((point.X - last.X) * t), last.Y + ((point.Y - last.Y) * t)));
                stage.Host.Step();
            }
            last = point;
        }
        stage.Host.ReleasePointer();
        stage.Host.Step();

        var target = new Index3((int)last.X, (int)last.Y, 0);
        Assert.Equal(placed ? target : new Index3(0, 0, 0), block.Domain.FieldIndex);
        Assert.Equal(placed ? 0 : 1, cancelled.Count);
        Assert.Equal(placed ? BlockDragController.BlockPlacedSe : BlockDragController.BlockPlaceCancelledSe, sounds[^1]);
        Assert.DoesNotContain(placed ? BlockDragController.BlockPlaceCancelledSe : BlockDragController.BlockPlacedSe, sounds);
    }
}
