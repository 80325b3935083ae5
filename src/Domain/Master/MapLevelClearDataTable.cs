using Game.Domain;

namespace Master;

/// <summary>The player's records per level of each map, keyed by (<c>MapId</c>, <c>LevelId</c>).</summary>
public sealed class MapLevelClearDataTable : TableBase<MapLevelClearData, (string? MapId, string? LevelId)>
{
    public const string TableName = "map_level_clear_data";

    private static readonly Func<MapLevelClearData, (string? MapId, string? LevelId)> KeySelector = static x => (x.MapId, x.LevelId);

    public MapLevelClearDataTable(MapLevelClearData[] sortedData)
        : base(sortedData, KeySelector, KeyComparer.Instance)
    {
    }

    public MapLevelClearData FindByMapIdAndLevelId((string? MapId, string? LevelId) key) => FindUniqueCore(key);

    public bool TryFindByMapIdAndLevelId((string? MapId, string? LevelId) key, out MapLevelClearData? result) => TryFindUniqueCore(key, out result);

    /// <summary>The records whose key lies between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public RangeView<MapLevelClearData> FindRangeByMapIdAndLevelId(
        (string? MapId, string? LevelId) min, (string? MapId, string? LevelId) max, bool ascendant = true) =>
        FindRangeCore(min, max, ascendant);

    internal static MapLevelClearData[] Sort(IEnumerable<MapLevelClearData> records) => SortCore(records, KeySelector, KeyComparer.Instance);

    internal MapLevelClearDataTable With(IEnumerable<MapLevelClearData> records) => new(MergeCore(records));

    /// <summary>
    /// Map first, then level, each by UTF-16 code units. The order is stored in the user file, so it must not
    /// depend on the culture of the machine that reads it.
    /// </summary>
    public sealed class KeyComparer : IComparer<(string? MapId, string? LevelId)>
    {
        public static readonly KeyComparer Instance = new();

        public int Compare((string? MapId, string? LevelId) x, (string? MapId, string? LevelId) y)
        {
            var order = string.CompareOrdinal(x.MapId, y.MapId);
            return order != 0 ? order : string.CompareOrdinal(x.LevelId, y.LevelId);
        }
    }
}
