/*
 * Runs the built game in a child process with both display variables emptied, then checks what the
 * run left behind. Each test writes a timed input script into a fresh data directory, and
 * GameRun.Start blocks until the process exits. Only then are the layout report and cubeway.log
 * read back. The exit code is asserted before either, so a failed run shows its captured output
 * rather than a missing file.
 */
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>The executable with <c>--headless</c>: the same game, script and layout report, with no display at all.</summary>
public sealed partial class HeadlessRunTests
{
    // No display: a window could not open, so whatever runs here runs on the headless host.
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty };

    [Fact]
    public void A_script_clicks_start_and_the_layout_report_follows_the_title_to_the_map()
    {
        var data = GameRun.NewDataDirectory();
        var script = Path.Combine(data, "input.txt");
        var start = TitleLayout.StartButton;
        File.WriteAllText(script, FormattableString.Invariant($"6.0 click {start.X:F0} {start.Y:F0}\n6.5 screenshot {Path.Combine(data, "skipped.png")}\n"));
        var layout = Path.Combine(data, "layout.jsonl");

        // The click plays at 6 s and the run stops at 14 s, which leaves 8 s of game time for the
        // map to report its layout.
        var run = GameRun.Start(["--headless", "--data-dir", data, "--input", script, "--report-layout", layout, "--quit-after", "14"], window: false, NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("display", run.Errors, StringComparison.OrdinalIgnoreCase);
        var layouts = ScreenLayout.ReadAll(layout);
        // Compares the whole sequence, so a repeated or additional layout fails as well as a
        // missing one.
        Assert.Equal(["Title", "Map"], layouts.Select(static l => l.Screen));
        Assert.Equal(System.Numerics.Vector2.Round(start), layouts[0].Button("start"));
        Assert.Contains(layouts[1].Columns, static c => c.LevelId == FirstSessionWindowTests.FirstLevel);
        // A missing picture alone could mean the event never played; the log line checked next
        // shows it was reached and skipped.
        Assert.False(File.Exists(Path.Combine(data, "skipped.png")));
        Assert.Contains("screenshot skipped", File.ReadAllText(Path.Combine(data, "cubeway.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_then_enter_on_the_title_asks_and_quits_through_the_screens_own_keys()
    {
        var data = GameRun.NewDataDirectory();
        var script = Path.Combine(data, "input.txt");
        File.WriteAllText(script, "6.0 key Escape\n7.0 key Enter\n");
        var layout = Path.Combine(data, "layout.jsonl");

        var run = GameRun.Start(["--headless", "--data-dir", data, "--input", script, "--report-layout", layout, "--quit-after", "60"], window: false, NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Quit Cubeway?", ScreenLayout.ReadAll(layout)[^1].Dialog);
        var ended = EndedAt().Match(File.ReadAllText(Path.Combine(data, "cubeway.log")));
        Assert.True(ended.Success, "the log does not say when the run ended");
        // Enter plays at 7.0 s, so a run that ignored it and lasted until the 60 s limit falls
        // outside this range.
        Assert.InRange(double.Parse(ended.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 7.0, 7.5);
    }

    [GeneratedRegex(@"run ended after ([0-9.]+) s of game time")]
    private static partial Regex EndedAt();
}
