/*
 * Follows PlayLevel from the map into the puzzle and checks the order of its effects, what it
 * stores and what happens when the level is unknown. The tests first load a map and mostly put the
 * ball on it, then act on world.Map or its playable field and read the results from the
 * repositories, the user database or world.Journal. The later tests drag bonus blocks into the
 * path, check that the layout survives in the stored user map, and let the ball run over a filled
 * gap.
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using R3;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>Opening a level from the map: the puzzle, the statistics, analytics and the saved map layout.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MapPlayLevelTests : IDisposable
{
    private readonly GameWorld world = new(TestLevels.ThreeLevelMap("M"));
    private readonly CompositeDisposable subscriptions = new();

    public void Dispose()
    {
        // Subscriptions end before the world does, so nothing that happens during its teardown
        // reaches the lists and journal of a test.
        subscriptions.Dispose();
        world.Dispose();
    }

    [Fact]
    public void PlayLevel_starts_the_puzzle_then_records_reports_saves_and_announces_in_that_order()
    {
        world.Map.LoadField("M");
        world.Map.StartAtFirstLevel();
        var journal = world.Journal;
        // Skip(1) leaves out the first field delivered, so the journal holds the one change that
        // PlayLevel causes.
        world.Puzzle.OnPlayModeChanged.Skip(1).Subscribe(field =>
        {
            journal.Add("play mode");
            // Subscribing as soon as the new field arrives is early enough to hear its start,
            // which comes after the field is loaded.
            field.OnGameStarted.Subscribe(started => journal.Add("started " + started.LevelId));
        }).AddTo(subscriptions);
        world.Puzzle.OnFieldLoaded.Subscribe(field => journal.Add("loaded " + field.LevelId)).AddTo(subscriptions);
        GameInstaller.PlayStatisticsRepository.OnSaved.Subscribe(data => journal.Add("statistics " + data.LastPlayedLevelId)).AddTo(subscriptions);
        GameInstaller.LevelRepository.OnSaved.Subscribe(level => journal.Add("saved " + level.Id)).AddTo(subscriptions);
        world.Map.OnLevelSelected.Subscribe(levelId => journal.Add("selected " + levelId)).AddTo(subscriptions);

        world.Map.PlayLevel("M-2");

        // No subscription above writes "entered M-2"; the world adds that entry to the same
        // journal, which is why its place among the others can be compared. The selection comes
        // last, when puzzle, statistics and map are already stored.
        Assert.Equal(
            ["play mode", "loaded M-2", "started M-2", "statistics M-2", "entered M-2", "saved user_map_M", "selected M-2"],
            journal);
        Assert.Equal(PlayingState.Playing, world.Puzzle.PlayableField!.State);
        world.UserAuth.GetPlayStatistics(out var statistics);
        Assert.Equal("M-2", statistics.LastPlayedLevelId);
    }

    [Fact]
    public void Opening_a_level_leaves_the_statistics_of_an_older_database_as_they_were()
    {
        world.Map.LoadField("M");
        world.Map.StartAtFirstLevel();
        world.Map.PlayLevel("M-1");
        // Keeps the reader as it was after M-1. The second PlayLevel must put a new record into a
        // new reader and leave this one alone.
        var before = MemoryDatabaseInstaller.UserReader;

        world.Map.PlayLevel("M-2");

        // The user file is written from the tables a change made; a record changed in place would reach it late or never.
        Assert.Equal("M-1", Assert.Single(before.PlayStatisticsDataTable.All).LastPlayedLevelId);
        Assert.Equal("M-2", Assert.Single(MemoryDatabaseInstaller.UserReader.PlayStatisticsDataTable.All).LastPlayedLevelId);
    }

    [Fact]
    public void An_unknown_level_stops_PlayLevel_before_anything_is_recorded()
    {
        world.Map.LoadField("M");
        var selected = new List<string>();
        world.Map.OnLevelSelected.Subscribe(selected.Add).AddTo(subscriptions);

        // M-9 must be looked up before any side effect, so journal, selection and statistics all
        // stay as they were.
        Assert.Throws<KeyNotFoundException>(() => world.Map.PlayLevel("M-9"));

        Assert.Empty(world.Journal);
        Assert.Empty(selected);
        world.UserAuth.GetPlayStatistics(out var statistics);
        Assert.Equal(string.Empty, statistics.LastPlayedLevelId);
    }

    [Fact]
    public void A_bonus_block_dragged_into_the_path_keeps_its_place_in_the_stored_map()
    {
        world.Map.LoadField("M");
        world.RecordClear("M-1", 5);
        // The clear changes the stored copy, and loading again brings its bonus block at (2, 4, 0)
        // into the field that the ball then starts on.
        world.Map.LoadField("M");
        world.Map.StartAtFirstLevel();
        var field = world.Map.PlayableField!;
        var bonus = field.GetBlockAt(new Index3(2, 4, 0))!;

        // A block has to be grabbed before it can be moved. The rendered field is there to explain
        // a failure.
        Assert.True(field.TryGrabBlock(bonus), FieldText.Render(field));
        Assert.True(field.MoveBlock(bonus, new Index2(2, 1)), FieldText.Render(field));
        // Moving blocks on the map never starts the ball.
        Assert.True(field.IsOperationTurn);
        world.Map.PlayLevel("M-1");

        var stored = GameInstaller.LevelRepository.Load("user_map_M");
        // A clear in 5 hands earns one bonus, so a single entry at the new cell proves both the
        // move and that no copy stayed at (2, 4, 0).
        Assert.Equal(
            [new Index3(2, 1, 0)],
            stored.Blocks.Where(block => block.Block is MapBonusBlock).Select(block => block.FieldIndex));
        Assert.Equal(new Index2(12, 6), stored.FieldSize);
    }

    [Fact]
    public void A_bonus_block_dragged_into_the_path_is_stored_before_any_level_is_opened()
    {
        world.Map.LoadField("M");
        world.RecordClear("M-1", 5);
        world.Map.LoadField("M");
        world.Map.StartAtFirstLevel();
        var field = world.Map.PlayableField!;
        var bonus = field.GetBlockAt(new Index3(2, 4, 0))!;

        Assert.True(field.TryGrabBlock(bonus), FieldText.Render(field));
        Assert.True(field.MoveBlock(bonus, new Index2(2, 1)), FieldText.Render(field));

        // The game may be closed now: the next start loads the stored copy.
        world.Map.LoadField("M");
        // Neither PlayLevel nor SaveUserData was called after the move, so the layout must have
        // been stored without them.
        Assert.Equal(BlockType.MapBonus, world.Map.MapField!.GetBlockAt(new Index3(2, 1, 0))?.Type);
        Assert.Null(world.Map.MapField.GetBlockAt(new Index3(2, 4, 0)));
    }

    [Fact]
    public void The_ball_runs_on_over_a_filled_gap_to_the_next_level()
    {
        world.Map.LoadField("M");
        // Filling 2 and 3 joins the levels at x = 1 and x = 6 into one unbroken run.
        foreach (var x in new[] { 2, 3 })
        {
            world.Map.MapField!.GenerateBlock(new PlacedBlock(
                new MapBonusBlock(Direction.Horizontal, "M-1", MapBonusBlock.BonusReason.Clear, 0, false),
                new Index3(x, 1, 0)));
        }

        world.Map.StartAtFirstLevel();
        world.Map.RunBallForceTo(Direction.Right);
        // The cap of 600 frames keeps a ball that never stops from hanging the test; the turn
        // check below then fails and shows the field.
        for (var frame = 0; frame < 600 && world.Map.PlayableField!.Turn == PuzzleTurn.Ball; frame++)
        {
            world.Map.Update(PuzzlePlay.Frame);
        }

        var field = world.Map.PlayableField!;
        Assert.True(field.IsOperationTurn, FieldText.Render(field));
        // The ball passes the filled cells and the stones at 4 and 5 and stops by itself on M-2,
        // and the whole run counts as one hand.
        Assert.Equal(new Index3(6, 1, 0), field.Ball!.FieldIndex);
        Assert.Equal(1, field.Hands);
    }
}
