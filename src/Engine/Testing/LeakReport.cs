using Zerin.Engine.Loop;

namespace Zerin.Engine.Testing;

/// <summary>What a frame loop still has registered: frame callbacks, timers, tweens, waits and live components.</summary>
public readonly record struct LeakReport(int FrameCallbacks, int Timers, int Tweens, int Waits, int Components)
{
    public bool IsClean => FrameCallbacks == 0 && Timers == 0 && Tweens == 0 && Waits == 0 && Components == 0;

    /// <summary>
    /// Counts after two more frames: one that carries out destructions queued for its end, and one in which the
    /// subscriptions and tweens released by them leave their lists.
    /// </summary>
    public static LeakReport Measure(HeadlessHost host)
    {
        host.Step(2);
        return Of(host.Loop);
    }

    public static LeakReport Of(GameLoop loop) => new(
        loop.FrameProvider.GetRegisteredCount(),
        loop.TimeProvider.GetActiveTimerCount() + loop.RealTimeProvider.GetActiveTimerCount(),
        loop.Tweens.ActiveCount,
        loop.Tasks.PendingCount,
        loop.Scene.ComponentCount);
}
