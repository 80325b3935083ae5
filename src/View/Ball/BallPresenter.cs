using System.Numerics;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Shows the ball of a field: forwards its moves to the sphere view, lets it ride a dragged column it stands on, and plays
/// the two ways of losing it, killed by an enemy or fallen out of the field.
/// </summary>
public sealed class BallPresenter : BaseBehaviour, IBallPresenter
{
    public const float UnitTime = 1.0f;

    private static readonly Subject<(Vector3 Position, bool Killed)> subjectBallDropped = new();

    private IFieldGrid? fieldGrid;
    private GeneratedBall? domain;
    private readonly PresenterRemoval removal = new();

    public static Observable<(Vector3 Position, bool Killed)> OnBallDropped => subjectBallDropped;

    public GeneratedBall Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IBallView? View { get; set; }

    public IPlayableFieldPresenter? FieldPresenter { get; private set; }

    public EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public float DropAfterEnemyAttackWaitDuration { get; set; } = 1.8f;

    public float DropAfterOutWaitDuration { get; set; } = 1.8f;

    public void Init(GeneratedBall ball, IUseCasePresenter? useCasePresenter)
    {
        domain = ball ?? throw new ArgumentNullException(nameof(ball));
        View?.Init(ball, this, null);
    }

    public void Setup(IPlayableFieldPresenter playableFieldPresenter, Transform? mirror)
    {
        FieldPresenter = playableFieldPresenter ?? throw new ArgumentNullException(nameof(playableFieldPresenter));
        fieldGrid = playableFieldPresenter.FieldGrid;
        SetPos(Domain.FieldIndex);
        Domain.OnMoved.Subscribe(_ => UpdatePosition()).AddTo(this);
        Domain.OnBallOut.Subscribe(_ => OutSequence().Forget()).AddTo(this);
        Domain.OnKilledByEnemy.Subscribe(enemy => KilledSequence(enemy).Forget()).AddTo(this);
        playableFieldPresenter.OnBlockGrabMoved
            .Where(g => g.Block.Domain.FieldIndex.x == Domain.FieldIndex.x && g.Block.Domain.FieldIndex.y == Domain.FieldIndex.y)
            .Subscribe(g => View?.MoveInstant(new Vec3(g.GridPos.x, g.GridPos.y, Domain.FieldIndex.z + 0.5)))
            .AddTo(this);
        View?.Setup(playableFieldPresenter, mirror);
    }

    public Vector3 GetViewPos() => Transform.Position;

    public void SetPos(Index3 cell) => View?.MoveInstant(RequireGrid().GetGridCenterPosFromLogicPos(cell));

    public void MoveTo(Index3 cell) => View?.MoveTo(UnitTime, RequireGrid().GetGridCenterPosFromLogicPos(cell));

    public void UpdatePosition()
    {
        if (Domain.BlockHereOnField is null)
        {
            // Off every block (falling out) the ball has no place in a block to be drawn at; it stays where it was.
            return;
        }
        View?.MoveInstant(RequireGrid().GetGridPosFromLogicPos(Domain.FieldIndex, Domain.CurrentPosInBlock));
    }

    public void Remove() => removal.Start(this, token => FrameTasks.WaitUntil(() => !EffectParameterContainer.IsEffectPlaying(Domain), token));

    private async Task KilledSequence(GeneratedEnemy enemy)
    {
        var here = Domain.BlockHereOnField;
        if (here is not null && FieldPresenter is not null)
        {
            var block = FieldPresenter.GetBlocksWhere(b => b == here).FirstOrDefault();
            if (block is not null)
            {
                Transform.SetParent(block.ViewObject.Transform, true);
            }
        }
        var k = enemy.FieldIndex.DistanceTo(Domain.FieldIndex);
        var effects = EffectParameterContainer;
        var wait = DropAfterEnemyAttackWaitDuration + effects.EnemyAttackAfterShakeInterval + effects.ShockWaveStartInterval
            + (effects.RippleProceedDurationPerBlock * k);
        // The ball rides the block it stood on, which may fall and go before the kill is announced; the
        // announcement must still come, from where the ball was last seen.
        var lastSeen = Transform.Position;
        await FrameTasks.Delay(wait);
        if (!IsDestroyed)
        {
            lastSeen = Transform.Position;
            View?.ShowHiddenView(false);
        }
        FieldEnvironment.Play("BallKilled");
        FieldEnvironment.VibrateLong();
        subjectBallDropped.OnNext((lastSeen, true));
    }

    private async Task OutSequence()
    {
        Logger.Info("Outed");
        await FrameTasks.NextFrame(DestroyCancellationToken);
        await FrameTasks.WaitUntil(() => !EffectParameterContainer.IsAnyEffectPlaying(), DestroyCancellationToken);
        Logger.Info("Outed waited");
        var fallenAt = Transform.Position;
        View?.PlayFallEffect(Direction.None, () =>
        {
            fallenAt = Transform.Position;
            Remove();
        });
        Logger.Info("Outed PlayFallEffect");
        // The fall ends, and the ball's object goes, before the drop is announced; the announcement must still come.
        await FrameTasks.Delay(DropAfterOutWaitDuration);
        FieldEnvironment.Play("BallDropped");
        FieldEnvironment.VibrateLong();
        subjectBallDropped.OnNext((IsDestroyed ? fallenAt : Transform.Position, false));
    }

    private IFieldGrid RequireGrid() => fieldGrid ?? throw new InvalidOperationException("Setup されていません");
}
