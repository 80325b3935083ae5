/*
 * Runs the ball's presenter and view inside a FieldTestbed, which builds a field from a text
 * drawing and steps it frame by frame. A test settles the bed first, then runs the ball or calls a
 * presenter directly, and reads the result from the bed's sounds, vibrations and effect marks or
 * from the view. Drops arrive through the static BallPresenter.OnBallDropped, so its subscriptions
 * are disposed with the test and do not outlive it.
 */
using Game.Domain;
using Game.Domain.Tests.Support;
using Game.View.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Ball;

public sealed class BallPresenterTests
{
    [Fact]
    public void A_killed_ball_is_announced_after_the_shock_wave_has_travelled_to_it()
    {
        using var bed = new FieldTestbed(LevelText.Parse("far", """
            .  E╷ .  .
            .  .  .  .
            .  .  .  .
            S╶ N─ N─ G╴
            """));
        bed.Settle();
        var ball = bed.Field.Ball!;
        var killedAt = -1.0;
        var time = 0.0;
        var drops = new List<bool>();
        // The handler runs inside a frame, before that frame's step is added to time, so killedAt
        // is the time at which the frame began. It starts at -1 so that a kill that never came can
        // be told from one in the first frame.
        using var a = ball.OnKilledByEnemy.Subscribe(_ => killedAt = time);
        using var b = BallPresenter.OnBallDropped.Subscribe(d => drops.Add(d.Killed));
        Game.UseCase.Puzzle.Instance.RunBall();
        for (var i = 0; i < 900 && !bed.Sounds.Contains("BallKilled"); i++)
        {
            bed.Frames(1);
            time += FieldTestbed.Step;
        }
        Assert.True(killedAt >= 0, "the enemy never shot the ball");
        var effects = bed.Effects;
        // The bottom row of the drawing is row 0, so the enemy in column 1 stands on row 3 and the
        // wave crosses 3 cells to reach the ball.
        var k = 3;
        var expected = 1.8 + effects.EnemyAttackAfterShakeInterval + effects.ShockWaveStartInterval + (effects.RippleProceedDurationPerBlock * k);
        // Both values are rounded to one decimal before they are compared, which absorbs the
        // frame-sized error in the measured time.
        Assert.Equal(expected, time - killedAt, 1);
        Assert.Equal([true], drops);
        Assert.Contains("long", bed.Vibrations);
    }

    [Fact]
    public void A_hidden_view_takes_the_ball_and_its_reflection_off_the_layers_the_screens_draw()
    {
        using var bed = new FieldTestbed(LevelText.Parse("plain", "S╶ N─ G╴"));
        bed.Settle();
        var view = bed.Scene.Root.Scene.FindObjectOfType<BallSphereView>()!;

        view.ShowHiddenView(false);
        // Both layers are read into a tuple while the view is hidden, because the next call
        // changes them back.
        var hidden = (SceneLayers.CameraMask.Contains(view.BallRenderer!.GameObject.Layer), SceneLayers.CameraMask.Contains(view.MirrorRenderer!.GameObject.Layer));
        view.ShowHiddenView(true);

        Assert.Equal((false, false), hidden);
        Assert.True(SceneLayers.CameraMask.Contains(view.BallRenderer.GameObject.Layer));
        Assert.True(SceneLayers.CameraMask.Contains(view.MirrorRenderer.GameObject.Layer));
    }

    [Fact]
    public void A_ball_off_the_field_falls_after_every_effect_and_drops_one_point_eight_seconds_later()
    {
        using var bed = new FieldTestbed(LevelText.Parse("cliff", "S╶ N─ . G╴"));
        bed.Settle();
        bed.Hand();
        var ball = bed.Field.Ball!;
        var presenter = (BallPresenter)bed.Presenter.Balls.Single();
        var blocker = new object();
        var drops = new List<bool>();
        using var _ = BallPresenter.OnBallDropped.Subscribe(d => drops.Add(d.Killed));
        Game.UseCase.Puzzle.Instance.RunBall();
        // The gap at x = 2 ends the game, which shows as the state leaving Playing; 300 frames
        // bound the wait.
        for (var i = 0; i < 300 && bed.Field.State == PlayingState.Playing; i++)
        {
            bed.Frames(1);
        }
        // Something else still plays: the fall waits for it.
        bed.Effects.MarkAsEffectPlaying(blocker, "Tumble", true);
        bed.Seconds(1);
        Assert.False(bed.Effects.IsEffectPlaying(ball));
        bed.Effects.MarkAsEffectPlaying(blocker, "Tumble", false);
        bed.Frames(2);
        Assert.True(bed.Effects.IsEffectPlaying(ball, BallSphereView.PlayFallEffectKey));
        // 1.7 seconds stop just short of the 1.8 second delay and the further 0.2 pass it. The
        // presenter is already destroyed in between, so the announcement has to survive the
        // presenter that caused it.
        bed.Seconds(1.7);
        Assert.DoesNotContain("BallDropped", bed.Sounds);
        Assert.True(presenter.IsDestroyed);
        bed.Seconds(0.2);
        Assert.Contains("BallDropped", bed.Sounds);
        Assert.Equal([false], drops);
    }

    [Fact]
    public void The_ball_rides_a_dragged_column_it_stands_on_and_ignores_other_columns()
    {
        using var bed = new FieldTestbed(LevelText.Parse("ride", """
            .  .  N─ .
            S╶ N─ .  G╴
            """));
        bed.Settle();
        var view = (BallSphereView)((BallPresenter)bed.Presenter.Balls.Single()).View!;
        var start = bed.PresenterOf(bed.BlockAt(0, 0));
        var other = bed.PresenterOf(bed.BlockAt(2, 1));
        other.BlockGrabbed(new Vec3(2.3, 0.7, 0.5));
        // Grabbing column 2 leaves the ball at the centre of its own cell: cell (0, 0, 0) is (0.5,
        // 0.5, 0.5).
        Assert.Equal(new Vec3(0.5, 0.5, 0.5), view.Next.GridPosition);
        start.BlockGrabbed(new Vec3(0.9, 1.2, 0.5));
        Assert.Equal(new Vec3(0.9, 1.2, 0.5), view.Next.GridPosition);
        // With both ends of the movement equal there is nothing to glide between, so the ball sits
        // at the grabbed point at once.
        Assert.Equal(view.Previous, view.Next);
    }

    [Fact]
    public void A_second_move_starts_from_the_first_target()
    {
        using var bed = new FieldTestbed(LevelText.Parse("glide", "S╶ N─ N─ G╴"));
        bed.Settle();
        var presenter = (BallPresenter)bed.Presenter.Balls.Single();
        var view = (BallSphereView)presenter.View!;
        presenter.MoveTo(new Index3(1, 0, 0));
        presenter.MoveTo(new Index3(2, 0, 0));
        // Without a frame between the calls the ball has not moved yet, but the second move still
        // starts at the centre of cell 1, x = 1.5, and not at the start cell.
        Assert.Equal(new Vec3(1.5, 0.5, 0.5), view.Previous.GridPosition);
        Assert.Equal(new Vec3(2.5, 0.5, 0.5), view.Next.GridPosition);
        // Both targets were given in one frame: each is one unit of time away from then.
        Assert.Equal(view.Previous.Time, view.Next.Time);
    }
}
