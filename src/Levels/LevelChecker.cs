using Game.Domain;
using Zerin.Logic;

namespace Game.Levels;

/// <summary>The rules every level must keep before it can be solved, packed or played: the level tool's and the editor's alike.</summary>
public static class LevelChecker
{
    /// <summary>What is wrong with a level, each named at the cell it concerns where there is one.</summary>
    public static List<LevelProblem> Check(ILevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelProblem>();
        var occupied = level.Blocks.Select(b => b.FieldIndex).ToHashSet();

        CheckOne(level, BlockType.Start, "start", problems);
        CheckOne(level, BlockType.Goal, "goal", problems);

        foreach (var placed in level.Blocks)
        {
            var at = placed.FieldIndex;
            if (at.z > 0 && !occupied.Contains(new Index3(at.x, at.y, at.z - 1)))
            {
                problems.Add(new LevelProblem(at, $"the block at {Cell(at)} floats: nothing stands under it"));
            }

            var sides = placed.Block.Dir.Count();
            switch (placed.Block.Type)
            {
                case BlockType.Start when sides is not (1 or 3):
                    problems.Add(new LevelProblem(at, "the ball starts at the centre of the start block, so its path must be a dead end or a T"));
                    break;
                case BlockType.Goal when sides == 0:
                    problems.Add(new LevelProblem(at, "the goal has no open side, so the ball can never enter it"));
                    break;
            }
        }

        foreach (var enemy in level.Enemies)
        {
            var at = enemy.FieldIndex;
            if (occupied.Contains(at))
            {
                problems.Add(new LevelProblem(at, $"the enemy at {Cell(at)} stands in a cell that holds a block"));
            }
            else if (at.z > 0 && !occupied.Contains(new Index3(at.x, at.y, at.z - 1)))
            {
                problems.Add(new LevelProblem(at, $"the enemy at {Cell(at)} floats: nothing stands under it"));
            }
        }

        return problems;
    }

    /// <summary>The same rules for a level read from its file, each problem at the line and column of its cell's token.</summary>
    public static List<ContentProblem> Check(LevelSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Check(source.Level)
            .Select(p => p.Cell is { } cell ? source.ProblemAt(cell, p.Message) : new ContentProblem(source.File, source.IdLine, 1, p.Message))
            .ToList();
    }

    public static string Cell(Index3 at) => $"x={at.x} y={at.y} z={at.z}";

    private static void CheckOne(ILevelData level, BlockType type, string what, List<LevelProblem> problems)
    {
        var found = level.Blocks.Where(b => b.Block.Type == type).ToList();
        if (found.Count == 0)
        {
            problems.Add(new LevelProblem(null, $"the level has no {what} block"));
        }

        foreach (var extra in found.Skip(1))
        {
            problems.Add(new LevelProblem(extra.FieldIndex, $"a second {what} block: a level has exactly one"));
        }
    }
}
