/*
 * Asks for hints on shipped levels and measures the answers against RuleModel and Search, which
 * work out the best play from the same position. Open starts a visit, Play makes hands on the live
 * field, and Ask requests a hint and waits for it. The answer is found on another thread but
 * reaches the puzzle only inside Puzzle.Update, so waiting means running frames, which WaitFor
 * does. Later tests follow the effect of a shown hint on the recorded clear, and the showing of
 * the best line after a clear.
 */
using System.Diagnostics;
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.Solver;
using Game.UseCase;

namespace Cubeway.UseCase.Tests.Puzzles;

/// <summary>Hints asked through the puzzle on the live field, answered off the game thread and taken up on its frames.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class PuzzleHintTests : IDisposable
{
    /// <summary>
    /// Turns a search that never answers into a failed test instead of a hanging run.
    /// </summary>
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    private readonly GameWorld world = PackedLevels.World();

    private Game.UseCase.Puzzle Puzzle => world.Puzzle;

    public void Dispose() => world.Dispose();

    public static TheoryData<string, int> MidLevelPositions()
    {
        var cases = new TheoryData<string, int>();
        foreach (var name in new[] { "Kick", "Watcher", "Brickworks", "Labyrinth", "Keystone" })
        {
            var (_, line) = PackedLevels.Named(name);
            // k counts hands from 1: the test plays k - 1 hands of the line and leaves it at hand
            // k. A line of 8 gives 1 and 4; a line of 2 or 3 gives 1 twice, which Distinct reduces
            // to one case.
            foreach (var k in new[] { 1, line.Count / 2 }.Distinct())
            {
                cases.Add(name, k);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(MidLevelPositions))]
    public void A_hint_after_a_detour_is_the_first_hand_of_an_optimal_line_and_following_hints_clears_in_the_remaining_optimum(string name, int k)
    {
        var (level, line) = PackedLevels.Named(name);
        var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
        var search = new Search(model);
        Open(level);
        Play(level, line.Take(k - 1));
        // Off the line by one hand, as a player might go, while the goal stays in reach.
        var here = model.StateOf(Puzzle.PlayableField!);
        // Takes a hand that differs from the line's, keeps the ball in play and leaves the goal
        // reachable. If there is none the result is default, and the next step plays the line's
        // own hand instead.
        var detour = model.Hands(here).FirstOrDefault(h => h != line[k - 1] && model.Play(here, h) is { Outcome: Outcome.Playing } next && search.From(next).Solved);
        Play(level, [detour == default ? line[k - 1] : detour]);

        var position = model.StateOf(Puzzle.PlayableField!);
        // Measured after the detour, so it is the best that is still possible from here and not
        // the rest of the original line.
        var optimum = search.From(position).Hands;
        var made = Puzzle.PlayableField!.Hands;
        // With an optimum of 3 the hints must promise 3, 2 and 1 hands, and the search must find
        // 2, 1 and 0 left after the hinted hand. A hint that is legal but wastes a hand therefore
        // fails at once, before the level is over.
        for (var asked = 0; Puzzle.PlayableField!.State == PlayingState.Playing; asked++)
        {
            Assert.True(asked < optimum, $"{name}: the hints did not clear within the {optimum} hands promised");
            var hint = Ask();
            position = model.StateOf(Puzzle.PlayableField!);
            Assert.Equal((HintKind.Hand, optimum - asked), (hint.Kind, hint.HandsLeft));
            Assert.Equal(optimum - asked - 1, search.From(model.Play(position, hint.Hand)!).Hands);
            Play(level, [hint.Hand]);
            // Making a hand withdraws the hint, so the next round has to ask again.
            Assert.Equal(HintKind.None, Puzzle.Hint.CurrentValue.Kind);
        }

        Assert.Equal((PlayingState.Clear, made + optimum), (Puzzle.PlayableField!.State, Puzzle.PlayableField.Hands));
        // The hint itself is gone by now, but the mark that one was shown lasts through the clear.
        Assert.True(Puzzle.HintShown.CurrentValue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_s_best_line_is_sought_as_it_opens_and_a_hint_asked_before_its_first_frame_is_answered(bool askAtOnce)
    {
        var (level, line) = PackedLevels.Named("Kick");
        Open(level);

        if (askAtOnce)
        {
            // The level's rules may still be in the making on their thread.
            var hint = Ask();
            Assert.Equal((HintKind.Hand, line.Count), (hint.Kind, hint.HandsLeft));
        }

        // Nobody asked (or asked once): the best line from the start is found all the same, for the clear screen.
        WaitFor(() => Puzzle.Optimum is not null, "the best line from the start");
        // Compared by length only, since a level may have more than one best line.
        Assert.Equal(line.Count, Puzzle.Optimum!.Count);
    }

    [Fact]
    public void From_a_position_that_can_no_longer_be_cleared_the_hint_says_so_and_after_a_loss_too()
    {
        // The position is still in play but cannot be won, so the answer has to come from the
        // search and not from the field's state.
        var (level, hands) = DeadEnd();
        Open(level);
        Play(level, hands);
        Assert.Equal(PlayingState.Playing, Puzzle.PlayableField!.State);

        var hint = Ask();

        Assert.Equal((HintKind.NoWay, "No way to the goal from here: undo or retry"), (hint.Kind, hint.Message));
        // Being told that there is no way does not count as having been shown a hint.
        Assert.False(Puzzle.HintShown.CurrentValue);

        var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
        // First cannot come up empty here, because DeadEnd picks only positions from which some
        // hand loses.
        var losing = model.Hands(model.StateOf(Puzzle.PlayableField!)).First(h => model.Play(model.StateOf(Puzzle.PlayableField!), h) is { Outcome: Outcome.GameOver });
        Play(level, [losing]);
        Assert.Equal(PlayingState.GameOver, Puzzle.PlayableField!.State);
        Assert.True(Puzzle.CanAskHint);
        Puzzle.AskHint();
        // Read straight after asking, with no frame in between: on a lost field the answer is
        // there at once.
        Assert.Equal(HintKind.NoWay, Puzzle.Hint.CurrentValue.Kind);
    }

    [Fact]
    public void A_clear_in_which_a_hint_was_shown_earns_the_clear_bonus_but_not_the_hand_target_bonus()
    {
        var (level, line) = PackedLevels.OptimalLines.First(l => l.Level.MinHand >= 2);
        // The map has to be loaded as well as the level, since the bonuses are looked up below
        // under the map's id.
        world.Map.LoadFirstField();
        Open(level);
        Play(level, line.Take(1));
        var hint = Ask();
        Assert.Equal(line.Count - 1, hint.HandsLeft);
        // Taken back, the hint still counts: the player has seen it.
        Assert.True(Puzzle.Undo());

        Play(level, line);

        Assert.Equal((PlayingState.Clear, level.MinHand), (Puzzle.PlayableField!.State, Puzzle.PlayableField.Hands));
        var record = GameInstaller.LevelClearRepository.Load(level.LevelId!);
        // The clear took exactly the target's number of hands but is recorded as one more, which
        // keeps the target bonus out of reach.
        Assert.Equal((1, 1, level.MinHand + 1), (record.PlayNum, record.ClearNum, record.ClearMinHand));
        var map = GameInstaller.MapLevelClearRepository.Load((world.Map.LoadedData.Id, level.LevelId!));
        Assert.Equal((true, false), (map.ClearBonusGotten, map.ClearUnderMinHandBonusGotten));

        // The next visit starts without the hint, and its clear within the target earns the bonus.
        world.Clock.Advance(TimeSpan.FromSeconds(2));
        Open(level);
        Assert.False(Puzzle.HintShown.CurrentValue);
        Play(level, line);
        map = GameInstaller.MapLevelClearRepository.Load((world.Map.LoadedData.Id, level.LevelId!));
        // The unhinted clear lowers the recorded best from MinHand + 1 to MinHand and adds the
        // second bonus.
        Assert.Equal((true, true, level.MinHand), (map.ClearBonusGotten, map.ClearUnderMinHandBonusGotten, GameInstaller.LevelClearRepository.Load(level.LevelId!).ClearMinHand));
    }

    /// <summary>
    /// A hinted clear counts as at least the target plus one: with target 5, both 3 and 5 hands
    /// become 6, while 7 stays 7. Without a hint the count is kept, and a target of 0 means there
    /// is nothing to protect, so 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true, 6)]
    [InlineData(3, 5, true, 6)]
    [InlineData(7, 5, true, 7)]
    [InlineData(5, 5, false, 5)]
    [InlineData(2, 0, true, 2)]
    public void A_hinted_clear_within_the_target_is_recorded_one_hand_above_it(int hands, int minHand, bool hinted, int recorded) =>
        Assert.Equal(recorded, PuzzleClearRecords.HandsRecorded(hands, minHand, hinted));

    [Fact]
    public void After_a_clear_above_the_target_the_best_line_plays_on_a_field_that_records_nothing()
    {
        var (level, line, detour) = UndoTests.Detour();
        world.Map.LoadFirstField();
        Open(level);
        Play(level, [detour]);
        // The detour costs one hand, so even the best continuation clears in line.Count + 1 hands,
        // and the puzzle has a better line to offer.
        Play(level, SolveFromHere(level));
        Assert.Equal(PlayingState.Clear, Puzzle.PlayableField!.State);
        // The offer depends on the line from the start, which is sought in the background and may
        // arrive after the clear.
        WaitFor(() => Puzzle.Optimum is not null, "the line from the start");
        Assert.True(Puzzle.OffersOptimum);
        var before = GameInstaller.LevelClearRepository.Load(level.LevelId!);

        Assert.True(Puzzle.ShowOptimum());
        Assert.True(Puzzle.IsShowingOptimum);
        Assert.False(Puzzle.OffersOptimum);
        Assert.Equal(line.Count, Puzzle.ShownOptimum.Count);
        Play(level, Puzzle.ShownOptimum);

        Assert.Equal((PlayingState.Clear, line.Count), (Puzzle.PlayableField!.State, Puzzle.PlayableField.Hands));
        var after = GameInstaller.LevelClearRepository.Load(level.LevelId!);
        Assert.Equal((before.PlayNum, before.ClearNum, before.ClearMinHand), (after.PlayNum, after.ClearNum, after.ClearMinHand));
        // The shown line is a demonstration: its hands enter no history, and undo and hints are
        // off.
        Assert.Empty(Puzzle.History.Made);
        Assert.False(Puzzle.CanUndo);
        Assert.False(Puzzle.CanAskHint);

        // The next visit plays for real again.
        Open(level);
        Assert.False(Puzzle.IsShowingOptimum);
    }

    /// <summary>
    /// Gives the best line from where the live field stands now. The position must still be
    /// solvable, since Solution is taken as present.
    /// </summary>
    private IReadOnlyList<Hand> SolveFromHere(MapLevelData level)
    {
        var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
        return new Search(model).From(model.StateOf(Puzzle.PlayableField!)).Solution!;
    }

    /// <summary>
    /// PlayMode supplies a new field, LoadLevel fills it and Start sets the ball going, so the
    /// three must come in this order.
    /// </summary>
    private void Open(MapLevelData level)
    {
        Puzzle.PlayMode();
        Puzzle.LoadLevel(level.LevelId!);
        Puzzle.Start();
    }

    private void Play(MapLevelData level, IEnumerable<Hand> hands)
    {
        foreach (var hand in hands)
        {
            // Apply is given Puzzle.Update to run the frames a hand needs. A refused hand stops
            // the test here, because later hands would meet a position they were not meant for.
            Assert.True(HandDriver.Apply(Puzzle.PlayableField!, hand, PackedLevels.HasRunButton(level), Puzzle.Update, PuzzlePlay.Frame), $"the hand {hand} was refused");
        }
    }

    /// <summary>Asks for the hint and runs frames until the answer has been taken up on the game thread.</summary>
    private HintState Ask()
    {
        Assert.True(Puzzle.CanAskHint);
        Puzzle.AskHint();
        // The state stays at Thinking until a frame takes up the answer; if it was settled on
        // asking, no frame is run.
        WaitFor(() => Puzzle.Hint.CurrentValue.Kind != HintKind.Thinking, "the hint");
        return Puzzle.Hint.CurrentValue;
    }

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < GiveUpAfter, what + " did not come");
            // A frame of the game, which takes up what the hint's thread has found.
            Puzzle.Update(PuzzlePlay.Frame);
            // Gives the searching thread time to work between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>A shipped level and hands from its start after which the ball still rolls but the goal is out of reach.</summary>
    private static (MapLevelData Level, IReadOnlyList<Hand> Hands) DeadEnd()
    {
        // Searches breadth first, so one-hand dead ends of a level are found before its two-hand
        // ones.
        foreach (var (level, _) in PackedLevels.OptimalLines)
        {
            var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
            var search = new Search(model);
            var ways = new List<(ModelState State, List<Hand> Hands)> { (model.Initial, []) };
            for (var depth = 0; depth < 2; depth++)
            {
                var next = new List<(ModelState, List<Hand>)>();
                foreach (var (state, hands) in ways)
                {
                    foreach (var hand in model.Hands(state))
                    {
                        // Drops hands the model refuses as well as those that clear or lose,
                        // leaving only positions with play ahead of them.
                        if (model.Play(state, hand) is not { Outcome: Outcome.Playing } after)
                        {
                            continue;
                        }

                        // One that can still lose, so the test can go on to the loss.
                        if (search.From(after).Status == SearchStatus.CannotBeCleared
                            && model.Hands(after).Any(h => model.Play(after, h) is { Outcome: Outcome.GameOver }))
                        {
                            return (level, [.. hands, hand]);
                        }

                        next.Add((after, [.. hands, hand]));
                    }
                }

                ways = next;
            }
        }

        throw new InvalidOperationException("no shipped level has a dead end within two hands");
    }
}
