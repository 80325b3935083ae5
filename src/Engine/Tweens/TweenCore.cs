/*
 * Moves one tween through time. TweenRunner calls Goto each frame on tweens without a parent; Goto
 * waits out the delay, captures the start values, picks the round and the time within it, and lets
 * Render write the eased value to a Transform or a setter. A sequence renders by calling Goto on
 * its children with its own local time, so nesting is plain recursion. User callbacks run in the
 * middle of this and may kill the tween, hence the repeated checks of State. Finish and Kill only
 * end a tween; the runner pools the object later, when it compacts its list.
 */
using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Tweens;

/// <summary>The pooled state of one tween, sequence, interval or callback; reached by users through a <see cref="Tween"/> handle.</summary>
internal sealed class TweenCore
{
    // Sums of frame steps land a hair off round durations; a tween that is this close to its end has ended.
    private const double TimeEpsilon = 1e-7;

    public readonly List<Entry> Entries = new();

    /// <summary>
    /// Raised by the runner on each recycling and untouched by Reset, so a number noted earlier
    /// stops matching once the object is reused.
    /// </summary>
    public int Version;

    // Set while the object waits in its runner's pool. A sequence gives its tweens back with it, and a tween made in
    // the frame its sequence ended still stands among the running ones: it must not be given back a second time.
    public bool Pooled;
    public TweenRunner Runner = null!;
    public TweenKind Kind;
    public TweenTarget Target;
    public Transform? Transform;
    /// <summary>
    /// Floats use X, vectors the leading components and colours all four, so one interpolation in
    /// Render serves them all.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Vector4 By;
    public Quaternion RotationFrom;
    public Quaternion RotationTo;
    public Quaternion RotationBy;
    public bool HasFrom;
    public bool Relative;
    public bool TurnAround;
    public Vector3 TurnAxis;
    public float TurnDegrees;
    public float JumpHeight;
    public int JumpCount;
    public Func<float>? GetFloat;
    public Func<Vector3>? GetVector3;
    public Func<Color>? GetColor;
    public Action<float>? SetFloat;
    public Action<Vector2>? SetVector2;
    public Action<Vector3>? SetVector3;
    public Action<Vector4>? SetVector4;
    public Action<Color>? SetColor;
    public Action<Quaternion>? SetRotation;
    public Action? CallbackAction;
    public Action? OnStartAction;
    public Action? OnUpdateAction;
    public Action? OnCompleteAction;
    public Action? OnKillAction;
    public double Delay;
    /// <summary>
    /// Seconds of one round, without the delay; for a sequence it grows to the latest end among its
    /// children.
    /// </summary>
    public double Duration;
    public int Loops;
    public LoopType LoopType;
    public Ease Ease;
    public bool RealTime;
    /// <summary>
    /// Read by the runner and not by Goto, so Complete still works on a paused tween.
    /// </summary>
    public bool Paused;
    /// <summary>
    /// Seconds since the start, delay included; the runner adds its frame step to this and passes
    /// the sum to Goto.
    /// </summary>
    public double Elapsed;
    public bool Started;
    public int CurrentLoop;
    public TweenState State;
    /// <summary>
    /// The runner neither advances nor counts a tween that has a parent, so the end of such a tween
    /// must not reach Runner.Ended.
    /// </summary>
    public TweenCore? Parent;
    public GameObject? Link;
    public double LastEntryStart;

    public bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>
    /// Runs on creation and again on recycling, where it drops delegates and objects the pool would
    /// otherwise keep alive. It leaves State at Running, so the runner marks a pooled object Killed
    /// afterwards, and it empties Entries, so children have to be recycled first.
    /// </summary>
    public void Reset()
    {
        Kind = TweenKind.Float;
        Target = TweenTarget.None;
        Transform = null;
        From = To = By = Vector4.Zero;
        RotationFrom = RotationTo = RotationBy = Quaternion.Identity;
        HasFrom = false;
        Relative = false;
        TurnAround = false;
        TurnAxis = Vector3.UnitY;
        TurnDegrees = 0f;
        JumpHeight = 0f;
        JumpCount = 0;
        GetFloat = null;
        GetVector3 = null;
        GetColor = null;
        SetFloat = null;
        SetVector2 = null;
        SetVector3 = null;
        SetVector4 = null;
        SetColor = null;
        SetRotation = null;
        CallbackAction = null;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
        OnKillAction = null;
        Delay = 0d;
        Duration = 0d;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tween.DefaultEase;
        RealTime = false;
        Paused = false;
        Elapsed = 0d;
        Started = false;
        CurrentLoop = 0;
        State = TweenState.Running;
        Parent = null;
        Link = null;
        LastEntryStart = 0d;
        Entries.Clear();
    }

