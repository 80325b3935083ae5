/*
 * Tests tweening: easing curves, value and transform tweens, sequences, loops, pausing, killing,
 * and the reuse of finished tweens. Each test starts tweens through the static Tween methods or a
 * transform, advances a HeadlessHost by whole frames, then checks the values passed to setters,
 * the handle's IsActive or the shared log. Since a frame is 1/64 s, durations are picked to span
 * whole frames: 0.0625 s is four and 0.125 s is eight. Most expectations therefore follow from
 * counting frames. A tween moves in the first frame after it is made, so its start value is
 * normally not among those seen.
 */
using System.Numerics;

namespace Zerin.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    // 1/64 s is exact in binary, so frame times add up without rounding.
    private readonly HeadlessHost host = new(stepSeconds: 1d / 64d);
    /// <summary>
    /// Callbacks append here in the order they run. xUnit builds a new instance of the class for
    /// each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// DefaultEase is static and outlives the host, so it is put back after each test. Otherwise
    /// the InQuad set by one test would change the curve of later tweens that set no easing.
    /// </summary>
    public void Dispose()
    {
        Tween.DefaultEase = Ease.OutQuad;
        host.Dispose();
    }

    /// <summary>
    /// Built from the enumeration itself, so an easing added to Ease is checked at both ends
    /// without touching this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    /// <summary>
    /// Both ends are compared without a tolerance: a curve that ends at 0.9999999 fails, because a
    /// tween must land on its end value and not just near it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The progress of 0.5 is a normal one, which leaves the undefined easing as the only bad
    /// argument; the exception must also name the parameter "ease".
    /// </summary>
    [Fact]
    public void An_easing_outside_the_enumeration_is_an_argument_error() =>
        Assert.Throws<ArgumentOutOfRangeException>("ease", () => Easing.Evaluate((Ease)999, 0.5f));

    /// <summary>
    /// Expected values follow from the curves and are compared to four decimals. InQuad at 0.5 is
    /// 0.5² = 0.25, and OutQuad mirrors it as 1 − 0.25 = 0.75. Back and elastic curves leave the
    /// range 0 to 1 on purpose: InBack gives −0.0876975 at 0.5 and OutBack the mirrored 1.0876975,
    /// so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Easings_take_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void A_value_tween_steps_once_per_frame_on_game_time_and_completes_on_its_last_frame()
    {
        var values = new List<float>();
        var completed = 0;
        // 0.0625 s is four frames, so each adds 8 / 4 = 2. The value 8 arrives in frame 4 together
        // with the completion, and the two frames left over must add nothing.
        var tween = Tween.Value(0f, 8f, 0.0625f, values.Add).SetEase(Ease.Linear).OnComplete(() => completed++);

        host.Step(3);
        Assert.Equal(new[] { 2f, 4f, 6f }, values);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);

        host.Step(3);
        Assert.Equal(new[] { 2f, 4f, 6f, 8f }, values);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_default_easing_applies_to_tweens_that_set_none()
    {
        // Set before the tween is made. Four of eight frames is half way, where InQuad gives 0.25;
        // the usual OutQuad would give 0.75.
        Tween.DefaultEase = Ease.InQuad;
        var last = 0f;
        Tween.Value(0f, 1f, 0.125f, v => last = v);
        host.Step(4);
        Assert.Equal(0.25f, last, 5);
    }

    [Fact]
    public void Time_scale_slows_tweens_and_real_time_tweens_ignore_it()
    {
        var scaled = 0f;
        var real = 0f;
        Tween.Value(0f, 1f, 0.25f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Value(0f, 1f, 0.25f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        // Eight frames are 0.125 s of real time but 0.0625 s of scaled time. Over a duration of
        // 0.25 s that makes 0.5 for the real-time tween and 0.25 for the other. The scale changes
        // after both tweens exist and still applies.
        Time.TimeScale = 0.5f;
        host.Step(8);
        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(0.5f, real, 5);
    }

    [Fact]
    public void Kill_skips_the_completion_and_Complete_runs_it_with_the_end_value()
    {
        var killedValue = 0f;
        var completedValue = 0f;
        var killed = Tween.Value(0f, 1f, 1f, v => killedValue = v).SetEase(Ease.Linear).OnComplete(() => log.Add("killed completed"));
        var completed = Tween.Value(0f, 1f, 1f, v => completedValue = v).SetEase(Ease.Linear).OnComplete(() => log.Add("completed"));
        host.Step(16);

        killed.Kill();
        completed.Complete();
        // 64 frames are a full second, enough for the killed tween to have finished had it still
        // been running. Its value stays at the 16 / 64 = 0.25 it had reached.
        host.Step(64);

        Assert.Equal(0.25f, killedValue, 5);
        Assert.Equal(1f, completedValue);
        Assert.Equal(new[] { "completed" }, log);
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_plays_appended_joined_inserted_intervals_and_callbacks_at_their_times()
    {
        // Append and AppendInterval extend the end of the sequence: the interval fills 0 to 0.25
        // and tween a 0.25 to 0.5. Join starts with the tween appended before it, so it ends at
        // 0.25 + 0.125 = 0.375. Insert takes an absolute time and ends at 0.125 + 0.0625 = 0.1875
        // without moving the end.
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add($"start@{Time.TimeSinceStart}"))
            .AppendInterval(0.25f)
            .Append(Tween.Value(0f, 1f, 0.25f, _ => { }).SetEase(Ease.Linear).OnComplete(() => log.Add($"a@{Time.TimeSinceStart}")))
            .Join(Tween.Value(0f, 1f, 0.125f, _ => { }).OnComplete(() => log.Add($"joined@{Time.TimeSinceStart}")))
            .Insert(0.125f, Tween.Value(0f, 1f, 0.0625f, _ => { }).OnComplete(() => log.Add($"inserted@{Time.TimeSinceStart}")))
            .InsertCallback(0.375f, () => log.Add($"callback@{Time.TimeSinceStart}"))
            .AppendCallback(() => log.Add($"end@{Time.TimeSinceStart}"))
            .OnComplete(() => log.Add($"done@{Time.TimeSinceStart}"));

        Assert.Equal(0.5, seq.Duration);
        host.Step(40);

        // The callback at time 0 runs in the first frame, hence 0.015625. Steps due at the same
        // time run in the order they were added: joined before callback, a before end, and the
        // sequence's own completion last.
        Assert.Equal(
            new[] { "start@0.015625", "inserted@0.1875", "joined@0.375", "callback@0.375", "a@0.5", "end@0.5", "done@0.5" },
            log);
    }

    [Fact]
    public void Relative_moves_in_a_sequence_start_where_the_previous_step_ended()
    {
        var node = new GameObject("node").Transform;
        node.LocalPosition = new Vector3(1f, 0f, 0f);
        // Each move must read its start when it begins. Had the second taken the position at
        // creation, it would end at (4, 0, 0) and lose the 2 gained in Y.
        Tween.Sequence()
            .Append(node.TweenLocalMoveBy(new Vector3(0f, 2f, 0f), 0.125f))
            .Append(node.TweenLocalMoveBy(new Vector3(3f, 0f, 0f), 0.125f));

        host.Step(8);
        VectorAssert.Near(new Vector3(1f, 2f, 0f), node.LocalPosition);
        host.Step(8);
        VectorAssert.Near(new Vector3(4f, 2f, 0f), node.LocalPosition);
    }

    [Fact]
    public void A_frame_that_skips_past_several_steps_still_runs_each_in_order()
    {
        var node = new GameObject("node").Transform;
        // The two moves last 0.011 s together, less than one frame of 0.015625 s, so everything
        // falls into a single step. The callback must see X at 1, which means the first move's end
        // value is written before later steps run.
        Tween.Sequence()
            .Append(node.TweenLocalMoveBy(Vector3.UnitX, 0.01f))
            .AppendCallback(() => log.Add($"after x at {node.LocalPosition.X}"))
            .Append(node.TweenLocalMoveBy(Vector3.UnitY, 0.001f))
            .OnComplete(() => log.Add($"done at {node.LocalPosition}"));

        host.Step();

        Assert.Equal(new[] { "after x at 1", $"done at {new Vector3(1f, 1f, 0f)}" }, log);
    }

    [Fact]
    public void Tweens_start_from_the_transform_value_at_their_start_not_at_their_creation()
    {
        var node = new GameObject("node").Transform;
        var tween = node.TweenLocalPosition(new Vector3(10f, 0f, 0f), 0.25f).SetDelay(0.25f).SetEase(Ease.Linear);
        node.LocalPosition = new Vector3(2f, 0f, 0f);
        host.Step(16);
        node.LocalPosition = new Vector3(6f, 0f, 0f);
        host.Step(8);

        // The delay ends in frame 16, which takes 2 as the start (not 0 from creation) and writes it back over the 6
        // set later; half way through, the node is at 2 + (10 − 2) / 2.
        Assert.True(tween.IsActive);
        VectorAssert.Near(new Vector3(6f, 0f, 0f), node.LocalPosition);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back()
    {
        var values = new List<float>();
        // Two loops are one run up and one back, four frames each. The turning value 4 is reported
        // once, and the tween finishes at its start value.
        Tween.Value(0f, 4f, 0.0625f, values.Add).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.Step(8);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 3f, 2f, 1f, 0f }, values);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_each_round()
    {
        // A round lasts four frames, so three rounds end in frame 12, well within the 20. The
        // callback sits at time 0 of a round and must run three times, with no extra one when the
        // last round ends.
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("tick"))
            .AppendInterval(0.0625f)
            .SetLoops(3);
        host.Step(20);
        Assert.Equal(new[] { "tick", "tick", "tick" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_jump_arcs_up_by_its_height_and_lands_on_the_target()
    {
        var node = new GameObject("node").Transform;
        node.TweenLocalJump(new Vector3(0f, -2f, 0f), 2f, 1, 0.5f).SetEase(Ease.Linear);
        host.Step(16);
        // Half way: travel at −1, arc at its top (+2).
        VectorAssert.Near(new Vector3(0f, 1f, 0f), node.LocalPosition);
        host.Step(16);
        VectorAssert.Near(new Vector3(0f, -2f, 0f), node.LocalPosition);
    }

    [Fact]
    public void Rotation_tweens_turn_along_the_short_arc()
    {
        var node = new GameObject("node").Transform;
        // From 350 to 10 degrees the short way is 20 degrees through zero, so half way is the
        // identity. The long way round would be at 180 degrees there.
        node.LocalRotation = Rotations.Euler(0f, 350f, 0f);
        node.TweenLocalRotation(Rotations.Euler(0f, 10f, 0f), 0.125f).SetEase(Ease.Linear);
        host.Step(4);
        VectorAssert.SameRotation(Quaternion.Identity, node.LocalRotation);
    }

    [Fact]
    public void Colour_tweens_interpolate_every_channel()
    {
        var colour = Color.Clear;
        // The end channels differ in red, green and blue, so a swapped or skipped channel shows.
        // Half way, each is half its end value, which is exact in binary and allows plain
        // equality.
        Tween.Value(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0.25f, 1f), 0.125f, c => colour = c).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), colour);
    }

    /// <summary>
    /// Each name must match a case in StartValueTween; the number says how many leading components
    /// that kind fills, which Filled turns into the expected vector.
    /// </summary>
    public static TheoryData<string, int> ValueTweens => new()
    {
        { "float", 1 },
        { "float from getter", 1 },
        { "Vector2", 2 },
        { "Vector3", 3 },
        { "Vector3 from getter", 3 },
        { "Vector4", 4 },
        { "Color", 4 },
        { "Color from getter", 4 },
    };

    [Theory]
    [MemberData(nameof(ValueTweens))]
    public void Every_value_tween_feeds_its_own_setter_from_start_to_end(string kind, int components)
    {
        var seen = new List<Vector4>();
        StartValueTween(kind, seen.Add).SetEase(Ease.Linear);

        host.Step(8);

        Assert.Equal(8, seen.Count);
        // Running from 2 to 4 over eight frames, the fourth call is half way at 3 and the last is
        // 4.
        Assert.Equal(Filled(components, 3f), seen[3]);
        Assert.Equal(Filled(components, 4f), seen[^1]);
    }

    /// <summary>
    /// Brings each overload to one shape: a Vector4 with unused components at 0. Colours run from
    /// 0.25 to 0.5 and are multiplied by 8, giving the same 2 to 4 as the other kinds, so one set
    /// of expectations serves them all.
    /// </summary>
    private static Tween StartValueTween(string kind, Action<Vector4> seen) => kind switch
    {
        "float" => Tween.Value(2f, 4f, 0.125f, v => seen(new Vector4(v, 0f, 0f, 0f))),
        "float from getter" => Tween.Value(() => 2f, v => seen(new Vector4(v, 0f, 0f, 0f)), 4f, 0.125f),
        "Vector2" => Tween.Value(new Vector2(2f), new Vector2(4f), 0.125f, v => seen(new Vector4(v, 0f, 0f))),
        "Vector3" => Tween.Value(new Vector3(2f), new Vector3(4f), 0.125f, v => seen(new Vector4(v, 0f))),
        "Vector3 from getter" => Tween.Value(() => new Vector3(2f), v => seen(new Vector4(v, 0f)), new Vector3(4f), 0.125f),
        "Vector4" => Tween.Value(new Vector4(2f), new Vector4(4f), 0.125f, seen),
        "Color" => Tween.Value(new Color(0.25f, 0.25f, 0.25f, 0.25f), new Color(0.5f, 0.5f, 0.5f, 0.5f), 0.125f, c => seen(c.ToVector4() * 8f)),
        "Color from getter" => Tween.Value(() => new Color(0.25f, 0.25f, 0.25f, 0.25f), c => seen(c.ToVector4() * 8f), new Color(0.5f, 0.5f, 0.5f, 0.5f), 0.125f),
        _ => throw new ArgumentException(kind, nameof(kind)),
    };

    /// <summary>
    /// For example, two components of 3 give (3, 3, 0, 0).
    /// </summary>
    private static Vector4 Filled(int components, float value) =>
        new(value, components > 1 ? value : 0f, components > 2 ? value : 0f, components > 3 ? value : 0f);

    [Fact]
    public void A_transform_tween_dies_with_its_object_without_completing()
    {
        var node = new GameObject("node");
        var tween = node.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => log.Add("completed"));
        host.Step();
        GameObject.Destroy(node);
        // Only three of the tween's 64 frames pass in all, so it cannot have ended by running out.
        host.Step(2);

        Assert.False(tween.IsActive);
        Assert.Empty(log);
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_reused_tween()
    {
        var first = Tween.Value(0f, 1f, 0.015625f, _ => { });
        // The first tween lasts one frame, so it is over here and its object is free for the
        // second to take.
        host.Step(2);
        var secondValue = 0f;
        var second = Tween.Value(0f, 1f, 1f, v => secondValue = v).SetEase(Ease.Linear);

        // Both calls go through the finished tween's handle and must do nothing. If Complete
        // reached the second tween, its value would be 1 and not the 1/64 of a single frame.
        first.Kill();
        first.Complete();
        host.Step();

        Assert.True(second.IsActive);
        Assert.Equal(0.015625f, secondValue, 5);
    }

    [Fact]
    public void A_sequence_killed_in_the_frame_it_was_filled_gives_each_of_its_tweens_back_once()
    {
        // The sequence is made before its tweens, so they stand after it among the running ones when the frame ends;
        // a second giving back would hand one object to two tweens made later.
        var node = new GameObject("node");
        var sequence = Tween.Sequence();
        sequence.Append(node.Transform.TweenLocalPosition(Vector3.One, 1f));
        sequence.Append(Tween.Value(0f, 1f, 1f, _ => { }));
        sequence.Kill();
        host.Step();

        // Read before new tweens are made, since those draw on the pool. The sequence and its two
        // tweens make three; one given back twice would make four.
        var pooled = host.Loop.Tweens.PooledCount;
        var next = Tween.Sequence();
        var child = Tween.Value(0f, 1f, 1f, _ => { });
        next.Append(child);

        Assert.Equal(3, pooled);
        Assert.True(next.IsActive);
        Assert.Equal(1d, next.Duration, 6);
    }

    [Fact]
    public void A_completion_that_starts_a_new_tween_runs_it_from_the_next_frame()
    {
        var values = new List<float>();
        // The first tween takes one frame and the one started by its completion takes two, so
        // three steps cover both, with values 1 and 2.
        Tween.Value(0f, 1f, 0.015625f, _ => { })
            .OnComplete(() => Tween.Value(0f, 2f, 0.03125f, values.Add).SetEase(Ease.Linear));
        host.Step(3);
        Assert.Equal(new[] { 1f, 2f }, values);
    }

    [Fact]
    public void A_failing_update_callback_ends_that_tween_only()
    {
        var errors = new List<Exception>();
        EngineLog.UnhandledError = errors.Add;
        try
        {
            var healthy = 0f;
            var failing = Tween.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
            Tween.Value(0f, 1f, 0.0625f, v => healthy = v).SetEase(Ease.Linear);
            // The failing tween throws in its first update. Four frames with a single error show
            // that it is not called again, while the other tween reaches its end.
            host.Step(4);

            Assert.Single(errors);
            Assert.False(failing.IsActive);
            Assert.Equal(1f, healthy);
        }
        finally
        {
            // The handler is static, so it must be cleared even when an assertion fails, or errors
            // of later tests would land in this list.
            EngineLog.UnhandledError = null!;
        }
    }

    [Fact]
    public void Sequences_refuse_tweens_that_already_belong_elsewhere_or_loop_for_ever()
    {
        // A tween has one owner, and an endless one would leave the sequence without an end; both
        // are bad arguments. In the last case the receiver is no sequence, hence the other
        // exception type. Assert.Throws accepts only the exact type.
        var child = Tween.Value(0f, 1f, 1f, _ => { });
        Tween.Sequence().Append(child);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(child));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => Tween.Value(0f, 1f, 1f, _ => { }).Append(Tween.Value(0f, 1f, 1f, _ => { })));
    }

    [Fact]
    public void A_tween_completed_from_its_own_step_ends_there_with_one_completion()
    {
        var values = new List<float>();
        // Declared first because the callback uses the handle that the next statement assigns.
        Tween self = default;
        self = Tween.Value(0f, 10f, 1f, v =>
        {
            values.Add(v);
            // Complete calls this setter again with 10, so the guard keeps the callback from
            // completing the tween a second time. The first value is 10 / 64 = 0.15625.
            if (v > 0f && v < 10f)
            {
                self.Complete();
            }
        }).SetEase(Ease.Linear).OnComplete(() => log.Add("completed"));

        host.Step(3);

        Assert.Equal(new[] { 0.15625f, 10f }, values);
        Assert.Equal(new[] { "completed" }, log);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        var value = 0f;
        var tween = Tween.Value(0f, 1f, 0.125f, v => value = v).SetEase(Ease.Linear);
        host.Step(2);
        tween.Pause();
        // Ten frames would be more than enough to finish the eight-frame tween if paused time
        // counted.
        host.Step(10);
        Assert.Equal(0.25f, value, 5);
        tween.Play();
        host.Step(2);
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void A_delayed_call_runs_once_its_delay_of_game_time_has_passed()
    {
        Tween.DelayedCall(0.125f, () => log.Add($"called@{Time.FrameCount}"));
        host.Step(20);
        // 0.125 s is eight frames, so the call comes in frame 8 and is not repeated in the twelve
        // that follow.
        Assert.Equal(new[] { "called@8" }, log);
    }

    [Fact]
    public void Killing_all_tweens_runs_no_completion()
    {
        Tween.Value(0f, 1f, 1f, _ => { }).OnComplete(() => log.Add("a"));
        Tween.Sequence().AppendInterval(1f).OnComplete(() => log.Add("b")).OnKill(() => log.Add("b killed"));
        host.Step();
        // Killing runs OnKill but not OnComplete. The 100 frames afterwards exceed both one-second
        // durations, so a survivor would have logged its completion.
        host.Loop.Tweens.KillAll();
        host.Step(100);
        Assert.Equal(new[] { "b killed" }, log);
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_turn_about_an_axis_keeps_its_direction_past_half_a_circle()
    {
        var node = new GameObject("node").Transform;
        node.TweenRotateAround(Vector3.UnitY, 270f, 0.125f).SetEase(Ease.Linear);
        host.Step(4);
        // Half way through a 270 degree turn is 135 degrees, not the short way to −90.
        VectorAssert.SameRotation(Rotations.Euler(0f, 135f, 0f), node.Rotation);
        host.Step(4);
        // 270 and −90 degrees are the same rotation, so this check alone could not tell the
        // direction; the one half way does.
        VectorAssert.SameRotation(Rotations.Euler(0f, 270f, 0f), node.Rotation);
    }
}
