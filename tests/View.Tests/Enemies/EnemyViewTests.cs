using System.Numerics;
using Game.Application;
using Game.Domain;
using Game.Domain.Tests;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Enemies;

public sealed class EnemyViewTests
{
    [Theory]
    [InlineData(0.5f, 2f, 1f, 3f, 2f)]
    [InlineData(2f, 2f, 0f, 3f, 3.5f)]
    [InlineData(6f, 2f, 0f, 3f, 4f)]
    public void A_vertical_wave_grows_along_y_and_is_clipped_to_the_field(float r, float xMin, float yMin, float xMax, float yMax)
    {
        var band = EnemyView.ShockWaveBand(new Index3(2, 1, 0), horizontal: false, r, new Index2(6, 4));
        Assert.Equal((xMin, yMin, xMax, yMax), band);
    }

    [Theory]
    [InlineData(0.25f, 1.25f, 2.25f, 1.75f, 2.75f)]
    [InlineData(3f, 0f, 2f, 4.5f, 3f)]
    public void A_horizontal_wave_grows_along_x(float r, float xMin, float yMin, float xMax, float yMax)
    {
        var band = EnemyView.ShockWaveBand(new Index3(1, 2, 0), horizontal: true, r, new Index2(6, 4));
        Assert.Equal((xMin, yMin, xMax, yMax), band);
    }

    [Fact]
    public void An_attack_marks_the_enemy_sweeps_the_wave_and_leaves_it_up_after_game_over()
    {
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
        for (var i = 0; i < 300 && !bed.Effects.IsEffectPlaying(enemy); i++)
        {
            bed.Frames(1);
        }
        Assert.True(bed.Effects.IsEffectPlaying(enemy, EnemyView.AttackKey));
        view.Attack();
        Assert.Contains(warnings, w => w.Contains(EnemyView.AttackPlayingMessage, StringComparison.Ordinal));
        bed.Seconds(0.2 + 0.8 + 0.1);
        Assert.True(view.ShockWaveVoidArea!.GameObject.ActiveSelf);
        Assert.Equal(["EnemyAttacked"], bed.Sounds.Where(s => s == "EnemyAttacked"));
        bed.Seconds(8);
        Assert.False(bed.Effects.IsEffectPlaying(enemy));
        Assert.Equal(PlayingState.GameOver, bed.Field.State);
        Assert.True(view.ShockWaveVoidArea.GameObject.ActiveSelf);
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
        view.ShockWave(new Index3(0, 2, 0), Direction.Vertical);
        bed.Frames(1);
        Assert.True(view.ShockWaveVoidArea!.GameObject.ActiveSelf);
        Assert.False(view.ShockWaveVoidPx!.GameObject.ActiveSelf);
        Assert.True(view.ShockWaveVoidPz!.GameObject.ActiveSelf);
        bed.Seconds(4 * 0.2 + 0.8 + 0.2);
        Assert.Equal(PlayingState.Playing, bed.Field.State);
        Assert.False(view.ShockWaveVoidArea.GameObject.ActiveSelf);
        // At full size the band spans the column from the field's front edge to its back.
        Assert.Equal(new Vector3(1f, 3f, 1f), view.ShockWaveVoidCenter!.LocalScale);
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
    [InlineData("E─", 1.5f, 1f, false)]
    [InlineData("E│", 1f, 1.5f, false)]
    [InlineData("E└", 1f, 1f, true)]
    [InlineData("E╷", 1f, 1f, true)]
    public void The_body_is_stretched_along_its_attack_axis(string cell, float sx, float sz, bool warned)
    {
        var warnings = new List<string>();
        using var _ = Logger.Instance.OnLogWarning.Subscribe(warnings.Add);
        using var bed = new FieldTestbed(LevelText.Parse("shape", cell + " .  .\nS╶ N─ G╴"));
        var view = ((EnemyPresenter)bed.Presenter.Enemies.Single()).View!;
        Assert.Equal(new Vector3(sx, 1f, sz), view.Mesh!.Transform.LocalScale);
        Assert.Equal(warned, warnings.Any(w => w.Contains("敵モデルのスケール描画が未実装です", StringComparison.Ordinal)));
    }
}
