using Zerin.Engine.Scenes;

namespace Zerin.Engine.Tasks;

/// <summary>The pending waits of frame tasks, resumed by the loop in its frame-task phase.</summary>
public sealed class FrameScheduler
{
    private readonly List<FrameWait> waits = new();
    private readonly List<FrameWait> resumable = new();
    private readonly Dictionary<FrameWait, Exception> pendingErrors = new();

    /// <summary>Waits not yet resumed; for the leak checks of tests.</summary>
    public int PendingCount => waits.Count;

    internal long CurrentFrame { get; set; }

    internal FrameWait Add(FrameWaitKind kind, int frames, double seconds, bool realTime, Func<bool>? condition, CancellationToken cancellationToken)
    {
        var wait = new FrameWait(kind, CurrentFrame, frames, seconds, realTime, condition, cancellationToken);
        wait.CompleteNowIfCanceled();
        if (kind == FrameWaitKind.Frames && frames == 0 && !wait.IsCompleted)
        {
            wait.Finish(false);
        }
        if (wait.IsCompleted)
        {
            return wait;
        }
        // A cancelled token is seen at the next run, so a routine hears of its owner's destruction on the game
        // thread in the frame-task phase, never in the middle of the destruction itself.
        waits.Add(wait);
        return wait;
    }

    /// <summary>Resumes every wait, registered before this frame, whose frames, seconds or condition have come.</summary>
    internal void Run(long frame, double scaledDelta, double unscaledDelta)
    {
        CurrentFrame = frame;
        if (waits.Count == 0)
        {
            return;
        }
        // Decide first, resume after: a resumed routine may add or cancel waits while we walk the list.
        var count = waits.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var wait = waits[i];
            if (wait.RegisteredFrame >= frame || !IsDue(wait, scaledDelta, unscaledDelta))
            {
                waits[kept++] = wait;
                continue;
            }
            resumable.Add(wait);
        }
        // Waits added by a condition during the walk sit after the first count entries; keep them.
        waits.RemoveRange(kept, count - kept);
        for (var i = 0; i < resumable.Count; i++)
        {
            var wait = resumable[i];
            try
            {
                wait.Finish(wait.CancellationToken.IsCancellationRequested, pendingErrors.Remove(wait, out var e) ? e : null);
            }
            catch (Exception e)
            {
                EngineLog.Report(e);
            }
        }
        resumable.Clear();
    }

    internal void CancelAll()
    {
        while (waits.Count > 0)
        {
            var wait = waits[^1];
            waits.RemoveAt(waits.Count - 1);
            wait.Finish(true);
        }
    }

    private bool IsDue(FrameWait wait, double scaledDelta, double unscaledDelta)
    {
        if (wait.CancellationToken.IsCancellationRequested)
        {
            return true;
        }
        switch (wait.Kind)
        {
            case FrameWaitKind.Frames:
                wait.FramesLeft--;
                return wait.FramesLeft <= 0;
            case FrameWaitKind.Seconds:
                wait.SecondsLeft -= wait.RealTime ? unscaledDelta : scaledDelta;
                // Sums of single-precision frame steps land a hair short of round durations; do not lose a frame to that.
                return wait.SecondsLeft <= 1e-6;
            default:
                try
                {
                    return wait.Condition!();
                }
                catch (Exception e)
                {
                    // The routine hears of its failed condition as an error of its own wait.
                    pendingErrors[wait] = e;
                    return true;
                }
        }
    }
}
