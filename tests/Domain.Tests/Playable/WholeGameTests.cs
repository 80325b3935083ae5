/*
 * Plays small hand-drawn levels to their end and checks the state, the hand count, the ball's
 * position and the clear records. A level text lists its cells from left to right with growing x,
 * and its lowest row is y = 0. A hand is either an accepted Drag or a RunBall; RollWhileBallTurn
 * then feeds frames until the ball's turn is over, and the checks follow. Subscriptions are made
 * after the field has started but before the hand whose events they collect.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Playable;

/// <summary>Whole attempts driven only through what a player's input reaches: grabs, moves, runs and frames.</summary>
public class WholeGameTests
{
    /// <summary>
    /// The three frame lengths must lead to the same end, so the outcome may not depend on how many
    /// updates a block takes.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_moved_bridge_leads_the_ball_into_the_goal(float frame)
    {
        using var play = Play.Started(LevelText.Parse("bridge", """
            .  .  N─ .
            S╶ N─ .  G╴
            """));
        var clears = new List<GeneratedBall>();
        using var _ = play.Field.OnGameClear.Subscribe(clears.Add);

        // The upper block at x = 2 drops into the gap at (2, 0) and completes the row S, N, N, G.
        // The accepted move is the first hand and starts the ball itself, so no RunBall comes
        // before the roll.
        Assert.True(play.Drag(new Index2(2, 1), new Index2(2, 0)), play.Picture);
        play.RollWhileBallTurn(frame);
        Assert.Equal(new Index3(1, 0, 0), play.Field.Ball!.FieldIndex);
        Assert.True(play.Field.IsOperationTurn, play.Picture);

        // The goal is next, open towards the ball and nothing can shoot: the ball runs on without another hand.
        play.Field.RunBall();
        play.RollWhileBallTurn(frame);

        Assert.Equal(PlayingState.Clear, play.Field.State);
        // The drag and the one RunBall make two hands: rolling from x = 1 through x = 2 into the
        // goal at x = 3 costs a single hand.
        Assert.Equal(2, play.Field.Hands);
        Assert.Equal(play.Field.GoalAt, play.Field.Ball.FieldIndex);
        Assert.Equal(0.5, play.Field.Ball.ProgressInBlock);
        Assert.Equal(["cleared bridge in 2"], play.Clears.Records);
        Assert.Single(clears);
    }

    [Fact]
    public void A_ball_rolling_off_the_end_of_its_path_is_a_miss()
    {
        using var play = Play.Started(LevelText.Parse("cliff", "S╶ N─ . G╴"));
        var overs = new List<PlayingState>();
        using var _ = play.Field.OnGameOver.Subscribe(_ => overs.Add(play.Field.State));

        play.Field.RunBall();
        play.RollWhileBallTurn();
        Assert.Equal(PlayingState.Playing, play.Field.State);
        // The second hand leaves x = 1 for the empty cell at x = 2. The failed run still counts as
        // a hand, and the ball keeps the index of the last block it was on.
        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(PlayingState.GameOver, play.Field.State);
        // Later subscribers already see the ending state.
        Assert.Equal([PlayingState.GameOver], overs);
        Assert.Equal(2, play.Field.Hands);
        Assert.Equal(new Index3(1, 0, 0), play.Field.Ball!.FieldIndex);
        Assert.Equal(["missed cliff"], play.Clears.Records);
    }

    [Fact]
    public void An_enemy_that_sees_the_ball_after_a_hand_ends_the_game()
    {
        using var play = Play.Started(LevelText.Parse("watched", """
            .  E╷ .  .
            S╶ N─ N─ G╴
            """));
        var removed = new List<int>();
        using var _ = play.Field.OnBlockRemoved.Subscribe(removed.Add);
        // Fetched before the roll, because the shot of the enemy at (1, 1), which faces down,
        // removes this very block and the event only hands out its id.
        var watched = play.BlockAt(1, 0);

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(PlayingState.GameOver, play.Field.State);
        Assert.Equal(1, play.Field.Hands);
        Assert.Equal([watched.Id], removed);
        Assert.Equal(["missed watched"], play.Clears.Records);
    }

    /// <summary>
    /// Cell (1, 1) is occupied, so the drag returns false and the same instance stays in its old
    /// cell. The roll afterwards shows that the failed grab leaves nothing behind that would keep
    /// the ball from entering the block.
    /// </summary>
    [Fact]
    public void A_block_whose_move_was_refused_still_carries_the_ball()
    {
        using var play = Play.Started(LevelText.Parse("refused", """
            .  N─ .  .
            S╶ N─ N─ G╴
            """));
        var held = play.BlockAt(1, 0);

        Assert.False(play.Drag(new Index2(1, 0), new Index2(1, 1)));
        Assert.Same(held, play.Field.GetBlockAt(new Index3(1, 0, 0)));
        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(PlayingState.Playing, play.Field.State);
        Assert.Equal(new Index3(1, 0, 0), play.Field.Ball!.FieldIndex);
        Assert.Equal(0.5, play.Field.Ball.ProgressInBlock);
    }

    /// <summary>
    /// Both enemies stand in column x = 1 and face down, so the upper one at (1, 2) hits past the
    /// lower one at (1, 1). Both attacks are reported, in the order of AllEnemies, yet only one
    /// game over and one record may follow.
    /// </summary>
    [Fact]
    public void A_ball_shot_by_two_enemies_in_one_attack_ends_the_game_once()
    {
        using var play = Play.Started(LevelText.Parse("crossfire", """
            .  E╷ .  .
            .  E╷ .  .
            S╶ N─ N─ G╴
            """));
        var overs = new List<GeneratedBall>();
        var attacks = new List<GeneratedEnemy>();
        using var d = Disposable.Combine(
            play.Field.OnGameOver.Subscribe(overs.Add),
            play.Field.OnEnemyAttacked.Subscribe(attacks.Add));

        play.Field.RunBall();
        play.RollWhileBallTurn();

        Assert.Equal(PlayingState.GameOver, play.Field.State);
        Assert.Equal(play.Field.AllEnemies, attacks);
        Assert.Equal([play.Field.Ball!], overs);
        Assert.Equal(["missed crossfire"], play.Clears.Records);
    }

    /// <summary>
    /// Hands one and two take the ball over the brick to x = 2, hand three kicks, and hand four is
    /// the drag. The corner block from (4, 1) fills the cell the brick left: the ball, now heading
    /// left from (2, 0), enters it from the right and leaves upwards into the goal at (1, 1), which
    /// is open downwards.
    /// </summary>
    [Fact]
    public void Breaking_a_brick_and_kicking_a_block_away_opens_the_way_to_the_goal()
    {
        using var play = Play.Started(LevelText.Parse("kick", """
            .  G╷ .  .  N└
            S╶ B─ N─ N│ .
            """));
        // Both blocks are fetched from their starting cells, as the subscriptions and later checks
        // need these instances after one is gone and the other has moved.
        var brick = play.BlockAt(1, 0);
        var kicked = play.BlockAt(3, 0);
        var bricked = new List<GeneratedBall>();
        using var b = brick.OnBricked.Subscribe(bricked.Add);
        var kicks = new List<BlockKicked>();
        using var k = kicked.OnKicked.Subscribe(kicks.Add);

        play.Field.RunBall();
        play.RollWhileBallTurn();
        play.Field.RunBall();
        play.RollWhileBallTurn();
        Assert.Null(play.Field.GetBlockAt(new Index3(1, 0, 0)));
        Assert.Single(bricked);

        // The ball cannot enter the vertical block, whose far cell is free: it kicks it and rolls back.
        play.Field.RunBall();
        play.RollWhileBallTurn();
        Assert.Equal(new Index3(4, 0, 0), kicked.FieldIndex);
        Assert.Equal(Direction.None, kicked.Dir);
        Assert.Equal([new BlockKicked(new Index3(3, 0, 0), new BlockMoved(kicked, new Index3(3, 0, 0), new Index3(4, 0, 0)))], kicks);
        Assert.Equal(new Index3(2, 0, 0), play.Field.Ball!.FieldIndex);
        Assert.Equal(Direction.Left, play.Field.Ball.OutDir);
        Assert.True(play.Field.IsOperationTurn, play.Picture);

        Assert.True(play.Drag(new Index2(4, 1), new Index2(1, 0)), play.Picture);
        play.RollWhileBallTurn();

        Assert.Equal(PlayingState.Clear, play.Field.State);
        Assert.Equal(4, play.Field.Hands);
        Assert.Equal(["cleared kick in 4"], play.Clears.Records);
    }

    /// <summary>
    /// The comparison with 0.5 is exact, so the ball must be set on the centre and not merely come
    /// near it. Remainders of uneven frames would otherwise add up over the 15 hands. The level has
    /// no goal, so no hand ends the game.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.017f)]
    [InlineData(0.1f)]
    public void Every_hand_rolls_the_ball_exactly_one_block_to_its_centre(float frame)
    {
        using var play = Play.Started(LevelText.Parse("straight", "S╶ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N╴"));

        for (var x = 1; x < 16; x++)
        {
            play.Field.RunBall();
            play.RollWhileBallTurn(frame);
            Assert.True(play.Field.IsOperationTurn, play.Picture);
            Assert.Equal(new Index3(x, 0, 0), play.Field.Ball!.FieldIndex);
            Assert.Equal(0.5, play.Field.Ball.ProgressInBlock);
        }
    }

    /// <summary>
    /// At 0.3 seconds and 1/60 a block takes 18 frames, so rounding decides which frame reaches the
    /// centre; 0.36 at 1/60 gives 21.6 frames, so the centre falls inside a frame. Both kinds must
    /// stop on the centre.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1f / 60f)]
    [InlineData(0.36, 1f / 60f)]
    [InlineData(0.7, 1f / 30f)]
    [InlineData(0.75, 0.0166f)]
    [InlineData(0.2, 1f / 144f)]
    public void Every_hand_rolls_the_ball_one_block_whatever_the_time_per_block(double secondsPerBlock, float frame)
    {
        // The constructor is used directly to set the seconds per block, so the test starts the
        // field itself.
        using var play = new Play(LevelText.Parse("straight", "S╶ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N─ N╴"), secondsPerBlock);
        play.Field.Start();

        for (var x = 1; x < 16; x++)
        {
            play.Field.RunBall();
            play.RollWhileBallTurn(frame);
            Assert.True(play.Field.IsOperationTurn, play.Picture);
            Assert.Equal(new Index3(x, 0, 0), play.Field.Ball!.FieldIndex);
            Assert.Equal(0.5, play.Field.Ball.ProgressInBlock);
        }
    }

    /// <summary>
    /// A single update of 2.0 is longer than the roll to the next centre. The surplus must not
    /// carry the ball on towards x = 2, and BallTime stands at 1.0 afterwards, not at 2.0.
    /// </summary>
    [Fact]
    public void A_long_frame_still_stops_the_ball_at_the_next_centre()
    {
        using var play = Play.Started(LevelText.Parse("hitch", "S╶ N─ N─ N─ G╴"));

        play.Field.RunBall();
        play.Field.Update(2.0f);

        Assert.Equal(new Index3(1, 0, 0), play.Field.Ball!.FieldIndex);
        Assert.Equal(0.5, play.Field.Ball.ProgressInBlock);
        Assert.True(play.Field.IsOperationTurn, play.Picture);
        Assert.Equal(1.0, play.Field.BallTime.CurrentTick, 6);
    }
}
