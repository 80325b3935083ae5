using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Sources;
using Game.Domain;

namespace Game.Solver.Tests;

/// <summary>The levels of the repository's world map, read from their sources, each solved once for the tests that need it.</summary>
public static class ShippedLevels
{
    private static readonly Lazy<IReadOnlyList<ShippedLevel>> All = new(() =>
    {
        var root = Tool.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the tests do not run inside the repository");
        var content = ContentSet.Load(Path.Combine(root, "content"));
        return content.Levels
            .Select((source, i) => new ShippedLevel(Path.GetFileName(source.File), source.Level, content.Map.Entries[i].HasRunButton))
            .ToList();
    });

    public static IReadOnlyList<ShippedLevel> Levels => All.Value;

    public static ShippedLevel Named(string name) => Levels.Single(l => l.Name == name);

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var level in Levels)
        {
            names.Add(level.Name);
        }

        return names;
    }
}

/// <summary>A level of the map: its file name, its data, whether it has a run button, and its optimal line.</summary>
public sealed class ShippedLevel(string name, LevelData level, bool hasRunButton)
{
    private readonly Lazy<SolveResult> solved = new(() => Search.Solve(level, hasRunButton));

    public string Name { get; } = name;

    public LevelData Level { get; } = level;

    public bool HasRunButton { get; } = hasRunButton;

    public SolveResult Solved => solved.Value;

    public override string ToString() => Name;
}
