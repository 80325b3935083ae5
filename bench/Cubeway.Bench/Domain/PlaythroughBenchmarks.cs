using BenchmarkDotNet.Attributes;
using Game.Domain;
using Zerin.Logic;

namespace Cubeway.Bench.Domain;

/// <summary>
/// A whole level played headless at 60 frames a second: a brick broken, a block kicked away, a bridge
/// dragged into place and the goal reached in four hands. One operation is one hand.
/// </summary>
[MemoryDiagnoser]
public class PlaythroughBenchmarks
{
    private const int Hands = 4;
    private const float Frame = 1f / 60f;

    private BenchRepositories repositories = null!;

    [GlobalSetup]
    public void Setup()
    {
        repositories = new BenchRepositories(KickLevel());
        // A failed rule would make every figure meaningless, so check the playthrough once before timing it.
        if (!PlayOnce())
        {
            throw new InvalidOperationException("the benchmark level was not cleared");
        }
    }

    [Benchmark(OperationsPerInvoke = Hands)]
    public bool PlayKickLevel() => PlayOnce();

    private bool PlayOnce()
    {
        using var field = new PlayableField(0.5, repositories, repositories);
        field.LoadLevel("kick");
        field.Start();
        field.RunBall();
        Roll(field);
        field.RunBall();
        Roll(field);
        field.RunBall();
        Roll(field);
        var bridge = field.GetBlockAt(new Index3(4, 1, 0))!;
        field.TryGrabBlock(bridge);
        field.MoveBlock(bridge, new Index2(1, 0));
        Roll(field);
        return field.State == PlayingState.Clear && field.Hands == Hands;
    }

    private static void Roll(PlayableField field)
    {
        for (var frames = 0; frames < 600 && field.State == PlayingState.Playing && field.IsBallTurn; frames++)
        {
            field.Update(Frame);
        }
    }

    /// <summary>
    /// y=1: .  G╷ .  .  N└
    /// y=0: S╶ B─ N─ N│ .
    /// </summary>
    internal static LevelData KickLevel() => new(
        "kick",
        new Index2(5, 2),
        [
            new PlacedBlock(new GoalBlock(Direction.Down, Direction.None), new Index3(1, 1, 0)),
            new PlacedBlock(new NormalBlock(Direction.Up | Direction.Right, Direction.None), new Index3(4, 1, 0)),
            new PlacedBlock(new StartBlock(Direction.Right, Direction.None), new Index3(0, 0, 0)),
            new PlacedBlock(new BrickBlock(Direction.Horizontal, Direction.None), new Index3(1, 0, 0)),
            new PlacedBlock(new NormalBlock(Direction.Horizontal, Direction.None), new Index3(2, 0, 0)),
            new PlacedBlock(new NormalBlock(Direction.Vertical, Direction.None), new Index3(3, 0, 0)),
        ],
        [],
        null);
}
