using Cubeway.Tests.Support;
using System.Diagnostics;
using System.Reflection;

namespace Game.Tests;

/// <summary>One run of the built game in a child process, under xvfb-run when no display is set, with its own data directory.</summary>
public sealed class GameRun
{
    private GameRun()
    {
    }

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = string.Empty;

    public string Errors { get; private set; } = string.Empty;

    public static string BuildDirectory =>
        typeof(GameRun).Assembly.GetCustomAttribute<GameBuildDirectoryAttribute>()!.Path;

    public static string GameDll => Path.Combine(BuildDirectory, "Cubeway.dll");

    /// <summary>The folder the window tests leave their pictures in.</summary>
    public static string ScreenshotDirectory
    {
        get
        {
            var results = System.Environment.GetEnvironmentVariable("CUBEWAY_TEST_RESULTS");
            var root = string.IsNullOrEmpty(results)
                ? Path.GetFullPath(Path.Combine(BuildDirectory, "..", "..", "..", "..", "..", "TestResults"))
                : Path.GetFullPath(results);
            var directory = Path.Combine(root, "screenshots");
            Directory.CreateDirectory(directory);
            return directory;
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    public static string NewDataDirectory()
    {
        return TestScratch.NewDirectory("game-");
    }

    /// <summary>
    /// Gives a game about to start a null sound device, so the mixer runs on a machine without a sound card, and no data
    /// directory from the caller's own environment.
    /// </summary>
    public static void UseTestEnvironment(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var alsa = Path.Combine(Path.GetTempPath(), "cubeway-null-asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        start.Environment.Remove("CUBEWAY_DATA_DIR");
    }

    /// <summary>Starts the game with <paramref name="args"/>, in a window when <paramref name="window"/>, and waits for it to end.</summary>
    public static GameRun Start(IEnumerable<string> args, bool window, IDictionary<string, string>? environment = null)
    {
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !HasDisplay)
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add(dotnet);
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(GameDll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        UseTestEnvironment(start);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                start.Environment[key] = value;
            }
        }
        var run = new GameRun();
        // Two xvfb-run -a started at the same moment can race for one display number; one more try settles it.
        for (var attempt = 1; ; attempt++)
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not finish within two minutes.");
            }
            run.ExitCode = process.ExitCode;
            run.Output = stdout.GetAwaiter().GetResult();
            run.Errors = stderr.GetAwaiter().GetResult();
            var xvfbFailed = window && !HasDisplay && (run.Errors.Contains("Xvfb failed to start", StringComparison.Ordinal) || run.Errors.Contains("xvfb-run: error", StringComparison.Ordinal));
            if (run.ExitCode == 0 || !xvfbFailed || attempt == 2)
            {
                return run;
            }
        }
    }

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

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";

    private static bool OnPath(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
