using Cubeway.Tests.Support;

namespace Zerin.Engine.Tests.Window;

/// <summary>One run of the window sample in a child process (under xvfb-run when no display is set), shared by the window tests.</summary>
public sealed class WindowSampleRun
{
    private static readonly Lazy<WindowSampleRun> shared = new(() => new WindowSampleRun(false));
    private static readonly Lazy<WindowSampleRun> windowOps = new(() => new WindowSampleRun(true));

    private WindowSampleRun(bool resizeAndFullScreen)
    {
        Directory = TestScratch.NewDirectory("window-");
        PicturePath = Path.Combine(Directory, "sample.png");
        var arguments = new List<string> { Path.Combine(AppContext.BaseDirectory, "Engine.WindowSample.dll"), "--out", PicturePath };
        if (resizeAndFullScreen)
        {
            arguments.Add("--window-ops");
        }
        (ExitCode, Output, Errors) = WindowProcess.Run(Directory, "1280x720x24", TimeSpan.FromMinutes(2), "The window sample", arguments);
    }

    /// <summary>The scripted drag, ending in a screenshot.</summary>
    public static WindowSampleRun Shared => shared.Value;

    /// <summary>A resize and a full-screen round trip, printing the sizes seen.</summary>
    public static WindowSampleRun WindowOps => windowOps.Value;

    public string Directory { get; }

    public string PicturePath { get; }

    public int ExitCode { get; }

    public string Output { get; }

    public string Errors { get; }

    /// <summary>Whether the run made its own 1280 × 720 virtual screen rather than using the desktop's.</summary>
    public static bool UnderXvfb => !WindowProcess.HasDisplay;

    public static bool CanOpenWindow(out string reason) => WindowProcess.CanOpenWindow(out reason);
}
