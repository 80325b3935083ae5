namespace Game.Tests;

/// <summary>Where the game's own build is, for the game tests' headless player linked into the benchmarks.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameBuildDirectoryAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
