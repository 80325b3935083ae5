/*
 * Keeps time as a tick count that moves only in Advance, which then fires the timers that have
 * come due. CreateTimer and Change place timers in a shared list with due times measured on this
 * clock. One-shot timers leave the list as they fire, while periodic ones stay with a new due
 * time. Between calls to Advance the clock stands still, so all reads within that span agree.
 */
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Loop;

/// <summary>
/// A clock that advances only when the frame loop does, by scaled game time or by real time, and fires its
/// timers on the game thread in the frame-task phase.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset DefaultEpoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Holds exactly the timers whose Scheduled flag is true; Schedule, Unschedule, Advance and
    /// Clear change both together.
    /// </summary>
    private readonly List<GameTimer> timers = new();
    private readonly DateTimeOffset epoch;
    private long elapsedTicks;

    public GameTimeProvider(bool scaled, DateTimeOffset? epoch = null)
    {
        Scaled = scaled;
        this.epoch = epoch ?? DefaultEpoch;
    }

    /// <summary>True when the clock follows scaled game time, false for real time.</summary>
    public bool Scaled { get; }

    public TimeSpan Elapsed => new(elapsedTicks);

    /// <summary>
    /// Matches the unit of GetTimestamp, so timestamp differences convert to TimeSpan without
    /// scaling.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => elapsedTicks;

    /// <summary>
    /// Counts from the epoch, not from the system clock, so the date is the same for the same
    /// elapsed time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => epoch + Elapsed;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Timers waiting to fire; for the leak checks of tests.</summary>
    public int GetActiveTimerCount() => timers.Count;

    internal void Advance(double seconds)
    {
        elapsedTicks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        if (timers.Count == 0)
        {
            return;
        }
        // Fire in due order; a periodic timer that falls far behind fires once per frame, not in a burst.
        for (var guard = 0; guard < 10000; guard++)
        {
            GameTimer? next = null;
            for (var i = 0; i < timers.Count; i++)
            {
                if (timers[i].DueTicks <= elapsedTicks && (next is null || timers[i].DueTicks < next.DueTicks))
                {
                    next = timers[i];
                }
            }
            if (next is null)
            {
                return;
            }
            if (next.PeriodTicks > 0)
            {
                // Keeps the rhythm when on time and skips missed periods when late. Due 100 with
                // period 100 at clock 150 gives 200; at clock 350 it gives 351, which cannot fire
                // again in this call.
                next.DueTicks = Math.Max(next.DueTicks + next.PeriodTicks, elapsedTicks + 1);
            }
            else
            {
                // Removed before firing, so the callback can re-arm its own timer through Change.
                timers.Remove(next);
                next.Scheduled = false;
            }
            next.Fire();
        }
    }

    /// <summary>
    /// Flags are reset as well, so a timer dropped here can be scheduled again by a later Change.
    /// </summary>
    internal void Clear()
    {
        foreach (var timer in timers)
        {
            timer.Scheduled = false;
        }
        timers.Clear();
    }

    private void Schedule(GameTimer timer)
    {
        if (!timer.Scheduled)
        {
            timers.Add(timer);
            timer.Scheduled = true;
        }
    }

    private void Unschedule(GameTimer timer)
    {
        if (timer.Scheduled)
        {
            timers.Remove(timer);
            timer.Scheduled = false;
        }
    }

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private bool disposed;

        public long DueTicks { get; set; }

        public long PeriodTicks { get; private set; }

        public bool Scheduled { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (disposed)
            {
                return false;
            }
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                owner.Unschedule(this);
                return true;
            }
            // A negative delay counts as zero, and the timer fires in the next Advance, or in the
            // current one if set from a callback.
            DueTicks = owner.elapsedTicks + Math.Max(0, dueTime.Ticks);
            // Zero marks a one-shot timer.
            PeriodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            owner.Schedule(this);
            return true;
        }

        public void Fire()
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                EngineLog.Report(e);
            }
        }

        public void Dispose()
        {
            // Makes later Change calls return false, so a disposed timer cannot return to the
            // list.
            disposed = true;
            owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
