using System.Numerics;
using Zerin.Engine.Loop;

namespace Zerin.Engine.Inputs;

/// <summary>Shortcut to the input of the running frame loop, for screens that read keys and the pointer directly.</summary>
public static class Input
{
    private static InputState State => GameLoop.Current?.Input ?? throw new InvalidOperationException("No frame loop is running.");

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerHeld => State.PointerHeld;

    public static float WheelDelta => State.WheelDelta;

    /// <summary>Whether the second pointer button (the mouse's right one) went down this frame.</summary>
    public static bool SecondaryPressedThisFrame => State.SecondaryPressedThisFrame;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
