using System.Numerics;
using Zerin.View;

namespace Zerin.Toolkit;

/// <summary>
/// One scalar that the player changes by swiping and that settles by itself afterwards: snapping to a marker, springing
/// back into its range, coasting on with the last swipe's speed, or driven to a target.
/// </summary>
public sealed class SwipeValue : BaseBehaviour
{
    public const double Epsilon = 9.999999747378752e-06;

    private readonly Space space = Space.Screen;
    private float value;
    private Tween bouncingTweener;
    private Tween markingTweener;
    private Tween inertialTweener;
    private Tween movingTweener;
    private float initialValue;
    private float coef = 1f;
    private Overlap overlap = Overlap.Infinite;
    private float minValue;
    private float maxValue;
    private float bounceValue;
    private float bounceDuration = 0.5f;
    private int framesForAverageSpeed = 5;
    private readonly List<float> frameSpeeds = new();
    private List<float> markers = new();
    private float markerExpectFrames = 5f;
    private float markingDuration = 0.5f;
    private Ease markerEase = Ease.OutSine;
    private float inertia;
    private float inertiaDuration = 0.5f;
    private Ease inertiaEase = Ease.OutSine;

    /// <summary>The space in which pointer deltas are measured.</summary>
    public enum Space
    {
        Screen = 0,
    }

    public Space PointerSpace => space;

    public float Value
    {
        get => value;
        set
        {
            var old = this.value;
            this.value = GetPossibleValue(value);
            frameSpeeds.Insert(0, this.value - old);
            if (frameSpeeds.Count > framesForAverageSpeed)
            {
                frameSpeeds.RemoveAt(framesForAverageSpeed);
            }
        }
    }

    public float InitialValue
    {
        get => initialValue;
        set => initialValue = value;
    }

    /// <summary>Value units per screen width (or height) of pointer travel.</summary>
    public float Coef
    {
        get => coef;
        set => coef = value;
    }

    public Overlap Overlap
    {
        get => overlap;
        set => overlap = value;
    }

    public float MinValue
    {
        get => minValue;
        set => minValue = value;
    }

    public float MaxValue
    {
        get => maxValue;
        set => maxValue = value;
    }

    /// <summary>How far beyond a limit a swipe may pull the value in <see cref="Overlap.Bounce"/> mode.</summary>
    public float BounceValue
    {
        get => bounceValue;
        set => bounceValue = value;
    }

    public float BounceDuration
    {
        get => bounceDuration;
        set => bounceDuration = value;
    }

