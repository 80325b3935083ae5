/*
 * Compares the committed master file with a fresh pack of the content and checks the records
 * inside it. PackedContent supplies the fresh bytes and the solutions, and Committed opens the
 * file from the repository. The level theory gets its cases from the committed map, so a level
 * added there is tested without a change here.
 */
using Cubeway.LevelTool.Checking;
using Cubeway.LevelTool.Packing;
using Cubeway.LevelTool.Sources;
using Game.Domain;
using Master;

namespace Cubeway.LevelTool.Tests;

/// <summary>The committed master data file against the content it is made from.</summary>
public class PackTests
{
    /// <summary>
    /// Reads the file and builds a database on every access, so the tests that need it more than
    /// once keep it in a local.
    /// </summary>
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
            PackedContent.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repository.Root, Packer.MasterFile))),
            "master.bytes is out of date: run the level tool's pack");

    /// <summary>
    /// The comparison with the committed file rests on this: if packing varied, unchanged content
    /// would look out of date.
    /// </summary>
    [Fact]
    public void Packing_twice_gives_the_same_bytes() =>
        Assert.Equal(PackedContent.Bytes, Packer.Build(PackedContent.Content, PackedContent.Levels));

    [Fact]
    public void The_content_passes_the_checks() => Assert.Empty(ContentChecker.Check(ContentSet.Load(Repository.Content)));

    [Fact]
    public void The_packed_map_holds_forty_levels_or_more_in_order()
    {
        var database = Committed;
        var map = Assert.Single(database.MapDataTable.All);
        Assert.False(string.IsNullOrWhiteSpace(map.Name));
        Assert.True(map.MapLevels.Count >= 40, $"the map has only {map.MapLevels.Count} levels");
        for (var i = 0; i < map.MapLevels.Count; i++)
        {
            var record = map.MapLevels[i];
            // The records form a chain: the first has no predecessor, and each later one names the
            // level just before it.
            Assert.Equal(i == 0 ? null : map.MapLevels[i - 1].LevelId, record.PrevLevelId);
            Assert.False(string.IsNullOrWhiteSpace(database.LevelDataTable.FindById(record.LevelId!).Name));
        }
    }

    [Theory]
    [MemberData(nameof(MapLevelIds))]
    public void Every_packed_level_clears_on_the_playable_field_in_its_min_hand(string levelId)
    {
        var database = Committed;
        var record = database.MapLevelDataTable.FindByLevelId(levelId);
        var level = database.LevelDataTable.FindById(levelId);
        var solution = PackedContent.Level(levelId).Result.Solution!;
        Assert.Equal(record.MinHand, solution.Count);
        // Replays the solution on the level as read from the committed file, with the run button
        // left out when the view type says so; the hands it took must match the record again.
        Assert.Equal(record.MinHand, Packer.Replay(level, record.ViewType != MapEntry.NoRunButton, solution));
    }

    [Fact]
    public void Every_block_kind_a_record_can_hold_is_on_the_map()
    {
        var kinds = Committed.LevelDataTable.All.SelectMany(l => l.Blocks).Select(b => b.Block.Type).ToHashSet();
        // The first set is the required part; further kinds in the levels do not fail the test.
        Assert.Superset(new HashSet<BlockType> { BlockType.Normal, BlockType.Start, BlockType.Goal, BlockType.Stone, BlockType.Brick, BlockType.Invisible }, kinds);
    }
}
