using System.Globalization;
using System.Numerics;
using Game.View;

namespace Game.Tests;

/// <summary>
/// The puzzle screen's menu in windows of each shape, headless with the real builders, on "Watcher": every block
/// inside the window, its captions tall enough to read, and in a wide window the blocks beside the field, none of
/// none of them over the field.
/// </summary>
public sealed class PuzzleMenuShapeTests
{
    private const float LeastCaptionPixels = 15f;

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(800, 600, false)]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(1200, 400, true)]
    public void The_menu_fits_the_window_and_a_wide_one_keeps_it_beside_the_field(int width, int height, bool beside)
    {
        var data = GameRun.NewDataDirectory();
        File.WriteAllText(
            Path.Combine(data, "window.json"),
            FormattableString.Invariant($"{{\"width\": {width}, \"height\": {height}, \"fullScreen\": false}}"));
        using var game = new HeadlessGame(data, levelToOpen: KeyboardPlayTests.Watcher);
        var rest = game.Next(
            l => l.Screen == "Puzzle" && l.Level == KeyboardPlayTests.Watcher && l.Hands == 0 && l.Boxes.ContainsKey("run") && l.Boxes.ContainsKey("undo"),
            "the level at rest with its menu");
        Assert.Equal((width, height), (rest.Width, rest.Height));
        var margin = height * 0.01f;
        // The field's box on the screen: its cells' middles and its columns' tops, grown by half a cell all round.
        var points = rest.Cells.Select(static c => c.Drop).Concat(rest.Columns.Select(static c => c.Top)).ToList();
        var halfCell = Vector2.Distance(rest.CellAt(0, 0).Drop, rest.CellAt(1, 0).Drop) / 2f;
        var fieldMin = points.Aggregate(Vector2.Min) - new Vector2(halfCell);
        var fieldMax = points.Aggregate(Vector2.Max) + new Vector2(halfCell);
        foreach (var (name, (face, _)) in rest.Boxes)
        {
            var at = rest.Button(name);
            var min = at - (face / 2f);
            var max = at + (face / 2f);
            Assert.True(
                min.X >= margin && max.X <= width - margin && min.Y >= margin && max.Y <= height - margin,
                $"{name}: a face of {face} at {at} reaches out of the {width}x{height} window");
            if (beside)
            {
                // Beside it: wholly left or right of it, where a wide window has its room.
                var apart = max.X <= fieldMin.X || min.X >= fieldMax.X;
                Assert.True(apart, $"{name}: its face from {min} to {max} is not beside the field, from {fieldMin} to {fieldMax}");
            }
        }

        var menu = game.Parts.Puzzle;
        var camera = game.Parts.PuzzleCamera;
        foreach (var button in new[] { menu.UndoButton, menu.RedoButton, menu.HintButton })
        {
            var caption = button.Transform.Find("Body/Caption")!.GameObject.GetComponent<TextRenderer>()!;
            var world = caption.Transform.LocalToWorldMatrix;
            var line = caption.FontSize * new Vector3(world.M21, world.M22, world.M23).Length() * camera.PixelsPerUnitAt(caption.Transform.Position);
            Assert.True(
                line >= LeastCaptionPixels,
                string.Create(CultureInfo.InvariantCulture, $"{button.GameObject.Name}: its caption stands {line:F1} pixels high in a {width}x{height} window"));
        }
        game.AssertNoErrors(ScreenKeysTests.NewUserFile);
    }
}
