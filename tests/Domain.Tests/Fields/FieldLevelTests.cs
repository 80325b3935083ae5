/*
 * Checks how a field loads, reloads, empties and reads back a level, and which events it raises on
 * the way. Two views of the blocks matter here: GetAllBlocks lists every registered block, while
 * GetBlockAt reads the cells of the board, and the two can differ. Loading clears the old board
 * before the new level is fetched, so a failed load does not keep the old one. The field plays on
 * its own copies of the level's blocks, which is why a reset can start again from the level as it
 * was loaded.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Fields;

public class FieldLevelTests
{
    /// <summary>
    /// Doesn't load anything, so a test can subscribe first and see the events of the load itself.
    /// Called without levels it gives a field whose repository is empty.
    /// </summary>
    private static Domain.Field FieldWith(params LevelData[] levels) => new(new MemoryLevelRepository(levels));

    [Fact]
    public void Loading_a_level_sizes_the_board_six_high_and_builds_its_blocks_and_enemies_in_order()
    {
        // Rows are drawn with the highest y on top: four rows put the enemy at y=3 and the start
        // and goal at y=0.
        var level = LevelText.Parse("l", """
            .  .  E╶
            .  N─ .
            .  .  .
            S╶ .  G╴
            """);
        using var field = FieldWith(level);
        var log = new List<string>();
        using var d = Disposable.Combine(
            field.OnLevelCleared.Subscribe(l => log.Add($"cleared {l?.Id ?? "none"}")),
            field.OnFieldSizeChanged.Subscribe(s => log.Add($"size {s}")),
            field.OnBlockAdded.Subscribe(b => log.Add($"block {b.Type} {b.FieldIndex}")),
            field.OnEnemyAdded.Subscribe(e => log.Add($"enemy {e.FieldIndex}")),
            field.OnLevelLoaded.Subscribe(l => log.Add($"loaded {l.Id}")));

        field.LoadLevel("l");

        // Width and depth come from the drawing; the height is 6 whatever the level holds.
        Assert.Equal(new Index3(3, 4, 6), field.Size);
        Assert.Equal("l", field.LevelId);
        // The first clear carries no level and the second already names the new one. The size
        // event has z=0 although field.Size has z=6. Blocks follow in the reading order of the
        // drawing, then enemies, and the loaded event comes last, when listeners can rely on a
        // complete board.
        Assert.Equal(
        [
            "cleared none", "cleared l", "size Index3(3, 4, 0)",
            "block Normal Index3(1, 2, 0)", "block Start Index3(0, 0, 0)", "block Goal Index3(2, 0, 0)",
            "enemy Index3(2, 3, 0)", "loaded l",
        ], log);
        Assert.Equal(new Index3(0, 0, 0), field.StartAt);
        Assert.Equal(new Index3(2, 0, 0), field.GoalAt);
    }

    [Fact]
    public void An_unknown_level_fails_after_the_board_was_emptied()
    {
        using var field = FieldWith(LevelText.Parse("l", "S╶ G╴"));
        field.LoadLevel("l");

        // The exception passes out through LoadLevel. The start and goal of the level loaded
        // before are gone by then, so a caller that catches it is left with no blocks.
        Assert.Throws<KeyNotFoundException>(() => field.LoadLevel("nope"));
        Assert.Empty(field.GetAllBlocks);
    }

    [Fact]
    public void A_repository_answering_with_no_level_leaves_the_board_empty_and_reports_the_id()
    {
        // Here the repository answers a missing id with no level instead of throwing. LoadLevel
        // then returns normally, and OnLevelLoadFailed is how the caller learns of the failure.
        using var field = new Domain.Field(new MemoryLevelRepository { AnswerMissingWithNone = true });
        var failed = new List<string>();
        using var _ = field.OnLevelLoadFailed.Subscribe(failed.Add);

        field.LoadLevel("nope");

        Assert.Equal(["nope"], failed);
        Assert.Empty(field.GetAllBlocks);
        Assert.Null(field.LevelId);
    }

    [Fact]
    public void Reset_without_a_level_is_refused()
    {
        using var field = FieldWith();
        // Nothing was loaded, so there is no level to rebuild from. The message is compared word
        // for word and changing it breaks this test.
        var e = Assert.Throws<InvalidOperationException>(field.ResetLevel);
        Assert.Equal("レベルデータが存在しないので Reset できません", e.Message);
    }

    [Fact]
    public void Reset_rebuilds_every_block_with_new_ids_and_fresh_orientations()
    {
        using var field = FieldWith(LevelText.Parse("l", "N─ . ."));
        field.LoadLevel("l");
        var before = field.GetBlockAt(Index3.Zero)!;
        var ball = new Domain.Ball().GenerateAt(field, new Index3(0, 0, 0), Direction.None, 0.5);
        // The kick rolls the block to x=1 and takes the path off its top. Without it, the check
        // after the reset could not tell a rebuilt block from one left alone.
        field.OnBlockBoundedTo(before, ball, Direction.Right);
        Assert.Equal(Direction.None, before.Dir);

        field.ResetLevel();

        var after = field.GetBlockAt(Index3.Zero)!;
        // An id or a reference kept from before a reset no longer names a block on the board.
        Assert.NotEqual(before.Id, after.Id);
        Assert.Equal(Direction.Horizontal, after.Dir);
        Assert.Single(field.GetAllBlocks);
    }

    [Fact]
    public void A_block_outside_the_board_is_reported_and_kept_in_the_registry_only()
    {
        // The board is two cells wide, so x=5 lies outside it. The drawing can't express that,
        // hence the block is added to the parsed level.
        var level = LevelText.With(
            LevelText.Parse("l", "S╶ G╴"),
            new PlacedBlock(new NormalBlock(Direction.Up, Direction.None), new Index3(5, 0, 0)));
        using var field = FieldWith(level);
        var warnings = new List<string>();
        // The logger is one shared instance, so messages from elsewhere may arrive in the list
        // too; Contains accepts those.
        using var hearing = Game.Application.Logger.Instance.OnLogWarning.Subscribe(warnings.Add);
        var console = new StringWriter();
        // Console.Out belongs to the whole process. It is put back in the finally block, because
        // otherwise a failing load would leave later output going to this writer.
        var old = Console.Out;
        Console.SetOut(console);
        try
        {
            field.LoadLevel("l");
        }
        finally
        {
            Console.SetOut(old);
        }

        // A warning of the log, so it reaches the log file as well as the console.
        Assert.Contains("LevelData に範囲外のブロックがあります", warnings);
        Assert.Contains("LevelData に範囲外のブロックがあります", console.ToString(), StringComparison.Ordinal);
        // Start, goal and the block outside: it is registered and counted although no cell holds
        // it.
        Assert.Equal(3, field.GetAllBlocks.Count);
        Assert.Null(field.GetBlockAt(new Index3(5, 0, 0)));
    }

    [Fact]
    public void Two_blocks_in_one_cell_stop_the_load()
    {
        // The added block shares (0, 0, 0) with the start. Neither one wins: the load throws.
        var level = LevelText.With(
            LevelText.Parse("l", "S╶ G╴"),
            new PlacedBlock(new NormalBlock(Direction.Up, Direction.None), new Index3(0, 0, 0)));
        using var field = FieldWith(level);

        Assert.Throws<ArgumentException>(() => field.LoadLevel("l"));
    }

    [Theory]
    [InlineData(BlockType.Start)]
    [InlineData(BlockType.Goal)]
    public void A_field_without_a_start_or_goal_has_no_such_cell(BlockType missing)
    {
        using var field = FieldWith(LevelText.Parse("l", missing == BlockType.Start ? "G╴" : "S╶"));
        field.LoadLevel("l");

        // Throwing matters because a default Index3 would be (0, 0, 0), which is a real cell of
        // the board.
        Assert.Throws<InvalidOperationException>(() => missing == BlockType.Start ? field.StartAt : field.GoalAt);
    }

    [Fact]
    public void Fetching_gives_the_current_cells_of_the_same_block_objects()
    {
        var level = LevelText.Parse("l", """
            E┼ .  .
            S╶ N─ .
            """);
        using var field = FieldWith(level);
        field.LoadLevel("l");
        // A block has to be grabbed before it can be moved. It goes from (1, 0, 0) to (2, 1, 0)
        // and is still held when the level is fetched.
        var normal = field.GetBlockAt(new Index3(1, 0, 0))!;
        Assert.True(field.TryGrabBlock(normal));
        Assert.True(field.MoveBlock(normal, new Index2(2, 1)));

        var fetched = field.FetchLevel();

        Assert.Equal("l", fetched.Id);
        Assert.Equal(new Index2(3, 2), fetched.FieldSize);
        Assert.Null(fetched.Name);
        // The start is where the level put it, while the normal block is reported at its present
        // cell. A held block is therefore part of the fetched level.
        Assert.Equal(
            [(level.Blocks.First().Block, new Index3(0, 0, 0)), (level.Blocks.Last().Block, new Index3(2, 1, 0))],
            fetched.Blocks.Select(b => (b.Block, b.FieldIndex)));
        Assert.Equal([new Index3(0, 1, 0)], fetched.Enemies.Select(e => e.FieldIndex));
    }

    [Fact]
    public void An_empty_level_replaces_the_board_and_forgets_the_enemies_but_not_the_blocks()
    {
        using var field = FieldWith(LevelText.Parse("l", "S╶ E╴"));
        field.LoadLevel("l");
        var sizes = new List<Index3>();
        using var _ = field.OnFieldSizeChanged.Subscribe(sizes.Add);

        // The size event again has z=0 while Size has z=6. The one block still listed afterwards
        // is the start of the old level, so code that needs an empty registry can't rely on
        // EmptyLevel.
        field.EmptyLevel(new Index2(2, 3));

        Assert.Equal(new Index3(2, 3, 6), field.Size);
        Assert.Equal([new Index3(2, 3, 0)], sizes);
        Assert.Empty(field.AllEnemies);
        Assert.Single(field.GetAllBlocks);
    }

    [Fact]
    public void Blocks_that_left_the_board_no_longer_listen_to_balls()
    {
        // A bonus block sets its Fix when a ball reaches its centre, which makes it a probe for
        // whether a block still listens.
        var bonus = new MapBonusBlock(Direction.Horizontal, "l", MapBonusBlock.BonusReason.Clear, 0, false);
        var level = new LevelData("l", new Index2(3, 1), [new PlacedBlock(bonus, Index3.Zero)], [], null);
        using var field = FieldWith(level);
        field.LoadLevel("l");
        var old = field.GetBlockAt(Index3.Zero)!;
        var ball = new Domain.Ball().GenerateAt(field, Index3.Zero, Direction.None, 0.5);

        field.ResetLevel();
        // Reports the ball on the block from before the reset. Fix stays false, as that block
        // stopped listening when the board was rebuilt.
        GeneratedBall.PublishReachedCenterOfBlock(ball, old);
        Assert.False(((MapBonusBlock)old.Block).Fix);

        var fresh = field.GetBlockAt(Index3.Zero)!;
        // The counter-check: the same call with a block on the board does set Fix, so the false
        // above comes from the block having left.
        GeneratedBall.PublishReachedCenterOfBlock(ball, fresh);
        Assert.True(((MapBonusBlock)fresh.Block).Fix);
        // The field plays on copies: the level's record is as it was loaded.
        Assert.False(bonus.Fix);
    }
}
