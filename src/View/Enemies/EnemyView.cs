using System.Globalization;
using System.Numerics;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.Engine;
using Zerin.Engine.Tasks;
using Zerin.Engine.Tweens;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Draws one enemy and plays its attack: a shake and a jump, then a shock wave sweeping along its attack axis across the
/// field; also the barrier flash when a dragged block touches it, and its drop-in, rise-out and killed effects.
/// </summary>
public sealed class EnemyView : FieldPieceView, IDomainView<GeneratedEnemy, IEnemyPresenter, IPuzzlePresenter>
{
    public const string AttackKey = "Attack";
    public const string AttackPlayingMessage = "すでに攻撃再生中です";
    public const string ScaleNotImplementedMessage = "敵モデルのスケール描画が未実装です (id:{0}, dir:{1})";

    public static readonly int BarrierProgressId = Shader.PropertyToID("Vector1_DD0E915F");
    public static readonly int BodyTimeId = Shader.PropertyToID("Vector1_DAD45B80");

    private IFieldPresenter? fieldPresenter;
    private IFieldGrid? fieldGrid;
    private float lifeTime;
    private float lastOutFieldUpdatedTime = float.NegativeInfinity;
    private bool updatingOutOfField;

    public GeneratedEnemy? Domain { get; private set; }

    public IEnemyPresenter? Presenter { get; private set; }

    public MeshRenderer? Mesh { get; set; }

    public float OutFieldCycle { get; set; } = 16f;

    public float OutFieldUpdateInterval { get; set; } = 0.1f;

    public SymmetryConstraint? MirrorObject { get; set; }

    public MeshRenderer? MirrorRenderer { get; set; }

    public Transform? ShockWaveVoidArea { get; set; }

    public Transform? ShockWaveVoidCenter { get; set; }

    public Transform? ShockWaveVoidPx { get; set; }

    public Transform? ShockWaveVoidNx { get; set; }

    public Transform? ShockWaveVoidPz { get; set; }

    public Transform? ShockWaveVoidNz { get; set; }

    public MeshRenderer? BarrierRenderer { get; set; }

    public float BarrierDuration { get; set; } = 0.5f;

    public float KillVibrateIntervalSec { get; set; } = 0.5f;

    public bool BarrierShowing { get; private set; }

    public IPlayableField? PlayableField => fieldPresenter?.Domain.AsPlayableField;

    public void Init(GeneratedEnemy domain, IEnemyPresenter presenter, IPuzzlePresenter? useCasePresenter)
    {
        Domain = domain;
        Presenter = presenter;
    }

    public void Setup(IFieldPresenter fieldPresenter)
    {
        this.fieldPresenter = fieldPresenter ?? throw new ArgumentNullException(nameof(fieldPresenter));
        fieldGrid = fieldPresenter.FieldGrid;
        var enemy = Domain ?? throw new InvalidOperationException("Init されていません");
        SetupMeshScale();
        enemy.OnKilled.Subscribe(_ => Killed()).AddTo(this);
        BlockDragController.OnBlockCollidedToEnemy.Where(pair => pair.Enemy == enemy && !BarrierShowing)
            .Subscribe(_ => ShowBarrier()).AddTo(this);
        if (MirrorObject is not null)
        {
            MirrorObject.Mirror = fieldPresenter.Mirror;
        }
        if (PlayableField is not { } playable)
        {
            return;
        }
        var effects = EffectParameterContainer;
        var d = effects.WaitForShowBlockDuration + (playable.RetryNum == 0 ? effects.WaitForMapToPuzzleTransitionDuration : 0f);
        playable.OnLevelLoaded.Subscribe(_ =>
        {
            SetVisible(false);
            AppearAfter(d).Forget();
        }).AddTo(this);
        playable.OnGameClear.Subscribe(_ => DisappearAfterClear().Forget()).AddTo(this);
        FieldEnvironment.OnGraphicLightened.Subscribe(light => MirrorRenderer?.GameObject.SetActive(!light)).AddTo(this);
        playable.OnGameStarted.Subscribe(_ => updatingOutOfField = true).AddTo(this);
        playable.OnGameClear.AsUnitObservable().Merge(playable.OnGameOver.AsUnitObservable())
            .Subscribe(_ => updatingOutOfField = false).AddTo(this);
    }

