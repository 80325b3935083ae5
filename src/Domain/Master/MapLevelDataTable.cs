/*
 * Finds the place of a level on the maps through the binary search of TableBase; ImmutableBuilder
 * passes this table on unchanged.
 */
using Game.Domain;

namespace Master;

/// <summary>The levels in their places on the maps, keyed by <c>LevelId</c> in ordinal order.</summary>
public sealed class MapLevelDataTable : TableBase<MapLevelData, string?>
{
    public const string TableName = "map_level_data";

    /// <summary>
    /// The key leaves out the map, so a LevelId stored twice makes FindFirstKeyOutOfOrder report
    /// the second record.
    /// </summary>
    private static readonly Func<MapLevelData, string?> KeySelector = static x => x.LevelId;

    public MapLevelDataTable(MapLevelData[] sortedData)
        : base(sortedData, KeySelector, StringComparer.Ordinal)
    {
    }

    public MapLevelData FindByLevelId(string? levelId) => FindUniqueCore(levelId);

    public bool TryFindByLevelId(string? levelId, out MapLevelData? result) => TryFindUniqueCore(levelId, out result);

    internal static MapLevelData[] Sort(IEnumerable<MapLevelData> records) => SortCore(records, KeySelector, StringComparer.Ordinal);
}
