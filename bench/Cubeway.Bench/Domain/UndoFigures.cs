using System.Diagnostics;
using System.Globalization;
using Game.Application;
using Game.Domain;
using Game.Solver;
using Game.UseCase;
using Cubeway.LevelTool.Commands;
using Master;

namespace Cubeway.Bench.Domain;

/// <summary>
/// How long taking back the 40th hand of a long line takes on the game thread, printed beside its limit, one frame
/// at 60 frames a second: the puzzle rebuilds the position by playing the 39 hands before it again on a fresh field.
/// The line is made on the shipped level with the most blocks that a line so long can stay in play on, hands taken in
/// an order of a fixed seed among those that keep the level in play, drags before runs, so the rebuild replays drags.
/// Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --undo [rounds]`.
/// </summary>
public static class UndoFigures
{
    private const int LineHands = 40;
    private const double FrameMs = 1000.0 / 60.0;
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rounds = 20;
        var at = Array.IndexOf(args, "--undo");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            rounds = n;
        }

        var data = Directory.CreateTempSubdirectory("cubeway-undo-bench");
        try
        {
            return Measure(rounds, data.FullName);
        }
        finally
        {
            MemoryDatabaseInstaller.Reset();
            ApplicationPaths.OverridePersistentDataPath(null);
            data.Delete(recursive: true);
        }
    }

    private static int Measure(int rounds, string dataDirectory)
    {
        // The game's own packed master and a fresh player, as the game starts them.
        ApplicationPaths.OverridePersistentDataPath(dataDirectory);
        var root = Tool.FindRepositoryRoot(AppContext.BaseDirectory) ?? Tool.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("the benchmarks run inside the repository");
        var master = new MemoryDatabase(File.ReadAllBytes(Path.Combine(root, "src", "Game", "Resources", "MasterData", "master.bytes")));
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(master, [Path.Combine(dataDirectory, "master.bytes")], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();

        // The level with the most blocks that a line of that many hands can stay in play on.
        var (mapLevel, level, line) = master.MapDataTable.All.Single().MapLevels
            .Select(l => (MapLevel: l, Level: master.LevelDataTable.FindById(l.LevelId!)))
            .OrderByDescending(static p => p.Level.Blocks.Count)
            .Select(p => (p.MapLevel, p.Level, Line: LongLine(p.Level, p.MapLevel.ViewType != Map.HiddenRunButtonViewType)))
            .First(static p => p.Line is not null);
        var hasRunButton = mapLevel.ViewType != Map.HiddenRunButtonViewType;
        var moves = line!.Count(static h => !h.IsRun);
        Console.WriteLine($"undo of hand {LineHands} on {level.Name} ({level.Blocks.Count} blocks): a line of {line!.Count} hands, {moves} of them drags");

        // Hints are asked after every hand, as on the screen, on the other processors.
        using var puzzle = new Puzzle();
        puzzle.PlayMode();
        puzzle.LoadLevel(level.Id);
        puzzle.Start();
        foreach (var hand in line!)
        {
            if (!HandDriver.Apply(puzzle.PlayableField!, hand, hasRunButton, puzzle.Update, Frame))
            {
                throw new InvalidOperationException($"the line's hand {hand} was refused");
            }
        }

        var times = new List<double>();
        var clock = new Stopwatch();
        for (var round = 0; round < rounds + 1; round++)
        {
            clock.Restart();
            var undone = puzzle.Undo();
            clock.Stop();
            if (!undone || puzzle.PlayableField!.Hands != LineHands - 1)
            {
                throw new InvalidOperationException("the undo did not stand at hand " + (LineHands - 1));
            }

            times.Add(clock.Elapsed.TotalMilliseconds);
            if (!puzzle.Redo())
            {
                throw new InvalidOperationException("the redo was refused");
            }

            HandDriver.RollWhileBallTurn(puzzle.PlayableField!, puzzle.Update, Frame);
        }

        var first = times[0];
        var warm = times.Skip(1).Order().ToList();
        Console.WriteLine($"  first:   {first:F2} ms (code not yet compiled by the JIT)");
        Console.WriteLine($"  warm:    median {warm[warm.Count / 2]:F2} ms, worst {warm[^1]:F2} ms over {warm.Count} undos, {warm[warm.Count / 2] / (LineHands - 1) * 1000:F0} µs a hand played again");
        Console.WriteLine($"  limit:   one frame, {FrameMs:F1} ms, for the worst warm undo  {(warm[^1] <= FrameMs ? "met" : "NOT MET")}");
        return 0;
    }

    /// <summary>
    /// Hands from the level's start that keep it in play, drags before runs, tried in an order of a fixed seed and taken
    /// back where they lead nowhere; null when the level has no such line within a budget of tries.
    /// </summary>
    private static List<Hand>? LongLine(ILevelData level, bool hasRunButton)
    {
        var model = new RuleModel(level, hasRunButton);
        var random = new Random(17);
        var line = new List<Hand>();
        var tries = 0;
        bool Extend(ModelState state)
        {
            if (line.Count == LineHands)
            {
                return true;
            }

            var options = model.Hands(state).OrderBy(static h => h.IsRun).ThenBy(_ => random.Next()).ToList();
            foreach (var hand in options)
            {
                if (++tries > 100_000)
                {
                    return false;
                }

                if (model.Play(state, hand) is not { Outcome: Outcome.Playing } after)
                {
                    continue;
                }

                line.Add(hand);
                if (Extend(after))
                {
                    return true;
                }

                line.RemoveAt(line.Count - 1);
            }

            return false;
        }

        return Extend(model.Initial) ? line : null;
    }
}
