/*
 * Takes hands back and makes them again on shipped levels, then compares the live field with one
 * on which the remaining hands were played from the start. Open and PlayAll bring the live puzzle
 * to a position, Undo and Redo move it, and AssertStandsAs makes the comparison. Suitable levels
 * are not named but searched for with RuleModel, by LineEndingWith, LosingLine and Detour, so the
 * tests follow the shipped levels when these change. An accepted undo replaces the field object,
 * so Puzzle.PlayableField has to be read again after it.
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.Solver;
using R3;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Puzzles;

/// <summary>Hands taken back and made again on the shipped levels, each position checked against the rules playing the shorter line afresh.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class UndoTests : IDisposable
{
    private readonly GameWorld world = PackedLevels.World();

    private Game.UseCase.Puzzle Puzzle => world.Puzzle;

    public void Dispose() => world.Dispose();

    /// <summary>For each rule, a shipped level and the line whose last hand brings it into play.</summary>
    public static TheoryData<string> Rules() => ["run", "move", "carry", "kick", "brick", "shot", "fall", "ball shot"];

    [Theory]
    [MemberData(nameof(Rules))]
    public void Undo_to_the_start_and_redo_to_the_end_stand_where_the_shorter_lines_stand(string rule)
    {
        var (level, line) = LineEndingWith(rule);
        Open(level);
        PlayAll(level, line);
        // These two rules end the game, so the line finishes in GameOver and its last undo has to
        // lead out of a loss.
        var lost = rule is "fall" or "ball shot";
        Assert.Equal(lost ? PlayingState.GameOver : PlayingState.Playing, Puzzle.PlayableField!.State);
        Assert.Equal(line, Puzzle.History.Made);

        // For a line of 3 hands the positions checked are those after 2, 1 and 0 hands.
        for (var n = line.Count - 1; n >= 0; n--)
        {
            Assert.True(Puzzle.Undo(), $"undo to {n} hands refused");
            AssertStandsAs(level, line.Take(n).ToList());
        }

        Assert.False(Puzzle.CanUndo);
        Assert.False(Puzzle.Undo());
        for (var n = 1; n <= line.Count; n++)
        {
            Assert.True(Puzzle.Redo(), $"redo to {n} hands refused");
            // Redo makes the hand on the live field, and the ball must come to rest before the
            // position can be compared or the next redo accepted.
            PuzzlePlay.RollWhileBallTurn(Puzzle);
            // The lost end position is left out because AssertStandsAs demands a field that is
            // waiting for a hand; its state is checked after the loop.
            if (n < line.Count || !lost)
            {
                AssertStandsAs(level, line.Take(n).ToList());
            }
        }

        Assert.Equal(lost ? PlayingState.GameOver : PlayingState.Playing, Puzzle.PlayableField!.State);
        Assert.Equal(line, Puzzle.History.Made);
        Assert.False(Puzzle.CanRedo);
    }

    [Fact]
    public void Undo_and_redo_are_refused_while_a_column_is_held_and_while_the_ball_rolls()
    {
        // The first hand gives undo something to take back. The second has to be a drag, so that
        // its column can be held, and with at least three hands in the line it does not yet clear
        // the level.
        var (level, line) = PackedLevels.OptimalLines.First(l => l.Line.Count >= 3 && !l.Line[1].IsRun);
        Open(level);
        PlayAll(level, line.Take(1));
        var field = Puzzle.PlayableField!;
        // The column is taken by its block at height 0.
        var column = field.GetBlockAt(new Index3(line[1].From.x, line[1].From.y, 0))!;

        Assert.True(field.TryGrabBlock(column));
        Assert.False(Puzzle.CanUndo);
        Assert.False(Puzzle.Undo());
        // Letting go without a move makes undo available again, which shows that holding was the
        // only obstacle.
        field.CancelMoveBlock();
        Assert.True(Puzzle.CanUndo);

        // Drag makes the move without running frames, unlike Apply, so the ball's turn is still
        // going on when undo is tried.
        Assert.True(HandDriver.Drag(field, line[1].From, line[1].To));
        Assert.False(field.IsOperationTurn);
        Assert.False(Puzzle.CanUndo);
        Assert.False(Puzzle.Undo());
        // The refused undo has left the field object in place; an accepted one would have replaced
        // it.
        Assert.Same(field, Puzzle.PlayableField);
        Assert.False(Puzzle.CanRedo);
    }

    [Fact]
    public void A_hand_other_than_the_one_taken_back_ends_the_redo_line_and_the_same_hand_keeps_it()
    {
        var (level, line, other) = PackedLevels.OptimalLines
            .Where(l => l.Line.Count >= 3)
            .Select(l =>
            {
                var model = new RuleModel(PackedLevels.Level(l.Level.LevelId!), PackedLevels.HasRunButton(l.Level));
                var after = model.Play(model.Initial, l.Line[0])!;
                // Looks for a second hand that differs from the line's and keeps the ball in play.
                // Levels without one yield default and are passed over by the First below.
                var other = model.Hands(after).FirstOrDefault(h => h != l.Line[1] && model.Play(after, h) is { Outcome: Outcome.Playing });
                return (l.Level, l.Line, Other: other);
            })
            .First(l => l.Other != default);
        Open(level);
        PlayAll(level, line.Take(2));
        Assert.True(Puzzle.Undo());
        Assert.True(Puzzle.Undo());

        PlayAll(level, line.Take(1));
        // Making the first hand again uses up one step of the redo line, and the second hand is
        // still there to redo.
        Assert.Equal([line[1]], Puzzle.History.Undone);

        // A different hand starts another line, so the hand that was still to be redone is
        // dropped.
        PlayAll(level, [other]);
        Assert.False(Puzzle.CanRedo);
        Assert.Equal([line[0], other], Puzzle.History.Made);
    }

    [Fact]
    public void A_clear_after_undoing_a_detour_counts_the_hands_of_the_line_that_reached_the_goal()
    {
        var (level, line, detour) = Detour();
        world.Map.LoadFirstField();
        Open(level);
        PlayAll(level, [detour]);
        Assert.True(Puzzle.Undo());
        // The wasted hand is gone from the count, which is what lets the clear below meet the
        // target.
        Assert.Equal(0, Puzzle.PlayableField!.Hands);

        PlayAll(level, line);

        Assert.Equal(PlayingState.Clear, Puzzle.PlayableField!.State);
        var record = GameInstaller.LevelClearRepository.Load(level.LevelId!);
        // Undoing does not begin a new play: one play and one clear are recorded, at the target's
        // number of hands.
        Assert.Equal((1, 1, level.MinHand), (record.PlayNum, record.ClearNum, record.ClearMinHand));
        var map = GameInstaller.MapLevelClearRepository.Load((world.Map.LoadedData.Id, level.LevelId!));
        Assert.Equal((true, true), (map.ClearBonusGotten, map.ClearUnderMinHandBonusGotten));
    }

    [Fact]
    public void Undo_after_a_loss_brings_back_the_position_before_the_losing_hand_and_the_miss_stays_recorded()
    {
        var (level, line) = LineEndingWith("fall");
        world.Map.LoadFirstField();
        Open(level);
        PlayAll(level, line);
        Assert.True(Puzzle.CanUndo);

        Assert.True(Puzzle.Undo());

        AssertStandsAs(level, line.Take(line.Count - 1).ToList());
        var record = GameInstaller.LevelClearRepository.Load(level.LevelId!);
        // The position is taken back but the record is not: the play still counts, without a
        // clear.
        Assert.Equal((1, 0), (record.PlayNum, record.ClearNum));
    }

    [Fact]
    public void A_rebuilt_field_keeps_the_retries_and_is_announced_as_rebuilt()
    {
        var (level, line) = PackedLevels.OptimalLines.First(l => l.Line.Count >= 2);
        Open(level);
        // One retry makes the count 1, so a rebuilt field that started again from zero would be
        // noticed.
        Puzzle.Reset();
        Puzzle.Start();
        PlayAll(level, line.Take(1));
        var rebuilt = new List<IPlayableField>();
        var created = new List<IPlayableField>();
        using var a = Puzzle.OnFieldRebuilt.Subscribe(f => rebuilt.Add(f));
        using var b = Puzzle.OnPlayModeChanged.Subscribe(f => created.Add(f));
        var old = (PlayableField)Puzzle.PlayableField!;

        Assert.True(Puzzle.Undo());

        Assert.Equal([Puzzle.PlayableField!], rebuilt);
        // The only entry is the old field, delivered on subscribing. The rebuilt one is announced
        // through OnFieldRebuilt alone, so listeners can tell an undo from a new visit.
        Assert.Equal([old], created);
        Assert.True(old.GetDisposable().IsDisposed);
        Assert.Equal(1, Puzzle.PlayableField!.RetryNum);
    }

    private void Open(MapLevelData level)
    {
        Puzzle.PlayMode();
        Puzzle.LoadLevel(level.LevelId!);
        Puzzle.Start();
    }

    private void PlayAll(MapLevelData level, IEnumerable<Hand> hands)
    {
        // The field is read again for each hand, and a refused hand fails with the field drawn in
        // the message.
        foreach (var hand in hands)
        {
            // Frames as the screen's, so the live field rolls as a player's does.
            Assert.True(HandDriver.Apply(Puzzle.PlayableField!, hand, PackedLevels.HasRunButton(level), Puzzle.Update, PuzzlePlay.Frame), $"the hand {hand} was refused\n{FieldText.Render(Puzzle.PlayableField!)}");
        }
    }

    /// <summary>
    /// Checks that the live field stands where the given hands lead from the start. The hands must
    /// not lose, since the field has to be waiting for the next one.
    /// </summary>
    private void AssertStandsAs(MapLevelData level, IReadOnlyList<Hand> hands)
    {
        var data = PackedLevels.Level(level.LevelId!);
        var model = new RuleModel(data, PackedLevels.HasRunButton(level));
        using var fresh = new RealPlay(data, PackedLevels.HasRunButton(level));
        Assert.True(fresh.ApplyAll(hands));
        var field = Puzzle.PlayableField!;
        // Both fields are turned into states by the same model, so they are compared by position
        // and not by object. Hand count, turn and history are checked separately.
        var want = model.StateOf(fresh.Field);
        var got = model.StateOf(field);
        Assert.True(
            want.SamePosition(got) && field.Hands == hands.Count && field.IsOperationTurn,
            $"after {Hand.Format(hands)} the field stands\n{FieldText.Render(field)} with {field.Hands} hands, where the rules stand\n{FieldText.Render(fresh.Field)}");
        Assert.Equal(hands, Puzzle.History.Made);
    }

    /// <summary>The first shipped line whose last hand brings the rule into play, past its first hand where one does.</summary>
    private static (MapLevelData Level, IReadOnlyList<Hand> Line) LineEndingWith(string rule)
    {
        // Losing lines cannot come from the optimal lines, so they are searched for level by
        // level.
        if (rule is "fall" or "ball shot")
        {
            return PackedLevels.MapLevels
                .Select(l => (Level: l, Line: LosingLine(l, rule == "ball shot")))
                .Where(p => p.Line is not null)
                .OrderBy(p => p.Line!.Count >= 2 ? 0 : 1)
                .Select(p => (p.Level, (IReadOnlyList<Hand>)p.Line!))
                .First();
        }

        (MapLevelData, IReadOnlyList<Hand>)? atStart = null;
        foreach (var (level, line) in PackedLevels.OptimalLines)
        {
            var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
            var state = model.Initial;
            for (var k = 0; k < line.Count; k++)
            {
                // A new recorder is attached for this one hand and removed afterwards, so the
                // counts below belong to line[k] alone.
                var events = model.Events = new PlayEvents();
                var next = model.Play(state, line[k])!;
                model.Events = null;
                var hand = line[k];
                // A hand that clears the level is passed over, since the test expects the line to
                // end with the ball still in play.
                var brings = next.Outcome == Outcome.Playing && rule switch
                {
                    "run" => hand.IsRun,
                    "move" => !hand.IsRun && events.BallCarried == 0 && events.Kicks == 0,
                    "carry" => events.BallCarried > 0,
                    "kick" => events.Kicks > 0,
                    "brick" => events.BricksBroken > 0,
                    "shot" => events.Shot > 0,
                    _ => throw new ArgumentException(rule),
                };
                if (brings)
                {
                    // A line of two or more hands is returned at once. A rule met on the first
                    // hand is only remembered, because undoing it would lead back to the bare
                    // start.
                    if (k >= 1)
                    {
                        return (level, line.Take(k + 1).ToList());
                    }

                    atStart ??= (level, line.Take(1).ToList());
                }

                state = next;
            }
        }

        // Reached when no line shows the rule after its first hand; if none shows it at all, the
        // test stops with the rule's name.
        return atStart ?? throw new InvalidOperationException("no shipped line brings in " + rule);
    }

    /// <summary>The fewest hands that lose the level by a fall or by a shot, searched three hands deep.</summary>
    private static List<Hand>? LosingLine(MapLevelData level, bool shot)
    {
        var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
        var ways = new List<(ModelState State, List<Hand> Hands)> { (model.Initial, []) };
        List<Hand>? first = null;
        // Goes breadth first, so of the losses with at least two hands a shortest one is found.
        for (var depth = 0; depth < 3; depth++)
        {
            var next = new List<(ModelState, List<Hand>)>();
            foreach (var (state, hands) in ways)
            {
                foreach (var hand in model.Hands(state))
                {
                    var events = model.Events = new PlayEvents();
                    var after = model.Play(state, hand);
                    model.Events = null;
                    // The comparison with shot separates the two kinds of loss: true wants a shot
                    // during the hand, false wants none.
                    if (after is { Outcome: Outcome.GameOver } && (events.Shot > 0) == shot)
                    {
                        // Past the first hand where there is one, so the position taken back to is not the start.
                        if (hands.Count >= 1)
                        {
                            return [.. hands, hand];
                        }

                        // Keeps the first one-hand loss as a fallback while the search goes on to
                        // two and three hands.
                        first ??= [hand];
                    }

                    // Only positions still in play are extended; refused and finished ones end
                    // here.
                    if (after is { Outcome: Outcome.Playing })
                    {
                        next.Add((after, [.. hands, hand]));
                    }
                }
            }

            ways = next;
        }

        // Null means that no loss of the wanted kind lies within three hands.
        return first;
    }

    /// <summary>A shipped level, its optimal line, and a first hand that wastes one: the line after it is one hand longer.</summary>
    internal static (MapLevelData Level, IReadOnlyList<Hand> Line, Hand Detour) Detour()
    {
        foreach (var (level, line) in PackedLevels.OptimalLines)
        {
            var model = new RuleModel(PackedLevels.Level(level.LevelId!), PackedLevels.HasRunButton(level));
            var search = new Search(model);
            foreach (var hand in model.Hands(model.Initial))
            {
                // A first hand of an optimal line of 5 leaves 4 to go. One that still leaves 5 has
                // gained nothing, so the whole takes 6, and that is the hand wanted here.
                if (model.Play(model.Initial, hand) is { Outcome: Outcome.Playing } after && search.From(after) is { Solved: true } rest && rest.Hands == line.Count)
                {
                    return (level, line, hand);
                }
            }
        }

        throw new InvalidOperationException("no shipped level has a hand that wastes one");
    }
}
