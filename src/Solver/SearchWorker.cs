namespace Game.Solver;

/// <summary>What one thread of a search plays hands with: the position expanded, the one a hand leads to, the hands and a key.</summary>
internal sealed class SearchWorker
{
    public SearchWorker(RuleModel model)
    {
        Parent = new PlayBoard(model);
        Work = new PlayBoard(model);
        Hands = new int[model.MaxHandCount];
        Key = new ulong[model.Keys.Words];
    }

    public PlayBoard Parent { get; }

    public PlayBoard Work { get; }

    public int[] Hands { get; }

    public ulong[] Key { get; }

    // The candidates of the chunk in hand by hash, so that a position met twice in one chunk goes in once.
    private int[] chunkSlots = new int[1024];
    private int[] usedSlots = new int[512];
    private int usedCount;

    /// <summary>Forgets the chunk's candidates; call it before a new chunk.</summary>
    public void ForgetChunk()
    {
        for (var i = 0; i < usedCount; i++)
        {
            chunkSlots[usedSlots[i]] = 0;
        }

        usedCount = 0;
    }

    /// <summary>Whether the chunk, holding <paramref name="count"/> candidates so far, has this position already; if not, notes that candidate <paramref name="count"/> will be it.</summary>
    public bool IsInChunk(Candidates chunk, int count, ReadOnlySpan<ulong> key, ulong hash)
    {
        if ((count + 1) * 2 > chunkSlots.Length)
        {
            Rehash(chunk, count);
        }

        var mask = chunkSlots.Length - 1;
        // Bits the store's parts and slots do not lean on.
        for (var i = (int)(hash >> 24) & mask; ; i = (i + 1) & mask)
        {
            var slot = chunkSlots[i];
            if (slot == 0)
            {
                chunkSlots[i] = count + 1;
                if (usedCount == usedSlots.Length)
                {
                    Array.Resize(ref usedSlots, usedCount * 2);
                }

                usedSlots[usedCount++] = i;
                return false;
            }

            if (chunk.Hash(slot - 1) == hash && chunk.Key(slot - 1).SequenceEqual(key))
            {
                return true;
            }
        }
    }

    private void Rehash(Candidates chunk, int count)
    {
        chunkSlots = new int[chunkSlots.Length * 2];
        usedSlots = new int[chunkSlots.Length / 2];
        usedCount = 0;
        var mask = chunkSlots.Length - 1;
        for (var c = 0; c < count; c++)
        {
            var i = (int)(chunk.Hash(c) >> 24) & mask;
            while (chunkSlots[i] != 0)
            {
                i = (i + 1) & mask;
            }

            chunkSlots[i] = c + 1;
            usedSlots[usedCount++] = i;
        }
    }
}
