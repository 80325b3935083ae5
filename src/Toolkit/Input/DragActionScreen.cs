/*
 * Sets the dragged object's position straight from the pointer at the begin, step and end of a
 * drag, keeping no state between the calls.
 */
using System.Numerics;
using Zerin.View;

namespace Zerin.Toolkit;

/// <summary>Keeps a dragged screen object under the finger, in pixels.</summary>
public sealed class DragActionScreen : BaseBehaviour, IDragAction
{
    public bool OnDragBegan(DraggableObject draggable, PointerEventData data)
    {
        Place(draggable, data);
        return true;
    }

    public void OnDragging(DraggableObject draggable, PointerEventData data) => Place(draggable, data);

    public void OnDragEnded(DraggableObject draggable, PointerEventData data) => Place(draggable, data);

    private static void Place(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(draggable);
        ArgumentNullException.ThrowIfNull(data);
        // A pointer at (100, 200) with an offset of (0, 50) puts the object at (100, 250, 0); z is
        // overwritten.
        draggable.Transform.Position = new Vector3(data.Position + draggable.FingerOffset, 0f);
    }
}
