// The game tests' headless player, linked in here, asks for this attribute in its own namespace.
#pragma warning disable IDE0130
namespace Game.Tests;
#pragma warning restore IDE0130

/// <summary>Where the game's own build is, for the game tests' headless player linked into the benchmarks.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameBuildDirectoryAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
