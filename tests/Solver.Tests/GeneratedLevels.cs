using Cubeway.LevelTool.Designing;
using Game.Domain;

namespace Game.Solver.Tests;

/// <summary>A level of the level tool's generator whose search meets millions of positions, more than any shipped level.</summary>
public static class GeneratedLevels
{
    public const string Name = "generated";

    private static readonly Lazy<LevelData> LargeLevel = new(() =>
    {
        // The second candidate of this run: a crowded 6 × 6 floor with no clear within two million positions.
        var generator = new LevelGenerator(1)
        {
            MinWidth = 6,
            MaxWidth = 6,
            MinPath = 10,
            MaxPath = 16,
            MaxHoles = 3,
            MaxDecoys = 4,
            MovableChance = 0.5,
        };
        generator.Next("00000000-0000-4000-8000-000000000000");
        return generator.Next("00000000-0000-4000-8000-000000000001");
    });

    public static LevelData Large => LargeLevel.Value;
}
