/*
 * Plays the same hands on the rule model and on the playable field and requires the same position
 * after each one, compared as BoardText lines. One test takes random walks from the start, one
 * reads a position off a field partway through a shipped solution and plays on from it, and one
 * replays whole solutions. Hands are chosen from the model or from a solution, and the field must
 * accept them. The random walks also try drags the model does not list, which the field must
 * refuse. Seeds are computed from the case, so a failure can be repeated.
 */
using Game.Domain;
using Zerin.Logic;

namespace Game.Solver.Tests;

/// <summary>The rule model and the playable field, given the same hands, must end in the same positions.</summary>
public class DifferentialTests
{
    /// <summary>
    /// Twelve walks of at most 14 hands give up to 168 compared positions a level.
    /// </summary>
    private const int Walks = 12;
    private const int HandsPerWalk = 14;
    /// <summary>
    /// Walk 0 follows the known solution, which leaves three random walks for each position.
    /// </summary>
    private const int MidLevelWalks = 4;

    // Fixtures that bring every rule into play: kicks and flying piles, turned-over blocks with bottom paths,
    // a ball passing under a block, bricks with piles on them, enemies that attack and are crushed.
    private static readonly (string Name, bool Run, string Size, string[] Layers)[] Fixtures =
    [
        ("kicks and piles", true, "6x3", [
            ".  N┐ .  .  N─ .\nS╶ N│ .  N─ N│ G╴\n.  N│ .  .  .  .",
            ".  .  .  .  .  .\n.  N─/│ .  .  N─ .\n.  .  .  .  .  .",
            ".  .  .  .  .  .\n.  B┼ .  .  .  .\n.  .  .  .  .  .",
        ]),
        ("under a roof", true, "5x3", [
            "N─ N─ .  N│ .\nS╶ N─ N─ N─ G╴\n.  N┌ N┼ .  .",
            ".  .  .  .  .\n.  N·/╶ N·/╴ .  .\n.  .  N─/┘ .  .",
        ]),
        ("bricks", true, "5x3", [
            "B─ .  N─ .  .\nS╶ B─ B│ B─ G╴\n.  .  .  N┘ .",
            ".  .  .  .  .\n.  N─ N│ .  .\n.  .  .  .  .",
        ]),
        ("enemies", true, "6x4", [
            ".  .  Ed .  .  .\nS╶ N─ .  N─ N─ G╴\n.  N─ .  .  .  N┼\nEr .  N│ .  .  Eu",
        ]),
        ("crushed and shot", true, "5x3", [
            "N─ .  Ed .  .\nS╶ N─ N│ Eu G╴\n.  N─ .  El .",
        ]),
        ("a kick crushes", true, "4x2", [
            "S╶ N│ E· G╴\nN─ .  .  E·",
        ]),
        ("the ball in sight", true, "5x2", [
            "S╶ N─ N─ N─ G╴\n.  Eu .  .  N·",
        ]),
        // An enemy sees along its sides from the cell beside it: not the block it stands on, nor a ball rolling there.
        ("an enemy on a block", true, "5x2", [
            ".  .  .  .  N─\nS╶ X─ X─ X─ G╴",
            ".  .  .  .  .\n.  Eu .  .  .",
        ]),
        ("a crossing and a T", true, "5x4", [
            ".  N┼ .  .  .\nS╶ N┬ N┼ N┤ .\n.  N│ .  N─ G╵\nN┴ .  N└ .  X─",
        ]),
        // More than 64 floor cells: the hands are listed by labelling regions instead of one bit a cell.
        ("a wide field", true, "11x6", [
            ".  .  .  .  .  .  .  .  .  .  N─\n.  .  .  .  .  .  .  .  .  .  .\n.  N┐ .  .  .  X· .  .  .  .  .\n"
            + "S╶ N─ .  N─ X─ X─ X─ X─ X─ X─ G╴\n.  .  .  .  .  X· .  .  .  .  .\nN│ .  .  .  .  .  .  .  .  .  N┼",
        ]),
        ("no run button", false, "5x3", [
            "N─ .  N┐ .  .\nS╶ .  .  N─ G╴\n.  N│ .  N─ .",
        ]),
    ];

