/*
 * Follows a playable field through its presenters: creation, the hold at the start, retry,
 * grabbing and moving blocks, and the clear effect. Most tests build a FieldTestbed from a small
 * text level, let it settle, drive the domain through the field or Puzzle.Instance, and then read
 * what the presenters, ghost, sounds or materials show. Time passes only when the testbed is told
 * to run frames or seconds, so each expected moment depends on the steps run before it.
 */
using System.Numerics;
using Game.Domain;
using Game.Domain.Tests.Support;
using Game.UseCase;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Field;

public sealed class PlayableFieldPresenterTests
{
    /// <summary>
    /// A field of 4 by 2 cells. The lower text row is y = 0 and the upper one y = 1, so the E entry
    /// stands at cell (1, 1).
    /// </summary>
    private static LevelData Watched() => LevelText.Parse("watched", """
        .  E╷ .  .
        S╶ N─ N─ G╴
        """);

    /// <summary>
    /// The path along y = 0 has a gap at (2, 0), and the block at (2, 1) directly above can be
    /// moved down to close it.
    /// </summary>
    private static LevelData Bridge() => LevelText.Parse("bridge", """
        .  .  N─ .
        S╶ N─ .  G╴
        """);

    [Fact]
    public void Every_block_ball_and_enemy_gets_one_presenter_at_its_cell_under_the_field_view()
    {
        using var bed = new FieldTestbed(Watched());
        var grid = bed.Scene.FieldGrid;
        var parent = bed.Scene.FieldView.Transform;

        // Both id lists are sorted, so creation order does not matter, but a missing or doubled
        // presenter still fails.
        Assert.Equal(bed.Field.GetAllBlocks.Select(b => b.Id).Order(), bed.Presenter.Blocks.Select(p => p.Domain.Id).Order());
        foreach (var presenter in bed.Presenter.Blocks.Cast<BlockPresenter>())
        {
            Assert.Equal("Block_" + presenter.Domain.Id, presenter.GameObject.Name);
            Assert.Same(parent, presenter.Transform.Parent);
            var cell = presenter.Domain.FieldIndex;
            // A 4 by 2 field is centred on the origin, so a cell's centre is x + 0.5 - 2 = x - 1.5
            // and y + 0.5 - 1 = y - 0.5.
            Assert.Equal(new Vector3(cell.x - 1.5f, 0f, cell.y - 0.5f), presenter.Transform.LocalPosition);
        }
        var enemy = Assert.Single(bed.Presenter.Enemies);
        var enemyPresenter = Assert.IsType<EnemyPresenter>(enemy);
        Assert.Equal("Enemy_" + enemy.Domain.Id, enemyPresenter.GameObject.Name);
        // Cell (1, 1) gives 1 - 1.5 = -0.5 and 1 - 0.5 = 0.5.
        Assert.Equal(new Vector3(-0.5f, 0f, 0.5f), enemyPresenter.Transform.LocalPosition);
        var ball = Assert.IsType<BallPresenter>(Assert.Single(bed.Presenter.Balls));
        Assert.Equal("Ball_" + ball.Domain.Id, ball.GameObject.Name);
        Assert.Same(parent, ball.Transform.Parent);
        // The ball is compared after settling, at its rest height above the centre of cell (0, 0).
        bed.Settle();
        Assert.Equal(grid.GetViewPosFromGridPos(new Vec3(0.5, 0.5, 0.5)).ToVector3() + new Vector3(0f, FieldLook.BallRestHeight, 0f), ball.Transform.LocalPosition);
    }

    /// <summary>
    /// The hold is bracketed by a tenth of a second on either side: the effect must still play at
    /// 4.4 and be over at 4.6 seconds on a first entry, or 3.4 and 3.6 on a retry.
    /// </summary>
    [Theory]
    [InlineData(false, 4.5)]
    [InlineData(true, 3.5)]
    public void The_logic_is_held_after_a_load_longer_on_the_first_entry_than_on_a_retry(bool retry, double held)
    {
        using var bed = new FieldTestbed(Bridge());
        if (retry)
        {
            bed.Settle();
            // Both waits of the first load (the one at set-up and the one of the load itself) end before the retry.
            bed.Frames(1);
            Puzzle.Instance.Reset();
            Puzzle.Instance.Start();
        }
        var presenter = bed.Presenter;
        bed.Seconds(held - 0.1);
        Assert.True(bed.Effects.IsEffectPlaying(presenter, PlayableFieldPresenter.OnStartEffectKey));
        bed.Seconds(0.2);
        Assert.False(bed.Effects.IsEffectPlaying(presenter, PlayableFieldPresenter.OnStartEffectKey));
    }

