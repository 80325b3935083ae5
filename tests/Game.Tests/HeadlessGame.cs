using System.Globalization;
using System.Numerics;
using Game.Application;
using Game.Domain;
using Game.Installer;
using Game.UseCase;
using Game.View;
using R3;

namespace Game.Tests;

/// <summary>
/// The game as the executable starts it with <c>--headless</c>, run frame by frame in this process: the real start-up,
/// scene and packed content, an input script that is written while it plays, and the layout report read back line by
/// line. Every event goes in through the script, so the screens take it as a player's click, drag or key.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>How long after a decision its first event plays, so a window run of the same script has the same margin.</summary>
    public const double Lead = 0.2;

    private readonly GameLaunch launch;
    private readonly GameSession session;
    private readonly List<string> transcript = [];
    private readonly List<ScreenLayout> layouts = [];
    private readonly List<string> errors = [];
    private readonly IDisposable subscriptions;
    private int seen;

    /// <param name="dataDirectory">Where the game keeps its files; a fresh folder when null.</param>
    /// <param name="levelToOpen">A level to open straight from the title, as <c>--level</c> does.</param>
    /// <param name="step">The fixed frame; the game's own when null. A script written on a longer one plays the same
    /// moments in fewer frames, but only one written on the game's own frame is meant for a window run.</param>
    public HeadlessGame(string? dataDirectory = null, string? levelToOpen = null, double? step = null)
    {
        // The game's instances, clock and screen are process-wide: tests in this process take turns at them, while
        // window runs in child processes go on beside.
        Gate.Wait();
        try
        {
            ResetProcessState();
            DataDirectory = dataDirectory ?? GameRun.NewDataDirectory();
            var scriptPath = Path.Combine(DataDirectory, "input.txt");
            File.WriteAllText(scriptPath, string.Empty);
            LayoutPath = Path.Combine(DataDirectory, "layout.jsonl");
            File.Delete(LayoutPath);
            // Long enough for any run; the test ends the session itself.
            var options = CommandLine.Parse(["--headless", "--data-dir", DataDirectory, "--input", scriptPath, "--report-layout", LayoutPath, "--quit-after", "100000"], out var error)
                ?? throw new InvalidOperationException(error);
            launch = GameLaunch.Prepare(options, out var exitCode) ?? throw new InvalidOperationException("the game did not start: exit " + exitCode);
            session = launch.Open(out exitCode, levelToOpen, step) ?? throw new InvalidOperationException("the game did not start: exit " + exitCode);
            subscriptions = Disposable.Combine(
                session.Layout!.OnWritten.Subscribe(line => layouts.Add(ScreenLayout.Parse(line))),
                Logger.Instance.OnLogError.Subscribe(errors.Add));
        }
        catch
        {
            Gate.Release();
            throw;
        }
    }

    private static readonly SemaphoreSlim Gate = new(1, 1);

    public string DataDirectory { get; }

    public string LayoutPath { get; }

    /// <summary>The game clock the script and the report run on.</summary>
    public static double Now => Time.RealTimeSinceStart;

    /// <summary>What the scene holds, for checks only: the test acts on the game through the script alone.</summary>
    public GameSceneParts Parts => session.Parts;

    public IReadOnlyList<ScreenLayout> Layouts => layouts;

    /// <summary>Every error the game logged.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>The script as written so far, one event a line with its time, ready for a window run.</summary>
    public IReadOnlyList<string> Script => transcript;

    public bool IsOver => session.IsOver;

    public void Frame()
    {
        if (!session.Frame())
        {
            throw new InvalidOperationException("the game ended at " + Now.ToString("F2", CultureInfo.InvariantCulture) + " s");
        }
    }

    /// <summary>Runs frames for a while of game time.</summary>
    public void Run(double seconds)
    {
        var until = Now + seconds;
        while (Now < until)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        var until = Now + seconds;
        while (!condition())
        {
            if (Now > until)
            {
                throw new TimeoutException($"{what}: not after {seconds} s of game time, at {Now:F2} s; last layouts: {string.Join(" | ", layouts.TakeLast(3))}");
            }
            Frame();
        }
    }

    /// <summary>The next layout the game writes that matches, waiting for it; layouts written before this call are passed over.</summary>
    public ScreenLayout Next(Func<ScreenLayout, bool> match, string what, double seconds = 30)
    {
        ScreenLayout? found = null;
        seen = layouts.Count;
        RunUntil(
            () =>
            {
                for (; seen < layouts.Count; seen++)
                {
                    if (match(layouts[seen]))
                    {
                        found = layouts[seen++];
                        return true;
                    }
                }
                return false;
            },
            seconds,
            what);
        return found!;
    }

    public ScreenLayout Next(string screen, string what, double seconds = 30) => Next(l => l.Screen == screen && l.Dialog is null, what, seconds);

    /// <summary>Adds events to the script, each line "OFFSET EVENT" with its offset in seconds from now plus the lead.</summary>
    public void Play(params string[] events)
    {
        var at = Now + Lead;
        var lines = events.Select(e =>
        {
            var space = e.IndexOf(' ', StringComparison.Ordinal);
            var offset = double.Parse(e[..space], CultureInfo.InvariantCulture);
            return (at + offset).ToString("F3", CultureInfo.InvariantCulture) + e[space..];
        }).ToList();
        transcript.AddRange(lines);
        session.Script!.Append(string.Join('\n', lines));
    }

    public void Click(Vector2 at) => Play(Event(0, "click", at));

    public void Key(string name) => Play("0 key " + name);

    /// <summary>Adds a picture to the script at this moment; the headless game skips it, a window run of the script takes it.</summary>
    public void Screenshot(string path) => Play("0 screenshot " + path);

    /// <summary>
    /// A finger drag: press on <paramref name="press"/>, then through each point of <paramref name="way"/> in small
    /// steps, resting on the last before the release. Returns when the release has played.
    /// </summary>
    public void Drag(Vector2 press, IReadOnlyList<Vector2> way)
    {
        const double Step = 0.04;
        const int StepsPerPoint = 4;
        var events = new List<string> { Event(0, "move", press), "0.05 down" };
        var t = 0.1;
        var from = press;
        foreach (var point in way)
        {
            for (var i = 1; i <= StepsPerPoint; i++)
            {
                events.Add(Event(t, "move", Vector2.Lerp(from, point, i / (float)StepsPerPoint)));
                t += Step;
            }
            from = point;
        }
        events.Add(string.Create(CultureInfo.InvariantCulture, $"{t + 0.2:F3} up"));
        Play([.. events]);
        RunUntil(() => session.Script!.Finished, t + 1, "the drag to play");
    }

    /// <summary>Fails with the game's logged errors, if it logged any.</summary>
    public void AssertNoErrors(params string[] allowed)
    {
        var unexpected = errors.Where(e => !allowed.Any(a => e.Contains(a, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0, "the game logged errors:\n" + string.Join("\n", unexpected));
    }

    public void Dispose()
    {
        subscriptions.Dispose();
        session.Dispose();
        launch.Dispose();
        ResetProcessState();
        ApplicationPaths.OverridePersistentDataPath(null);
        Gate.Release();
    }

    private static string Event(double offset, string kind, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{offset:F3} {kind} {at.X:F0} {at.Y:F0}");

    // A process runs one game; a test process runs several, one after the other, each from a fresh start.
    private static void ResetProcessState()
    {
        ApplicationView.ResetForTests();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        UserAuth.ResetInstance();
        NetworkStorage.ResetInstance();
        LocalStorage.ResetInstance();
        Title.ResetInstance();
        Vibrate.ResetInstance();
        Settings.ResetInstance();
        Analytics.ResetInstance();
        RemoteServiceInstaller.Reset();
        FieldEnvironment.Reset();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
    }
}
