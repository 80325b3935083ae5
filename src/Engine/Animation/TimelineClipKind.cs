/*
 * Selects how the player's evaluation drives a clip.
 */
namespace Zerin.Engine.Animation;

internal enum TimelineClipKind
{
    Progress = 0,
    Signal,
    Activation,
    Tween,
}
