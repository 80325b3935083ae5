/*
 * Builds random puzzle levels by laying a connected path first and then breaking it up. Next
 * repeats TryMake until an attempt succeeds; TryMake turns the cells from Walk into blocks, moves
 * some pieces onto unused floor, then adds decoys, roofs and enemies. One seeded Random feeds the
 * choices, so the same seed, options and sequence of calls give the same levels. Nothing here
 * checks that a candidate can be cleared.
 */
using Game.Domain;
using Zerin.Logic;

namespace Cubeway.LevelTool.Designing;

/// <summary>
/// Makes candidate levels for a designer to judge: a winding path from start to goal, some of its pieces taken
/// out and left on the floor to be put back, decoys, bricks, roofs and enemies, as the options ask.
/// </summary>
public sealed class LevelGenerator
{
    private static readonly Direction[] Sides = [Direction.Up, Direction.Left, Direction.Down, Direction.Right];

    /// <summary>
    /// Adding, removing or reordering draws changes the levels an existing seed yields.
    /// </summary>
    private readonly Random random;

    public LevelGenerator(int seed)
    {
        random = new Random(seed);
    }

    /// <summary>
    /// Bounds the height too, since both sizes are drawn from the same range.
    /// </summary>
    public int MinWidth { get; init; } = 4;

    public int MaxWidth { get; init; } = 6;

    /// <summary>
    /// Counted in cells including start and goal, so a path of 6 has 4 interior pieces.
    /// </summary>
    public int MinPath { get; init; } = 6;

    public int MaxPath { get; init; } = 14;

    public int MaxHoles { get; init; } = 3;

    public int MaxDecoys { get; init; } = 3;

    public double BrickChance { get; init; }

    public double InvisibleChance { get; init; }

    public double MovableChance { get; init; } = 0.15;

    public double RoofChance { get; init; }

    public int MaxEnemies { get; init; }

    /// <summary>
    /// The options must leave room for a path: with MinPath above MaxWidth squared, no attempt
    /// succeeds and the loop does not end.
    /// </summary>
    public LevelData Next(string id)
    {
        while (true)
        {
            if (TryMake(id) is { } level)
            {
                return level;
            }
        }
    }

