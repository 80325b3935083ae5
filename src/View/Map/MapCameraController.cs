using System.Numerics;
using Game.Application;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The map screen's camera rig: the look-at point and its swipe values. A swipe scrolls the map, a release snaps to a
/// level, and the map field presenter moves the view to a level at once or with an easing curve.
/// </summary>
public sealed class MapCameraController : BaseBehaviour
{
    public const string SwipeValueXNotUsingMessage = "swipeValueX is not using";
    public const string SwipeValueYNotUsingMessage = "swipeValueY is not using";
    public const string SwipeValueZNotUsingMessage = "swipeValueZ is not using";

    private SwipeValue? swipeValueX;
    private SwipeValue? swipeValueY;
    private SwipeValue? swipeValueZ;
    private float distanceToLookAt = 5f;
    private float defaultMoveToDuration = 0.5f;
    private Vector3 defaultLookAt;

    public Camera? TargetCamera { get; set; }

    public SwipeValue? SwipeValueX
    {
        get => swipeValueX;
        set => swipeValueX = value;
    }

    public SwipeValue? SwipeValueY
    {
        get => swipeValueY;
        set => swipeValueY = value;
    }

    public SwipeValue? SwipeValueZ
    {
        get => swipeValueZ;
        set => swipeValueZ = value;
    }

    public float DistanceToLookAt
    {
        get => distanceToLookAt;
        set => distanceToLookAt = value;
    }

    public float DefaultMoveToDuration
    {
        get => defaultMoveToDuration;
        set => defaultMoveToDuration = value;
    }

    /// <summary>The look-at components of the axes without a swipe value; also follows every write of the look-at point.</summary>
    public Vector3 DefaultLookAt
    {
        get => defaultLookAt;
        set => defaultLookAt = value;
    }

    /// <summary>
    /// The window shape that <see cref="DistanceToLookAt"/> is meant for; 0 keeps that distance in every window. With a
    /// shape, the camera steps back in a narrower window and comes closer in a wider one (see <see cref="MapCameraFit"/>).
    /// </summary>
    public float DesignAspect { get; set; }

    /// <summary>The closest a wide window brings the camera, as a share of <see cref="DistanceToLookAt"/>.</summary>
    public float ClosestDistanceShare { get; set; } = 1f;

    /// <summary>The map's extent along x that the picture keeps within the window where it can; empty (max below min) for none.</summary>
    public (float Min, float Max) FrameRange { get; set; } = (0f, -1f);

    /// <summary>The distance from the camera to the look-at point in the window as it now is.</summary>
    public float FittedDistance => DesignAspect > 0f && TargetCamera is { } camera
        ? MapCameraFit.Distance(distanceToLookAt, DesignAspect, camera.Aspect, ClosestDistanceShare)
        : distanceToLookAt;

    /// <summary>The point the camera is turned to: the look-at point, moved along x where the map's ends would leave the window empty.</summary>
    public Vector3 FramedLookAt
    {
        get
        {
            var lookAt = CurrentLookAt;
            if (TargetCamera is not { } camera || FrameRange.Max < FrameRange.Min)
            {
                return lookAt;
            }
            var half = MapCameraFit.HalfWidth(FittedDistance, camera.FieldOfView, camera.Aspect);
            return lookAt with { X = MapCameraFit.FrameX(lookAt.X, half, FrameRange.Min, FrameRange.Max) };
        }
    }

    /// <summary>Starts after the swipe values, whose own start would put back their initial values over the camera's look-at point.</summary>
    public override int ExecutionOrder => 100;

    public bool UseSwipeX => swipeValueX is not null;

    public bool UseSwipeY => swipeValueY is not null;

    public bool UseSwipeZ => swipeValueZ is not null;

    public bool IsPerspectiveCamera => TargetCamera is { Orthographic: false };

    public float CurrentLookAtX => swipeValueX?.Value ?? defaultLookAt.X;

    public float CurrentLookAtY => swipeValueY?.Value ?? defaultLookAt.Y;

    public float CurrentLookAtZ => swipeValueZ?.Value ?? defaultLookAt.Z;

    public Vector3 CurrentLookAt
    {
        get => new(CurrentLookAtX, CurrentLookAtY, CurrentLookAtZ);
        set
        {
            defaultLookAt = value;
            if (swipeValueX is not null)
            {
                swipeValueX.Value = value.X;
            }
            if (swipeValueY is not null)
            {
                swipeValueY.Value = value.Y;
            }
            if (swipeValueZ is not null)
            {
                swipeValueZ.Value = value.Z;
            }
        }
    }

    private Transform CameraTransform => (TargetCamera ?? throw new InvalidOperationException("The map camera rig has no camera.")).Transform;

