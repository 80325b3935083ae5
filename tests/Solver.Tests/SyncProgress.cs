namespace Game.Solver.Tests;

/// <summary>Progress told on the searching thread as it comes, unlike <see cref="Progress{T}"/>, which posts it elsewhere.</summary>
public sealed class SyncProgress(Action<SearchProgress> report) : IProgress<SearchProgress>
{
    public void Report(SearchProgress value) => report(value);
}