    [Fact]
    public void A_retry_replaces_every_presenter_with_new_ones_for_the_regenerated_objects()
    {
        using var bed = new FieldTestbed(Watched());
        bed.Settle();
        // ToList keeps the old presenters themselves. Without it the query would run again after
        // the retry and look at the new ones.
        var before = bed.Presenter.Blocks.Cast<BlockPresenter>().ToList();
        Puzzle.Instance.Reset();
        Puzzle.Instance.Start();
        bed.Frames(1);
        Assert.All(before, p => Assert.True(p.IsDestroyed));
        Assert.Equal(bed.Field.GetAllBlocks.Count, bed.Presenter.Blocks.Count);
        Assert.All(bed.Presenter.Blocks.Cast<BlockPresenter>(), p => Assert.False(p.IsDestroyed));
        Assert.Single(bed.Presenter.Enemies);
        Assert.Single(bed.Presenter.Balls);
    }

    [Fact]
    public void Blocks_may_be_grabbed_exactly_in_the_operation_turn_and_a_drag_shows_the_ghost()
    {
        using var bed = new FieldTestbed(Bridge());
        bed.Settle();
        // Keyed by the domain block, so what the field allows can be compared with what each view
        // offers.
        var views = bed.Presenter.Blocks.Cast<BlockPresenter>().ToDictionary(p => p.Domain, p => (BlockCubeView)p.View!);
        foreach (var (block, view) in views)
        {
            // CanGrabBlock is the yardstick in both directions: a block that may not be grabbed
            // must be neither playable nor outlined.
            Assert.Equal(bed.Field.CanGrabBlock(block), view.IsPlayable);
            Assert.Equal(bed.Field.CanGrabBlock(block), view.IsOutlined);
        }
        var dragged = bed.BlockAt(2, 1);
        Assert.True(bed.Field.TryGrabBlock(dragged));
        Assert.True(bed.Scene.Ghost.GameObject.ActiveSelf);
        Assert.Equal(bed.PresenterOf(dragged).Transform.Position, bed.Scene.Ghost.Transform.Position);
        // While one block is held the others are out of play. The dragged one is left out, as
        // nothing is claimed about its own view here.
        Assert.All(views.Where(v => v.Key != dragged), v => Assert.False(v.Value.IsPlayable));

        // A refused move puts every grabbable block back in play, as a successful one does, and hides the ghost.
        Assert.False(bed.Field.MoveBlock(dragged, new Index2(1, 0)));
        Assert.False(bed.Scene.Ghost.GameObject.ActiveSelf);
        foreach (var (block, view) in views)
        {
            Assert.Equal(bed.Field.CanGrabBlock(block), view.IsPlayable);
        }
    }

    [Fact]
    public void A_cancelled_grab_gives_every_grabbable_block_back_and_hides_the_ghost()
    {
        using var bed = new FieldTestbed(Bridge());
        bed.Settle();
        var other = bed.BlockAt(1, 0);
        var dragged = bed.BlockAt(2, 1);
        Assert.True(bed.Field.TryGrabBlock(dragged));
        // Shows that the grab did take the other block out of play, otherwise the check after the
        // cancel would prove nothing.
        Assert.False(((BlockCubeView)bed.PresenterOf(other).View!).IsPlayable);

        // The map cancels a drop on a cell it keeps free.
        bed.Field.CancelMoveBlock();

        Assert.False(bed.Scene.Ghost.GameObject.ActiveSelf);
        var presenter = bed.PresenterOf(other);
        Assert.True(((BlockCubeView)presenter.View!).IsPlayable);
        // The view's flag alone is not enough for a player to grab the block again, so the
        // collider is checked as well.
        Assert.True(presenter.GrabCollider!.Enabled);
    }

