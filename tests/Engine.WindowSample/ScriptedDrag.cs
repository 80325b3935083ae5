using System.Numerics;

namespace Zerin.Engine.WindowSample;

/// <summary>A pointer that rests on a start point, presses, moves in a straight line to a target and lets go.</summary>
public sealed class ScriptedDrag : IInputSource
{
    public ScriptedDrag(Vector2 start, Vector2 target, int pressFrame, int arriveFrame, int releaseFrame)
    {
        Start = start;
        Target = target;
        PressFrame = pressFrame;
        ArriveFrame = arriveFrame;
        ReleaseFrame = releaseFrame;
    }

    public Vector2 Start { get; }

    public Vector2 Target { get; }

    public int PressFrame { get; }

    public int ArriveFrame { get; }

    public int ReleaseFrame { get; }

    public bool TryGetPointer(long frame, out Vector2 position, out bool pressed)
    {
        var t = Math.Clamp((frame - PressFrame) / (float)(ArriveFrame - PressFrame), 0f, 1f);
        position = Vector2.Lerp(Start, Target, t);
        pressed = frame >= PressFrame && frame < ReleaseFrame;
        return true;
    }

    public bool IsKeyHeld(Key key) => false;
}
