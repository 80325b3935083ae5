/*
 * Draws twenty levels per case from a seeded generator, writes each as text and parses it back;
 * the checker must find no problem and the number of blocks must survive.
 */
using Cubeway.LevelTool.Checking;
using Cubeway.LevelTool.Designing;
using Cubeway.LevelTool.Sources;
using Game.Levels;

namespace Cubeway.LevelTool.Tests;

public class GeneratorTests
{
    [Theory]
    [InlineData(1, 0.0, 0.0, 0)]
    [InlineData(2, 0.3, 0.3, 2)]
    [InlineData(3, 0.2, 0.5, 1)]
    public void Candidates_keep_every_level_rule_and_read_back_from_their_text(int seed, double bricks, double roofs, int enemies)
    {
        var generator = new LevelGenerator(seed) { BrickChance = bricks, RoofChance = roofs, MaxEnemies = enemies, InvisibleChance = 0.2 };
        for (var i = 0; i < 20; i++)
        {
            // The index fills the id's last twelve hex digits, so 10 ends in 00000000000a and ids
            // differ within a case.
            var level = generator.Next($"00000000-0000-4000-8000-{i:x12}");
            var source = LevelFile.Parse("candidate.level", LevelFile.Write(level));
            Assert.Empty(LevelChecker.Check(source));
            Assert.Equal(level.Blocks.Count, source.Level.Blocks.Count);
        }
    }
}
