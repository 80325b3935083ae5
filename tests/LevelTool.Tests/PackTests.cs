using Cubeway.LevelTool.Checking;
using Cubeway.LevelTool.Packing;
using Cubeway.LevelTool.Solving;
using Cubeway.LevelTool.Sources;
using Game.Domain;
using Master;

namespace Cubeway.LevelTool.Tests;

/// <summary>The committed master data file against the content it is made from.</summary>
public class PackTests
{
    private static readonly Lazy<(ContentSet Content, IReadOnlyList<PackedLevel> Levels, byte[] Bytes)> Fresh = new(() =>
    {
        var content = ContentSet.Load(Repository.Content);
        var levels = Packer.Prepare(content);
        return (content, levels, Packer.Build(content, levels));
    });

    private static MemoryDatabase Committed => new(File.ReadAllBytes(Path.Combine(Repository.Root, Packer.MasterFile)));

    public static TheoryData<string> MapLevelIds()
    {
        var ids = new TheoryData<string>();
        foreach (var level in Committed.MapLevelDataTable.All)
        {
            ids.Add(level.LevelId!);
        }

        return ids;
    }

    [Fact]
    public void The_committed_master_file_is_a_fresh_pack_of_the_content() =>
        Assert.True(
            Fresh.Value.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repository.Root, Packer.MasterFile))),
            "master.bytes is out of date: run the level tool's pack");

    [Fact]
    public void Packing_twice_gives_the_same_bytes()
    {
        var (content, levels, bytes) = Fresh.Value;
        Assert.Equal(bytes, Packer.Build(content, levels));
    }

    [Fact]
    public void The_content_passes_the_checks() => Assert.Empty(ContentChecker.Check(ContentSet.Load(Repository.Content)));

    [Fact]
    public void The_packed_map_holds_its_levels_in_order()
    {
        var database = Committed;
        var map = Assert.Single(database.MapDataTable.All);
        Assert.False(string.IsNullOrWhiteSpace(map.Name));
        for (var i = 0; i < map.MapLevels.Count; i++)
        {
            var record = map.MapLevels[i];
            Assert.Equal(i == 0 ? null : map.MapLevels[i - 1].LevelId, record.PrevLevelId);
            Assert.False(string.IsNullOrWhiteSpace(database.LevelDataTable.FindById(record.LevelId!).Name));
        }
    }

    [Theory]
    [MemberData(nameof(MapLevelIds))]
    public void Every_packed_level_clears_in_its_min_hand_and_not_in_fewer(string levelId)
    {
        var database = Committed;
        var record = database.MapLevelDataTable.FindByLevelId(levelId);
        var level = database.LevelDataTable.FindById(levelId);
        var run = record.ViewType != MapEntry.NoRunButton;
        var result = Solver.Solve(level, run);
        Assert.Equal(record.MinHand, result.Hands);
        Assert.Equal(record.MinHand, Packer.Replay(level, run, result.Solution!));
        Assert.False(Solver.Solve(level, run, maxHands: record.MinHand - 1).Solved);
    }
}
