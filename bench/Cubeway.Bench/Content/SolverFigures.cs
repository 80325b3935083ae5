/*
 * Measures the solver against the reference search and prints each figure with a verdict on its
 * limit. Run reads the arguments, loads the levels and calls the chosen parts one after another.
 * Each part builds its own models and searches, and apart from the single hints, which use a plain
 * stopwatch, times its work through Sample.Of. Sample reads counters of the whole process, so
 * nothing unrelated should run beside a measured action. A limit that is not met is only printed,
 * while searches that disagree on the length of a line throw.
 */
using System.Diagnostics;
using System.Globalization;
using Cubeway.Bench.Content.Reference;
using Game.Domain;
using Game.Solver;

namespace Cubeway.Bench.Content;

/// <summary>
/// The solver's figures, each printed beside its limit measured in the same run: solving every level of the map
/// against the search as it stood before (<see cref="ReferenceSearch"/>), the bytes a tried hand allocates once
/// warm, the cores a large search uses and whether its line is the single thread's, how throughput holds up from
/// a hundred thousand to two million positions, and hints from positions on and off every level's optimal line.
/// Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --solver [rounds]`.
/// </summary>
public static class SolverFigures
{
    // The issue's figure for solving every level before this work, on the machine it was measured on.
    private const double IssueSeconds = 1.26;
    /// <summary>
    /// Held against the slowest single hint, not the median.
    /// </summary>
    private const double HintLimitMs = 20;
    /// <summary>
    /// Keep these ascending: Growth takes the first as its baseline and the last as its end point,
    /// and Run generates a level big enough for the last.
    /// </summary>
    private static readonly long[] GrowthPositions = [100_000, 500_000, 1_000_000, 2_000_000];

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rounds = 5;
        for (var i = 0; i < args.Length; i++)
        {
            // A missing, unreadable, zero or negative count leaves the rounds at 5. The check on i
            // + 1 lets the flag stand last.
            if (args[i] == "--solver" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                rounds = n;
            }
        }

        // `--part NAME` runs one part alone: levels, bytes, cores, growth or hints.
        var at = Array.IndexOf(args, "--part");
        // Null runs every part. A name that matches none runs nothing beyond the heading.
        var part = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        bool Runs(string name) => part is null || part == name;

        var levels = SolverLevels.Shipped();
        Console.WriteLine($"{levels.Count} levels, {Environment.ProcessorCount} processors, {rounds} rounds");
        if (Runs("levels"))
        {
            EveryLevel(levels, rounds);
        }

        if (Runs("bytes"))
        {
            Allocation(levels);
        }

        // Finding this level runs searches of up to two million positions, so it is done once and
        // only when one of the two parts that need it will run.
        var large = Runs("cores") || Runs("growth") ? SolverLevels.Large(GrowthPositions[^1]) : null;
        if (Runs("cores"))
        {
            Cores(levels, large!);
        }

        if (Runs("growth"))
        {
            Growth(large!);
        }

        if (Runs("hints"))
        {
            Hints(levels);
        }

