using System.Numerics;
using R3;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Keeps the puzzle camera on a circle around the field, turned by background drags through a swipe value, zoomed by
/// the mouse wheel within its limits, and tells when the view starts and stops moving.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class PuzzleCameraController : BaseBehaviour
{
    private Camera? targetCamera;
    private Vector3 lookAt = Vector3.Zero;
    private Vector3 rotateCenterOffset = new(0f, 5f, 0f);
    private float rotateRadius = 5f;
    private SwipeValue? swipeValue;
    private float zoom = 1f;
    private float minZoom = 0.6f;
    private float maxZoom = 1.6f;
    private float zoomPerWheelStep = 0.1f;
    private bool held;
    private (int Width, int Depth, int Height, float Aspect) fitted;
    private readonly Subject<Unit> subjectRotated = new();

    public Camera? TargetCamera
    {
        get => targetCamera;
        set => targetCamera = value;
    }

    public Vector3 LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    public Vector3 RotateCenterOffset
    {
        get => rotateCenterOffset;
        set => rotateCenterOffset = value;
    }

    public float RotateRadius
    {
        get => rotateRadius;
        set => rotateRadius = value;
    }

    /// <summary>
    /// The cells the camera frames whole (width, depth, height), asked for every frame; while it gives a size, the circle's
    /// height and radius are fitted again whenever the size or the window's shape changes. Null keeps the circle as set.
    /// </summary>
    public Func<(int Width, int Depth, int Height)?>? FramedCells { get; set; }

    /// <summary>When it answers true the wheel belongs to something else on the screen (the editor turning a path), not to the zoom.</summary>
    public Func<bool>? WheelTaken { get; set; }

    /// <summary>The camera's angle about the vertical axis, in degrees.</summary>
    public SwipeValue? SwipeValue
    {
        get => swipeValue;
        set => swipeValue = value;
    }

    /// <summary>The factor on the camera's distance from the look-at point; 1 is the set distance, less is nearer.</summary>
    public float Zoom
    {
        get => zoom;
        set => zoom = Math.Clamp(value, minZoom, Math.Max(minZoom, maxZoom));
    }

    public float MinZoom
    {
        get => minZoom;
        set
        {
            minZoom = value;
            Zoom = zoom;
        }
    }

    public float MaxZoom
    {
        get => maxZoom;
        set
        {
            maxZoom = value;
            Zoom = zoom;
        }
    }

    /// <summary>How much one notch of the wheel changes <see cref="Zoom"/>; rolling away from the player comes nearer.</summary>
    public float ZoomPerWheelStep
    {
        get => zoomPerWheelStep;
        set => zoomPerWheelStep = value;
    }

    public float Angle => swipeValue?.Value ?? 0f;

    public bool IsAdjusting => swipeValue is { Adjusting: true };

    public Observable<Unit> OnRotated => subjectRotated;

    public Observable<Unit> OnAdjustBegan =>
        Observable.EveryUpdate().Select(this, static (_, self) => self.IsAdjusting).DistinctUntilChanged().Where(static f => f).AsUnitObservable();

    /// <summary>
    /// The view has come to rest. A drag counts as moving until it is let go, so a release that leaves nothing to settle
    /// also ends the movement instead of leaving the menu hidden.
    /// </summary>
    public Observable<Unit> OnAdjustEnded =>
        Observable.EveryUpdate().Select(this, static (_, self) => self.IsAdjusting || self.held).DistinctUntilChanged().Where(static f => !f).AsUnitObservable();

    public Observable<Unit> OnMoveBegan => Observable.Create<Unit, PuzzleCameraController>(this, static (observer, self) =>
    {
        var armed = true;
        var rotated = self.OnRotated.Subscribe(_ =>
        {
            if (!armed)
            {
                return;
            }
            armed = false;
            observer.OnNext(Unit.Default);
        });
        var ended = self.OnAdjustEnded.Subscribe(_ => armed = true);
        return Disposable.Combine(rotated, ended);
    });

    public Observable<Unit> OnMoveEnded => OnAdjustEnded;

    public Observable<bool> OnMoving => OnMoveBegan.Select(static _ => true).Merge(OnAdjustEnded.Select(static _ => false));

    /// <summary>Where the camera stands for an angle in degrees and the current zoom.</summary>
    public Vector3 GetCameraPosition(float degrees)
    {
        var theta = degrees * (MathF.PI / 180f);
        var fromLookAt = rotateCenterOffset + new Vector3(rotateRadius * MathF.Sin(theta), 0f, rotateRadius * MathF.Cos(theta));
        return lookAt + (fromLookAt * zoom);
    }

    public void SetEnable(bool f)
    {
        Enabled = f;
        targetCamera?.GameObject.SetActive(f);
    }

    public void ResetTransform()
    {
        swipeValue?.Reset();
        held = false;
        UpdateCameraTransform();
    }

    public void Rotate(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        held = true;
        swipeValue?.SwipeByPointer(data, SwipeAxis.Horizontal);
        subjectRotated.OnNext(Unit.Default);
    }

    public void AdjustRotate()
    {
        held = false;
        swipeValue?.Adjust();
    }

    public void UpdateCameraTransform()
    {
        if (targetCamera is null)
        {
            return;
        }
        Fit(targetCamera.Aspect);
        var cameraTransform = targetCamera.Transform;
        cameraTransform.Position = GetCameraPosition(Angle);
        cameraTransform.LookAt(lookAt);
    }

    private void Fit(float aspect)
    {
        if (FramedCells?.Invoke() is not { } cells)
        {
            return;
        }
        var wanted = (cells.Width, cells.Depth, cells.Height, aspect);
        if (wanted == fitted)
        {
            return;
        }
        fitted = wanted;
        var (position, target) = FieldLook.CameraPlacement(cells.Width, cells.Depth, cells.Height, aspect);
        lookAt = target;
        var offset = position - target;
        rotateCenterOffset = new Vector3(0f, offset.Y, 0f);
        rotateRadius = new Vector2(offset.X, offset.Z).Length();
    }

    protected override void Update()
    {
        base.Update();
        var wheel = Input.WheelDelta;
        if (wheel != 0f && WheelTaken?.Invoke() != true)
        {
            Zoom = zoom - (wheel * zoomPerWheelStep);
        }
    }

    // After the tweens, so a settling angle is shown in the frame it was computed, and before the constraints that
    // make the menu follow the camera.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateCameraTransform();
    }

    protected override void OnDestroy()
    {
        subjectRotated.Dispose();
        base.OnDestroy();
    }
}
