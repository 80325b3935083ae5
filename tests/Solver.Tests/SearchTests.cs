namespace Game.Solver.Tests;

public class SearchTests
{
    // Each level with the fewest hands worked out by hand (-1: it cannot be cleared at all).
    public static TheoryData<string, string, string, bool, int> WorkedLevels => new()
    {
        // Run once: the ball reaches the straight, sees the goal open and safe ahead and rolls on into it.
        { "run into the goal", "3x1", "S╶ N─ G╴", true, 1 },
        // Without the run button the only block to move is the ball's way itself.
        { "no run, no spare block", "3x1", "S╶ N─ G╴", false, -1 },
        // Any move of the spare block is a hand, and the ball rolls on into the goal.
        { "no run, a spare block", "3x2", "S╶ N─ G╴\n.  .  N·", false, 1 },
        // Fill the gap (the ball follows into it), then one more hand to the last straight.
        { "fill the gap", "4x3", ".  N─ .  .\nS╶ .  N─ G╴\n.  .  .  .", true, 2 },
        // The brick is crossed and breaks behind the ball; the goal follows without a hand.
        { "cross a brick", "4x1", "S╶ B─ N─ G╴", true, 2 },
        // Nothing can be moved and the way has a hole.
        { "a hole and nothing to move", "3x1", "S╶ .  G╴", true, -1 },
    };

    [Theory]
    [MemberData(nameof(WorkedLevels))]
    public void The_solver_finds_the_fewest_hands(string name, string size, string layer0, bool run, int expected)
    {
        var level = Levels.Make(size, layer0);
        var result = Search.Solve(level, run);
        Assert.True(expected == result.Hands, $"{name}: expected {expected}, found {result.Hands} ({(result.Solution is { } s ? Hand.Format(s) : "none")})");
        if (expected < 0)
        {
            Assert.True(result.Exhausted, $"{name}: the search should have visited every position");
            return;
        }

        using var play = new RealPlay(level, run);
        Assert.True(play.ApplyAll(result.Solution!));
        Assert.Equal((Outcome.Clear, expected), (play.Outcome, play.Field.Hands));
    }

    [Fact]
    public void A_bound_below_the_optimum_finds_nothing_and_says_so()
    {
        var level = Levels.Make("4x3", ".  N─ .  .\nS╶ .  N─ G╴\n.  .  .  .");
        var result = Search.Solve(level, true, maxHands: 1);
        Assert.Equal((SearchStatus.NoClearWithinBound, false, false, 1), (result.Status, result.Exhausted, result.StoppedByStateLimit, result.SearchedDepth));

        var few = Search.Solve(level, true, maxStates: 3);
        Assert.Equal((SearchStatus.NoClearWithinBound, true, 3L), (few.Status, few.StoppedByStateLimit, few.States));
    }

    /// <summary>The shipped levels of the largest searches, and a generated level larger than any of them.</summary>
    public static TheoryData<string> LargeSearches => new() { "32-detour.level", "24-open-fire.level", "44-keystone.level", GeneratedLevels.Name };

