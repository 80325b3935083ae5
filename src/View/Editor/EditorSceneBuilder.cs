using System.Numerics;

namespace Game.View;

/// <summary>
/// Builds the level editor onto the puzzle screen: its palette and tool buttons, texts and progress bar in front of the
/// puzzle camera, its cursor on the field, and the overlay of the player's saved levels.
/// </summary>
public static class EditorSceneBuilder
{
    public const float PaletteY = -1.25f;
    private const float RowZ = 6f;
    private const float CaptionSize = 0.055f;
    private const float FaceSize = 0.085f;
    private static readonly Vector3 SmallButton = new(0.22f, 0.22f, 0.14f);
    // The colours are made when asked rather than kept in fields: the game's table of text pairs asks for them while
    // its own fields are being set, which a field here reading that class back could not wait for.
    public static Color CaptionColour => new(0.85f, 0.9f, 1f);

    public static Color ProblemColour => new(1f, 0.62f, 0.45f);

    public static Color KeptColour => new(0.45f, 0.92f, 0.55f);

    public static Color ListPlateColour => new(0.12f, 0.14f, 0.2f);

    private static Color ToolColour => new(0.55f, 0.78f, 0.95f);

    private static Color SizeColour => new(0.75f, 0.75f, 0.85f);

    private static Color ShareColour => new(0.35f, 0.85f, 0.55f);

    private static Color BackColour => SceneValues.BackButtonColor;

    // The palette's faces are the letters the level files use for each kind. Stone, brick and enemy are a shade lighter
    // or darker than on the field, so that their letters read.
    private static (string Face, string Caption, Color Colour)[] Kinds =>
    [
        ("N", "normal", SceneValues.BlockColor),
        ("S", "start", new Color(0.95f, 0.85f, 0.3f)),
        ("G", "goal", SceneValues.GoalColor),
        ("X", "stone", new Color(0.76f, 0.78f, 0.8f)),
        ("B", "brick", new Color(0.7f, 0.34f, 0.24f)),
        ("I", "invisible", new Color(0.7f, 0.85f, 0.95f)),
        ("E", "enemy", new Color(0.78f, 0.24f, 0.29f)),
    ];

    /// <summary>The editor's texts with what stands behind them, for the game's table of every text's contrast.</summary>
    public static IEnumerable<(string Where, Color Text, Color Background, bool OnBlock)> TextPairs()
    {
        yield return ("editor lines and captions", CaptionColour, FieldLook.Background, false);
        yield return ("editor checks kept", KeptColour, FieldLook.Background, false);
        yield return ("editor checks failed", ProblemColour, FieldLook.Background, false);
        yield return ("my levels rows", CaptionColour, ListPlateColour, false);
        yield return ("my levels refused file", ProblemColour, ListPlateColour, false);
        yield return ("my levels chosen row", SceneValues.FullClearColor, ListPlateColour, false);
        foreach (var (_, caption, colour) in Kinds)
        {
            yield return ("editor palette " + caption, FaceLetters(colour), colour, true);
        }
        foreach (var (name, colour) in new[] { ("tool", ToolColour), ("size", SizeColour), ("share", ShareColour), ("back", BackColour), ("play", SceneValues.RunButtonColor) })
        {
            yield return ("editor " + name + " buttons", FaceLetters(colour), colour, true);
        }
    }

    /// <summary>White letters on a block dark enough for them, dark ones on a light block.</summary>
    public static Color FaceLetters(Color block)
    {
        float Least(Color text) => MathF.Min(
            Contrast.Ratio(text, block),
            Contrast.Ratio(text, new Color(block.R * SceneValues.LeastFaceLight, block.G * SceneValues.LeastFaceLight, block.B * SceneValues.LeastFaceLight)));
        return Least(SceneValues.ButtonTextColor) >= Least(SceneValues.TextDark) ? SceneValues.ButtonTextColor : SceneValues.TextDark;
    }

