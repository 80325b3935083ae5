namespace Game.Solver;

/// <summary>What a search found: an optimal sequence of hands from its position, or the bound within which there is none.</summary>
/// <remarks><see cref="Exhausted"/> means every position reachable from the start was visited: the goal cannot be reached at all.</remarks>
public sealed record SolveResult(
    IReadOnlyList<Hand>? Solution,
    int SearchedDepth,
    long States,
    bool Exhausted,
    bool StoppedByStateLimit,
    TimeSpan Elapsed)
{
    /// <summary>Hands tried on the model during the search, each one a position played up to the next turn.</summary>
    /// <remarks>A search on several threads may try a few more than one on a single thread before it stops.</remarks>
    public long HandsTried { get; init; }

    /// <summary>The hands made before the position the search started from.</summary>
    public int HandsBefore { get; init; }

    public bool Solved => Solution is not null;

    /// <summary>The fewest hands from the searched position to the clear, or -1 without a solution.</summary>
    public int Hands => Solution?.Count ?? -1;

    public SearchStatus Status =>
        Solved ? SearchStatus.Solved : Exhausted ? SearchStatus.CannotBeCleared : SearchStatus.NoClearWithinBound;

    /// <summary>The first hand of the optimal line, or none when there is no line or the position is already clear.</summary>
    public Hand? NextHand => Solution is { Count: > 0 } line ? line[0] : null;

    public double StatesPerSecond => Elapsed.TotalSeconds > 0 ? States / Elapsed.TotalSeconds : States;
}
