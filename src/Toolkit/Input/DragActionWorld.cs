using System.Numerics;
using Zerin.View;

namespace Zerin.Toolkit;

/// <summary>
/// Keeps a dragged scene object under the finger on the plane z = 0, converting the pointer at the depth of a
/// measured object so that the object moves as fast as the finger.
/// </summary>
public sealed class DragActionWorld : BaseBehaviour, IDragAction
{
    private DraggableObject? draggable;
    private Camera? camera;

    /// <summary>The object whose distance from the camera sets the scale of the conversion; the dragged one when unset.</summary>
    public DraggableObject? Draggable
    {
        get => draggable;
        set => draggable = value;
    }

    /// <summary>The camera of the conversion; the main camera when unset.</summary>
    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    /// <summary>How far in front of the camera, along its view direction, the target is.</summary>
    public static float DistanceToCamera(Transform targetTransform, Transform cameraTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        ArgumentNullException.ThrowIfNull(cameraTransform);
        return MathF.Abs(Vector3.Dot(targetTransform.Position - cameraTransform.Position, cameraTransform.Forward));
    }

    public bool OnDragBegan(DraggableObject draggable, PointerEventData data)
    {
        Place(draggable, data);
        return true;
    }

    public void OnDragging(DraggableObject draggable, PointerEventData data) => Place(draggable, data);

    public void OnDragEnded(DraggableObject draggable, PointerEventData data) => Place(draggable, data);

    private void Place(DraggableObject dragged, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(dragged);
        ArgumentNullException.ThrowIfNull(data);
        var view = camera ?? Camera.Main ?? throw new InvalidOperationException("No camera to convert the drag with.");
        var p = data.Position + dragged.FingerOffset;
        var depth = DistanceToCamera((draggable ?? dragged).Transform, view.Transform);
        var w = Screen3d.ScreenPosToWorldPosition(p, depth, view);
        dragged.Transform.Position = new Vector3(w.X, w.Y, 0f);
    }
}
