namespace Zerin.Toolkit;

/// <summary>What a <see cref="DraggableObject"/> does with the three steps of a drag.</summary>
public interface IDragAction
{
    /// <summary>Called at the touch; false refuses the drag, and the press then sends no steps and no end.</summary>
    bool OnDragBegan(DraggableObject draggable, PointerEventData data);

    void OnDragging(DraggableObject draggable, PointerEventData data);

    void OnDragEnded(DraggableObject draggable, PointerEventData data);
}
