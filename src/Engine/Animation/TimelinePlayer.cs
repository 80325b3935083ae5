/*
 * Moves a playhead along a timeline and applies its clips. Play ends whatever was running, rewinds
 * and evaluates time zero at once; each update then advances the time, evaluates again and stops
 * at the end. Evaluation compares the new time with the previous one, which is how signals and
 * tweens fire once as the playhead passes them.
 */
using R3;
using Zerin.Engine.Scenes;
using Zerin.Engine.Tweens;

namespace Zerin.Engine.Animation;

/// <summary>Plays one timeline at a time on scaled game time, in its object's update.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class TimelinePlayer : Component
{
    /// <summary>
    /// Emptied by Stop, so destroying the player kills only tweens of a timeline that is still
    /// playing.
    /// </summary>
    private readonly List<Tween> startedTweens = new();
    private readonly Subject<Timeline> subjectStopped = new();
    private double previousTime;

    public Timeline? Timeline { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the start of the playing timeline.</summary>
    public double Time { get; private set; }

    public double Duration => Timeline?.Duration ?? 0d;

    /// <summary>Raised when a timeline reaches its end or is stopped.</summary>
    public Observable<Timeline> OnStopped => subjectStopped;

    /// <summary>Plays the timeline from its start; what it drives takes its start values at once.</summary>
    public void Play(Timeline timeline)
    {
        ArgumentNullException.ThrowIfNull(timeline);
        // Runs before the new timeline is stored, so subscribers receive the interrupted one.
        Stop();
        Timeline = timeline;
        IsPlaying = true;
        Time = 0d;
        // Lies before any permitted clip start, so a signal at 0 counts as newly reached in the
        // first evaluation. Starting from 0 would skip it.
        previousTime = -1d;
        Evaluate(0d);
    }

    /// <summary>Stops where it is; tweens the timeline started keep running.</summary>
    public void Stop()
    {
        if (!IsPlaying || Timeline is null)
        {
            return;
        }
        // Cleared before subscribers are told, so one that calls Play does not raise the stop a
        // second time.
        IsPlaying = false;
        startedTweens.Clear();
        subjectStopped.OnNext(Timeline);
    }

    protected override void Update()
    {
        if (!IsPlaying || Timeline is null)
        {
            return;
        }
        // Capped so the last evaluation lands on the end: at 1.99 of 2 seconds, a 0.02 step gives
        // 2, not 2.01.
        var next = Math.Min(Time + Loop.Time.DeltaTime, Timeline.Duration);
        Evaluate(next);
        if (next + 1e-7 >= Timeline.Duration)
        {
            Stop();
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < startedTweens.Count; i++)
        {
            startedTweens[i].Kill();
        }
        startedTweens.Clear();
        subjectStopped.Dispose();
    }

    private void Evaluate(double time)
    {
        Time = time;
        var clips = Timeline!.Clips;
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var reached = time + 1e-7 >= clip.Start;
            var reachedBefore = previousTime + 1e-7 >= clip.Start;
            switch (clip.Kind)
            {
                case TimelineClipKind.Progress:
                    // Testing the previous time allows one call past the end. For a clip from 1 to
                    // 2, a step from 1.9 to 2.1 still delivers 1, and later steps are skipped.
                    if (reached && (previousTime < clip.End || previousTime < 0d))
                    {
                        // A clip without length jumps to 1, which also avoids dividing by zero.
                        var t = clip.Duration <= 0d ? 1f : (float)Math.Clamp((time - clip.Start) / clip.Duration, 0d, 1d);
                        clip.Progress!(t);
                    }
                    break;
                case TimelineClipKind.Signal:
                    if (reached && !reachedBefore)
                    {
                        clip.Signal!();
                    }
                    break;
                case TimelineClipKind.Activation:
                    // Set on every evaluation, with the end excluded: a span from 1 to 3 is active
                    // at 1 and inactive at 3.
                    clip.Target!.SetActive(reached && time < clip.End - 1e-7);
                    break;
                case TimelineClipKind.Tween:
                    if (reached && !reachedBefore)
                    {
                        startedTweens.Add(clip.TweenFactory!());
                    }
                    break;
            }
        }
        // Updated after the loop, so that clips in one pass are compared against the same earlier
        // time.
        previousTime = time;
    }
}
