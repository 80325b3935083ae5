using System.Diagnostics;
using System.Globalization;
using Game.Tests;
using Raylib_cs;

namespace Cubeway.Bench.Shell;

/// <summary>
/// The game's first frame against a bare raylib window's, each from its process's start, in turns in the same run: the
/// bare window is this program started again with --bare-window, which opens a window as the game opens its own (same
/// size and flags) and draws one cleared frame. Prints both medians, their ratio and the limit: 1.3 for the build
/// `dotnet run` makes (or any other assembly the dotnet host starts, such as another checkout's), 1.1 for a published
/// build (--game PATH to its executable).
/// Run with `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Cubeway.Bench -- --first-frame [runs] [--game PATH] [--compare]`;
/// --compare also starts the game with nothing compiled ahead in each run.
/// </summary>
public static partial class FirstFrameBenchmark
{
    public const string BareOption = "--bare-window";

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var runs = 5;
        string? game = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--first-frame" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                runs = n;
            }
            else if (args[i] == "--game" && i + 1 < args.Length)
            {
                game = Path.GetFullPath(args[i + 1]);
            }
        }
        // A published build is an executable of its own; an assembly is started by the dotnet host as `dotnet run` does.
        var published = game is not null && !game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var root = FirstSessionBenchmark.RepositoryRoot();
        game ??= Path.Combine(root, "src", "Game", "bin", "Debug", "net10.0", "Cubeway.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no game at " + game + "; build it with `dotnet build src/Game` or pass --game PATH");
            return 1;
        }
        var limit = published ? 1.1 : 1.3;
        // Each run also starts the game once with nothing compiled ahead (CUBEWAY_COMPILE_AHEAD=0).
        var compare = Array.IndexOf(args, "--compare") >= 0;
        var without = new List<double>();
        var bare = new List<double>();
        var firsts = new List<double>();
        // One of each first, left out: the first start after a build reads every file from the disk.
        Once(BareCommand(), null);
        Once(GameCommand(game), null);
        for (var run = 1; run <= runs; run++)
        {
            var load = FirstSessionBenchmark.LoadAverage();
            var b = Once(BareCommand(), null);
            var data = Path.Combine(Path.GetTempPath(), "cubeway-bench-first-frame-" + Guid.NewGuid().ToString("N"));
            var g = Once(GameCommand(game), data);
            Directory.Delete(data, recursive: true);
            bare.Add(b);
            firsts.Add(g);
            var line = FormattableString.Invariant($"run {run}: bare raylib window {b:F0} ms, game {g:F0} ms, ratio {g / b:F2}");
            if (compare)
            {
                var w = Once(GameCommand(game), null, aheadCompiling: false);
                without.Add(w);
                line += FormattableString.Invariant($"; nothing compiled ahead {w:F0} ms, ratio {w / b:F2}");
            }
            Console.WriteLine(line + FormattableString.Invariant($" (load average {load:F1})"));
        }
        var bareMedian = Median(bare);
        var gameMedian = Median(firsts);
        Console.WriteLine(FormattableString.Invariant(
            $"first frame after process start, median of {runs}: bare raylib window {bareMedian:F0} ms, game {gameMedian:F0} ms; ratio {gameMedian / bareMedian:F2} (limit {limit:F1}) ({game})"));
        if (compare)
        {
            Console.WriteLine(FormattableString.Invariant($"with nothing compiled ahead, median of {runs}: {Median(without):F0} ms; ratio {Median(without) / bareMedian:F2}"));
        }
        return 0;
    }

    /// <summary>The bare window: opened as the game opens its window, one cleared frame, its time printed, closed.</summary>
    public static int Bare()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        Raylib.EndDrawing();
        var ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"bare: first frame {ms:F0} ms"));
        Raylib.CloseWindow();
        return 0;
    }

    private static List<string> BareCommand()
    {
        var self = System.Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own program path is unknown.");
        List<string> command = [self];
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            command.Add(typeof(FirstFrameBenchmark).Assembly.Location);
        }
        command.Add(BareOption);
        return command;
    }

    private static List<string> GameCommand(string game)
    {
        List<string> command = [];
        if (game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            command.Add(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        }
        command.Add(game);
        return command;
    }

    private static double Once(List<string> command, string? data, bool aheadCompiling = true)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, FileName = command[0] };
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }
        var game = command[^1] != BareOption;
        var scratch = data ?? Path.Combine(Path.GetTempPath(), "cubeway-bench-first-frame-" + Guid.NewGuid().ToString("N"));
        if (game)
        {
            foreach (var a in new[] { "--data-dir", scratch, "--report-startup", "--quit-after", "4" })
            {
                start.ArgumentList.Add(a);
            }
            GameRun.UseTestEnvironment(start);
            if (!aheadCompiling)
            {
                start.Environment["CUBEWAY_COMPILE_AHEAD"] = "0";
            }
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("did not start: " + command[0]);
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (data is null && Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }
        var match = FirstFrameLine().Match(output);
        if (!match.Success)
        {
            throw new InvalidOperationException("no first frame reported by " + string.Join(' ', command) + ":\n" + output + stderr.GetAwaiter().GetResult());
        }
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2d;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(?:bare|startup): first frame (\d+) ms", System.Text.RegularExpressions.RegexOptions.Multiline)]
    private static partial System.Text.RegularExpressions.Regex FirstFrameLine();
}
