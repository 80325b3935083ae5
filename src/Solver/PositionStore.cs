namespace Game.Solver;

/// <summary>
/// Every position a search has met, numbered in the order met: its key, the position it was reached from and the
/// hand that reached it, with open-addressing tables from keys to numbers. Kept between searches, so a warm
/// search stores positions into memory it already has.
/// </summary>
/// <remarks>
/// The tables are split by the top bits of the hash, so that the new positions of a wave are deduplicated on as
/// many threads as there are parts: <see cref="InsertPending"/> enters a candidate of the wave under a pending
/// mark, on the one thread that owns its part, and <see cref="Commit"/> gives it its number once every part has
/// been through the wave. Reading (<see cref="Key"/>, <see cref="Contains"/>) may run on many threads at once
/// while nothing is added.
/// </remarks>
internal sealed class PositionStore
{
    public const int PartBits = 6;
    public const int Parts = 1 << PartBits;

    // Keys are kept in chunks, so that a search of millions of positions never copies what it has stored.
    private const int ChunkShift = 14;
    private const int ChunkSize = 1 << ChunkShift;
    private const int ChunkMask = ChunkSize - 1;
    private const int SmallestPart = 256;

    // A slot holds the key's upper hash bits above a reference: the position's number + 1, or a pending
    // candidate of the wave as its chunk and index; 0 is an empty slot.
    private const ulong TagMask = 0xFFFFFFFF00000000ul;
    private const uint Pending = 0x80000000u;
    private const int CandidateBits = 20;

    // Where a position sits: its part above its slot in the part's table, 31 bits, never negative.
    private const int SlotBits = 31 - PartBits;
    private const int SlotMask = (1 << SlotBits) - 1;

    // A part's count of slots in use, one cache line apart, as the parts' threads count at once.
    private const int UsedStride = 16;

    private readonly List<ulong[]> keyChunks = [];
    private readonly ulong[][] tables = new ulong[Parts][];
    private readonly int[] masks = new int[Parts];
    private readonly int[] used = new int[Parts * UsedStride];
    private int words;
    private long slots = (long)SmallestPart * Parts;
    private int[] parents = new int[ChunkSize];
    private int[] hands = new int[ChunkSize];
    private int[] slotOf = new int[ChunkSize];

    // A wave that stopped half-way leaves pending slots no position owns: the next reset empties every table.
    private bool dirty;

    public PositionStore()
    {
        for (var p = 0; p < Parts; p++)
        {
            tables[p] = new ulong[SmallestPart];
            masks[p] = SmallestPart - 1;
        }
    }

    public int Count { get; private set; }

    public static int PartOf(ulong hash) => (int)(hash >> (64 - PartBits));

    public void Reset(int keyWords)
    {
        if (keyWords != words)
        {
            keyChunks.Clear();
            words = keyWords;
        }

        // Emptying only the slots in use keeps a small search after a large one small.
        if (dirty || Count > slots / 8)
        {
            foreach (var table in tables)
            {
                Array.Clear(table);
            }
        }
        else
        {
            for (var i = 0; i < Count; i++)
            {
                tables[slotOf[i] >> SlotBits][slotOf[i] & SlotMask] = 0;
            }
        }

        Array.Clear(used);
        Count = 0;
        dirty = false;
    }

    public ReadOnlySpan<ulong> Key(int node) =>
        keyChunks[node >> ChunkShift].AsSpan((node & ChunkMask) * words, words);

    public int Parent(int node) => parents[node];

    public int Hand(int node) => hands[node];

    public bool Contains(ReadOnlySpan<ulong> key, ulong hash)
    {
        var p = PartOf(hash);
        var table = tables[p];
        var mask = masks[p];
        var tag = hash & TagMask;
        for (var i = (int)hash & mask; ; i = (i + 1) & mask)
        {
            var slot = table[i];
            if (slot == 0)
            {
                return false;
            }

            if ((slot & TagMask) == tag && Key((int)(uint)slot - 1).SequenceEqual(key))
            {
                return true;
            }
        }
    }

    /// <summary>Stores the position unless it is known; true when it is new.</summary>
    public bool Add(ReadOnlySpan<ulong> key, ulong hash, int parent, int hand)
    {
        var p = PartOf(hash);
        if ((used[p * UsedStride] + 1) * 2 > tables[p].Length)
        {
            Grow(p, null);
        }

        var table = tables[p];
        var mask = masks[p];
        var tag = hash & TagMask;
        var i = (int)hash & mask;
        for (; ; i = (i + 1) & mask)
        {
            var slot = table[i];
            if (slot == 0)
            {
                break;
            }

            if ((slot & TagMask) == tag && Key((int)(uint)slot - 1).SequenceEqual(key))
            {
                return false;
            }
        }

        var node = Count;
        Reserve(1);
        key.CopyTo(keyChunks[node >> ChunkShift].AsSpan((node & ChunkMask) * words, words));
        parents[node] = parent;
        hands[node] = hand;
        slotOf[node] = (p << SlotBits) | i;
        table[i] = tag | (uint)(node + 1);
        used[p * UsedStride]++;
        Count = node + 1;
        return true;
    }

