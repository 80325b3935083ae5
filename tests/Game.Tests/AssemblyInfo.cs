// Each window test starts its own game under its own virtual display; a few at once are fine, but the machine's
// other builds share the processors, so they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>Where the game's build output is, written in at build time.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameBuildDirectoryAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