    [Fact]
    public void Clearing_plays_the_clear_sound_and_brings_up_the_goal_light_over_the_goal()
    {
        using var bed = new FieldTestbed(Bridge());
        bed.Settle();
        var bridge = bed.BlockAt(2, 1);
        // The move is tried only after the grab succeeded. It closes the gap at (2, 0), which
        // gives the ball a path to the goal.
        Assert.True(bed.Field.TryGrabBlock(bridge) && bed.Field.MoveBlock(bridge, new Index2(2, 0)));
        bed.Settle();
        Assert.DoesNotContain(PlayableFieldPresenter.ClearSe, bed.Sounds);
        Puzzle.Instance.RunBall();
        bed.Frames(1);
        // Stops at the first frame in the clear state, because the effect timings below count from
        // there. The limit of 200 frames makes a ball that never arrives fail the next assertion
        // instead of hanging the run.
        for (var i = 0; i < 200 && bed.Field.State != PlayingState.Clear; i++)
        {
            bed.Frames(1);
        }
        Assert.Equal(PlayingState.Clear, bed.Field.State);
        Assert.Equal(PlayableFieldPresenter.ClearSe, Assert.Single(bed.Sounds, s => s == PlayableFieldPresenter.ClearSe));
        var goal = bed.Scene.GoalEffect;
        Assert.True(goal.GameObject.ActiveSelf);
        // The goal is cell (3, 0), so 3 - 1.5 = 1.5 and 0 - 0.5 = -0.5, with the light one unit
        // up.
        Assert.Equal(new Vector3(1.5f, 1f, -0.5f), goal.Transform.Position);
        var material = goal.Material!;
        // What the light shows at the moment it reports itself lit.
        var lit = new List<(float Alpha, float RingY)>();
        // The values are read inside the callback, since by the time the test looks again the
        // material may have moved on.
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(bed.Presenter.OnGoalLit,
            _ => lit.Add((material.GetFloat(PlayableFieldPresenter.Alpha), material.GetVector(PlayableFieldPresenter.LineRangeY).X)));
        Assert.Equal(0f, material.GetFloat(PlayableFieldPresenter.Alpha));
        Assert.Equal(new Vector4(10, 10, 0, 0), material.GetVector(PlayableFieldPresenter.LineRangeY));
        // The light is still dark at 0.4 seconds. At 0.8 it has its full alpha of 0.41 while the
        // ring's lower bound is on its way from 10 to 0.1, and only when that bound arrives, by
        // 1.1 seconds, is the goal reported lit, once.
        bed.Seconds(0.4);
        Assert.Equal(0f, material.GetFloat(PlayableFieldPresenter.Alpha));
        bed.Seconds(0.4);
        Assert.Equal(0.41f, material.GetFloat(PlayableFieldPresenter.Alpha), 3);
        Assert.InRange(material.GetVector(PlayableFieldPresenter.LineRangeY).X, 0.1f, 9f);
        Assert.Empty(lit);
        bed.Seconds(0.3);
        Assert.Equal(0.1f, material.GetVector(PlayableFieldPresenter.LineRangeY).X, 4);
        var (litAlpha, litRing) = Assert.Single(lit);
        Assert.Equal(0.41f, litAlpha, 3);
        Assert.Equal(0.1f, litRing, 4);
        Assert.Equal(10f, material.GetVector(PlayableFieldPresenter.LineRangeY).Y);
        var proceed = material.GetFloat(PlayableFieldPresenter.Proceed);
        bed.Seconds(1);
        // Proceed keeps running after the light is lit, by 0.1 a second, so it is compared with
        // the value read just before.
        Assert.Equal(proceed + 0.1f, material.GetFloat(PlayableFieldPresenter.Proceed), 2);
    }

    [Fact]
    public void The_clear_sound_plays_without_a_goal_light_too()
    {
        using var bed = new FieldTestbed(Bridge());
        bed.Presenter.GoalEffect = null;
        // Goal is called directly, so no ball has to run and the clear sound must be the only one
        // heard.
        bed.Presenter.Goal();
        Assert.Equal([PlayableFieldPresenter.ClearSe], bed.Sounds);
    }

    [Fact]
    public void The_newest_presenter_is_announced_to_late_subscribers_until_it_is_destroyed()
    {
        using var bed = new FieldTestbed(Bridge());
        var seen = new List<PlayableFieldPresenter>();
        using (R3.ObservableSubscribeExtensions.Subscribe(PlayableFieldPresenter.OnGenerated, seen.Add))
        {
            // The presenter already exists when this subscription starts, so the value must be
            // handed over on subscribing.
            Assert.Equal([bed.Presenter], seen);
        }
        Zerin.Engine.Scenes.GameObject.Destroy(bed.Presenter.GameObject);
        bed.Frames(1);
        // Dropped so that the next subscription is judged only by what it receives itself.
        seen.Clear();
        using (R3.ObservableSubscribeExtensions.Subscribe(PlayableFieldPresenter.OnGenerated, seen.Add))
        {
            Assert.Empty(seen);
        }
        // Asked without a key, so it covers the effects of this owner whatever their key.
        Assert.False(bed.Effects.IsEffectPlaying(bed.Presenter));
    }
}
