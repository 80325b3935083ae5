using R3;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Loop;

/// <summary>The frame source of the reactive streams: per-frame operators run on the game thread in the frame-task phase.</summary>
/// <remarks>
/// Registrations may come from any thread (a stream operator fed by a network answer); they wait in an inbox that
/// only the game thread empties, at the start of a frame, so the list it runs is never touched elsewhere.
/// </remarks>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = new();
    private readonly List<IFrameRunnerWorkItem> inbox = new();
    private long frameCount;

    public override long GetFrameCount() => Interlocked.Read(ref frameCount);

    /// <summary>Runs <paramref name="callback"/> from the next frame on; an item registered by a running item starts on the frame after.</summary>
    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (inbox)
        {
            inbox.Add(callback);
        }
    }

    /// <summary>Callbacks still registered; a finished subscription leaves on the next tick.</summary>
    public int GetRegisteredCount()
    {
        lock (inbox)
        {
            return items.Count + inbox.Count;
        }
    }

    internal void Tick(long frame)
    {
        Interlocked.Exchange(ref frameCount, frame);
        lock (inbox)
        {
            items.AddRange(inbox);
            inbox.Clear();
        }
        var kept = 0;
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

    internal void Clear()
    {
        lock (inbox)
        {
            items.Clear();
            inbox.Clear();
        }
    }
}
