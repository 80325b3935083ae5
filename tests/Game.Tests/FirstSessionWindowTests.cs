using System.Numerics;
using System.Text.Json;
using Game.View;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A new player's first session through the real executable, one game run per stop on one data directory: the title,
/// the map, the first level played to a clear with run clicks, the bonus blocks it earns, one of them dragged into the
/// gap before the second level, the ball walking there, the title's new clear rate, and a second start that opens
/// where the first left off.
/// </summary>
public sealed class FirstSessionWindowTests(ITestOutputHelper output)
{
    public const string FirstLevel = "11a6f501-e23b-4be7-8ffd-7cc9a830da98";
    public const string SecondLevel = "50915e2c-2ad3-4bcd-b659-db1efc233f35";

    /// <summary>The level tool's optimal sequence for the first level: three presses of the run button.</summary>
    public const int FirstLevelRuns = 3;

    // When the title stands ready for its start button (as the other title tests use it).
    private const double StartAt = 4.2;
    private const double HandSeconds = 2.5;

    [WindowFact]
    public void The_first_session_runs_from_the_title_through_the_first_level_to_the_second_and_resumes_there()
    {
        var data = GameRun.NewDataDirectory();
        var start = TitleLayout.StartButton;

        // 1. The title of a new player, then the map with the ball on the first level.
        var first = new ScriptedRun("session-1-title-map", data)
            .Screenshot(StartAt - 0.2, "title")
            .Click(StartAt, start)
            .Screenshot(11.5, "map-first");
        first.Run(quitAfter: 12, output);
        var map = first.First("Map", static l => l.Buttons.ContainsKey("play"));
        var firstLevel = map.Columns.Single(static c => c.LevelId == FirstLevel);
        Assert.Equal((firstLevel.X, firstLevel.Y, 0), map.BallCell);
        Assert.DoesNotContain(map.Columns, static c => c.Kind == "MapBonus");
        Assert.True(map.Time < 11.5, $"the map stood still only at {map.Time}, after its picture");
        Assert.True(Pixels.Count(first.Picture("map-first"), map.Ball!.Value, 25, IsBall) > 20, "no ball on the first level of the map");
        // Entering the map uploaded the user file as it then stood.
        var uploads = Uploads(data);
        Assert.Single(uploads);
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "user")), Convert.FromBase64String(JsonSerializer.Deserialize<string>(File.ReadAllText(uploads[0]))!));
        var newTitle = first.Picture("title");
        var rateSpot = TitleLayout.Project(SceneValues.ClearRatePosition);
        Assert.Equal(0, Pixels.Count(newTitle, rateSpot, 40, IsText));

        // 2. The play button opens the first level on the puzzle screen.
        var playAt = map.Time + 0.5;
        var second = new ScriptedRun("session-2-puzzle", data)
            .Click(StartAt, start)
            .Click(playAt, map.Button("play"));
        second.Run(quitAfter: playAt + 9, output);
        var puzzle = second.First("Puzzle", static l => l.Buttons.ContainsKey("run"), after: playAt);
        Assert.Equal(FirstLevel, puzzle.Level);

        // 3. The run button three times: the ball rolls home, the level is cleared and the map shows its bonus blocks.
        var third = new ScriptedRun("session-3-clear", data)
            .Click(StartAt, start)
            .Click(playAt, map.Button("play"))
            .Screenshot(puzzle.Time + 0.5, "puzzle");
        var runAt = puzzle.Time + 1;
        for (var i = 0; i < FirstLevelRuns; i++)
        {
            third.Click(runAt + (i * HandSeconds), puzzle.Button("run"));
        }
        var lastRun = runAt + ((FirstLevelRuns - 1) * HandSeconds);
        var clearedQuit = lastRun + 13;
        third.Screenshot(clearedQuit - 0.5, "map");
        third.Run(quitAfter: clearedQuit, output);
        var puzzlePicture = third.Picture("puzzle");
        Assert.True(Pixels.Count(puzzlePicture, puzzle.Ball!.Value, 25, IsBall) > 20, "no ball on the start of the first level");
        var back = third.First("Map", after: lastRun);
        Assert.Equal((firstLevel.X, firstLevel.Y, 0), back.BallCell);

        // The map was entered twice in this run, once before the level and once after its clear; the second entry,
        // within the hour, uploads nothing more.
        Assert.Equal(3, Uploads(data).Count);

        var progress = SavedProgress.Read(data);
        var level = progress.MapLevel(FirstLevel);
        Assert.Equal(FirstLevelRuns, level.MinHand);
        Assert.Equal(level.MinHand, progress.LevelClear(FirstLevel)?.ClearMinHand);
        var clear = progress.MapLevelClear(FirstLevel);
        Assert.NotNull(clear);
        Assert.True(clear.ClearBonusGotten && clear.ClearUnderMinHandBonusGotten, "the clear within the minimum earned no bonus");

        // Every bonus block the clear earns stands on the map, where the first map had nothing.
        var bonus = back.Columns.Where(static c => c.Kind == "MapBonus").ToList();
        Assert.Equal(level.PointOnClear + level.PointOnClearMinHand, bonus.Sum(static c => c.Height));
        var firstMap = first.Picture("map-first");
        var clearedMap = third.Picture("map");
        foreach (var block in bonus)
        {
            var before = Pixels.Brightness(Pixels.Sample(firstMap, block.Top));
            var after = Pixels.Brightness(Pixels.Sample(clearedMap, block.Top));
            Assert.True(after > before + 50, $"no bonus block drawn at {block.Top}: {after} against {before} on the first map");
        }

        // 4. A bonus block into the gap after the first level: the ball walks on to the second. Opening the second level
        // keeps the map as the player left it; its back button returns to the map, and Escape there to the title.
        var gap = back.Cells.Where(c => c.Y == firstLevel.Y && c.X > firstLevel.X).MinBy(static c => c.X)
            ?? throw new InvalidOperationException("no gap after the first level on the map");
        var moved = bonus.OrderBy(b => Math.Abs(b.X - gap.X) + Math.Abs(b.Y - gap.Y)).First();
        // First two drops the map does not take, which go back where they stood: one bonus block on the front row, the
        // other on a cell kept for the first level's blocks. The one then dragged into the gap was left out of both.
        var frontRow = back.CellAt(gap.X, 0);
        var other = bonus.Single(b => b != moved);
        var kept = back.CellAt(firstLevel.X, other.Y);
        var cancelAt = map.Time + 1;
        var secondCancelAt = cancelAt + ScriptedRun.DragSeconds + 1;
        var cancelledShot = secondCancelAt + ScriptedRun.DragSeconds + 1.2;
        var dragAt = cancelledShot + 0.5;
        // The camera follows the ball, so the buttons stand where they stood at the first level.
        var playSecondAt = dragAt + ScriptedRun.DragSeconds + 4;
        var backAt = playSecondAt + (puzzle.Time - playAt) + 1;
        var escapeAt = backAt + 6;
        var fourth = new ScriptedRun("session-4-walk", data)
            .Click(StartAt, start)
            .Screenshot(cancelAt - 0.3, "map-before")
            .Drag(cancelAt, moved.Top, frontRow.Drop, "map-holding")
            .Drag(secondCancelAt, other.Top, kept.Drop, "map-holding-kept")
            .Screenshot(cancelledShot, "map-cancelled")
            .Drag(dragAt, moved.Top, gap.Drop)
            .Screenshot(playSecondAt - 0.5, "walked")
            .Click(playSecondAt, map.Button("play"))
            .Click(backAt, puzzle.Button("back"))
            .Key(escapeAt, "Escape")
            .Screenshot(escapeAt + 4, "title");
        fourth.Run(quitAfter: escapeAt + 4.5, output);
        var resumedBefore = fourth.First("Map");
        Assert.Equal(
            bonus.Select(static c => (c.X, c.Y, c.Height, c.Top)),
            resumedBefore.Columns.Where(static c => c.Kind == "MapBonus").Select(static c => (c.X, c.Y, c.Height, c.Top)));
        var mapBefore = fourth.Picture("map-before");
        Assert.True(
            Pixels.Changed(mapBefore, fourth.Picture("map-holding"), frontRow.Drop, 20) > 40,
            "the bonus block was not carried over the front row");
        Assert.True(
            Pixels.Changed(mapBefore, fourth.Picture("map-holding-kept"), kept.Drop, 20) > 40,
            "the bonus block was not carried over the cell kept for the first level");
        foreach (var spot in new[] { moved.Top, other.Top, frontRow.Drop, kept.Drop })
        {
            var changed = Pixels.Changed(mapBefore, fourth.Picture("map-cancelled"), spot, 20);
            Assert.True(changed < 40, $"{changed} pixels around {spot} differ after the two drops that were not taken");
        }
        Assert.DoesNotContain(fourth.Layouts, l => l.Time < dragAt && l.Columns.Any(c => c.Kind == "MapBonus" && (c.Y == 0 || c.X == firstLevel.X)));
        var arrived = fourth.Layouts.Last(l => l.Screen == "Map" && l.Time > dragAt && l.Time < playSecondAt);
        Assert.True(arrived.Time < playSecondAt - 0.5, $"the map stood still only at {arrived.Time}, after the picture of the walk");
        var secondLevel = arrived.Columns.Single(static c => c.LevelId == SecondLevel);
        Assert.Equal((secondLevel.X, secondLevel.Y, 0), arrived.BallCell);
        Assert.Equal("MapBonus", arrived.ColumnAt(gap.X, gap.Y).Kind);
        Assert.Equal(map.Button("play"), arrived.Button("play"));
        Assert.True(Pixels.Count(fourth.Picture("walked"), arrived.Ball!.Value, 25, IsBall) > 20, "no ball on the second level in the picture of the walk");
        Assert.Equal(SecondLevel, fourth.First("Puzzle", after: playSecondAt).Level);
        Assert.Equal(arrived.BallCell, fourth.First("Map", after: backAt).BallCell);
        var againTitle = fourth.Picture("title");
        Assert.True(Pixels.Count(againTitle, rateSpot, 40, IsText) > 30, $"no clear rate at {rateSpot} on the title after the clear");

        // 5. A second start on the same data directory opens the map where the first session left it.
        var fifth = new ScriptedRun("session-5-resume", data)
            .Click(StartAt, start)
            .Screenshot(map.Time + 1, "map");
        fifth.Run(quitAfter: map.Time + 1.5, output);
        var resumed = fifth.First("Map");
        Assert.Equal(arrived.BallCell, resumed.BallCell);
        Assert.Equal("MapBonus", resumed.ColumnAt(gap.X, gap.Y).Kind);
        Assert.Equal(arrived.Ball, resumed.Ball);
        Assert.True(Pixels.Count(fifth.Picture("map"), resumed.Ball!.Value, 25, IsBall) > 20, "no ball on the second level after the second start");
    }

    /// <summary>The user files the runs uploaded, one file per upload, as the stand-in remote database keeps them.</summary>
    private static List<string> Uploads(string data)
    {
        var remote = Path.Combine(data, "remote", "user");
        return Directory.Exists(remote)
            ? Directory.GetFiles(remote, "*.json", SearchOption.AllDirectories).Where(static f => Path.GetFileName(Path.GetDirectoryName(f)) == "clearData").ToList()
            : [];
    }

    private static bool IsBall((byte R, byte G, byte B) c) => c.B > 200 && c.G > 150 && c.R < 150;

    private static bool IsText((byte R, byte G, byte B) c) => Pixels.Brightness(c) < 130;
}
