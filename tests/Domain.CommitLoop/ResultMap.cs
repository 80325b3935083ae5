using System.Globalization;
using Game.Domain;
using Master;
using Zerin.Logic;

namespace Game.Domain.CommitLoop;

/// <summary>
/// The master data of the results mode: one map of many levels, each paying two blocks for a clear and one for a
/// clear within its hand target, so that every first clear adds three bonus blocks to the user map level.
/// </summary>
public static class ResultMap
{
    public const string Id = "results";
    public const int Levels = 60;
    public const int PointOnClear = 2;
    public const int PointOnClearMinHand = 1;

    public static string LevelId(int n) => "level-" + n.ToString("D2", CultureInfo.InvariantCulture);

    public static MapData Map() => new(
        Id,
        "results",
        Enumerable.Range(1, Levels).Select(n => new MapLevelData(LevelId(n), string.Empty, 0, PointOnClear, 3, PointOnClearMinHand, 0)).ToList());

    public static byte[] MasterBytes()
    {
        var map = Map();
        var levels = map.MapLevels.Select(level => new LevelData(
            level.LevelId,
            new Index2(2, 1),
            [
                new PlacedBlock(Block.Create(BlockType.Start, Direction.Right, Direction.None), new Index3(0, 0, 0)),
                new PlacedBlock(Block.Create(BlockType.Goal, Direction.Left, Direction.None), new Index3(1, 0, 0)),
            ],
            null,
            null));
        return new DatabaseBuilder().Append(levels).Append([map]).Append(map.MapLevels).Build();
    }
}
