/*
 * Asks the solver for hints from positions read off a played field and checks the answers on the
 * rule model and on the field. A test builds a RuleModel and a RealPlay for the same level and
 * run-button setting, plays some hands on the field, turns the field into a model position and
 * searches from it. The hands found go back to the field, whose outcome and hand count have the
 * last word. Two tests ask through Hints instead of Search, to cover its reuse of a found line and
 * its cancellation.
 */
namespace Game.Solver.Tests;

/// <summary>The search asked from positions a player reaches on the real field, on and off the optimal line.</summary>
public class HintTests
{
    /// <summary>Shipped levels with how many hands of their optimal line are played before the hint is asked.</summary>
    public static TheoryData<string, int> LinePositions()
    {
        // For an optimum of 9 the cases are k = 0, 1, 4 and 8; for 2 the list 0, 1, 1, 1 shrinks
        // to 0 and 1, as Distinct drops the repeats.
        var cases = new TheoryData<string, int>();
        foreach (var level in ShippedLevels.Levels)
        {
            var n = level.Solved.Hands;
            foreach (var k in new[] { 0, 1, n / 2, n - 1 }.Distinct())
            {
                cases.Add(level.Name, k);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(LinePositions))]
    public void A_hint_on_the_line_is_the_first_hand_of_an_optimal_line_from_there(string name, int k)
    {
        var shipped = ShippedLevels.Named(name);
        var model = new RuleModel(shipped.Level, shipped.HasRunButton);
        var search = new Search(model);
        var optimum = shipped.Solved.Hands;
        using var play = new RealPlay(shipped.Level, shipped.HasRunButton);
        Assert.True(play.ApplyAll(shipped.Solved.Solution!.Take(k)));
        var position = model.StateOf(play.Field);

        // With an optimum of 9 and k = 4 the hint must promise 5 hands and count 4 before it; one
        // hand later 4 remain, and the field ends at 9.
        var hint = search.From(position);
        Assert.Equal((SearchStatus.Solved, optimum - k, k), (hint.Status, hint.Hands, hint.HandsBefore));

        // Played on the model, the hint leaves one hand fewer to the clear.
        var after = model.Play(position, hint.NextHand!.Value)!;
        Assert.Equal(optimum - k - 1, search.From(after).Hands);

        // Played on the field, the line from there clears in the level's optimum.
        Assert.True(play.ApplyAll(hint.Solution!));
        Assert.Equal((Outcome.Clear, optimum), (play.Outcome, play.Field.Hands));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void Following_hints_after_a_detour_clears_in_the_optimum_from_the_detour(string name)
    {
        var shipped = ShippedLevels.Named(name);
        var model = new RuleModel(shipped.Level, shipped.HasRunButton);
        var search = new Search(model);
        using var play = new RealPlay(shipped.Level, shipped.HasRunButton);
        // The seed depends only on the length of the name, so a level gets the same draws on each
        // run: 17 characters give 527.
        var random = new Random(name.Length * 31);

        // A few hands a player might make, kept only while the goal stays within reach.
        for (var detour = 0; detour < 3; detour++)
        {
            var position = model.StateOf(play.Field);
            var hands = model.Hands(position);
            var hand = hands[random.Next(hands.Count)];
            // The hand is tried on the model first, which leaves the field untouched until the
            // hand is accepted.
            var next = model.Play(position, hand)!;
            // A rejected hand still uses up one of the three rounds, so the detour is zero to
            // three hands long. A hand that clears is rejected too, so that there are hints left
            // to follow.
            if (next.Outcome != Outcome.Playing || !search.From(next).Solved)
            {
                continue;
            }

            Assert.True(play.Apply(hand));
        }

        // The detour and the shortest way on from it make one full clear, so their sum may exceed
        // the optimum but not fall below it; a smaller sum means one of the searches is wrong.
        var made = play.Field.Hands;
        var remaining = search.From(model.StateOf(play.Field)).Hands;
        Assert.True(made + remaining >= shipped.Solved.Hands, $"{name}: {made} hands and {remaining} more beat the level's optimum");
        // Each hint must bring the goal one hand nearer: with 5 remaining the answers run 5, 4, 3,
        // 2, 1. The bound on asked turns hints that go in circles into a failure instead of an
        // endless loop.
        for (var asked = 0; play.Outcome == Outcome.Playing; asked++)
        {
            Assert.True(asked < remaining, $"{name}: the hints did not clear within the {remaining} hands promised");
            var hint = search.From(model.StateOf(play.Field));
            Assert.Equal(remaining - asked, hint.Hands);
            Assert.True(play.Apply(hint.NextHand!.Value), $"{name}: the field refused the hint {hint.NextHand}");
        }

        Assert.Equal((Outcome.Clear, made + remaining), (play.Outcome, play.Field.Hands));
    }

    [Fact]
    public async Task Hints_followed_are_answered_from_the_line_found_and_a_detour_is_searched_again()
    {
        var shipped = ShippedLevels.Named("44-keystone.level");
        var hints = new Hints(shipped.Level, shipped.HasRunButton);
        using var play = new RealPlay(shipped.Level, shipped.HasRunButton);

        var first = await hints.AskAsync(hints.Read(play.Field));
        // More than one state shows that this answer came from a real search, in contrast to the
        // next one.
        Assert.True(first.States > 1);
        Assert.True(play.Apply(first.NextHand!.Value));

        var followed = await hints.AskAsync(hints.Read(play.Field));
        // The hinted hand was played, so the rest of the first line still holds and is returned
        // without searching: 0 states, one hand fewer to go, one hand made.
        Assert.Equal((0L, first.Hands - 1, 1), (followed.States, followed.Hands, followed.HandsBefore));
        Assert.Equal(first.Solution!.Skip(1), followed.Solution!);

        // Any other hand leaves the line, and the next question is searched afresh.
        var position = hints.Read(play.Field);
        // The detour must differ from the hint and keep the game running, which the model decides
        // before the field is touched.
        var detour = hints.Model.Hands(position).First(h => h != followed.NextHand && hints.Model.Play(position, h)!.Outcome == Outcome.Playing);
        Assert.True(play.Apply(detour));
        var searched = await hints.AskAsync(hints.Read(play.Field));
        Assert.True(searched.States > 1);
        // A new Search carries nothing over from the earlier hints, so its hand count is an
        // independent check.
        Assert.Equal(new Search(hints.Model).From(hints.Read(play.Field)).Hands, searched.Hands);
    }

    [Fact]
    public async Task A_hint_asked_with_a_cancelled_token_is_not_searched()
    {
        var shipped = ShippedLevels.Named("32-detour.level");
        var hints = new Hints(shipped.Level, shipped.HasRunButton);
        using var play = new RealPlay(shipped.Level, shipped.HasRunButton);
        // The token is cancelled before the question is asked. ThrowsAnyAsync also accepts derived
        // types such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => hints.AskAsync(hints.Read(play.Field), cancellation: new CancellationToken(true)));
    }

    [Fact]
    public void After_a_hand_that_loses_the_only_bridge_there_is_no_way_to_the_goal()
    {
        // The spare straight fills the gap; moved into the enemy's row instead, it is shot and nothing can take its place.
        var level = Levels.Make("4x3", "N─ .  .  .\n.  .  .  El\nS╶ X─ .  G╴");
        var model = new RuleModel(level, true);
        var search = new Search(model);
        using var play = new RealPlay(level, true);
        // The untouched field and the model's Initial are the same start, so either may be
        // searched here.
        Assert.Equal((SearchStatus.Solved, 2), (search.From(model.StateOf(play.Field)).Status, search.From(model.Initial).Hands));

        // Text rows run from the highest y down: (0, 2) is the straight in the first row, (1, 1)
        // lies in the row of the enemy, and the gap to fill is (2, 0).
        Assert.True(play.Apply(Hand.Move(new(0, 2), new(1, 1))));
        var lost = search.From(model.StateOf(play.Field));
        // The game itself still waits for a hand; it is the search that tells the goal is out of
        // reach.
        Assert.Equal(Outcome.Playing, play.Outcome);
        Assert.Equal((SearchStatus.CannotBeCleared, (IReadOnlyList<Hand>?)null, (Hand?)null), (lost.Status, lost.Solution, lost.NextHand));
    }

    [Fact]
    public void After_a_fall_there_is_no_way_and_after_the_clear_no_hand_is_left()
    {
        var level = Levels.Make("4x3", ".  N─ .  .\nS╶ .  N─ G╴\n.  .  .  .");
        var model = new RuleModel(level, true);
        var search = new Search(model);
        using var play = new RealPlay(level, true);
        // The cell at (1, 0), next to the start, is empty, so running at once drops the ball.
        Assert.True(play.Apply(Hand.Run));
        Assert.Equal(Outcome.GameOver, play.Outcome);
        Assert.Equal(SearchStatus.CannotBeCleared, search.From(model.StateOf(play.Field)).Status);

        // The first game is over, so the clear needs a second field; the model and the search
        // serve both.
        using var cleared = new RealPlay(level, true);
        Assert.True(cleared.ApplyAll(search.From(model.Initial).Solution!));
        var done = search.From(model.StateOf(cleared.Field));
        // A cleared position counts as solved in 0 hands with a null NextHand, so a Solved status
        // alone does not promise a hand to play.
        Assert.Equal((SearchStatus.Solved, 0, (Hand?)null), (done.Status, done.Hands, done.NextHand));
    }

    [Fact]
    public void A_position_is_read_only_in_the_player_s_turn()
    {
        var level = Levels.Make("4x3", ".  N─ .  .\nS╶ .  N─ G╴\n.  .  .  .");
        var model = new RuleModel(level, true);
        using var play = new RealPlay(level, true);
        var before = model.StateOf(play.Field);

        // A block in the player's hand counts where it was grabbed.
        Assert.True(play.Field.TryGrabBlock(play.Field.GetBlockAt(new Zerin.Logic.Index3(1, 2, 0))!));
        Assert.True(model.StateOf(play.Field).SamePosition(before));
        // The block is put back before the run, so the refusal below comes from the running turn
        // and not from a block in hand.
        play.Field.CancelMoveBlock();

        play.Field.RunBall();
        Assert.Throws<InvalidOperationException>(() => model.StateOf(play.Field));

        // A 3x1 model given a 4x3 field must throw instead of returning a position that means
        // nothing in its own level.
        var other = new RuleModel(Levels.Make("3x1", "S╶ N─ G╴"), true);
        using var elsewhere = new RealPlay(Levels.Make("4x3", ".  N─ .  .\nS╶ .  N─ G╴\n.  .  .  ."), true);
        Assert.Throws<ArgumentException>(() => other.StateOf(elsewhere.Field));
    }
}
