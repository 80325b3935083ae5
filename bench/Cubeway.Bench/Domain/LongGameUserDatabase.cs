using Game.Domain;
using Master;

namespace Cubeway.Bench.Domain;

/// <summary>
/// The user database of a long game: 1,000 level clears, 1,000 map clears of one map and the user map of its first
/// 40 levels with their bonus blocks.
/// </summary>
internal static class LongGameUserDatabase
{
    public const int Records = 1_000;
    public const int MapLevels = 40;
    public const string MapId = "map";

    /// <summary>Level ids in the 36-character GUID form, the same in every run.</summary>
    public static string[] LevelIds()
    {
        var random = new Random(20261223);
        var bytes = new byte[16];
        return Enumerable.Range(0, Records).Select(_ =>
        {
            random.NextBytes(bytes);
            return new Guid(bytes).ToString();
        }).ToArray();
    }

    public static MapData Map(string[] levelIds) => new(MapId, "Map", levelIds.Take(MapLevels).Select(id => new MapLevelData
    {
        LevelId = id,
        PrevLevelId = "",
        NeedPointFromPrevLevel = 2,
        PointOnClear = 2,
        MinHand = 8,
        PointOnClearMinHand = 1,
    }));

    public static LevelDataEditableAsMap UserMap(MapData map)
    {
        var userMap = new LevelDataEditableAsMap(map);
        foreach (var level in map.MapLevels)
        {
            userMap.AddUserMapAs(map, (null, new MapLevelClearData(MapId, level.LevelId, true, true, 8)));
        }

        return userMap;
    }

    public static MemoryDatabase Build(string[] levelIds)
    {
        var builder = MemoryDatabase.Empty.ToImmutableBuilder();
        builder.Diff(levelIds.Select(id => new LevelClearData(id, 3, 2, 7)));
        builder.Diff(levelIds.Select(id => new MapLevelClearData(MapId, id, true, false, 7)));
        builder.Diff([UserMap(Map(levelIds))]);
        return builder.Build();
    }
}
