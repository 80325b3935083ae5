using BenchmarkDotNet.Attributes;
using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Sources;
using Game.Solver;

namespace Cubeway.Bench.Content;

/// <summary>
/// The solver on the world map's levels: all of them in a row, and the slowest alone. The set-up prints the
/// positions each search visits, so the slowest level's mean gives the positions searched a second.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private List<RuleModel> models = null!;
    private RuleModel slowest = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = Tool.FindRepositoryRoot(AppContext.BaseDirectory) ?? Tool.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("the benchmarks run inside the repository");
        var content = ContentSet.Load(Path.Combine(root, "content"));
        models = content.Levels.Select((l, i) => new RuleModel(l.Level, content.Map.Entries[i].HasRunButton)).ToList();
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
    public int SolveSlowestLevel() => Search.Solve(slowest).Hands;
}
