using System.Globalization;
using Game.Tests;
using Game.UseCase;

namespace Cubeway.Bench.Shell;

/// <summary>
/// The press of the map's PLAY button, headless, frame by frame: the bytes the game thread allocates in the press frame
/// and in the frames of the change into the level, the bytes every thread allocates (the hint search's included), and
/// the collections in them (limit: none). Played on the first-session benchmark's seed, on levels 25 and 17 of the map,
/// each entered a few times in one process.
/// Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --level-entry [rounds]`.
/// </summary>
public static class LevelEntryFigures
{
    // The frames after the press that count as the change: the level's entry and the first hint question's start.
    private const int FramesAfterPress = 90;

    private static readonly int[] Levels = [25, 17];

    public static int Run(string[] args)
    {
        var rounds = 3;
        var at = Array.IndexOf(args, "--level-entry");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            rounds = n;
        }

        var work = Path.Combine(Path.GetTempPath(), "cubeway-bench-first-session");
        Directory.CreateDirectory(work);
        var seed = FirstSessionBenchmark.Seed(work);
        var data = Path.Combine(work, "level-entry");
        FirstSessionBenchmark.CopyFresh(seed, data);
        Console.WriteLine(FormattableString.Invariant($"load average {FirstSessionBenchmark.LoadAverage():F1}, {Environment.ProcessorCount} processors"));
        using var game = new HeadlessGame(data);
        var play = new Playthrough(game);
        var map = play.Start();
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var number in Levels)
            {
                var levelId = Playthrough.MapLevels[number - 1].LevelId!;
                map = FirstSessionBenchmark.WalkTo(game, map, levelId);
                game.Run(0.5);
                var figures = Enter(game, map);
                Console.WriteLine(FormattableString.Invariant(
                    $"round {round}, level {number}: press frame {figures.PressBytes,9} bytes, worst frame after it {figures.WorstAfter,9}, all {FramesAfterPress + 1} frames {figures.ChangeBytes,9} on the game thread, {figures.AllThreads,9} on every thread; collections {figures.Gen0} gen0 {figures.Gen1} gen1 {figures.Gen2} gen2 (limit 0)"));
                game.RunUntil(() => game.Layouts[^1] is { Screen: "Puzzle", Dialog: null, Hands: 0 }, 30, "level " + number + " standing ready");
                game.Run(0.5);
                game.Key("Escape");
                map = play.WaitForMap("the map after leaving level " + number);
            }
        }

        game.AssertNoErrors("MemoryDatabase::CreateFromFile");
        // The hint solver's share of a level opened on the game thread, beside the search's memory, which its first
        // question makes on its own thread.
        foreach (var number in Levels)
        {
            var level = Playthrough.Level(Playthrough.MapLevels[number - 1].LevelId!);
            var model = Bytes(() => _ = new Game.Solver.RuleModel(level, true));
            var hints = Bytes(() => new PuzzleHints(level, true).Dispose());
            var search = Bytes(() => _ = new Game.Solver.Search(new Game.Solver.RuleModel(level, true))) - model;
            Console.WriteLine(FormattableString.Invariant($"level {number}: the hints of the level made on the game thread {hints,9} bytes (the rule model {model}); the search's memory {search} on the question's thread"));
        }

        return 0;
    }

    private static long Bytes(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static (long PressBytes, long WorstAfter, long ChangeBytes, long AllThreads, int Gen0, int Gen1, int Gen2) Enter(HeadlessGame game, Game.Tests.ScreenLayout map)
    {
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var all = GC.GetTotalAllocatedBytes(precise: true);
        game.Click(map.Button("play"));
        // The click plays a little after it is written; the press frame is the one that puts a new field in place.
        var field = Puzzle.Instance.Field;
        long press = 0;
        for (var waited = 0; press == 0; waited++)
        {
            if (waited > 600)
            {
                throw new InvalidOperationException("the press did not open a level");
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            if (!ReferenceEquals(field, Puzzle.Instance.Field))
            {
                press = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        long worst = 0, change = press;
        for (var frame = 0; frame < FramesAfterPress; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            worst = Math.Max(worst, bytes);
            change += bytes;
        }

        if (Puzzle.Instance.PlayableField?.LevelId is null)
        {
            throw new InvalidOperationException("the press did not open a level");
        }

        return (press, worst, change, GC.GetTotalAllocatedBytes(precise: true) - all,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }
}
