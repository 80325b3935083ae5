using Cubeway.LevelTool.Commands;

namespace Cubeway.LevelTool.Tests;

/// <summary>Paths of the repository the tests run in.</summary>
public static class Repository
{
    public static string Root { get; } =
        Tool.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests do not run inside the repository");

    public static string Content => Path.Combine(Root, "content");
}
