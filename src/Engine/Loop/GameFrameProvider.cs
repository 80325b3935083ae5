using R3;

namespace Zerin.Engine;

/// <summary>The frame source of the reactive streams: per-frame operators run on the game thread in the frame-task phase.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = new();
    private readonly List<IFrameRunnerWorkItem> added = new();
    private long frameCount;
    private bool running;

    public override long GetFrameCount() => frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (running)
        {
            // Items registered by a running item start on the next frame, as the loop would see them.
            added.Add(callback);
        }
        else
        {
            items.Add(callback);
        }
    }

    /// <summary>Callbacks still registered; a finished subscription leaves on the next tick.</summary>
    public int GetRegisteredCount() => items.Count + added.Count;

    internal void Tick(long frame)
    {
        frameCount = frame;
        running = true;
        var kept = 0;
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                bool more;
                try
                {
                    more = item.MoveNext(frame);
                }
                catch (Exception e)
                {
                    EngineLog.Report(e);
                    more = false;
                }
                if (more)
                {
                    items[kept++] = item;
                }
            }
            items.RemoveRange(kept, items.Count - kept);
        }
        finally
        {
            running = false;
        }
        if (added.Count > 0)
        {
            items.AddRange(added);
            added.Clear();
        }
    }

    internal void Clear()
    {
        items.Clear();
        added.Clear();
    }
}
