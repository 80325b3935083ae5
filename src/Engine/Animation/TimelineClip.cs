using Zerin.Engine.Scenes;
using Zerin.Engine.Tweens;

namespace Zerin.Engine.Animation;

/// <summary>One piece of a timeline track: a span of time with what it drives.</summary>
internal sealed class TimelineClip
{
    public TimelineClipKind Kind { get; init; }

    public double Start { get; init; }

    public double Duration { get; init; }

    public Action<float>? Progress { get; init; }

    public Action? Signal { get; init; }

    public GameObject? Target { get; init; }

    public Func<Tween>? TweenFactory { get; init; }

    public double End => Start + Duration;
}
