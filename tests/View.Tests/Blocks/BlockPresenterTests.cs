/*
 * Follows blocks through breaking, kicks, enemy attacks and drops, and checks their colliders,
 * outlines, reflections and kind marks. Most tests settle a FieldTestbed, keep hold of a block and
 * its presenter, and then trigger the change through the ball or by raising the block's event.
 * They step frames until an effect key shows up or the presenter is destroyed, and compare the
 * bed's journals of marks, sounds and vibrations. Clearing a journal just before the trigger is
 * what lets a test compare it whole.
 */
using System.Numerics;
using Game.Domain;
using Game.Domain.Tests.Support;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Blocks;

public sealed class BlockPresenterTests
{
    /// <summary>
    /// On the bottom row the brick is at x = 1 and the upright block, which a ball coming from the
    /// left cannot enter, at x = 3, with an empty cell at x = 4 to be kicked into.
    /// </summary>
    private static LevelData Kick() => LevelText.Parse("kick", """
        .  G╷ .  .  N└
        S╶ B─ N─ N│ .
        """);

    [Fact]
    public void A_brick_breaks_under_its_marks_and_its_presenter_goes_once_they_end()
    {
        using var bed = new FieldTestbed(Kick());
        bed.Settle();
        bed.Hand();
        // The block and its presenter are fetched before the run, since the presenter leaves
        // bed.Presenter.Blocks as soon as the brick breaks.
        var brick = bed.BlockAt(1, 0);
        var presenter = bed.PresenterOf(brick);
        bed.Marks.Clear();
        Puzzle().RunBall();
        for (var i = 0; i < 300 && !bed.Effects.IsEffectPlaying(brick); i++)
        {
            bed.Frames(1);
        }
        Assert.True(bed.Effects.IsEffectPlaying(brick, BlockPresenter.BrickedKey));
        Assert.True(bed.Effects.IsEffectPlaying(brick, BlockCubeView.BrickKey));
        Assert.Contains("BlockBroken", bed.Sounds);
        Assert.False(presenter.IsDestroyed);
        // The presenter is off the list while it still exists: code that walks Blocks no longer
        // meets the brick, yet its effect can play to the end.
        Assert.DoesNotContain(presenter, bed.Presenter.Blocks);
        bed.Settle();
        bed.Frames(1);
        Assert.True(presenter.IsDestroyed);
        // One start and one end, in that order; a second mark or a missing end would leave the
        // list different.
        Assert.Equal(["+block" + brick.Id + " Bricked", "-block" + brick.Id + " Bricked"], bed.Marks);
    }

    [Fact]
    public void A_kick_into_the_field_tumbles_the_block_onto_its_new_cell()
    {
        using var bed = new FieldTestbed(Kick());
        bed.Settle();
        bed.Hand();
        bed.Hand();
        var kicked = bed.BlockAt(3, 0);
        var presenter = bed.PresenterOf(kicked);
        bed.Marks.Clear();
        bed.Sounds.Clear();
        Puzzle().RunBall();
        var sawKick = false;
        // The loop needs sawKick as well, because before the ball reaches the block there can be
        // frames without any effect, and the wait would end too early.
        for (var i = 0; i < 300 && !(sawKick && !bed.Effects.IsAnyEffectPlaying()); i++)
        {
            bed.Frames(1);
            sawKick |= bed.Effects.IsEffectPlaying(kicked, BlockPresenter.KickedKey);
        }
        Assert.True(sawKick);
        Assert.Equal(["+block" + kicked.Id + " Kicked", "-block" + kicked.Id + " Kicked"], bed.Marks);
        Assert.Equal(["BlockKicked"], bed.Sounds);
        Assert.Contains("short", bed.Vibrations);
        Assert.False(presenter.IsDestroyed);
        // The field is centred on the origin. Cell (4, 0) of this 5 by 2 field lies at x = 4 - 2 =
        // 2 and z = 0 - 0.5 = -0.5.
        AssertNear(new Vector3(2f, 0f, -0.5f), presenter.Transform.Position);
        // A quarter turn about the axis across the roll: the block's up now points along the roll.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, presenter.Transform.Rotation));
        AssertNear(new Vector3(0.5f), presenter.View!.Renderer!.Transform.LocalScale);
    }

    [Fact]
    public void A_kick_off_the_field_tumbles_then_falls_away_and_the_presenter_goes_after()
    {
        using var bed = new FieldTestbed(LevelText.Parse("edge", "S╶ N─ N│"));
        bed.Settle();
        bed.Hand();
        // The block stands in the last column of a 3 by 1 field, so a kick to the right takes it
        // to x = 3, outside.
        var kicked = bed.BlockAt(2, 0);
        var presenter = bed.PresenterOf(kicked);
        bed.Sounds.Clear();
        Puzzle().RunBall();
        var sawFall = false;
        for (var i = 0; i < 300 && !presenter.IsDestroyed; i++)
        {
            bed.Frames(1);
            // Remembered across frames, because the fall may no longer be marked by the time the
            // presenter is gone.
            sawFall |= bed.Effects.IsEffectPlaying(kicked, BlockCubeView.OutOfFieldKey);
        }
        Assert.True(sawFall);
        Assert.True(presenter.IsDestroyed);
        // Only the first two sounds are compared, so that whatever plays later in the run does not
        // matter.
        Assert.Equal(["BlockBounded", "BlockVanished"], bed.Sounds.Take(2));
    }

