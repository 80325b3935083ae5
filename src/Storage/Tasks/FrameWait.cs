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
    /// Awaits <paramref name="task"/> and, when it did not finish at once, one frame more, so that the caller
    /// goes on in the frame loop instead of on whichever thread finished the task.
    /// </summary>
    public static async Task<T> Resume<T>(Task<T> task, FrameProvider frameProvider)
    {
        if (!task.IsCompleted)
        {
            await ((Task)task).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await NextFrame(frameProvider).ConfigureAwait(false);
        }

        return await task.ConfigureAwait(false);
    }

    /// <inheritdoc cref="Resume{T}(Task{T}, FrameProvider)"/>
    public static async Task Resume(Task task, FrameProvider frameProvider)
    {
        if (!task.IsCompleted)
        {
            await task.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await NextFrame(frameProvider).ConfigureAwait(false);
        }

        await task.ConfigureAwait(false);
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
