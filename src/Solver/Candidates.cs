namespace Game.Solver;

/// <summary>
/// The positions one chunk of a frontier leads to that were not known when its wave began, in the order met, and
/// the clear that ended the chunk, if one did; sorted by the part of the store each belongs to, so that every part
/// takes its own in order. Kept from wave to wave, so it grows only while a search warms up.
/// </summary>
internal sealed class Candidates
{
    /// <summary>The most candidates a chunk may hold: the store tells them apart by 20 bits.</summary>
    public const int MaxCount = 1 << 20;

    private ulong[] keys = new ulong[1024];
    private ulong[] hashes = new ulong[128];
    private int[] parents = new int[128];
    private int[] hands = new int[128];
    private int[] slots = new int[128];
    private bool[] survivors = new bool[128];
    private int[] byPart = new int[128];
    private readonly int[] partStarts = new int[PositionStore.Parts + 1];
    private readonly int[] partCounts = new int[PositionStore.Parts];
    private int words;

    public int Count { get; private set; }

    public long Tried { get; set; }

    public int ClearNode { get; set; }

    public int ClearHand { get; set; }

    /// <summary>The number the first new position of the chunk gets.</summary>
    public int Base { get; set; }

    /// <summary>How many of the candidates turned out new, once every part has been through them.</summary>
    public int SurvivorCount => partCounts.Sum();

    public void Reset(int keyWords)
    {
        words = keyWords;
        Count = 0;
        Tried = 0;
        ClearNode = -1;
        Array.Clear(partCounts);
    }

    public ReadOnlySpan<ulong> Key(int i) => keys.AsSpan(i * words, words);

    public ulong Hash(int i) => hashes[i];

    public int Parent(int i) => parents[i];

    public int Hand(int i) => hands[i];

    public int Slot(int i) => slots[i];

    public void SetSlot(int i, int slot) => slots[i] = slot;

    public bool Survives(int i) => survivors[i];

    public void Add(ReadOnlySpan<ulong> key, ulong hash, int parent, int hand)
    {
        if (Count == hashes.Length)
        {
            var length = Count * 2;
            Array.Resize(ref hashes, length);
            Array.Resize(ref parents, length);
            Array.Resize(ref hands, length);
            Array.Resize(ref slots, length);
            Array.Resize(ref survivors, length);
            Array.Resize(ref byPart, length);
        }

        if ((Count + 1) * words > keys.Length)
        {
            Array.Resize(ref keys, Math.Max(keys.Length * 2, (Count + 1) * words));
        }

        key.CopyTo(keys.AsSpan(Count * words, words));
        hashes[Count] = hash;
        parents[Count] = parent;
        hands[Count] = hand;
        Count++;
    }

    /// <summary>Sorts the candidates by part, each part keeping the order they were met in.</summary>
    public void SortByPart()
    {
        Array.Clear(partStarts);
        for (var i = 0; i < Count; i++)
        {
            partStarts[PositionStore.PartOf(hashes[i]) + 1]++;
        }

        for (var p = 0; p < PositionStore.Parts; p++)
        {
            partStarts[p + 1] += partStarts[p];
        }

        Span<int> next = stackalloc int[PositionStore.Parts];
        partStarts.AsSpan(0, PositionStore.Parts).CopyTo(next);
        for (var i = 0; i < Count; i++)
        {
            byPart[next[PositionStore.PartOf(hashes[i])]++] = i;
        }
    }

    /// <summary>The candidates of part <paramref name="part"/>, in the order met.</summary>
    public ReadOnlySpan<int> OfPart(int part) => byPart.AsSpan(partStarts[part], partStarts[part + 1] - partStarts[part]);

    /// <summary>Marks whether a candidate of <paramref name="part"/> is new; only that part's thread calls this.</summary>
    public void Settle(int part, int i, bool survives)
    {
        survivors[i] = survives;
        partCounts[part] += survives ? 1 : 0;
    }
}
