namespace Game.Solver;

/// <summary>What a search found: an optimal sequence of hands, or the bound within which there is none.</summary>
/// <remarks><see cref="Exhausted"/> means every reachable position was visited: the level cannot be cleared at all.</remarks>
public sealed record SolveResult(
    IReadOnlyList<Hand>? Solution,
    int SearchedDepth,
    long States,
    bool Exhausted,
    bool StoppedByStateLimit,
    TimeSpan Elapsed)
{
    /// <summary>Hands tried on the model during the search, each one a position played up to the next turn.</summary>
    public long HandsTried { get; init; }

    public bool Solved => Solution is not null;

    public int Hands => Solution?.Count ?? -1;

    public double StatesPerSecond => Elapsed.TotalSeconds > 0 ? States / Elapsed.TotalSeconds : States;
}
