using Zerin.Engine.Scenes;

namespace Zerin.Engine.Tweens;

/// <summary>The running tweens of one frame loop, advanced once a frame in the tween phase.</summary>
public sealed class TweenRunner
{
    private readonly List<TweenCore> active = new();
    private readonly List<TweenCore> added = new();
    private readonly Stack<TweenCore> pool = new();
    private bool advancing;
    private int live;

    /// <summary>Tweens started and not yet ended or killed (children of a sequence count with it); for leak checks.</summary>
    public int ActiveCount => live;

    /// <summary>Tween objects kept for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Kills every running tween; none of their completions run.</summary>
    public void KillAll()
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Parent is null)
            {
                active[i].Kill();
            }
        }
        for (var i = 0; i < added.Count; i++)
        {
            if (added[i].Parent is null)
            {
                added[i].Kill();
            }
        }
        if (!advancing)
        {
            Compact();
        }
    }

    /// <summary>Completes every running tween, so each one's end values and completion take effect now.</summary>
    public void CompleteAll()
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Parent is null)
            {
                active[i].Complete();
            }
        }
    }

    internal TweenCore Create(TweenKind kind)
    {
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Pooled = false;
        core.Reset();
        core.Runner = this;
        core.Kind = kind;
        (advancing ? added : active).Add(core);
        live++;
        return core;
    }

    internal void Ended(TweenCore core) => live--;

    /// <summary>A tween placed in a sequence stops running on its own; the sequence drives it.</summary>
    internal void Adopt(TweenCore child, TweenCore parent)
    {
        child.Parent = parent;
        live--;
    }

    internal void Advance(double scaledDelta, double unscaledDelta)
    {
        advancing = true;
        try
        {
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = active[i];
                if (core.State != TweenState.Running || core.Parent is not null || core.Paused)
                {
                    continue;
                }
                if (core.Link is not null && core.Link.IsDestroyed)
                {
                    // The object the tween animates is gone; the tween goes with it, without its completion.
                    core.Kill();
                    continue;
                }
                try
                {
                    core.Goto(core.Elapsed + (core.RealTime ? unscaledDelta : scaledDelta));
                }
                catch (Exception e)
                {
                    // A failing callback ends its own tween only.
                    EngineLog.Report(e);
                    core.Kill();
                }
            }
        }
        finally
        {
            advancing = false;
        }
        Compact();
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (core.Parent is not null || core.Pooled)
            {
                continue;
            }
            if (core.State != TweenState.Running)
            {
                Recycle(core);
                continue;
            }
            active[kept++] = core;
        }
        active.RemoveRange(kept, active.Count - kept);
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    private void Recycle(TweenCore core)
    {
        if (core.Pooled)
        {
            return;
        }
        for (var i = 0; i < core.Entries.Count; i++)
        {
            Recycle(core.Entries[i].Core);
        }
        core.Version++;
        core.Reset();
        core.State = TweenState.Killed;
        core.Pooled = true;
        pool.Push(core);
    }
}
