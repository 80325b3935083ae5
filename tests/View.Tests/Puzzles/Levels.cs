using Game.Domain;
using Zerin.Logic;

namespace Game.View.Tests.Puzzles;

/// <summary>The levels the puzzle screen tests play.</summary>
public static class Levels
{
    /// <summary>
    /// A start, a block and a goal with a gap before the goal; the block above the gap bridges it:
    /// <code>
    ///   .  .  N─ .
    ///   S╶ N─ .  G╴
    /// </code>
    /// Moving the bridge down (one hand) and running the ball (a second hand) clears it.
    /// </summary>
    public static LevelData Bridge(string id = "bridge") => new(
        id,
        new Index2(4, 2),
        [
            Place(BlockType.Start, Direction.Right, 0, 0),
            Place(BlockType.Normal, Direction.Horizontal, 1, 0),
            Place(BlockType.Goal, Direction.Left, 3, 0),
            Place(BlockType.Normal, Direction.Horizontal, 2, 1),
        ],
        null,
        null);

    /// <summary>A start whose path leads off the board at once, beside a goal it can never reach: running the ball loses.</summary>
    public static LevelData Cliff(string id = "cliff") => new(
        id,
        new Index2(3, 1),
        [
            Place(BlockType.Start, Direction.Left, 0, 0),
            Place(BlockType.Goal, Direction.Left, 2, 0),
        ],
        null,
        null);

    public static PlacedBlock Place(BlockType type, Direction dir, int x, int y, int z = 0) =>
        new(Block.Create(type, dir, Direction.None), new Index3(x, y, z));
}
