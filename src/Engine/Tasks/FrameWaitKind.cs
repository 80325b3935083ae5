/*
 * Selects whether a wait runs on frames, seconds or a condition.
 */
namespace Zerin.Engine.Tasks;

internal enum FrameWaitKind
{
    Frames = 0,
    Seconds = 1,
    Until = 2,
}
