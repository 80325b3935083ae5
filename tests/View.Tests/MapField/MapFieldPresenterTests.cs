/*
 * Checks how the map field ties together the camera, the ball, the level run and the bonus blocks.
 * A test loads the stage, mostly enters the map, then moves the camera rig or a bonus block and
 * steps the host until the ball has settled. The streams OnBallMoveTo and OnLevelBlockReached
 * record what was announced on the way. Bonus blocks come from saving a clear of L1, and one of
 * them placed in the gap at x = 5 joins L3 to the run. The last tests cover the return from a
 * cleared level and a query the map does not support.
 */
using System.Numerics;
using Game.Domain;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.MapField;

public sealed class MapFieldPresenterTests : IDisposable
{
    // L1 at x = 1, stones at 2 and 3, L2 at 4; a one-cell gap at 5, stones at 6 and 7, L3 at 8.
    private static readonly MapData ThreeLevels = new(
        "M",
        "three levels",
        [MapStage.Level("L1"), MapStage.Level("L2", need: 0, viewType: 1), MapStage.Level("L3", need: 1)]);

    private readonly MapStage stage = new(MapStage.Build(ThreeLevels));
    private readonly CompositeDisposable subscriptions = new();

    public void Dispose()
    {
        // The subscriptions go first, so the tests' handlers hear nothing of the stage's teardown.
        subscriptions.Dispose();
        stage.Dispose();
    }