    public static LevelEditorScreen Build(Scene scene, GameController controller, PuzzleSceneBuilder.Built puzzle, PuzzleCameraController camera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(puzzle);
        var menu = puzzle.MenuView.Transform;
        var ui = scene.CreateObject("EditorUi", menu);
        var upper = scene.CreateObject("Upper", ui.Transform).Transform;
        var lower = scene.CreateObject("Lower", ui.Transform).Transform;
        var layout = ui.AddComponent<EditorLayout>();
        layout.CaptionSize = CaptionSize;
        layout.BarWidth = LevelEditorScreen.ProgressWidth;
        var screen = scene.CreateObject("LevelEditor").AddComponent<LevelEditorScreen>();
        screen.Controller = controller;
        screen.Presenter = puzzle.Presenter;
        screen.Menu = puzzle.Menu;
        screen.Keyboard = puzzle.Keyboard;
        screen.CameraController = camera;
        screen.Field = puzzle.Field;
        screen.Ui = ui;
        screen.Layout = layout;
        screen.CursorFrame = CellFrame.Build(scene, "EditorCursor", null, AidLook.CursorColor);
        puzzle.Menu.Editor = screen;
        camera.WheelTaken = screen.TakesWheel;

        // The top: undo and redo, the field's size and the name, then the level's state and its checks.
        Tool(scene, screen, upper, "undo", "Z", "undo", new Vector3(-0.84f, 1.45f, RowZ), ToolColour);
        Tool(scene, screen, upper, "redo", "Y", "redo", new Vector3(-0.58f, 1.45f, RowZ), ToolColour);
        Tool(scene, screen, upper, "name", "N", "name", new Vector3(-0.32f, 1.45f, RowZ), ToolColour);
        Tool(scene, screen, upper, "narrower", "W-", "width", new Vector3(0.14f, 1.45f, RowZ), SizeColour);
        Tool(scene, screen, upper, "wider", "W+", "width", new Vector3(0.38f, 1.45f, RowZ), SizeColour);
        Tool(scene, screen, upper, "shallower", "D-", "depth", new Vector3(0.62f, 1.45f, RowZ), SizeColour);
        Tool(scene, screen, upper, "deeper", "D+", "depth", new Vector3(0.86f, 1.45f, RowZ), SizeColour);
        screen.StatusText = Text(scene, upper, "EditorStatus", new Vector3(-0.95f, 1.2f, RowZ), 0.06f, CaptionColour);
        screen.ChecksText = Text(scene, upper, "EditorChecks", new Vector3(-0.95f, 1.1f, RowZ), 0.05f, CaptionColour);
        screen.ChecksText.Anchor = TextAnchor.UpperLeft;
        layout.TopTools.AddRange(screen.Tools.Values);
        layout.Status = screen.StatusText;
        layout.Checks = screen.ChecksText;

        // The bottom: the answer or refusal with the solve's bar, the palette, then the tools.
        screen.MessageText = Text(scene, lower, "EditorMessage", new Vector3(-0.95f, -0.98f, RowZ), 0.05f, CaptionColour);
        var frame = scene.CreateObject("SolveProgress", lower);
        frame.Transform.LocalPosition = new Vector3(-0.8f, -1.06f, RowZ);
        SceneMeshes.Solid(scene, "Track", frame.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(new Color(0.25f, 0.28f, 0.35f)), new Vector3(LevelEditorScreen.ProgressWidth / 2f, 0f, 0.01f), new Vector3(LevelEditorScreen.ProgressWidth, 0.035f, 0.01f));
        var bar = scene.CreateObject("Bar", frame.Transform);
        // The bar grows from its left end: its mesh stands right of the node's origin.
        SceneMeshes.Solid(scene, "Fill", bar.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(ShareColour), new Vector3(0.5f, 0f, 0f), new Vector3(1f, 0.05f, 0.02f));
        bar.Transform.LocalScale = new Vector3(0.02f, 1f, 1f);
        screen.ProgressBar = bar.Transform;
        screen.ProgressFrame = frame;
        layout.Message = screen.MessageText;
        layout.Bar = frame.Transform;
        frame.SetActive(false);

        var kinds = Kinds;
        for (var i = 0; i < kinds.Length; i++)
        {
            var (face, caption, colour) = kinds[i];
            var button = ButtonBlockFactory.Create(scene, lower, "Palette" + face, new Vector3(-0.81f + (i * 0.27f), PaletteY, RowZ), SmallButton, colour, face, null, FaceSize);
            Letter(button, colour);
            Caption(scene, button, (i + 1) + " " + caption);
            screen.Palette.Add(button);
        }

        layout.Palette.AddRange(screen.Palette);
        var before = screen.Tools.Count;
        Tool(scene, screen, lower, "back", "ESC", "back", new Vector3(-0.81f, -1.58f, RowZ), BackColour);
        Tool(scene, screen, lower, "solve", "O", "solve", new Vector3(-0.54f, -1.58f, RowZ), ToolColour);
        Tool(scene, screen, lower, "play", "P", "play", new Vector3(-0.27f, -1.58f, RowZ), SceneValues.RunButtonColor);
        Tool(scene, screen, lower, "save", "S", "save", new Vector3(0f, -1.58f, RowZ), ShareColour);
        Tool(scene, screen, lower, "levels", "L", "levels", new Vector3(0.27f, -1.58f, RowZ), ShareColour);
        Tool(scene, screen, lower, "copy", "C", "copy", new Vector3(0.54f, -1.58f, RowZ), ShareColour);
        Tool(scene, screen, lower, "paste", "V", "paste", new Vector3(0.81f, -1.58f, RowZ), ShareColour);

        layout.BottomTools.AddRange(screen.Tools.Values.Skip(before));
        BuildList(scene, screen, menu);
        layout.List = screen.ListRoot!.Transform;
        layout.ListTexts.Add(screen.ListTitle!);
        layout.ListTexts.AddRange(screen.ListRowTexts);
        layout.ListButtons.AddRange(screen.ListEditButtons.Concat(screen.ListPlayButtons).Append(screen.ListCloseButton!));
        ui.SetActive(false);
        return screen;
    }

