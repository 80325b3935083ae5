/*
 * Tests the enemy's view in a small field built from level text: the reach of its shock wave, the
 * course of an attack, the touch sound and the stretch of its body. The band is first checked as
 * plain arithmetic, then through the scene nodes that show it. The other tests build a
 * FieldTestbed, fetch the view from the single enemy presenter and advance time by frames or
 * seconds, so effects must be given their full duration before their end is checked.
 */
using System.Numerics;
using Game.Application;
using Game.Domain;
using Game.Domain.Tests.Support;
using Game.View.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Enemies;

public sealed class EnemyViewTests
{
    [Theory]
    [InlineData(Direction.Vertical, false, 0.5f, 2f, 1f, 3f, 2f)]
    [InlineData(Direction.Vertical, false, 2f, 2f, 0f, 3f, 3.5f)]
    [InlineData(Direction.Vertical, false, 6f, 2f, 0f, 3f, 4f)]
    [InlineData(Direction.Up, false, 2f, 2f, 1.5f, 3f, 3.5f)]
    [InlineData(Direction.Down, false, 6f, 2f, 0f, 3f, 1.5f)]
    [InlineData(Direction.Horizontal, true, 0.25f, 2.25f, 1.25f, 2.75f, 1.75f)]
    [InlineData(Direction.Horizontal, true, 3f, 0f, 1f, 5.5f, 2f)]
    [InlineData(Direction.Left, true, 3f, 0f, 1f, 2.5f, 2f)]
    [InlineData(Direction.Right, true, 6f, 2.5f, 1f, 6f, 2f)]
    [InlineData(Direction.Down | Direction.Right, true, 2f, 2.5f, 1f, 4.5f, 2f)]
    [InlineData(Direction.Down | Direction.Right, false, 2f, 2f, 0f, 3f, 1.5f)]
    public void Each_band_reaches_only_towards_the_sides_attacked_on_its_axis_and_is_clipped_to_the_field(
        Direction attack, bool alongX, float r, float xMin, float yMin, float xMax, float yMax)
    {
        // Cell (2,1) has its middle at (2.5, 1.5). Vertical with r = 2 runs from -0.5, clipped to
        // 0, up to 3.5; Up alone starts at the middle, 1.5. Across its axis the band reaches r to
        // each side but at most 0.5, so r = 0.25 gives 1.25 to 1.75. For a corner such as Down and
        // Right, alongX picks which of the two arms is returned.
        var band = EnemyView.ShockWaveBand(new Index3(2, 1, 0), attack, alongX, r, new Index2(6, 4));
        Assert.Equal((xMin, yMin, xMax, yMax), band);
    }

