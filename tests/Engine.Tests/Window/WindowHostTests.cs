namespace Zerin.Engine.Tests.Window;

/// <summary>The window host in a child process: resizing and full screen reach the screen size and the resize stream, and text goes through the desktop's clipboard.</summary>
public sealed class WindowHostTests
{
    [WindowFact]
    public void Resizing_and_full_screen_are_reported_as_the_screen_size()
    {
        var run = WindowSampleRun.WindowOps;
        Assert.True(run.ExitCode == 0, run.Output + "\n" + run.Errors);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Full screen takes the monitor's size: known only on the virtual screen the run makes itself.
        var monitor = WindowSampleRun.UnderXvfb ? "1280x720" : lines.Length > 4 ? lines[4].Split(' ')[1] : "?";
        Assert.Equal(
            new[]
            {
                "size 640x480 fullscreen False",
                "resized 400x300",
                "size 400x300 fullscreen False",
                "resized " + monitor,
                "size " + monitor + " fullscreen True",
                "resized 400x300",
                "size 400x300 fullscreen False",
                "clipboard (none)",
                "clipboard name  橋 ✓\\nsize  3x1\\n",
            },
            lines);
    }
}
