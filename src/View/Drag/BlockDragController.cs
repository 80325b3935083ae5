using Game.Application;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Turns a finger drag on a block into a move of the field: grabs the block at the touch, shows its column under the
/// finger as the field's extrusion lets it go, tells the enemies it bumps into, and asks for the move at the release.
/// </summary>
public sealed class BlockDragController : BaseBehaviour, IDragAction, IDomainView<GeneratedBlock, IBlockPresenter, IPuzzlePresenter>
{
    public const string CannotMoveMessage = "そのブロックは動かせません";
    public const string BlockGrabbedSe = "BlockGrabbed";
    public const string BlockPlacedSe = "BlockPlaced";
    public const string BlockPlaceCancelledSe = "BlockPlaceCancelled";

    /// <summary>How many columns beyond the furthest reachable block a map block may be put down.</summary>
    public const int MapDropReachMargin = 4;

    private static readonly Subject<(GeneratedBlock Block, GeneratedEnemy Enemy)> subjectBlockCollidedToEnemy = new();

    // The cells beside each pushed-back corner, in the order the enemies there are reported.
    private static readonly (ExtrudeReason Corner, (int X, int Y)[] Offsets)[] CornerCells =
    {
        (ExtrudeReason.LB, new[] { (-1, -1), (-1, 0), (0, -1) }),
        (ExtrudeReason.RB, new[] { (1, -1), (1, 0), (0, -1) }),
        (ExtrudeReason.LT, new[] { (-1, 1), (-1, 0), (0, 1) }),
        (ExtrudeReason.RT, new[] { (1, 1), (1, 0), (0, 1) }),
    };

    private static readonly Subject<(BlockDragController Drag, Index2? Cell)> subjectLanding = new();

    private static IMap? mapUseCase;

    // The column the keyboard carries now, if any.
    private static BlockDragController? keyCarrier;

    private readonly List<IBlockPresenter> blocksPiledOn = new();
    private readonly List<GeneratedEnemy> touched = new();

    // The controller of the column's bottom block, which carries a drag that began on a block above it.
    private BlockDragController? carrier;

    public static Observable<(GeneratedBlock Block, GeneratedEnemy Enemy)> OnBlockCollidedToEnemy => subjectBlockCollidedToEnemy;

    /// <summary>
    /// Where the column being dragged would land if it were let go now, after each step of the drag; null when the drag
    /// has ended. The cell is of the dragging controller's field.
    /// </summary>
    public static Observable<(BlockDragController Drag, Index2? Cell)> OnLanding => subjectLanding;

    /// <summary>The map use case whose rules refuse drops on the world map; the process-wide one when not set.</summary>
    public static IMap MapUseCase
    {
        get => mapUseCase ?? Map.Instance;
        set => mapUseCase = value;
    }

    public GeneratedBlock? Domain { get; private set; }

    public IBlockPresenter? Presenter { get; private set; }

    public IFieldPresenter? FieldPresenter { get; private set; }

    public IFieldGrid? FieldGrid { get; private set; }

    public IPlayableField? PlayableField => FieldPresenter?.Domain.AsPlayableField;

    /// <summary>The other blocks of the column being dragged, fetched when the drag began.</summary>
    public IReadOnlyList<IBlockPresenter> BlocksPiledOn => blocksPiledOn;

    public void Init(GeneratedBlock domain, IBlockPresenter presenter, IPuzzlePresenter? useCasePresenter)
    {
        Domain = domain ?? throw new ArgumentNullException(nameof(domain));
        Presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
    }

    public void Setup(IFieldPresenter fieldPresenter)
    {
        FieldPresenter = fieldPresenter ?? throw new ArgumentNullException(nameof(fieldPresenter));
        FieldGrid = fieldPresenter.FieldGrid;
    }

    /// <summary>Tells the enemies that the moving block touched one of them.</summary>
    public static void PublishBlockCollidedToEnemy(GeneratedBlock block, GeneratedEnemy enemy) =>
        subjectBlockCollidedToEnemy.OnNext((block, enemy));

