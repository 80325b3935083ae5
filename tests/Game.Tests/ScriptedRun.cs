using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// One run of the game in a window on a given data directory, driven by an input script built here, with its pictures
/// and its layout report read back afterwards.
/// </summary>
public sealed class ScriptedRun
{
    /// <summary>How long a drag takes from press to release: the finger moves for <see cref="MoveSeconds"/>, then rests on the target.</summary>
    public const double DragSeconds = 1.0;

    private const double MoveSeconds = 0.4;

    private const int DragSteps = 12;

    private readonly List<string> lines = [];
    private readonly Dictionary<string, string> shots = new(StringComparer.Ordinal);
    private readonly string name;

    public ScriptedRun(string name, string dataDirectory)
    {
        this.name = name;
        DataDirectory = dataDirectory;
        LayoutPath = Path.Combine(dataDirectory, name + "-layout.jsonl");
    }

    public string DataDirectory { get; }

    public string LayoutPath { get; }

    public IReadOnlyList<ScreenLayout> Layouts { get; private set; } = [];

    public ScriptedRun Click(double at, Vector2 where) => Line(at, FormattableString.Invariant($"click {where.X:F0} {where.Y:F0}"));

    public ScriptedRun Key(double at, string key) => Line(at, "key " + key);

    public ScriptedRun Screenshot(double at, string shot)
    {
        var path = Path.Combine(GameRun.ScreenshotDirectory, name + "-" + shot + ".png");
        File.Delete(path);
        shots[shot] = path;
        return Line(at, "screenshot " + path);
    }

    /// <summary>
    /// A finger drag: press on <paramref name="from"/>, move to <paramref name="to"/> in small steps, rest there, and
    /// release <see cref="DragSeconds"/> after the press. <paramref name="holdShot"/> names a picture taken while the
    /// finger rests on the target; a frame of a slow display can be long, so it is taken well before the release.
    /// </summary>
    public ScriptedRun Drag(double at, Vector2 from, Vector2 to, string? holdShot = null)
    {
        Line(at, FormattableString.Invariant($"move {from.X:F0} {from.Y:F0}"));
        Line(at + 0.05, "down");
        var stepSeconds = MoveSeconds / DragSteps;
        for (var i = 1; i <= DragSteps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)DragSteps);
            Line(at + 0.1 + (i * stepSeconds), FormattableString.Invariant($"move {p.X:F0} {p.Y:F0}"));
        }
        if (holdShot is not null)
        {
            Screenshot(at + 0.1 + MoveSeconds + 0.15, holdShot);
        }
        return Line(at + DragSeconds, "up");
    }

    public Png Picture(string shot)
    {
        var path = shots[shot];
        Assert.True(File.Exists(path), "no picture " + path);
        return Png.Read(path);
    }

    /// <summary>Runs the script for <paramref name="quitAfter"/> seconds of game time; extra options go after the game's own.</summary>
    public GameRun Run(double quitAfter, ITestOutputHelper output, params string[] extra)
    {
        var scriptPath = Path.Combine(DataDirectory, name + "-input.txt");
        File.WriteAllLines(scriptPath, lines);
        File.Delete(LayoutPath);
        var args = new List<string>
        {
            "--data-dir", DataDirectory,
            "--input", scriptPath,
            "--report-layout", LayoutPath,
            "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture),
        };
        args.AddRange(extra);
        var run = GameRun.Start(args, window: true);
        Layouts = ScreenLayout.ReadAll(LayoutPath);
        output.WriteLine($"--- {name}");
        output.WriteLine(string.Join('\n', lines));
        output.WriteLine(string.Join('\n', Layouts));
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    /// <summary>The first layout of <paramref name="screen"/> that matches, after <paramref name="after"/> seconds.</summary>
    public ScreenLayout First(string screen, Func<ScreenLayout, bool>? match = null, double after = 0d) =>
        Layouts.FirstOrDefault(l => l.Screen == screen && l.Time >= after && (match is null || match(l)))
            ?? throw new InvalidOperationException($"{name}: no {screen} layout after {after} s; written: {string.Join("; ", Layouts)}");

    private ScriptedRun Line(double at, string text)
    {
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{at:F2} ") + text);
        return this;
    }
}
