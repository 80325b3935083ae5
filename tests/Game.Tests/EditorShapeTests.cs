using System.Globalization;
using System.Numerics;
using Game.View;

namespace Game.Tests;

/// <summary>
/// The level editor in windows of each shape, headless with the real builders: its buttons' faces and every text of
/// its own (the level's line, the checks, the answer, the captions, the My levels list with a refused file) inside
/// the window and tall enough to read through the puzzle camera.
/// </summary>
public sealed class EditorShapeTests
{
    private const float LeastLinePixels = 15f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1200, 400)]
    public void Every_text_of_the_editor_reads_and_stays_inside_the_window(int width, int height)
    {
        var data = GameRun.NewDataDirectory();
        File.WriteAllText(
            Path.Combine(data, "window.json"),
            FormattableString.Invariant($"{{\"width\": {width}, \"height\": {height}, \"fullScreen\": false}}"));
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        // A cell of an unknown kind, quoted in the problem with its path's box glyph.
        File.WriteAllText(Path.Combine(data, "levels", "broken.level"), "name  Broken one\nsize  2x1\n\nlayer 0\nS╶  Q─\n");
        using var game = new HeadlessGame(data);
        game.Next(l => l.Screen == "Title" && l.Dialog is null && l.Boxes.ContainsKey("start"), "the title");
        game.Key("E");
        var editor = game.Parts.Editor;
        game.RunUntil(() => editor.IsEditing, 10, "the editor to open");
        // A start block: the level then fails a check, shown in words.
        game.Play("1.5 key Digit2", "1.7 key Enter");
        var built = game.Next(l => l.Screen == "Editor" && l.Boxes.Count >= 14 && editor.Model.Problems.Count > 0, "the editor with a failed check");
        game.Run(1);
        Assert.Equal((width, height), (built.Width, built.Height));
        AssertFacesInside(built, width, height);
        var texts = new List<TextRenderer> { editor.StatusText!, editor.ChecksText!, editor.MessageText! };
        texts.AddRange(editor.Palette.Concat(editor.Tools.Values).Select(static b => b.Transform.Find("Body/Caption")!.GameObject.GetComponent<TextRenderer>()!));
        AssertTextsRead(game, texts, width, height);

        game.Key("L");
        game.RunUntil(() => editor.IsListShown && editor.Entries.Count > 0, 10, "the list of saved levels");
        game.Run(1);
        var rows = editor.ListRowTexts.Where(static t => t.GameObject.ActiveInHierarchy).Append(editor.ListTitle!).ToList();
        // The cell is written in the letters form, which the typeface draws, rather than as its box glyph.
        Assert.Contains(rows, static t => t.Text.Contains("'Qlr'", StringComparison.Ordinal));
        AssertTextsRead(game, rows, width, height);
        game.AssertNoErrors(ScreenKeysTests.NewUserFile);
    }

    private static void AssertFacesInside(ScreenLayout layout, int width, int height)
    {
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

    private static void AssertTextsRead(HeadlessGame game, IEnumerable<TextRenderer> texts, int width, int height)
    {
        var camera = game.Parts.PuzzleCamera;
        foreach (var text in texts.Where(static t => t.Text.Length > 0))
        {
            var world = text.Transform.LocalToWorldMatrix;
            var up = new Vector3(world.M21, world.M22, world.M23).Length();
            var line = text.FontSize * up * camera.PixelsPerUnitAt(text.Transform.Position);
            Assert.True(
                line >= LeastLinePixels,
                string.Create(CultureInfo.InvariantCulture, $"\"{text.Text}\" stands {line:F1} pixels high in a {width}x{height} window"));
            // Its box, the letters each as wide as the layout counts them, from its anchor.
            var lines = text.Text.Split('\n');
            var across = lines.Max(static l => l.Length) * EditorLayout.LetterWidth * text.FontSize;
            var down = lines.Length * 1.2f * text.FontSize;
            var (left, top) = text.Anchor switch
            {
                TextAnchor.UpperLeft => (0f, 0f),
                TextAnchor.LowerLeft => (0f, down),
                TextAnchor.MiddleLeft => (0f, down / 2f),
                _ => (across / 2f, down / 2f),
            };
            foreach (var corner in new[] { new Vector2(-left, top), new Vector2(across - left, top - down) })
            {
                var point = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(corner, 0f), world));
                Assert.True(
                    point.X >= 0f && point.X <= width && point.Y >= 0f && point.Y <= height,
                    string.Create(CultureInfo.InvariantCulture, $"\"{text.Text}\" reaches {point} out of the {width}x{height} window"));
            }
        }
    }
}
