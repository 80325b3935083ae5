using System.Diagnostics;
using R3;

namespace Cubeway.Tests.Support;

/// <summary>Advances a fake frame provider, as the game loop would, until a task ends.</summary>
public static class FramePump
{
    // Only a safety net against a hung test; the tasks end within a few frames.
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    public static async Task<T> Run<T>(FakeFrameProvider frames, Task<T> task)
    {
        await Run(frames, (Task)task);
        return await task;
    }

    public static async Task Run(FakeFrameProvider frames, Task task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > GiveUpAfter)
            {
                throw new TimeoutException("the task did not end while frames advanced");
            }

            frames.Advance();
            await Task.Delay(1);
        }

        await task;
    }
}
