/*
 * Checks, solves and packs the repository's content on first use and hands that one result to all
 * readers through a Lazy.
 */
using Cubeway.LevelTool.Packing;
using Cubeway.LevelTool.Sources;

namespace Cubeway.LevelTool.Tests;

/// <summary>The repository's content checked, solved and packed once for all the tests that need it.</summary>
public static class PackedContent
{
    /// <summary>
    /// The default Lazy mode runs the factory once even when tests run in parallel.
    /// </summary>
    private static readonly Lazy<(ContentSet Content, IReadOnlyList<PackedLevel> Levels, byte[] Bytes)> Fresh = new(() =>
    {
        var content = ContentSet.Load(Repository.Content);
        var levels = Packer.Prepare(content);
        return (content, levels, Packer.Build(content, levels));
    });

    public static ContentSet Content => Fresh.Value.Content;

    public static IReadOnlyList<PackedLevel> Levels => Fresh.Value.Levels;

    public static byte[] Bytes => Fresh.Value.Bytes;

    /// <summary>
    /// Throws unless exactly one packed level has the id.
    /// </summary>
    public static PackedLevel Level(string levelId) => Levels.Single(l => l.Source.Level.Id == levelId);
}
