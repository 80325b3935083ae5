/*
 * Builds one level with a mix of block kinds and times MessagePack on it in both directions. Setup
 * initialises StartUp, makes the level and serializes it once, so Write starts from the object and
 * Read from stored bytes, and neither pays for the other. Both use StartUp.Options, the options
 * the stored bytes were written with.
 */
using BenchmarkDotNet.Attributes;
using Game.Domain;
using MessagePack;
using Zerin.Externals.MessagePack;
using Zerin.Logic;

namespace Cubeway.Bench.Domain;

/// <summary>A full 6 × 6 level, two blocks high with four enemies, written to and read from its record form. One operation is one record.</summary>
[MemoryDiagnoser]
public class LevelSerializationBenchmarks
{
    private LevelData level = null!;
    private byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        StartUp.Initialize();
        var blocks = new List<PlacedBlock>();
        Direction[] paths = [Direction.Horizontal, Direction.Vertical, Direction.Up | Direction.Right, Direction.Cross, Direction.Left | Direction.Down | Direction.Right];
        for (var y = 0; y < 6; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                var dir = paths[(x + y) % paths.Length];
                // The first matching arm wins, so the start must come before the brick arm, which
                // (0, 0) would also match. Bricks fall where x + y is 7, stones at (1, 1), (2, 3),
                // (3, 2) and (4, 4), and the other 26 cells get normal blocks.
                Block block = (x, y) switch
                {
                    (0, 0) => new StartBlock(Direction.Right, Direction.None),
                    (5, 5) => new GoalBlock(Direction.Left, Direction.None),
                    _ when (x + y) % 7 == 0 => new BrickBlock(dir, Direction.None),
                    _ when (x * y) % 5 == 1 => new StoneBlock(dir, dir.Ccw()),
                    _ => new NormalBlock(dir, dir.Reversed()),
                };
                blocks.Add(new PlacedBlock(block, new Index3(x, y, 0)));
                // Half of the 36 cells have an even x + y and get a second block on top, so the
                // level holds 36 + 18 = 54 blocks.
                if ((x + y) % 2 == 0)
                {
                    blocks.Add(new PlacedBlock(new NormalBlock(dir.Cw(), Direction.Horizontal), new Index3(x, y, 1)));
                }
            }
        }

        PlacedEnemy[] enemies =
        [
            new(new Enemy(Direction.Right), new Index3(0, 2, 1)), new(new Enemy(Direction.Cross), new Index3(3, 3, 2)),
            new(new Enemy(Direction.Up), new Index3(5, 0, 1)), new(new Enemy(Direction.Down | Direction.Left), new Index3(2, 5, 1)),
        ];
        level = new LevelData(LevelData.PublishId(), new Index2(6, 6), blocks, enemies, "bench level");
        bytes = MessagePackSerializer.Serialize(level, StartUp.Options);
    }

    [Benchmark]
    public byte[] Write() => MessagePackSerializer.Serialize(level, StartUp.Options);

    [Benchmark]
    public LevelData Read() => MessagePackSerializer.Deserialize<LevelData>(bytes, StartUp.Options);
}
