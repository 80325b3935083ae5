namespace Zerin.Engine.Inputs;

/// <summary>Called when the pointer pressed on the object has moved far enough to count as a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}
