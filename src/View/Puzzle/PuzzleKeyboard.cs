using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Plays the puzzle without a mouse: the arrows move a cursor over the columns, Enter picks the column up, the arrows
/// then carry it through free cells the way a drag may go, Enter drops it and Escape puts it back. Arrows are read as
/// the camera shows the field, so "up" is always away from the player.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released with the component: added to its disposables, which its scene releases when it destroys it.")]
public sealed class PuzzleKeyboard : BaseBehaviour
{
    private static readonly (Key Key, Direction Arrow)[] Arrows =
    [
        (Key.Up, Direction.Up),
        (Key.Left, Direction.Left),
        (Key.Down, Direction.Down),
        (Key.Right, Direction.Right),
    ];

    private readonly CompositeDisposable fieldSubscriptions = new();
    private IPlayableField? boundField;
    private readonly KeyCarry carry = new();

    /// <summary>The screen flow whose current screen decides whether these keys act; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    public PuzzleCameraController? CameraController { get; set; }

    /// <summary>The frame on the column under the cursor.</summary>
    public CellFrame? CursorFrame { get; set; }

    public Puzzle PuzzleUseCase { get; set; } = null!;

    /// <summary>The cursor over the field in play; none before a level is played.</summary>
    public ColumnCursor? Cursor { get; private set; }

    /// <summary>Whether the cursor shows: from the first arrow or Enter on a level until the level is left.</summary>
    public bool CursorShown { get; private set; }

    public bool IsCarrying => Cursor?.IsCarrying == true;

    /// <summary>
    /// Whether the keys of this frame belong to the carry: while a column is carried, and in the frame its carry ended,
    /// so the Escape or Enter that let it go does not also act as a menu key.
    /// </summary>
    public bool HoldsKeys => IsCarrying || carry.EndedFrame == Time.FrameCount;

    // Before the menu, so a key that ends a carry is known to be taken when the menu reads it.
    public override int ExecutionOrder => -50;

    protected override void Start()
    {
        base.Start();
        PuzzleUseCase ??= Puzzle.Instance;
        PuzzleUseCase.OnPlayModeChanged.Subscribe(this, static (field, self) => self.Bind(field)).AddTo(this);
        PuzzleUseCase.OnFieldRebuilt.Subscribe(this, static (field, self) => self.Rebind(field)).AddTo(this);
        fieldSubscriptions.AddTo(this);
    }

    protected override void Update()
    {
        base.Update();
        var flow = Controller ?? GameController.Instance;
        if (!flow.TakesKeys(GameScene.Puzzle) || Cursor is not { } cursor || boundField is not { } field)
        {
            CursorShown = false;
            CursorFrame?.Hide();
            return;
        }
        if (field.State != PlayingState.Playing)
        {
            EndCarryByField();
            CursorFrame?.Hide();
            return;
        }
        ReadKeys(cursor, flow.EffectParameterContainer.IsAnyEffectPlaying());
        ShowCursor(cursor, field);
    }

    private void Bind(IPlayableField field)
    {
        if (ReferenceEquals(field, boundField))
        {
            return;
        }
        fieldSubscriptions.Clear();
        boundField = field;
        Cursor = new ColumnCursor(field);
        carry.Forget();
        CursorShown = false;
        // Each load (a new level, a retry) puts the cursor back on a column near the ball, out of sight until a key.
        field.OnGameStarted.Subscribe(this, static (_, self) => self.Restart()).AddTo(fieldSubscriptions);
    }

    /// <summary>Follows a field rebuilt by an undo: the cursor stays on its cell, shown or hidden as it was.</summary>
    private void Rebind(IPlayableField field)
    {
        var at = Cursor?.Cell;
        var shown = CursorShown;
        Bind(field);
        var cursor = Cursor!;
        cursor.Place(at ?? cursor.FirstCell());
        CursorShown = shown;
    }

    private void Restart()
    {
        if (Cursor is not { } cursor)
        {
            return;
        }
        cursor.Forget();
        carry.Forget();
        cursor.Place(cursor.FirstCell());
        CursorShown = false;
    }

    private void ReadKeys(ColumnCursor cursor, bool busy)
    {
        foreach (var (key, arrow) in Arrows)
        {
            if (!Input.GetKeyDown(key))
            {
                continue;
            }
            if (!CursorShown)
            {
                CursorShown = true;
                return;
            }
            var side = ColumnCursor.FieldSide(arrow, CameraForward(out var right), right);
            if (cursor.IsCarrying)
            {
                cursor.Move(side);
                carry.Follow(cursor);
            }
            else
            {
                cursor.Move(side);
            }
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            if (cursor.IsCarrying)
            {
                carry.Drop(cursor);
            }
            else if (!CursorShown)
            {
                CursorShown = true;
            }
            else if (!busy && !Input.PointerHeld)
            {
                // A finger that holds a column has the field's one moving column.
                carry.PickUp(cursor, PuzzlePresenter.Instance?.PlayField);
            }
            return;
        }
        if (Input.GetKeyDown(Key.Escape) && cursor.IsCarrying)
        {
            cursor.Cancel();
            carry.End(placed: false);
        }
    }

    // A game that ended under a carried column (it cannot, as enemies shoot only between turns) still lets the column go.
    private void EndCarryByField()
    {
        if (Cursor is { IsCarrying: true } cursor)
        {
            cursor.Forget();
            carry.End(placed: false);
        }
    }

    private void ShowCursor(ColumnCursor cursor, IPlayableField field)
    {
        if (CursorFrame is null)
        {
            return;
        }
        if (!CursorShown || cursor.IsCarrying || PuzzlePresenter.Instance?.PlayField is not { } presenter)
        {
            CursorFrame.Hide();
            return;
        }
        var cell = cursor.Cell;
        var height = 0;
        while (height < field.Size.z && field.GetBlockAt(new Index3(cell.x, cell.y, height)) is not null)
        {
            height++;
        }
        CursorFrame.Show(presenter.FieldGrid, presenter.View?.ParentOfBlock, new Index3(cell.x, cell.y, height));
    }

    // The camera's forward and right laid on the floor, in field axes: the field's y runs along the scene's z.
    private Vec2 CameraForward(out Vec2 right)
    {
        var camera = (CameraController ?? Environment.Instance.PuzzleCameraController)?.TargetCamera;
        if (camera is null)
        {
            right = new Vec2(1, 0);
            return new Vec2(0, 1);
        }
        var f = camera.Transform.Forward;
        var r = camera.Transform.Right;
        right = new Vec2(r.X, r.Z);
        return new Vec2(f.X, f.Z);
    }
}
