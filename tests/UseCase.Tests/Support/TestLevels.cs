using Game.Domain;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Support;

/// <summary>The levels and maps the use case tests play on.</summary>
public static class TestLevels
{
    public static readonly Index3 BridgeAt = new(2, 1, 0);
    public static readonly Index2 BridgeTo = new(2, 0);

    /// <summary>
    /// A start, a block and a goal with a gap before the goal; the block above the gap bridges it:
    /// <code>
    ///   .  .  N─ .
    ///   S╶ N─ .  G╴
    /// </code>
    /// Moving the bridge down (one hand) and running the ball once (a second hand) clears it.
    /// </summary>
    public static LevelData Bridge(string id) => new(
        id,
        new Index2(4, 2),
        [
            Place(BlockType.Start, Direction.Right, 0, 0),
            Place(BlockType.Normal, Direction.Horizontal, 1, 0),
            Place(BlockType.Goal, Direction.Left, 3, 0),
            Place(BlockType.Normal, Direction.Horizontal, BridgeAt.x, BridgeAt.y),
        ],
        null,
        null);

    public static MapLevelData Level(string levelId, int need = 0, int pointOnClear = 1, int minHand = 2, int pointOnClearMinHand = 1, int viewType = 0) =>
        new(levelId, string.Empty, need, pointOnClear, minHand, pointOnClearMinHand, viewType);

    /// <summary>
    /// Three levels with gaps of 0, 2 and 1 cells: level blocks at x = 1, 6 and 10 on the path row y = 1,
    /// empty cells at 2, 3 and 7, stones at 4, 5, 8 and 9; each level pays one block for a clear and one for
    /// a clear within 2 hands; "M-3" hides the run button.
    /// </summary>
    public static MapData ThreeLevelMap(string id = "M") => new(
        id,
        "three levels",
        [Level(id + "-1"), Level(id + "-2", need: 2, viewType: 1), Level(id + "-3", need: 1, viewType: 2)]);

    public static IEnumerable<LevelData> LevelsOf(params MapData[] maps) =>
        maps.SelectMany(map => map.MapLevels).Select(level => Bridge(level.LevelId!));

    private static PlacedBlock Place(BlockType type, Direction dir, int x, int y) =>
        new(Block.Create(type, dir, Direction.None), new Index3(x, y, 0));
}
