/*
 * Finds play statistics by user id through the binary search of TableBase, and merges changed
 * records into a new table.
 */
using Game.Domain;

namespace Master;

/// <summary>The per-user play statistics, keyed by <c>UserId</c> in ordinal order.</summary>
public sealed class PlayStatisticsDataTable : TableBase<PlayStatisticsData, string?>
{
    /// <summary>
    /// MemoryDatabase matches this name against the file header, so after a change to it the table
    /// in existing files would be ignored as unknown.
    /// </summary>
    public const string TableName = "play_statistics_data";

    /// <summary>
    /// The ordinal comparer puts null before every string, so a record without a UserId sorts
    /// first.
    /// </summary>
    private static readonly Func<PlayStatisticsData, string?> KeySelector = static x => x.UserId;

    public PlayStatisticsDataTable(PlayStatisticsData[] sortedData)
        : base(sortedData, KeySelector, StringComparer.Ordinal)
    {
    }

    public PlayStatisticsData FindByUserId(string? userId) => FindUniqueCore(userId);

    public bool TryFindByUserId(string? userId, out PlayStatisticsData? result) => TryFindUniqueCore(userId, out result);

    internal static PlayStatisticsData[] Sort(IEnumerable<PlayStatisticsData> records) => SortCore(records, KeySelector, StringComparer.Ordinal);

    internal PlayStatisticsDataTable With(IEnumerable<PlayStatisticsData> records) => new(MergeCore(records));
}