    [Fact]
    public void An_enemy_attack_throws_the_block_off_after_the_shock_wave_reaches_it()
    {
        using var bed = new FieldTestbed(LevelText.Parse("watched", """
            .  E╷ .  .
            S╶ N─ N─ G╴
            """));
        bed.Settle();
        var watched = bed.BlockAt(1, 0);
        var presenter = bed.PresenterOf(watched);
        var enemy = bed.Field.AllEnemies.Single();
        bed.Marks.Clear();
        Puzzle().RunBall();
        // Stops at the first mark on the block, which comes before the throw: EnemyAttackedKey
        // covers the wait for the wave, and EnemyAttackKey joins it once the fall begins.
        for (var i = 0; i < 300 && !bed.Effects.IsEffectPlaying(watched); i++)
        {
            bed.Frames(1);
        }
        Assert.True(bed.Effects.IsEffectPlaying(watched, BlockPresenter.EnemyAttackedKey));
        Assert.True(bed.Effects.IsEffectPlaying(enemy, EnemyView.AttackKey));
        // The fall starts after the ripple's start interval and the wave's travel of one cell at level 0.
        bed.Seconds(0.6 + 0.05);
        Assert.True(bed.Effects.IsEffectPlaying(watched, BlockCubeView.EnemyAttackKey));
        for (var i = 0; i < 600 && !presenter.IsDestroyed; i++)
        {
            bed.Frames(1);
        }
        Assert.True(presenter.IsDestroyed);
        // The attack goes on after the block's presenter is gone, so time is given for the ball's
        // kill and the closing marks before the journals are read.
        bed.Seconds(3.5);
        Assert.Contains("+block" + watched.Id + " EnemyAttacked", bed.Marks);
        Assert.Contains("-block" + watched.Id + " EnemyAttacked", bed.Marks);
        Assert.Contains("EnemyAttacked", bed.Sounds);
        Assert.Contains("BallKilled", bed.Sounds);
        Assert.Contains("middle", bed.Vibrations);
    }

    [Fact]
    public void Attack_events_within_a_tenth_of_a_second_start_one_fall()
    {
        using var bed = new FieldTestbed(LevelText.Parse("watched", """
            .  E╷ .  .
            S╶ N─ N─ G╴
            """));
        bed.Settle();
        var watched = bed.BlockAt(1, 0);
        var enemy = bed.Field.AllEnemies.Single();
        // The event is raised by hand, twice and one frame apart. Each fall would add its own
        // "middle" vibration, so a single entry after three seconds shows that the second event
        // was dropped.
        watched.OnDidEnemyAttack(enemy);
        bed.Frames(1);
        watched.OnDidEnemyAttack(enemy);
        bed.Seconds(3);
        Assert.Equal(["middle"], bed.Vibrations);
    }

    [Fact]
    public void A_pile_that_lost_its_footing_waits_then_falls_one_point_two_seconds_a_level()
    {
        // Each string after the name is one level, from the floor up, so the upper block hangs at
        // level 3 over two empty levels.
        using var bed = new FieldTestbed(LevelText.Parse("tower", "S╶ N─ G╴", ". . .", ". . .", ". N─ ."));
        bed.Settle();
        var top = bed.BlockAt(1, 0, 3);
        var presenter = bed.PresenterOf(top);
        top.OnDidDrop(new BlockMoved(top, new Index3(1, 0, 3), new Index3(1, 0, 0)));
        Assert.True(bed.Effects.IsEffectPlaying(top, BlockPresenter.DroppedKey));
        // The block waits 1.5 seconds and then falls 3 levels at 1.2 seconds each, 3.6 in all,
        // which ends at 5.1. At 1.4 it is still at height 3; the next step leads to 5.0, where the
        // mark still holds, and the last one to 5.2, where it is gone.
        bed.Seconds(1.4);
        Assert.Equal(3f, presenter.Transform.LocalPosition.Y, 4);
        bed.Seconds(1.5 + 3.6 - 0.1 - 1.4);
        Assert.True(bed.Effects.IsEffectPlaying(top, BlockPresenter.DroppedKey));
        bed.Seconds(0.2);
        Assert.False(bed.Effects.IsEffectPlaying(top, BlockPresenter.DroppedKey));
        AssertNear(new Vector3(0f, 0f, 0f), presenter.Transform.LocalPosition);
    }

    /// <summary>
    /// Only level 0 with playable false expects the collider off. The row for level 1 carries the
    /// rule: the same call leaves a raised block's collider on.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    public void Blocks_above_the_floor_keep_their_grab_collider_when_not_playable(int level, bool playable, bool enabled)
    {
        using var bed = new FieldTestbed(LevelText.Parse("stack", "S╶ N─ G╴", ". N─ .", ". N─ ."));
        var presenter = bed.PresenterOf(bed.BlockAt(1, 0, level));
        presenter.SetPlayable(playable);
        Assert.Equal(enabled, presenter.GrabCollider!.Enabled);
    }

