/*
 * Checks enemies inside a full game session: where a drag on one is allowed, and how the shock
 * wave of its attack looks while it runs and after it is over. Each test goes to the title, opens
 * a shipped level for editing or for play, and finds the level's only enemy in the domain. Pointer
 * positions come from the view that belongs to that domain enemy, so input goes the same way as a
 * player's.
 */
using Game.Domain;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Enemies;

/// <summary>Enemies on shipped levels, in the whole game, drawn by the game's own enemy template.</summary>
public sealed class EnemySessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void On_an_editable_field_an_enemy_is_dragged_to_another_cell()
    {
        game.ToTitle();
        var editor = game.OpenInEditor(SessionLevels.Watcher);
        var enemy = Assert.Single(editor.Domain.AllEnemies);

        game.DragBetween(Body(enemy), game.PuzzleDrop(new Index2(4, 1)));

        Assert.Equal(new Index3(4, 1, 0), enemy.FieldIndex);
        // The enemy's own index and the field's lookup by cell are separate answers, and a move
        // has to change both.
        Assert.Same(enemy, editor.Domain.GetEnemyAt(new Index3(4, 1, 0)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void In_play_an_enemy_stays_where_it_is_and_a_drag_on_it_turns_the_camera()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.Watcher);
        var enemy = Assert.Single(game.PuzzleField.AllEnemies);
        // Read before the drag, as the test compares the camera's rotation before and after it.
        var angle = game.Parts.PuzzleCamera.Transform.Rotation;

        // The same gesture as on the editable field; in play the enemy keeps its cell (4,3) and
        // the drag goes to the camera instead.
        game.DragBetween(Body(enemy), game.PuzzleDrop(new Index2(4, 1)));

        Assert.Equal(new Index3(4, 3, 0), enemy.FieldIndex);
        Assert.NotEqual(angle, game.Parts.PuzzleCamera.Transform.Rotation);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_one_sided_enemy_s_wave_runs_along_its_line_of_fire_and_is_gone_once_it_has_shot_the_ball()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.LongThrow);
        var enemy = Assert.Single(game.PuzzleField.AllEnemies);
        var view = game.All<EnemyView>().Single(v => v.Domain == enemy);
        var area = view.ShockWaveVoidArea!.GameObject;

        game.PlayHands(SessionLevels.LongThrowShot);
        game.Until(() => area.ActiveInHierarchy, 5, "the wave starts");
        // Four times the travel time of one block, so the wave is about four cells out when it is
        // measured.
        game.Wait(4 * game.Effects.RippleProceedDurationPerBlock);
        var band = view.ShockWaveVoidCenter!;
        var grid = game.Parts.Puzzle.Field.FieldGrid;
        // The band's position is relative to the enemy's view, so the two are added; half its
        // width to either side gives its ends, converted from view to grid coordinates.
        var left = grid.GetGridPosFromViewPos(view.Transform.LocalPosition.ToVec3() + band.LocalPosition.ToVec3() - new Zerin.Logic.Vec3(band.LocalScale.X / 2, 0, 0));
        var right = grid.GetGridPosFromViewPos(view.Transform.LocalPosition.ToVec3() + band.LocalPosition.ToVec3() + new Zerin.Logic.Vec3(band.LocalScale.X / 2, 0, 0));
        // Captured while the wave runs, because the wait for the end of the attack below hides
        // these nodes again.
        var during = (band.GameObject.ActiveInHierarchy, view.ShockWaveVoidCenterZ!.GameObject.ActiveInHierarchy, view.ShockWaveVoidNx!.GameObject.ActiveInHierarchy, view.ShockWaveVoidPx!.GameObject.ActiveInHierarchy);
        game.UntilTurnOrEnd();
        game.Until(() => !game.Effects.IsAnyEffectPlaying(), 10, "the attack's effects end");

        // Only the band along x and its Nx side are lit, so the enemy fires to the left.
        Assert.Equal((true, false, true, false), during);
        // The band ends at 4.5, the middle of column 4 where the enemy stands. Four cells to the
        // left would be 0.5, and the range up to 1.5 allows for a wave that started a little
        // later. Height 1.5 is the middle of row 1.
        Assert.Equal(4.5, right.x, 3);
        Assert.InRange(left.x, 0, 1.5);
        Assert.Equal(1.5, (left.y + right.y) / 2, 3);
        Assert.Equal(PlayingState.GameOver, game.PuzzleField.State);
        Assert.False(area.ActiveInHierarchy, "the wave stays on screen after the ball was shot");
        Assert.Equal(new System.Numerics.Vector3(EnemyView.AttackAxisStretch, 1f, 1f), view.Mesh!.Transform.LocalScale);
        Assert.DoesNotContain(game.Warnings, static w => w.Contains("敵モデル", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    /// <summary>The middle of the enemy's body on screen, where a player presses on it.</summary>
    private System.Numerics.Vector3 Body(GeneratedEnemy enemy)
    {
        var view = game.All<EnemyView>().Single(v => v.Domain == enemy);
        return view.Mesh!.Transform.Position;
    }
}
