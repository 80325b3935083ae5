using R3;

namespace Zerin.Tasks;

/// <summary>
/// Waits that resume inside a frame of a <see cref="FrameProvider"/>, so the code after them runs in the
/// game's per-frame update on the main thread.
/// </summary>
public static class FrameWait
{
    /// <summary>Completes during the next frame of <paramref name="frameProvider"/>.</summary>
    public static Task NextFrame(FrameProvider frameProvider, CancellationToken cancellationToken = default) =>
        Until(static () => true, frameProvider, cancellationToken);

    /// <summary>Checks <paramref name="condition"/> once per frame, from the next frame on, and completes in the frame where it holds.</summary>
    public static Task Until(Func<bool> condition, FrameProvider frameProvider, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(frameProvider);
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        var item = new WaitItem(condition, cancellationToken);
        frameProvider.Register(item);
        return item.Task;
    }

    /// <summary>
    /// <paramref name="task"/> itself when it has finished already, else a task that ends like it in the first
    /// frame in which it has finished, so that the caller goes on in the frame loop on the game thread instead of on
    /// whichever thread finished the task.
    /// </summary>
    /// <remarks>
    /// The frame provider is asked from the calling thread, before the task can finish elsewhere; the thread that
    /// finishes it touches nothing of the loop.
    /// </remarks>
    public static Task<T> Resume<T>(Task<T> task, FrameProvider frameProvider)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(frameProvider);
        if (task.IsCompleted)
        {
            return task;
        }

        var item = new ResumeItem<T>(task);
        frameProvider.Register(item);
        return item.Task;
    }

    /// <inheritdoc cref="Resume{T}(Task{T}, FrameProvider)"/>
    public static Task Resume(Task task, FrameProvider frameProvider)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(frameProvider);
        if (task.IsCompleted)
        {
            return task;
        }

        var item = new ResumeItem<bool>(task);
        frameProvider.Register(item);
        return item.Task;
    }

    // Ends its own task in the frame, so that continuations bound to no context run right there, on the game
    // thread; an await that ended the outside task would run them on the thread that ended it.
    private sealed class ResumeItem<T>(Task outside) : IFrameRunnerWorkItem
    {
        private readonly TaskCompletionSource<T> completion = new();

        public Task<T> Task => completion.Task;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The result is taken only once the task has ended, so nothing waits.")]
        public bool MoveNext(long frameCount)
        {
            if (!outside.IsCompleted)
            {
                return true;
            }

            if (outside.IsCanceled)
            {
                completion.TrySetCanceled();
            }
            else if (outside.IsFaulted)
            {
                completion.TrySetException(outside.Exception!.InnerExceptions);
            }
            else
            {
                // The task has finished, so taking its result does not wait.
                completion.TrySetResult(outside is Task<T> typed ? typed.GetAwaiter().GetResult() : default!);
            }

            return false;
        }
    }

    private sealed class WaitItem(Func<bool> condition, CancellationToken cancellationToken) : IFrameRunnerWorkItem
    {
        // Continuations run synchronously, inside the frame that completes the wait.
        private readonly TaskCompletionSource completion = new();

        public Task Task => completion.Task;

        public bool MoveNext(long frameCount)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                completion.TrySetCanceled(cancellationToken);
                return false;
            }

            bool holds;
            try
            {
                holds = condition();
            }
            catch (Exception exception)
            {
                completion.TrySetException(exception);
                return false;
            }

            if (holds)
            {
                completion.TrySetResult();
                return false;
            }

            return true;
        }
    }
}
