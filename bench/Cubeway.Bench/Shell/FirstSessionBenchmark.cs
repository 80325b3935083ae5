/*
 * Times the real game by playing a session twice: first in this process with the headless player,
 * which yields an input script and the analytics events to expect, then in a separate game process
 * that replays that script and logs its frames. Run drives it in a fixed order: find or build the
 * game, get the saved progress from Seed, let PlanSession write the plan, then for every run let
 * WindowRun replay it and Report print the figures. Plan and window start from copies of the same
 * seed, so their events can be compared. The steps share one work folder, which holds the seed,
 * the data copies, the script and the logs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Game.Domain;
using Game.Tests;
using Game.UseCase;

namespace Cubeway.Bench.Shell;

/// <summary>
/// A first session of the real game in a window, timed frame by frame: a fresh process (the build `dotnet run` makes,
/// unless --game names another) goes from the title through the map into two levels, with rolls, kicks, a broken
/// brick, an enemy's shot, the loss it causes, a retry and two clears, and back to the title. The script is written by
/// the game tests' headless player in this process, on progress that has reached the later levels; the window replays
/// it with --frame-log. Prints the worst loop frame beside the 16.7 ms of a 60 Hz frame, the collections and bytes of
/// every screen change, and the slowest frames.
/// Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --first-session [runs] [--game PATH] [--compare] [--jit-summary]`;
/// --compare plays each run once more before, with nothing compiled ahead.
/// </summary>
public static class FirstSessionBenchmark
{
    /// <summary>
    /// 1000 / 60 gives about 16.67 ms. Frames above it are counted and printed, but they change
    /// neither the control flow nor the exit code.
    /// </summary>
    public const double FrameLimitMs = 1000d / 60d;

    // The session plays this level of the packed map (1-based), where the ball kicks and breaks a brick, and then the
    // last level before it where an enemy can shoot the ball within a few hands.
    private const int BrickLevel = 25;

    /// <summary>
    /// Returns 1 only when the game's file is missing. Other failures, such as a failed build, a
    /// plan that goes wrong or a game that exits badly, leave as exceptions from the helpers.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = 1;
        string? game = null;
        var jitSummary = Array.IndexOf(args, "--jit-summary") >= 0;
        // Each run also plays the session with nothing compiled ahead (CUBEWAY_COMPILE_AHEAD=0), just before.
        var compare = Array.IndexOf(args, "--compare") >= 0;
        for (var i = 0; i < args.Length; i++)
        {
            // The count is optional: with `--first-session --game X` the next word does not parse,
            // so runs stays 1, and the loop then reads --game in its own turn. Zero and negative
            // counts are passed over the same way.
            if (args[i] == "--first-session" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                runs = n;
            }
            else if (args[i] == "--game" && i + 1 < args.Length)
            {
                game = Path.GetFullPath(args[i + 1]);
            }
        }
        var root = RepositoryRoot();
        if (game is null)
        {
            // What `dotnet run --project src/Game` runs: the debug build, made fresh.
            Build(root);
            game = Path.Combine(root, "src", "Game", "bin", "Debug", "net10.0", "Cubeway.dll");
        }
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no game at " + game);
            return 1;
        }
        // The folder's name is fixed, not random, because Seed looks here for the progress an
        // earlier start has made.
        var work = Path.Combine(Path.GetTempPath(), "cubeway-bench-first-session");
        Directory.CreateDirectory(work);
        var seed = Seed(work);
        // Planned once, before the loop, so that all runs replay the same script and their figures
        // can be compared.
        var plan = PlanSession(seed, work);
        Console.WriteLine(FormattableString.Invariant($"session: {plan.Script.Count} script events over {plan.End:F1} s of game time, levels {BrickLevel} and {plan.ShotLevel} of the map ({game})"));
        var worst = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            // Uses the same run number, and so the same data folder, as the run below; WindowRun
            // copies the seed afresh for both, and the log names differ by "-without". Its result
            // is reported but stays out of the worst list.
            if (compare)
            {
                Report(run + " without compiling ahead", WindowRun(game, seed, plan, work, run, jitSummary, ahead: false), plan);
            }
            var result = WindowRun(game, seed, plan, work, run, jitSummary, ahead: true);
            Report(run.ToString(CultureInfo.InvariantCulture), result, plan);
            // Leaves out the first frame and the unbroken stretch of Launch frames after it, as
            // Report does. Max throws on an empty sequence, so the log must hold at least one
            // frame after the launch screen.
            worst.Add(result.Frames.Skip(1).SkipWhile(static f => f.Screen == "Launch").Max(static f => f.OwnMs));
        }
        if (runs > 1)
        {
            Console.WriteLine(FormattableString.Invariant($"worst frame of the game thread's own time from the title on, over {runs} runs: {string.Join(", ", worst.Select(static w => w.ToString("F1", CultureInfo.InvariantCulture)))} ms (limit {FrameLimitMs:F1} ms)"));
        }
        return 0;
    }

    /// <summary>One line of the game's frame log.</summary>
    public readonly record struct Frame(long Number, double Time, string Screen, string Change, double LoopMs, double FrameMs, int Gen0, int Gen1, int Gen2, double PauseMs, long Allocated, int JitMethods, double JitMs, double CpuMs, string Phases)
    {
        /// <summary>What the game's thread spent itself: its processor time and any pause of a collection.</summary>
        public double OwnMs => CpuMs + PauseMs;

        public int Collections => Gen0 + Gen1 + Gen2;

        /// <summary>
        /// Reads tab-separated fields by position: 0 to 13 are fixed, and whatever follows is taken
        /// as phase times, so their number may change without touching this code. Trailing fields
        /// 1.26 and 0.4 become the text "1.3 0.4". A line with fewer than 14 fields or a malformed
        /// number throws.
        /// </summary>
        public static Frame Parse(string line)
        {
            var f = line.Split('\t');
            return new Frame(
                long.Parse(f[0], CultureInfo.InvariantCulture),
                double.Parse(f[1], CultureInfo.InvariantCulture),
                f[2],
                f[3],
                double.Parse(f[4], CultureInfo.InvariantCulture),
                double.Parse(f[5], CultureInfo.InvariantCulture),
                int.Parse(f[6], CultureInfo.InvariantCulture),
                int.Parse(f[7], CultureInfo.InvariantCulture),
                int.Parse(f[8], CultureInfo.InvariantCulture),
                double.Parse(f[9], CultureInfo.InvariantCulture),
                long.Parse(f[10], CultureInfo.InvariantCulture),
                int.Parse(f[11], CultureInfo.InvariantCulture),
                double.Parse(f[12], CultureInfo.InvariantCulture),
                double.Parse(f[13], CultureInfo.InvariantCulture),
                string.Join(' ', f.Skip(14).Select(static p => double.Parse(p, CultureInfo.InvariantCulture).ToString("F1", CultureInfo.InvariantCulture))));
        }
    }

    /// <summary>
    /// Script holds the input lines for the window, End the game time in seconds at which it is
    /// told to quit, Events the analytics lines it should produce, and ShotLevel the 1-based place
    /// of the shot level on the map.
    /// </summary>
    public sealed record Plan(IReadOnlyList<string> Script, double End, IReadOnlyList<string> Events, int ShotLevel);

    /// <summary>
    /// The two loads are taken just before the game starts and after its log has been read; either
    /// is NaN where the system gives no load average.
    /// </summary>
    public sealed record Result(IReadOnlyList<Frame> Frames, IReadOnlyList<string> Events, string Output, double LoadBefore, double LoadAfter);

    /// <summary>
    /// The log's first line is dropped unparsed and blank lines are passed over; the frames keep
    /// the log's order, which Changes and Report depend on.
    /// </summary>
    public static IReadOnlyList<Frame> ReadFrameLog(string path) =>
        [.. File.ReadLines(path).Skip(1).Where(static l => l.Length > 0).Select(Frame.Parse)];

    /// <summary>Each screen change of the log, in order: its frames from the request to the new screen standing.</summary>
    public static List<(string Change, List<Frame> Frames)> Changes(IReadOnlyList<Frame> frames)
    {
        var changes = new List<(string, List<Frame>)>();
        foreach (var frame in frames)
        {
            // A dash marks a frame in which no screen change is under way.
            if (frame.Change == "-")
            {
                continue;
            }
            // A new group starts when the name differs or the frame numbers are not consecutive,
            // so the same change made twice is kept apart: frames 10, 11 and 50 of one change give
            // a group of two and a group of one. The count is tested first because the other tests
            // read the last group.
            if (changes.Count == 0 || changes[^1].Item1 != frame.Change || changes[^1].Item2[^1].Number != frame.Number - 1)
            {
                changes.Add((frame.Change, []));
            }
            changes[^1].Item2.Add(frame);
        }
        return changes;
    }

    /// <summary>
    /// Only prints. It needs a non-empty log with at least one frame past the launch screen, since
    /// MaxBy and Max throw on an empty sequence of values.
    /// </summary>
    private static void Report(string run, Result result, Plan plan)
    {
        var frames = result.Frames;
        var load = FormattableString.Invariant($"load average {result.LoadBefore:F1} before, {result.LoadAfter:F1} after");
        Console.WriteLine(FormattableString.Invariant($"run {run}: {frames.Count} frames, {load}"));
        // The same events in the same order are the evidence that the replay did what was planned.
        // A difference is printed, yet the figures still follow, so read this line before trusting
        // them.
        if (!result.Events.SequenceEqual(plan.Events))
        {
            Console.WriteLine("run " + run + ": the window's analytics differ from the plan's; the session did not go as planned:");
            Console.WriteLine("  planned: " + string.Join(", ", plan.Events));
            Console.WriteLine("  window:  " + string.Join(", ", result.Events));
        }
        else
        {
            Console.WriteLine("run " + run + ": the window played the plan: " + string.Join(", ", result.Events));
        }
        var first = frames[0];
        Console.WriteLine(FormattableString.Invariant($"run {run}: first frame {first.LoopMs:F1} ms of loop ({first.FrameMs:F1} ms shown), {first.JitMethods} methods compiled on the game's thread in it"));
        // Splits the log in three: the first frame, the Launch frames directly after it, and the
        // rest. With screens Launch, Launch, Launch, Title, Map the launch list has 2 frames and
        // fromTitle starts at Title.
        var launch = frames.Skip(1).TakeWhile(static f => f.Screen == "Launch").ToList();
        var fromTitle = frames.Skip(1 + launch.Count).ToList();
        if (launch.Count > 0)
        {
            var slowest = launch.MaxBy(static f => f.LoopMs);
            Console.WriteLine(FormattableString.Invariant(
                $"run {run}: behind the launch logo, {launch.Count} frames: worst loop frame {slowest.LoopMs:F1} ms ({slowest.Allocated} bytes, {slowest.JitMethods} methods compiled in {slowest.JitMs:F1} ms)"));
        }
        var worst = fromTitle.MaxBy(static f => f.LoopMs);
        // May be another frame than the worst loop frame: a frame held up by a busy machine has a
        // long loop time but little time of its own.
        var worstOwn = fromTitle.MaxBy(static f => f.OwnMs);
        Console.WriteLine(FormattableString.Invariant(
            $"run {run}: from the title on, {fromTitle.Count} frames: worst loop frame {worst.LoopMs:F1} ms (limit {FrameLimitMs:F1} ms) at {worst.Time:F2} s, {fromTitle.Count(static f => f.LoopMs > FrameLimitMs)} over; median {Median(fromTitle.Select(static f => f.LoopMs)):F2} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"run {run}: from the title on, the game thread's own time (processor and collection pauses, the swap included; the wall time adds whatever the busy machine took): worst {worstOwn.OwnMs:F1} ms (limit {FrameLimitMs:F1} ms) at {worstOwn.Time:F2} s, {fromTitle.Count(static f => f.OwnMs > FrameLimitMs)} over; median {Median(fromTitle.Select(static f => f.OwnMs)):F2} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"run {run}: from the title on, methods compiled on the game's thread {fromTitle.Sum(static f => f.JitMethods)} in {fromTitle.Sum(static f => f.JitMs):F0} ms; worst frame's share {fromTitle.Max(static f => f.JitMs):F1} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"run {run}: whole frames with the swap (the software rasteriser's share): median {Median(fromTitle.Select(static f => f.FrameMs)):F1} ms, worst {fromTitle.Max(static f => f.FrameMs):F1} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"run {run}: collections from the title on: {fromTitle.Sum(static f => f.Gen0)} gen0, {fromTitle.Sum(static f => f.Gen1)} gen1, {fromTitle.Sum(static f => f.Gen2)} gen2; {fromTitle.Average(static f => (double)f.Allocated):F0} bytes a frame on average"));
        // Given all frames, not only those from the title on, so a change logged during the launch
        // is listed too.
        foreach (var (change, changeFrames) in Changes(frames))
        {
            var collections = changeFrames.Sum(static f => f.Collections);
            Console.WriteLine(FormattableString.Invariant(
                $"run {run}: change {change,-13} {changeFrames.Count,4} frames, {changeFrames.Sum(static f => f.Allocated),9} bytes allocated, {collections} collections (limit 0), {changeFrames.Sum(static f => f.PauseMs):F1} ms paused, worst loop frame {changeFrames.Max(static f => f.LoopMs):F1} ms"));
        }
        Console.WriteLine("run " + run + ": slowest frames from the title on, by the game thread's own time (phases: input, update, frame tasks, tweens, late update, render, in ms):");
        // Picks the 12 frames with the largest own time, then puts them back in frame order so
        // that neighbours in the session stand together.
        foreach (var f in fromTitle.OrderByDescending(static f => f.OwnMs).Take(12).OrderBy(static f => f.Number))
        {
            Console.WriteLine(FormattableString.Invariant(
                $"  frame {f.Number,5} at {f.Time,7:F2} s {f.Screen,-7} {f.Change,-13} loop {f.LoopMs,6:F1} ms, own {f.OwnMs,6:F1} ms, shown {f.FrameMs,6:F1} ms, {f.Allocated,8} bytes, {f.Collections} collections, {f.JitMethods,4} methods compiled in {f.JitMs,5:F1} ms; phases {f.Phases}"));
        }
    }

    /// <summary>
    /// Plays the plan once in a new process and gathers what it left behind. It throws if the game
    /// does not start, overruns its time or ends with a non-zero exit code, so a Result comes only
    /// from a session that ended normally.
    /// </summary>
    private static Result WindowRun(string game, string seed, Plan plan, string work, int run, bool jitSummary, bool ahead)
    {
        var data = Path.Combine(work, "window-" + run);
        // The window must start from the progress the plan started from; data saved by an earlier
        // run with this number would send the script's presses to the wrong places.
        CopyFresh(seed, data);
        var script = Path.Combine(work, "session-input.txt");
        File.WriteAllLines(script, plan.Script);
        var log = Path.Combine(work, "frames-" + run + (ahead ? string.Empty : "-without") + ".tsv");
        // Without this, a game that wrote no log would be reported with an earlier run's frames;
        // now reading the missing file throws.
        File.Delete(log);
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = new List<string>();
        // With no display set, the game runs as xvfb-run's child on a virtual screen; -a lets
        // xvfb-run pick a free display number.
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            command.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"]);
        }
        if (game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            command.Add(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        }
        command.Add(game);
        command.AddRange(["--data-dir", data, "--input", script, "--frame-log", log, "--report-startup",
            "--quit-after", plan.End.ToString("F2", CultureInfo.InvariantCulture)]);
        // The first word is the program, be it xvfb-run, the dotnet host or the game itself. The
        // others go through ArgumentList, which keeps "-screen 0 1280x1024x24" one argument and
        // copes with spaces in paths.
        start.FileName = command[0];
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }
        GameRun.UseTestEnvironment(start);
        // Set after UseTestEnvironment, so this value stands whatever that call puts in the
        // environment.
        if (!ahead)
        {
            start.Environment["CUBEWAY_COMPILE_AHEAD"] = "0";
        }
        if (jitSummary)
        {
            // Makes the .NET runtime write the list of methods its JIT compiles to this file in
            // the work folder, one file for each run and mode.
            start.Environment["DOTNET_JitStdOutFile"] = Path.Combine(work, "jit-" + run + (ahead ? string.Empty : "-without") + ".txt");
            start.Environment["DOTNET_JitDisasmSummary"] = "1";
        }
        var loadBefore = LoadAverage();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both streams are drained while the game runs. If one were left unread, its pipe could
        // fill, block the game on a write and end in the timeout below.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Allows two minutes beyond the session's own length for start-up and slow drawing: a plan
        // of 90.5 s may take 210.5 s. The whole process tree is killed because under xvfb-run the
        // game is not the direct child.
        if (!process.WaitForExit(TimeSpan.FromSeconds(plan.End + 120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish the session");
        }
        var output = stdout.GetAwaiter().GetResult();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("the game ended with exit code " + process.ExitCode + ":\n" + output + stderr.GetAwaiter().GetResult());
        }
        return new Result(ReadFrameLog(log), AnalyticsEvents(data), output, loadBefore, LoadAverage());
    }

    /// <summary>
    /// Progress that has cleared the map up to the level before <see cref="BrickLevel"/> and filled the gaps to it, made
    /// once by the headless player on a fast clock and kept beside the packed content it was played on.
    /// </summary>
    internal static string Seed(string work)
    {
        // The first 16 hex digits of the content's hash name the seed, so changed content gets a
        // new seed instead of progress made on other levels. The content is read from
        // GameRun.BuildDirectory, whichever build --game names.
        var content = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(GameRun.BuildDirectory, "Resources", "MasterData", "master.bytes"))))[..16];
        var seed = Path.Combine(work, "seed-" + content);
        if (File.Exists(Path.Combine(seed, "user")))
        {
            return seed;
        }
        // The seed is made under another name and renamed as the last step, so a start that was
        // broken off leaves only a ".making" folder, which the next one deletes.
        var making = seed + ".making";
        if (Directory.Exists(making))
        {
            Directory.Delete(making, recursive: true);
        }
        Directory.CreateDirectory(making);
        var watch = Stopwatch.StartNew();
        using (var game = new HeadlessGame(making, step: 1d / 30d))
        {
            var play = new Playthrough(game);
            var map = play.Start();
            // Index i is 0-based: with BrickLevel 25 it runs from 0 to 23 and clears levels 1 to
            // 24, leaving level 25 for the session.
            for (var i = 0; i < BrickLevel - 1; i++)
            {
                var level = Playthrough.MapLevels[i];
                var puzzle = play.Enter(map, level.LevelId!);
                if (play.MakeAll(puzzle, Playthrough.OptimalHands(level)) is not null)
                {
                    throw new InvalidOperationException("level " + (i + 1) + " did not end on its optimal hands");
                }
                map = play.FillGapsAfter(play.WaitForMap("the map after level " + (i + 1)), i);
            }
            game.AssertNoErrors("MemoryDatabase::CreateFromFile");
        }
        // Files of the making itself, not progress. Events left in analytics.jsonl could otherwise
        // be read as part of a session played on a copy. The using block has closed the game by
        // now.
        foreach (var file in new[] { "cubeway.log", "cubeway.lock", "input.txt", "layout.jsonl", "analytics.jsonl" })
        {
            File.Delete(Path.Combine(making, file));
        }
        Directory.Move(making, seed);
        Console.WriteLine(FormattableString.Invariant($"seed: the map played to level {BrickLevel} in {watch.Elapsed.TotalSeconds:F0} s, kept in {seed}"));
        return seed;
    }

    /// <summary>The session, played by the headless player on a copy of the seed at the window's 1/60 second a frame.</summary>
    private static Plan PlanSession(string seed, string work)
    {
        var data = Path.Combine(work, "plan");
        CopyFresh(seed, data);
        var brick = Playthrough.MapLevels[BrickLevel - 1];
        // Looks only at levels before the brick level, which the seed has passed, and takes the
        // last for which TryLosingHands finds hands. If it found them for levels 18 and 22, 22
        // would be played. Last throws when there is none.
        var (shot, losing) = Playthrough.MapLevels.Take(BrickLevel - 1)
            .Where(static l => l.ViewType == 1)
            .Select(static l => (Level: l, Hands: Playthrough.TryLosingHands(l, shot: true)))
            .Last(static p => p.Hands is not null);
        using var game = new HeadlessGame(data);
        var play = new Playthrough(game);
        var map = play.Start();
        map = WalkTo(game, map, brick.LevelId!);
        var puzzle = play.Enter(map, brick.LevelId!);
        // MakeAll gives null for a cleared level and for a lost one alike, so the field's state is
        // checked too. A plan that went astray must stop here, or the window would be timed on a
        // different session.
        if (play.MakeAll(puzzle, Playthrough.OptimalHands(brick)) is not null || Puzzle.Instance.PlayableField?.State != PlayingState.Clear)
        {
            throw new InvalidOperationException("the brick level was not cleared");
        }
        map = WalkTo(game, play.WaitForMap("the map after the brick level"), shot.LevelId!);
        puzzle = play.Enter(map, shot.LevelId!);
        // Here the loss is the wanted outcome: RetryAfterLoss needs a level that has ended in
        // GameOver.
        if (play.MakeAll(puzzle, losing!) is not null || Puzzle.Instance.PlayableField?.State != PlayingState.GameOver)
        {
            throw new InvalidOperationException("the shot did not end the level");
        }
        puzzle = play.RetryAfterLoss(puzzle, byKey: false);
        if (play.MakeAll(puzzle, Playthrough.OptimalHands(shot!)) is not null || Puzzle.Instance.PlayableField?.State != PlayingState.Clear)
        {
            throw new InvalidOperationException("the shot level was not cleared");
        }
        play.WaitForMap("the map after the shot level");
        game.Key("Escape");
        game.Next("Title", "the title after the session");
        game.Run(1);
        game.AssertNoErrors("MemoryDatabase::CreateFromFile");
        // The extra half second lets the window run on past the last scripted event before it
        // quits. The events are read while the headless game is still open, as the using ends only
        // after this expression. IndexOf is 0-based, hence the + 1.
        return new Plan([.. game.Script], HeadlessGame.Now + 0.5, AnalyticsEvents(data), Playthrough.MapLevels.ToList().IndexOf(shot) + 1);
    }

    /// <summary>Scrolls the map by dragging its ground until the ball stands on the level.</summary>
    internal static ScreenLayout WalkTo(HeadlessGame game, ScreenLayout map, string levelId)
    {
        var target = Playthrough.MapX(levelId);
        // The map passed in must have a ball cell. Only the X position is compared, and tries 0 to
        // 12 allow 13 drags before it gives up.
        for (var tries = 0; map.BallCell!.Value.X != target; tries++)
        {
            if (tries > 12)
            {
                throw new InvalidOperationException("the ball did not walk to level " + levelId + "; it stands at " + map.BallCell);
            }
            var here = map.Columns.Single(c => c.X == map.BallCell.Value.X && c.Y == map.BallCell.Value.Y);
            // Null when the level's column is not in the current layout. The drag then starts 150
            // to the side of the ball's column, towards the target, and the loop looks again after
            // the scroll.
            var there = map.Columns.SingleOrDefault(c => c.LevelId == levelId);
            // Pressed on the ground below the level row, the drag brings the level it starts under to where the ball's stands.
            var press = (there?.Top ?? here.Top + new System.Numerics.Vector2(target > here.X ? 150f : -150f, 0f)) + new System.Numerics.Vector2(0f, 90f);
            // Same height as the press, so the drag is purely sideways. With the ball's column at
            // x 270 and the level at 400, it goes from 400 to 270 and moves the map by 130.
            var release = new System.Numerics.Vector2(here.Top.X, press.Y);
            game.Drag(press, [System.Numerics.Vector2.Lerp(press, release, 0.5f), release]);
            // Next must not accept a layout from before the drag, so only a later time counts. The
            // layout must also show the play button and a ball cell, which the loop's condition
            // reads.
            var before = map.Time;
            map = game.Next(l => l.Screen == "Map" && l.Time > before && l.Buttons.ContainsKey("play") && l.BallCell is not null, "the map after a scroll towards " + levelId, 20);
        }
        return map;
    }

    /// <summary>
    /// Turns the analytics file into lines that can be compared between plan and window. A missing
    /// file gives an empty list, not an error.
    /// </summary>
    private static List<string> AnalyticsEvents(string data)
    {
        var path = Path.Combine(data, "analytics.jsonl");
        if (!File.Exists(path))
        {
            return [];
        }
        return [.. File.ReadLines(path).Where(static l => l.Length > 0).Select(static l =>
        {
            using var json = System.Text.Json.JsonDocument.Parse(l);
            var root = json.RootElement;
            // Parameters ending in "_date" are dropped, as plan and window are played at different
            // times. An event with id 3 and a start_date becomes "name id=3"; one with nothing
            // else left has no "=" and is filtered out below.
            var parameters = root.GetProperty("parameters").EnumerateObject().Where(static p => !p.Name.EndsWith("_date", StringComparison.Ordinal)).ToList();
            return root.GetProperty("event").GetString() + (parameters.Count > 0 ? " " + string.Join(' ', parameters.Select(static p => p.Name + "=" + p.Value)) : string.Empty);
        }).Where(static e => e.Contains('='))];
    }

    /// <summary>
    /// Empties the target first, so nothing of its former content survives. Only files directly in
    /// the source folder are copied, not subfolders.
    /// </summary>
    internal static void CopyFresh(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, recursive: true);
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private static void Build(string root)
    {
        // The project path below is relative, so the build has to start in the repository's root.
        // Its output is not redirected and shows in this console.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "build", "src/Game", "-c", "Debug", "-v", "q", "-nologo" })
        {
            start.ArgumentList.Add(a);
        }
        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet build did not start");
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("dotnet build src/Game failed");
        }
    }

    /// <summary>
    /// Climbs from the program's own folder, not the current directory, so the benchmark can be
    /// started from anywhere. From bench/Cubeway.Bench/bin/Release/net10.0 it takes five steps up.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cubeway.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository's root (Cubeway.slnx) is not above " + AppContext.BaseDirectory);
    }

    public static double LoadAverage()
    {
        try
        {
            // The first field is the one-minute average: "0.52 0.40 0.31 ..." gives 0.52. Where
            // /proc does not exist the read throws an IOException and the result is NaN, which the
            // reports print as it is.
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// For an even count it takes the upper of the two middle values, not their mean: 1, 2, 3, 4
    /// gives 3, where FirstFrameBenchmark's own Median gives 2.5. An empty sequence gives NaN.
    /// </summary>
    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
