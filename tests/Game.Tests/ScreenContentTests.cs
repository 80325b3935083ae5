namespace Game.Tests;

/// <summary>What each screen's camera draws in a whole game: the screens share the scene's origin, so whatever another screen leaves behind would show.</summary>
public sealed class ScreenContentTests
{
    [Fact]
    public void After_a_cleared_level_the_title_camera_draws_only_the_title()
    {
        using var game = new HeadlessGame();
        var play = new Playthrough(game);
        var level = Playthrough.MapLevels[0];
        play.MakeAll(play.Enter(play.Start(), level.LevelId!), Playthrough.OptimalHands(level));
        play.WaitForMap();
        game.Key("Escape");
        game.Next("Title", "the title after the level");

        Assert.Equal(["Title", "TitleScenery"], DrawnRoots(game.Parts.TitleCamera));
    }

    /// <summary>The root objects of the renderers a frame would draw through the camera.</summary>
    private static List<string> DrawnRoots(Camera camera)
    {
        var drawable = new List<Renderer>();
        Renderer.GetDrawable(camera.Scene, drawable);
        return [.. drawable
            .Where(r => camera.CullingMask.Contains(r.GameObject.Layer) && (!r.TryGetWorldBounds(out var box) || camera.Frustum.Intersects(box)))
            .Select(static r => Root(r.Transform).GameObject.Name)
            .Distinct()
            .Order(StringComparer.Ordinal)];
    }

    private static Transform Root(Transform t) => t.Parent is { } parent ? Root(parent) : t;
}
