using System.Numerics;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The puzzle screen's bridge from the field in play to the scene: creates a presenter for every block, ball and enemy
/// the field adds, lets the right blocks be grabbed as the turn changes, shows the dragged block's ghost and plays the goal.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class PlayableFieldPresenter : BaseBehaviour, IPlayableFieldPresenter
{
    public const string OnStartEffectKey = "OnStart";
    public const string ClearSe = "Clear";

    public static readonly int Alpha = Shader.PropertyToID("Alpha");
    public static readonly int LineRangeY = Shader.PropertyToID("LineRangeY");
    public static readonly int Proceed = Shader.PropertyToID("Proceed");

    private static readonly ReplaySubject<PlayableFieldPresenter> subjectGenerated = new(1);

    private readonly List<IBlockPresenter> blocks = new();
    private readonly List<IBallPresenter> balls = new();
    private readonly List<IEnemyPresenter> enemies = new();
    private readonly Subject<(IBlockPresenter Block, Vec3 GridPos)> subjectBlockGrabMoved = new();
    private readonly Subject<Unit> subjectGoalLit = new();
    private IField? domain;
    private float lifeTime;
    private bool followsRendering;
    private bool announced;

    public static Observable<PlayableFieldPresenter> OnGenerated => subjectGenerated.Where(static p => !p.IsDestroyed);

    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public IField Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IFieldView? View { get; set; }

    public IFieldGrid FieldGrid => Grid ?? throw new InvalidOperationException("fieldGrid が設定されていません");

    public IFieldGrid? Grid { get; set; }

    public IBlockRepository? BlockRepository { get; set; }

    public IBallRepository? BallRepository { get; set; }

    public IEnemyRepository? EnemyRepository { get; set; }

    public Transform? Mirror { get; set; }

    public IBlockGhostView? GhostBlock { get; set; }

    private bool goalLit;

    public Renderer? GoalEffect { get; set; }

    public float GoalWaitDuration { get; set; } = 0.5f;

    public float GoalShowDuration { get; set; } = 0.3f;

    public float GoalRingWaitDuration { get; set; } = 0.3f;

    public float GoalRingShowDuration { get; set; } = 0.3f;

    public float GoalIdlingSpeed { get; set; } = 0.1f;

    public GameObject? StandardRendering { get; set; }

    public GameObject? LightweightRendering { get; set; }

    public IPlayableField? PlayableField => domain?.AsPlayableField;

    public static bool IsLightWeightMode => FieldEnvironment.IsLightweightMode;

    public Observable<(IBlockPresenter Block, Vec3 GridPos)> OnBlockGrabMoved => subjectBlockGrabMoved;

    /// <summary>The goal light has faded in and its ring has come down: from here on it only idles.</summary>
    public Observable<Unit> OnGoalLit => subjectGoalLit;

    public IReadOnlyList<IBlockPresenter> Blocks => blocks;

    public IReadOnlyList<IBallPresenter> Balls => balls;

    public IReadOnlyList<IEnemyPresenter> Enemies => enemies;

    public PlayingState State() => PlayableField?.State ?? PlayingState.Init;

    public IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return blocks.Where(b => filter(b.Domain));
    }

    public IEnumerable<IBallPresenter> GetBallsWhere(Func<GeneratedBall, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return balls.Where(b => filter(b.Domain));
    }

    /// <summary>
    /// Whether this presenter was made for a field already in play (a position rebuilt by an undo): its pieces stand at
    /// rest from the first frame, without the level coming in, and the camera stays where the player turned it.
    /// </summary>
    public bool ShowsAtRest { get; private set; }

    /// <summary>Whether the field plays a line for show: its blocks take no drags from the player.</summary>
    public bool PlaysForShow { get; set; }

    public void Init(IField domain, IUseCasePresenter? useCasePresenter) => Init(domain, useCasePresenter, atRest: false);

    /// <summary>Shows a field that stands somewhere in its level already: every piece where it is, at rest, with nothing to wait for.</summary>
    public void InitAtRest(IPlayableField domain) => Init(domain, null, atRest: true);

    private void Init(IField domain, IUseCasePresenter? useCasePresenter, bool atRest)
    {
        ArgumentNullException.ThrowIfNull(domain);
        OnStartUp();
        this.domain = domain;
        ShowsAtRest = atRest;
        var playable = domain.AsPlayableField ?? throw new ArgumentException("PlayableField ではありません", nameof(domain));

        domain.OnFieldSizeChanged.Subscribe(size => FieldGrid.Setup(new Index2(size.x, size.y), View!)).AddTo(this);
        playable.OnGameClear.Subscribe(_ => Goal()).AddTo(this);
        domain.OnBlockAdded.Subscribe(block => SpawnBlock(block)).AddTo(this);
        domain.OnBlockRemoved.Subscribe(id => RemoveById(blocks, id)).AddTo(this);
        playable.OnBallAdded.Subscribe(ball => SpawnBall(ball)).AddTo(this);
        playable.OnBallRemoved.Subscribe(id => RemoveById(balls, id)).AddTo(this);
        domain.OnEnemyAdded.Subscribe(enemy => SpawnEnemy(enemy)).AddTo(this);
        domain.OnEnemyRemoved.Subscribe(id => RemoveById(enemies, id)).AddTo(this);
        domain.OnLevelCleared.Subscribe(_ => Clear()).AddTo(this);

        var turn = playable.OnTurnChanged.Merge(playable.OnGameStarted.Select(_ => playable.Turn));
        if (atRest)
        {
            turn = turn.Prepend(() => playable.Turn);
        }
        turn.Select(static t => t == PuzzleTurn.Operation).Subscribe(playableNow =>
        {
            View?.SetPlayable(playableNow);
            SetBlocksPlayable(playableNow);
        }).AddTo(this);

        domain.OnBlockMoveBegan.Where(b => b.Field.Id == domain.Id).Subscribe(moving =>
        {
            foreach (var presenter in blocks)
            {
                if (presenter.Domain != moving)
                {
                    presenter.SetPlayable(false);
                    continue;
                }
                GhostBlock?.SetAs(presenter);
                GhostBlock?.SetVisible(true);
            }
        }).AddTo(this);

        // The map cancels drops it does not take; a cancelled grab must give the other blocks back as a refused move does,
        // or they could not be grabbed again and the ghost would stay.
        domain.OnBlockMoved.Select(static m => m.Block).Merge(domain.OnBlockMoveFailed).Merge(domain.OnBlockMoveCancelled)
            .WithLatestFrom(turn, static (_, t) => t)
            .Subscribe(t =>
            {
                SetBlocksPlayable(t == PuzzleTurn.Operation);
                GhostBlock?.SetVisible(false);
            }).AddTo(this);

        var loads = domain.OnLevelLoaded.AsUnitObservable();
        (atRest ? loads : loads.Prepend(Unit.Default)).Subscribe(_ =>
        {
            EffectParameterContainer.MarkAsEffectPlaying(this, OnStartEffectKey, true);
            WaitForPlayable().Forget();
        }).AddTo(this);

        announced = true;
        // Announced first: the repositories take the mirror of the presenter announced last.
        subjectGenerated.OnNext(this);
        if (atRest)
        {
            SpawnStanding(playable);
        }
    }

    /// <summary>Takes the last field's pieces off the scene and makes a presenter for each piece of this one, where it stands.</summary>
    private void SpawnStanding(IPlayableField playable)
    {
        Clear();
        foreach (var block in playable.GetAllBlocks)
        {
            SpawnBlock(block);
        }
        foreach (var enemy in playable.AllEnemies)
        {
            SpawnEnemy(enemy);
        }
        if (playable.Ball is { } ball)
        {
            SpawnBall(ball);
        }
        var playableNow = playable.State == PlayingState.Playing && playable.IsOperationTurn;
        View?.SetPlayable(playableNow);
        SetBlocksPlayable(playableNow);
    }

    public IBlockPresenter SpawnBlock(GeneratedBlock block)
    {
        var presenter = RequireRepository(BlockRepository).Create(block, this);
        presenter.ChangeParentKeepingLocalTransform(View!.ParentOfBlock);
        blocks.Add(presenter);
        presenter.OnGrabMoved.Subscribe(p => subjectBlockGrabMoved.OnNext((presenter, p))).AddTo(presenter);
        return presenter;
    }

    public BallPresenter SpawnBall(GeneratedBall ball)
    {
        var presenter = RequireRepository(BallRepository).Create(ball, this);
        presenter.ChangeParentKeepingLocalTransform(View!.ParentOfBall);
        balls.Add(presenter);
        return presenter;
    }

    public EnemyPresenter SpawnEnemy(GeneratedEnemy enemy)
    {
        var presenter = RequireRepository(EnemyRepository).Create(enemy, this);
        presenter.ChangeParentKeepingLocalTransform(View!.ParentOfEnemy);
        enemies.Add(presenter);
        return presenter;
    }

    public void Goal()
    {
        FieldEnvironment.Play(ClearSe);
        if (GoalEffect is null)
        {
            return;
        }
        GoalEffect.GameObject.SetActive(true);
        goalLit = true;
        var at = FieldGrid.GetViewPosFromGridPos(FieldGrid.GetGridCenterPosFromLogicPos(Domain.GoalAt)).ToVector3();
        // View positions count in the frame of the field's root, which holds the light.
        GoalEffect.Transform.LocalPosition = at + Vector3.UnitY;
        var material = GoalEffect.Material!;
        var show = Tween.Sequence();
        show.AppendCallback(() =>
        {
            material.SetFloat(Alpha, 0f);
            material.SetVector(LineRangeY, new Vector4(10f, 10f, 0f, 0f));
        });
        show.AppendInterval(GoalWaitDuration);
        show.Append(Tween.Value(0f, 0.41f, GoalShowDuration, a => material.SetFloat(Alpha, a)));
        var ring = Tween.Sequence();
        ring.AppendInterval(GoalRingWaitDuration);
        ring.Append(Tween.Value(10f, 0.1f, GoalRingShowDuration, v => material.SetVector(LineRangeY, new Vector4(v, 10f, 0f, 0f))));
        show.Join(ring);
        show.OnComplete(() => subjectGoalLit.OnNext(Unit.Default));
        show.SetLink(this);
    }

    public void Clear()
    {
        blocks.Clear();
        balls.Clear();
        enemies.Clear();
        View?.ClearAllBlocks();
        View?.ClearAllBalls();
        View?.ClearAllEnemies();
    }

    protected override void Start()
    {
        base.Start();
        OnStartUp();
        // A presenter placed in the scene without a field still tells the cameras that a field is there.
        if (!announced)
        {
            announced = true;
            subjectGenerated.OnNext(this);
        }
    }

    protected override void Update()
    {
        base.Update();
        lifeTime += Zerin.Engine.Loop.Time.DeltaTime;
        if (GoalEffect is not null && GoalEffect.GameObject.ActiveInHierarchy)
        {
            GoalEffect.Material!.SetFloat(Proceed, lifeTime * GoalIdlingSpeed);
        }
    }

    protected override void OnDestroy()
    {
        // The hold on the logic goes with the presenter, or a level replaced during its wait would never play.
        if (FieldEnvironment.TryGetEffectParameterContainer(out var container) && container.IsEffectPlaying(this, OnStartEffectKey))
        {
            container.MarkAsEffectPlaying(this, OnStartEffectKey, false);
        }
        // The goal's light belongs to the field it was lit for: the field that takes this one's place starts dark.
        if (goalLit && GoalEffect is { IsDestroyed: false } light)
        {
            light.GameObject.SetActive(false);
        }
        subjectBlockGrabMoved.Dispose();
        subjectGoalLit.Dispose();
        base.OnDestroy();
    }

    private static T RequireRepository<T>(T? repository) where T : class =>
        repository ?? throw new InvalidOperationException(typeof(T).Name + " が見つかりません");

    private static void RemoveById<T>(List<T> list, int id) where T : class
    {
        var index = list.FindIndex(p => DomainId(p) == id);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    private static int DomainId(object presenter) => presenter switch
    {
        IBlockPresenter b => b.Domain.Id,
        IBallPresenter b => b.Domain.Id,
        IEnemyPresenter e => e.Domain.Id,
        _ => -1,
    };

    private void SetBlocksPlayable(bool playable)
    {
        foreach (var presenter in blocks)
        {
            presenter.SetPlayable(playable && Domain.CanGrabBlock(presenter.Domain));
        }
    }

    private void OnStartUp()
    {
        if (!followsRendering)
        {
            followsRendering = true;
            FieldEnvironment.OnGraphicLightened.Subscribe(this, static (light, self) =>
            {
                self.StandardRendering?.SetActive(!light);
                self.LightweightRendering?.SetActive(light);
            }).AddTo(this);
        }
        BlockRepository ??= GameObject.Find("BlockRepository")?.GetComponent<IBlockRepository>();
        BallRepository ??= GameObject.Find("BallRepository")?.GetComponent<IBallRepository>();
        EnemyRepository ??= GameObject.Find("EnemyRepository")?.GetComponent<IEnemyRepository>();
        GoalEffect?.GameObject.SetActive(false);
    }

    private async Task WaitForPlayable()
    {
        var container = EffectParameterContainer;
        var d = container.WaitForPlayableDuration;
        if (PlayableField?.RetryNum == 0)
        {
            d += container.WaitForMapToPuzzleTransitionDuration;
        }
        await FrameTasks.Delay(d, cancellationToken: DestroyCancellationToken);
        container.MarkAsEffectPlaying(this, OnStartEffectKey, false);
    }
}
