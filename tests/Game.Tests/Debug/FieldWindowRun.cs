using Cubeway.Tests.Support;

namespace Game.Tests.Debug;

/// <summary>Runs the built game in a real window (under xvfb-run when there is no display) on one level, with its pictures.</summary>
public sealed class FieldWindowRun
{
    private FieldWindowRun(string[] arguments)
    {
        Directory = TestScratch.NewDirectory("field-");
        var all = new List<string> { GamePath!, "--data-dir", Path.Combine(Directory, "data") };
        all.AddRange(arguments.Select(a => a.Replace("{dir}", Directory, StringComparison.Ordinal)));
        (ExitCode, Output, Errors) = WindowProcess.Run(Directory, "1280x1024x24", TimeSpan.FromMinutes(3), "the game", all);
    }

    public string Directory { get; }

    public int ExitCode { get; }

    public string Output { get; }

    public string Errors { get; }

    /// <summary>The built game beside this test's build, found from the repository's root.</summary>
    public static string? GamePath
    {
        get
        {
            var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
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

    public static bool CanRun(out string reason)
    {
        if (GamePath is null)
        {
            reason = "the game is not built (build the solution first)";
            return false;
        }
        return WindowProcess.CanOpenWindow(out reason);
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
            Skip = reason;
        }
    }
}
