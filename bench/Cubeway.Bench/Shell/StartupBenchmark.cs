/*
 * Launches the game as a child process, one run after another, and takes its times from a line the
 * game prints on standard output. Run reads the options and calls Once for each run, then prints
 * the medians of both lists. Each run gets a data directory of its own, so nothing saved by one
 * start reaches the next. A run that prints no such line throws, which ends the whole benchmark.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cubeway.Bench.Shell;

/// <summary>
/// Start-up of the real game, from process start to its first frame and to the first frame of the title screen,
/// as the game reports them with --report-startup. Runs the game several times and prints the medians.
/// </summary>
public static partial class StartupBenchmark
{
    public static int Run(string[] args)
    {
        var runs = 5;
        var game = Path.Combine("src", "Game", "bin", "Release", "net10.0", "Cubeway.dll");
        for (var i = 0; i < args.Length; i++)
        {
            // A value that does not parse as a whole number leaves the default of 5 runs.
            if (args[i] == "--startup" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n))
            {
                runs = n;
            }
            else if (args[i] == "--game" && i + 1 < args.Length)
            {
                game = args[i + 1];
            }
        }
        // A relative path is resolved against the current directory, so the default is found only
        // from the repository root.
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no game at " + game + "; build it with `dotnet build -c Release src/Game` or pass --game PATH");
            return 1;
        }
        var firstFrames = new List<double>();
        var titles = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (first, title) = Once(Path.GetFullPath(game));
            firstFrames.Add(first);
            titles.Add(title);
            Console.WriteLine(FormattableString.Invariant($"run {i + 1}: first frame {first:F0} ms, title screen {title:F0} ms"));
        }
        Console.WriteLine(FormattableString.Invariant($"median of {runs}: first frame {Median(firstFrames):F0} ms, title screen {Median(titles):F0} ms ({game})"));
        return 0;
    }

    private static (double First, double Title) Once(string game)
    {
        var data = Path.Combine(Path.GetTempPath(), "cubeway-bench-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        // A .dll needs the dotnet host in front of it; any other path is started as a program
        // itself.
        var command = dll ? new[] { System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", game } : new[] { game };
        // Without a display the command becomes the arguments of xvfb-run, which supplies a
        // virtual one.
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" })
            {
                start.ArgumentList.Add(a);
            }
            foreach (var c in command)
            {
                start.ArgumentList.Add(c);
            }
        }
        else
        {
            start.FileName = command[0];
            foreach (var c in command.Skip(1))
            {
                start.ArgumentList.Add(c);
            }
        }
        // Added last in both cases, so they follow the game's path and go to the game, not to
        // xvfb-run or dotnet.
        foreach (var a in new[] { "--data-dir", data, "--report-startup", "--quit-after", "6" })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Read to the end before the wait, because a child that fills the output pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Directory.Delete(data, recursive: true);
        var match = StartupLine().Match(output);
        if (!match.Success)
        {
            throw new InvalidOperationException("the game reported no start-up times:\n" + output + process.StandardError.ReadToEnd());
        }
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Four values 10, 20, 30, 40 give (20 + 30) / 2 = 25; five give the third in order.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2d;
    }

    /// <summary>
    /// Multiline lets the line stand after other output. Only whole milliseconds match: "812 ms"
    /// does, "812.5 ms" does not.
    /// </summary>
    [GeneratedRegex(@"^startup: first frame (\d+) ms, title screen (\d+) ms", RegexOptions.Multiline)]
    private static partial Regex StartupLine();
}
