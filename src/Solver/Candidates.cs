namespace Game.Solver;

/// <summary>
/// The positions one chunk of a frontier leads to that were not known when its wave began, in the order met,
/// and the clear that ended the chunk, if one did. Kept from wave to wave, so it grows only while a search warms up.
/// </summary>
internal sealed class Candidates
{
    private ulong[] keys = new ulong[1024];
    private ulong[] hashes = new ulong[128];
    private int[] parents = new int[128];
    private int[] hands = new int[128];
    private int words;

    public int Count { get; private set; }

    public long Tried { get; set; }

    public int ClearNode { get; set; }

    public int ClearHand { get; set; }

    public void Reset(int keyWords)
    {
        words = keyWords;
        Count = 0;
        Tried = 0;
        ClearNode = -1;
    }

    public ReadOnlySpan<ulong> Key(int i) => keys.AsSpan(i * words, words);

    public ulong Hash(int i) => hashes[i];

    public int Parent(int i) => parents[i];

    public int Hand(int i) => hands[i];

    public void Add(ReadOnlySpan<ulong> key, ulong hash, int parent, int hand)
    {
        if (Count == hashes.Length)
        {
            Array.Resize(ref hashes, Count * 2);
            Array.Resize(ref parents, Count * 2);
            Array.Resize(ref hands, Count * 2);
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
}
