namespace Zerin.Engine.Inputs;

/// <summary>Called when the pointer is pressed on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