    /// <summary>Moves the tween to <paramref name="time"/> seconds after it was started (delay included).</summary>
    public void Goto(double time)
    {
        if (State != TweenState.Running)
        {
            return;
        }
        // Stored during the delay as well, since the runner's next step builds on it.
        Elapsed = time;
        if (time + TimeEpsilon < Delay)
        {
            return;
        }
        if (!Started)
        {
            Started = true;
            if (IsSequence)
            {
                // Children may have been given delays or loops after they were added.
                for (var i = 0; i < Entries.Count; i++)
                {
                    Duration = Math.Max(Duration, Entries[i].Start + Entries[i].Core.TotalDuration);
                }
            }
            // Start values are read when the delay is over, so the tween sets out from whatever
            // earlier tweens left. Rewind makes this happen again: a relative move by 2 from 0, in
            // a sequence of three rounds, ends at 6.
            CaptureStart();
            OnStartAction?.Invoke();
            if (State != TweenState.Running)
            {
                return;
            }
        }
        var local = Math.Max(0d, time - Delay);
        var finite = Loops >= 0;
        // With Delay 1, Duration 2 and Loops 3, time 4.5 gives local 3.5, so round 1 at 1.5
        // seconds. Time 7 gives local 6, which is done and stays at the end of round 2 instead of
        // opening a round 3.
        var done = finite && (Duration <= 0d || local + TimeEpsilon >= Duration * Loops);
        int loop;
        double inLoop;
        // Without a length there is nothing to divide by; Render shows the end value, and an
        // endless tween stays in round 0.
        if (Duration <= 0d)
        {
            loop = Math.Max(Loops - 1, 0);
            inLoop = 0d;
        }
        else if (done)
        {
            loop = Loops - 1;
            inLoop = Duration;
        }
        else
        {
            loop = (int)Math.Floor((local + TimeEpsilon) / Duration);
            // The epsilon can push the round up a hair early, which would make this difference
            // slightly negative.
            inLoop = Math.Max(0d, local - (loop * Duration));
        }
        // Has to come before Render, so that a sequence's children are rewound before they are
        // given times of the new round.
        if (loop != CurrentLoop)
        {
            BeginLoop(loop);
        }
        Render(loop, inLoop);
        if (State != TweenState.Running)
        {
            return;
        }
        OnUpdateAction?.Invoke();
        if (done && State == TweenState.Running)
        {
            Finish();
        }
    }

    /// <summary>Runs the tween to its end at once, with its completion.</summary>
    public void Complete()
    {
        if (State != TweenState.Running)
        {
            return;
        }
        if (Loops < 0)
        {
            // An endless tween completes at the end of the round it is in.
            Loops = CurrentLoop + 1;
        }
        // TotalDuration is read after Loops was made finite. An endless tween of 1 second in round
        // 2, without delay, gets 3 loops and goes to time 3.
        Goto(TotalDuration);
    }

    public void Kill()
    {
        if (State != TweenState.Running)
        {
            return;
        }
        // Set before any callback runs, so a callback that kills this tween again returns at once.
        // Children are killed first, so their kill callbacks precede this one's.
        State = TweenState.Killed;
        for (var i = 0; i < Entries.Count; i++)
        {
            Entries[i].Core.Kill();
        }
        var kill = OnKillAction;
        if (Parent is null)
        {
            Runner.Ended(this);
        }
        kill?.Invoke();
    }

    /// <summary>
    /// Does not set the child's Parent; TweenRunner.Adopt does, and without it the runner would
    /// advance the child a second time.
    /// </summary>
    public void AddEntry(double start, TweenCore child)
    {
        // Kept in start order, equal starts in order of adding, so a sweep over the list visits them in time order.
        var index = Entries.Count;
        while (index > 0 && Entries[index - 1].Start > start)
        {
            index--;
        }
        Entries.Insert(index, new Entry(start, child));
        // Start 1 with a child of delay 0.5 and two loops of 2 seconds gives a length of at least
        // 5.5.
        Duration = Math.Max(Duration, start + child.TotalDuration);
    }

    private void Finish()
    {
        // Changed before the completion callback, so a Kill from inside it does nothing and no
        // kill callback follows.
        State = TweenState.Completed;
        var complete = OnCompleteAction;
        if (Parent is null)
        {
            Runner.Ended(this);
        }
        complete?.Invoke();
    }

    private void BeginLoop(int loop)
    {
        var previous = CurrentLoop;
        CurrentLoop = loop;
        if (!IsSequence)
        {
            return;
        }
        if (loop > previous)
        {
            // A frame that crosses into the next round first plays the rest of this one, callbacks included.
            RenderSequence(Duration);
            if (State != TweenState.Running)
            {
                return;
            }
        }
        // Play the children of a looping sequence again from their start.
        for (var i = 0; i < Entries.Count; i++)
        {
            Entries[i].Core.Rewind();
        }
    }

    /// <summary>
    /// Completed children run again, with a new start capture and start callback; killed ones stay
    /// out of later rounds.
    /// </summary>
    private void Rewind()
    {
        if (State == TweenState.Killed)
        {
            return;
        }
        State = TweenState.Running;
        Started = false;
        Elapsed = 0d;
        CurrentLoop = 0;
        for (var i = 0; i < Entries.Count; i++)
        {
            Entries[i].Core.Rewind();
        }
    }

