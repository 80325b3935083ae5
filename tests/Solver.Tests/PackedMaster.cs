/*
 * Finds the repository root from the test binaries' directory and loads the packed master file
 * once, on first use, for the tests to share.
 */
using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Packing;
using Master;

namespace Game.Solver.Tests;

/// <summary>The committed master data file, as the game reads it.</summary>
public static class PackedMaster
{
    /// <summary>
    /// Lazy also keeps a failure: if the read throws, later uses throw the same exception.
    /// </summary>
    private static readonly Lazy<MemoryDatabase> Read = new(() =>
    {
        var root = Tool.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the tests do not run inside the repository");
        return new MemoryDatabase(File.ReadAllBytes(Path.Combine(root, Packer.MasterFile)));
    });

    public static MemoryDatabase Database => Read.Value;
}
