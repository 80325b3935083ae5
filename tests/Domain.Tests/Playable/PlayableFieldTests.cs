/*
 * Plays small puzzle levels through PlayableField and checks turns, counted hands, the ball's
 * place and the outcome. Levels are drawn as text, rows from top to bottom with the last one at y
 * = 0, and Play loads them; a test then starts play, or takes a Play that has started. The
 * player's side acts through grabbing, moving, Drag or RunBall, after which Update or
 * RollWhileBallTurn lets time pass so the ball and the enemies can act. Tests on events subscribe
 * before the step they watch, as events already raised would be missed.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Playable;

public class PlayableFieldTests
{
    [Fact]
    public void Starting_shows_the_players_turn_once_and_no_enemy_attacks_before_a_hand()
    {
        // The enemy above the start looks down at it, so it has a target from the first moment;
        // the test shows that it still waits for a hand.
        using var play = new Play(LevelText.Parse("l", """
            E╷ .
            S╶ N─
            """));
        var turns = new List<PuzzleTurn>();
        var attacks = new List<GeneratedEnemy>();
        var started = new List<IField>();
        using var d = Disposable.Combine(
            play.Field.OnTurnChanged.Subscribe(turns.Add),
            play.Field.OnEnemyAttacked.Subscribe(attacks.Add),
            play.Field.OnGameStarted.Subscribe(started.Add));

        play.Field.Start();

        Assert.Equal([PuzzleTurn.Operation], turns);
        Assert.Empty(attacks);
        Assert.Equal([play.Field.Field], started);
        Assert.Equal((PlayingState.Playing, 0, new Index3(0, 0, 0)), (play.Field.State, play.Field.Hands, play.Field.StartAt));
        // The ball starts at the middle of its block, not at an edge.
        Assert.Equal(0.5, play.Field.Ball!.ProgressInBlock);
    }

    [Fact]
    public void A_grab_during_the_balls_turn_is_refused_and_changes_nothing()
    {
        using var play = Play.Started(LevelText.Parse("l", "S╶ N─ N─"));
        var block = play.BlockAt(2, 0);
        var refused = new List<GeneratedBlock>();
        using var sub = play.Field.OnBlockGrabFailed.Subscribe(refused.Add);
        // RunBall passes the turn to the ball, and with no Update after it the ball still has the
        // turn when the grab is tried.
        play.Field.RunBall();

        Assert.False(play.Field.TryGrabBlock(block));

        // The refusal is reported with the block concerned, while nothing is held and the block
        // stays in its place.
        Assert.Equal([block], refused);
        Assert.Null(play.Field.MovingBlock);
        Assert.Same(block, play.Field.GetBlockAt(block.FieldIndex));
    }

    [Fact]
    public void Dropping_a_block_back_into_its_own_column_moves_the_ball_with_it_and_counts_no_hand()
    {
        using var play = new Play(LevelText.Parse("l", "S╶ N─ G╴"));
        // Puts the ball on the middle block, so the block grabbed next is the one that carries it.
        play.Field.StartForceAt(new Index3(1, 0, 0), Direction.Right);
        var under = play.BlockAt(1, 0);
        var moves = 0;
        using var sub = play.Field.Ball!.OnMoved.Subscribe(_ => moves++);

        Assert.True(play.Field.TryGrabBlock(under));
        Assert.True(play.Field.MoveBlock(under, new Index2(1, 0)));

        // One move is reported although the ball ends where it began, since it travels with the
        // block. The block stays in its column, so no hand is counted and the player keeps the
        // turn.
        Assert.Equal(1, moves);
        Assert.Equal(new Index3(1, 0, 0), play.Field.Ball.FieldIndex);
        Assert.Equal(0, play.Field.Hands);
        Assert.True(play.Field.IsOperationTurn);
    }

    [Fact]
    public void Moving_the_column_the_ball_stands_on_carries_the_ball_and_gives_it_the_turn()
    {
        using var play = new Play(LevelText.Parse("l", """
            .  .  G╷
            .  .  .
            S╶ N└ .
            """));
        play.Field.StartForceAt(new Index3(1, 0, 0), Direction.Up);
        var under = play.BlockAt(1, 0);

        // This move changes the column, so it takes a hand and starts the ball's turn without a
        // call to RunBall.
        Assert.True(play.Drag(new Index2(1, 0), new Index2(2, 1)));

        Assert.Equal(new Index3(2, 1, 0), play.Field.Ball!.FieldIndex);
        Assert.Equal(new Index3(2, 1, 0), under.FieldIndex);
        Assert.True(play.Field.IsBallTurn);
        // From (2, 1) the ball leaves upwards into the goal at (2, 2), which opens downwards. The
        // drag was the only hand, hence a clear in 1.
        play.RollWhileBallTurn();
        Assert.Equal(PlayingState.Clear, play.Field.State);
        Assert.Equal(["cleared l in 1"], play.Clears.Records);
    }

    [Fact]
    public void A_hand_gives_the_ball_one_block_then_the_enemies_with_a_target_attack()
    {
        using var play = Play.Started(LevelText.Parse("l", """
            .  N─ .  .  E╷
            S╶ N─ N─ N─ N─
            """));
        // One log for four events, so the assertion below covers their order and not just that
        // each was raised.
        var log = new List<string>();
        using var d = Disposable.Combine(
            play.Field.OnTurnChanged.Subscribe(t => log.Add($"turn {t}")),
            play.Field.OnHandSet.Subscribe(h => log.Add($"hands {h}")),
            play.Field.OnEnemyAttacked.Subscribe(_ => log.Add("attacked")),
            play.Field.OnBlockRemoved.Subscribe(_ => log.Add("removed")));

        Assert.True(play.Drag(new Index2(1, 1), new Index2(2, 1)));
        // Steps whole frames up to half a second. The margin of half a frame keeps rounding in the
        // float sum from adding one frame too many.
        for (var t = 0f; t < 0.5f - (Play.Frame / 2); t += Play.Frame)
        {
            play.Field.Update(Play.Frame);
        }

        Assert.Equal(new Index3(1, 0, 0), play.Field.Ball!.FieldIndex);
        Assert.Equal(0.5, play.Field.Ball.ProgressInBlock);
        // The playable field hears of its own turn first, so the attack comes before other listeners hear of the turn.
        Assert.Equal(["turn Ball", "hands 1", "removed", "attacked", "turn Operation"], log);
        // The enemy at (4, 1) looks down, so the block below it is the one shot away.
        Assert.Null(play.Field.GetBlockAt(new Index3(4, 0, 0)));
    }

    [Fact]
    public void A_refused_move_to_another_column_still_counts_a_hand_but_keeps_the_players_turn()
    {
        using var play = Play.Started(LevelText.Parse("l", """
            .  N─ N─
            S╶ N─ G╴
            """));
        var block = play.BlockAt(1, 1);

        Assert.True(play.Field.TryGrabBlock(block));
        // Column (2, 1) already holds a block, so the move returns false. Unlike a drop into the
        // block's own column it still costs a hand, but the ball does not get the turn.
        Assert.False(play.Field.MoveBlock(block, new Index2(2, 1)));

        Assert.Equal(1, play.Field.Hands);
        Assert.True(play.Field.IsOperationTurn);
    }

    public static TheoryData<string, string[], PlayingState> GoalApproaches => new()
    {
        // Open goal, nothing on it, no enemy in sight: the ball runs on into it.
        { "open", ["S╶ N─ G╴", ".  .  ."], PlayingState.Clear },
        // A block on the goal whose floor lets the ball in but whose top path is closed towards it stops the ball.
        { "closed top", ["S╶ N─ G╴", ".  .  N│/─"], PlayingState.Playing },
        { "open top", ["S╶ N─ G╴", ".  .  N─/─"], PlayingState.Clear },
        // A goal closed towards the ball bounces it, which ends its turn.
        { "closed goal", ["S╶ N─ G│", ".  .  ."], PlayingState.Playing },
    };

    [Theory]
    [MemberData(nameof(GoalApproaches))]
    public void The_ball_runs_on_into_the_goal_only_when_the_way_in_is_safe(string name, string[] layers, PlayingState state)
    {
        using var play = Play.Started(LevelText.Parse(name, layers));

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(state, play.Field.State);
        // On a clear the ball ends on the goal at x = 2; otherwise it is back on, or never left,
        // the block at x = 1.
        Assert.Equal(new Index3(state == PlayingState.Clear ? 2 : 1, 0, 0), play.Field.Ball!.FieldIndex);
        // Running on from the middle block into the goal belongs to the same turn, so a clear
        // costs one hand just as a stop does.
        Assert.Equal(1, play.Field.Hands);
    }

    [Fact]
    public void A_bounce_off_the_floor_of_a_block_on_the_goal_gives_the_turn_back()
    {
        // The block on the goal is open towards the ball on its top but closed on its floor, and the block behind it
        // keeps it from being kicked: the ball bounces back onto its dead end, which faces the goal again.
        using var play = Play.Started(LevelText.Parse("bounce", "S╶ G╴ N─", ".  N─/│ N─"));

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(PlayingState.Playing, play.Field.State);
        Assert.True(play.Field.IsOperationTurn, "the ball kept the turn after bouncing\n" + play.Picture);
        // Grabbing is checked as well as the turn, since the player must be able to act again and
        // not only be told so.
        Assert.True(play.Field.CanGrabBlock(play.BlockAt(2, 0)));
    }

    [Theory]
    [InlineData("""
        .  .  E╷
        S╶ N─ G╴
        """, PlayingState.Playing)] // the goal is in sight: the ball stops and the enemy shoots the goal away
    [InlineData("""
        .  E╷ .
        S╶ N─ G╴
        """, PlayingState.GameOver)] // the ball's own block is in sight: the ball stops and is shot
    [InlineData("""
        E╴ .  .
        S╶ N─ G╴
        """, PlayingState.Clear)] // an enemy looking away does not matter
    public void An_enemy_that_could_shoot_the_goal_or_the_balls_block_stops_the_ball_before_the_goal(string rows, PlayingState state)
    {
        using var play = Play.Started(LevelText.Parse("l", rows));
        // Taken before the ball runs, because the enemy may remove the goal and it could not be
        // looked up afterwards.
        var goal = play.BlockAt(2, 0);

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(state, play.Field.State);
        Assert.Equal(new Index3(state == PlayingState.Clear ? 2 : 1, 0, 0), play.Field.Ball!.FieldIndex);
        // Only the case that stays in Playing loses its goal. On a game over the shot hits the
        // block under the ball, and on a clear nothing is shot.
        Assert.Equal(state != PlayingState.Playing, play.Field.GetAllBlocks.Contains(goal));
    }

    [Fact]
    public void Clearing_sets_the_state_and_records_the_hands_before_later_listeners_hear_of_it()
    {
        using var play = Play.Started(LevelText.Parse("l", "S╶ G╴"));
        var heard = new List<string>();
        // The handler reads the state and the records at the moment of the event, so the text it
        // builds shows that both were already set when it ran.
        using var sub = play.Field.OnGameClear.Subscribe(_ => heard.Add($"{play.Field.State} {string.Join(",", play.Clears.Records)}"));

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(["Clear cleared l in 1"], heard);
    }

    [Fact]
    public void Resetting_counts_retries_and_loading_does_not()
    {
        using var play = Play.Started(LevelText.Parse("l", "S╶ N─ G╴"));
        var states = new List<PlayingState>();
        using var sub = play.Field.OnStateChanged.Subscribe(states.Add);
        play.Field.RunBall();

        // Each reset adds one retry, while LoadLevel leaves the number alone. All three calls
        // report Loaded, and the hand taken by RunBall is gone afterwards.
        play.Field.ResetLevel();
        play.Field.ResetLevel();
        play.Field.LoadLevel("l");

        Assert.Equal(2, play.Field.RetryNum);
        Assert.Equal(0, play.Field.Hands);
        Assert.Equal([PlayingState.Loaded, PlayingState.Loaded, PlayingState.Loaded], states);
    }

    [Fact]
    public void A_reset_level_plays_again_with_a_new_ball()
    {
        // The third cell is empty: the first run stops on the middle block and the second rolls
        // off it, which ends the game.
        using var play = Play.Started(LevelText.Parse("l", "S╶ N─ ."));
        play.Field.RunBall();
        play.RollWhileBallTurn();
        play.Field.RunBall();
        play.RollWhileBallTurn();
        Assert.Equal(PlayingState.GameOver, play.Field.State);
        var first = play.Field.Ball;

        play.Field.ResetLevel();
        play.Field.Start();
        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.NotEqual(first, play.Field.Ball);
        // Hands count from zero again after the reset, so one run gives 1 with the ball on the
        // middle block.
        Assert.Equal((PlayingState.Playing, 1, new Index3(1, 0, 0)), (play.Field.State, play.Field.Hands, play.Field.Ball!.FieldIndex));
        // Only the lost game left a record; the reset and the unfinished second play added none.
        Assert.Equal(["missed l"], play.Clears.Records);
    }

    /// <summary>
    /// A straight block left through one side is entered from its other opening, so going Left
    /// gives an entry from Right. A dead end has no other opening and gives None.
    /// </summary>
    [Theory]
    [InlineData("N─", Direction.Left, Direction.Right)]
    [InlineData("N╵", Direction.Up, Direction.None)]
    public void Starting_at_a_chosen_block_points_the_ball_towards_the_given_side(string cell, Direction to, Direction inDir)
    {
        using var play = new Play(LevelText.Parse("l", $"S╶ {cell}"));

        play.Field.StartForceAt(new Index3(1, 0, 0), to);

        Assert.Equal((new Index3(1, 0, 0), inDir, to), (play.Field.StartAt, play.Field.Ball!.InDir, play.Field.Ball.OutDir));
    }

    [Fact]
    public void Starting_at_a_junction_is_refused()
    {
        using var play = new Play(LevelText.Parse("l", "S╶ N┬"));

        // The junction has three openings, so the side the ball came from would not be clear. The
        // message says that the start block must have one or two directions.
        var e = Assert.Throws<ArgumentException>(() => play.Field.StartForceAt(new Index3(1, 0, 0), Direction.Left));
        Assert.Equal("開始位置のブロックは1または2方向でなければ指定できません", e.Message);
    }

    [Fact]
    public void Enemies_cannot_be_moved_in_play()
    {
        using var play = Play.Started(LevelText.Parse("l", "S╶ E╴ ."));
        var enemy = play.Field.AllEnemies.Single();

        // Both calls throw rather than return false, unlike the refused grab of a block.
        Assert.Throws<NotImplementedException>(() => play.Field.TryGrabEnemy(enemy));
        Assert.Throws<NotImplementedException>(() => play.Field.MoveEnemy(enemy, new Index3(2, 0, 0)));
    }

    [Fact]
    public void Running_the_ball_towards_a_side_takes_a_hand()
    {
        using var play = new Play(LevelText.Parse("l", "S╶ N─ G╴"));
        // The ball first points back towards the start, so only the forced direction can bring it
        // to the goal on the right.
        play.Field.StartForceAt(new Index3(1, 0, 0), Direction.Left);

        play.Field.RunBallForceTo(Direction.Right);
        play.RollWhileBallTurn();

        Assert.Equal((PlayingState.Clear, 1), (play.Field.State, play.Field.Hands));
    }

    [Fact]
    public void Nothing_runs_before_play_starts()
    {
        // The level is loaded but not started, so there is no ball yet, and neither running nor
        // passing time may change the state or the hands.
        using var play = new Play(LevelText.Parse("l", "S╶ G╴"));

        play.Field.RunBall();
        play.Field.Update(1f);

        Assert.Equal((PlayingState.Loaded, 0, null), (play.Field.State, play.Field.Hands, play.Field.Ball));
    }

    [Fact]
    public void A_zero_frame_moves_nothing()
    {
        using var play = Play.Started(LevelText.Parse("l", "S╶ N─ G╴"));
        play.Field.RunBall();

        // RunBall has given the ball the turn, so only the zero frame time keeps it at the middle
        // of its block.
        play.Field.Update(0f);

        Assert.Equal((0.0, 0.5), (play.Field.BallTime.CurrentTick, play.Field.Ball!.ProgressInBlock));
    }

    [Fact]
    public void On_the_map_the_ball_rolls_over_stones_without_a_hand_and_stops_at_a_level()
    {
        using var play = new Play(LevelText.Parse("map", """
            .  .  N─ .
            L╶ M─ M─ L╴
            """));
        play.Field.StartForceAt(new Index3(0, 0, 0), Direction.Right);

        // Moving blocks on the map never starts the ball.
        Assert.True(play.Drag(new Index2(2, 1), new Index2(3, 1)));
        Assert.True(play.Field.IsOperationTurn);

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(new Index3(3, 0, 0), play.Field.Ball!.FieldIndex);
        // Two hands: one for the drag and one for RunBall. Rolling over both M cells to the L at x
        // = 3 adds none.
        Assert.Equal((PlayingState.Playing, 2), (play.Field.State, play.Field.Hands));
    }

    [Fact]
    public void Dragging_reports_the_centre_the_block_can_reach()
    {
        using var play = Play.Started(LevelText.Parse("l", """
            .  .  .  .
            S╶ N─ X─ .
            """));
        Assert.True(play.Field.TryGrabBlock(play.BlockAt(1, 0)));

        // Positions are continuous and cell 1 has its centre at 1.5. The block is asked to go two
        // cells to the right, but X─ fills the next cell, so the centre stays put. The reasons are
        // flags, and two of them apply at once.
        var centre = play.Field.BlockExtrusion(new Vec2(1.5, 0.5), new Vec2(3.5, 0.5), out var reason);

        Assert.Equal(new Vec2(1.5, 0.5), centre);
        Assert.Equal(ExtrudeReason.MaxLength | ExtrudeReason.RB, reason);
    }

    [Fact]
    public void A_playable_field_made_with_only_its_speed_plays_on_the_installed_repositories()
    {
        var clears = new RecordingLevelClearRepository();
        // With only a speed given, the field takes its repositories from these static properties,
        // so they are set before it is made.
        DomainRepositories.LevelRepository = new MemoryLevelRepository(LevelText.Parse("installed", "S╶ G╴"));
        DomainRepositories.LevelClearRepository = clears;
        using var field = new PlayableField(0.5);

        field.LoadLevel("installed");
        field.Start();
        field.RunBall();
        // At a speed of 0.5 one update of a full second carries the ball from the start into the
        // goal.
        field.Update(1f);

        Assert.Equal(PlayingState.Clear, field.State);
        Assert.Equal(["cleared installed in 1"], clears.Records);
    }

    [Fact]
    public void Turn_changes_are_passed_on_only_while_playing_and_only_when_they_differ()
    {
        using var play = new Play(LevelText.Parse("l", "S╶ N─ ."));
        var turns = new List<PuzzleTurn>();
        using var sub = play.Field.OnTurnChanged.Subscribe(turns.Add);

        play.Field.Start();
        // The second Start leaves the turn with the player, so no second Operation is heard.
        play.Field.Start();
        play.Field.RunBall();
        play.RollWhileBallTurn();
        play.Field.RunBall();
        play.RollWhileBallTurn();
        // The game is over by now, so this change is not passed on and the list ends with the
        // ball's turn. Before that come the start, the first run, its stop on the middle block and
        // the second run off the edge.
        play.Field.Turn = PuzzleTurn.Operation;

        Assert.Equal(PlayingState.GameOver, play.Field.State);
        Assert.Equal([PuzzleTurn.Operation, PuzzleTurn.Ball, PuzzleTurn.Operation, PuzzleTurn.Ball], turns);
    }
}