    [Theory]
    [MemberData(nameof(LargeSearches))]
    public void Many_threads_find_what_one_thread_finds_every_time(string name)
    {
        var (model, maxStates) = name == GeneratedLevels.Name
            ? (new RuleModel(GeneratedLevels.Large, true), 150_000L)
            : (new RuleModel(ShippedLevels.Named(name).Level, ShippedLevels.Named(name).HasRunButton), Search.DefaultMaxStates);
        var one = new Search(model, 1).From(model.Initial, Search.DefaultMaxHands, maxStates);
        var many = new Search(model, 8);
        // The threads a wave may use change between runs and, in the last, at every depth while it runs.
        var limits = new[] { 8, 3, 1 };
        var turning = new SyncProgress(p => many.ThreadLimit = 1 + (p.Hands % 8));
        for (var run = 0; run < 4; run++)
        {
            many.ThreadLimit = run < limits.Length ? limits[run] : 8;
            var again = many.From(model.Initial, Search.DefaultMaxHands, maxStates, run < limits.Length ? null : turning);
            Assert.True(many.ParallelWaves > 0, $"{name}: the search never spread over threads");
            Assert.Equal((one.Status, one.States, one.SearchedDepth), (again.Status, again.States, again.SearchedDepth));
            Assert.Equal(one.Solution ?? [], again.Solution ?? []);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task A_search_cancelled_from_another_thread_stops_and_the_next_one_is_whole(int threads)
    {
        var model = new RuleModel(GeneratedLevels.Large, true);
        var search = new Search(model, threads);
        using var cancel = new CancellationTokenSource();
        using var under = new SemaphoreSlim(0);
        var progress = new SyncProgress(p =>
        {
            if (p.Positions > 20_000)
            {
                under.Release();
            }
        });
        var running = Task.Run(() => search.From(model.Initial, Search.DefaultMaxHands, 2_000_000, progress, cancel.Token));
        Assert.True(await under.WaitAsync(TimeSpan.FromSeconds(60)), "the search reported no progress");

        // One search at a time: a second caller is told so instead of sharing the memory of the first.
        Assert.Throws<InvalidOperationException>(() => search.From(model.Initial));
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => running);

        var after = search.From(model.Initial, Search.DefaultMaxHands, 60_000);
        var fresh = new Search(model, threads).From(model.Initial, Search.DefaultMaxHands, 60_000);
        Assert.Equal((fresh.Status, fresh.States, fresh.SearchedDepth, fresh.HandsTried), (after.Status, after.States, after.SearchedDepth, after.HandsTried));
    }

    [Fact]
    public void A_search_asked_with_a_cancelled_token_does_not_begin()
    {
        var model = new RuleModel(Levels.Make("4x3", ".  N─ .  .\nS╶ .  N─ G╴\n.  .  .  ."), true);
        Assert.Throws<OperationCanceledException>(() => new Search(model).From(model.Initial, cancellation: new CancellationToken(true)));
    }

    [Fact]
    public void Progress_grows_up_to_what_the_result_says()
    {
        var shipped = ShippedLevels.Named("32-detour.level");
        var model = new RuleModel(shipped.Level, shipped.HasRunButton);
        var reports = new List<SearchProgress>();
        var result = new Search(model).From(model.Initial, progress: new SyncProgress(reports.Add));

        Assert.NotEmpty(reports);
        for (var i = 1; i < reports.Count; i++)
        {
            Assert.True(
                reports[i].Positions >= reports[i - 1].Positions && reports[i].Hands >= reports[i - 1].Hands && reports[i].HandsTried >= reports[i - 1].HandsTried,
                $"report {i} went back: {reports[i - 1]} then {reports[i]}");
        }

        Assert.Equal(result.SearchedDepth - 1, reports[^1].Hands);
        Assert.InRange(reports[^1].Positions, 1, result.States);
    }

    [Theory]
    [InlineData("3,1>3,2 run 0,0>5,5", "3,1>3,2 run 0,0>5,5")]
    [InlineData("  run\n1,2>1,1  ", "run 1,2>1,1")]
    public void Hands_read_and_print_in_one_form(string text, string printed) =>
        Assert.Equal(printed, Hand.Format(Hand.ParseAll(text)));

    [Theory]
    [InlineData("3,1-3,2")]
    [InlineData("3>3,2")]
    [InlineData("walk")]
    public void A_word_that_is_no_hand_is_refused(string text) =>
        Assert.Throws<FormatException>(() => Hand.ParseAll(text));

    public static TheoryData<string> PackedLevelIds()
    {
        var ids = new TheoryData<string>();
        foreach (var level in PackedMaster.Database.MapLevelDataTable.All)
        {
            ids.Add(level.LevelId!);
        }

        return ids;
    }

    [Theory]
    [MemberData(nameof(PackedLevelIds))]
    public void A_level_read_from_the_packed_master_file_solves_in_the_min_hand_it_was_packed_with(string levelId)
    {
        // The game builds its model from the records it reads, not from the sources.
        var record = PackedMaster.Database.MapLevelDataTable.FindByLevelId(levelId);
        var level = PackedMaster.Database.LevelDataTable.FindById(levelId);
        var result = Search.Solve(level, record.ViewType != Cubeway.LevelTool.Sources.MapEntry.NoRunButton);
        Assert.Equal((SearchStatus.Solved, record.MinHand), (result.Status, result.Hands));
    }
}