    /// <summary>Marks the tables as holding pending candidates, before a wave enters them; once, so the parts' threads need not.</summary>
    public void BeginWave() => dirty = true;

    /// <summary>
    /// Enters the candidate at <paramref name="k"/> in the part order of chunk <paramref name="chunk"/> of the wave under a
    /// pending mark unless its position is known or pending already; true when it is new. Only the thread of its part calls this.
    /// </summary>
    public bool InsertPending(IReadOnlyList<Candidates> wave, int chunk, int k)
    {
        var candidates = wave[chunk];
        var index = candidates.AtPartOrder(k);
        var hash = candidates.Hash(index);
        var p = PartOf(hash);
        if ((used[p * UsedStride] + 1) * 2 > tables[p].Length)
        {
            Grow(p, wave);
        }

        var key = candidates.Key(index);
        var table = tables[p];
        var mask = masks[p];
        var tag = hash & TagMask;
        var i = (int)hash & mask;
        for (; ; i = (i + 1) & mask)
        {
            var slot = table[i];
            if (slot == 0)
            {
                break;
            }

            if ((slot & TagMask) == tag && KeyOf((uint)slot, wave).SequenceEqual(key))
            {
                return false;
            }
        }

        table[i] = tag | Pending | ((uint)chunk << CandidateBits) | (uint)k;
        candidates.SetSettled(k, (p << SlotBits) | i);
        used[p * UsedStride]++;
        return true;
    }

    /// <summary>Makes room for <paramref name="nodes"/> more positions, so that they can be committed from many threads.</summary>
    public void Reserve(int nodes)
    {
        var needed = Count + nodes;
        while (keyChunks.Count * ChunkSize < needed)
        {
            keyChunks.Add(new ulong[ChunkSize * words]);
        }

        if (needed > parents.Length)
        {
            var length = Math.Max(needed, parents.Length * 2);
            Array.Resize(ref parents, length);
            Array.Resize(ref hands, length);
            Array.Resize(ref slotOf, length);
        }
    }

    /// <summary>Gives a pending candidate, held at <paramref name="slot"/>, its number; the room must have been reserved. Safe on many threads for different numbers.</summary>
    public void Commit(Candidates candidates, int index, int slot, int node)
    {
        candidates.Key(index).CopyTo(keyChunks[node >> ChunkShift].AsSpan((node & ChunkMask) * words, words));
        parents[node] = candidates.Parent(index);
        hands[node] = candidates.Hand(index);
        slotOf[node] = slot;
        tables[slot >> SlotBits][slot & SlotMask] = (candidates.Hash(index) & TagMask) | (uint)(node + 1);
    }

    /// <summary>Counts the committed positions in, once every commit of a wave is done; a wave cut short leaves pending marks behind.</summary>
    public void Committed(int count, bool complete)
    {
        Count = count;
        dirty = !complete;
    }

    private ReadOnlySpan<ulong> KeyOf(uint reference, IReadOnlyList<Candidates>? wave)
    {
        if ((reference & Pending) == 0)
        {
            return Key((int)reference - 1);
        }

        var candidates = wave![(int)((reference & ~Pending) >> CandidateBits)];
        return candidates.Key(candidates.AtPartOrder((int)(reference & ((1u << CandidateBits) - 1))));
    }

    private void Grow(int p, IReadOnlyList<Candidates>? wave)
    {
        var old = tables[p];
        var table = new ulong[old.Length * 2];
        var mask = table.Length - 1;
        foreach (var slot in old)
        {
            if (slot == 0)
            {
                continue;
            }

            var reference = (uint)slot;
            var hash = KeyLayout.Hash(KeyOf(reference, wave));
            var i = (int)hash & mask;
            while (table[i] != 0)
            {
                i = (i + 1) & mask;
            }

            table[i] = slot;
            if ((reference & Pending) == 0)
            {
                slotOf[(int)reference - 1] = (p << SlotBits) | i;
            }
            else
            {
                wave![(int)((reference & ~Pending) >> CandidateBits)].SetSettled((int)(reference & ((1u << CandidateBits) - 1)), (p << SlotBits) | i);
            }
        }

        tables[p] = table;
        masks[p] = mask;
        Interlocked.Add(ref slots, old.Length);
    }
}
