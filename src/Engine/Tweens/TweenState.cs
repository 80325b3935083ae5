/*
 * Gates a tween: Goto, Complete and Kill act only on Running.
 */
namespace Zerin.Engine.Tweens;

internal enum TweenState
{
    Running = 0,
    Completed,
    Killed,
}
