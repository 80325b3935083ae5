/*
 * Finds clear statistics by level id with the binary search of TableBase, which relies on the
 * array being sorted by the selector and comparer passed to it. Sort brings loose records into
 * that order, and With merges changes into a new table.
 */
using Game.Domain;

namespace Master;

/// <summary>The player's clear statistics per level, keyed by <c>LevelId</c> in ordinal order.</summary>
public sealed class LevelClearDataTable : TableBase<LevelClearData, string?>
{
    public const string TableName = "level_clear_data";

    private static readonly Func<LevelClearData, string?> KeySelector = static x => x.LevelId;

    public LevelClearDataTable(LevelClearData[] sortedData)
        : base(sortedData, KeySelector, StringComparer.Ordinal)
    {
    }

    public LevelClearData FindByLevelId(string? levelId) => FindUniqueCore(levelId);

    /// <summary>
    /// A miss gives false and a null result, where FindByLevelId throws KeyNotFoundException.
    /// </summary>
    public bool TryFindByLevelId(string? levelId, out LevelClearData? result) => TryFindUniqueCore(levelId, out result);

    internal static LevelClearData[] Sort(IEnumerable<LevelClearData> records) => SortCore(records, KeySelector, StringComparer.Ordinal);

    internal LevelClearDataTable With(IEnumerable<LevelClearData> records) => new(MergeCore(records));
}
