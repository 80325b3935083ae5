namespace Zerin.Engine.Loop;

/// <summary>The phases of a frame, in the order the loop runs them.</summary>
public enum FramePhase
{
    Idle = 0,
    Input = 1,
    Update = 2,
    FrameTasks = 3,
    Tweens = 4,
    LateUpdate = 5,
    Render = 6,
}