    private void CaptureStart()
    {
        switch (Target)
        {
            case TweenTarget.LocalPosition:
                From = new Vector4(Transform!.LocalPosition, 0f);
                break;
            case TweenTarget.Position:
                From = new Vector4(Transform!.Position, 0f);
                break;
            case TweenTarget.LocalScale:
                From = new Vector4(Transform!.LocalScale, 0f);
                break;
            case TweenTarget.LocalRotation:
                RotationFrom = Transform!.LocalRotation;
                break;
            case TweenTarget.Rotation:
                RotationFrom = Transform!.Rotation;
                break;
            default:
                if (!HasFrom)
                {
                    if (GetFloat is not null)
                    {
                        From = new Vector4(GetFloat(), 0f, 0f, 0f);
                    }
                    else if (GetVector3 is not null)
                    {
                        From = new Vector4(GetVector3(), 0f);
                    }
                    else if (GetColor is not null)
                    {
                        From = GetColor().ToVector4();
                    }
                }
                break;
        }
        if (Relative)
        {
            // Both forms are worked out whatever the Kind, as Render reads only the one it needs.
            // RotationBy stands on the right, so it turns about the object's own axes.
            To = From + By;
            RotationTo = RotationFrom * RotationBy;
        }
    }

    private void Render(int loop, double inLoop)
    {
        switch (Kind)
        {
            case TweenKind.Sequence:
                RenderSequence(inLoop);
                return;
            case TweenKind.Interval:
                return;
            case TweenKind.Callback:
                // With the zero Duration that Reset leaves, the same Goto also finishes the tween,
                // so the action runs once per round of its sequence.
                CallbackAction?.Invoke();
                return;
        }
        var progress = Duration <= 0d ? 1f : (float)(inLoop / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            // Rounds count from 0, so odd ones run backwards: 0.25 becomes 0.75. Flipping before
            // the easing makes the way back retrace the same curve.
            progress = 1f - progress;
        }
        var eased = Easing.Evaluate(Ease, progress);
        if (Kind == TweenKind.Rotation && TurnAround)
        {
            // The angle itself is interpolated, so a turn of more than half a circle keeps its direction.
            ApplyRotation(Quaternion.Normalize(Rotations.AngleAxis(TurnDegrees * eased, TurnAxis) * RotationFrom));
            return;
        }
        if (Kind == TweenKind.Rotation)
        {
            ApplyRotation(Quaternion.Normalize(Quaternion.Slerp(RotationFrom, RotationTo, eased)));
            return;
        }
        var value = From + ((To - From) * eased);
        if (JumpCount > 0)
        {
            // Each jump is one parabola over an equal share of the time, whatever the easing of the travel.
            var phase = progress * JumpCount;
            var inJump = phase - MathF.Floor(phase);
            if (progress >= 1f)
            {
                inJump = 0f;
            }
            // The parabola peaks at JumpHeight halfway: with two jumps, progress 0.25 gives phase
            // 0.5 and the full height.
            value.Y += JumpHeight * 4f * inJump * (1f - inJump);
        }
        ApplyValue(value);
    }

    private void RenderSequence(double time)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            var child = entry.Core;
            if (child.State != TweenState.Running || time + TimeEpsilon < entry.Start)
            {
                continue;
            }
            // The cap lets a child end exactly on its last value: one that starts at 1 and lasts 2
            // gets time 2 when the sequence is at 4.
            child.Goto(Math.Min(time - entry.Start, child.TotalDuration));
            if (State != TweenState.Running)
            {
                return;
            }
        }
    }

    private void ApplyValue(Vector4 value)
    {
        if (Transform is not null)
        {
            if (Transform.IsDestroyed)
            {
                // The value is dropped but the tween runs on, callbacks included.
                return;
            }
            var v = new Vector3(value.X, value.Y, value.Z);
            switch (Target)
            {
                case TweenTarget.LocalPosition:
                    Transform.LocalPosition = v;
                    return;
                case TweenTarget.Position:
                    Transform.Position = v;
                    return;
                case TweenTarget.LocalScale:
                    Transform.LocalScale = v;
                    return;
            }
        }
        switch (Kind)
        {
            case TweenKind.Float:
                SetFloat?.Invoke(value.X);
                break;
            case TweenKind.Vector2:
                SetVector2?.Invoke(new Vector2(value.X, value.Y));
                break;
            case TweenKind.Vector3:
                SetVector3?.Invoke(new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenKind.Vector4:
                SetVector4?.Invoke(value);
                break;
            case TweenKind.Color:
                SetColor?.Invoke(Color.FromVector4(value));
                break;
        }
    }

    private void ApplyRotation(Quaternion rotation)
    {
        if (Transform is not null)
        {
            if (Transform.IsDestroyed)
            {
                return;
            }
            if (Target == TweenTarget.LocalRotation)
            {
                Transform.LocalRotation = rotation;
                return;
            }
            if (Target == TweenTarget.Rotation)
            {
                Transform.Rotation = rotation;
                return;
            }
        }
        SetRotation?.Invoke(rotation);
    }

    /// <summary>
    /// Start counts from the beginning of a round, after the sequence's own delay.
    /// </summary>
    public readonly record struct Entry(double Start, TweenCore Core);
}
