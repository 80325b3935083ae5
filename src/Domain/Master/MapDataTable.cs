/*
 * Finds world maps by id through the binary search of TableBase. It has no method to merge
 * changes, so ImmutableBuilder carries the table over as it is.
 */
using Game.Domain;

namespace Master;

/// <summary>The world maps, keyed by <c>Id</c> in ordinal order.</summary>
public sealed class MapDataTable : TableBase<MapData, string?>
{
    public const string TableName = "map_data";

    private static readonly Func<MapData, string?> KeySelector = static x => x.Id;

    /// <summary>
    /// The array must already be in ordinal id order; nothing here sorts or checks it.
    /// </summary>
    public MapDataTable(MapData[] sortedData)
        : base(sortedData, KeySelector, StringComparer.Ordinal)
    {
    }

    public MapData FindById(string? id) => FindUniqueCore(id);

    public bool TryFindById(string id, out MapData? result) => TryFindUniqueCore(id, out result);

    internal static MapData[] Sort(IEnumerable<MapData> records) => SortCore(records, KeySelector, StringComparer.Ordinal);
}
