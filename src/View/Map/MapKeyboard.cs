using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The world map's bonus blocks without a mouse. Up goes from the map to its loose bonus blocks (they lie behind the
/// path, as the buttons lie in front of it): the arrows then move a cursor between them, Enter picks one up, the arrows
/// carry it one free cell at a time the way a drag may go, Enter puts it down (a cell the map refuses sends it back, as
/// a refused drag does) and Escape puts it back. Escape, Tab or Down past the front block hand the keys back to the
/// map, whose Left and Right scroll and whose Enter plays. While the cursor shows the camera follows it and the ball
/// waits where it stands.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released with the component: added to its disposables, which its scene releases when it destroys it.")]
public sealed class MapKeyboard : BaseBehaviour
{
    private const float FollowSeconds = 0.25f;

    private static readonly (Key Key, Direction Arrow)[] Arrows =
    [
        (Key.Up, Direction.Up),
        (Key.Left, Direction.Left),
        (Key.Down, Direction.Down),
        (Key.Right, Direction.Right),
    ];

    private readonly CompositeDisposable fieldSubscriptions = new();
    private ColumnCursor? cursor;
    // What the map offers the keys, asked again only after the field changed: the map walks its blocks for it.
    private bool fieldChanged = true;
    private bool looseBlock;
    private bool wayOnShut;
    private readonly KeyCarry carry = new();
    private IMap? useCase;
    private long leftFrame = -1;
    private Index2? followed;

    /// <summary>The screen flow whose current screen decides whether these keys act; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    /// <summary>The map screen, whose current map field the cursor works on.</summary>
    public MapPresenter? Presenter { get; set; }

    public MapCameraController? CameraController { get; set; }

    /// <summary>The frame on the bonus block under the cursor.</summary>
    public CellFrame? CursorFrame { get; set; }

    /// <summary>The focus on the map's buttons, put away when the keys go to the blocks.</summary>
    public ButtonFocus? Focus { get; set; }

    /// <summary>Something in front of the map (a question) that takes the keys instead.</summary>
    public Func<bool> Blocked { get; set; } = static () => false;

    public GameObject? HintStrip { get; set; }

    public ScreenText? HintText { get; set; }

    public IMap UseCase
    {
        get => useCase ??= Map.Instance;
        set => useCase = value;
    }

    /// <summary>The cursor over the map field; none before the map has a field.</summary>
    public ColumnCursor? Cursor => cursor;

    /// <summary>Whether the cursor stands on the bonus blocks, which then take the arrows, Enter, Escape and Tab.</summary>
    public bool CursorShown { get; private set; }

    public bool IsCarrying => cursor?.IsCarrying == true;

    /// <summary>
    /// Whether the keys of this frame belong to the blocks: while the cursor shows, and in the frame it went away, so the
    /// Escape or Enter that ended it does not also go back to the title or play.
    /// </summary>
    public bool HoldsKeys => CursorShown || leftFrame == Time.FrameCount;

    /// <summary>The hint line on screen now; null when none shows.</summary>
    public string? ShownHint => HintStrip is { ActiveSelf: true } ? HintText?.Text : null;

    // After the back keys, which ask whether Escape is taken before anything lets it go, and before the map's buttons
    // and focus, so a key that ends the cursor is known to be taken when they read it.
    public override int ExecutionOrder => -50;

    protected override void Start()
    {
        base.Start();
        fieldSubscriptions.AddTo(this);
    }

    protected override void Update()
    {
        base.Update();
        var flow = Controller ?? GameController.Instance;
        var field = UseCase.PlayableField;
        if (!flow.TakesKeys(GameScene.Map) || field is null || Presenter?.MapField is not { } mapField)
        {
            Leave(returnCamera: false);
            ShowHint(null);
            return;
        }
        if (cursor is null || !ReferenceEquals(cursor.Field, field))
        {
            // A new map field (a new start of the map) drops whatever the old one held.
            Leave(returnCamera: false);
            cursor = Bind(field);
        }
        if (fieldChanged)
        {
            fieldChanged = false;
            looseBlock = HasLooseBlock(field);
            wayOnShut = WayOnIsShut(field);
        }
        var busy = flow.EffectParameterContainer.IsAnyEffectPlaying();
        if (!Blocked())
        {
            if (CursorShown && !cursor.IsCarrying && (!field.IsOperationTurn || !looseBlock || PointerPressed()))
            {
                // The ball walks on, the last loose block is gone or the mouse took over: the map has its keys back.
                Leave(returnCamera: field.IsOperationTurn);
            }
            else
            {
                ReadKeys(cursor, field, mapField, busy);
            }
        }
        Follow(cursor, mapField);
        ShowCursor(cursor, field, mapField);
        ShowHint(Hint(field, busy));
    }