    [Fact]
    public void No_block_is_outlined_while_any_effect_is_marked()
    {
        using var bed = new FieldTestbed(LevelText.Parse("bridge", """
            .  .  N─ .
            S╶ N─ .  G╴
            """));
        bed.Settle();
        var view = (BlockCubeView)bed.PresenterOf(bed.BlockAt(2, 1)).View!;
        Assert.True(view.IsOutlined);
        var owner = new object();
        // The owner has nothing to do with the block, as any mark in the field counts. No frame is
        // stepped before the checks, so the outline has to react to the mark itself and not to a
        // later update.
        bed.Effects.MarkAsEffectPlaying(owner, "Anything", true);
        Assert.False(view.IsOutlined);
        Assert.Equal(0f, OutlineOf(view));
        bed.Effects.MarkAsEffectPlaying(owner, "Anything", false);
        Assert.True(view.IsOutlined);
        Assert.Equal(FieldLook.BlockOutlineWidth, OutlineOf(view));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_invisible_block_never_shows_its_cube_or_its_reflection(bool lightweight)
    {
        using var bed = new FieldTestbed(LevelText.Parse("ghostly", "S╶ I─ G╴"), lightweight);
        var view = (BlockCubeView)bed.PresenterOf(bed.BlockAt(1, 0)).View!;
        // Counting starts without settling the bed, so the frames in which the field first appears
        // are checked too.
        for (var i = 0; i < 200; i++)
        {
            bed.Frames(1);
            Assert.False(view.MainRenderer!.GameObject.ActiveSelf);
            Assert.False(view.MirrorRenderer!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Reflections_follow_the_lighter_graphics_setting()
    {
        using var bed = new FieldTestbed(LevelText.Parse("bridge", "S╶ N─ G╴"));
        bed.Settle();
        var view = (BlockCubeView)bed.PresenterOf(bed.BlockAt(1, 0)).View!;
        Assert.True(view.MirrorRenderer!.GameObject.ActiveSelf);
        // The setting takes hold without a frame in between, and it touches the reflection alone:
        // the cube itself stays active.
        bed.Settings.GraphicLighten(true);
        Assert.False(view.MirrorRenderer.GameObject.ActiveSelf);
        Assert.True(view.MainRenderer!.GameObject.ActiveSelf);
        bed.Settings.GraphicLighten(false);
        Assert.True(view.MirrorRenderer.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_kind_marks_on_every_kind_carries_its_own_mark_and_the_setting_takes_them_away_again()
    {
        // A brick is left out: its courses of bricks are its mark already.
        using var bed = new FieldTestbed(LevelText.Parse("kinds", "S╶ N─ X─ R─ G╴"));
        bed.Settle();
        // Reads the marks afresh at each call, ordered by cell: start, plain, X, R and goal at x =
        // 0 to 4.
        float[] MarksNow() => [.. Enumerable.Range(0, 5).Select(x => MarkOf((BlockCubeView)bed.PresenterOf(bed.BlockAt(x, 0)).View!))];
        Assert.All(MarksNow(), static m => Assert.Equal(0f, m));

        bed.Settings.ShowKindMarks(true);
        var marks = MarksNow();

        // Plain blocks stay plain; the others differ from them and from each other, whatever their colours.
        Assert.Equal(0f, marks[1]);
        // Index 1, the plain block, is left out, because its mark of 0 is checked on its own
        // above.
        var kinds = new[] { marks[0], marks[2], marks[3], marks[4] };
        Assert.All(kinds, static m => Assert.NotEqual(0f, m));
        Assert.Equal(kinds.Length, kinds.Distinct().Count());
        bed.Settings.ShowKindMarks(false);
        Assert.All(MarksNow(), static m => Assert.Equal(0f, m));
    }

    /// <summary>
    /// Reads the value back from the renderer's property block, so the test sees what is handed to
    /// drawing and not a field of the view.
    /// </summary>
    private static float MarkOf(BlockCubeView view)
    {
        var block = new Zerin.Engine.Rendering.MaterialPropertyBlock();
        view.MainRenderer!.GetPropertyBlock(block);
        return block.GetFloat(BlockCubeView.KindMarkId);
    }

    private static float OutlineOf(BlockCubeView view)
    {
        var block = new Zerin.Engine.Rendering.MaterialPropertyBlock();
        view.MainRenderer!.GetPropertyBlock(block);
        return block.GetFloat(BlockCubeView.OutlineWidthId);
    }

    /// <summary>
    /// The process-wide instance that also drives the bed's field, so each test builds its bed
    /// before calling this.
    /// </summary>
    private static Game.UseCase.Puzzle Puzzle() => Game.UseCase.Puzzle.Instance;

    /// <summary>
    /// Positions and directions come out of float arithmetic over many frames, so a distance below
    /// 0.001 counts as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
