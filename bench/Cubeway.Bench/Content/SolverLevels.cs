using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Designing;
using Cubeway.LevelTool.Sources;
using Game.Domain;
using Game.Solver;

namespace Cubeway.Bench.Content;

/// <summary>The levels the solver is measured on: the world map's, read from their sources, and a generated one larger than any of them.</summary>
public static class SolverLevels
{
    /// <summary>The generator's settings and seed of a level whose search meets more than two million positions before it finds the clear.</summary>
    private const int LargeSeed = 1;

    public static IReadOnlyList<(string Name, LevelData Level, bool HasRunButton)> Shipped()
    {
        var root = Tool.FindRepositoryRoot(AppContext.BaseDirectory) ?? Tool.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("the benchmarks run inside the repository");
        var content = ContentSet.Load(Path.Combine(root, "content"));
        return content.Levels
            .Select((l, i) => (Path.GetFileName(l.File), l.Level, content.Map.Entries[i].HasRunButton))
            .ToList();
    }

    /// <summary>
    /// The first level of a fixed generator run whose search is still going at <paramref name="positions"/> positions:
    /// a wide field with many loose pieces, so the frontier grows the way a hard level's does.
    /// </summary>
    public static LevelData Large(long positions)
    {
        var generator = Generator(LargeSeed);
        for (var i = 0; i < 200; i++)
        {
            var level = generator.Next($"00000000-0000-4000-8000-{i:x12}");
            var model = new RuleModel(level, true);
            var result = new Search(model).From(model.Initial, Search.DefaultMaxHands, positions);
            if (result.StoppedByStateLimit)
            {
                Console.WriteLine($"// the generated level: candidate {i} of seed {LargeSeed}, no clear within {positions} positions");
                return level;
            }
        }

        throw new InvalidOperationException($"no generated level needs {positions} positions");
    }

    private static LevelGenerator Generator(int seed) => new(seed)
    {
        MinWidth = 6,
        MaxWidth = 6,
        MinPath = 10,
        MaxPath = 16,
        MaxHoles = 3,
        MaxDecoys = 4,
        MovableChance = 0.5,
    };
}
