using System.Numerics;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A level of the packed content played on the real puzzle screen with finger drags and run-button clicks at the places
/// the game reports for its columns, cells and buttons.
/// </summary>
public sealed class PuzzleWindowTests(ITestOutputHelper output, PuzzleWindowTests.FirstLook look) : IClassFixture<PuzzleWindowTests.FirstLook>
{
    /// <summary>"Round the Bend": two drags, the second of them carrying the ball.</summary>
    public const string LevelId = "fb02dc54-047d-4f4a-97d0-816ecbaaaf05";

    /// <summary>The level tool's optimal sequence for it (<c>solve 04-round-the-bend</c>).</summary>
    public const string Solution = "run 1,2>1,3 1,3>1,1";

    // Time for one hand to play out: the ball rolls one block and the turn comes back with the buttons.
    private const double HandSeconds = 2.5;

    [WindowFact]
    public void The_solvers_hands_played_with_real_drags_clear_the_level_and_record_its_minimum()
    {
        var rest = look.Rest;
        var data = GameRun.NewDataDirectory();
        var play = new ScriptedRun("round-play", data);
        var heights = rest.Columns.ToDictionary(static c => (c.X, c.Y), static c => c.Height);
        var hands = Solution.Split(' ');
        var t = rest.Time + 1d;
        play.Screenshot(t - 0.3, "rest");
        var firstDrag = true;
        var handTimes = new List<double>();
        foreach (var hand in hands)
        {
            handTimes.Add(t);
            if (hand == "run")
            {
                play.Click(t, rest.Button("run"));
                t += HandSeconds;
                continue;
            }
            var (from, to) = Hand(hand);
            var height = heights[from];
            play.Drag(t, rest.CellAt(from.X, from.Y).Top(height), rest.CellAt(to.X, to.Y).Drop, firstDrag ? "holding" : null);
            heights.Remove(from);
            heights[to] = height;
            t += ScriptedRun.DragSeconds + HandSeconds;
            if (firstDrag)
            {
                play.Screenshot(t - 0.3, "moved");
            }
            firstDrag = false;
        }
        play.Screenshot(t, "cleared");
        play.Run(quitAfter: t + 7d, output, "--level", LevelId);

        // Each hand is counted as it is played, and the cleared level hands the screen back to the map.
        for (var i = 1; i < hands.Length; i++)
        {
            Assert.Contains(play.Layouts, l => l.Screen == "Puzzle" && l.Hands == i && l.Time > handTimes[i - 1] && l.Time < handTimes[i]);
        }
        play.First("Map", after: handTimes[^1]);

        // The first drag takes the column from its cell and puts it down on the target, and it follows the finger there.
        var (dragFrom, dragTo) = Hand(hands.First(static h => h != "run"));
        var fromSpot = rest.CellAt(dragFrom.X, dragFrom.Y).Drop;
        var toSpot = rest.CellAt(dragTo.X, dragTo.Y).Drop;
        var before = play.Picture("rest");
        var holding = play.Picture("holding");
        var moved = play.Picture("moved");
        AssertBrighter(before, moved, fromSpot, "the dragged column's old cell, before and after the drag");
        AssertBrighter(moved, before, toSpot, "the target cell, after and before the drag");
        AssertBrighter(holding, before, toSpot, "the target cell while the finger holds the column over it");

        // At the end the ball stands on the goal's top.
        var goal = rest.Columns.Single(static c => c.Kind == "Goal");
        Assert.True(
            Pixels.Count(play.Picture("cleared"), goal.Top, 30, IsBall) > 20,
            $"no ball on the goal at {goal.Top} in the picture of the clear");

        var progress = SavedProgress.Read(data);
        var minimum = progress.MapLevel(LevelId).MinHand;
        Assert.Equal(hands.Length, minimum);
        var record = progress.LevelClear(LevelId);
        Assert.NotNull(record);
        Assert.Equal(1, record.ClearNum);
        Assert.Equal(minimum, record.ClearMinHand);
        Assert.Equal(minimum, progress.MapLevelClear(LevelId)?.MinHand);
    }

