namespace Cubeway.LevelTool.Sources;

/// <summary>The world map read from its text file: its id, its name and its ordered levels.</summary>
public sealed record MapSource(string File, string Id, string Name, IReadOnlyList<MapEntry> Entries, int IdLine);
