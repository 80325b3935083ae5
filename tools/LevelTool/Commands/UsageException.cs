namespace Cubeway.LevelTool.Commands;

/// <summary>A command line the tool cannot follow.</summary>
public sealed class UsageException(string message) : Exception(message);