    public void SetupMeshScale()
    {
        var enemy = Domain ?? throw new InvalidOperationException("Init されていません");
        var dir = enemy.Enemy.AttackDir;
        if (dir == Direction.Horizontal && Mesh is not null)
        {
            Mesh.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        }
        else if (dir == Direction.Vertical && Mesh is not null)
        {
            Mesh.Transform.LocalScale = new Vector3(1f, 1f, 1.5f);
        }
        else if (dir != Direction.Horizontal && dir != Direction.Vertical)
        {
            Logger.Warning(string.Format(CultureInfo.InvariantCulture, ScaleNotImplementedMessage, enemy.Id, dir));
        }
    }

    public void UpdateOutOfField()
    {
        if (lifeTime < lastOutFieldUpdatedTime + OutFieldUpdateInterval)
        {
            return;
        }
        lastOutFieldUpdatedTime = lifeTime;
        Mesh?.Material?.SetFloat(BodyTimeId, lifeTime / OutFieldCycle);
    }

    public override void SetVisible(bool f)
    {
        Mesh?.GameObject.SetActive(f);
        MirrorRenderer?.GameObject.SetActive(f && !FieldEnvironment.IsLightweightMode);
    }

    public void AppearIn() => RunAppear(AppearInKey, EffectParameterContainer.BlockAppearLength, EffectParameterContainer.BlockAppearDuration).Forget();

    public void Attack()
    {
        var enemy = Domain ?? throw new InvalidOperationException("Init されていません");
        var effects = EffectParameterContainer;
        if (effects.IsEffectPlaying(enemy, AttackKey))
        {
            Logger.Warning(AttackPlayingMessage);
            return;
        }
        effects.MarkAsEffectPlaying(enemy, AttackKey, true);
        var body = Mesh?.Transform;
        var main = Tween.Sequence();
        main.AppendInterval(effects.EnemyAttackAfterShakeInterval);
        if (body is not null)
        {
            main.Append(body.TweenLocalJump(new Vector3(0f, -2f, 0f), effects.EnemyAttackJumpHeight, 1, effects.EnemyAttackJumpInterval));
        }
        var side = Tween.Sequence();
        side.AppendInterval(effects.ShockWaveStartInterval);
        side.AppendCallback(() =>
        {
            FieldEnvironment.Play("EnemyAttacked");
            ShockWave(enemy.FieldIndex, enemy.Enemy.AttackDir);
        });
        side.AppendInterval(0.1f);
        side.AppendCallback(() => body?.GameObject.SetActive(false));
        if (body is not null)
        {
            main.Join(side);
        }
        else
        {
            main.Append(side);
        }
        main.AppendInterval(effects.ShockWaveStartInterval + effects.RippleDuration);
        if (body is not null)
        {
            main.Append(body.TweenLocalPosition(Vector3.Zero, effects.EnemyAttackReturnInterval));
            main.Join(Tween.Sequence().AppendInterval(0.1f).AppendCallback(() => body.GameObject.SetActive(true)));
        }
        main.OnComplete(() => effects.MarkAsEffectPlaying(enemy, AttackKey, false));
        main.SetLink(this);
    }

    public void ShockWave(Index3 logicPos, Direction dir)
    {
        var grid = fieldGrid ?? throw new InvalidOperationException("Setup されていません");
        var effects = EffectParameterContainer;
        var horizontal = dir == Direction.Horizontal;
        ShockWaveVoidArea?.GameObject.SetActive(true);
        ShockWaveVoidPx?.GameObject.SetActive(horizontal);
        ShockWaveVoidNx?.GameObject.SetActive(horizontal);
        ShockWaveVoidPz?.GameObject.SetActive(!horizontal);
        ShockWaveVoidNz?.GameObject.SetActive(!horizontal);
        var size = grid.GridSize;
        var sequence = Tween.Sequence();
        sequence.Append(Tween.Value(0f, size.x, effects.RippleProceedDurationPerBlock * size.x, r => PlaceShockWave(grid, logicPos, horizontal, r)).SetEase(Ease.Linear));
        sequence.AppendInterval(effects.RippleVanishInterval);
        sequence.AppendCallback(() => ShockWaveVoidArea?.GameObject.SetActive(PlayableField?.State == PlayingState.GameOver));
        sequence.SetLink(this);
    }

