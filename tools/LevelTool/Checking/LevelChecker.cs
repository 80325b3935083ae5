/*
 * Holds one parsed level to the rules and returns every breach it finds; an empty list means the
 * level passed. It counts the start and goal blocks first, then walks the blocks and the enemies,
 * looking cells up in one shared set. A breach with a place is reported at its cell, a missing
 * block at the line of the id.
 */
using Cubeway.LevelTool.Sources;
using Game.Domain;
using Zerin.Logic;

namespace Cubeway.LevelTool.Checking;

/// <summary>The rules every level must keep before it can be solved and packed.</summary>
public static class LevelChecker
{
    public static List<ContentProblem> Check(LevelSource source)
    {
        var problems = new List<ContentProblem>();
        var level = source.Level;
        // Holds the cells of blocks only, so an enemy never counts as support for anything.
        var occupied = level.Blocks.Select(b => b.FieldIndex).ToHashSet();

        CheckOne(source, BlockType.Start, "start", problems);
        CheckOne(source, BlockType.Goal, "goal", problems);

        foreach (var placed in level.Blocks)
        {
            var at = placed.FieldIndex;
            // Height 0 is the ground and needs no support. Only the cell right below is looked at:
            // with blocks at z=0, 2 and 3, just the one at 2 is reported, because the one at 3
            // stands on it.
            if (at.z > 0 && !occupied.Contains(new Index3(at.x, at.y, at.z - 1)))
            {
                problems.Add(source.ProblemAt(at, $"the block at {Cell(at)} floats: nothing stands under it"));
            }

            var sides = placed.Block.Dir.Count();
            switch (placed.Block.Type)
            {
                // A start block with no open side, two or four is refused.
                case BlockType.Start when sides is not (1 or 3):
                    problems.Add(source.ProblemAt(at, "the ball starts at the centre of the start block, so its path must be a dead end or a T"));
                    break;
                case BlockType.Goal when sides == 0:
                    problems.Add(source.ProblemAt(at, "the goal has no open side, so the ball can never enter it"));
                    break;
            }
        }

        foreach (var enemy in level.Enemies)
        {
            var at = enemy.FieldIndex;
            // An enemy inside a block is reported for that alone; the test for floating is reached
            // only when its cell is free.
            if (occupied.Contains(at))
            {
                problems.Add(source.ProblemAt(at, $"the enemy at {Cell(at)} stands in a cell that holds a block"));
            }
            else if (at.z > 0 && !occupied.Contains(new Index3(at.x, at.y, at.z - 1)))
            {
                problems.Add(source.ProblemAt(at, $"the enemy at {Cell(at)} floats: nothing stands under it"));
            }
        }

        return problems;
    }

    public static string Cell(Index3 at) => $"x={at.x} y={at.y} z={at.z}";

    private static void CheckOne(LevelSource source, BlockType type, string what, List<ContentProblem> problems)
    {
        var found = source.Level.Blocks.Where(b => b.Block.Type == type).ToList();
        if (found.Count == 0)
        {
            problems.Add(new ContentProblem(source.File, source.IdLine, 1, $"the level has no {what} block"));
        }

        // The first block found is taken as the real one and each further one is reported at its
        // own cell, so three starts give two problems.
        foreach (var extra in found.Skip(1))
        {
            problems.Add(source.ProblemAt(extra.FieldIndex, $"a second {what} block: a level has exactly one"));
        }
    }
}
