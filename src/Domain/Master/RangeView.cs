using System.Collections;

namespace Master;

/// <summary>A read-only window onto a slice of a table's sorted array, walked forwards or backwards.</summary>
public readonly struct RangeView<TRecord> : IReadOnlyList<TRecord>
{
    private readonly TRecord[] data;
    private readonly int left;
    private readonly int right;
    private readonly bool ascendant;

    /// <param name="left">First index of the slice (inclusive).</param>
    /// <param name="right">Last index of the slice (inclusive); below <paramref name="left"/> for an empty slice.</param>
    public RangeView(TRecord[] data, int left, int right, bool ascendant)
    {
        this.data = data;
        this.left = left;
        this.right = right;
        this.ascendant = ascendant;
    }

    public int Count => right < left ? 0 : right - left + 1;

    public TRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "The range holds " + Count + " records.");
            }

            return ascendant ? data[left + index] : data[right - index];
        }
    }

    public IEnumerator<TRecord> GetEnumerator()
    {
        var count = Count;
        for (var i = 0; i < count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
