using BenchmarkDotNet.Attributes;
using Game.Domain;
using Zerin.Logic;

namespace Cubeway.Bench.Domain;

/// <summary>
/// The ball of a puzzle field rolling on and on round a ring of four blocks, one block a hand at 60 frames a second:
/// what one block walked costs once the level is loaded, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SteadyRollBenchmarks
{
    private const int Hands = 16;
    private const float Frame = 1f / 60f;

    private PlayableField field = null!;

    [GlobalSetup]
    public void Setup()
    {
        var repositories = new BenchRepositories(RingLevel());
        field = new PlayableField(0.5, repositories, repositories);
        field.LoadLevel("ring");
        // The start block is a bend, so the ball is sent off to the right.
        field.StartForceAt(new Index3(0, 0, 0), Direction.Right);
        var start = field.Ball!.FieldIndex;
        // A ball that stopped, fell or left the ring would make the figure meaningless, so check a few rounds first.
        RollHands(Hands);
        if (field.State != PlayingState.Playing || field.Ball!.FieldIndex != start)
        {
            throw new InvalidOperationException("the ball did not keep rolling round the ring");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => field.Dispose();

    [Benchmark(OperationsPerInvoke = Hands)]
    public int RollRoundTheRing() => RollHands(Hands);

    private int RollHands(int hands)
    {
        var frames = 0;
        for (var hand = 0; hand < hands; hand++)
        {
            field.RunBall();
            while (field.State == PlayingState.Playing && field.IsBallTurn && frames < 600 * hands)
            {
                field.Update(Frame);
                frames++;
            }
        }
        return frames;
    }

    /// <summary>
    /// y=1: N┐ N┌ .  .
    /// y=0: S└ N┘ .  G╷
    /// </summary>
    internal static LevelData RingLevel() => new(
        "ring",
        new Index2(4, 2),
        [
            new PlacedBlock(new StartBlock(Direction.Up | Direction.Right, Direction.None), new Index3(0, 0, 0)),
            new PlacedBlock(new NormalBlock(Direction.Up | Direction.Left, Direction.None), new Index3(1, 0, 0)),
            new PlacedBlock(new NormalBlock(Direction.Down | Direction.Left, Direction.None), new Index3(1, 1, 0)),
            new PlacedBlock(new NormalBlock(Direction.Down | Direction.Right, Direction.None), new Index3(0, 1, 0)),
            new PlacedBlock(new GoalBlock(Direction.Up, Direction.None), new Index3(3, 0, 0)),
        ],
        [],
        null);
}
