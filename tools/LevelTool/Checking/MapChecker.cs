using Cubeway.LevelTool.Sources;
using Game.Levels;

namespace Cubeway.LevelTool.Checking;

/// <summary>
/// The world map's economy and layout: every level can be opened by clearing the ones before it once, and the
/// bonus blocks of a level fit beside it on the player's map without touching the next level's cells.
/// </summary>
public static class MapChecker
{
    public static List<ContentProblem> Check(ContentSet content) => Check(content.Map, content.Levels);

    /// <summary>The checks of a map whose levels, in map order, are <paramref name="levels"/>.</summary>
    public static List<ContentProblem> Check(MapSource map, IReadOnlyList<LevelSource> levels)
    {
        var problems = new List<ContentProblem>();
        void Problem(MapEntry entry, string message) => problems.Add(new ContentProblem(map.File, entry.Line, 1, message));

        var entries = map.Entries;
        if (entries.Count > 0 && entries[0].Need != 0)
        {
            Problem(entries[0], "the first level is where the ball starts, so it needs no points");
        }

        var earned = 0;
        var needed = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (i > 0)
            {
                needed += entry.Need;
                if (earned < needed)
                {
                    Problem(entry, $"the level cannot be opened: clearing every level before it once earns {earned} points, the way to it needs {needed}");
                }
            }

            earned += entry.Clear;
            if (i + 1 < entries.Count)
            {
                var room = entries[i + 1].Need + 2;
                if (entry.Clear > room)
                {
                    Problem(entry, $"its {entry.Clear} clear bonus blocks reach the next level's cells; at most {room} fit");
                }

                if (entry.ClearMinHand > room)
                {
                    Problem(entry, $"its {entry.ClearMinHand} hand-target bonus blocks reach the next level's cells; at most {room} fit");
                }
            }
            else if (entry.Clear > 1 || entry.ClearMinHand > 1)
            {
                Problem(entry, "the last level's bonus blocks must lie inside the map's field: it pays at most 1 of each kind");
            }

            if (i < levels.Count)
            {
                var hasEnemies = levels[i].Level.Enemies.Count > 0;
                if (hasEnemies && entry.ViewType == 0)
                {
                    Problem(entry, "the level has enemies: its view type is 1 (or 2 when it has no run button)");
                }
                else if (!hasEnemies && entry.ViewType == MapEntry.WithEnemies)
                {
                    Problem(entry, "the view type 1 is for levels with enemies, and this level has none");
                }
            }
        }

        return problems;
    }
}