    public int FramesForAverageSpeed
    {
        get => framesForAverageSpeed;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            framesForAverageSpeed = value;
        }
    }

    /// <summary>How many frames of the current speed are added to the value before the nearest marker is chosen.</summary>
    public float MarkerExpectFrames
    {
        get => markerExpectFrames;
        set => markerExpectFrames = value;
    }

    public float MarkingDuration
    {
        get => markingDuration;
        set => markingDuration = value;
    }

    public Ease MarkerEase
    {
        get => markerEase;
        set => markerEase = value;
    }

    /// <summary>How many frames of the last swipe's speed the value coasts on after a release; nearly zero means none.</summary>
    public float Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    public float InertiaDuration
    {
        get => inertiaDuration;
        set => inertiaDuration = value;
    }

    public Ease InertiaEase
    {
        get => inertiaEase;
        set => inertiaEase = value;
    }

    public bool IsBouncing => bouncingTweener.IsActive;

    public bool IsMarking => markingTweener.IsActive;

    public bool IsInertial => inertialTweener.IsActive;

    public bool IsMoving => movingTweener.IsActive;

    public bool Adjusting => IsBouncing || IsMarking || IsInertial || IsMoving;

    public bool IsInfinite => overlap == Overlap.Infinite;

    public bool IsFixed => overlap == Overlap.Fixed;

    public bool IsLoop => overlap == Overlap.Loop;

    public bool IsBounce => overlap == Overlap.Bounce;

    public bool HasLimit => overlap != Overlap.Infinite;

    public float CurrentSpeedPerFrame
    {
        get
        {
            if (frameSpeeds.Count == 0)
            {
                return 0f;
            }
            var sum = 0f;
            for (var i = 0; i < frameSpeeds.Count; i++)
            {
                sum += frameSpeeds[i];
            }
            return sum / frameSpeeds.Count;
        }
    }

    /// <summary>Snap points, ascending and all within the stable range; a new list is filtered and sorted so.</summary>
    public IReadOnlyList<float> Markers
    {
        get => markers;
        set => markers = NormalizeMarkers(value);
    }

    public bool HasMarker => markers.Count > 0;

    public bool HasInertia => !IsNearlyZero(inertia);

    public static bool IsNearlyEqual(double a, double b) => Math.Abs(a - b) < Epsilon;

    public static bool IsNearlyZero(double a) => IsNearlyEqual(a, 0d);

    /// <summary>Where the value may rest.</summary>
    public float GetStableValue(float val)
    {
        switch (overlap)
        {
            case Overlap.Infinite:
                return val;
            case Overlap.Fixed:
            case Overlap.Bounce:
                return (float)Math.Clamp((double)val, minValue, Math.Max(minValue, maxValue));
            case Overlap.Loop:
                return Wrap(val);
            default:
                throw new NotImplementedException();
        }
    }

    public bool IsStableValue(float val) => IsNearlyEqual(val, GetStableValue(val));

    /// <summary>Where a swipe may take the value: the stable range, widened by the bounce allowance in bounce mode.</summary>
    public float GetPossibleValue(float val)
    {
        switch (overlap)
        {
            case Overlap.Bounce:
                var low = (double)minValue - bounceValue;
                var high = Math.Max(low, (double)maxValue + bounceValue);
                return (float)Math.Clamp(val, low, high);
            default:
                return GetStableValue(val);
        }
    }

    public bool IsPossibleValue(float val) => IsNearlyEqual(val, GetPossibleValue(val));

    /// <summary>The value change for a pointer movement in pixels: the fraction of the screen it crossed.</summary>
    public float CalcValueFromPointer(Vector2 delta, SwipeAxis axis) => axis switch
    {
        SwipeAxis.Horizontal => delta.X / Screen.Width,
        SwipeAxis.Vertical => delta.Y / Screen.Height,
        _ => throw new NotImplementedException(),
    };

    /// <summary>One drag step of the pointer.</summary>
    public void SwipeByPointer(PointerEventData data, SwipeAxis axis)
    {
        ArgumentNullException.ThrowIfNull(data);
        SwipeByPointer(data.Delta, axis);
    }

    /// <summary>One drag step of the pointer, given by its movement since the previous step in pixels.</summary>
    public void SwipeByPointer(Vector2 delta, SwipeAxis axis)
    {
        if (Adjusting)
        {
            StopAdjust();
        }
        Value = GetPossibleValue(value + (CalcValueFromPointer(delta, axis) * coef));
    }

    public void Reset()
    {
        Value = initialValue;
        ResetSpeed();
    }

    public void ResetSpeed() => frameSpeeds.Clear();

    /// <summary>Starts the settling motion that wins after a release: a snap, else a bounce back into range, else inertia.</summary>
    public void Adjust()
    {
        if (HasMarker)
        {
            AutoMarker();
        }
        if (overlap == Overlap.Bounce)
        {
            AutoBounce();
        }
        if (!IsNearlyZero(inertia))
        {
            AutoInertia();
        }
    }

    public void StopAdjust()
    {
        StopMoveTo();
        StopMarker();
        StopBounce();
        StopInertia();
    }

    public void AutoMarker()
    {
        if (!HasMarker || IsMoving)
        {
            return;
        }
        var target = GetNearestMarkerValue(value + (CurrentSpeedPerFrame * markerExpectFrames));
        markingTweener = StartSettling(target, markingDuration, markerEase, SettleStep.Possible, null);
        StopLowPriorAdjusts(Adjuster.Marker);
    }

    public void AutoBounce()
    {
        if (overlap != Overlap.Bounce || IsHighPriorAdjusting(Adjuster.Bounce) || IsNearlyEqual(value, GetStableValue(value)))
        {
            return;
        }
        var target = value > maxValue ? maxValue : minValue;
        bouncingTweener = StartSettling(target, bounceDuration, null, SettleStep.Possible, null);
        StopLowPriorAdjusts(Adjuster.Bounce);
    }

    public void AutoInertia()
    {
        if (IsNearlyZero(inertia) || IsHighPriorAdjusting(Adjuster.Inertia))
        {
            return;
        }
        var target = value + (CurrentSpeedPerFrame * inertia);
        inertialTweener = StartSettling(target, inertiaDuration, inertiaEase, SettleStep.Possible, AutoBounce);
    }

    /// <summary>Drives the value to <paramref name="newValue"/>, never leaving the stable range on the way, and settles it afterwards.</summary>
    public void MoveTo(float newValue, float duration, Ease easing)
    {
        movingTweener = StartSettling(newValue, duration, easing, SettleStep.Stable, Adjust);
        StopLowPriorAdjusts(Adjuster.Move);
    }

    public void StopMoveTo() => Stop(ref movingTweener);

    public void StopMarker() => Stop(ref markingTweener);

    public void StopBounce() => Stop(ref bouncingTweener);

    public void StopInertia() => Stop(ref inertialTweener);

    /// <summary>Whether a motion that outranks <paramref name="adjuster"/> is running.</summary>
    public bool IsHighPriorAdjusting(Adjuster adjuster) => adjuster switch
    {
        Adjuster.Move => false,
        Adjuster.Marker => IsMoving,
        Adjuster.Bounce => IsMoving || IsMarking,
        Adjuster.Inertia => IsMoving || IsMarking || IsBouncing,
        _ => throw new NotImplementedException(),
    };

    /// <summary>Kills, without their completions, the running motions that <paramref name="adjuster"/> outranks.</summary>
    public void StopLowPriorAdjusts(Adjuster adjuster)
    {
        switch (adjuster)
        {
            case Adjuster.Move:
                StopMarker();
                StopBounce();
                StopInertia();
                break;
            case Adjuster.Marker:
                StopBounce();
                StopInertia();
                break;
            case Adjuster.Bounce:
                StopInertia();
                break;
            case Adjuster.Inertia:
                break;
            default:
                throw new NotImplementedException();
        }
    }

    /// <summary>The marker nearest to <paramref name="val"/>; in loop mode the copies one range below and above count too.</summary>
    public float GetNearestMarkerValue(float val)
    {
        if (markers.Count == 0)
        {
            throw new InvalidOperationException("There is no marker to choose from.");
        }
        var candidates = new List<float>(markers.Count * 3);
        if (overlap == Overlap.Loop)
        {
            var range = maxValue - minValue;
            foreach (var m in markers)
            {
                candidates.Add(m - range);
            }
            candidates.AddRange(markers);
            foreach (var m in markers)
            {
                candidates.Add(m + range);
            }
        }
        else
        {
            candidates.AddRange(markers);
        }
        // OrderBy is a stable sort: on a tie the candidate listed first wins.
        return candidates.OrderBy(c => Math.Abs((double)c - val)).First();
    }

    /// <summary>The markers that lie where the value may rest, sorted ascending.</summary>
    public List<float> NormalizeMarkers(IEnumerable<float> markers)
    {
        ArgumentNullException.ThrowIfNull(markers);
        return markers.Where(IsStableValue).OrderBy(static m => m).ToList();
    }

    public bool IsNormalizedMarkers(IReadOnlyList<float> markers)
    {
        ArgumentNullException.ThrowIfNull(markers);
        var normalized = NormalizeMarkers(markers);
        if (normalized.Count != markers.Count)
        {
            return false;
        }
        for (var i = 0; i < normalized.Count; i++)
        {
            if (!normalized[i].Equals(markers[i]))
            {
                return false;
            }
        }
        return true;
    }

    protected override void Start()
    {
        base.Start();
        Value = GetStableValue(initialValue);
        markers = NormalizeMarkers(markers);
    }

    protected override void OnDestroy()
    {
        StopAdjust();
        base.OnDestroy();
    }

    private static void Stop(ref Tween tween)
    {
        if (tween.IsActive)
        {
            tween.Kill();
        }
    }

    private float Wrap(float val)
    {
        if (!(maxValue > minValue))
        {
            // An empty range would never end the wrapping below.
            throw new InvalidOperationException("A looping swipe value needs a maximum above its minimum (" + minValue + ", " + maxValue + ").");
        }
        double v = val;
        double range = (double)maxValue - minValue;
        while (v < minValue)
        {
            v += range;
        }
        while (v > maxValue)
        {
            v -= range;
        }
        return (float)v;
    }

    private Tween StartSettling(float target, float duration, Ease? ease, SettleStep step, Action? onComplete)
    {
        var tween = default(Tween);
        var completing = false;
        tween = Tween.Value(value, target, duration, v =>
        {
            var before = value;
            Value = step == SettleStep.Stable ? GetStableValue(v) : GetPossibleValue(v);
            // A step that no longer moves the value (a limit holds it, or it has arrived) ends the motion at once.
            // Completing renders the end value through this callback again, which must not complete a second time.
            if (!completing && IsNearlyEqual(before, value))
            {
                completing = true;
                tween.Complete();
            }
        });
        if (ease is { } e)
        {
            tween.SetEase(e);
        }
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }
        return tween;
    }

    private enum SettleStep
    {
        Possible,
        Stable,
    }
}
