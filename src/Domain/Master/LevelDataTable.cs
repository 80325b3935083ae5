/*
 * Keeps the levels in id order for exact and range lookups by binary search, with a second array
 * of the same records in name order.
 */
using Game.Domain;

namespace Master;

/// <summary>The levels, keyed by <c>Id</c> in ordinal order.</summary>
public sealed class LevelDataTable : TableBase<LevelData, string>
{
    public const string TableName = "level_data";

    private static readonly Func<LevelData, string> KeySelector = static x => x.Id;
    private static readonly Func<LevelData, string?> NameSelector = static x => x.Name;

    public LevelDataTable(LevelData[] sortedData)
        : base(sortedData, KeySelector, StringComparer.Ordinal)
    {
        // Sorted anew for each table, so With pays for this sort even when one record changes. The
        // sort is stable: levels of equal name stay in id order.
        SortedByName = SortCore(sortedData, NameSelector, StringComparer.Ordinal);
    }

    /// <summary>The same records ordered by <c>Name</c>; kept for lookups by name, which nothing needs yet.</summary>
    public LevelData[] SortedByName { get; }

    public LevelData FindById(string id) => FindUniqueCore(id);

    public bool TryFindById(string id, out LevelData? result) => TryFindUniqueCore(id, out result);

    /// <summary>
    /// The bounds are included but need not be stored ids: among a, c and e, the range b to e gives
    /// c and e.
    /// </summary>
    public RangeView<LevelData> FindRangeById(string min, string max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    internal static LevelData[] Sort(IEnumerable<LevelData> records) => SortCore(records, KeySelector, StringComparer.Ordinal);

    internal LevelDataTable With(IEnumerable<LevelData> records) => new(MergeCore(records));
}
