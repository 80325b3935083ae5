using System.Globalization;
using System.Numerics;

namespace Game.Tests;

/// <summary>
/// The title in windows of each shape, headless with the real builders: a portrait window keeps the one-column board
/// as built, a landscape one grows the buttons to use its height, and every button, the settings row included, stays
/// inside the window.
/// </summary>
public sealed class TitleShapeTests
{
    /// <param name="leastStartShare">How much of the window's height the start button's face takes at least.</param>
    [Theory]
    [InlineData(540, 960, 0.09f)]
    [InlineData(800, 600, 0.13f)]
    [InlineData(1280, 800, 0.15f)]
    [InlineData(1920, 1080, 0.15f)]
    [InlineData(1200, 400, 0.16f)]
    public void The_title_uses_the_windows_shape_and_keeps_every_button_inside_it(int width, int height, float leastStartShare)
    {
        var data = GameRun.NewDataDirectory();
        File.WriteAllText(
            Path.Combine(data, "window.json"),
            FormattableString.Invariant($"{{\"width\": {width}, \"height\": {height}, \"fullScreen\": false}}"));
        using var game = new HeadlessGame(data);
        var title = game.Next(l => l.Screen == "Title" && l.Dialog is null && l.Boxes.ContainsKey("info"), "the title's buttons");
        Assert.Equal((width, height), (title.Width, title.Height));
        var start = title.Boxes["start"].Face;
        Assert.True(
            start.Y >= leastStartShare * height,
            string.Create(CultureInfo.InvariantCulture, $"the start button's face is {start} in a {width}x{height} window"));
        if ((width, height) == (TitleLayout.Width, TitleLayout.Height))
        {
            // The portrait board as it was built: the start button stands where its place on the board says.
            Assert.True(Vector2.Distance(TitleLayout.StartButton, title.Button("start")) < 3f, $"start at {title.Button("start")}, built at {TitleLayout.StartButton}");
        }
        AssertInside(title, width, height);

        game.Click(title.Button("settings"));
        var settings = game.Next(l => l.Screen == "Title" && l.Boxes.ContainsKey("vibration"), "the settings row");
        AssertInside(settings, width, height);
    }

    private static void AssertInside(ScreenLayout layout, int width, int height)
    {
        // A face must keep a margin of 1% of the height to the window's edges.
        var margin = height * 0.01f;
        foreach (var (name, (face, _)) in layout.Boxes)
        {
            var at = layout.Button(name);
            Assert.True(
                at.X - (face.X / 2f) >= margin && at.X + (face.X / 2f) <= width - margin
                    && at.Y - (face.Y / 2f) >= margin && at.Y + (face.Y / 2f) <= height - margin,
                $"{name}: a face of {face} at {at} reaches out of the {width}x{height} window");
        }
    }
}
