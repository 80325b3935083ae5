using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The game in the tallest and the widest window of the sizes it is tried at: the title, the map and a level each fit
/// their content to the window and keep every button's letters inside it.
/// </summary>
public sealed class WindowSizeTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_tall_narrow_window_keeps_the_letters_inside_their_buttons() => Check(540, 960, leastLevelSpan: 0f);

    // A landscape window: the map's levels reach across most of its width instead of leaving its left half empty.
    [WindowFact]
    public void A_wide_short_window_spreads_the_map_over_its_width_and_keeps_the_letters_inside_their_buttons() => Check(1200, 400, leastLevelSpan: 0.7f);

    private void Check(int width, int height, float leastLevelSpan)
    {
        var data = GameRun.NewDataDirectory();
        var window = FormattableString.Invariant($"{{\"width\": {width}, \"height\": {height}, \"fullScreen\": false}}");
        File.WriteAllText(Path.Combine(data, "window.json"), window);
        // Where the start button stands in this window: a headless run of the same size says.
        var plan = GameRun.NewDataDirectory();
        File.WriteAllText(Path.Combine(plan, "window.json"), window);
        var planLayout = Path.Combine(plan, "layout.jsonl");
        var headless = GameRun.Start(["--headless", "--data-dir", plan, "--quit-after", "6", "--report-layout", planLayout], window: false);
        Assert.True(headless.ExitCode == 0, headless.ToString());
        var start = ScreenLayout.ReadAll(planLayout).First(static l => l.Screen == "Title").Button("start");

        var run = new ScriptedRun(FormattableString.Invariant($"size-{width}x{height}"), data)
            .Screenshot(5.5, "title")
            .Click(6, start)
            .Screenshot(11, "map")
            .Key(11.5, "Enter")
            .Screenshot(18, "level");
        run.Run(quitAfter: 18.5, output);

        var title = run.First("Title");
        var map = run.First("Map", static l => l.Buttons.ContainsKey("play"));
        var level = run.First("Puzzle", static l => l.Buttons.ContainsKey("run"));
        foreach (var layout in new[] { title, map, level })
        {
            Assert.Equal((width, height), (layout.Width, layout.Height));
            Assert.NotEmpty(layout.Boxes);
            foreach (var (name, (face, letters)) in layout.Boxes)
            {
                Assert.True(letters is { } l && l.X > 0f, $"{layout.Screen} {name}: its letters were never drawn");
                // The letters keep a margin of a tenth of the face on each side, and stand at least 10 pixels high.
                Assert.True(letters!.Value.X <= face.X * 0.8f && letters.Value.Y <= face.Y * 0.8f, $"{layout.Screen} {name}: letters {letters} on a face of {face}");
                Assert.True(letters.Value.Y >= 10f, $"{layout.Screen} {name}: letters only {letters.Value.Y} pixels high");
            }
        }
        var levels = map.Columns.Where(static c => c.LevelId is not null).Select(static c => c.Top.X).ToList();
        var span = (levels.Max() - levels.Min()) / width;
        Assert.True(span >= leastLevelSpan, string.Create(CultureInfo.InvariantCulture, $"the map's levels span only {span:P0} of the width"));
    }
}