    /// <summary>
    /// Passes names only, and Find turns each back into a level. Fixtures are searched first there,
    /// so a shipped level must not share a fixture's name.
    /// </summary>
    public static TheoryData<string> LevelNames()
    {
        var names = new TheoryData<string>();
        foreach (var fixture in Fixtures)
        {
            names.Add(fixture.Name);
        }

        foreach (var level in ShippedLevels.Levels)
        {
            names.Add(level.Name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Random_hands_end_alike_on_the_model_and_the_playable_field(string name)
    {
        var (level, run) = Find(name);
        var model = new RuleModel(level, run);
        for (var walk = 0; walk < Walks; walk++)
        {
            // The seed depends on the walk and the name's length alone: for "bricks", six letters
            // long, walk 0 uses 6 and walk 1 uses 7925.
            var random = new Random((walk * 7919) + name.Length);
            // Hands change the field in place, so each walk needs a new one.
            using var play = new RealPlay(level, run);
            var state = model.Initial;
            var done = new List<Hand>();
            for (var i = 0; i < HandsPerWalk && state.Outcome == Outcome.Playing; i++)
            {
                var hands = model.Hands(state).ToList();
                if (hands.Count == 0)
                {
                    break;
                }

                // Runs while model and field still stand at the same position. It may draw from
                // the same random sequence, so changing it changes which hands the walk picks
                // afterwards.
                RefusedDragChangesNothing(model, state, play, random);
                var hand = hands[random.Next(hands.Count)];
                done.Add(hand);
                state = model.Play(state, hand)!;
                // Once the model reports Broken the walk ends, before the field is given that
                // hand, so the two are not compared there.
                if (state.Outcome == Outcome.Broken)
                {
                    break;
                }

                Assert.True(play.Apply(hand), $"{name}: the playable field refused {hand} after {Hand.Format(done)}");
                Assert.True(
                    BoardText.Of(model, state) == BoardText.Of(play),
                    $"{name} after {Hand.Format(done)}:\nmodel {BoardText.Of(model, state)}\nfield {BoardText.Of(play)}\n{FieldText.Render(play.Field)}");
                // The board text holds no hand count, so this is what shows that the refused drags
                // were not counted as hands.
                Assert.Equal(done.Count, play.Field.Hands);
                // Checks the opposite direction too: a state rebuilt from the field must match the
                // one the model reached by playing.
                Assert.True(model.StateOf(play.Field).SamePosition(state), $"{name}: the position read off the field after {Hand.Format(done)} is not the model's");
            }
        }
    }

    /// <summary>Shipped levels with how many hands of their optimal line are played before the position is read off the field.</summary>
    public static TheoryData<string, int> MidLevelPositions()
    {
        var cases = new TheoryData<string, int>();
        foreach (var level in ShippedLevels.Levels)
        {
            var n = level.Solved.Hands;
            // Takes the first two positions, the middle and the last before the end, without
            // repeats. A solution of 10 hands gives 1, 2, 5 and 9, one of 2 hands gives only 1,
            // and one of a single hand gives no case.
            foreach (var k in new[] { 1, 2, n / 2, n - 1 }.Where(k => k >= 1 && k < n).Distinct())
            {
                cases.Add(level.Name, k);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(MidLevelPositions))]
    public void A_position_read_off_a_field_mid_level_plays_on_as_the_field_does(string name, int k)
    {
        var shipped = ShippedLevels.Named(name);
        var model = new RuleModel(shipped.Level, shipped.HasRunButton);
        var line = shipped.Solved.Solution!;
        var byModel = model.Initial;
        foreach (var hand in line.Take(k))
        {
            // Plays the first k hands on the model alone, as the reference for the state read off
            // the field.
            byModel = model.Play(byModel, hand)!;
        }

        for (var walk = 0; walk < MidLevelWalks; walk++)
        {
            using var play = new RealPlay(shipped.Level, shipped.HasRunButton);
            Assert.True(play.ApplyAll(line.Take(k)));
            // From here the model goes on from what it read off the field, so anything StateOf
            // lost would show up as a difference in later hands.
            var state = model.StateOf(play.Field);
            Assert.Equal(k, state.Hands);
            Assert.True(state.SamePosition(byModel), $"{name} after {k} hands:\nread  {BoardText.Of(model, state)}\nmodel {BoardText.Of(model, byModel)}");

            // The first walk finishes the line; the others wander off it.
            var random = new Random((walk * 104729) + k);
            var done = new List<Hand>();
            // In walk 0 the outcome has to end the loop: with 10 hands and k = 5, i runs from 0 to
            // 4 and the tenth hand clears the level. The limit on i is there for the random walks,
            // which may never finish.
            for (var i = 0; state.Outcome == Outcome.Playing && i < line.Count; i++)
            {
                var hands = model.Hands(state);
                var hand = walk == 0 ? line[k + i] : hands[random.Next(hands.Count)];
                done.Add(hand);
                state = model.Play(state, hand)!;
                if (state.Outcome == Outcome.Broken)
                {
                    break;
                }

                Assert.True(play.Apply(hand), $"{name}: the playable field refused {hand} after {k} hands and {Hand.Format(done)}");
                Assert.True(
                    BoardText.Of(model, state) == BoardText.Of(play),
                    $"{name} after {k} hands and {Hand.Format(done)}:\nmodel {BoardText.Of(model, state)}\nfield {BoardText.Of(play)}\n{FieldText.Render(play.Field)}");
                // The field counts from the level's start, so the k hands played beforehand are
                // included.
                Assert.Equal(k + done.Count, play.Field.Hands);
            }

            if (walk == 0)
            {
                // Only the walk along the solution has a known end: cleared, in exactly the
                // solution's number of hands.
                Assert.Equal((Outcome.Clear, line.Count), (play.Outcome, play.Field.Hands));
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_solution_ends_alike_on_the_model_and_the_playable_field(string name)
    {
        var (level, run) = Find(name);
        var model = new RuleModel(level, run);
        var known = ShippedLevels.Levels.FirstOrDefault(l => l.Name == name);
        // Shipped levels bring their solution along; a fixture is not among them, so it is
        // searched for here, up to 30 hands.
        var result = known?.Solved ?? Search.Solve(model, maxHands: 30);
        // Without a solution there is no line to replay, and the test passes with nothing
        // compared.
        if (!result.Solved)
        {
            return;
        }

        using var play = new RealPlay(level, run);
        var state = model.Initial;
        foreach (var hand in result.Solution!)
        {
            state = model.Play(state, hand)!;
            Assert.True(play.Apply(hand));
            Assert.Equal(BoardText.Of(model, state), BoardText.Of(play));
        }

        Assert.Equal((Outcome.Clear, result.Hands), (play.Outcome, play.Field.Hands));
    }

    /// <summary>
    /// Picks at random one drag of a grabbable floor block to an empty floor cell that the model
    /// does not list as reachable, and requires the field to refuse it and stay as it was.
    /// </summary>
    private static void RefusedDragChangesNothing(RuleModel model, ModelState state, RealPlay play, Random random)
    {
        // A column whose way over the floor is closed cannot be dragged there, though the cell itself is free.
        var reachable = model.Hands(state).Where(h => !h.IsRun).ToHashSet();
        var candidates = new List<Hand>();
        for (var x = 0; x < model.Width; x++)
        {
            for (var y = 0; y < model.Depth; y++)
            {
                var from = new Index2(x, y);
                if (play.Field.GetBlockAt(new Index3(x, y, 0)) is not { } block || !block.CanGrab())
                {
                    continue;
                }

                for (var tx = 0; tx < model.Width; tx++)
                {
                    for (var ty = 0; ty < model.Depth; ty++)
                    {
                        var to = new Index2(tx, ty);
                        var hand = Hand.Move(from, to);
                        // All three conditions matter: the target is another cell, it is free, and
                        // the model offers no such move. What remains can only be refused because
                        // the way there is closed.
                        if (to != from && play.Field.IsEmptyAt(new Index3(tx, ty, 0)) && !reachable.Contains(hand))
                        {
                            candidates.Add(hand);
                        }
                    }
                }
            }
        }

        // On an open board every free cell can be reached, so there is nothing to try.
        if (candidates.Count == 0)
        {
            return;
        }

        // Taken before the drag, since the field would carry any change the drag made.
        var before = BoardText.Of(play);
        var refused = candidates[random.Next(candidates.Count)];
        Assert.False(play.Drag(refused.From, refused.To), $"the drag {refused} passed a closed cell");
        Assert.Equal(before, BoardText.Of(play));
    }

    /// <summary>
    /// Fixtures are built from their text on each call; any other name is looked up among the
    /// shipped levels.
    /// </summary>
    private static (LevelData Level, bool Run) Find(string name)
    {
        foreach (var fixture in Fixtures)
        {
            if (fixture.Name == name)
            {
                return (Levels.Make(fixture.Size, fixture.Layers), fixture.Run);
            }
        }

        var level = ShippedLevels.Named(name);
        return (level.Level, level.HasRunButton);
    }
}
