using System.Numerics;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Draws one enemy and plays its attack: a shake and a jump, then a shock wave sweeping from it along each side it
/// attacks across the field; also the barrier flash when a dragged block touches it, and its drop-in, rise-out and
/// killed effects.
/// </summary>
public sealed class EnemyView : FieldPieceView, IDomainView<GeneratedEnemy, IEnemyPresenter, IPuzzlePresenter>
{
    public const string AttackKey = "Attack";
    public const string AttackPlayingMessage = "すでに攻撃再生中です";

    /// <summary>How far the body is stretched along each axis of its line of fire.</summary>
    public const float AttackAxisStretch = 1.5f;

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

    /// <summary>The band the wave sweeps along x, to the sides the enemy attacks there.</summary>
    public Transform? ShockWaveVoidCenter { get; set; }

    /// <summary>The band the wave sweeps along the field's depth (y), to the sides the enemy attacks there.</summary>
    public Transform? ShockWaveVoidCenterZ { get; set; }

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
        SetupEyes();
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
        // An enemy of a field rebuilt in play has long since come in.
        updatingOutOfField = fieldPresenter is PlayableFieldPresenter { ShowsAtRest: true } && playable.State == PlayingState.Playing;
        BuildWatchMarks(enemy);
        playable.OnGameClear.AsUnitObservable().Merge(playable.OnGameOver.AsUnitObservable())
            .Subscribe(_ => updatingOutOfField = false).AddTo(this);
    }

    /// <summary>
    /// Stretches the body along the axis it attacks on, x for the sides left and right, the field's depth for up and
    /// down, so a player reads which way it watches; one side or both, a bend along both axes.
    /// </summary>
    /// <summary>Turns the body's eyes to the sides the enemy watches.</summary>
    public void SetupEyes()
    {
        var enemy = Domain ?? throw new InvalidOperationException("Init されていません");
        var body = FieldMeshes.EnemyBody(enemy.Enemy.AttackDir);
        if (Mesh?.GetComponent<MeshFilter>() is { } filter)
        {
            filter.Mesh = body;
        }
        if (MirrorRenderer?.GetComponent<MeshFilter>() is { } mirror)
        {
            mirror.Mesh = body;
        }
    }

    /// <summary>The node of the marks on the floor cells the enemy watches; shown only in the player's turn.</summary>
    public GameObject? WatchMarks { get; private set; }

    public void SetupMeshScale()
    {
        var enemy = Domain ?? throw new InvalidOperationException("Init されていません");
        var dir = enemy.Enemy.AttackDir;
        if (Mesh is null || dir == Direction.None)
        {
            return;
        }
        Mesh.Transform.LocalScale = new Vector3(
            (dir & Direction.Horizontal) != 0 ? AttackAxisStretch : 1f,
            1f,
            (dir & Direction.Vertical) != 0 ? AttackAxisStretch : 1f);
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

    /// <summary>
    /// Sweeps the wave from the enemy's cell along each side in <paramref name="dir"/>, one band an axis, at the pace
    /// the blocks in its way fall (one cell a ripple step), and takes it away once it has passed, the ball shot or not.
    /// </summary>
    public void ShockWave(Index3 logicPos, Direction dir)
    {
        var grid = fieldGrid ?? throw new InvalidOperationException("Setup されていません");
        var effects = EffectParameterContainer;
        ShockWaveVoidArea?.GameObject.SetActive(true);
        ShockWaveVoidCenter?.GameObject.SetActive((dir & Direction.Horizontal) != 0);
        ShockWaveVoidCenterZ?.GameObject.SetActive((dir & Direction.Vertical) != 0);
        ShockWaveVoidPx?.GameObject.SetActive(dir.Right());
        ShockWaveVoidNx?.GameObject.SetActive(dir.Left());
        ShockWaveVoidPz?.GameObject.SetActive(dir.Down());
        ShockWaveVoidNz?.GameObject.SetActive(dir.Up());
        // Far enough to cross the field along its longer side, wherever the enemy stands.
        var size = grid.GridSize;
        var reach = Math.Max(size.x, size.y);
        var sequence = Tween.Sequence();
        sequence.Append(Tween.Value(0f, reach, effects.RippleProceedDurationPerBlock * reach, r => PlaceShockWave(grid, logicPos, dir, r)).SetEase(Ease.Linear));
        sequence.AppendInterval(effects.RippleVanishInterval);
        sequence.AppendCallback(() => ShockWaveVoidArea?.GameObject.SetActive(false));
        sequence.SetLink(this);
    }

    /// <summary>
    /// The band swept along one axis for a radius, clipped to the field, in cells: (xMin, yMin, xMax, yMax). Along the
    /// axis it reaches r from the cell's middle towards each side of <paramref name="attack"/> on that axis; across it
    /// it is at most one cell wide.
    /// </summary>
    public static (float XMin, float YMin, float XMax, float YMax) ShockWaveBand(Index3 cell, Direction attack, bool alongX, float r, Index2 gridSize)
    {
        var cx = cell.x + 0.5f;
        var cy = cell.y + 0.5f;
        var across = MathF.Min(r, 0.5f);
        float xMin, xMax, yMin, yMax;
        if (alongX)
        {
            xMin = attack.Left() ? cx - r : cx;
            xMax = attack.Right() ? cx + r : cx;
            yMin = cy - across;
            yMax = cy + across;
        }
        else
        {
            xMin = cx - across;
            xMax = cx + across;
            yMin = attack.Down() ? cy - r : cy;
            yMax = attack.Up() ? cy + r : cy;
        }
        return (MathF.Max(0f, xMin), MathF.Max(0f, yMin), MathF.Min(gridSize.x, xMax), MathF.Min(gridSize.y, yMax));
    }

    public void Killed()
    {
        GameObject.SetLayerRecursively(Layers.NameToLayer(SceneLayers.Puzzle));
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
        lifeTime += Zerin.Engine.Loop.Time.DeltaTime;
        ShowWatchMarks(PlayableField);
        if (updatingOutOfField)
        {
            UpdateOutOfField();
        }
    }

    private void PlaceShockWave(IFieldGrid grid, Index3 cell, Direction dir, float r)
    {
        if ((dir & Direction.Horizontal) != 0)
        {
            var (xMin, yMin, xMax, yMax) = ShockWaveBand(cell, dir, alongX: true, r, grid.GridSize);
            var cy = (yMin + yMax) / 2f;
            var m = PlaceBand(grid, ShockWaveVoidCenter, xMin, yMin, xMax, yMax);
            PlaceEnd(grid, ShockWaveVoidPx, xMax, cy, m);
            PlaceEnd(grid, ShockWaveVoidNx, xMin, cy, m);
        }
        if ((dir & Direction.Vertical) != 0)
        {
            var (xMin, yMin, xMax, yMax) = ShockWaveBand(cell, dir, alongX: false, r, grid.GridSize);
            var cx = (xMin + xMax) / 2f;
            var m = PlaceBand(grid, ShockWaveVoidCenterZ, xMin, yMin, xMax, yMax);
            PlaceEnd(grid, ShockWaveVoidPz, cx, yMin, m);
            PlaceEnd(grid, ShockWaveVoidNz, cx, yMax, m);
        }
    }

    /// <summary>Lays a band over the box; returns the size of its end pieces.</summary>
    private float PlaceBand(IFieldGrid grid, Transform? band, float xMin, float yMin, float xMax, float yMax)
    {
        var rs = grid.BlockViewSize;
        var size = new Vector3((float)rs.x * (xMax - xMin), (float)rs.y * (yMax - yMin), 1f);
        if (band is not null)
        {
            band.LocalScale = size;
            band.LocalPosition = LocalViewPos(grid, (xMin + xMax) / 2f, (yMin + yMax) / 2f);
        }
        return MathF.Min(size.X, 1f);
    }

    private void PlaceEnd(IFieldGrid grid, Transform? piece, double x, double y, float m)
    {
        if (piece is null)
        {
            return;
        }
        piece.LocalScale = 2f * new Vector3(m, 0.001f, m);
        piece.LocalPosition = LocalViewPos(grid, x, y);
    }

    // The wave's pieces hang under the enemy's node: a grid point at the wave's height, seen from the enemy.
    private Vector3 LocalViewPos(IFieldGrid grid, double x, double y) =>
        grid.GetViewPosFromGridPos(new Vec3(x, y, 0.5)).ToVector3() - Transform.LocalPosition;

    private async Task AppearAfter(float seconds)
    {
        await FrameTasks.Delay(seconds, cancellationToken: DestroyCancellationToken);
        AppearIn();
    }

    private void BuildWatchMarks(GeneratedEnemy enemy)
    {
        if (fieldGrid is null)
        {
            return;
        }
        var scene = GameObject.Scene;
        WatchMarks = scene.CreateObject("WatchMarks", Transform);
        var material = Shaders.CreateMaterial(Color.White, Shaders.Unlit, BlendMode.Transparent);
        material.RenderQueue = FieldMaterials.OnFloorQueue;
        material.Cull = CullMode.Off;
        var own = fieldGrid.GetViewPosFromGridPos(fieldGrid.GetGridCenterPosFromLogicPos(enemy.FieldIndex));
        var size = fieldGrid.BlockViewSize;
        foreach (var cell in enemy.WatchedCells())
        {
            var at = fieldGrid.GetViewPosFromGridPos(new Vec3(cell.x + 0.5, cell.y + 0.5, 0));
            // Just above the floor, and a little short of the cell's edges so neighbouring marks read as cells.
            var local = new Vector3((float)(at.x - own.x), (float)(at.y - own.y) + 0.015f, (float)(at.z - own.z));
            SceneMeshes.Solid(scene, "Watch", WatchMarks.Transform, FieldMeshes.WatchMark, material, local, new Vector3((float)size.x * 0.86f, 1f, (float)size.y * 0.86f));
        }
        WatchMarks.SetActive(false);
    }

    // The danger shows while the player can still do something about it: the player's turn, nothing moving.
    private void ShowWatchMarks(IPlayableField? playable)
    {
        if (WatchMarks is null)
        {
            return;
        }
        var show = playable is { State: PlayingState.Playing, Turn: PuzzleTurn.Operation }
            && Mesh is { GameObject.ActiveInHierarchy: true }
            && !EffectParameterContainer.IsAnyEffectPlaying();
        if (WatchMarks.ActiveSelf != show)
        {
            WatchMarks.SetActive(show);
        }
    }
}
