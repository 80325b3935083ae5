/*
 * Checks a swipeable value: how each overlap mode limits it, how its speed is measured, and how it
 * moves by itself after release. Tests configure one shared component, assign values or swipe,
 * start a motion with Adjust, MoveTo or an Auto method, and advance the headless host frame by
 * frame. The motions are ranked move, marker snap, bounce, inertia, and much of the class pins
 * which of them runs or gives way. Set-up order matters: the range comes before markers and
 * values, and ResetSpeed comes after placing a value whose jump must not count as speed.
 */
using System.Numerics;

namespace Zerin.Toolkit.Tests;

public sealed class SwipeValueTests : IDisposable
{
    // 1/64 s is exact in binary, so frame times add up without rounding; a 100-pixel-wide screen makes pixel deltas easy to read.
    private readonly HeadlessHost host = new(screenWidth: 100, screenHeight: 200, stepSeconds: 1d / 64d);
    private readonly SwipeValue swipe;

    public SwipeValueTests()
    {
        swipe = host.Scene.CreateObject("swipe").AddComponent<SwipeValue>();
        // The first frame runs the component's start, which would overwrite a value set before it.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(Overlap.Infinite, 12f, 12f)]
    [InlineData(Overlap.Infinite, -30f, -30f)]
    [InlineData(Overlap.Fixed, 12f, 10f)]
    [InlineData(Overlap.Fixed, -1f, 0f)]
    [InlineData(Overlap.Fixed, 7f, 7f)]
    [InlineData(Overlap.Bounce, 12f, 10f)]
    [InlineData(Overlap.Bounce, -3f, 0f)]
    [InlineData(Overlap.Loop, 12f, 2f)]
    [InlineData(Overlap.Loop, -3f, 7f)]
    [InlineData(Overlap.Loop, 10f, 10f)]
    [InlineData(Overlap.Loop, 0f, 0f)]
    [InlineData(Overlap.Loop, 25f, 5f)]
    [InlineData(Overlap.Loop, -20f, 0f)]
    public void Stable_values_follow_the_mode(Overlap overlap, float input, float expected)
    {
        // Loop adds or removes whole ranges: 25 becomes 5 and -3 becomes 7. Both ends are stable
        // as they stand, so 10 stays 10 and is not turned into 0. Bounce has the same resting
        // range as Fixed.
        Configure(overlap, 0f, 10f);

        Assert.Equal(expected, swipe.GetStableValue(input));
        // A value is stable exactly when settling would leave it unchanged.
        Assert.Equal(input == expected, swipe.IsStableValue(input));
    }

    [Theory]
    [InlineData(Overlap.Bounce, 12f, 12f)]
    [InlineData(Overlap.Bounce, 13f, 12f)]
    [InlineData(Overlap.Bounce, -3f, -2f)]
    [InlineData(Overlap.Fixed, 12f, 10f)]
    [InlineData(Overlap.Loop, 12f, 2f)]
    public void Possible_values_allow_the_bounce_allowance_in_bounce_mode_only(Overlap overlap, float input, float expected)
    {
        Configure(overlap, 0f, 10f);
        // The allowance widens the range to -2 through 12 in Bounce mode, so 13 is held at 12.
        // Fixed and Loop ignore it.
        swipe.BounceValue = 2f;

        Assert.Equal(expected, swipe.GetPossibleValue(input));
        // The setter has to apply the same limit as the query, so the stored value is checked too.
        swipe.Value = input;
        Assert.Equal(expected, swipe.Value);
    }

    [Fact]
    public void A_mode_outside_the_enumeration_is_not_implemented()
    {
        swipe.Overlap = (Overlap)7;

        Assert.Throws<NotImplementedException>(() => swipe.GetStableValue(1f));
        Assert.Throws<NotImplementedException>(() => swipe.GetPossibleValue(1f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 3f)]
    public void A_loop_without_a_range_is_refused_instead_of_wrapping_for_ever(float min, float max)
    {
        // The cases are an empty range and a reversed one. Shifting 12 by a width of zero or less
        // would never bring it inside.
        Configure(Overlap.Loop, min, max);

        Assert.Throws<InvalidOperationException>(() => swipe.GetStableValue(12f));
    }

    [Fact]
    public void The_speed_is_the_mean_of_the_latest_changes()
    {
        // Only the latest five changes count: (2 + 3 + 4 + 5 + 6) / 5 = 4, whereas all six would
        // give 3.5. No frame passes in between, so it is assignments that are recorded.
        swipe.FramesForAverageSpeed = 5;
        var v = 0f;
        foreach (var step in new[] { 1f, 2f, 3f, 4f, 5f, 6f })
        {
            v += step;
            swipe.Value = v;
        }

        Assert.Equal(4f, swipe.CurrentSpeedPerFrame);
        swipe.ResetSpeed();
        Assert.Equal(0f, swipe.CurrentSpeedPerFrame);
    }

    [Fact]
    public void The_speed_counts_what_the_limit_let_through()
    {
        Configure(Overlap.Fixed, 0f, 10f);
        swipe.Value = 8f;
        // Forgets the jump to 8, leaving the next change as the only one in the mean.
        swipe.ResetSpeed();

        swipe.Value = 14f;

        // 14 is held at 10, so the recorded change is 2 and not the 6 asked for.
        Assert.Equal(2f, swipe.CurrentSpeedPerFrame);
    }

    [Fact]
    public void Markers_are_kept_stable_and_ascending()
    {
        Configure(Overlap.Fixed, 0f, 10f);

        // The setter sorts the markers and drops 20 because it lies outside the range; it does not
        // pull it in to 10.
        swipe.Markers = new[] { 5f, 1f, 20f };

        Assert.Equal(new[] { 1f, 5f }, swipe.Markers);
        Assert.True(swipe.IsNormalizedMarkers(new[] { 1f, 5f }));
        Assert.False(swipe.IsNormalizedMarkers(new[] { 5f, 1f }));
        Assert.False(swipe.IsNormalizedMarkers(new[] { 1f, 5f, 20f }));
    }

    [Theory]
    [InlineData(Overlap.Fixed, new[] { 1f, 5f }, 3f, 1f)]
    [InlineData(Overlap.Fixed, new[] { 1f, 5f }, 3.5f, 5f)]
    [InlineData(Overlap.Fixed, new[] { 1f, 5f }, -4f, 1f)]
    [InlineData(Overlap.Loop, new[] { 2f, 8f }, 5f, 2f)]
    [InlineData(Overlap.Loop, new[] { 5f }, 0f, -5f)]
    [InlineData(Overlap.Loop, new[] { 2f, 5f }, 9f, 12f)]
    [InlineData(Overlap.Loop, new[] { 2f, 5f }, 0.5f, 2f)]
    [InlineData(Overlap.Loop, new[] { 8f }, 1f, -2f)]
    public void The_nearest_marker_wins_and_a_tie_goes_to_the_candidate_listed_first(Overlap overlap, float[] markers, float val, float expected)
    {
        // The range has to be set first, because assigning markers filters them against the
        // current mode and limits.
        Configure(overlap, 0f, 10f);
        swipe.Markers = markers;

        // In Loop mode a marker also counts one range lower and higher, so the result may lie
        // outside the range: from 9, marker 2 is reached as 12, 3 away, ahead of 5, 4 away. In a
        // tie the lower candidate wins: from 0, marker 5 gives -5.
        Assert.Equal(expected, swipe.GetNearestMarkerValue(val));
    }

    [Fact]
    public void Without_markers_there_is_no_nearest_marker()
    {
        Assert.Throws<InvalidOperationException>(() => swipe.GetNearestMarkerValue(1f));
    }

    [Fact]
    public void The_first_frame_puts_the_initial_value_in_range_and_normalises_the_markers()
    {
        var other = host.Scene.CreateObject("other").AddComponent<SwipeValue>();
        // Assigned before the mode and range on purpose, so the filtering by the final limits is
        // left to the component's start.
        other.Markers = new[] { 30f, 2f };
        other.Overlap = Overlap.Loop;
        other.MinValue = 0f;
        other.MaxValue = 10f;
        other.InitialValue = 13f;

        host.Step();

        // 13 wraps to 3 in the range 0 to 10. Marker 30 is dropped, not wrapped.
        Assert.Equal(3f, other.Value);
        Assert.Equal(new[] { 2f }, other.Markers);
    }

    [Fact]
    public void A_swipe_can_pull_past_a_bounce_limit_by_the_allowance_and_springs_back_after_release()
    {
        Configure(Overlap.Bounce, 0f, 10f);
        swipe.BounceValue = 2f;
        swipe.BounceDuration = 0.5f;
        swipe.Value = 10f;

        // A 100-pixel screen: 100 pixels of travel are one unit.
        swipe.SwipeByPointer(new Vector2(200f, 0f), SwipeAxis.Horizontal);
        Assert.Equal(12f, swipe.Value);
        swipe.SwipeByPointer(new Vector2(100f, 0f), SwipeAxis.Horizontal);
        // The value already stands at the outer limit, 10 + 2, so one more unit of travel changes
        // nothing.
        Assert.Equal(12f, swipe.Value);

        swipe.Adjust();
        // Half of the 0.5-second bounce, exactly 16 frames, so the value must lie strictly between
        // the outer and the inner limit.
        host.AdvanceSeconds(0.25);
        Assert.True(swipe.IsBouncing);
        Assert.InRange(swipe.Value, 10.001f, 11.999f);
        host.AdvanceSeconds(0.25);

        Assert.False(swipe.IsBouncing);
        Assert.Equal(10f, swipe.Value);
    }

    [Theory]
    [InlineData(SwipeAxis.Horizontal, 50f, 0f, 1.5f)]
    [InlineData(SwipeAxis.Vertical, 50f, 100f, 1.5f)]
    [InlineData(SwipeAxis.Vertical, 0f, -50f, -0.75f)]
    public void Pointer_travel_counts_in_screen_widths_or_heights_times_the_gain(SwipeAxis axis, float dx, float dy, float expected)
    {
        swipe.Coef = 3f;

        // Horizontal travel is divided by the width of 100 and vertical by the height of 200: 50 /
        // 100 * 3 = 1.5 and -50 / 200 * 3 = -0.75. Travel on the other axis is ignored.
        swipe.SwipeByPointer(new Vector2(dx, dy), axis);

        Assert.Equal(expected, swipe.Value, 5);
    }

    [Fact]
    public void A_loop_snap_goes_the_short_way_across_the_wrap_and_rests_on_the_marker()
    {
        Configure(Overlap.Loop, 0f, 10f);
        swipe.Markers = new[] { 2f, 5f };
        swipe.MarkingDuration = 0.5f;
        swipe.Value = 9f;
        // The jump to 9 would otherwise count as speed and push the aim past the nearest marker.
        swipe.ResetSpeed();
        var seen = new List<float>();

        // From 9, marker 2 is 3 away across the wrap and marker 5 is 4 away going back, so the
        // snap heads for 12, which is stored as 2.
        swipe.Adjust();
        while (swipe.IsMarking)
        {
            host.Step();
            seen.Add(swipe.Value);
        }

        Assert.Contains(seen, v => v < 9f);
        // The motion aims at 12, but the stored value has to be wrapped on each frame and never
        // show the raw target.
        Assert.All(seen, v => Assert.InRange(v, 0f, 10f));
        Assert.Equal(2f, swipe.Value, 5);
    }

    [Fact]
    public void A_snap_aims_ahead_by_the_current_speed()
    {
        Configure(Overlap.Fixed, 0f, 10f);
        swipe.Markers = new[] { 2f, 6f };
        swipe.MarkerExpectFrames = 5f;
        swipe.Value = 3f;
        swipe.ResetSpeed();
        // The speed is now 0.5, and five frames of it aim at 3.5 + 2.5 = 6. Without the look-ahead
        // marker 2 would win, 1.5 away against 2.5.
        swipe.Value = 3.5f;

        swipe.Adjust();
        host.AdvanceSeconds(1);

        Assert.Equal(6f, swipe.Value);
    }

    [Fact]
    public void A_snap_that_is_already_there_ends_on_its_first_step()
    {
        Configure(Overlap.Fixed, 0f, 10f);
        swipe.Markers = new[] { 4f };
        swipe.Value = 4f;
        swipe.ResetSpeed();

        swipe.Adjust();
        // With no distance to cover, one frame is enough and the marking duration is not waited
        // out.
        host.Step();

        Assert.False(swipe.IsMarking);
        Assert.Equal(4f, swipe.Value);
    }

    [Fact]
    public void With_markers_and_inertia_only_the_snap_starts()
    {
        Configure(Overlap.Bounce, 0f, 10f);
        swipe.BounceValue = 2f;
        swipe.Markers = new[] { 10f };
        swipe.Inertia = 10f;
        // Being past the limit, near a marker and at speed makes the value eligible for all three
        // motions at once; the snap ranks highest.
        swipe.Value = 11f;

        swipe.Adjust();

        Assert.True(swipe.IsMarking);
        Assert.False(swipe.IsBouncing);
        Assert.False(swipe.IsInertial);
    }

    [Fact]
    public void Outside_its_range_a_released_value_bounces_rather_than_coasts()
    {
        Configure(Overlap.Bounce, 0f, 10f);
        swipe.BounceValue = 2f;
        swipe.Inertia = 10f;
        // With no markers set, bounce is the highest motion that applies, and the speed from this
        // jump must not start a coast.
        swipe.Value = 11f;

        swipe.Adjust();

        Assert.True(swipe.IsBouncing);
        Assert.False(swipe.IsInertial);
    }

    [Fact]
    public void Inertia_coasts_on_by_the_speed_times_the_factor()
    {
        swipe.Inertia = 10f;
        swipe.InertiaDuration = 0.5f;
        swipe.Value = 1f;
        swipe.ResetSpeed();
        // The last change is 1, so the coast adds 1 * 10 and ends at 2 + 10 = 12.
        swipe.Value = 2f;

        swipe.Adjust();
        host.Step();
        Assert.True(swipe.IsInertial);
        host.AdvanceSeconds(0.5);

        Assert.False(swipe.IsInertial);
        Assert.Equal(12f, swipe.Value, 4);
    }

    [Fact]
    public void Inertia_held_by_the_outer_limit_ends_at_once_and_springs_back()
    {
        Configure(Overlap.Bounce, 0f, 10f);
        swipe.BounceValue = 2f;
        // A speed of 1 times 100 aims at 109, far beyond the outer limit of 12.
        swipe.Inertia = 100f;
        swipe.InertiaDuration = 10f;
        swipe.BounceDuration = 0.5f;
        swipe.Value = 8f;
        swipe.ResetSpeed();
        swipe.Value = 9f;

        swipe.Adjust();
        // 320 frames are 5 seconds, half of the coast's 10, so the bounce can begin in time only
        // if the coast ends early at the limit.
        Assert.True(host.StepUntil(() => swipe.IsBouncing, 64 * 5));
        Assert.False(swipe.IsInertial);
        host.AdvanceSeconds(0.5);

        Assert.Equal(10f, swipe.Value);
        Assert.False(swipe.Adjusting);
    }

    [Fact]
    public void A_new_bounce_ends_a_coast()
    {
        Configure(Overlap.Bounce, 0f, 10f);
        swipe.BounceValue = 2f;
        swipe.Inertia = 10f;
        swipe.Value = 9f;
        swipe.AutoInertia();
        swipe.Value = 11f;

        // The coast is still running and the value is past the limit, so the bounce has to stop
        // the lower-ranked motion before it takes over.
        swipe.AutoBounce();

        Assert.True(swipe.IsBouncing);
        Assert.False(swipe.IsInertial);
    }

    [Fact]
    public void A_move_beyond_a_fixed_limit_stops_there_completes_early_and_then_settles()
    {
        Configure(Overlap.Fixed, 0f, 10f);
        swipe.Markers = new[] { 2f };
        swipe.Value = 5f;

        swipe.MoveTo(20f, 1f, Ease.Linear);
        // Linear from 5 to 20 over a second reaches the limit after a third of it.
        host.AdvanceSeconds(0.25);
        Assert.True(swipe.IsMoving);
        // The limit falls between frames 21 and 22, and 16 frames have passed, so 16 more are
        // enough while the full second would need 48.
        Assert.True(host.StepUntil(() => !swipe.IsMoving, 16));

        Assert.Equal(10f, swipe.Value);
        // Completing a move starts settling, even when the limit cut it short, so the snap to
        // marker 2 follows.
        Assert.True(swipe.IsMarking);
        host.AdvanceSeconds(1);
        Assert.Equal(2f, swipe.Value);
    }

    [Fact]
    public void A_move_wraps_in_loop_mode()
    {
        Configure(Overlap.Loop, 0f, 10f);
        swipe.Value = 8f;

        // The target may lie outside the range: the value passes 10 and ends at 13 - 10 = 3.
        swipe.MoveTo(13f, 0.5f, Ease.Linear);
        host.AdvanceSeconds(0.5);

        Assert.Equal(3f, swipe.Value, 5);
        Assert.False(swipe.IsMoving);
    }

    [Fact]
    public void A_move_ends_a_snap_and_a_coast()
    {
        swipe.Inertia = 10f;
        swipe.Value = 1f;
        swipe.AutoInertia();
        Assert.True(swipe.IsInertial);

        swipe.MoveTo(4f, 0.5f, Ease.Linear);

        Assert.True(swipe.IsMoving);
        Assert.False(swipe.IsInertial);
        swipe.Markers = new[] { 0f };
        // A move outranks a snap, so this request is refused while the move runs.
        swipe.AutoMarker();
        Assert.False(swipe.IsMarking);
    }

    [Fact]
    public void A_swipe_step_ends_every_settling_motion()
    {
        swipe.MoveTo(4f, 0.5f, Ease.Linear);
        host.Step();

        // The pointer takes control from whatever motion is running, here a move; otherwise both
        // would write the value.
        swipe.SwipeByPointer(new Vector2(10f, 0f), SwipeAxis.Horizontal);

        Assert.False(swipe.Adjusting);
    }

    [Fact]
    public void A_stopped_move_does_not_run_its_settling()
    {
        Configure(Overlap.Fixed, 0f, 10f);
        swipe.Markers = new[] { 2f };
        swipe.Value = 5f;
        swipe.MoveTo(8f, 0.5f, Ease.Linear);
        host.Step();

        // Only a completed move settles. Marker 2 is there to be snapped to, so a settling started
        // by mistake would show after the next frame.
        swipe.StopMoveTo();
        host.Step();

        Assert.False(swipe.Adjusting);
    }

    [Fact]
    public void Reset_returns_to_the_initial_value_and_forgets_the_speed()
    {
        // The component's start has already run, so this has no effect on the value until Reset.
        swipe.InitialValue = 3f;
        swipe.Value = 7f;

        swipe.Reset();

        Assert.Equal(3f, swipe.Value);
        // The jump from 7 back to 3 must not be recorded as speed either.
        Assert.Equal(0f, swipe.CurrentSpeedPerFrame);
    }

    [Theory]
    [InlineData(Adjuster.Move, false, false, false, false)]
    [InlineData(Adjuster.Marker, true, false, false, false)]
    [InlineData(Adjuster.Bounce, true, true, false, false)]
    [InlineData(Adjuster.Inertia, true, true, true, false)]
    public void Each_motion_is_outranked_by_the_ones_above_it(Adjuster adjuster, bool byMove, bool byMarker, bool byBounce, bool byInertia)
    {
        // The columns follow the ranking: a motion is outranked only by those above it, not by
        // itself. Marker is therefore outranked by a move alone, and the inertia column is false
        // throughout.
        Assert.Equal(byMove, Outranked(adjuster, s => s.MoveTo(100f, 1f, Ease.Linear)));
        Assert.Equal(byMarker, Outranked(adjuster, s =>
        {
            s.Markers = new[] { 100f };
            s.AutoMarker();
        }));
        Assert.Equal(byBounce, Outranked(adjuster, s =>
        {
            Configure(s, Overlap.Bounce, 0f, 10f);
            s.BounceValue = 2f;
            // 12 is past the limit but within the allowance, so there is something to bounce back
            // from.
            s.Value = 12f;
            s.AutoBounce();
        }));
        Assert.Equal(byInertia, Outranked(adjuster, s =>
        {
            s.Inertia = 10f;
            s.Value = 1f;
            s.AutoInertia();
        }));
    }

    [Fact]
    public void An_adjuster_outside_the_enumeration_is_not_implemented()
    {
        Assert.Throws<NotImplementedException>(() => swipe.IsHighPriorAdjusting((Adjuster)9));
        Assert.Throws<NotImplementedException>(() => swipe.StopLowPriorAdjusts((Adjuster)9));
    }

    [Fact]
    public void Destroying_the_component_stops_its_motions()
    {
        swipe.Inertia = 10f;
        swipe.Value = 1f;
        swipe.AutoInertia();

        GameObject.Destroy(swipe.GameObject);
        // The checks come after a frame has run, when the destruction has taken effect.
        host.Step();

        Assert.False(swipe.IsInertial);
        // A tween left in the loop would go on driving a component that no longer exists.
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    /// <summary>
    /// Starts one motion on a new component and asks whether it outranks the given one. A new probe
    /// for each call keeps motions from earlier calls out of the answer.
    /// </summary>
    private bool Outranked(Adjuster adjuster, Action<SwipeValue> start)
    {
        var s = host.Scene.CreateObject("probe").AddComponent<SwipeValue>();
        start(s);
        var result = s.IsHighPriorAdjusting(adjuster);
        // Probes stay in the shared scene, so the motion is ended before the next one is made.
        s.StopAdjust();
        return result;
    }

    private void Configure(Overlap overlap, float min, float max) => Configure(swipe, overlap, min, max);

    /// <summary>
    /// Static and given its component, so that it serves the probes as well as the shared one. Call
    /// it before assigning markers or values, which are checked against the limits in force at that
    /// moment.
    /// </summary>
    private static void Configure(SwipeValue s, Overlap overlap, float min, float max)
    {
        s.Overlap = overlap;
        s.MinValue = min;
        s.MaxValue = max;
    }
}