        return 0;
    }

    private static void EveryLevel(IReadOnlyList<(string Name, LevelData Level, bool HasRunButton)> levels, int rounds)
    {
        // Models are built ahead of the samples, so that building them does not count as solving
        // time.
        var referenceModels = levels.Select(l => new ReferenceModel(l.Level, l.HasRunButton)).ToList();
        var models = levels.Select(l => new RuleModel(l.Level, l.HasRunButton)).ToList();
        // The same optimum on every level, and the same line where the search meets the hands in the same order.
        var referenceLines = referenceModels.Select(m => ReferenceSearch.Solve(m).Solution!).ToList();
        // These untimed solves also run both searches once before the rounds, which keeps much of
        // the first-call compilation out of the samples.
        var lines = models.Select(m => Search.Solve(m).Solution!).ToList();
        if (lines.Where((line, i) => line.Count != referenceLines[i].Count).Any())
        {
            throw new InvalidOperationException("the searches disagree on a level's optimum");
        }

        // A level can have several shortest lines, so a different line of equal length is counted,
        // not rejected.
        var sameLines = lines.Where((line, i) => line.SequenceEqual(referenceLines[i])).Count();

        var reference = new List<Sample>();
        var fresh = new List<Sample>();
        for (var round = 0; round < rounds; round++)
        {
            // The two searches take turns within a round, so a change in the machine's load falls
            // on both rather than on one.
            reference.Add(Sample.Of(() => referenceModels.ForEach(m => ReferenceSearch.Solve(m))));
            fresh.Add(Sample.Of(() => models.ForEach(m => Search.Solve(m))));
        }

        // Each figure takes its own median, so the seconds, GC share and cores printed on a line
        // may come from different rounds.
        var referenceSeconds = Median(reference.Select(s => s.Seconds));
        var seconds = Median(fresh.Select(s => s.Seconds));
        Console.WriteLine();
        Console.WriteLine("solving every level of the map (median of the rounds)");
        Console.WriteLine($"  before:  {referenceSeconds:F3} s, {Median(reference.Select(s => s.GcShare)):P0} of it in GC, {Median(reference.Select(s => s.Cores)):F1} cores");
        Console.WriteLine($"  now:     {seconds:F3} s, {Median(fresh.Select(s => s.GcShare)):P0} of it in GC, {Median(fresh.Select(s => s.Cores)):F1} cores");
        // The verdict uses the reference time of this run; the issue's figure, 1.26 / 3 = 0.42 s,
        // is printed only for comparison. If the reference takes 0.9 s, the new search must take
        // 0.3 s or less.
        Console.WriteLine($"  limit:   {referenceSeconds / 3:F3} s, a third of before ({IssueSeconds / 3:F2} s, a third of the issue's {IssueSeconds} s)  {Verdict(seconds <= referenceSeconds / 3)}");
        Console.WriteLine($"  the same optimum on all {levels.Count} levels, the same line on {sameLines}");
    }

    private static void Allocation(IReadOnlyList<(string Name, LevelData Level, bool HasRunButton)> levels)
    {
        Console.WriteLine();
        Console.WriteLine("bytes allocated a tried hand, every level, all threads");
        var referenceModels = levels.Select(l => new ReferenceModel(l.Level, l.HasRunButton)).ToList();
        long referenceTried = 0;
        // The total is complete when printed, because Sample.Of runs the action to its end before
        // returning.
        var reference = Sample.Of(() => referenceModels.ForEach(m => referenceTried += ReferenceSearch.Solve(m).HandsTried));
        Console.WriteLine($"  before:       {reference.Allocated / (double)referenceTried,8:F1} bytes a hand ({referenceTried} hands)");

        // One search a level, kept: the second round stores its positions into the memory of the first.
        var searches = levels.Select(l => new Search(new RuleModel(l.Level, l.HasRunButton))).ToList();
        long coldTried = 0;
        var cold = Sample.Of(() => searches.ForEach(s => coldTried += s.From(s.Model.Initial).HandsTried));
        Console.WriteLine($"  now, first:   {cold.Allocated / (double)coldTried,8:F1} bytes a hand (the store growing to hold its positions)");

        // Warm, each level alone: what is left is the result and its line, the same few hundred bytes however many hands.
        // The chunks after one that finds a clear run on for as long as they have not seen it, which varies from run to
        // run, so a few more rounds bring them to the most they hold.
        for (var round = 0; round < 3; round++)
        {
            searches.ForEach(s => s.From(s.Model.Initial));
        }

        var warm = searches.Select(s =>
        {
            SolveResult result = null!;
            // Sampled one search at a time, since a single sample over all of them could hide one
            // that allocates far more than the rest.
            var sample = Sample.Of(() => result = s.From(s.Model.Initial));
            return (sample.Allocated, result.HandsTried, Line: result.Hands);
        }).ToList();
        var most = warm.MaxBy(w => w.Allocated);
        // Printed beside the largest allocation to show whether bytes follow the number of hands:
        // if they did, the busiest search would stand out here too.
        var busiest = warm.MaxBy(w => w.HandsTried);
        var hands = warm.Sum(w => w.HandsTried);
        Console.WriteLine($"  now, warm:    {warm.Sum(w => w.Allocated) / (double)hands,8:F3} bytes a hand ({warm.Sum(w => w.Allocated)} bytes in {hands} hands of {warm.Count} searches)");
        Console.WriteLine($"                most in a search {most.Allocated} bytes ({most.HandsTried} hands, a line of {most.Line}); the busiest search {busiest.Allocated} bytes in {busiest.HandsTried} hands");
        // 2 KB is 2048 bytes, and the verdict takes the worst search, not the average printed
        // above.
        Console.WriteLine($"  limit, warm:  nothing for the hands: every search within 2 KB, its result and line  {Verdict(most.Allocated <= 2048)}");
    }

    private static void Cores(IReadOnlyList<(string Name, LevelData Level, bool HasRunButton)> levels, LevelData large)
    {
        Console.WriteLine();
        Console.WriteLine("a large search on one thread and on all, the same line on both");
        // Solves every level once to rank them by positions and keeps the three largest. The
        // generated level joins them with a cap of one million, half the count its search was seen
        // to pass when it was chosen.
        var cases = levels
            .Select(l => (l.Name, Model: new RuleModel(l.Level, l.HasRunButton), MaxStates: Search.DefaultMaxStates))
            .OrderByDescending(c => Search.Solve(c.Model).States)
            .Take(3)
            .Append(("generated", new RuleModel(large, true), 1_000_000L))
            .ToList();
        foreach (var (name, model, maxStates) in cases)
        {
            var one = new Search(model, 1);
            var all = new Search(model);
            // An untimed pass for each search, so that the timed pass finds its memory already
            // grown and compares threads rather than allocation.
            one.From(model.Initial, Search.DefaultMaxHands, maxStates);
            all.From(model.Initial, Search.DefaultMaxHands, maxStates);
            SolveResult r1 = null!, rn = null!;
            var s1 = Sample.Of(() => r1 = one.From(model.Initial, Search.DefaultMaxHands, maxStates));
            var sn = Sample.Of(() => rn = all.From(model.Initial, Search.DefaultMaxHands, maxStates));
            // A search stopped by its cap may have no solution; null is read as an empty line, so
            // two such results can still match. The counts and depth must agree as well.
            var same = r1.States == rn.States && r1.SearchedDepth == rn.SearchedDepth
                && (r1.Solution ?? []).SequenceEqual(rn.Solution ?? []);
            Console.WriteLine(
                $"  {name,-24} {r1.States,8} positions: one thread {s1.Seconds * 1000,7:F1} ms, {all.MaxThreads} threads {sn.Seconds * 1000,7:F1} ms "
                + $"using {sn.Cores:F1} cores (limit > 1 {Verdict(sn.Cores > 1)}), same result {Verdict(same)}");
        }
    }

    private static void Growth(LevelData large)
    {
        Console.WriteLine();
        Console.WriteLine("throughput as a search grows, the generated level (positions stored a second)");
        var model = new RuleModel(large, true);
        var referenceModel = new ReferenceModel(large, true);
        var search = new Search(model);
        // The result is dropped: this pass only warms the code up before the smallest size, which
        // is the baseline for the fall.
        search.From(model.Initial, Search.DefaultMaxHands, GrowthPositions[0]);
        double first = 0, firstReference = 0, last = 0, lastReference = 0;
        foreach (var positions in GrowthPositions)
        {
            SolveResult now = null!, before = null!;
            // A new Search for each size makes the growth of its store part of the time and bytes;
            // a kept one would reuse the memory of the size before.
            var s = Sample.Of(() => now = new Search(model).From(model.Initial, Search.DefaultMaxHands, positions));
            var r = Sample.Of(() => before = ReferenceSearch.Solve(referenceModel, Search.DefaultMaxHands, positions));
            // Divides by the positions really stored, which need not equal the cap asked for.
            var rate = now.States / s.Seconds;
            var referenceRate = before.States / r.Seconds;
            // Zero marks the first pass, so the baseline is set at 100,000 positions, while the
            // last rates are overwritten until they hold those of 2,000,000.
            if (first == 0)
            {
                (first, firstReference) = (rate, referenceRate);
            }

            (last, lastReference) = (rate, referenceRate);
            Console.WriteLine(
                $"  {positions,9}: now {rate,11:N0}/s ({s.Seconds,6:F2} s, {s.Cores:F1} cores, {s.GcShare:P0} GC, {s.Allocated / now.States,4} bytes a position kept); "
                + $"before {referenceRate,9:N0}/s ({r.Seconds,6:F2} s, {r.GcShare:P0} GC)");
        }

        // A fall above 1 means slower at the largest size: 900,000/s dropping to 600,000/s gives
        // 1.50x. The limit compares the two falls, not the speeds.
        Console.WriteLine($"  fall from {GrowthPositions[0]} to {GrowthPositions[^1]}: now {first / last:F2}x, before {firstReference / lastReference:F2}x (limit: less than before {Verdict(first / last < firstReference / lastReference)})");
    }

    private static void Hints(IReadOnlyList<(string Name, LevelData Level, bool HasRunButton)> levels)
    {
        Console.WriteLine();
        Console.WriteLine("a hint from positions on each level's optimal line and off it");
        var times = new List<(double Ms, Hint Hint)>();
        foreach (var (name, level, run) in levels)
        {
            var model = new RuleModel(level, run);
            var search = new Search(model);
            var line = search.From(model.Initial).Solution!;
            // A fixed seed repeats the same detours for the same level and line in each run, so
            // that hint times can be compared between runs.
            var random = new Random(name.Length);
            var state = model.Initial;
            var positions = new List<ModelState>();
            foreach (var hand in line)
            {
                // Stored before the hand is played, so the start is included and the cleared
                // position at the end is not.
                positions.Add(state);
                // Off the line: one to three hands a player might make instead, where the ball is still in play.
                var off = state;
                // The upper bound of Next is exclusive, so this gives 1, 2 or 3 hands. A detour
                // that ends the game stops early and is left out below.
                for (var detour = random.Next(1, 4); detour > 0 && off.Outcome == Outcome.Playing; detour--)
                {
                    var hands = model.Hands(off);
                    off = model.Play(off, hands[random.Next(hands.Count)])!;
                }

                if (off.Outcome == Outcome.Playing)
                {
                    positions.Add(off);
                }

                // Goes on from the optimal line, not from the detour, so each detour starts one
                // hand further along that line.
                state = model.Play(state, hand)!;
            }

            foreach (var position in positions)
            {
                var clock = Stopwatch.StartNew();
                var r = search.From(position);
                // The elapsed time is read before the label is built, because tuple items are
                // evaluated left to right; formatting the text is not timed.
                times.Add((clock.Elapsed.TotalMilliseconds, new Hint(search, position, $"{name} after {position.Hands} hands: {r.States} positions, {r.HandsTried} hands tried, {r.Hands} to go")));
            }
        }

        var sorted = times.OrderBy(t => t.Ms).ToList();
        // With 200 positions the median is item 100 and the 99th percentile item 198, counted from
        // zero. Integer division keeps both inside the list.
        Console.WriteLine($"  {sorted.Count} positions: median {sorted[sorted.Count / 2].Ms:F2} ms, 99th percentile {sorted[sorted.Count * 99 / 100].Ms:F2} ms, worst {sorted[^1].Ms:F2} ms");
        Console.WriteLine($"  limit, worst: {HintLimitMs} ms  {Verdict(sorted[^1].Ms <= HintLimitMs)}");
        Console.WriteLine("  the slowest, asked again three times on one thread and on all:");
        foreach (var (ms, hint) in sorted.TakeLast(5))
        {
            // Shared by the three repeats, so the first also pays for growing its memory; the
            // median of three keeps one slow repeat from setting the figure.
            var one = new Search(hint.Search.Model, 1);
            var again = Enumerable.Range(0, 3).Select(_ => (One: Sample.Of(() => one.From(hint.Position)), All: Sample.Of(() => hint.Search.From(hint.Position)))).ToList();
            Console.WriteLine(
                $"    {ms,7:F2} ms {hint.Where}; again {Median(again.Select(a => a.One.Seconds)) * 1000:F1} ms on one thread, "
                + $"{Median(again.Select(a => a.All.Seconds)) * 1000:F1} ms on {Median(again.Select(a => a.All.Cores)):F1} cores");
        }
    }

    /// <summary>
    /// Keeps the search and the position beside the label, so that a slow hint can be asked again
    /// on the same search.
    /// </summary>
    private sealed record Hint(Search Search, ModelState Position, string Where);

    private static string Verdict(bool met) => met ? "met" : "NOT MET";

    /// <summary>
    /// An even count gives the upper of the two middle values, not their mean: 1, 2, 3, 4 gives 3.
    /// An empty sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Wall time, processor time, bytes allocated on every thread and time paused for collections, of one run.</summary>
    private readonly record struct Sample(double Seconds, double CpuSeconds, long Allocated, double GcSeconds)
    {
        /// <summary>
        /// Average processors busy over the run: 6 s of processor time in 2 s of wall time is 3
        /// cores. Collector and compiler threads count too, as the time is the whole process's.
        /// </summary>
        public double Cores => CpuSeconds / Seconds;

        public double GcShare => GcSeconds / Seconds;

        /// <summary>
        /// The counters are read before the clock starts and again after it is read, so their own
        /// cost stays out of Seconds.
        /// </summary>
        public static Sample Of(Action run)
        {
            var process = Process.GetCurrentProcess();
            var cpu = process.TotalProcessorTime;
            // The precise count includes what threads have allocated from buffers still in use,
            // which matters when a warm search is judged on a few hundred bytes.
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var paused = GC.GetTotalPauseDuration();
            var clock = Stopwatch.StartNew();
            run();
            var seconds = clock.Elapsed.TotalSeconds;
            // Discards process data cached by the first read, so that the processor time below is
            // current.
            process.Refresh();
            return new Sample(
                seconds,
                (process.TotalProcessorTime - cpu).TotalSeconds,
                GC.GetTotalAllocatedBytes(precise: true) - allocated,
                (GC.GetTotalPauseDuration() - paused).TotalSeconds);
        }
    }
}
