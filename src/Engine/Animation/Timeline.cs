using Zerin.Engine.Scenes;
using Zerin.Engine.Tweens;

namespace Zerin.Engine.Animation;

/// <summary>
/// A fixed-length show of tracks: spans that drive a progress from 0 to 1, signals at points in time, objects shown
/// during a span and tweens started at a time. A <see cref="TimelinePlayer"/> plays it.
/// </summary>
public sealed class Timeline
{
    private readonly List<TimelineClip> clips = new();
    private double? duration;

    public Timeline(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The set length, or else the end of the last clip.</summary>
    public double Duration
    {
        get
        {
            if (duration is { } d)
            {
                return d;
            }
            var end = 0d;
            foreach (var clip in clips)
            {
                end = Math.Max(end, clip.End);
            }
            return end;
        }
        set
        {
            if (value < 0d)
            {
                throw new ArgumentException("A timeline cannot last a negative time.", nameof(value));
            }
            duration = value;
        }
    }

    internal IReadOnlyList<TimelineClip> Clips => clips;

    /// <summary>Drives <paramref name="progress"/> from 0 at <paramref name="start"/> to 1 at its end, with an easing.</summary>
    public Timeline AddProgress(double start, double length, Action<float> progress, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(progress);
        CheckSpan(start, length);
        clips.Add(new TimelineClip
        {
            Kind = TimelineClipKind.Progress,
            Start = start,
            Duration = length,
            Progress = ease == Ease.Linear ? progress : t => progress(Easing.Evaluate(ease, t)),
        });
        return this;
    }

    public Timeline AddSignal(double at, Action signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        CheckSpan(at, 0d);
        clips.Add(new TimelineClip { Kind = TimelineClipKind.Signal, Start = at, Signal = signal });
        return this;
    }

    /// <summary>Keeps the object active during the span and inactive outside it while the timeline plays.</summary>
    public Timeline AddActivation(double start, double length, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckSpan(start, length);
        clips.Add(new TimelineClip { Kind = TimelineClipKind.Activation, Start = start, Duration = length, Target = target });
        return this;
    }

    /// <summary>Starts the tween that <paramref name="factory"/> makes when the playhead reaches <paramref name="at"/>.</summary>
    public Timeline AddTween(double at, Func<Tween> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        CheckSpan(at, 0d);
        clips.Add(new TimelineClip { Kind = TimelineClipKind.Tween, Start = at, TweenFactory = factory });
        return this;
    }

    private static void CheckSpan(double start, double length)
    {
        if (start < 0d || length < 0d || double.IsNaN(start) || double.IsNaN(length))
        {
            throw new ArgumentException("A clip needs a start and length of zero or more.");
        }
    }
}
