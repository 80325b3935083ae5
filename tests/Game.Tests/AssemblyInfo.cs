// Each window test starts its own game under its own virtual display, so a few run at once; games played in this
// process take turns through HeadlessGame, since the game's instances are process-wide.
[assembly: CollectionBehavior(MaxParallelThreads = 3)]

namespace Game.Tests;

/// <summary>Where the game's build output is, written in at build time.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameBuildDirectoryAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