    /// <summary>The swept band for a radius, clipped to the field, in cells: (xMin, yMin, xMax, yMax).</summary>
    public static (float XMin, float YMin, float XMax, float YMax) ShockWaveBand(Index3 cell, bool horizontal, float r, Index2 gridSize)
    {
        var cx = cell.x + 0.5f;
        var cy = cell.y + 0.5f;
        var across = MathF.Min(r, 0.5f);
        var xMin = horizontal ? cx - r : cx - across;
        var xMax = horizontal ? cx + r : cx + across;
        var yMin = horizontal ? cy - across : cy - r;
        var yMax = horizontal ? cy + across : cy + r;
        return (MathF.Max(0f, xMin), MathF.Max(0f, yMin), MathF.Min(gridSize.x, xMax), MathF.Min(gridSize.y, yMax));
    }

    public void Killed()
    {
        GameObject.SetLayerRecursively(Layers.NameToLayer("Puzzle"));
        Tween.DelayedCall(KillVibrateIntervalSec, () => FieldEnvironment.VibrateMiddle()).SetLink(this);
    }

    public void ShowBarrier()
    {
        BarrierShowing = true;
        FieldEnvironment.Play("EnemyTouched");
        if (BarrierRenderer is not null)
        {
            BarrierRenderer.Enabled = true;
        }
        Tween.Value(0f, 1f, BarrierDuration, p =>
            {
                if (BarrierRenderer is not null)
                {
                    BarrierRenderer.Enabled = true;
                    BarrierRenderer.Material?.SetFloat(BarrierProgressId, p);
                }
            })
            .OnComplete(() =>
            {
                if (BarrierRenderer is not null)
                {
                    BarrierRenderer.Enabled = false;
                }
                BarrierShowing = false;
            })
            .SetLink(this);
    }

    protected override void Update()
    {
        base.Update();
        if (PlayableField is null)
        {
            return;
        }
        lifeTime += Zerin.Engine.Time.DeltaTime;
        if (updatingOutOfField)
        {
            UpdateOutOfField();
        }
    }

    private void PlaceShockWave(IFieldGrid grid, Index3 cell, bool horizontal, float r)
    {
        var (xMin, yMin, xMax, yMax) = ShockWaveBand(cell, horizontal, r, grid.GridSize);
        var rs = grid.BlockViewSize;
        var size = new Vector3((float)rs.x * (xMax - xMin), (float)rs.y * (yMax - yMin), 1f);
        var origin = Transform.LocalPosition;
        Vector3 At(double x, double y) => grid.GetViewPosFromGridPos(new Vec3(x, y, 0.5)).ToVector3() - origin;
        var cx = (xMin + xMax) / 2f;
        var cy = (yMin + yMax) / 2f;
        if (ShockWaveVoidCenter is not null)
        {
            ShockWaveVoidCenter.LocalScale = size;
            ShockWaveVoidCenter.LocalPosition = At(cx, cy);
        }
        var m = MathF.Min(size.X, 1f);
        var endScale = 2f * new Vector3(m, 0.001f, m);
        void End(Transform? piece, double x, double y)
        {
            if (piece is null)
            {
                return;
            }
            piece.LocalScale = endScale;
            piece.LocalPosition = At(x, y);
        }
        End(ShockWaveVoidPx, xMax, cy);
        End(ShockWaveVoidNx, xMin, cy);
        End(ShockWaveVoidPz, cx, yMin);
        End(ShockWaveVoidNz, cx, yMax);
    }

    private async Task AppearAfter(float seconds)
    {
        await FrameTasks.Delay(seconds, cancellationToken: DestroyCancellationToken);
        AppearIn();
    }
}
