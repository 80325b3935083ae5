/*
 * Builds a small map file from each case's compact text, pairs its entries with tiny levels and
 * compares what MapChecker reports with the expected problem. A row of the text becomes one level
 * line, and the marker #guarded puts the level with an enemy in last place.
 */
using Cubeway.LevelTool.Checking;
using Cubeway.LevelTool.Sources;
using Game.Levels;

namespace Cubeway.LevelTool.Tests;

public class MapCheckTests
{
    private static readonly LevelSource Plain = LevelFile.Parse("plain.level", "id 11111111-2222-4333-8444-555555555555\nname P\nsize 3x1\nlayer 0\nS╶ N─ G╴\n");
    private static readonly LevelSource Guarded = LevelFile.Parse("guarded.level", "id 21111111-2222-4333-8444-555555555555\nname G\nsize 3x2\nlayer 0\nS╶ N─ G╴\n.  .  E·\n");

    // Each map as its level lines (need clear clear-min view) and the problem expected, or none.
    public static TheoryData<string, string?> Maps => new()
    {
        { "0 2 1 0 | 2 1 1 0", null },
        { "0 2 1 0 | 1 2 1 0 | 3 1 1 0", null },
        { "1 2 1 0 | 2 1 1 0", "the first level is where the ball starts" },
        { "0 1 1 0 | 2 1 1 0", "clearing every level before it once earns 1 points, the way to it needs 2" },
        { "0 3 0 0 | 1 2 0 0 | 2 1 0 0", null },
        { "0 4 1 0 | 1 1 1 0", "its 4 clear bonus blocks reach the next level's cells; at most 3 fit" },
        { "0 2 4 0 | 1 1 1 0", "its 4 hand-target bonus blocks reach the next level's cells; at most 3 fit" },
        { "0 2 1 0 | 2 2 1 0", "the last level's bonus blocks must lie inside the map's field" },
        { "0 2 1 0 | 2 1 2 0", "the last level's bonus blocks must lie inside the map's field" },
        { "0 2 1 1 | 2 1 1 0", "the view type 1 is for levels with enemies" },
        { "0 2 1 0 | 2 1 1 0 #guarded", "the level has enemies: its view type is 1" },
        { "0 2 1 0 | 2 1 1 2 #guarded", null },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_map_economy_and_layout_are_checked(string lines, string? problem)
    {
        var guardedLast = lines.EndsWith("#guarded", StringComparison.Ordinal);
        // "0 2 1 0 | 2 1 1 0 #guarded" becomes the rows "0 2 1 0" and "2 1 1 0"; trimming also
        // takes the space left by the marker.
        var rows = lines.Replace("#guarded", string.Empty, StringComparison.Ordinal).Split('|', StringSplitOptions.TrimEntries);
        var text = "id 7d0c8f3a-1b2e-4c5d-8e9f-0a1b2c3d4e5f\nname M\n"
            + string.Concat(rows.Select((row, i) => $"level l{i}.level {row}\n"));
        var map = MapFile.Parse("map.txt", text);
        // One level per row, in the map's order.
        var levels = rows.Select((_, i) => guardedLast && i == rows.Length - 1 ? Guarded : Plain).ToList();
        // In "0 1 1 0 | 2 1 1 0" a plain clear earns 1 and the way needs 2; the hand-target bonus
        // would make up the difference but does not count.
        var problems = MapChecker.Check(map, levels);
        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // The expected text has to be among the messages; other problems may stand beside it.
            Assert.Contains(problems, p => p.Message.Contains(problem, StringComparison.Ordinal));
        }
    }
}