    /// <summary>The overlay of saved levels: a plate over the field with one row a level and its edit and play buttons.</summary>
    private static void BuildList(Scene scene, LevelEditorScreen screen, Transform menu)
    {
        var root = scene.CreateObject("MyLevels", menu);
        // Nearer the camera than the editor's own rows, so it covers them.
        root.Transform.LocalPosition = new Vector3(0f, 0.1f, RowZ - 0.4f);
        SceneMeshes.Solid(scene, "Plate", root.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(ListPlateColour), new Vector3(0f, 0f, 0.12f), new Vector3(1.85f, 2.3f, 0.02f));
        screen.ListRoot = root;
        // The title grows upwards from over the first row, so a second line of it keeps clear of the rows.
        screen.ListTitle = Text(scene, root.Transform, "ListTitle", new Vector3(-0.85f, 0.92f, 0f), 0.055f, CaptionColour);
        screen.ListTitle.Anchor = TextAnchor.LowerLeft;
        for (var row = 0; row < LevelEditorScreen.ListRows; row++)
        {
            var y = 0.78f - (row * 0.24f);
            screen.ListRowTexts.Add(Text(scene, root.Transform, "Row" + row, new Vector3(-0.85f, y, 0f), 0.05f, CaptionColour));
            screen.ListEditButtons.Add(Letter(ButtonBlockFactory.Create(scene, root.Transform, "Edit" + row, new Vector3(0.52f, y, 0f), new Vector3(0.3f, 0.18f, 0.1f), ToolColour, "EDIT", null, 0.06f), ToolColour));
            screen.ListPlayButtons.Add(ButtonBlockFactory.Create(scene, root.Transform, "Play" + row, new Vector3(0.8f, y, 0f), new Vector3(0.22f, 0.18f, 0.1f), SceneValues.RunButtonColor, "PLAY", null, 0.05f));
        }
        screen.ListCloseButton = ButtonBlockFactory.Create(scene, root.Transform, "CloseList", new Vector3(0f, -1.05f, 0f), new Vector3(0.5f, 0.18f, 0.1f), BackColour, "CLOSE", null, 0.06f);
        root.SetActive(false);
    }

    private static void Tool(Scene scene, LevelEditorScreen screen, Transform parent, string name, string face, string caption, Vector3 position, Color colour)
    {
        var button = Letter(ButtonBlockFactory.Create(scene, parent, "Editor" + name, position, SmallButton, colour, face, null, face.Length > 2 ? 0.06f : FaceSize), colour);
        Caption(scene, button, caption);
        screen.Tools[name] = button;
    }

    private static ButtonBlock Letter(ButtonBlock button, Color colour)
    {
        if (button.Transform.Find("Body/Face")?.GameObject.GetComponent<TextRenderer>() is { } letters)
        {
            letters.Color = FaceLetters(colour);
        }
        return button;
    }

    private static TextRenderer Caption(Scene scene, ButtonBlock button, string text) =>
        SceneMeshes.Label(scene, "Caption", button.Body!, text, new Vector3(0f, (-SmallButton.Y / 2f) - 0.06f, 0f), CaptionSize, CaptionColour);

    private static TextRenderer Text(Scene scene, Transform parent, string name, Vector3 position, float size, Color colour)
    {
        var label = SceneMeshes.Label(scene, name, parent, string.Empty, position, size, colour);
        label.Anchor = TextAnchor.MiddleLeft;
        return label;
    }
}