    private LevelData? TryMake(string id)
    {
        var w = random.Next(MinWidth, MaxWidth + 1);
        var h = random.Next(MinWidth, MaxWidth + 1);
        var path = Walk(w, h);
        if (path is null)
        {
            return null;
        }

        var blocks = new Dictionary<Index3, Block>();
        var interior = new List<int>();
        for (var i = 0; i < path.Count; i++)
        {
            // Each piece opens towards its neighbours on the path. For (1,1), (2,1), (2,2) the
            // middle piece gets Left and Up; the two ends get one opening each.
            var dir = Direction.None;
            if (i > 0)
            {
                dir |= SideTowards(path[i], path[i - 1]);
            }

            if (i + 1 < path.Count)
            {
                dir |= SideTowards(path[i], path[i + 1]);
            }

            // The chances are rolled in turn, so a later one applies only to what is left:
            // BrickChance 0.2 and MovableChance 0.15 give 20% bricks, 12% normal blocks and 68%
            // stone.
            var type = i == 0 ? BlockType.Start
                : i == path.Count - 1 ? BlockType.Goal
                : random.NextDouble() < BrickChance ? BlockType.Brick
                : random.NextDouble() < MovableChance ? BlockType.Normal
                : BlockType.Stone;
            Block block = type == BlockType.Stone && random.NextDouble() < InvisibleChance
                ? new InvisibleBlock(dir)
                : Block.Create(type, dir, Direction.None);
            blocks[new Index3(path[i].x, path[i].y, 0)] = block;
            if (i > 0 && i < path.Count - 1)
            {
                // Holds path indexes, not cells. Leaving out both ends keeps start and goal from
                // being lifted out or roofed.
                interior.Add(i);
            }
        }

        var free = new List<Index2>();
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                if (!path.Contains(new Index2(x, y)))
                {
                    free.Add(new Index2(x, y));
                }
            }
        }

        // Holes, decoys and enemies all take cells off the end of this shuffled list, so no two
        // share a floor cell.
        Shuffle(free);
        Shuffle(interior);
        var holes = random.Next(1, MaxHoles + 1);
        foreach (var i in interior.Take(holes))
        {
            var at = new Index3(path[i].x, path[i].y, 0);
            var piece = blocks[at];
            blocks.Remove(at);
            // Every lifted piece must stay on the floor, so the attempt fails without a spot. A
            // 14-cell path on a 4 by 4 grid leaves 2 free cells, and a third hole ends it.
            if (free.Count == 0)
            {
                return null;
            }

            var spot = free[^1];
            free.RemoveAt(free.Count - 1);
            // The piece keeps its openings but becomes a normal block, whatever type it was. Its
            // old cell is not added to the free list, so the gap stays open.
            blocks[new Index3(spot.x, spot.y, 0)] = new NormalBlock(piece.Dir, Direction.None);
        }

        var decoys = random.Next(0, MaxDecoys + 1);
        for (var d = 0; d < decoys && free.Count > 0; d++)
        {
            var spot = free[^1];
            free.RemoveAt(free.Count - 1);
            blocks[new Index3(spot.x, spot.y, 0)] = new NormalBlock(RandomPath(), random.NextDouble() < 0.5 ? RandomPath() : Direction.None);
        }

        // Skips the same leading indexes the hole loop took, so a roof only goes above a piece
        // still in place.
        foreach (var i in interior.Skip(holes))
        {
            if (random.NextDouble() < RoofChance)
            {
                blocks[new Index3(path[i].x, path[i].y, 1)] = new NormalBlock(RandomPath(), RandomPath());
            }
        }

        var enemies = new List<PlacedEnemy>();
        var count = MaxEnemies > 0 ? random.Next(0, MaxEnemies + 1) : 0;
        for (var e = 0; e < count && free.Count > 0; e++)
        {
            var spot = free[^1];
            free.RemoveAt(free.Count - 1);
            var attack = Sides[random.Next(4)];
            // The second side may repeat the first, so about 22.5% of enemies attack on two sides,
            // not 30%.
            if (random.NextDouble() < 0.3)
            {
                attack |= Sides[random.Next(4)];
            }

            enemies.Add(new PlacedEnemy(new Enemy(attack), new Index3(spot.x, spot.y, 0)));
        }

        // Gives a fixed order that does not rest on dictionary enumeration: floor layer first,
        // then top row to bottom, left to right.
        var placed = blocks.OrderBy(b => b.Key.z).ThenByDescending(b => b.Key.y).ThenBy(b => b.Key.x)
            .Select(b => new PlacedBlock(b.Value, b.Key)).ToList();
        return new LevelData(id, new Index2(w, h), placed, enemies, "candidate");
    }

    /// <summary>
    /// Random walk that never revisits a cell. It does not backtrack: a dead end before the drawn
    /// length returns null, and Next starts over with a new size.
    /// </summary>
    private List<Index2>? Walk(int w, int h)
    {
        var length = random.Next(MinPath, MaxPath + 1);
        var path = new List<Index2> { new(random.Next(w), random.Next(h)) };
        while (path.Count < length)
        {
            var here = path[^1];
            var options = Sides
                .Select(s => s.ToIndex2())
                .Select(d => new Index2(here.x + d.x, here.y + d.y))
                .Where(n => n.x >= 0 && n.y >= 0 && n.x < w && n.y < h && !path.Contains(n))
                .ToList();
            if (options.Count == 0)
            {
                return null;
            }

            path.Add(options[random.Next(options.Count)]);
        }

        return path;
    }

    private Direction RandomPath()
    {
        var dir = Direction.None;
        foreach (var side in Sides)
        {
            if (random.NextDouble() < 0.5)
            {
                dir |= side;
            }
        }

        return dir;
    }

    /// <summary>
    /// Expects cells one step apart, with y growing upwards; anything not matched above falls
    /// through to Down.
    /// </summary>
    private static Direction SideTowards(Index2 from, Index2 to) =>
        (to.x - from.x, to.y - from.y) switch
        {
            (1, 0) => Direction.Right,
            (-1, 0) => Direction.Left,
            (0, 1) => Direction.Up,
            _ => Direction.Down,
        };

    private void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            // The bound i + 1 lets an item stay where it is, which keeps every ordering equally
            // likely.
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
