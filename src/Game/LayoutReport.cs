using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Game.Domain;
using Game.View;
using R3;
using Zerin.Logic;

namespace Game;

/// <summary>
/// Writes where the pieces of the screen in front stand in the window, in window pixels from the top-left corner, each
/// time it has stood still for a moment: one JSON object a line, appended to a file, so a script can press on a column,
/// drop on a cell or click a button that the game itself has placed.
/// </summary>
internal sealed class LayoutReport(GameSceneParts parts, string path) : IDisposable
{
    private readonly Subject<string> subjectWritten = new();

    /// <summary>How long a screen's layout must stay the same before it is written.</summary>
    public const double StillSeconds = 0.5;

    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private string? candidate;
    private double candidateSince;
    private readonly List<(string Name, Transform Button)> shownButtons = new();
    // Sizes go only into the line that is written, like the grab points: the letters' size is known once a window drew them.
    private bool withSizes;
    private string? written;

    /// <summary>
    /// Makes the report's folder and checks the file can be appended to, so a wrong path is said before the window opens
    /// rather than ending the game at the first still screen.
    /// </summary>
    public static bool TryPrepare(string path, out string error)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            using (new FileStream(path, FileMode.Append, FileAccess.Write))
            {
            }
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Looks at the screen once a frame; <paramref name="now"/> is the game clock the input scripts run on.</summary>
    public void Frame(double now)
    {
        var layout = Describe(withGrabs: false);
        if (layout is null)
        {
            candidate = null;
            return;
        }
        if (layout != candidate)
        {
            candidate = layout;
            candidateSince = now;
            return;
        }
        if (layout == written || now - candidateSince < StillSeconds)
        {
            return;
        }
        written = layout;
        // The time goes in front of the layout, which is compared without it; the points where a press reaches each
        // column take a hit test each, so they are found only for the line that is written.
        var full = Describe(withGrabs: true) ?? layout;
        var line = "{\"time\":" + Math.Round(now, 2).ToString(CultureInfo.InvariantCulture) + "," + full[1..] + "\n";
        File.AppendAllText(path, line, NoMark);
        subjectWritten.OnNext(line[..^1]);
    }

    /// <summary>Each line as it is written, without its line break.</summary>
    public Observable<string> OnWritten => subjectWritten;

    public void Dispose() => subjectWritten.Dispose();

