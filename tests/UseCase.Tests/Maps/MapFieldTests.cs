/*
 * Covers the life of the map field: LoadField builds or fetches the stored user map, swaps in a
 * new playable field and announces it, after which the ball can be put on a level. The tests drive
 * world.Map and compare its current field with the copy in GameInstaller.LevelRepository under the
 * id "user_map_" plus the map id. Starting the ball needs a loaded map with a matching level
 * block, and the tests pin down which exception appears otherwise. The path lies in row y = 1,
 * with levels at x = 1, 6 and 10 and gaps at 2, 3 and 7; many expected values rest on that layout.
 */
using Cubeway.Tests.Support;
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>Loading the player's copy of a map into the map field and putting the ball on it.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MapFieldTests : IDisposable
{
    /// <summary>
    /// E has no levels and is passed last, yet its id sorts first; the tests for the first map and
    /// for a map without levels depend on that.
    /// </summary>
    private readonly GameWorld world = new(TestLevels.ThreeLevelMap("M"), TestLevels.ThreeLevelMap("N"), new MapData("E", "empty", []));

    private Game.UseCase.Map Map => world.Map;

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_first_load_builds_and_stores_the_user_map_and_the_next_load_takes_the_stored_one()
    {
        var saved = new List<string>();
        using var savedSubscription = GameInstaller.LevelRepository.OnSaved.Subscribe(level => saved.Add(level.Id));

        var loaded = Map.LoadField("M");

        Assert.Same(Map.LoadedData, loaded);
        // A single save shows that the first load stores the new copy once.
        Assert.Equal(["user_map_M"], saved);
        var stored = GameInstaller.LevelRepository.Load("user_map_M");
        Assert.Equal(new Index2(12, 6), stored.FieldSize);
        // The missing x values 2, 3 and 7 are the gaps that bonus blocks can fill.
        Assert.Equal(
            [(1, BlockType.MapLevel), (4, BlockType.MapStone), (5, BlockType.MapStone), (6, BlockType.MapLevel), (8, BlockType.MapStone), (9, BlockType.MapStone), (10, BlockType.MapLevel)],
            PathRow(Map.MapField!));
        Assert.Equal(new Index3(12, 6, 6), Map.MapField!.Size);

        // A bonus earned meanwhile changes the stored copy; the next load must show it, not rebuild the copy.
        world.RecordClear("M-1", 2);
        // Drops the ids saved by the first load and by the clear, so that any entry found later
        // must come from the second load.
        saved.Clear();
        var first = (PlayableField)Map.PlayableField!;
        Map.LoadField("M");

        Assert.Empty(saved);
        // A reload must dispose the replaced field; whoever still holds it has a dead object.
        Assert.True(first.GetDisposable().IsDisposed);
        Assert.NotSame(first, Map.PlayableField);
        Assert.Equal(BlockType.MapBonus, Map.MapField!.GetBlockAt(new Index3(2, 4, 0))?.Type);
        Assert.Equal(BlockType.MapBonus, Map.MapField.GetBlockAt(new Index3(2, 3, 0))?.Type);
    }

    [Fact]
    public void Each_load_announces_the_new_field_then_its_layout_and_late_subscribers_hear_the_latest()
    {
        // The texts are built inside the callbacks because the same field changes between the two
        // events: it has no level id when created and carries user_map_M once loaded. Reading it
        // afterwards would hide that order.
        var heard = new List<string>();
        using var created = Map.OnNewFieldCreated.Subscribe(field => heard.Add("created " + field.Id + " holding " + (field.LevelId ?? "nothing")));
        using var loaded = Map.OnMapLevelLoaded.Subscribe(data =>
            heard.Add("loaded " + data.Field!.Id + " " + data.Map!.Id + " with " + data.ClearDataList.Count + " records, " + data.Field.LevelId));

        Map.LoadField("M");
        var firstId = Map.MapField!.Id;
        world.RecordClear("M-1", 2);
        Map.LoadField("M");
        var secondId = Map.MapField!.Id;

        Assert.Equal(
            [
                "created " + firstId + " holding nothing",
                "loaded " + firstId + " M with 0 records, user_map_M",
                "created " + secondId + " holding nothing",
                "loaded " + secondId + " M with 1 records, user_map_M",
            ],
            heard);

        // A subscriber that arrives after two loads receives one value at once, the latest, whose
        // field is the one now in play.
        var late = new List<MapFieldData>();
        using var lateSubscription = Map.OnMapLevelLoaded.Subscribe(late.Add);
        var latest = Assert.Single(late);
        Assert.True(latest.IsValid());
        Assert.Same(Map.PlayableField, latest.Field);
    }

    [Fact]
    public void Nothing_is_announced_before_the_first_load()
    {
        var heard = new List<object>();
        using var created = Map.OnNewFieldCreated.Subscribe(heard.Add);
        using var loaded = Map.OnMapLevelLoaded.Subscribe(data => heard.Add(data));

        Assert.Empty(heard);
        Assert.Null(Map.PlayableField);
        // LoadedData is a placeholder with an empty level list before the first load, so callers
        // can't use null to tell whether a map is loaded.
        Assert.Equal("no name", Map.LoadedData.Name);
        Assert.Empty(Map.LoadedData.MapLevels);
    }

    [Fact]
    public void LoadFirstField_takes_the_first_map_id_in_key_order()
    {
        Assert.Equal("E", Map.LoadFirstField().Id);
        Assert.Equal("user_map_E", Map.MapField!.LevelId);
    }

    [Fact]
    public void LoadFirstField_without_any_map_fails_with_no_data()
    {
        using var empty = new GameWorld([], []);

        Assert.Throws<NoDataException>(() => empty.Map.LoadFirstField());
        Assert.Null(empty.Map.PlayableField);
    }

    [Fact]
    public void An_unknown_map_id_fails_and_leaves_the_loaded_map_in_place()
    {
        Map.LoadField("M");
        var field = (PlayableField)Map.PlayableField!;

        Assert.Throws<KeyNotFoundException>(() => Map.LoadField("no such map"));

        // The lookup has to fail before the old field is released: the same field stays current,
        // undisposed, and LoadedData still names M.
        Assert.Same(field, Map.PlayableField);
        Assert.False(field.GetDisposable().IsDisposed);
        Assert.Equal("M", Map.LoadedData.Id);
    }

    /// <summary>
    /// With no last played level the ball falls back to M-1 at x = 1. M-3 at x = 10 is the last
    /// block of the path row, so there the ball heads left, back along the path. A progress of 0.5
    /// puts it halfway through the block.
    /// </summary>
    [Theory]
    [InlineData(null, 1, Direction.Right)]
    [InlineData("", 1, Direction.Right)]
    [InlineData("M-1", 1, Direction.Right)]
    [InlineData("M-2", 6, Direction.Right)]
    [InlineData("M-3", 10, Direction.Left)]
    public void The_ball_starts_at_the_last_played_level_or_else_at_the_first(string? lastPlayed, int x, Direction heading)
    {
        Map.LoadField("M");
        world.SaveLastPlayed(lastPlayed);

        Map.StartAtLastPlayedOrFirst();

        var field = Map.PlayableField!;
        Assert.Equal((PlayingState.Playing, PuzzleTurn.Operation), (field.State, field.Turn));
        Assert.Equal(new Index3(x, 1, 0), field.Ball!.FieldIndex);
        Assert.Equal(heading, field.Ball.OutDir);
        Assert.Equal(0.5, field.Ball.ProgressInBlock);
    }

    [Fact]
    public void A_last_played_level_that_is_not_on_the_map_starts_the_ball_at_the_first_level()
    {
        // Capturing starts before the load, so the comparison also proves that loading M logs no
        // warning of its own.
        using var log = new LogCapture();
        Map.LoadField("M");
        world.SaveLastPlayed("N-2");

        Map.StartAtLastPlayedOrFirst();

        Assert.Equal(new Index3(1, 1, 0), Map.PlayableField!.Ball!.FieldIndex);
        Assert.Equal(
            ["warning: last played level N-2 is not on map M; the ball starts at the first level"],
            log.All.Where(line => line.StartsWith("warning: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_map_without_levels_has_no_first_level_to_start_at()
    {
        Map.LoadField("E");

        var error = Assert.Throws<NoMapLoadedException>(Map.StartAtFirstLevel);

        // With no level to name, the message is the text of the map data itself, which shows the
        // empty level list.
        Assert.Equal("MapData(Id=E, Name=empty, MapLevels=[])", error.Message);
        Assert.Null(Map.PlayableField!.Ball);
    }

    /// <summary>
    /// The first two ids have no block on M. M-2 does have one, but it offers no start upwards, so
    /// the direction matters as much as the id.
    /// </summary>
    [Theory]
    [InlineData("M-9", Direction.Right)]
    [InlineData("N-1", Direction.Right)]
    [InlineData("M-2", Direction.Up)]
    public void A_level_without_a_block_to_start_from_fails_with_a_picture_of_the_field(string levelId, Direction to)
    {
        Map.LoadField("M");

        var error = Assert.Throws<NoMapLoadedException>(() => Map.StartAtLevel(levelId, to));

        Assert.StartsWith("field 12x6 level user_map_M\n", error.Message, StringComparison.Ordinal);
        Assert.Null(Map.PlayableField!.Ball);
    }

    [Fact]
    public void Before_a_map_is_loaded_the_ball_cannot_start_and_frames_do_nothing()
    {
        Assert.Throws<NoMapLoadedException>(Map.StartAtFirstLevel);
        Assert.Throws<NoMapLoadedException>(() => Map.StartAtLevel("M-1", Direction.Right));
        Assert.Throws<NoMapLoadedException>(Map.StartAtLastPlayedOrFirst);

        // Unlike the start methods, these calls must return quietly without a map, and the failed
        // LoadSafe shows that SaveUserData stored nothing.
        Map.Update(1f);
        Map.RunBallForceTo(Direction.Right);
        Map.SaveUserData();
        Assert.False(GameInstaller.LevelRepository.LoadSafe("user_map_M", out _));
    }

    /// <summary>
    /// The search starts at the furthest cleared level, or at the first level if none is cleared,
    /// and walks right until a cell is empty. With 2 and 3 filled it goes from 1 to 6 and stops at
    /// gap 7. With M-2 cleared and 7 filled it goes from 6 to 10, even if 2 and 3 are open.
    /// </summary>
    [Theory]
    [InlineData("", "", 1)]
    [InlineData("", "2 3", 6)]
    [InlineData("M-1", "", 1)]
    [InlineData("M-1", "2 3", 6)]
    [InlineData("M-1 M-2", "", 6)]
    [InlineData("M-1 M-2", "2 3", 6)]
    [InlineData("M-1 M-2", "7", 10)]
    [InlineData("M-2", "2 3 7", 10)]
    public void The_furthest_reachable_block_ends_the_run_of_blocks_right_of_the_furthest_cleared_level(string cleared, string filled, int x)
    {
        Map.LoadField("M");
        foreach (var levelId in cleared.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The clear itself fills no gap in the path: M-1 cleared with nothing filled still
            // gives x = 1.
            world.RecordClear(levelId, 9);
        }

        foreach (var cell in filled.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Puts the block straight into the live field, so the gap is filled without earning a
            // bonus for it.
            Map.MapField!.GenerateBlock(new PlacedBlock(
                new MapBonusBlock(Direction.Horizontal, "M-1", MapBonusBlock.BonusReason.Clear, 0, false),
                new Index3(int.Parse(cell, System.Globalization.CultureInfo.InvariantCulture), 1, 0)));
        }

        Assert.Equal(new Index3(x, 1, 0), Map.GetMaxReachableBlock()?.FieldIndex);
    }

    /// <summary>
    /// This query throws KeyNotFoundException, not the NoMapLoadedException that the start methods
    /// throw in the same state.
    /// </summary>
    [Fact]
    public void The_furthest_reachable_block_before_any_map_is_loaded_is_a_missing_key()
    {
        Assert.Throws<KeyNotFoundException>(() => Map.GetMaxReachableBlock());
    }

    /// <summary>
    /// Keeps the order of GetAllBlocks without sorting, so the caller's list comparison also fixes
    /// that order, which runs by rising x.
    /// </summary>
    private static List<(int X, BlockType Type)> PathRow(IField field) =>
        field.GetAllBlocks.Where(block => block.FieldIndex.y == 1).Select(block => (block.FieldIndex.x, block.Type)).ToList();
}
