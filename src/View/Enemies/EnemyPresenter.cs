using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>Shows one enemy: keeps its view on the enemy's cell, starts the attack when the enemy attacks and removes it when the field does.</summary>
public sealed class EnemyPresenter : BaseBehaviour, IEnemyPresenter
{
    private IFieldGrid? fieldGrid;
    private GeneratedEnemy? domain;
    private readonly PresenterRemoval removal = new();

    public GeneratedEnemy Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public EnemyView? View { get; set; }

    public EnemyDragController? Draggable { get; set; }

    /// <summary>The surface a touch grabs the enemy by; on only where enemies can be grabbed, off the fields in play.</summary>
    public Collider? GrabCollider { get; set; }

    public IFieldPresenter? FieldPresenter { get; private set; }

    public IField Field => (FieldPresenter ?? throw new InvalidOperationException("Setup されていません")).Domain;

    public Vec3 GridPos { get; private set; }

    public void Init(GeneratedEnemy domain, IUseCasePresenter? useCasePresenter)
    {
        this.domain = domain ?? throw new ArgumentNullException(nameof(domain));
        View?.Init(domain, this, null);
        Draggable?.Init(domain, this, null);
    }

    public void Setup(IFieldPresenter fieldPresenter)
    {
        FieldPresenter = fieldPresenter ?? throw new ArgumentNullException(nameof(fieldPresenter));
        fieldGrid = fieldPresenter.FieldGrid;
        SetPositionByLogicIndex(Domain.FieldIndex);
        var field = fieldPresenter.Domain;
        // In play enemies stay where the level put them; an editable field lets them be carried.
        if (GrabCollider is not null)
        {
            GrabCollider.Enabled = field.AsPlayableField is null;
        }
        Domain.OnAttacked.Subscribe(_ => View?.Attack()).AddTo(this);
        field.OnEnemyMoved.Where(m => m.Enemy == Domain).Subscribe(m => SetPositionByLogicIndex(m.To)).AddTo(this);
        field.OnEnemyMoveFailed.Where(e => e == Domain).Subscribe(e => SetPositionByLogicIndex(e.FieldIndex)).AddTo(this);
        field.OnEnemyRemoved.Where(id => id == Domain.Id).Subscribe(_ => Remove()).AddTo(this);
        View?.Setup(fieldPresenter);
        Draggable?.Setup(fieldPresenter);
    }

    public void SetPositionByLogicIndex(Index3 logicIndex) => SetPositionByGridPos(RequireGrid().GetGridCenterPosFromLogicPos(logicIndex));

    public void SetPositionByGridPos(Vec3 gridPos)
    {
        GridPos = gridPos;
        Transform.LocalPosition = RequireGrid().GetViewPosFromGridPos(gridPos).ToVector3();
    }

    public bool PuzzleTryGrabEnemy() => Field.TryGrabEnemy(Domain);

    public void PuzzleMoveEnemy(Index3 toGridIndex) => Field.MoveEnemy(Domain, toGridIndex);

    public Vec2 PuzzleGetExtrudedFieldPos(Vec2 fromFieldPos, Vec2 toFieldPos) =>
        Field.AsPlayableField is { } playable ? playable.BlockExtrusion(fromFieldPos, toFieldPos, out _) : toFieldPos;

    // In play the enemy goes after the pause of a removal; the editor takes it away at once.
    public void Remove() => removal.Start(
        this,
        Field.AsPlayableField is null ? null : static token => FrameTasks.Delay(FieldEnvironment.EffectParameterContainer.BlockRemoveInterval, cancellationToken: token),
        static () => FieldEnvironment.Play("EnemyKilled"));

    private IFieldGrid RequireGrid() => fieldGrid ?? throw new InvalidOperationException("Setup されていません");
}
