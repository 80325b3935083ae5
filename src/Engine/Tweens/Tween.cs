using System.Numerics;
using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Tweens;

/// <summary>
/// Handle to a tween, sequence, interval or callback of the running frame loop. Tweens advance once a frame on
/// scaled game time (real time when asked); a handle turns inactive once its tween has completed or been killed,
/// and stays harmless afterwards even though the tween object is reused.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>The easing of tweens that do not set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The tween exists and has neither completed nor been killed.</summary>
    public bool IsActive => Live is { State: TweenState.Running };

    public bool IsPlaying => Live is { State: TweenState.Running, Paused: false };

    /// <summary>The tween reached its end (rather than being killed); false once its object has been reused.</summary>
    public bool IsComplete => Live is { State: TweenState.Completed };

    /// <summary>Seconds since the tween started, its delay included.</summary>
    public double Elapsed => Live?.Elapsed ?? 0d;

    /// <summary>Seconds of one round; for a sequence, of all its contents.</summary>
    public double Duration => Live?.Duration ?? 0d;

    /// <summary>Delay plus all rounds; infinite for endless loops.</summary>
    public double TotalDuration => Live?.TotalDuration ?? 0d;

    private TweenCore? Live => core is not null && core.Version == version ? core : null;

    private TweenCore? Editable => Live is { State: TweenState.Running } live ? live : null;

    private static TweenRunner Runner => GameLoop.Current?.Tweens ?? throw new InvalidOperationException("No frame loop is running.");

    public static Tween Value(float from, float to, float duration, Action<float> onValue) =>
        FromTo(TweenKind.Float, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration, onValue, static (c, set) => c.SetFloat = set);

    /// <summary>A tween from the value that <paramref name="getter"/> reads when the tween starts.</summary>
    public static Tween Value(Func<float> getter, Action<float> setter, float to, float duration) =>
        FromCurrent(TweenKind.Float, getter, setter, new Vector4(to, 0f, 0f, 0f), duration, static (c, get, set) => (c.GetFloat, c.SetFloat) = (get, set));

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        FromTo(TweenKind.Vector2, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), duration, onValue, static (c, set) => c.SetVector2 = set);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        FromTo(TweenKind.Vector3, new Vector4(from, 0f), new Vector4(to, 0f), duration, onValue, static (c, set) => c.SetVector3 = set);

    public static Tween Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        FromCurrent(TweenKind.Vector3, getter, setter, new Vector4(to, 0f), duration, static (c, get, set) => (c.GetVector3, c.SetVector3) = (get, set));

    public static Tween Value(Vector4 from, Vector4 to, float duration, Action<Vector4> onValue) =>
        FromTo(TweenKind.Vector4, from, to, duration, onValue, static (c, set) => c.SetVector4 = set);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        FromTo(TweenKind.Color, from.ToVector4(), to.ToVector4(), duration, onValue, static (c, set) => c.SetColor = set);

    public static Tween Value(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        FromCurrent(TweenKind.Color, getter, setter, to.ToVector4(), duration, static (c, get, set) => (c.GetColor, c.SetColor) = (get, set));

    /// <summary>A rotation tween along the shorter arc between the two rotations.</summary>
    public static Tween Rotation(Quaternion from, Quaternion to, float duration, Action<Quaternion> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = CreateTimed(TweenKind.Rotation, duration);
        c.RotationFrom = from;
        c.RotationTo = to;
        c.HasFrom = true;
        c.SetRotation = onValue;
        return new Tween(c);
    }

    /// <summary>An empty sequence; fill it with <see cref="Append"/>, <see cref="Join"/>, <see cref="Insert"/> and the interval and callback steps.</summary>
    public static Tween Sequence()
    {
        var c = Runner.Create(TweenKind.Sequence);
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds of game time have passed.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = CreateCallback(callback);
        c.Delay = Math.Max(0f, delay);
        return new Tween(c);
    }

    internal static TweenCore CreateTimed(TweenKind kind, float duration)
    {
        if (duration < 0f || float.IsNaN(duration))
        {
            throw new ArgumentException("A tween's duration must not be negative.", nameof(duration));
        }
        var c = Runner.Create(kind);
        c.Duration = duration;
        return c;
    }

    // The value tweens differ only in their kind and in which typed setter (and getter) they fill; static
    // binders keep the creation free of allocations.
    private static Tween FromTo<TSetter>(TweenKind kind, Vector4 from, Vector4 to, float duration, TSetter onValue, Action<TweenCore, TSetter> bind)
        where TSetter : Delegate
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = CreateTimed(kind, duration);
        c.From = from;
        c.To = to;
        c.HasFrom = true;
        bind(c, onValue);
        return new Tween(c);
    }

    private static Tween FromCurrent<TGetter, TSetter>(TweenKind kind, TGetter getter, TSetter setter, Vector4 to, float duration, Action<TweenCore, TGetter, TSetter> bind)
        where TGetter : Delegate
        where TSetter : Delegate
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = CreateTimed(kind, duration);
        c.To = to;
        bind(c, getter, setter);
        return new Tween(c);
    }

    public Tween SetEase(Ease ease) => Edit(ease, static (c, v) => c.Ease = v);

    public Tween SetDelay(float seconds) => Edit(seconds, static (c, v) => c.Delay = Math.Max(0f, v));

    /// <summary>Plays the tween <paramref name="loops"/> times; −1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentException("Loops must be positive, or −1 for endless.", nameof(loops));
        }
        if (Editable is { } c)
        {
            if (loops < 0 && c.Parent is not null)
            {
                throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
            }
            c.Loops = loops;
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Advances on real time instead of scaled game time.</summary>
    public Tween SetRealTime(bool realTime = true) => Edit(realTime, static (c, v) => c.RealTime = v);

    /// <summary>Kills the tween, without its completion, when the object is destroyed.</summary>
    public Tween SetLink(GameObject gameObject) => Edit(gameObject, static (c, v) => c.Link = v);

    public Tween SetLink(Component component) => SetLink(component.GameObject);

    public Tween OnStart(Action action) => Edit(action, static (c, v) => c.OnStartAction = v);

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action action) => Edit(action, static (c, v) => c.OnUpdateAction = v);

    /// <summary>Called once when the tween reaches its end, also through <see cref="Complete"/>; never after <see cref="Kill"/>.</summary>
    public Tween OnComplete(Action action) => Edit(action, static (c, v) => c.OnCompleteAction = v);

    public Tween OnKill(Action action) => Edit(action, static (c, v) => c.OnKillAction = v);

    public Tween Pause() => Edit(true, static (c, v) => c.Paused = v);

    public Tween Play() => Edit(false, static (c, v) => c.Paused = v);

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => Editable?.Kill();

    /// <summary>Jumps to the end: the end values are set and the completion runs.</summary>
    public void Complete() => Editable?.Complete();

    /// <summary>Adds a tween after the current end of this sequence.</summary>
    public Tween Append(Tween tween)
    {
        var sequence = EditableSequence();
        var child = Adoptable(tween, sequence);
        var start = sequence.Duration;
        sequence.LastEntryStart = start;
        sequence.AddEntry(start, child);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last one appended, joined or inserted.</summary>
    public Tween Join(Tween tween)
    {
        var sequence = EditableSequence();
        var child = Adoptable(tween, sequence);
        sequence.AddEntry(sequence.LastEntryStart, child);
        return this;
    }

    /// <summary>Adds a tween that starts <paramref name="atSeconds"/> after the start of this sequence.</summary>
    public Tween Insert(float atSeconds, Tween tween)
    {
        var sequence = EditableSequence();
        var child = Adoptable(tween, sequence);
        sequence.LastEntryStart = Math.Max(0f, atSeconds);
        sequence.AddEntry(sequence.LastEntryStart, child);
        return this;
    }

    public Tween AppendInterval(float seconds)
    {
        _ = EditableSequence();
        var interval = CreateTimed(TweenKind.Interval, Math.Max(0f, seconds));
        return Append(new Tween(interval));
    }

    /// <summary>Moves everything in the sequence later by <paramref name="seconds"/>.</summary>
    public Tween PrependInterval(float seconds)
    {
        var sequence = EditableSequence();
        var shift = Math.Max(0f, seconds);
        for (var i = 0; i < sequence.Entries.Count; i++)
        {
            var entry = sequence.Entries[i];
            sequence.Entries[i] = entry with { Start = entry.Start + shift };
        }
        sequence.Duration += shift;
        sequence.LastEntryStart += shift;
        return this;
    }

    public Tween AppendCallback(Action callback) => AddCallback(null, callback);

    public Tween InsertCallback(float atSeconds, Action callback) => AddCallback(Math.Max(0f, atSeconds), callback);

    public bool Equals(Tween other) => core == other.core && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private Tween Edit<T>(T value, Action<TweenCore, T> edit)
    {
        if (Editable is { } c)
        {
            edit(c, value);
        }
        return this;
    }

    private static TweenCore CreateCallback(Action callback)
    {
        var c = Runner.Create(TweenKind.Callback);
        c.CallbackAction = callback;
        return c;
    }

    /// <summary>Adds a callback at <paramref name="atSeconds"/>, or at the sequence's current end when null.</summary>
    private Tween AddCallback(double? atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sequence = EditableSequence();
        var child = CreateCallback(callback);
        Runner.Adopt(child, sequence);
        sequence.AddEntry(atSeconds ?? sequence.Duration, child);
        return this;
    }

    private TweenCore EditableSequence()
    {
        var c = Editable ?? throw new InvalidOperationException("The sequence has ended or been killed.");
        if (!c.IsSequence)
        {
            throw new InvalidOperationException("Only a sequence takes other tweens.");
        }
        if (c.Started)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
        return c;
    }

    private static TweenCore Adoptable(Tween tween, TweenCore sequence)
    {
        var child = tween.Editable ?? throw new ArgumentException("The tween has ended or been killed.", nameof(tween));
        if (child == sequence || child.Parent is not null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }
        if (child.Started)
        {
            throw new ArgumentException("A tween that has started cannot join a sequence.", nameof(tween));
        }
        if (child.Loops < 0)
        {
            throw new ArgumentException("A tween that loops for ever cannot join a sequence.", nameof(tween));
        }
        child.Runner.Adopt(child, sequence);
        return child;
    }
}