    public void SetEnable(bool f)
    {
        Enabled = f;
        TargetCamera?.GameObject.SetActive(f);
    }

    public void ResetTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CameraTransform.SetPositionAndRotation(transform.Position, transform.Rotation);
        CurrentLookAt = GetLookAtFromCurrentCameraPosition();
    }

    /// <summary>One drag step: the horizontal pointer travel scrolls x, the vertical travel scrolls y.</summary>
    public void Translate(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Translate(data.Delta);
    }

    /// <summary>One drag step given by the pointer's movement in pixels since the previous step.</summary>
    public void Translate(Vector2 delta)
    {
        swipeValueX?.SwipeByPointer(delta, SwipeAxis.Horizontal);
        swipeValueY?.SwipeByPointer(delta, SwipeAxis.Vertical);
        if (swipeValueZ is not null)
        {
            // The rig is swiped on x and y only; a depth swipe has no pointer axis to follow.
            throw new NotImplementedException();
        }
    }

    public void Adjust()
    {
        swipeValueX?.Adjust();
        swipeValueY?.Adjust();
        swipeValueZ?.Adjust();
    }

    public void Fix()
    {
        swipeValueX?.StopInertia();
        swipeValueY?.StopInertia();
        swipeValueZ?.StopInertia();
    }

    public void ChangeLimitX(float min, float max) => ChangeLimit(swipeValueX, min, max, SwipeValueXNotUsingMessage);

    public void ChangeLimitY(float min, float max) => ChangeLimit(swipeValueY, min, max, SwipeValueYNotUsingMessage);

    public void ChangeLimitZ(float min, float max) => ChangeLimit(swipeValueZ, min, max, SwipeValueZNotUsingMessage);

    public void ChangeLimit(Vector3 min, Vector3 max)
    {
        ChangeLimitX(min.X, max.X);
        ChangeLimitY(min.Y, max.Y);
        ChangeLimitZ(min.Z, max.Z);
    }

    public void LookAtInstant(Vector3 lookAtPosition)
    {
        CurrentLookAt = lookAtPosition;
        // The jump itself would otherwise count as speed and make the next release coast.
        swipeValueX?.ResetSpeed();
        UpdateCameraTransform();
    }

    public void LookAtWithEase(Vector3 lookAtPosition) => LookAtWithEase(lookAtPosition, defaultMoveToDuration, Ease.OutSine);

    public void LookAtWithEase(Vector3 lookAtPosition, float duration, Ease easing)
    {
        MoveAxis(swipeValueX, lookAtPosition.X, duration, easing, ref defaultLookAt.X);
        MoveAxis(swipeValueY, lookAtPosition.Y, duration, easing, ref defaultLookAt.Y);
        MoveAxis(swipeValueZ, lookAtPosition.Z, duration, easing, ref defaultLookAt.Z);
        UpdateCameraTransform();
    }

    public void SetMarkers(IEnumerable<float> markers)
    {
        ArgumentNullException.ThrowIfNull(markers);
        if (swipeValueX is null)
        {
            Logger.Error(SwipeValueXNotUsingMessage);
            return;
        }
        swipeValueX.Markers = markers.ToList();
    }

    public Vector3 GetCameraPositionFromCurrentLookAt() => CurrentLookAt - (CameraTransform.Forward * FittedDistance);

    public Vector3 GetLookAtFromCurrentCameraPosition() => CameraTransform.Position + (CameraTransform.Forward * FittedDistance);

    /// <summary>Places the camera on the line of its own forward direction through the framed look-at point.</summary>
    public void UpdateCameraTransform()
    {
        if (TargetCamera is null)
        {
            return;
        }
        var lookAt = FramedLookAt;
        var position = lookAt - (CameraTransform.Forward * FittedDistance);
        TargetCamera.Transform.Position = position;
        if (lookAt != position)
        {
            TargetCamera.Transform.LookAt(lookAt, Vector3.UnitY);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (TargetCamera is not null)
        {
            CurrentLookAt = GetLookAtFromCurrentCameraPosition();
            swipeValueX?.ResetSpeed();
            swipeValueY?.ResetSpeed();
            swipeValueZ?.ResetSpeed();
        }
    }

    protected override void Update()
    {
        base.Update();
        UpdateCameraTransform();
    }

    private static void ChangeLimit(SwipeValue? swipe, float min, float max, string notUsingMessage)
    {
        if (swipe is null)
        {
            Logger.Error(notUsingMessage);
            return;
        }
        swipe.MinValue = min;
        swipe.MaxValue = max;
    }

    private static void MoveAxis(SwipeValue? swipe, float target, float duration, Ease easing, ref float defaultComponent)
    {
        if (swipe is null)
        {
            defaultComponent = target;
            return;
        }
        swipe.MoveTo(target, duration, easing);
    }
}