    public bool OnDragBegan(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(draggable);
        ArgumentNullException.ThrowIfNull(data);
        carrier = null;
        // The rules move a column by its bottom block, which the row in front often hides, while the top is what a
        // player sees and presses: a press on any block of the column is a press on its bottom one.
        if (RequireDomain().FieldIndex.z > 0 && BottomOfColumn() is { } bottom)
        {
            if (!bottom.OnDragBegan(draggable, data))
            {
                return false;
            }
            carrier = bottom;
            return true;
        }
        // Asked before the field, so a refused touch shows no ghost and leaves the field as it was. The field holds one
        // column at a time: one the keys carry is not taken from under them. The best line played for show takes no
        // hands from the player.
        if (FieldEnvironment.EffectParameterContainer.IsAnyEffectPlaying() || IsCarriedByKeys || PlaysForShow() || !RequirePresenter().PuzzleTryGrabBlock())
        {
            Logger.Info(CannotMoveMessage);
            return false;
        }
        // The column is known before the first step, so the landing outline stands round its top from the start.
        FetchPiledBlocks();
        var p = FollowFinger(draggable, data);
        RequirePresenter().BlockGrabbed(p);
        MovePiledBlocks(p);
        FieldEnvironment.Play(BlockGrabbedSe);
        return true;
    }

    private bool PlaysForShow() => FieldPresenter is PlayableFieldPresenter { PlaysForShow: true };

    public void OnDragging(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(draggable);
        ArgumentNullException.ThrowIfNull(data);
        if (carrier is not null)
        {
            carrier.OnDragging(draggable, data);
            return;
        }
        var p = FollowFinger(draggable, data);
        RequirePresenter().BlockGrabbed(p);
        MovePiledBlocks(p);
    }

    public void OnDragEnded(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(draggable);
        ArgumentNullException.ThrowIfNull(data);
        if (carrier is { } bottom)
        {
            carrier = null;
            bottom.OnDragEnded(draggable, data);
            return;
        }
        var presenter = RequirePresenter();
        var p = FollowFinger(draggable, data);
        subjectLanding.OnNext((this, null));
        var c = RequireGrid().GetLogicPosFromGridPos(p);
        if (FieldEnvironment.IsMapScene() && IsForbiddenOnMap(c))
        {
            presenter.PuzzleCancelMoveBlock();
            FieldEnvironment.Play(BlockPlaceCancelledSe);
            return;
        }
        // The piled blocks are placed by the field's move events, one per block of the column.
        presenter.PuzzleMoveBlock(new Index2(c.x, c.y));
        FieldEnvironment.Play(BlockPlacedSe);
    }

    /// <summary>Shows the block where the finger is, as far as the extrusion lets it go, and returns that grid position.</summary>
    public Vec3 FollowFinger(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(draggable);
        ArgumentNullException.ThrowIfNull(data);
        var presenter = RequirePresenter();
        var grid = RequireGrid();
        var s = data.Position + draggable.FingerOffset;
        var g = grid.GetGridPosFromViewPos(grid.GetViewPosFromScreenPos(new Vec2(s.X, s.Y)));
        var from = grid.GetGridPos2DFromGridPos(presenter.GridPos);
        var to = grid.GetGridPos2DFromGridPos(g);
        var e = presenter.PuzzleGetExtrudedFieldPos(from, to, out var reason);
        // The block keeps its own level while it is carried.
        var p = new Vec3(e.x, e.y, RequireDomain().FieldIndex.z + 0.5);
        presenter.SetPositionByGridPos(p);
        ReportTouchedEnemies(p, reason);
        PublishLanding(p);
        return p;
    }

    /// <summary>
    /// A carry by the keyboard has picked this block's column up (the field has already granted the grab): the column
    /// follows as a dragged one does.
    /// </summary>
    public void CarryBegan()
    {
        keyCarrier = this;
        var presenter = RequirePresenter();
        FetchPiledBlocks();
        var at = RequireGrid().GetGridPos2DFromGridPos(presenter.GridPos);
        ShowCarriedAt(at, ExtrudeReason.None);
        FieldEnvironment.Play(BlockGrabbedSe);
    }

    /// <summary>Shows the carried column with its block's centre at <paramref name="fieldPos"/>, as a drag step there would.</summary>
    public void ShowCarriedAt(Vec2 fieldPos, ExtrudeReason reason)
    {
        var presenter = RequirePresenter();
        var p = new Vec3(fieldPos.x, fieldPos.y, RequireDomain().FieldIndex.z + 0.5);
        presenter.SetPositionByGridPos(p);
        ReportTouchedEnemies(p, reason);
        presenter.BlockGrabbed(p);
        MovePiledBlocks(p);
        PublishLanding(p);
    }

    /// <summary>The keyboard let the column go: put down (<paramref name="placed"/>) or taken back.</summary>
    public void CarryEnded(bool placed)
    {
        if (keyCarrier == this)
        {
            keyCarrier = null;
        }
        subjectLanding.OnNext((this, null));
        FieldEnvironment.Play(placed ? BlockPlacedSe : BlockPlaceCancelledSe);
    }