    [WindowFact]
    public void A_column_dropped_on_an_occupied_column_goes_back_to_its_cell_and_costs_no_hand()
    {
        var rest = look.Rest;
        var data = GameRun.NewDataDirectory();
        var bump = new ScriptedRun("round-bump", data);
        // A plain block with the goal right beside it: the finger pulls it straight onto the goal and lets go there.
        var goal = rest.Columns.Single(static c => c.Kind == "Goal");
        var dragged = rest.ColumnAt(goal.X - 1, goal.Y);
        Assert.Equal("Normal", dragged.Kind);
        var t = rest.Time + 1d;
        bump.Screenshot(t - 0.3, "before");
        bump.Drag(t, dragged.Top, rest.CellAt(goal.X, goal.Y).Drop, "pushing");
        var afterDrop = t + ScriptedRun.DragSeconds;
        bump.Screenshot(afterDrop + 1.5, "after");
        // A real hand afterwards shows that the counter was watching.
        var runAt = afterDrop + 2d;
        bump.Click(runAt, rest.Button("run"));
        bump.Run(quitAfter: runAt + 4d, output, "--level", LevelId);

        // While the finger holds it over the goal, the goal stays in sight: the column is kept out of it.
        var before = bump.Picture("before");
        var pushing = bump.Picture("pushing");
        var after = bump.Picture("after");
        var covered = Pixels.Changed(before, pushing, goal.Top, 15);
        Assert.True(covered < 60, $"{covered} pixels of the goal's top changed while the column was pushed against it");
        foreach (var spot in new[] { dragged.Top, rest.CellAt(dragged.X, dragged.Y).Drop, goal.Top })
        {
            var changed = Pixels.Changed(before, after, spot, 20);
            Assert.True(changed < 40, $"{changed} pixels around {spot} differ from before the drop");
        }

        Assert.All(
            bump.Layouts.Where(l => l.Screen == "Puzzle" && l.Time < runAt),
            l =>
            {
                Assert.Equal(0, l.Hands);
                Assert.Equal(dragged, l.ColumnAt(dragged.X, dragged.Y));
                Assert.Equal(goal, l.ColumnAt(goal.X, goal.Y));
            });
        Assert.Contains(bump.Layouts, l => l.Screen == "Puzzle" && l.Hands == 1);
        var record = SavedProgress.Read(data).LevelClear(LevelId);
        Assert.True(record is null || record.ClearNum == 0, "a level that was not cleared has a clear");
    }

    private static ((int X, int Y) From, (int X, int Y) To) Hand(string hand)
    {
        var ends = hand.Split('>');
        return (Cell(ends[0]), Cell(ends[1]));

        static (int X, int Y) Cell(string text)
        {
            var xy = text.Split(',');
            return (int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void AssertBrighter(Png lit, Png dark, Vector2 at, string what)
    {
        var a = Pixels.Brightness(Pixels.Sample(lit, at));
        var b = Pixels.Brightness(Pixels.Sample(dark, at));
        Assert.True(a > b + 50, $"{what}: expected a block ({a}) clearly brighter than the floor ({b}) at {at}");
    }

    private static bool IsBall((byte R, byte G, byte B) c) => c.B > 200 && c.G > 150 && c.R < 150;

    /// <summary>The level opened once, standing ready for its first hand, as the game reports it.</summary>
    public sealed class FirstLook
    {
        private readonly Lazy<ScreenLayout> rest = new(Look);

        public ScreenLayout Rest => rest.Value;

        private static ScreenLayout Look()
        {
            var run = new ScriptedRun("round-look", GameRun.NewDataDirectory());
            run.Run(quitAfter: 13, new NoOutput(), "--level", LevelId);
            return run.First("Puzzle", static l => l.Hands == 0 && l.Buttons.ContainsKey("run"));
        }
    }

    private sealed class NoOutput : ITestOutputHelper
    {
        public void WriteLine(string message)
        {
        }

        public void WriteLine(string format, params object[] args)
        {
        }
    }
}
