/*
 * Plays shipped levels in a full game session and checks how a piece's layer decides whether it is
 * drawn and lit. Each test finds the view of one domain piece, notes its state before the event,
 * plays until the event happens, then reads the state again. Drawing is judged by the puzzle
 * camera's mask, and light by the directional lights in the scene.
 */
using Game.Domain;
using Game.View.Tests.Support;

namespace Game.View.Tests.Shell;

/// <summary>What the screens' cameras and lights make of the layers the field's pieces move to, on shipped levels.</summary>
public sealed class LayerSessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_ball_that_falls_off_is_no_longer_drawn_half_a_second_into_its_fall()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.Second);
        var ball = game.All<BallSphereView>().Single(v => v.Domain == game.PuzzleField.Ball);

        game.PlayHands("run run");
        game.Until(() => game.Effects.IsEffectPlaying(ball.Domain!, BallSphereView.PlayFallEffectKey), 10, "the ball falls");
        // Noted before the wait, or a ball that was never drawn would pass the test.
        var atStart = Drawn(ball.BallRenderer!);
        // Waits a little past the half second after which the ball must be gone.
        game.Wait(0.6);

        Assert.True(atStart);
        Assert.False(Drawn(ball.BallRenderer!), "the fallen ball is still drawn");
    }

    [Fact]
    public void A_crushed_enemy_is_drawn_unlit_until_it_is_taken_away()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.LongThrow);
        var enemy = Assert.Single(game.PuzzleField.AllEnemies);
        var view = game.All<EnemyView>().Single(v => v.Domain == enemy);
        var lit = Lit(view.Mesh!);

        game.Tap(game.Parts.Puzzle.RunButton);
        // The enemy leaves the domain's list at once, but its view must still be in the scene for
        // the checks below.
        game.Until(() => game.PuzzleField.AllEnemies.Count == 0, 10, "the kicked pile crushes the enemy");

        Assert.True(lit);
        Assert.True(Drawn(view.Mesh!), "the crushed enemy vanished at once");
        Assert.False(Lit(view.Mesh!), "the crushed enemy is still lit");
    }

    /// <summary>
    /// Both are needed: a layer the camera draws, and a renderer that is itself active and enabled.
    /// </summary>
    private bool Drawn(Renderer renderer) => game.Parts.PuzzleCamera.CullingMask.Contains(renderer.GameObject.Layer) && renderer.IsActiveAndEnabled;

    /// <summary>Whether any of the lights on now reaches the renderer's layer.</summary>
    private bool Lit(Renderer renderer)
    {
        var lights = new LayerLights();
        lights.Set(game.All<DirectionalLight>());
        // With no lights at all the renderer counts as unlit, and the layer is not looked up.
        return lights.Lights.Count > 0 && lights.For(renderer.GameObject.Layer) != 0;
    }
}
