using Game.Domain;
using R3;
using Zerin.Engine;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Turns a finger drag on a block into a move of the field. This part holds the block, its presenter and the field it
/// drags on, and the class-wide report of enemies that a dragged block touched; the drag steps themselves arrive with the drag work.
/// </summary>
public sealed class BlockDragController : BaseBehaviour, IDragAction, IDomainView<GeneratedBlock, IBlockPresenter, IPuzzlePresenter>
{
    private static readonly Subject<(GeneratedBlock Block, GeneratedEnemy Enemy)> subjectBlockCollidedToEnemy = new();

    public static Observable<(GeneratedBlock Block, GeneratedEnemy Enemy)> OnBlockCollidedToEnemy => subjectBlockCollidedToEnemy;

    public GeneratedBlock? Domain { get; private set; }

    public IBlockPresenter? Presenter { get; private set; }

    public IFieldPresenter? FieldPresenter { get; private set; }

    public IFieldGrid? FieldGrid { get; private set; }

    public IPlayableField? PlayableField => FieldPresenter?.Domain.AsPlayableField;

    public void Init(GeneratedBlock domain, IBlockPresenter presenter, IPuzzlePresenter? useCasePresenter)
    {
        Domain = domain;
        Presenter = presenter;
    }

    public void Setup(IFieldPresenter fieldPresenter)
    {
        FieldPresenter = fieldPresenter ?? throw new ArgumentNullException(nameof(fieldPresenter));
        FieldGrid = fieldPresenter.FieldGrid;
    }

    /// <summary>Tells the enemies that the moving block touched one of them.</summary>
    public static void PublishBlockCollidedToEnemy(GeneratedBlock block, GeneratedEnemy enemy) =>
        subjectBlockCollidedToEnemy.OnNext((block, enemy));

    public bool OnDragBegan(DraggableObject draggable, PointerEventData data) => false;

    public void OnDragging(DraggableObject draggable, PointerEventData data)
    {
    }

    public void OnDragEnded(DraggableObject draggable, PointerEventData data)
    {
    }
}
