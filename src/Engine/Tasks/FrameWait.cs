/*
 * Acts as both awaitable and awaiter for one wait, so a single object carries the remaining frames
 * or seconds, the outcome and the caller's continuation. An await checks IsCompleted, stores its
 * continuation while that is false, and reads the outcome through GetResult after Finish resumes
 * it. Nothing here counts down; the remaining amounts are changed from outside.
 */
using System.Runtime.CompilerServices;

namespace Zerin.Engine.Tasks;

/// <summary>One pending wait of a frame task; awaiting it resumes the caller in the frame-task phase of a later frame.</summary>
public sealed class FrameWait : ICriticalNotifyCompletion
{
    private Action? continuation;

    internal FrameWait(FrameWaitKind kind, long registeredFrame, int frames, double seconds, bool realTime, Func<bool>? condition, CancellationToken cancellationToken)
    {
        Kind = kind;
        RegisteredFrame = registeredFrame;
        FramesLeft = frames;
        SecondsLeft = seconds;
        RealTime = realTime;
        Condition = condition;
        CancellationToken = cancellationToken;
    }

    public bool IsCompleted { get; private set; }

    public bool IsCanceled { get; private set; }

    internal FrameWaitKind Kind { get; }

    internal long RegisteredFrame { get; }

    internal int FramesLeft { get; set; }

    internal double SecondsLeft { get; set; }

    internal bool RealTime { get; }

    internal Func<bool>? Condition { get; }

    internal CancellationToken CancellationToken { get; }

    internal Exception? ConditionError { get; private set; }

    public FrameWait GetAwaiter() => this;

    public void GetResult()
    {
        // Tested before cancellation, so a condition error wins when both are set.
        if (ConditionError is not null)
        {
            throw new InvalidOperationException("The condition of a frame wait failed.", ConditionError);
        }
        if (IsCanceled)
        {
            throw new OperationCanceledException(CancellationToken);
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        // A wait that has already ended runs the continuation inline, since Finish returns early
        // from then on and would never resume it.
        if (IsCompleted)
        {
            continuation();
            return;
        }
        this.continuation = continuation;
    }

    internal void Finish(bool canceled, Exception? conditionError = null)
    {
        if (IsCompleted)
        {
            return;
        }
        // The outcome is stored before the continuation runs, because the resumed caller reads it
        // in GetResult during Invoke.
        IsCompleted = true;
        IsCanceled = canceled;
        ConditionError = conditionError;
        var next = continuation;
        continuation = null;
        next?.Invoke();
    }

    /// <summary>
    /// Invokes no continuation: an await begun afterwards sees IsCompleted, skips registration and
    /// gets the exception from GetResult.
    /// </summary>
    internal void CompleteNowIfCanceled()
    {
        if (CancellationToken.IsCancellationRequested)
        {
            IsCompleted = true;
            IsCanceled = true;
        }
    }
}
