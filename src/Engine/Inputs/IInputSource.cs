using System.Numerics;

namespace Zerin.Engine.Inputs;

/// <summary>
/// Stands in for the player's hands in scripted runs and tests. Every host asks it once a frame, before the frame runs,
/// where the pointer is and which keys it holds, and reports that as it reports its own devices, so the screens read a
/// scripted key or click exactly as a real one.
/// </summary>
public interface IInputSource
{
    /// <summary>The pointer in frame <paramref name="frame"/> (1 for the first), in pixels from the lower-left corner; false leaves the device's pointer in charge.</summary>
    bool TryGetPointer(long frame, out Vector2 position, out bool pressed);

    /// <summary>Whether the source holds <paramref name="key"/> down in this frame; asked after <see cref="TryGetPointer"/>.</summary>
    bool IsKeyHeld(Key key);

    /// <summary>Whether the source holds the second pointer button (the mouse's right one) down in this frame.</summary>
    bool IsSecondaryHeld => false;

    /// <summary>Wheel steps turned since the last frame (up positive), asked once a frame after <see cref="TryGetPointer"/>.</summary>
    float TakeWheel() => 0f;
}