    [Fact]
    public void The_camera_starts_at_the_ball_and_may_scroll_to_the_end_of_the_run_after_the_furthest_cleared_level()
    {
        stage.Load();

        var l1 = stage.LevelBlock("L1").FieldIndex;
        var l2 = stage.LevelBlock("L2").FieldIndex;
        Assert.Equal(stage.ViewX(l1), stage.Rig.CurrentLookAtX, 4);
        // Nothing cleared: the range runs from the first level to the last block before L3's gap, which is L2.
        Assert.Equal(stage.ViewX(l1), stage.SwipeX.MinValue, 4);
        Assert.Equal(stage.ViewX(l2), stage.SwipeX.MaxValue, 4);
        // L3 gets no marker because it lies behind the gap, outside the range that can be scrolled
        // to.
        Assert.Equal(new[] { stage.ViewX(l1), stage.ViewX(l2) }, stage.SwipeX.Markers);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void The_ball_walks_to_the_level_the_camera_looks_at_and_the_level_is_announced()
    {
        var reached = new List<string?>();
        stage.Load();
        // The cast gives null for a reached block that is not a level, so such an entry stays in
        // the list and can be told from a level.
        stage.Field.OnLevelBlockReached.Subscribe(b => reached.Add((b.Block as MapLevelBlock)?.LevelId)).AddTo(subscriptions);
        var moves = new List<(Index3 From, Direction Dir)>();
        stage.Field.OnBallMoveTo.Subscribe(m => moves.Add((m.From, m.Dir))).AddTo(subscriptions);
        stage.EnterMap();
        var l1 = stage.LevelBlock("L1").FieldIndex;
        var l2 = stage.LevelBlock("L2").FieldIndex;

        stage.Rig.LookAtInstant(new Vector3(stage.ViewX(l2), 0f, 0f));
        // Both conditions are needed: the ball must stand in L2's cell and the field must have its
        // operation turn back, which means the walk is over. The 400 is the step limit of the
        // wait.
        stage.Host.StepUntil(() => stage.Ball.FieldIndex == l2 && stage.MapField.IsOperationTurn, 400);

        Assert.Equal(l2, stage.Ball.FieldIndex);
        Assert.Equal((l1, Direction.Right), moves[0]);
        Assert.Equal("L2", reached[^1]);
        Assert.Equal("L2", stage.Ui.LevelId);

        // And back: looking at L1 again sends the ball left.
        stage.Rig.LookAtInstant(new Vector3(stage.ViewX(l1), 0f, 0f));
        stage.Host.StepUntil(() => stage.Ball.FieldIndex == l1 && stage.MapField.IsOperationTurn, 400);
        Assert.Equal("L1", reached[^1]);
        Assert.Contains((l2, Direction.Left), moves);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void Destroying_the_map_field_ends_its_ball_and_level_streams()
    {
        stage.Load();
        var field = stage.Field;
        var ended = new List<string>();
        // The second handler is R3's completion callback. The assertion below also fixes the
        // order, with the ball stream ending before the level stream.
        field.OnBallMoveTo.Subscribe(static _ => { }, _ => ended.Add("ball")).AddTo(subscriptions);
        field.OnLevelBlockReached.Subscribe(static _ => { }, _ => ended.Add("level")).AddTo(subscriptions);

        stage.Host.Scene.DestroyImmediate(field.GameObject);

        Assert.Equal(new[] { "ball", "level" }, ended);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void A_camera_looking_at_the_ball_or_past_the_end_of_its_run_leaves_the_ball_alone()
    {
        var moves = 0;
        stage.Load();
        stage.Field.OnBallMoveTo.Subscribe(_ => moves++).AddTo(subscriptions);
        stage.EnterMap();
        var l1 = stage.LevelBlock("L1").FieldIndex;

        // The camera starts at L1, where the ball stands, so 30 steps must pass without a move
        // being announced.
        stage.Host.Step(30);
        Assert.Equal(0, moves);

        // Nearest to a point left of the first level is L1 itself, where the ball stands.
        stage.Rig.LookAtInstant(new Vector3(stage.ViewX(l1) - 1.5f, 0f, 0f));
        stage.Host.Step(30);
        Assert.Equal(0, moves);
        Assert.Equal(l1, stage.Ball.FieldIndex);
    }

    [Fact]
    public void Bonus_blocks_earned_in_a_level_appear_on_the_map_once_its_showing_effect_has_ended()
    {
        var added = new List<PlacedBlock>();
        stage.Load();
        // Subscribed before the save, because the blocks are announced as a result of it and a
        // later subscriber would miss them.
        stage.Map.OnClearBlockAdded.Subscribe(added.Add).AddTo(subscriptions);

        // The level's result as the playable field records it: a clear within the hand target pays two blocks.
        GameInstaller.LevelClearRepository.SaveAsCleared("L1", 1);
        stage.Host.Step();

        // Until the map is entered, the two blocks are only held in BlocksAddedToMap and the field
        // has no bonus block. Entering generates them on the field and empties the list.
        Assert.Equal(2, added.Count);
        Assert.Equal(added, stage.Field.BlocksAddedToMap);
        Assert.Empty(stage.MapField.GetBlocksByType(BlockType.MapBonus));

        stage.EnterMap();

        Assert.Empty(stage.Field.BlocksAddedToMap);
        var generated = stage.MapField.GetBlocksByType(BlockType.MapBonus);
        // Cells are compared as sorted strings, so the order in which the blocks are generated
        // does not matter.
        Assert.Equal(added.Select(p => p.FieldIndex.ToString()).Order(), generated.Select(b => b.FieldIndex.ToString()).Order());
    }

    [Fact]
    public void A_bonus_block_dropped_into_the_gap_moves_camera_and_ball_on_to_the_next_level()
    {
        var moveTo = new List<(Index3 From, Direction Dir, GeneratedBlock Target)>();
        stage.Load();
        GameInstaller.LevelClearRepository.SaveAsCleared("L1", 1);
        stage.EnterMap();
        stage.Field.OnBallMoveTo.Subscribe(moveTo.Add).AddTo(subscriptions);
        var l2 = stage.LevelBlock("L2").FieldIndex;
        var l3 = stage.LevelBlock("L3").FieldIndex;
        stage.Rig.LookAtInstant(new Vector3(stage.ViewX(l2), 0f, 0f));
        stage.Host.StepUntil(() => stage.Ball.FieldIndex == l2 && stage.MapField.IsOperationTurn, 400);
        // Drops the moves of the walk to L2, so that moveTo[0] below is the first announcement
        // caused by the dropped block.
        moveTo.Clear();
        var bonus = stage.MapField.GetBlocksByType(BlockType.MapBonus)[0];
        // With L2 at x = 4 the gap is cell 5. Filling it joins the stones at 6 and 7 and L3 at 8
        // to the run.
        var gap = new Index3(l2.x + 1, l2.y, 0);

        // The block is grabbed before it is moved, as in a real drag. No host step follows, so the
        // assertions after the move show that the swipe, the announcement and the new range are
        // there at once.
        Assert.True(stage.MapField.TryGrabBlock(bonus));
        Assert.True(stage.MapField.MoveBlock(bonus, gap.ToIndex2()));

        Assert.True(stage.SwipeX.IsMoving);
        // The announcement names the level to go to and the end of the run beyond it, where the ball will stop.
        Assert.Equal((l3, Direction.Right), (moveTo[0].From, moveTo[0].Dir));
        Assert.Equal(l3, moveTo[0].Target.FieldIndex);
        // The range now reaches the new end of the run, so the camera can follow the ball there.
        Assert.Equal(stage.ViewX(l3), stage.SwipeX.MaxValue, 4);
        stage.Host.StepUntil(() => stage.Ball.FieldIndex == l3 && stage.MapField.IsOperationTurn, 600);
        Assert.Equal(l3, stage.Ball.FieldIndex);
        Assert.Equal(stage.ViewX(l3), stage.Rig.CurrentLookAtX, 3);
        Assert.Contains(MapFieldPresenter.NextLevelSe, stage.Sounds);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void A_fixed_bonus_block_is_judged_but_never_moves_camera_or_ball()
    {
        var moves = 0;
        stage.Load();
        GameInstaller.LevelClearRepository.SaveAsCleared("L1", 1);
        stage.EnterMap();
        var l2 = stage.LevelBlock("L2").FieldIndex;
        stage.Rig.LookAtInstant(new Vector3(stage.ViewX(l2), 0f, 0f));
        stage.Host.StepUntil(() => stage.Ball.FieldIndex == l2 && stage.MapField.IsOperationTurn, 400);
        stage.Field.OnBallMoveTo.Subscribe(_ => moves++).AddTo(subscriptions);
        var bonus = stage.MapField.GetBlocksByType(BlockType.MapBonus)[0];
        Assert.True(stage.MapField.TryGrabBlock(bonus));
        Assert.True(stage.MapField.MoveBlock(bonus, new Index2(l2.x + 1, l2.y)));
        // The drop itself sends camera and ball on to L3. That has to finish first, or its late
        // moves would be counted against the fixed block.
        stage.Host.StepUntil(() => stage.MapField.IsOperationTurn && !stage.SwipeX.Adjusting, 600);
        // The walk after the drop has already raised the counter, so the check compares with this
        // value and not with zero.
        var moved = moves;

        ((MapBonusBlock)bonus.Block).Fix = true;
        // Judged directly with the run still joined, so Fix is what differs from the drop that did
        // move the ball.
        stage.Field.JudgeAndMoveCameraAndBall(bonus);

        Assert.Equal(moved, moves);
    }

    [Fact]
    public void A_cleared_level_brings_the_map_back_after_the_wait()
    {
        var requests = new List<(GameScene Previous, GameScene Current)>();
        stage.Load();
        stage.Controller.OnExitTransition.Subscribe(requests.Add).AddTo(subscriptions);
        // Set directly, without a transition, so that the later request names Puzzle as the scene
        // being left.
        stage.Controller.GameScene = GameScene.Puzzle;
        stage.Map.PlayLevel("L1");
        var level = stage.Puzzle.PlayableField!;

        level.RunBall();
        // The predicate also drives the level: each check advances it by one MapStage.Step, until
        // it is cleared or 200 steps have passed.
        stage.Host.StepUntil(() =>
        {
            level.Update((float)MapStage.Step);
            return level.State == PlayingState.Clear;
        }, 200);
        Assert.Equal(PlayingState.Clear, level.State);
        // Stops 0.1 seconds short of the wait, when nothing may be requested yet. The next 0.2
        // seconds end 0.1 past it, so the request must have come.
        stage.Host.AdvanceSeconds(stage.Effects.GameClearToTransitionWaitDuration - 0.1);
        Assert.Empty(requests);
        stage.Host.AdvanceSeconds(0.2);

        Assert.Equal([(GameScene.Puzzle, GameScene.Map)], requests);
    }

    [Fact]
    public void The_map_does_not_list_its_blocks_for_the_block_presenters()
    {
        stage.Load();

        Assert.Throws<NotImplementedException>(() => stage.Field.GetBlocksWhere(_ => true));
    }
}