    [Fact]
    public void An_attack_marks_the_enemy_sweeps_the_wave_and_takes_it_away_after_the_ball_is_shot()
    {
        // The enemy stands above the second cell of the path and faces down, so the ball comes
        // into its line of fire.
        using var bed = new FieldTestbed(LevelText.Parse("watched", """
            .  E╷ .  .
            S╶ N─ N─ G╴
            """));
        bed.Settle();
        var enemy = bed.Field.AllEnemies.Single();
        var view = ((EnemyPresenter)bed.Presenter.Enemies.Single()).View!;
        var warnings = new List<string>();
        using var _ = Logger.Instance.OnLogWarning.Subscribe(warnings.Add);
        Game.UseCase.Puzzle.Instance.RunBall();
        // The attack starts only when the ball gets there, so frames are stepped until the enemy
        // is marked, 300 at most.
        for (var i = 0; i < 300 && !bed.Effects.IsEffectPlaying(enemy); i++)
        {
            bed.Frames(1);
        }
        Assert.True(bed.Effects.IsEffectPlaying(enemy, EnemyView.AttackKey));
        // A second attack during the first is turned away with a warning. The sound list below
        // holds one "EnemyAttacked", so it did not start over.
        view.Attack();
        Assert.Contains(warnings, w => w.Contains(EnemyView.AttackPlayingMessage, StringComparison.Ordinal));
        // 0.2 and 0.8 equal the default after-shake and wave start intervals; the last 0.1 makes
        // sure the wave has begun.
        bed.Seconds(0.2 + 0.8 + 0.1);
        Assert.True(view.ShockWaveVoidArea!.GameObject.ActiveSelf);
        Assert.Equal(["EnemyAttacked"], bed.Sounds.Where(s => s == "EnemyAttacked"));
        bed.Seconds(8);
        Assert.False(bed.Effects.IsEffectPlaying(enemy));
        Assert.Equal(PlayingState.GameOver, bed.Field.State);
        Assert.False(view.ShockWaveVoidArea.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, view.Mesh!.Transform.LocalPosition);
        Assert.True(view.Mesh.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_wave_is_hidden_again_after_an_attack_during_play()
    {
        using var bed = new FieldTestbed(LevelText.Parse("quiet", """
            E╷ .  .  .
            .  .  .  .
            S╶ N─ N─ G╴
            """));
        bed.Settle();
        var view = ((EnemyPresenter)bed.Presenter.Enemies.Single()).View!;
        // Started by hand without running the ball, so the state remains Playing. The direction
        // passed in decides the sides: Vertical lights the Z side nodes and leaves Px dark.
        view.ShockWave(new Index3(0, 2, 0), Direction.Vertical);
        bed.Frames(1);
        Assert.True(view.ShockWaveVoidArea!.GameObject.ActiveSelf);
        Assert.False(view.ShockWaveVoidPx!.GameObject.ActiveSelf);
        Assert.True(view.ShockWaveVoidPz!.GameObject.ActiveSelf);
        // Time for four cells of travel at 0.2 each, 0.8 for the wave to vanish, and 0.2 to spare.
        bed.Seconds(4 * 0.2 + 0.8 + 0.2);
        Assert.Equal(PlayingState.Playing, bed.Field.State);
        Assert.False(view.ShockWaveVoidArea.GameObject.ActiveSelf);
        // At full size the band spans the column from the field's front edge to its back.
        Assert.Equal(new Vector3(1f, 3f, 1f), view.ShockWaveVoidCenterZ!.LocalScale);
    }

    [Fact]
    public void Touches_during_one_barrier_flash_play_the_touch_sound_once()
    {
        using var bed = new FieldTestbed(LevelText.Parse("touchy", """
            E╷ .  .
            S╶ N─ G╴
            """));
        var enemy = bed.Field.AllEnemies.Single();
        var block = bed.BlockAt(1, 0);
        // Three touches in successive frames fall within one flash, so they make one sound. The
        // wait of 0.6 seconds lets the flash end, and the next touch sounds again.
        for (var i = 0; i < 3; i++)
        {
            BlockDragController.PublishBlockCollidedToEnemy(block, enemy);
            bed.Frames(1);
        }
        Assert.Equal(["EnemyTouched"], bed.Sounds);
        bed.Seconds(0.6);
        BlockDragController.PublishBlockCollidedToEnemy(block, enemy);
        Assert.Equal(["EnemyTouched", "EnemyTouched"], bed.Sounds);
    }

    [Theory]
    [InlineData("E─", 1.5f, 1f)]
    [InlineData("E│", 1f, 1.5f)]
    [InlineData("E╴", 1.5f, 1f)]
    [InlineData("E╷", 1f, 1.5f)]
    [InlineData("E└", 1.5f, 1.5f)]
    [InlineData("E·", 1f, 1f)]
    public void The_body_is_stretched_along_each_axis_it_attacks_on_without_a_warning(string cell, float sx, float sz)
    {
        var warnings = new List<string>();
        // Subscribed before the testbed is built, so warnings raised while the view is created are
        // caught too.
        using var _ = Logger.Instance.OnLogWarning.Subscribe(warnings.Add);
        using var bed = new FieldTestbed(LevelText.Parse("shape", cell + " .  .\nS╶ N─ G╴"));
        var view = ((EnemyPresenter)bed.Presenter.Enemies.Single()).View!;
        // An attack to the left or right stretches x to 1.5, and one up or down stretches z. The
        // corner └ does both, and the dot, which attacks nowhere, leaves the body at 1.
        Assert.Equal(new Vector3(sx, 1f, sz), view.Mesh!.Transform.LocalScale);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("E╴", true, false, false, true, false, false)]
    [InlineData("E─", true, false, true, true, false, false)]
    [InlineData("E╷", false, true, false, false, true, false)]
    [InlineData("E┌", true, true, true, false, true, false)]
    [InlineData("E┼", true, true, true, true, true, true)]
    public void The_wave_runs_only_towards_the_sides_the_enemy_attacks(string enemy, bool alongX, bool alongY, bool px, bool nx, bool pz, bool nz)
    {
        // The bottom line of the text is row 0, so the enemy in the middle line stands at (2,1),
        // the cell handed to ShockWave below.
        using var bed = new FieldTestbed(LevelText.Parse("sides", $$"""
            .  .  .  .  .
            .  .  {{enemy}} .  .
            S╶ N─ N─ N─ G╴
            """));
        bed.Settle();
        var view = ((EnemyPresenter)bed.Presenter.Enemies.Single()).View!;

        view.ShockWave(new Index3(2, 1, 0), bed.Field.AllEnemies.Single().Enemy.AttackDir);
        bed.Seconds(5 * 0.2);

        // An attack downwards is expected on Pz and not on Nz, since grid y and view z run in
        // opposite directions. E┌ attacks right and down and so lights both bands with Px and Pz.
        Assert.Equal(
            (alongX, alongY, px, nx, pz, nz),
            (Active(view.ShockWaveVoidCenter), Active(view.ShockWaveVoidCenterZ), Active(view.ShockWaveVoidPx), Active(view.ShockWaveVoidNx), Active(view.ShockWaveVoidPz), Active(view.ShockWaveVoidNz)));
        if (alongX && !px)
        {
            // A wave to the left only lies left of the enemy: its band ends at the enemy's middle.
            Assert.True(view.ShockWaveVoidCenter!.LocalPosition.X < -0.5f, "the band does not lie left of the enemy");
        }
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a node that is switched on under a hidden wave area counts
    /// as dark.
    /// </summary>
    private static bool Active(Zerin.Engine.Scenes.Transform? node) => node!.GameObject.ActiveInHierarchy;
}
