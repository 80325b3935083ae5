/*
 * Plays a whole game session with the lighter-graphics setting switched on the title screen, and
 * looks at what is drawn there, on the map and in a level. MapLook and ShownPieces boil the scene
 * down to a tuple and a sorted list of names, so two looks can be compared in one assertion.
 * MapLook also lets the game run for half a second, so it is not a pure reading.
 */
using Game.View.Tests.Support;

namespace Game.View.Tests.Title;

/// <summary>The lighter-graphics setting switched on the title screen, and every screen after it, in the whole game.</summary>
public sealed class LighterGraphicsSessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_title_diorama_keeps_its_grey_stone_blocks_with_lighter_graphics()
    {
        game.ToTitle();
        var standard = ShownPieces();

        game.SwitchLighterGraphics();

        Assert.True(game.Settings.GraphicLightened);
        Assert.True(game.Parts.TitlePresenter.LightweightRendering!.ActiveInHierarchy);
        Assert.False(game.Parts.TitlePresenter.StandardRendering!.ActiveInHierarchy);
        // Pins down that the stones were there to begin with; otherwise two equal lists that both
        // lack them would pass the next check.
        Assert.Equal(["Stone0", "Stone1", "Stone2"], standard.Where(static n => n.StartsWith("Stone", StringComparison.Ordinal)));
        Assert.Equal(standard, ShownPieces());
    }

    [Fact]
    public void The_map_switched_on_the_title_follows_the_setting_both_ways_and_hides_the_ball_s_reflection()
    {
        game.ToTitle();
        game.SwitchLighterGraphics();
        game.Start();
        var lighter = MapLook();
        game.BackToTitle();
        game.SwitchLighterGraphics();
        game.Start();
        var standard = MapLook();

        // In MapLook's order: lighter ground, lighter lights, moving shader time, reflection. All
        // four turn round on the second visit, so the setting has to be applied each time the map
        // is entered.
        Assert.Equal((true, true, false, false), lighter);
        Assert.Equal((false, false, true, true), standard);
        Assert.All(game.All<OutOfFieldView>(), static v => Assert.False(v.LightweightMode));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_level_played_with_lighter_graphics_shows_no_reflection_of_its_ball()
    {
        game.ToTitle();
        game.SwitchLighterGraphics();
        game.Start();
        game.Play();

        var ball = game.All<BallSphereView>().Single(v => v.Domain == game.PuzzleField.Ball);
        // The ball itself has to be drawn, or its missing reflection would prove nothing.
        Assert.True(ball.BallRenderer!.GameObject.ActiveInHierarchy);
        Assert.False(ball.MirrorRenderer!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The map's look now: its ground's lighter mode, its lighter lights on, its ground's shader time running, the
    /// reflection of its ball drawn.
    /// </summary>
    private (bool Ground, bool Lights, bool Animated, bool Reflection) MapLook()
    {
        var ground = game.All<MapOutOfFieldView>().Single(static g => g.GameObject.ActiveInHierarchy);
        var time = ground.Material!.GetFloat(MapOutOfFieldView.TimeUniform);
        // The shader time is read on both sides of this wait. A stopped clock leaves the very same
        // float, so an exact comparison is enough.
        game.Wait(0.5);
        var animated = ground.Material!.GetFloat(MapOutOfFieldView.TimeUniform) != time;
        var ball = game.All<BallSphereView>().Single(v => v.Domain == game.MapField.Ball);
        // True only when the lighter lights are on and the standard ones off; both on at once
        // counts as false.
        var lights = game.Parts.Map.Field.LightweightRendering.ActiveInHierarchy && !game.Parts.Map.Field.StandardRendering.ActiveInHierarchy;
        return (ground.LightweightMode, lights, animated, ball.MirrorRenderer!.GameObject.ActiveInHierarchy);
    }

    /// <summary>The names of the diorama's pieces that are drawn now.</summary>
    private List<string> ShownPieces()
    {
        var renderers = new List<MeshRenderer>();
        // The search starts at the parent of the standard group, so pieces that belong to neither
        // rendering group are found too. Sorting by name makes the order in the hierarchy
        // irrelevant.
        game.Parts.TitlePresenter.StandardRendering!.Transform.Parent!.GameObject.GetComponentsInChildren(renderers, includeInactive: false);
        return renderers.Where(static r => r.IsActiveAndEnabled).Select(static r => r.GameObject.Name).Order(StringComparer.Ordinal).ToList();
    }
}
