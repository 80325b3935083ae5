using System.Numerics;

namespace Zerin.Engine;

/// <summary>Replaces the mouse for scripted runs: a pointer position and button state for each frame.</summary>
public interface IPointerSource
{
    /// <summary>The pointer in frame <paramref name="frame"/> (1 for the first), in pixels from the lower-left corner; false leaves the mouse in charge.</summary>
    bool TryGetPointer(long frame, out Vector2 position, out bool pressed);
}