    private void ReadKeys(ColumnCursor cursor, IPlayableField field, MapFieldPresenter mapField, bool busy)
    {
        foreach (var (key, arrow) in Arrows)
        {
            if (!Input.GetKeyDown(key))
            {
                continue;
            }
            if (!CursorShown)
            {
                // Up from the map reaches for the blocks; the other arrows stay the map's.
                if (arrow == Direction.Up && !busy && field.IsOperationTurn && looseBlock)
                {
                    Enter(cursor);
                }
                return;
            }
            var side = ColumnCursor.FieldSide(arrow, CameraForward(out var right), right);
            if (cursor.IsCarrying)
            {
                cursor.Move(side);
                carry.Follow(cursor);
            }
            else if (!cursor.Move(side) && arrow == Direction.Down)
            {
                // Nothing nearer the front: the keys go back to the map, whose buttons stand in front of the path and
                // whose focus takes this same press.
                Leave(returnCamera: true);
            }
            return;
        }
        if (!CursorShown)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            if (cursor.IsCarrying)
            {
                carry.Drop(cursor);
            }
            else if (!busy && !Input.PointerHeld)
            {
                // A finger that holds a column has the field's one moving column.
                carry.PickUp(cursor, mapField.FieldPresenter);
            }
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            if (cursor.IsCarrying)
            {
                cursor.Cancel();
                carry.End(placed: false);
            }
            else
            {
                Leave(returnCamera: true);
            }
            return;
        }
        if (Input.GetKeyDown(Key.Tab) && !cursor.IsCarrying)
        {
            // Tab walks the buttons: the focus takes this same press.
            Leave(returnCamera: true);
        }
    }

    private ColumnCursor Bind(IPlayableField field)
    {
        fieldSubscriptions.Clear();
        fieldChanged = true;
        // Blocks come and go (a clear's bonus, a brick), move, and are fixed while the ball rolls over them.
        field.OnBlockAdded.Subscribe(this, static (_, self) => self.fieldChanged = true).AddTo(fieldSubscriptions);
        field.OnBlockRemoved.Subscribe(this, static (_, self) => self.fieldChanged = true).AddTo(fieldSubscriptions);
        field.OnBlockMoved.Subscribe(this, static (_, self) => self.fieldChanged = true).AddTo(fieldSubscriptions);
        field.OnTurnChanged.Subscribe(this, static (_, self) => self.fieldChanged = true).AddTo(fieldSubscriptions);
        field.OnGameStarted.Subscribe(this, static (_, self) => self.fieldChanged = true).AddTo(fieldSubscriptions);
        return new ColumnCursor(field, BlockDragController.IsDropForbidden);
    }

    private void Enter(ColumnCursor cursor)
    {
        cursor.Place(cursor.FirstCell());
        CursorShown = true;
        followed = null;
        Focus?.Hide();
    }

    /// <summary>Hands the keys back to the map, putting back a block still carried, and brings the ball back into view.</summary>
    private void Leave(bool returnCamera)
    {
        if (cursor is { IsCarrying: true } c)
        {
            if (ReferenceEquals(c.Field, UseCase.PlayableField))
            {
                c.Cancel();
            }
            else
            {
                c.Forget();
            }
            carry.End(placed: false);
        }
        if (!CursorShown)
        {
            return;
        }
        CursorShown = false;
        followed = null;
        leftFrame = Time.FrameCount;
        CursorFrame?.Hide();
        if (Presenter?.MapField is not { } mapField)
        {
            return;
        }
        mapField.UpdateCameraRange();
        if (returnCamera && UseCase.PlayableField?.Ball is { } ball)
        {
            Rig?.LookAtWithEase(mapField.LookAtFor(ball.FieldIndex));
        }
    }

    // The camera keeps the cursor's column, and so the block and the gaps beside it, in the middle of the view.
    private void Follow(ColumnCursor cursor, MapFieldPresenter mapField)
    {
        if (!CursorShown || followed == cursor.Cell || Rig is not { } rig)
        {
            return;
        }
        followed = cursor.Cell;
        var target = mapField.LookAtFor(new Index3(cursor.Cell.x, cursor.Cell.y, 0));
        // A block may be carried past the levels the ball has reached, where the camera's range does not go: the range
        // widens to take the cursor in while it shows, and the map's own comes back when the keys go back to the map.
        if (rig.SwipeValueX is { } swipe && (target.X < swipe.MinValue || target.X > swipe.MaxValue))
        {
            rig.ChangeLimitX(Math.Min(swipe.MinValue, target.X), Math.Max(swipe.MaxValue, target.X));
        }
        rig.LookAtWithEase(target, FollowSeconds, Ease.OutSine);
    }

    private void ShowCursor(ColumnCursor cursor, IPlayableField field, MapFieldPresenter mapField)
    {
        if (CursorFrame is null)
        {
            return;
        }
        if (!CursorShown || cursor.IsCarrying || mapField.FieldPresenter is not PlayableFieldPresenter inner)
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
        CursorFrame.Show(inner.FieldGrid, inner.View?.ParentOfBlock, new Index3(cell.x, cell.y, height));
    }

    private string? Hint(IPlayableField field, bool busy)
    {
        if (CursorShown)
        {
            return IsCarrying ? FeedbackText.MapCarryHint : FeedbackText.MapChooseHint;
        }
        return !busy && field.IsOperationTurn && looseBlock && wayOnShut ? FeedbackText.MapGapHint : null;
    }

    private void ShowHint(string? hint)
    {
        if (HintText is not null && hint is not null && HintText.Text != hint)
        {
            HintText.Text = hint;
        }
        var active = hint is not null;
        if (HintStrip is not null && HintStrip.ActiveSelf != active)
        {
            HintStrip.SetActive(active);
        }
    }

    // A level lies beyond the end of the run the ball can walk: a gap waits for a block.
    private bool WayOnIsShut(IPlayableField field)
    {
        if (UseCase.GetMaxReachableBlock() is not { } reach)
        {
            return false;
        }
        foreach (var block in field.GetAllBlocks)
        {
            if (block.Type == BlockType.MapLevel && block.FieldIndex.x > reach.FieldIndex.x)
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasLooseBlock(IPlayableField field)
    {
        foreach (var block in field.GetAllBlocks)
        {
            if (block.FieldIndex.z == 0 && block.CanGrab())
            {
                return true;
            }
        }
        return false;
    }

    private static bool PointerPressed() => GameLoop.Current?.Input.PointerPressedThisFrame == true;

    private MapCameraController? Rig => CameraController ?? Environment.Instance.MapCameraController;

    // The camera's forward and right laid on the floor, in field axes: the field's y runs along the scene's z.
    private Vec2 CameraForward(out Vec2 right)
    {
        var camera = Rig?.TargetCamera;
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
