namespace Game.Solver;

/// <summary>
/// The positions one chunk of a frontier leads to that were not known when its wave began, in the order met, and
/// the clear that ended the chunk, if one did; sorted by the part of the store each belongs to, so that every part
/// takes its own in order. Kept from wave to wave, so it grows only while a search warms up.
/// </summary>
/// <remarks>
/// The threads of a wave write disjoint ranges only: the chunk's own thread everything indexed by candidate, and
/// each part's thread its own range of the part order, so that no two threads write one cache line by turns.
/// </remarks>
internal sealed class Candidates
{
    /// <summary>The most candidates a chunk may hold: the store tells them apart by 20 bits.</summary>
    public const int MaxCount = 1 << 20;

    private readonly int[] partStarts = new int[PositionStore.Parts + 1];
    private readonly int[] partSurvivors = new int[PositionStore.Parts];
    private ulong[] keys = new ulong[1024];
    private ulong[] hashes = new ulong[128];
    private int[] parents = new int[128];
    private int[] hands = new int[128];
    private int[] byPart = new int[128];
    private int[] settled = new int[128];
    private int[] slotOf = new int[128];
    private int words;

    // The candidates by hash, so that a position met twice in the chunk goes in once.
    private int[] localSlots = new int[256];
    private int[] localUsed = new int[128];
    private int localCount;

    public int Count { get; private set; }

    public long Tried { get; private set; }

    public int ClearNode { get; set; }

    public int ClearHand { get; set; }

    /// <summary>The number the first new position of the chunk gets.</summary>
    public int Base { get; set; }

    /// <summary>How many of the candidates turned out new, once every part has been through them.</summary>
    public int SurvivorCount
    {
        get
        {
            var sum = 0;
            foreach (var n in partSurvivors)
            {
                sum += n;
            }

            return sum;
        }
    }

    public void Reset(int keyWords)
    {
        words = keyWords;
        Count = 0;
        Tried = 0;
        ClearNode = -1;
        Array.Clear(partSurvivors);
        for (var i = 0; i < localCount; i++)
        {
            localSlots[localUsed[i]] = 0;
        }

        localCount = 0;
    }

    /// <summary>Whether the chunk has this position among its candidates already.</summary>
    public bool Holds(ReadOnlySpan<ulong> key, ulong hash)
    {
        var mask = localSlots.Length - 1;
        // Bits that the store's parts and slots do not lean on.
        for (var i = (int)(hash >> 24) & mask; ; i = (i + 1) & mask)
        {
            var slot = localSlots[i];
            if (slot == 0)
            {
                return false;
            }

            if (hashes[slot - 1] == hash && Key(slot - 1).SequenceEqual(key))
            {
                return true;
            }
        }
    }

    public ReadOnlySpan<ulong> Key(int i) => keys.AsSpan(i * words, words);

    public ulong Hash(int i) => hashes[i];

    public int Parent(int i) => parents[i];

    public int Hand(int i) => hands[i];

    /// <summary>The candidate at <paramref name="k"/> in the part order.</summary>
    public int AtPartOrder(int k) => byPart[k];

    /// <summary>
    /// Puts candidate <paramref name="count"/> in and returns the new count; the caller keeps the count until
    /// <see cref="Seal"/>, so that the thread filling the chunk writes only the chunk's arrays meanwhile.
    /// </summary>
    public int Append(int count, ReadOnlySpan<ulong> key, ulong hash, int parent, int hand)
    {
        if (count == hashes.Length)
        {
            var length = count * 2;
            Array.Resize(ref hashes, length);
            Array.Resize(ref parents, length);
            Array.Resize(ref hands, length);
            Array.Resize(ref byPart, length);
            Array.Resize(ref settled, length);
            Array.Resize(ref slotOf, length);
        }

        if ((count + 1) * words > keys.Length)
        {
            Array.Resize(ref keys, Math.Max(keys.Length * 2, (count + 1) * words));
        }

        key.CopyTo(keys.AsSpan(count * words, words));
        hashes[count] = hash;
        parents[count] = parent;
        hands[count] = hand;
        if ((count + 1) * 2 > localSlots.Length)
        {
            Rehash(count);
        }

        var mask = localSlots.Length - 1;
        var i = (int)(hash >> 24) & mask;
        while (localSlots[i] != 0)
        {
            i = (i + 1) & mask;
        }

        localSlots[i] = count + 1;
        localUsed[localCount++] = i;
        return count + 1;
    }

    private void Rehash(int count)
    {
        localSlots = new int[localSlots.Length * 2];
        localUsed = new int[localSlots.Length / 2];
        localCount = 0;
        var mask = localSlots.Length - 1;
        for (var c = 0; c < count; c++)
        {
            var i = (int)(hashes[c] >> 24) & mask;
            while (localSlots[i] != 0)
            {
                i = (i + 1) & mask;
            }

            localSlots[i] = c + 1;
            localUsed[localCount++] = i;
        }
    }

    /// <summary>Closes the chunk with its count and hands tried, and sorts it by part, each part keeping the order met.</summary>
    public void Seal(int count, long tried)
    {
        Count = count;
        Tried = tried;
        Array.Clear(partStarts);
        for (var i = 0; i < count; i++)
        {
            partStarts[PositionStore.PartOf(hashes[i]) + 1]++;
        }

        for (var p = 0; p < PositionStore.Parts; p++)
        {
            partStarts[p + 1] += partStarts[p];
        }

        Span<int> next = stackalloc int[PositionStore.Parts];
        partStarts.AsSpan(0, PositionStore.Parts).CopyTo(next);
        for (var i = 0; i < count; i++)
        {
            byPart[next[PositionStore.PartOf(hashes[i])]++] = i;
        }
    }

    /// <summary>Enters this chunk's candidates of <paramref name="part"/> into the store under pending marks, in the order met; only that part's thread calls this.</summary>
    public void Settle(int part, int chunk, PositionStore store, IReadOnlyList<Candidates> wave)
    {
        var survivors = 0;
        for (var k = partStarts[part]; k < partStarts[part + 1]; k++)
        {
            if (store.InsertPending(wave, chunk, k))
            {
                survivors++;
            }
            else
            {
                settled[k] = -1;
            }
        }

        partSurvivors[part] = survivors;
    }

    /// <summary>Where the store holds the pending candidate at <paramref name="k"/> in the part order; the store moves it when it grows.</summary>
    public void SetSettled(int k, int slot) => settled[k] = slot;

    /// <summary>Gives the new candidates their numbers from <see cref="Base"/> on, in the order met, below <paramref name="limit"/>.</summary>
    public void Commit(PositionStore store, int limit)
    {
        for (var k = 0; k < Count; k++)
        {
            slotOf[byPart[k]] = settled[k];
        }

        var node = Base;
        for (var i = 0; i < Count && node < limit; i++)
        {
            if (slotOf[i] >= 0)
            {
                store.Commit(this, i, slotOf[i], node++);
            }
        }
    }
}
