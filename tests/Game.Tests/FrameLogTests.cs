using System.Globalization;

namespace Game.Tests;

/// <summary>The executable's frame log: a line a frame, with each screen change the frames belong to.</summary>
public sealed class FrameLogTests
{
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty };

    [Fact]
    public void A_headless_run_logs_every_frame_and_marks_the_change_from_the_title_to_the_map()
    {
        var data = GameRun.NewDataDirectory();
        var script = Path.Combine(data, "input.txt");
        var start = TitleLayout.StartButton;
        File.WriteAllText(script, FormattableString.Invariant($"6.0 click {start.X:F0} {start.Y:F0}\n"));
        var log = Path.Combine(data, "frames.tsv");

        var run = GameRun.Start(["--headless", "--data-dir", data, "--input", script, "--frame-log", log, "--quit-after", "12"], window: false, NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = File.ReadAllLines(log);
        Assert.Equal("frame\ttime\tscreen\tchange\tloop_ms\tframe_ms\tgen0\tgen1\tgen2\tpause_ms\tallocated\tjit_methods\tjit_ms\tcpu_ms\tinput_ms\tupdate_ms\ttasks_ms\ttweens_ms\tlate_ms\trender_ms", lines[0]);
        var frames = lines.Skip(1).Select(static l => l.Split('\t')).ToList();
        // The headless clock is 1/60 second a frame: twelve seconds are 720 frames, the last one ending the run.
        Assert.Equal(Enumerable.Range(1, frames.Count).Select(static n => n.ToString(CultureInfo.InvariantCulture)), frames.Select(static f => f[0]));
        Assert.InRange(frames.Count, 719, 721);
        Assert.All(frames, static f => Assert.Equal(20, f.Length));
        Assert.All(frames, static f => Assert.True(long.Parse(f[10], CultureInfo.InvariantCulture) >= 0, "a frame allocated less than nothing"));
        // Each change runs from the request until the new screen has shown itself, and on into no other.
        var changes = frames.Select(static f => f[3]).Where(static c => c != "-").Distinct().ToList();
        Assert.Equal(["Launch>Title", "Title>Map"], changes);
        var toMap = frames.Where(static f => f[3] == "Title>Map").ToList();
        Assert.Equal("Title", toMap[0][2]);
        Assert.Equal("Map", toMap[^1][2]);
        Assert.True(double.Parse(toMap[0][1], CultureInfo.InvariantCulture) >= 6.0, "the change began before the click");
        Assert.Equal("Map", frames[^1][2]);
        Assert.Equal("-", frames[^1][3]);
    }
}
