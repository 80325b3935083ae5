using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Domain;
using Game.UseCase;
using Game.UseCase.Editor;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The level editor on the puzzle screen: the palette and the tools, the clicks, drags, wheel and keys that edit the
/// level, its checks in words, and the way to a solve, a test play, the player's saved levels and the clipboard.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed partial class LevelEditorScreen : BaseBehaviour, IEditorTestPlay
{
    public const string AllChecksKept = "checks: all kept";
    public const string DefaultName = "My level";

    private static readonly (Key Key, Direction Arrow)[] Arrows =
    [
        (Key.Up, Direction.Up),
        (Key.Left, Direction.Left),
        (Key.Down, Direction.Down),
        (Key.Right, Direction.Right),
    ];

    private readonly CompositeDisposable fieldEvents = new();
    private LevelEditor model = new();
    private EditorState state = EditorState.Closed;
    private bool dirty = true;
    private Index2 cursor;
    private Index2? carried;
    private bool pointerWasHeld;
    private Vector2Press? press;
    private Vector2 lastPointer;
    private string? message;
    private StringBuilder? typedName;

    private enum EditorState
    {
        Closed,
        Editing,
        TestPlaying,
    }

    /// <summary>The level being made.</summary>
    public LevelEditor Model => model;

    public GameController? Controller { get; set; }

    public PuzzlePresenter? Presenter { get; set; }

    public PuzzleMenuController? Menu { get; set; }

    public PuzzleKeyboard? Keyboard { get; set; }

    public PuzzleCameraController? CameraController { get; set; }

    /// <summary>The puzzle screen's field: its grid, its view and its collider.</summary>
    public FieldScene? Field { get; set; }

    /// <summary>Everything the editor shows in front of the camera; shown only while editing.</summary>
    public GameObject? Ui { get; set; }

    public CellFrame? CursorFrame { get; set; }

    /// <summary>Places the rows for the window; the texts wrap to the room it gives them.</summary>
    public EditorLayout? Layout { get; set; }

    /// <summary>The focus ring that Tab puts on the editor's buttons; while it shows, the arrows and Enter are its.</summary>
    public ButtonFocus? Focus { get; set; }

    /// <summary>The buttons the keyboard's focus ring goes round: the list's while it is open, else the editor's own.</summary>
    public IEnumerable<ButtonBlock> FocusButtons() =>
        IsListShown
            ? ListEditButtons.Concat(ListPlayButtons).Append(ListCloseButton!).Where(static b => b is not null)
            : Palette.Concat(Tools.Values);

    /// <summary>The palette's buttons, one a kind, in the order of <see cref="EditorKind"/>.</summary>
    public List<ButtonBlock> Palette { get; } = [];

    /// <summary>The tool buttons by their names ("undo", "solve", "play", ...).</summary>
    public Dictionary<string, ButtonBlock> Tools { get; } = new(StringComparer.Ordinal);

    public TextRenderer? StatusText { get; set; }

    public TextRenderer? ChecksText { get; set; }

    public TextRenderer? MessageText { get; set; }

    /// <summary>The puzzle use case; the process-wide one when not set.</summary>
    public Puzzle UseCase
    {
        get => useCase ?? Puzzle.Instance;
        set => useCase = value;
    }

    public bool IsEditing => state == EditorState.Editing;

    public bool IsOpen => state != EditorState.Closed;

    /// <summary>The column the keys act on: the one the pointer is over, or where the arrows took it.</summary>
    public Index2 Cursor => cursor;

    /// <summary>The column the keys carry, while they do.</summary>
    public Index2? Carried => carried;

    /// <summary>The last answer or refusal, shown under the field.</summary>
    public string? Message => message;

    /// <summary>The checks as the screen shows them: one problem a line, or that all are kept.</summary>
    public string ChecksInWords
    {
        get
        {
            var problems = model.Problems;
            var columns = Columns;
            return problems.Count == 0 ? AllChecksKept : string.Join('\n', problems.Select(p => Wrap(p.Message, columns)));
        }
    }

    /// <summary>Whether the name is being typed.</summary>
    public bool IsTypingName => typedName is not null;

    public int TestMinHand => model.Current.MinHand;

    private Puzzle? useCase;

    private GameController Flow => Controller ?? GameController.Instance;

    /// <summary>Opens the editor from the title: on the level left there last, or on a new empty one.</summary>
    public void Open()
    {
        if (state != EditorState.Closed)
        {
            return;
        }
        if (model.Name is null)
        {
            model.Name = DefaultName;
        }
        EnterEditing();
        Flow.ExitGameSceneWithTransition(GameScene.Puzzle);
    }

    /// <summary>Leaves the editor for the title; the level stays as it is for the next visit.</summary>
    public void Close()
    {
        if (state != EditorState.Editing)
        {
            return;
        }
        CancelSolve();
        state = EditorState.Closed;
        ShowUi(false);
        Flow.ExitGameSceneWithTransition(GameScene.Title);
        LeaveEditModeAfterFade().Forget();
    }

    public bool IsTestPlaying(string levelId) => state == EditorState.TestPlaying && levelId == model.Id;

    /// <summary>Puts the palette's kind on top of a column.</summary>
    public void PlaceAt(Index2 column)
    {
        cursor = column;
        Report(model.Place(column));
    }

    public void RemoveAt(Index2 column)
    {
        cursor = column;
        Report(model.RemoveTop(column));
    }

    public void TurnTopAt(Index2 column, int steps)
    {
        cursor = column;
        Report(model.TurnTop(column, steps));
    }

    public void TurnBottomAt(Index2 column, int steps)
    {
        cursor = column;
        Report(model.TurnBottom(column, steps));
    }

    public void ChooseKind(EditorKind kind)
    {
        model.Kind.Value = kind;
        message = null;
        RefreshTexts();
    }

    /// <summary>Makes the field one cell wider or narrower, deeper or shallower.</summary>
    public void Grow(int width, int depth)
    {
        var size = model.Current.Size;
        Report(model.Resize(new Index2(size.x + width, size.y + depth)));
        cursor = new Index2(Math.Min(cursor.x, model.Current.Size.x - 1), Math.Min(cursor.y, model.Current.Size.y - 1));
    }

    public void Undo()
    {
        if (model.Undo())
        {
            message = null;
        }
        RefreshTexts();
    }

    public void Redo()
    {
        if (model.Redo())
        {
            message = null;
        }
        RefreshTexts();
    }

    public void StartNaming()
    {
        typedName = new StringBuilder(model.Name ?? string.Empty);
        RefreshTexts();
    }

    protected override void Start()
    {
        base.Start();
        model.Level.Subscribe(this, static (_, self) => self.dirty = true).AddTo(this);
        model.Kind.Subscribe(this, static (_, self) => self.RefreshPalette()).AddTo(this);
        UseCase.OnEditModeChanged.Subscribe(this, static (field, self) => self.Follow(field)).AddTo(this);
        fieldEvents.AddTo(this);
        for (var i = 0; i < Palette.Count; i++)
        {
            var kind = (EditorKind)i;
            Palette[i].OnTapped.Subscribe((this, kind), static (_, s) => s.Item1.ChooseKind(s.kind)).AddTo(this);
        }
        BindTool("back", Close);
        BindTool("undo", Undo);
        BindTool("redo", Redo);
        BindTool("narrower", () => Grow(-1, 0));
        BindTool("wider", () => Grow(1, 0));
        BindTool("shallower", () => Grow(0, -1));
        BindTool("deeper", () => Grow(0, 1));
        BindTool("name", StartNaming);
        BindTools();
        if (Layout is not null)
        {
            Layout.Arranged = () =>
            {
                RefreshPalette();
                RefreshTexts();
                RefreshList();
            };
        }
        ShowUi(false);
    }

    protected override void Update()
    {
        base.Update();
        UpdateList();
        if (state != EditorState.Editing || Flow.GameScene != GameScene.Puzzle)
        {
            pointerWasHeld = Input.PointerHeld;
            return;
        }
        UpdateSolve();
        if (!Input.PointerHeld && dirty)
        {
            Sync();
        }
        if (Flow.EffectParameterContainer.IsAnyEffectPlaying())
        {
            pointerWasHeld = Input.PointerHeld;
            return;
        }
        if (!IsListShown)
        {
            ReadPointer();
            if (typedName is not null)
            {
                ReadName();
            }
            else if (Flow.TakesKeys(GameScene.Puzzle))
            {
                ReadKeys();
            }
        }
        if (state == EditorState.Editing)
        {
            ShowCursor();
        }
    }

    protected override void OnDestroy()
    {
        CancelSolve();
        testPlayEnd.Dispose();
        model.Dispose();
        base.OnDestroy();
    }

    private void EnterEditing()
    {
        state = EditorState.Editing;
        UseCase.EditMode();
        Menu?.HideOnExit();
        if (Keyboard is not null)
        {
            Keyboard.Enabled = false;
        }
        dirty = true;
        Sync();
        ShowUi(true);
    }

    private async Task LeaveEditModeAfterFade()
    {
        // The field stays in view while the screen fades out; then the puzzle has a playable field again, as the map
        // expects to find it.
        await FrameTasks.WaitUntil(() => Flow.GameScene != GameScene.Puzzle, DestroyCancellationToken);
        if (state == EditorState.Closed)
        {
            UseCase.PlayMode();
            if (Keyboard is not null)
            {
                Keyboard.Enabled = true;
            }
        }
    }

    /// <summary>Follows the drags that the field's own controllers carry out, as edits of the level.</summary>
    private void Follow(IEditableField field)
    {
        fieldEvents.Clear();
        field.OnBlockMoved.Subscribe((this, field), static (moved, s) =>
        {
            // One event a block of the column; the bottom one, which the finger holds, stands for the column.
            if (moved.Block != s.field.MovingBlock)
            {
                return;
            }
            var from = new Index2(moved.From.x, moved.From.y);
            var to = new Index2(moved.To.x, moved.To.y);
            if (from != to)
            {
                s.Item1.Report(s.Item1.model.MoveColumn(from, to));
                s.Item1.cursor = to;
            }
            s.Item1.dirty = true;
        }).AddTo(fieldEvents);
        field.OnEnemyMoved.Subscribe(this, static (moved, self) =>
        {
            self.Report(self.model.MoveEnemy(moved.From, moved.To));
            self.cursor = new Index2(moved.To.x, moved.To.y);
            self.dirty = true;
        }).AddTo(fieldEvents);
        field.OnBlockMoveFailed.Merge(field.OnBlockMoveCancelled).Subscribe(this, static (_, self) => self.dirty = true).AddTo(fieldEvents);
        field.OnEnemyMoveFailed.Subscribe(this, static (_, self) => self.dirty = true).AddTo(fieldEvents);
    }

    /// <summary>Lays the level out on the editable field as it stands now.</summary>
    private void Sync()
    {
        if (UseCase.IsPlayMode)
        {
            return;
        }
        dirty = false;
        UseCase.ShowEdited(model.ToLevelData());
        var size = model.Current.Size;
        cursor = new Index2(Math.Clamp(cursor.x, 0, size.x - 1), Math.Clamp(cursor.y, 0, size.y - 1));
        RefreshTexts();
    }

    private void Report(bool made)
    {
        message = made ? null : model.Refusal;
        RefreshTexts();
    }

    private void ReadPointer()
    {
        var held = Input.PointerHeld;
        var position = Input.PointerPosition;
        if (held && !pointerWasHeld)
        {
            press = ColumnUnder(GameLoop.Current?.Pointer.PressedObject, position) is { } column ? new Vector2Press(position, column) : null;
        }
        else if (!held && pointerWasHeld && press is { } tap)
        {
            press = null;
            if (Vector2.Distance(tap.Position, position) < (GameLoop.Current?.Pointer.DragThreshold ?? 10f))
            {
                PlaceAt(tap.Column);
            }
        }
        pointerWasHeld = held;

        if (!held && position != lastPointer && ColumnUnder(HitObject(position), position) is { } hover)
        {
            cursor = hover;
        }
        lastPointer = position;
        if (Input.SecondaryPressedThisFrame && !held && ColumnUnder(HitObject(position), position) is { } taken)
        {
            RemoveAt(taken);
        }
        var wheel = Input.WheelDelta;
        if (wheel != 0f && !held && ColumnUnder(HitObject(position), position) is { } turned)
        {
            var steps = wheel > 0f ? 1 : -1;
            if (Shifted())
            {
                TurnBottomAt(turned, steps);
            }
            else
            {
                TurnTopAt(turned, steps);
            }
        }
    }

    /// <summary>Whether the wheel turns a path now, rather than zooming the camera.</summary>
    public bool TakesWheel() => state == EditorState.Editing && !IsListShown && ColumnUnder(HitObject(Input.PointerPosition), Input.PointerPosition) is not null;

    private void ReadKeys()
    {
        if (Focus is { IsShown: true } ring)
        {
            // The ring has the arrows and Enter; Escape takes it away before it leaves the editor.
            if (Input.GetKeyDown(Key.Escape))
            {
                ring.Hide();
                return;
            }
            ReadLetterKeys(Shifted(), Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl));
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            if (carried is not null)
            {
                carried = null;
                RefreshTexts();
            }
            else if (Tools.TryGetValue("back", out var back) && back.ButtonEnabled)
            {
                Close();
            }
            return;
        }
        var shift = Shifted();
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        foreach (var (key, arrow) in Arrows)
        {
            if (!Input.GetKeyDown(key))
            {
                continue;
            }
            var side = ColumnCursor.FieldSide(arrow, CameraForward(out var right), right);
            if (shift)
            {
                var step = side.ToIndex2();
                // Right and away from the player make the field bigger, as the camera shows it first.
                Grow(step.x, step.y);
                return;
            }
            var step2 = side.ToIndex2();
            var next = new Index2(cursor.x + step2.x, cursor.y + step2.y);
            if (model.Current.Contains(next))
            {
                cursor = next;
            }
            return;
        }
        for (var i = 0; i < Palette.Count; i++)
        {
            if (Input.GetKeyDown(Key.Digit1 + i))
            {
                ChooseKind((EditorKind)i);
                return;
            }
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            if (carried is { } from)
            {
                carried = null;
                Report(from == cursor || model.MoveColumn(from, cursor));
            }
            else
            {
                PlaceAt(cursor);
            }
        }
        else
        {
            ReadLetterKeys(shift, control);
        }
    }

    /// <summary>The keys that act on the cursor's column and the tools, which the focus ring leaves to the editor.</summary>
    private void ReadLetterKeys(bool shift, bool control)
    {
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
        {
            RemoveAt(cursor);
        }
        else if (Input.GetKeyDown(Key.T))
        {
            TurnTopAt(cursor, shift ? -1 : 1);
        }
        else if (Input.GetKeyDown(Key.F))
        {
            TurnBottomAt(cursor, shift ? -1 : 1);
        }
        else if (Input.GetKeyDown(Key.M))
        {
            if (carried is { } from)
            {
                carried = null;
                Report(from == cursor || model.MoveColumn(from, cursor));
            }
            else if (model.Current.TopOf(cursor) >= 0)
            {
                carried = cursor;
                message = "carrying the column: the arrows take it, Enter or M puts it down, Escape leaves it";
                RefreshTexts();
            }
        }
        else if (Input.GetKeyDown(Key.Z))
        {
            Undo();
        }
        else if (Input.GetKeyDown(Key.Y))
        {
            Redo();
        }
        else if (Input.GetKeyDown(Key.N) || Input.GetKeyDown(Key.F2))
        {
            StartNaming();
        }
        else
        {
            ReadToolKeys(control);
        }
    }

    private void ReadName()
    {
        var name = typedName!;
        if (Input.GetKeyDown(Key.Enter))
        {
            var typed = name.ToString().Trim();
            model.Name = typed.Length > 0 ? typed : DefaultName;
            typedName = null;
            RefreshTexts();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            typedName = null;
            RefreshTexts();
            return;
        }
        var changed = false;
        if (Input.GetKeyDown(Key.Backspace) && name.Length > 0)
        {
            name.Length--;
            changed = true;
        }
        if (Input.GetKeyDown(Key.Space) && name.Length < MaxNameLength)
        {
            name.Append(' ');
            changed = true;
        }
        var upper = Shifted();
        for (var i = 0; i < 26 && name.Length < MaxNameLength; i++)
        {
            if (Input.GetKeyDown(Key.A + i))
            {
                name.Append((char)((upper ? 'A' : 'a') + i));
                changed = true;
            }
        }
        for (var i = 0; i < 10 && name.Length < MaxNameLength; i++)
        {
            if (Input.GetKeyDown(Key.Digit0 + i))
            {
                name.Append((char)('0' + i));
                changed = true;
            }
        }
        if (changed)
        {
            RefreshTexts();
        }
    }

    private const int MaxNameLength = 24;

    private static bool Shifted() => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    /// <summary>The column a press on this object stands for: a block's or an enemy's, or the floor's cell under the pointer.</summary>
    private Index2? ColumnUnder(GameObject? pressed, Vector2 screen)
    {
        if (pressed is null || Field is not { } field)
        {
            return null;
        }
        if (pressed.GetComponentInParent<ButtonBlock>() is not null)
        {
            return null;
        }
        Index2 column;
        if (pressed.GetComponentInParent<BlockPresenter>() is { } block)
        {
            column = new Index2(block.Domain.FieldIndex.x, block.Domain.FieldIndex.y);
        }
        else if (pressed.GetComponentInParent<EnemyPresenter>() is { } enemy)
        {
            column = new Index2(enemy.Domain.FieldIndex.x, enemy.Domain.FieldIndex.y);
        }
        else if (field.FieldGrid.FieldCollider is { } floor && pressed == floor.GameObject)
        {
            var grid = field.FieldGrid;
            var at = grid.GetLogicPosFromGridPos(grid.GetGridPosFromViewPos(grid.GetViewPosFromScreenPos(new Vec2(screen.X, screen.Y))));
            column = new Index2(at.x, at.y);
        }
        else
        {
            return null;
        }
        return model.Current.Contains(column) ? column : null;
    }

    private GameObject? HitObject(Vector2 screen)
    {
        if (GameLoop.Current is not { } loop || Scene is not { } scene || CameraController?.TargetCamera is not { } camera || !camera.GameObject.ActiveInHierarchy)
        {
            return null;
        }
        return loop.Pointer.HitTest(scene, [camera], screen, out var hit, out _, out _) ? hit : null;
    }

    private void ShowCursor()
    {
        if (CursorFrame is null || Field is null)
        {
            return;
        }
        var height = model.Current.TopOf(cursor) + 1;
        CursorFrame.Show(Field.FieldGrid, Field.FieldView.ParentOfBlock, new Index3(cursor.x, cursor.y, height));
    }

    private void ShowUi(bool shown)
    {
        Ui?.SetActive(shown);
        foreach (var button in Palette.Concat(Tools.Values))
        {
            if (shown)
            {
                button.Show();
                button.SetEnable(true);
            }
            else
            {
                button.Hide();
            }
        }
        if (!shown)
        {
            CursorFrame?.Hide();
            Focus?.Hide();
        }
        RefreshPalette();
        RefreshTexts();
    }

    private void RefreshPalette()
    {
        // The kind in use stands out of the row, lifted and lit.
        for (var i = 0; i < Palette.Count; i++)
        {
            var chosen = (int)model.Kind.Value == i;
            Palette[i].SetHighlight(SceneValues.FullClearColor, chosen ? 0.5f : 0f);
            if (Palette[i].RootView is { } root)
            {
                var at = root.Transform.LocalPosition;
                var y = Layout?.PlaceOf(Palette[i]).Y ?? EditorSceneBuilder.PaletteY;
                root.Transform.LocalPosition = at with { Y = y + (chosen ? 0.06f * root.Transform.LocalScale.Y : 0f) };
            }
        }
    }

    private void RefreshTexts()
    {
        var level = model.Current;
        var name = typedName is { } typing ? typing + "_" : model.Name ?? DefaultName;
        if (StatusText is not null)
        {
            StatusText.Text = Wrap(string.Format(
                CultureInfo.InvariantCulture,
                "{0}  {1}x{2}  placing {3}  target {4}",
                name,
                level.Size.x,
                level.Size.y,
                model.Kind.Value.ToString().ToLowerInvariant(),
                level.MinHand > 0 ? level.MinHand.ToString(CultureInfo.InvariantCulture) : "?"), Columns);
        }
        if (ChecksText is not null)
        {
            ChecksText.Text = ChecksInWords;
            ChecksText.Color = model.Problems.Count == 0 ? KeptColour : ProblemColour;
        }
        if (MessageText is not null)
        {
            var said = typedName is not null ? "type the name, Enter keeps it, Escape leaves it" : message ?? string.Empty;
            MessageText.Text = Shorten(Wrap(said, Layout?.MessageColumns ?? 52), int.MaxValue, Layout?.MessageLines ?? 2);
        }
    }

    private static Color ProblemColour => EditorSceneBuilder.ProblemColour;

    private static Color KeptColour => EditorSceneBuilder.KeptColour;

    private int Columns => Layout?.TextColumns ?? 52;

    /// <summary>Breaks a long line at spaces into lines of at most <paramref name="width"/> letters, the further ones indented.</summary>
    public static string Wrap(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new StringBuilder();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Append(line).Append('\n');
                line.Clear().Append("  ");
            }
            line.Append(line.Length is 0 or 2 && line.ToString().Trim().Length == 0 ? word : " " + word);
        }
        return lines.Append(line).ToString();
    }

    private Vec2 CameraForward(out Vec2 right)
    {
        if (CameraController?.TargetCamera is not { } camera)
        {
            right = new Vec2(1, 0);
            return new Vec2(0, 1);
        }
        var f = camera.Transform.Forward;
        var r = camera.Transform.Right;
        right = new Vec2(r.X, r.Z);
        return new Vec2(f.X, f.Z);
    }

    private void BindTool(string name, Action act)
    {
        if (Tools.TryGetValue(name, out var button))
        {
            button.OnTapped.Subscribe(act, static (_, a) => a()).AddTo(this);
        }
    }

    private readonly record struct Vector2Press(Vector2 Position, Index2 Column);
}
