using BenchmarkDotNet.Attributes;
using Game.Solver;

namespace Cubeway.Bench.Content;

/// <summary>
/// The solver on the world map's levels: all of them in a row with a fresh search each (as the level tool packs
/// them), all of them again on searches kept from level to level (as hints ask them), and the slowest alone. The
/// set-up prints the positions each search visits, so the slowest level's mean gives the positions searched a second.
/// `--solver` prints the same figures beside their limits and the search as it stood before (<see cref="SolverFigures"/>).
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private List<RuleModel> models = null!;
    private List<Search> kept = null!;
    private RuleModel slowest = null!;

    [GlobalSetup]
    public void Setup()
    {
        models = SolverLevels.Shipped().Select(l => new RuleModel(l.Level, l.HasRunButton)).ToList();
        kept = models.Select(m => new Search(m)).ToList();
        var timed = models.Select(m => (Model: m, Result: Search.Solve(m))).ToList();
        if (timed.Any(t => !t.Result.Solved))
        {
            throw new InvalidOperationException("a level of the map has no solution");
        }

        var worst = timed.MaxBy(t => t.Result.Elapsed);
        slowest = worst.Model;
        var positions = timed.Sum(t => t.Result.States);
        var seconds = timed.Sum(t => t.Result.Elapsed.TotalSeconds);
        Console.WriteLine(
            $"// every level: {positions} positions, {positions / seconds:F0} a second; "
            + $"slowest level: {worst.Result.States} positions, {worst.Result.HandsTried} hands tried, {worst.Result.Hands} hands, {worst.Result.StatesPerSecond:F0} positions a second");
    }

    [Benchmark]
    public int SolveEveryLevel()
    {
        var hands = 0;
        foreach (var model in models)
        {
            hands += Search.Solve(model).Hands;
        }

        return hands;
    }

    [Benchmark]
    public int SolveEveryLevelOnKeptSearches()
    {
        var hands = 0;
        foreach (var search in kept)
        {
            hands += search.From(search.Model.Initial).Hands;
        }

        return hands;
    }

    [Benchmark]
    public int SolveSlowestLevel() => Search.Solve(slowest).Hands;
}
