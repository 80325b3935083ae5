/*
 * Starts the built game as a separate process, waits for it to end and keeps its exit code and
 * both output streams for the test to check. A test marked with FieldWindowFact is skipped with a
 * reason when CanRun finds no game or no way to show a window. Otherwise it calls Play, which
 * returns only after the game has exited. Each run gets a new directory under the temp path for
 * the game's data and whatever the arguments place there.
 */
using System.Diagnostics;

namespace Game.View.Tests.Debug;

/// <summary>Runs the built game in a real window (under xvfb-run when there is no display) on one level, with its pictures.</summary>
public sealed class FieldWindowRun
{
    private FieldWindowRun(string[] arguments)
    {
        Directory = Path.Combine(Path.GetTempPath(), "cubeway-field-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it, dotnet
        // is looked up on the PATH.
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = dotnet;
        }
        else
        {
            start.FileName = "xvfb-run";
            // Everything added before dotnet belongs to xvfb-run: -a picks a free display number
            // and -s hands the screen size to the X server. The order matters, as what follows
            // dotnet goes to the game.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add(dotnet);
        }
        var alsa = Path.Combine(Directory, "asound.conf");
        // The null device takes the sound and drops it, so the game can play without a sound card.
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        // GamePath must not be null here, which is what CanRun checks beforehand.
        start.ArgumentList.Add(GamePath!);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(Directory, "data"));
        foreach (var a in arguments)
        {
            // An argument such as {dir}/a.png becomes a path inside this run's directory, which
            // the caller cannot know before the run.
            start.ArgumentList.Add(a.Replace("{dir}", Directory, StringComparison.Ordinal));
        }
        for (var attempt = 1; ; attempt++)
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            // Both streams are read while the game runs. If they were left until after the wait, a
            // full pipe would block the game and end in the timeout.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                // Under xvfb-run the started process is only the wrapper, so the whole tree is
                // killed to take the game with it.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not finish within three minutes");
            }
            ExitCode = process.ExitCode;
            Output = stdout.GetAwaiter().GetResult();
            Errors = stderr.GetAwaiter().GetResult();
            // Two xvfb-run -a started together can race for one display number; one more try settles it.
            var raced = !HasDisplay && Errors.Contains("xvfb-run: error", StringComparison.Ordinal);
            if (!raced || attempt == 2)
            {
                break;
            }
        }
    }

    public string Directory { get; }

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = string.Empty;

    public string Errors { get; private set; } = string.Empty;

    /// <summary>The built game beside this test's build, found from the repository's root.</summary>
    public static string? GamePath
    {
        get
        {
            var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            // Climbs from the test's build directory to the one holding Cubeway.slnx. The search
            // ends there even if the game is missing, and the result is then null.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Cubeway.slnx")))
                {
                    var path = Path.Combine(dir.FullName, "src", "Game", "bin", configuration, "net10.0", "Cubeway.dll");
                    return File.Exists(path) ? path : null;
                }
            }
            return null;
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanRun(out string reason)
    {
        reason = string.Empty;
        if (GamePath is null)
        {
            reason = "the game is not built (build the solution first)";
            return false;
        }
        if (!HasDisplay && !File.Exists("/usr/bin/xvfb-run"))
        {
            reason = "no display and no xvfb-run";
            return false;
        }
        return true;
    }

    public static FieldWindowRun Play(params string[] arguments) => new(arguments);
}

/// <summary>A fact that needs the built game and a display (or xvfb-run); skipped with the reason otherwise.</summary>
public sealed class FieldWindowFactAttribute : FactAttribute
{
    public FieldWindowFactAttribute()
    {
        if (!FieldWindowRun.CanRun(out var reason))
        {
            // The test framework runs a fact whose Skip is null and skips one that has a text, so
            // the reason is set only when the game cannot run.
            Skip = reason;
        }
    }
}
