using System.Collections.ObjectModel;

namespace Master;

/// <summary>
/// An immutable table: records sorted by their primary key and searched by binary search. A change makes a
/// new table; records are shared, never copied.
/// </summary>
public abstract class TableBase<TRecord, TKey>
    where TRecord : class
{
    private readonly TRecord[] data;
    private readonly Func<TRecord, TKey> keySelector;
    private readonly IComparer<TKey> comparer;

    /// <param name="sortedData">Records already in key order; the table keeps the array itself.</param>
    protected TableBase(TRecord[] sortedData, Func<TRecord, TKey> keySelector, IComparer<TKey> comparer)
    {
        data = sortedData;
        this.keySelector = keySelector;
        this.comparer = comparer;
        All = new ReadOnlyCollection<TRecord>(data);
    }

    /// <summary>All records in key order.</summary>
    public IReadOnlyList<TRecord> All { get; }

    /// <summary>The sorted array behind the table; callers must not change it.</summary>
    public TRecord[] Data => data;

    public int Count => data.Length;

    protected TRecord FindUniqueCore(TKey key)
    {
        var index = BinarySearch(key);
        if (index < 0)
        {
            throw new KeyNotFoundException("DataType: " + typeof(TRecord).FullName + ", Key: " + key);
        }

        return data[index];
    }

    protected bool TryFindUniqueCore(TKey key, out TRecord? result)
    {
        var index = BinarySearch(key);
        result = index < 0 ? null : data[index];
        return index >= 0;
    }

    protected RangeView<TRecord> FindRangeCore(TKey min, TKey max, bool ascendant)
    {
        var left = LowerBound(min);
        var right = UpperBound(max) - 1;
        return left > right ? new RangeView<TRecord>([], 0, -1, true) : new RangeView<TRecord>(data, left, right, ascendant);
    }

    /// <summary>
    /// The records of this table with each given record added, or replacing the stored one of the same key;
    /// the result is in key order. A key given twice keeps the last record.
    /// </summary>
    protected TRecord[] MergeCore(IEnumerable<TRecord> records)
    {
        var sorted = SortCore(records, keySelector, comparer);

        // Of equal keys among the given records the last one wins; the sort is stable, so it is the last of its run.
        var changes = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            if (i + 1 < sorted.Length && comparer.Compare(keySelector(sorted[i]), keySelector(sorted[i + 1])) == 0)
            {
                continue;
            }

            sorted[changes++] = sorted[i];
        }

        // Where each change goes: a commit changes a few records of a long table, so the stored runs between them are
        // found by binary search and copied whole rather than compared record by record.
        var positions = new int[changes];
        var added = 0;
        for (var i = 0; i < changes; i++)
        {
            var at = LowerBound(keySelector(sorted[i]));
            var replaces = at < data.Length && comparer.Compare(keySelector(data[at]), keySelector(sorted[i])) == 0;
            positions[i] = replaces ? at : ~at;
            added += replaces ? 0 : 1;
        }

        var merged = new TRecord[data.Length + added];
        var from = 0;
        var to = 0;
        for (var i = 0; i < changes; i++)
        {
            var at = positions[i] >= 0 ? positions[i] : ~positions[i];
            Array.Copy(data, from, merged, to, at - from);
            to += at - from;
            merged[to++] = sorted[i];
            from = positions[i] >= 0 ? at + 1 : at;
        }

        Array.Copy(data, from, merged, to, data.Length - from);
        return merged;
    }

    /// <summary>
    /// The first record whose key is not greater than the key before it, or -1 when the keys rise strictly; a
    /// table read from a damaged file may break the order its binary search relies on.
    /// </summary>
    public int FindFirstKeyOutOfOrder()
    {
        for (var i = 1; i < data.Length; i++)
        {
            if (comparer.Compare(keySelector(data[i - 1]), keySelector(data[i])) >= 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Sorts records by a key with a stable sort, so records of equal keys keep their given order.</summary>
    protected static TRecord[] SortCore<TSortKey>(IEnumerable<TRecord> records, Func<TRecord, TSortKey> keySelector, IComparer<TSortKey> comparer) =>
        records.OrderBy(keySelector, comparer).ToArray();

    private int BinarySearch(TKey key)
    {
        var lo = 0;
        var hi = data.Length - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var order = comparer.Compare(keySelector(data[mid]), key);
            if (order == 0)
            {
                return mid;
            }

            if (order < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }

    // First index whose key is not below the given key.
    private int LowerBound(TKey key)
    {
        var lo = 0;
        var hi = data.Length;
        while (lo < hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            if (comparer.Compare(keySelector(data[mid]), key) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    // First index whose key is above the given key.
    private int UpperBound(TKey key)
    {
        var lo = 0;
        var hi = data.Length;
        while (lo < hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            if (comparer.Compare(keySelector(data[mid]), key) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
