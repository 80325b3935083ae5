namespace Zerin.Engine;

/// <summary>Turns the pointer's state into pointer-down, drag and pointer-up events on the objects that rays hit.</summary>
public sealed partial class PointerRouter
{
    internal void Process(InputState input, Scene scene, IReadOnlyList<Camera> cameras)
    {
    }

    internal void Reset()
    {
    }
}
