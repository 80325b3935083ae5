namespace Game.Solver;

/// <summary>
/// Every position a search has met, numbered in the order met: its key, the position it was reached from and the
/// hand that reached it, with an open-addressing table from keys to numbers. Kept between searches, so a warm
/// search stores positions into memory it already has.
/// </summary>
/// <remarks>
/// Reading (<see cref="Key"/>, <see cref="Contains"/>) may run on many threads at once while nothing is added.
/// </remarks>
internal sealed class PositionStore
{
    // Keys are kept in chunks, so that a search of millions of positions never copies what it has stored.
    private const int ChunkShift = 14;
    private const int ChunkSize = 1 << ChunkShift;
    private const int ChunkMask = ChunkSize - 1;

    private readonly List<ulong[]> keyChunks = [];
    private int words;
    private int[] parents = new int[ChunkSize];
    private int[] hands = new int[ChunkSize];
    private int[] slotOf = new int[ChunkSize];

    // A slot holds the key's upper hash bits above the position's number + 1; 0 is an empty slot.
    private ulong[] table = new ulong[ChunkSize * 2];
    private int mask = (ChunkSize * 2) - 1;

    public int Count { get; private set; }

    public void Reset(int keyWords)
    {
        if (keyWords != words)
        {
            keyChunks.Clear();
            words = keyWords;
        }

        // Emptying only the slots in use keeps a small search after a large one small.
        if (Count > table.Length / 8)
        {
            Array.Clear(table);
        }
        else
        {
            for (var i = 0; i < Count; i++)
            {
                table[slotOf[i]] = 0;
            }
        }

        Count = 0;
    }

    public ReadOnlySpan<ulong> Key(int node) =>
        keyChunks[node >> ChunkShift].AsSpan((node & ChunkMask) * words, words);

    public int Parent(int node) => parents[node];

    public int Hand(int node) => hands[node];

    public bool Contains(ReadOnlySpan<ulong> key, ulong hash)
    {
        var tag = hash & 0xFFFFFFFF00000000ul;
        for (var i = (int)hash & mask; ; i = (i + 1) & mask)
        {
            var slot = table[i];
            if (slot == 0)
            {
                return false;
            }

            if ((slot & 0xFFFFFFFF00000000ul) == tag && Key((int)(uint)slot - 1).SequenceEqual(key))
            {
                return true;
            }
        }
    }

    /// <summary>Stores the position unless it is known; true when it is new.</summary>
    public bool Add(ReadOnlySpan<ulong> key, ulong hash, int parent, int hand)
    {
        if ((Count + 1) * 2 > table.Length)
        {
            Grow();
        }

        var tag = hash & 0xFFFFFFFF00000000ul;
        var i = (int)hash & mask;
        for (; ; i = (i + 1) & mask)
        {
            var slot = table[i];
            if (slot == 0)
            {
                break;
            }

            if ((slot & 0xFFFFFFFF00000000ul) == tag && Key((int)(uint)slot - 1).SequenceEqual(key))
            {
                return false;
            }
        }

        var node = Count;
        if (node >> ChunkShift == keyChunks.Count)
        {
            keyChunks.Add(new ulong[ChunkSize * words]);
        }

        if (node == parents.Length)
        {
            Array.Resize(ref parents, node * 2);
            Array.Resize(ref hands, node * 2);
            Array.Resize(ref slotOf, node * 2);
        }

        key.CopyTo(keyChunks[node >> ChunkShift].AsSpan((node & ChunkMask) * words, words));
        parents[node] = parent;
        hands[node] = hand;
        slotOf[node] = i;
        table[i] = tag | (uint)(node + 1);
        Count = node + 1;
        return true;
    }

    private void Grow()
    {
        table = new ulong[table.Length * 2];
        mask = table.Length - 1;
        for (var node = 0; node < Count; node++)
        {
            var hash = KeyLayout.Hash(Key(node));
            var i = (int)hash & mask;
            while (table[i] != 0)
            {
                i = (i + 1) & mask;
            }

            table[i] = (hash & 0xFFFFFFFF00000000ul) | (uint)(node + 1);
            slotOf[node] = i;
        }
    }
}
