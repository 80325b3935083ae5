namespace Game.Solver;

/// <summary>How a search ended.</summary>
public enum SearchStatus
{
    /// <summary>An optimal line was found.</summary>
    Solved,

    /// <summary>Every reachable position was visited and none is a clear: the goal cannot be reached from here.</summary>
    CannotBeCleared,

    /// <summary>No clear within the hands or the positions the search was allowed; there may be one beyond.</summary>
    NoClearWithinBound,
}
