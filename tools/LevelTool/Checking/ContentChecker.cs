/*
 * Gathers the problems of a whole content set: each level, on the map or unlisted, is held to the
 * level rules and its id is compared with the others, then the map is checked. It does not stop at
 * a problem, so one run reports them together.
 */
using Cubeway.LevelTool.Sources;
using Game.Levels;

namespace Cubeway.LevelTool.Checking;

/// <summary>Checks every level of the content and the world map's economy and layout.</summary>
public static class ContentChecker
{
    public static List<ContentProblem> Check(ContentSet content)
    {
        var problems = new List<ContentProblem>();
        var ids = new Dictionary<string, LevelSource>(StringComparer.Ordinal);
        foreach (var level in content.Levels.Concat(content.Unlisted))
        {
            problems.AddRange(LevelChecker.Check(level));
            // The first level with an id keeps it, and later ones are reported against that file:
            // three files sharing an id give two problems.
            if (ids.TryGetValue(level.Level.Id, out var other))
            {
                problems.Add(new ContentProblem(level.File, level.IdLine, 1, $"the id {level.Level.Id} is already the id of {other.File}"));
            }
            else
            {
                ids[level.Level.Id] = level;
            }

            if (level.Level.Id == content.Map.Id)
            {
                problems.Add(new ContentProblem(level.File, level.IdLine, 1, "the level has the id of the map"));
            }
        }

        problems.AddRange(MapChecker.Check(content));
        return problems;
    }
}
