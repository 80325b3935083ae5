using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The floor cells an enemy watches, as a player sees them in the window on "Watcher" (an enemy at (4,3) watching
/// left, over the empty cells (1,3) and (3,3)): plainly red against the floor, and hatched, so a player who cannot
/// tell red from the floor's blue still reads them, in a tall and in a short wide window.
/// </summary>
public sealed class WatchMarkWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_watched_cells_read_plainly_in_a_tall_window() => Check(540, 960);

    [WindowFact]
    public void The_watched_cells_read_plainly_in_a_short_wide_window() => Check(1200, 400);

    private void Check(int width, int height)
    {
        var data = GameRun.NewDataDirectory();
        File.WriteAllText(
            Path.Combine(data, "window.json"),
            FormattableString.Invariant($"{{\"width\": {width}, \"height\": {height}, \"fullScreen\": false}}"));
        var run = new ScriptedRun(FormattableString.Invariant($"watch-{width}x{height}"), data).Screenshot(14, "rest");
        run.Run(quitAfter: 14.5, output, "--level", KeyboardPlayTests.Watcher);
        var rest = run.First("Puzzle", static l => l.Level == KeyboardPlayTests.Watcher && l.Hands == 0);
        Assert.True(rest.Time < 13.5, $"the level stood still only at {rest.Time} s");
        var picture = run.Picture("rest");
        // Half the distance between two neighbouring cells' middles: the patch inside one cell's mark.
        var half = (int)(Vector2.Distance(rest.CellAt(1, 3).Drop, rest.CellAt(2, 3).Drop) / 2f);
        var floor = Pixels.Sample(picture, rest.CellAt(2, 2).Drop);
        foreach (var (x, y) in new[] { (1, 3), (3, 3) })
        {
            var at = rest.CellAt(x, y).Drop;
            // Stripes and fill together, on average: far redder than the floor.
            var mark = Pixels.Sample(picture, at, half / 3);
            Assert.True(
                mark.R >= 130 && mark.R >= Math.Max(mark.G, mark.B) + 60,
                string.Create(CultureInfo.InvariantCulture, $"watched cell ({x},{y}) at {at}: {mark}, the floor beside it {floor}"));
            // The hatching: pale stripes and the deeper fill both cover a good share of the cell's middle.
            var r = half / 2;
            var area = ((2 * r) + 1) * ((2 * r) + 1);
            var pale = Pixels.Count(picture, at, r, static c => c.R > 200 && c.G > 110 && c.G < c.R - 40);
            var deep = Pixels.Count(picture, at, r, static c => c.R > 140 && c.G < 70 && c.B < 90);
            Assert.True(
                pale > area / 8 && deep > area / 8,
                $"watched cell ({x},{y}): {pale} pale and {deep} deep pixels of {area}, no hatching");
        }
        Assert.True(floor.R < 100, $"an unwatched floor cell reads red: {floor}");
    }
}
