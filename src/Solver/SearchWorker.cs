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
}