    /// <summary>The current screen's layout as one JSON object, or null while no screen stands ready for the player.</summary>
    private string? Describe(bool withGrabs)
    {
        if (parts.Controller.IsDestroyed)
        {
            return null;
        }
        var scene = parts.Controller.GameScene;
        shownButtons.Clear();
        withSizes = withGrabs;
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            if (parts.QuitDialog.IsShown)
            {
                WriteQuitDialog(json, scene);
            }
            else if (parts.Effects.IsAnyEffectPlaying())
            {
                return null;
            }
            else if (scene == GameScene.Title)
            {
                if (!WriteTitle(json))
                {
                    return null;
                }
            }
            else if (scene == GameScene.Puzzle && parts.Editor.IsEditing)
            {
                if (!WriteEditor(json))
                {
                    return null;
                }
            }
            else if (!WriteField(json, scene, withGrabs))
            {
                return null;
            }
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void WriteQuitDialog(Utf8JsonWriter json, GameScene scene)
    {
        var dialog = parts.QuitDialog;
        json.WriteStartObject();
        json.WriteString("screen", scene.ToString());
        WriteSize(json);
        json.WriteString("dialog", "Quit Cubeway?");
        json.WriteStartObject("buttons");
        WriteOverlayButton(json, "quit", dialog.QuitButton);
        WriteOverlayButton(json, "stay", dialog.StayButton);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>The title: its clear rate as shown (none before the first bonus) and the button blocks now shown.</summary>
    private bool WriteTitle(Utf8JsonWriter json)
    {
        var title = parts.TitleView;
        var camera = parts.TitleCamera;
        if (!title.IsShowing || !camera.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        json.WriteStartObject();
        json.WriteString("screen", nameof(GameScene.Title));
        WriteSize(json);
        if (parts.InfoView.IsShown)
        {
            json.WriteString("page", "Licences");
            json.WriteStartObject("buttons");
            WriteOverlayButton(json, "close", parts.InfoCloseButton);
            json.WriteEndObject();
            json.WriteEndObject();
            return true;
        }
        if (title.ClearRateObject is { ActiveInHierarchy: true } && title.ClearText is { } rate
            && int.TryParse(rate.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var percent))
        {
            json.WriteNumber("clearRate", percent);
        }
        json.WriteStartObject("buttons");
        WriteButton(json, "start", parts.StartButton.Visible, parts.StartButton.Transform, camera);
        WriteButton(json, "settings", parts.SettingButton.Visible, parts.SettingButton.Transform, camera);
        WriteButton(json, "info", parts.InfoButton.Visible, parts.InfoButton.Transform, camera);
        WriteButton(json, "edit", parts.EditButton.Visible, parts.EditButton.Transform, camera);
        foreach (var member in parts.SettingsButtons.Concat(parts.InfoButtons))
        {
            WriteButton(json, MemberName(member), member.Visible, member.Transform, camera);
        }
        json.WriteEndObject();
        WriteBoxes(json, camera);
        json.WriteEndObject();
        return true;
    }

    private bool WriteField(Utf8JsonWriter json, GameScene scene, bool withGrabs)
    {
        IPlayableField? field;
        FieldScene fieldScene;
        Camera camera;
        switch (scene)
        {
            case GameScene.Puzzle:
                field = parts.Puzzle.Presenter.PlayField?.Domain.AsPlayableField;
                fieldScene = parts.Puzzle.Field;
                camera = parts.PuzzleCamera;
                break;
            case GameScene.Map:
                field = parts.Map.Presenter.MapField?.PlayableField;
                fieldScene = parts.Map.Field;
                camera = parts.MapCamera;
                break;
            default:
                return false;
        }
        if (field is null || field.State != PlayingState.Playing || !field.IsOperationTurn || !camera.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        json.WriteStartObject();
        json.WriteString("screen", scene.ToString());
        json.WriteString("level", field.LevelId);
        json.WriteNumber("hands", field.Hands);
        if (scene == GameScene.Puzzle)
        {
            json.WriteNumber("retries", field.RetryNum);
            // The counter as the player reads it, which follows the field through its own subscriptions.
            if (parts.Puzzle.HandText is { Visible: true, Text: { } counter })
            {
                json.WriteString("counter", counter.Text.Replace('\n', ' '));
            }
            // How many hands taken back redo can bring again.
            if (Game.UseCase.Puzzle.Instance.History.Undone.Count is > 0 and var undone)
            {
                json.WriteNumber("undone", undone);
            }
            // The hand a hint shows, as the level tool writes hands, and the line under the field.
            if (parts.Puzzle.HintView.ShownHand is { } hint)
            {
                json.WriteString("hint", hint.ToString());
            }
            if (parts.Puzzle.MessageText is { GameObject.ActiveInHierarchy: true } message)
            {
                json.WriteString("message", message.Text);
            }
        }
        WriteSize(json);
        var projection = new Projection(fieldScene, camera);
        if (field.Ball is { } ball)
        {
            json.WritePropertyName("ball");
            WritePoint(json, projection.Top(ball.FieldIndex.x, ball.FieldIndex.y, ball.FieldIndex.z + 1));
            json.WriteStartArray("ballCell");
            json.WriteNumberValue(ball.FieldIndex.x);
            json.WriteNumberValue(ball.FieldIndex.y);
            json.WriteNumberValue(ball.FieldIndex.z);
            json.WriteEndArray();
        }
        WriteColumns(json, field, projection, withGrabs);
        WriteCells(json, field, projection, scene == GameScene.Map);
        json.WriteStartObject("buttons");
        if (scene == GameScene.Puzzle)
        {
            WriteButton(json, "run", parts.Puzzle.RunButton.Visible, parts.Puzzle.RunButton.Transform, camera);
            WriteButton(json, "retry", parts.Puzzle.RetryButton.Visible, parts.Puzzle.RetryButton.Transform, camera);
            WriteButton(json, "back", parts.Puzzle.BackButton.Visible, parts.Puzzle.BackButton.Transform, camera);
            WriteButton(json, "undo", parts.Puzzle.UndoButton.Visible, parts.Puzzle.UndoButton.Transform, camera);
            WriteButton(json, "redo", parts.Puzzle.RedoButton.Visible, parts.Puzzle.RedoButton.Transform, camera);
            WriteButton(json, "hint", parts.Puzzle.HintButton.Visible, parts.Puzzle.HintButton.Transform, camera);
            WriteButton(json, "best", parts.Puzzle.BestButton.Visible, parts.Puzzle.BestButton.Transform, camera);
        }
        else
        {
            WriteButton(json, "play", parts.Map.PlayButton.Visible, parts.Map.PlayButton.Transform, camera);
            WriteButton(json, "back", parts.Map.BackButton.Visible, parts.Map.BackButton.Transform, camera);
        }
        json.WriteEndObject();
        WriteBoxes(json, camera);
        json.WriteEndObject();
        return true;
    }

    /// <summary>
    /// The level editor: the level's state and checks, the cursor, each cell with its column's height and top piece, the
    /// point where a click or a released drag lands in it ("drop", on the floor) and the middles of the top faces of
    /// columns 1 to 6 high standing there ("tops"), its buttons, and the saved levels while their list is open.
    /// </summary>
    private bool WriteEditor(Utf8JsonWriter json)
    {
        var editor = parts.Editor;
        var camera = parts.PuzzleCamera;
        if (!camera.GameObject.ActiveInHierarchy || editor.IsSolving)
        {
            return false;
        }
        var model = editor.Model;
        var level = model.Current;
        json.WriteStartObject();
        json.WriteString("screen", "Editor");
        WriteSize(json);
        json.WriteString("id", model.Id);
        json.WriteString("name", model.Name);
        json.WriteStartArray("size");
        json.WriteNumberValue(level.Size.x);
        json.WriteNumberValue(level.Size.y);
        json.WriteEndArray();
        json.WriteString("kind", model.Kind.Value.ToString());
        json.WriteNumber("minHand", level.MinHand);
        json.WriteStartArray("cursor");
        json.WriteNumberValue(editor.Cursor.x);
        json.WriteNumberValue(editor.Cursor.y);
        json.WriteEndArray();
        json.WriteStartArray("checks");
        foreach (var problem in model.Problems)
        {
            json.WriteStringValue(problem.Message);
        }
        json.WriteEndArray();
        if (editor.Message is { Length: > 0 } message)
        {
            json.WriteString("message", message);
        }
        if (editor.SolvedLine is { } line)
        {
            json.WriteString("solution", Game.Solver.Hand.Format(line));
        }
        var projection = new Projection(parts.Puzzle.Field, camera);
        json.WriteStartArray("cells");
        for (var y = 0; y < level.Size.y; y++)
        {
            for (var x = 0; x < level.Size.x; x++)
            {
                var height = level.TopOf(new Index2(x, y)) + 1;
                json.WriteStartObject();
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
                json.WriteNumber("height", height);
                if (height > 0)
                {
                    var top = new Index3(x, y, height - 1);
                    json.WriteString("kind", level.Enemies.ContainsKey(top) ? "Enemy" : level.Blocks[top].Type.ToString());
                }
                json.WritePropertyName("drop");
                WritePoint(json, projection.Drop(x, y));
                json.WriteStartArray("tops");
                for (var z = 1; z <= Game.UseCase.Editor.EditorLevel.Layers; z++)
                {
                    WritePoint(json, projection.Top(x, y, z));
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
        json.WriteStartObject("buttons");
        if (editor.IsListShown)
        {
            for (var row = 0; row < editor.ListEditButtons.Count; row++)
            {
                WriteButton(json, "edit" + row, editor.ListEditButtons[row].Visible, editor.ListEditButtons[row].Transform, camera);
                WriteButton(json, "play" + row, editor.ListPlayButtons[row].Visible, editor.ListPlayButtons[row].Transform, camera);
            }
            if (editor.ListCloseButton is { } close)
            {
                WriteButton(json, "closeList", close.Visible, close.Transform, camera);
            }
        }
        else
        {
            foreach (var (kind, button) in editor.Palette.Select(static (b, i) => (((Game.UseCase.Editor.EditorKind)i).ToString(), b)))
            {
                WriteButton(json, char.ToLowerInvariant(kind[0]) + kind[1..], button.Visible, button.Transform, camera);
            }
            foreach (var (name, button) in editor.Tools)
            {
                WriteButton(json, name, button.Visible, button.Transform, camera);
            }
        }
        json.WriteEndObject();
        if (editor.IsListShown)
        {
            json.WriteNumber("selected", editor.SelectedEntry);
            json.WriteStartArray("levels");
            foreach (var entry in editor.Entries)
            {
                json.WriteStartObject();
                json.WriteString("name", entry.Name);
                json.WriteString("file", entry.FileName);
                json.WriteNumber("minHand", entry.MinHand);
                if (entry.BestHands is { } best)
                {
                    json.WriteNumber("best", best);
                }
                if (entry.Problem is { } problem)
                {
                    json.WriteString("problem", problem);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        WriteBoxes(json, camera);
        json.WriteEndObject();
        return true;
    }

    private static void WriteSize(Utf8JsonWriter json)
    {
        json.WriteNumber("width", Screen.Width);
        json.WriteNumber("height", Screen.Height);
    }

    // "MoreGamesButton" reads "moreGames".
    private static string MemberName(ButtonBlock button)
    {
        var name = button.GameObject.Name;
        if (name.EndsWith("Button", StringComparison.Ordinal))
        {
            name = name[..^"Button".Length];
        }
        return name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];
    }

    private static void WriteOverlayButton(Utf8JsonWriter json, string name, ScreenButton? button)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy || button.GetComponent<RectLayout>() is not { } rect)
        {
            return;
        }
        var centre = rect.ScreenRect.Center;
        json.WritePropertyName(name);
        WritePoint(json, new Vector2(centre.X, Screen.Height - centre.Y));
    }

    /// <summary>Every column in the window: its cell, its height, its top block's kind and the middle of its top face.</summary>
    private static void WriteColumns(Utf8JsonWriter json, IPlayableField field, Projection projection, bool withGrabs)
    {
        var tops = new Dictionary<(int X, int Y), GeneratedBlock>();
        foreach (var block in field.GetAllBlocks)
        {
            var key = (block.FieldIndex.x, block.FieldIndex.y);
            if (!tops.TryGetValue(key, out var top) || top.FieldIndex.z < block.FieldIndex.z)
            {
                tops[key] = block;
            }
        }
        json.WriteStartArray("columns");
        foreach (var ((x, y), block) in tops.OrderBy(static c => c.Key.Y).ThenBy(static c => c.Key.X))
        {
            var point = projection.Top(x, y, block.FieldIndex.z + 1);
            if (!Projection.InWindow(point))
            {
                continue;
            }
            json.WriteStartObject();
            json.WriteNumber("x", x);
            json.WriteNumber("y", y);
            json.WriteNumber("height", block.FieldIndex.z + 1);
            json.WriteString("kind", block.Block.Type.ToString());
            switch (block.Block)
            {
                case MapLevelBlock level:
                    json.WriteString("levelId", level.LevelId);
                    break;
                case MapBonusBlock bonus:
                    json.WriteBoolean("fix", bonus.Fix);
                    break;
            }
            json.WritePropertyName("top");
            WritePoint(json, point);
            if (withGrabs && projection.Grab(x, y, block.FieldIndex.z + 1) is { } grab)
            {
                json.WritePropertyName("grab");
                WritePoint(json, grab);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Every cell in the window — on the map only the empty ones — with the point where a released drag lands in it
    /// ("drop") and the middles of the top faces of columns 1 to the field's height standing there ("tops").
    /// </summary>
    private static void WriteCells(Utf8JsonWriter json, IPlayableField field, Projection projection, bool emptyOnly)
    {
        json.WriteStartArray("cells");
        var size = field.Size;
        for (var y = 0; y < size.y; y++)
        {
            for (var x = 0; x < size.x; x++)
            {
                var drop = projection.Drop(x, y);
                if (!Projection.InWindow(drop) || (emptyOnly && field.BlockExistsAt(new Index3(x, y, 0))))
                {
                    continue;
                }
                json.WriteStartObject();
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
                json.WritePropertyName("drop");
                WritePoint(json, drop);
                json.WriteStartArray("tops");
                for (var z = 1; z <= size.z; z++)
                {
                    WritePoint(json, projection.Top(x, y, z));
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    private void WriteButton(Utf8JsonWriter json, string name, bool visible, Transform button, Camera camera)
    {
        if (!visible || !button.GameObject.ActiveInHierarchy)
        {
            return;
        }
        json.WritePropertyName(name);
        WritePoint(json, Projection.ToWindow(camera, button.Position));
        shownButtons.Add((name, button));
    }

    /// <summary>
    /// The size in pixels of each button just written, its front face as the camera shows it, and of the letters on it
    /// as last drawn (only where a window drew them): [width, height] or [width, height, letters' width, letters' height].
    /// </summary>
    private void WriteBoxes(Utf8JsonWriter json, Camera camera)
    {
        if (!withSizes)
        {
            shownButtons.Clear();
            return;
        }
        json.WriteStartObject("boxes");
        foreach (var (name, button) in shownButtons)
        {
            if (button.Find("Body") is not { } body || body.Find("Block") is not { } block)
            {
                continue;
            }
            var world = block.LocalToWorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in FrontCorners)
            {
                var point = Projection.ToWindow(camera, Vector3.Transform(corner, world));
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
            json.WriteStartArray(name);
            json.WriteNumberValue(MathF.Round(max.X - min.X));
            json.WriteNumberValue(MathF.Round(max.Y - min.Y));
            if (body.Find("Face")?.GameObject.GetComponent<TextRenderer>() is { DrawnPixelSize: { X: > 0f } drawn })
            {
                json.WriteNumberValue(MathF.Round(drawn.X));
                json.WriteNumberValue(MathF.Round(drawn.Y));
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
        shownButtons.Clear();
    }

    // The unit cube's face towards the camera, which the button blocks turn to it.
    private static readonly Vector3[] FrontCorners = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f)];

    private static void WritePoint(Utf8JsonWriter json, Vector2 point)
    {
        json.WriteStartArray();
        json.WriteNumberValue(MathF.Round(point.X));
        json.WriteNumberValue(MathF.Round(point.Y));
        json.WriteEndArray();
    }

    /// <summary>From the field's grid to window pixels through the screen's own camera.</summary>
    private readonly struct Projection(FieldScene field, Camera camera)
    {
        /// <summary>The middle of the top face of a column <paramref name="height"/> blocks high.</summary>
        public Vector2 Top(int x, int y, int height) => Grid(new Vec3(x + 0.5, y + 0.5, height));

        /// <summary>
        /// The point that a drag released there lands in that cell: its middle on the plane of the field's collider,
        /// which a touch is read on.
        /// </summary>
        public Vector2 Drop(int x, int y)
        {
            var grid = field.FieldGrid;
            var view = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(new Index3(x, y, 0)));
            var onPlane = new Vector3((float)view.x, 0f, (float)view.z);
            var collider = field.FieldGrid.FieldCollider!.Transform;
            return ToWindow(camera, collider.TransformPoint(onPlane / collider.LocalScale));
        }

        /// <summary>
        /// A point in the window where a press reaches the column at (x, y) itself, and not a column in front of it: the
        /// middle of its top face when that shows, else the middle of the highest block whose face shows; null when the
        /// whole column is hidden.
        /// </summary>
        public Vector2? Grab(int x, int y, int height)
        {
            if (GameLoop.Current is not { } loop)
            {
                return null;
            }
            for (var z = height; z >= 0; z--)
            {
                var point = z == height ? Top(x, y, height) : Grid(new Vec3(x + 0.5, y + 0.5, z + 0.5));
                if (!InWindow(point))
                {
                    continue;
                }
                var hit = loop.HitTest(new Vector2(point.X, Screen.Height - point.Y));
                if (hit?.GetComponentInParent<BlockPresenter>() is { } presenter && presenter.Domain.FieldIndex.x == x && presenter.Domain.FieldIndex.y == y)
                {
                    return point;
                }
            }
            return null;
        }

        public static bool InWindow(Vector2 point) => point.X >= 0f && point.Y >= 0f && point.X < Screen.Width && point.Y < Screen.Height;

        public static Vector2 ToWindow(Camera camera, Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, Screen.Height - screen.Y);
        }

        private Vector2 Grid(Vec3 gridPos)
        {
            var view = field.FieldGrid.GetViewPosFromGridPos(gridPos);
            var world = field.Root.Transform.TransformPoint(new Vector3((float)view.x, (float)view.y, (float)view.z));
            return ToWindow(camera, world);
        }
    }
}
