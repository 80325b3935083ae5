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
        Assert.Same(enemy, editor.Domain.GetEnemyAt(new Index3(4, 1, 0)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void In_play_an_enemy_stays_where_it_is_and_a_drag_on_it_turns_the_camera()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.Watcher);
        var enemy = Assert.Single(game.PuzzleField.AllEnemies);
        var angle = game.Parts.PuzzleCamera.Transform.Rotation;

        game.DragBetween(Body(enemy), game.PuzzleDrop(new Index2(4, 1)));

        Assert.Equal(new Index3(4, 3, 0), enemy.FieldIndex);
        Assert.NotEqual(angle, game.Parts.PuzzleCamera.Transform.Rotation);
        Assert.Empty(game.Errors);
    }

    /// <summary>The middle of the enemy's body on screen, where a player presses on it.</summary>
    private System.Numerics.Vector3 Body(GeneratedEnemy enemy)
    {
        var view = game.All<EnemyView>().Single(v => v.Domain == enemy);
        return view.Mesh!.Transform.Position;
    }
}
