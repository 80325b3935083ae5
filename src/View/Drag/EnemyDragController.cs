using Game.Domain;
using Zerin.Engine;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Turns a finger drag on an enemy into a move of the field where enemies can be grabbed. This part holds the enemy, its
/// presenter and the grid; the drag steps arrive with the drag work.
/// </summary>
public sealed class EnemyDragController : BaseBehaviour, IDragAction, IDomainView<GeneratedEnemy, IEnemyPresenter, IPuzzlePresenter>
{
    private DraggableObject? draggable;

    public GeneratedEnemy? Domain { get; private set; }

    public IEnemyPresenter? Presenter { get; private set; }

    public IFieldGrid? FieldGrid { get; private set; }

    public DraggableObject? Draggable => draggable is { IsDestroyed: false } ? draggable : draggable = GetComponent<DraggableObject>();

    public void Init(GeneratedEnemy domain, IEnemyPresenter presenter, IPuzzlePresenter? useCasePresenter)
    {
        Domain = domain;
        Presenter = presenter;
    }

    public void Setup(IFieldPresenter fieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(fieldPresenter);
        FieldGrid = fieldPresenter.FieldGrid;
    }

    public bool OnDragBegan(DraggableObject draggable, PointerEventData data) => false;

    public void OnDragging(DraggableObject draggable, PointerEventData data)
    {
    }

    public void OnDragEnded(DraggableObject draggable, PointerEventData data)
    {
    }
}
