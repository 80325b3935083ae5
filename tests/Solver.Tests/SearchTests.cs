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
        Assert.False(result.Solved);
        Assert.False(result.Exhausted);
        Assert.Equal(1, result.SearchedDepth);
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
}
