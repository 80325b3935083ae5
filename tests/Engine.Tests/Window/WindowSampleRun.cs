using System.Diagnostics;

namespace Zerin.Engine.Tests.Window;

/// <summary>One run of the window sample in a child process (under xvfb-run when no display is set), shared by the window tests.</summary>
public sealed class WindowSampleRun
{
    private static readonly Lazy<WindowSampleRun> shared = new(() => new WindowSampleRun(false));
    private static readonly Lazy<WindowSampleRun> windowOps = new(() => new WindowSampleRun(true));

    private WindowSampleRun(bool resizeAndFullScreen)
    {
        Directory = Path.Combine(Path.GetTempPath(), "cubeway-window-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        PicturePath = Path.Combine(Directory, "sample.png");
        var sample = Path.Combine(AppContext.BaseDirectory, "Engine.WindowSample.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = dotnet;
        }
        else
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x720x24");
            start.ArgumentList.Add(dotnet);
        }
        // A null ALSA device lets raylib's mixer run for real on a machine without a sound card.
        var alsa = Path.Combine(Directory, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        start.ArgumentList.Add(sample);
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(PicturePath);
        if (resizeAndFullScreen)
        {
            start.ArgumentList.Add("--window-ops");
        }
        // Two xvfb-run -a started at the same moment can race for one display number; one more try settles it.
        for (var attempt = 1; ; attempt++)
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("The window sample did not start.");
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The window sample did not finish within two minutes.");
            }
            ExitCode = process.ExitCode;
            Output = stdout.GetAwaiter().GetResult();
            Errors = stderr.GetAwaiter().GetResult();
            var xvfbFailed = !HasDisplay && (Errors.Contains("Xvfb failed to start", StringComparison.Ordinal) || Errors.Contains("xvfb-run: error", StringComparison.Ordinal));
            if (ExitCode == 0 || !xvfbFailed || attempt == 2)
            {
                break;
            }
        }
    }

    /// <summary>The scripted drag, ending in a screenshot.</summary>
    public static WindowSampleRun Shared => shared.Value;

    /// <summary>A resize and a full-screen round trip, printing the sizes seen.</summary>
    public static WindowSampleRun WindowOps => windowOps.Value;

    public string Directory { get; }

    public string PicturePath { get; }

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = string.Empty;

    public string Errors { get; private set; } = string.Empty;

    /// <summary>Whether the run made its own 1280 × 720 virtual screen rather than using the desktop's.</summary>
    public static bool UnderXvfb => !HasDisplay;

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanOpenWindow(out string reason)
    {
        if (HasDisplay || OnPath("xvfb-run"))
        {
            reason = string.Empty;
            return true;
        }
        reason = "No display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth).";
        return false;
    }

    private static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }
        return false;
    }
}
