using System.Diagnostics;
using System.Globalization;

namespace Cubeway.Bench.View;

/// <summary>
/// Runs a window benchmark again in a child process with lighter graphics, since anti-aliasing is chosen once when the
/// window opens and cannot be switched in the same run.
/// </summary>
internal static class LighterGraphicsRun
{
    public const string Option = "--lighter-graphics";

    public static bool IsAsked(string[] args) => Array.IndexOf(args, Option) >= 0;

    /// <summary>Starts this program with <paramref name="benchmarkOption"/>, the frame count and the lighter option, and waits for it.</summary>
    public static int Start(string benchmarkOption, int frames)
    {
        var self = System.Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own program path is unknown.");
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(LighterGraphicsRun).Assembly.Location);
        }
        start.ArgumentList.Add(benchmarkOption);
        start.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Option);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The lighter-graphics run did not start.");
        child.WaitForExit();
        return child.ExitCode;
    }
}
