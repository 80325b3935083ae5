using System.Diagnostics;

namespace Cubeway.Tests.Support;

/// <summary>
/// Runs a .NET program that opens a window as a child process: under xvfb-run on a virtual screen when no display is
/// set, with a silent sound device, and once more when two xvfb-run started together raced for one display.
/// </summary>
public static class WindowProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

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

    /// <param name="directory">A folder of the run's own, which gets the sound device's settings.</param>
    /// <param name="screen">The virtual screen under xvfb-run, as "WIDTHxHEIGHTxDEPTH".</param>
    /// <param name="what">The program's name in the messages.</param>
    /// <param name="arguments">The program's assembly, then its arguments.</param>
    public static (int ExitCode, string Output, string Errors) Run(
        string directory, string screen, TimeSpan timeout, string what, IEnumerable<string> arguments)
    {
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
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
            start.ArgumentList.Add("-screen 0 " + screen);
            start.ArgumentList.Add(dotnet);
        }
        // A null ALSA device lets raylib's mixer run for real on a machine without a sound card.
        var alsa = Path.Combine(directory, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        for (var attempt = 1; ; attempt++)
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException(what + " did not start.");
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException(what + " did not finish within " + timeout.TotalMinutes + " minutes.");
            }
            var exitCode = process.ExitCode;
            var output = stdout.GetAwaiter().GetResult();
            var errors = stderr.GetAwaiter().GetResult();
            var raced = !HasDisplay
                && (errors.Contains("Xvfb failed to start", StringComparison.Ordinal) || errors.Contains("xvfb-run: error", StringComparison.Ordinal));
            if (exitCode == 0 || !raced || attempt == 2)
            {
                return (exitCode, output, errors);
            }
        }
    }

    private static bool OnPath(string program)
    {
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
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
