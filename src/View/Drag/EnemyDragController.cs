/*
 * Carries an enemy along with a finger and reports where it is dropped. The three drag callbacks
 * all go through FollowFinger, which turns the screen point into a grid point, lets the presenter
 * limit it and shows the enemy there; the end of the drag also hands that point to the presenter
 * as a logic position. Init must have given the presenter and Setup the grid before a drag, or the
 * Require methods throw.
 */
using Game.Application;
using Game.Domain;
using Zerin.Logic;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>Turns a finger drag on an enemy into a move of the field, on fields where enemies can be grabbed (the level editor).</summary>
public sealed class EnemyDragController : BaseBehaviour, IDragAction, IDomainView<GeneratedEnemy, IEnemyPresenter, IPuzzlePresenter>
{
    private DraggableObject? draggable;

    public GeneratedEnemy? Domain { get; private set; }

    public IEnemyPresenter? Presenter { get; private set; }

    public IFieldGrid? FieldGrid { get; private set; }

    /// <summary>
    /// Looked up on first use and kept, then looked up again once the kept object is destroyed.
    /// </summary>
    public DraggableObject? Draggable => draggable is { IsDestroyed: false } ? draggable : draggable = GetComponent<DraggableObject>();

    public void Init(GeneratedEnemy domain, IEnemyPresenter presenter, IPuzzlePresenter? useCasePresenter)
    {
        Domain = domain ?? throw new ArgumentNullException(nameof(domain));
        Presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
    }

    public void Setup(IFieldPresenter fieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(fieldPresenter);
        FieldGrid = fieldPresenter.FieldGrid;
    }

    public bool OnDragBegan(DraggableObject draggable, PointerEventData data)
    {
        // A refused grab returns before FollowFinger, so the enemy is not moved.
        if (!RequirePresenter().PuzzleTryGrabEnemy())
        {
            Logger.Info(BlockDragController.CannotMoveMessage);
            return false;
        }
        FollowFinger(draggable, data);
        return true;
    }

    public void OnDragging(DraggableObject draggable, PointerEventData data) => FollowFinger(draggable, data);

    public void OnDragEnded(DraggableObject draggable, PointerEventData data)
    {
        // The drop uses the limited point FollowFinger returns, not the raw finger position, so
        // the move matches what was last shown.
        var p = FollowFinger(draggable, data);
        RequirePresenter().PuzzleMoveEnemy(RequireGrid().GetLogicPosFromGridPos(p));
    }

    /// <summary>Shows the enemy where the finger is, on the floor level, as far as the extrusion lets it go.</summary>
    public Vec3 FollowFinger(DraggableObject draggable, PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(draggable);
        ArgumentNullException.ThrowIfNull(data);
        var presenter = RequirePresenter();
        var grid = RequireGrid();
        var s = data.Position + draggable.FingerOffset;
        var g = grid.GetGridPosFromViewPos(grid.GetViewPosFromScreenPos(new Vec2(s.X, s.Y)));
        // The path is tested from the presenter's own grid position, not from where the drag
        // began.
        var e = presenter.PuzzleGetExtrudedFieldPos(grid.GetGridPos2DFromGridPos(presenter.GridPos), grid.GetGridPos2DFromGridPos(g));
        var p = new Vec3(e.x, e.y, 0.5);
        presenter.SetPositionByGridPos(p);
        return p;
    }

    private IEnemyPresenter RequirePresenter() => Presenter ?? throw new InvalidOperationException("Init されていません");

    private IFieldGrid RequireGrid() => FieldGrid ?? throw new InvalidOperationException("Setup されていません");
}
