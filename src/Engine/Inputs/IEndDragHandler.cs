namespace Zerin.Engine.Inputs;

/// <summary>Called when a drag of the object ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}
