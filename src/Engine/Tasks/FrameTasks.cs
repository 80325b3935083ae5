using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Tasks;

/// <summary>Awaitable waits by frames, by seconds and until a condition holds, and fire-and-forget routines, all on the game thread.</summary>
public static class FrameTasks
{
    /// <summary>Receives the errors of routines started with <see cref="Forget"/> or <see cref="Run"/>; the game points it at its logger.</summary>
    public static Action<Exception> UnhandledError
    {
        get => EngineLog.UnhandledError;
        set => EngineLog.UnhandledError = value;
    }

    private static FrameScheduler Scheduler => GameLoop.Current?.Tasks ?? throw new InvalidOperationException("No frame loop is running.");

    /// <summary>Resumes in the frame-task phase of the next frame.</summary>
    public static FrameWait NextFrame(CancellationToken cancellationToken = default) => DelayFrames(1, cancellationToken);

    /// <summary>Resumes in the frame-task phase of the frame that many frames later; zero frames do not wait.</summary>
    public static FrameWait DelayFrames(int frames, CancellationToken cancellationToken = default)
    {
        if (frames < 0)
        {
            throw new ArgumentException("The number of frames must not be negative.", nameof(frames));
        }
        return Scheduler.Add(FrameWaitKind.Frames, frames, 0d, false, null, cancellationToken);
    }

    /// <summary>Resumes once this many seconds of scaled game time (or real time) have passed after this frame.</summary>
    public static FrameWait Delay(double seconds, bool realTime = false, CancellationToken cancellationToken = default)
    {
        if (seconds < 0d || double.IsNaN(seconds))
        {
            throw new ArgumentException("The delay must not be negative.", nameof(seconds));
        }
        return Scheduler.Add(FrameWaitKind.Seconds, 0, seconds, realTime, null, cancellationToken);
    }

    public static FrameWait Delay(TimeSpan delay, CancellationToken cancellationToken = default) =>
        Delay(delay.TotalSeconds, false, cancellationToken);

    /// <summary>Resumes in the first frame-task phase, from the next frame on, in which the condition holds.</summary>
    public static FrameWait WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Scheduler.Add(FrameWaitKind.Until, 0, 0d, false, condition, cancellationToken);
    }

    public static FrameWait WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), cancellationToken);
    }

    /// <summary>Lets a routine run on; its error, if any, goes to <see cref="UnhandledError"/>. Cancellation is not an error.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            ReportFault(task);
            return;
        }
        task.ContinueWith(static t => ReportFault(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts a routine now and lets it run on; an error ends that routine only and is reported.</summary>
    public static void Run(Func<Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Task task;
        try
        {
            task = routine();
        }
        catch (Exception e)
        {
            EngineLog.Report(e);
            return;
        }
        task.Forget();
    }

    private static void ReportFault(Task task)
    {
        if (!task.IsFaulted)
        {
            return;
        }
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerExceptions[0] : task.Exception;
        if (error is OperationCanceledException)
        {
            return;
        }
        EngineLog.Report(error);
    }
}