    /// <summary>
    /// Whether the keyboard carries a column now. A carry its field ended by itself (a retry, a new level) took the
    /// column's pieces with it, or left the field holding another block; one of a scene no longer running counts for
    /// nothing.
    /// </summary>
    public static bool IsCarriedByKeys =>
        keyCarrier is { IsDestroyed: false } k && ReferenceEquals(k.Scene, Scene.Active) && k.Domain is { } block && ReferenceEquals(k.PlayableField?.MovingBlock, block) && !ReferenceEquals(k.PlayableField.GetBlockAt(block.FieldIndex), block);

    /// <summary>Whether a release over <paramref name="cell"/> would be refused by the world map's rules and put the block back.</summary>
    public static bool IsDropForbidden(Index2 cell) => FieldEnvironment.IsMapScene() && IsForbiddenOnMap(new Index3(cell.x, cell.y, 0));

    private void PublishLanding(Vec3 p)
    {
        var c = RequireGrid().GetLogicPosFromGridPos(p);
        var cell = new Index2(c.x, c.y);
        // A release that the map refuses puts the block back where it came from.
        if (IsDropForbidden(cell))
        {
            var home = RequireDomain().FieldIndex;
            cell = new Index2(home.x, home.y);
        }
        subjectLanding.OnNext((this, cell));
    }

    /// <summary>How high the held column stands: its outline is drawn round its top, where a player sees it.</summary>
    public int HeldHeight => blocksPiledOn.Count + 1;

    private void ReportTouchedEnemies(Vec3 p, ExtrudeReason reason)
    {
        if ((reason & (ExtrudeReason.LT | ExtrudeReason.LB | ExtrudeReason.RT | ExtrudeReason.RB)) == 0)
        {
            return;
        }
        var field = RequireFieldPresenter().Domain;
        var grid = RequireGrid();
        touched.Clear();
        foreach (var (corner, offsets) in CornerCells)
        {
            if ((reason & corner) == 0)
            {
                continue;
            }
            foreach (var (x, y) in offsets)
            {
                var cell = grid.GetLogicPosFromGridPos(new Vec3(p.x + x, p.y + y, p.z));
                if (field.GetEnemyAt(cell) is { } enemy && !touched.Contains(enemy))
                {
                    touched.Add(enemy);
                }
            }
        }
        if (touched.Count == 0 || field.MovingBlock is not { } moving)
        {
            return;
        }
        foreach (var enemy in touched)
        {
            subjectBlockCollidedToEnemy.OnNext((moving, enemy));
        }
    }

    private BlockDragController? BottomOfColumn()
    {
        var at = RequireDomain().FieldIndex;
        foreach (var presenter in RequireFieldPresenter().GetBlocksWhere(b => b.FieldIndex.x == at.x && b.FieldIndex.y == at.y && b.FieldIndex.z == 0))
        {
            if (presenter is BlockPresenter { DragController: { } controller } && controller != this)
            {
                return controller;
            }
        }
        return null;
    }

    private void FetchPiledBlocks()
    {
        var domain = RequireDomain();
        var at = domain.FieldIndex;
        blocksPiledOn.Clear();
        blocksPiledOn.AddRange(RequireFieldPresenter().GetBlocksWhere(b => b.Id != domain.Id && b.FieldIndex.x == at.x && b.FieldIndex.y == at.y));
    }

    private void MovePiledBlocks(Vec3 p)
    {
        var grid = RequireGrid();
        foreach (var piled in blocksPiledOn)
        {
            var height = grid.GetGridCenterPosFromLogicPos(piled.Domain.FieldIndex).z;
            piled.SetPositionByGridPos(new Vec3(p.x, p.y, height));
        }
    }

    private static bool IsForbiddenOnMap(Index3 c)
    {
        var map = MapUseCase;
        if (c.y == 0)
        {
            return true;
        }
        if (map.GetMaxReachableBlock() is { } reachable && c.x > reachable.FieldIndex.x + MapDropReachMargin)
        {
            return true;
        }
        return map.WillAppearBlock(c);
    }

    private GeneratedBlock RequireDomain() => Domain ?? throw new InvalidOperationException("Init されていません");

    private IBlockPresenter RequirePresenter() => Presenter ?? throw new InvalidOperationException("Init されていません");

    private IFieldPresenter RequireFieldPresenter() => FieldPresenter ?? throw new InvalidOperationException("Setup されていません");

    private IFieldGrid RequireGrid() => FieldGrid ?? throw new InvalidOperationException("Setup されていません");
}
