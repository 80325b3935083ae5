using System.Globalization;
using System.Text;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The world map's field presenter: wraps the inner field presenter that draws the map's blocks and ball, keeps the
/// map camera's range and snap points on the level blocks, steers the ball towards the level the camera looks at,
/// moves camera and ball on when a bonus block opens the way, adds the bonus blocks earned in a level, and leaves
/// the puzzle for the map after a cleared level.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class MapFieldPresenter : BaseBehaviour, IFieldPresenter, IMapFieldPresenter
{
    public const string NextLevelSe = "NextLevel";
    public const string BlockToRemoveMissingMessage = "削除すべきブロックがマップ上にありません {0}";
    private static readonly CompositeFormat BlockToRemoveMissingMessageComposite = CompositeFormat.Parse(BlockToRemoveMissingMessage);
    public const string CameraRangeOfEmptyMapMessage = "camera cannot set because Map{0} is empty";
    private static readonly CompositeFormat CameraRangeOfEmptyMapMessageComposite = CompositeFormat.Parse(CameraRangeOfEmptyMapMessage);

    // Past its first and last cells the map's ground shows this far before the window's edge, enough for the buttons
    // beside the first level, which stand nearer the camera than the point it looks at.
    private const float FrameMargin = 4.2f;

    private static readonly ReplaySubject<MapFieldPresenter> subjectGenerated = new(1);

    private readonly Subject<(Index3 From, Direction Dir, GeneratedBlock Target)> subjectBallMoveTo = new();
    private readonly Subject<GeneratedBlock> subjectLevelBlockReached = new();
    private readonly List<PlacedBlock> blocksAddedToMap = new();
    private readonly SerialDisposable puzzleClearSubscription = new();
    private IField? domain;
    private bool cameraSetupDone;
    private IMap? useCase;
    private Puzzle? puzzleUseCase;
    private MapCameraController? cameraController;
    private GameController? controller;

    public static Observable<MapFieldPresenter> OnGenerated => subjectGenerated.Where(static p => !p.IsDestroyed);

    public IFieldPresenter? FieldPresenter { get; set; }

    public IMapFieldView? View { get; set; }

    public MapUiView? Ui { get; set; }

    /// <summary>
    /// While true the ball stays where it stands whatever the camera looks at: the keyboard's cursor leads the camera
    /// over the bonus blocks, and the ball is not meant to walk after it.
    /// </summary>
    public Func<bool> BallHeld { get; set; } = static () => false;

    public GameObject? StandardRendering { get; set; }

    public GameObject? LightweightRendering { get; set; }

    /// <summary>The map use case; the process-wide one unless a test or the composition root gives another.</summary>
    public IMap UseCase
    {
        get => useCase ??= Game.UseCase.Map.Instance;
        set => useCase = value;
    }

    public Puzzle PuzzleUseCase
    {
        get => puzzleUseCase ??= Puzzle.Instance;
        set => puzzleUseCase = value;
    }

    /// <summary>The map's camera rig: the one given, else the environment's, else the first in the scene.</summary>
    public MapCameraController? CameraController
    {
        get
        {
            if (cameraController is null || cameraController.IsDestroyed)
            {
                cameraController = Scene.Active?.FindObjectOfType<Environment>(true)?.MapCameraController
                    ?? Scene.Active?.FindObjectOfType<MapCameraController>(true);
            }
            return cameraController;
        }
        set => cameraController = value;
    }

    /// <summary>The screen controller: the one given, else the scene's.</summary>
    public GameController Controller
    {
        get => controller is { IsDestroyed: false } c ? c : GameController.Instance;
        set => controller = value;
    }

    public IField Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IFieldGrid FieldGrid => RequireInner().FieldGrid;

    public Transform? Mirror => FieldPresenter?.Mirror;

    public IPlayableField? PlayableField => FieldPresenter?.Domain.AsPlayableField;

    public IMapData? Map { get; private set; }

    public IEnumerable<IMapLevelClearData> ClearDataList { get; private set; } = Array.Empty<IMapLevelClearData>();

    public bool CameraSetupDone => cameraSetupDone;

    public IReadOnlyList<PlacedBlock> BlocksAddedToMap => blocksAddedToMap;

    public static bool IsLightWeightMode => FieldEnvironment.IsLightweightMode;

    public bool EnableCameraOperation => true;

    public static Direction NextDir => Direction.Right;

    public static Direction PrevDir => Direction.Left;

    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public Observable<(Index3 From, Direction Dir, GeneratedBlock Target)> OnBallMoveTo => subjectBallMoveTo;

    public Observable<GeneratedBlock> OnLevelBlockReached => subjectLevelBlockReached;

    public Observable<string> OnPlayableLevelReached =>
        subjectLevelBlockReached
            .Select(static block => (block.Block as MapLevelBlock)?.LevelId)
            .Where(static id => !string.IsNullOrEmpty(id))
            .Select(static id => id!);

    public void BackFromPuzzle() => Controller.ExitGameSceneWithTransition(GameScene.Map);

    /// <summary>Nothing to do: the ball follows the camera's look-at point every frame, wherever the swipe left it.</summary>
    public void OnCameraAdjusted()
    {
    }

    public void Init(IField domain, IUseCasePresenter? useCasePresenter)
    {
        ArgumentNullException.ThrowIfNull(domain);
        // The map outlives visits to the title, where the setting is switched: its lights follow every change.
        FieldEnvironment.OnGraphicLightened.Subscribe(this, static (_, self) => self.ApplyRendering()).AddTo(this);
        FieldPresenter ??= GetComponent<PlayableFieldPresenter>();
        RequireInner().Init(domain, useCasePresenter);
        this.domain = domain;
        var playable = domain.AsPlayableField ?? throw new ArgumentException("地図のフィールドは PlayableField でなければなりません", nameof(domain));

        UseCase.OnClearBlockAdded.Subscribe(this, static (placed, self) => self.blocksAddedToMap.Add(placed)).AddTo(this);
        UseCase.OnClearBlockRemoved.Subscribe(this, static (placed, self) => self.RemoveClearBlock(placed)).AddTo(this);
        Controller.OnTransitionEnded.Where(static scene => scene == GameScene.Map).Subscribe(this, static (_, self) => self.GenerateBlocksAddedToMap()).AddTo(this);

        playable.OnTurnChanged.Where(static turn => turn == PuzzleTurn.Operation)
            .Merge(playable.OnGameStarted.Select(playable, static (_, field) => field.Turn))
            .Subscribe(this, static (_, self) => self.PublishLevelBlockUnderBall())
            .AddTo(this);

        PuzzleUseCase.OnFieldLoaded
            .Subscribe(this, static (field, self) => self.FollowPuzzleClear(field))
            .AddTo(this);
        puzzleClearSubscription.AddTo(this);

        FieldGrid.OnSetup.Subscribe(this, static (_, self) => self.SetupCamera().Forget()).AddTo(this);
        domain.OnBlockMoved.Subscribe(this, static (_, self) => self.UpdateCameraRange()).AddTo(this);

        var movedBonus = domain.OnBlockMoved
            .Where(static moved => moved.Block.Block is MapBonusBlock)
            .Select(static moved => moved.Block)
            .Share();
        movedBonus.Subscribe(this, static (block, self) => self.JudgeAndMoveCameraAndBall(block)).AddTo(this);
        playable.OnTurnChanged.Where(static turn => turn == PuzzleTurn.Operation)
            .WithLatestFrom(movedBonus, static (_, block) => block)
            .Subscribe(this, static (block, self) => self.JudgeAndMoveCameraAndBall(block))
            .AddTo(this);

        GeneratedBall.OnAnyBallCrossedBlock
            .Where(this, static (moved, self) => ReferenceEquals(moved.Ball.Field, self.domain))
            .Subscribe(static moved =>
            {
                if (moved.ToBlock?.Block is MapBonusBlock { Fix: false })
                {
                    FieldEnvironment.Play(NextLevelSe);
                }
            })
            .AddTo(this);

        Ui?.Setup(this);
    }

    public void Setup(IMapData map, IEnumerable<IMapLevelClearData> clearDataList)
    {
        Map = map ?? throw new ArgumentNullException(nameof(map));
        ArgumentNullException.ThrowIfNull(clearDataList);
        ClearDataList = clearDataList.ToList();
        View?.Init(map, ClearDataList);
        subjectGenerated.OnNext(this);
    }

    public IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter) => throw new NotImplementedException();

    /// <summary>Limits the camera to the levels from the first to the end of the run of blocks after the furthest cleared one, and snaps it to the level blocks.</summary>
    public void UpdateCameraRange()
    {
        var map = Map;
        var field = domain;
        var camera = CameraController;
        if (map is null || field is null || camera is null)
        {
            return;
        }
        if (map.MapLevels.Count == 0)
        {
            Logger.Warning(string.Format(CultureInfo.InvariantCulture, CameraRangeOfEmptyMapMessageComposite, map));
            return;
        }
        var minBlock = UseCase.FindLevelBlock(map.MapLevels[0].LevelId);
        var maxBlock = UseCase.GetMaxReachableBlock();
        if (minBlock is null || maxBlock is null)
        {
            return;
        }
        camera.ChangeLimitX(ViewXOf(minBlock), ViewXOf(maxBlock));
        // The picture keeps to the map and the ground's margin around it; a cell's width is one view unit.
        var first = FieldGrid.GetViewPosFromGridPos(FieldGrid.GetGridCenterPosFromLogicPos(new Index3(0, 0, 0))).x;
        var last = FieldGrid.GetViewPosFromGridPos(FieldGrid.GetGridCenterPosFromLogicPos(new Index3(field.Size.x - 1, 0, 0))).x;
        camera.FrameRange = ((float)Math.Min(first, last) - FrameMargin, (float)Math.Max(first, last) + FrameMargin);
        var markers = new List<float>();
        foreach (var block in field.GetAllBlocks)
        {
            if (block.Type == BlockType.MapLevel)
            {
                markers.Add(ViewXOf(block));
            }
        }
        camera.SetMarkers(markers);
    }

    /// <summary>Moves camera and ball on to the next level when the moved bonus block is unfixed and opens the run of blocks from the ball to a level.</summary>
    public void JudgeAndMoveCameraAndBall(GeneratedBlock placedBlock)
    {
        ArgumentNullException.ThrowIfNull(placedBlock);
        if (domain is not null && UseCase.GetLevelOpenedBy(placedBlock) is { } level)
        {
            MoveCameraAndBall(level);
        }
    }

    public void MoveCameraAndBall(GeneratedBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var ball = PlayableField?.Ball ?? throw new InvalidOperationException("地図にボールがありません");
        var camera = CameraController;
        if (camera is not null)
        {
            var lookAt = LookAtFor(block.FieldIndex);
            var duration = block.FieldIndex.DistanceTo(ball.FieldIndex) * 0.5f / Math.Max(1, EffectParameterContainer.BallSpeedCoefInMap);
            camera.LookAtWithEase(lookAt, duration, Ease.Linear);
        }
        var last = UseCase.GetEndOfRun(block);
        UseCase.RunBallForceTo(NextDir);
        PublishBallMove((block.FieldIndex, NextDir, last));
    }

    /// <summary>Sets the ball going one block towards the level block nearest to the camera's look-at point.</summary>
    public void UpdateBall()
    {
        if (PlayableField is not { IsOperationTurn: true, Ball: { } ball } field || CameraController is not { } camera)
        {
            return;
        }
        var grid = FieldGrid;
        var look = grid.GetLogicPosFromGridPos(grid.GetGridPosFromViewPos(camera.CurrentLookAt.ToVec3()));
        var nearest = NearestLevelBlock(field.GetAllBlocks, look.ToVec3());
        if (nearest is null)
        {
            return;
        }
        var at = ball.FieldIndex;
        Direction direction;
        if (at.x < nearest.FieldIndex.x && field.BlockExistsAt(at + Index3.UnitX))
        {
            direction = NextDir;
        }
        else if (at.x > nearest.FieldIndex.x && field.BlockExistsAt(at - Index3.UnitX))
        {
            direction = PrevDir;
        }
        else
        {
            return;
        }
        UseCase.RunBallForceTo(direction);
        PublishBallMove((at, direction, nearest));
    }

    protected override void OnDestroy()
    {
        puzzleClearSubscription.Dispose();
        subjectBallMoveTo.Dispose();
        subjectLevelBlockReached.Dispose();
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (cameraSetupDone && !BallHeld())
        {
            UpdateBall();
        }
    }

    // Runs every frame: the field's blocks are walked by index when they form a list, so no enumerator is boxed.
    private static GeneratedBlock? NearestLevelBlock(IReadOnlyCollection<GeneratedBlock> blocks, Vec3 lookAt)
    {
        GeneratedBlock? nearest = null;
        var nearestDistance = double.MaxValue;
        if (blocks is IReadOnlyList<GeneratedBlock> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                Consider(list[i]);
            }
        }
        else
        {
            foreach (var block in blocks)
            {
                Consider(block);
            }
        }
        return nearest;

        void Consider(GeneratedBlock block)
        {
            if (block.Type != BlockType.MapLevel)
            {
                return;
            }
            var distance = (lookAt - (block.FieldIndex.ToVec3() + new Vec3(0.5, 0.5, 0.5))).LengthSquare;
            if (distance < nearestDistance)
            {
                nearest = block;
                nearestDistance = distance;
            }
        }
    }

    /// <summary>The camera's look-at point that brings a cell's column into the middle of the view, the map's depth kept whole.</summary>
    public System.Numerics.Vector3 LookAtFor(Index3 cell)
    {
        var centre = FieldGrid.GetGridCenterPosFromLogicPos(cell);
        return FieldGrid.GetViewPosFromGridPos(new Vec3(centre.x, Domain.Size.y * 0.5, centre.z)).ToVector3();
    }

    private float ViewXOf(GeneratedBlock block) =>
        (float)FieldGrid.GetViewPosFromGridPos(FieldGrid.GetGridCenterPosFromLogicPos(block.FieldIndex)).x;

    private async Task SetupCamera()
    {
        var token = DestroyCancellationToken;
        await FrameTasks.WaitUntil(() => Map is not null, token);
        UpdateCameraRange();
        await FrameTasks.WaitUntil(() => PlayableField?.Ball is not null, token);
        var ball = PlayableField!.Ball!;
        CameraController?.LookAtInstant(LookAtFor(ball.FieldIndex));
        cameraSetupDone = true;
    }

    private void ApplyRendering()
    {
        var lightweight = IsLightWeightMode;
        StandardRendering?.SetActive(!lightweight);
        LightweightRendering?.SetActive(lightweight);
    }

    private void GenerateBlocksAddedToMap()
    {
        if (PlayableField is { } field)
        {
            foreach (var placed in blocksAddedToMap)
            {
                field.GenerateBlock(placed);
            }
        }
        blocksAddedToMap.Clear();
        ApplyRendering();
    }

    private void RemoveClearBlock(PlacedBlock placed)
    {
        if (PlayableField?.GetBlockAt(placed.FieldIndex) is { } block && block.Block == placed.Block)
        {
            PlayableField.RemoveBlock(block, dropPiledBlocks: true);
            return;
        }
        Logger.Warning(string.Format(CultureInfo.InvariantCulture, BlockToRemoveMissingMessageComposite, placed));
    }

    // A drop handled in the frame the map is torn down may still move the ball; nobody listens any more.
    private void PublishBallMove((Index3 From, Direction Dir, GeneratedBlock Target) move)
    {
        if (!subjectBallMoveTo.IsDisposed)
        {
            subjectBallMoveTo.OnNext(move);
        }
    }

    private void PublishLevelBlockUnderBall()
    {
        if (!subjectLevelBlockReached.IsDisposed && PlayableField?.Ball?.BlockHereOnField is { Block: MapLevelBlock } block)
        {
            subjectLevelBlockReached.OnNext(block);
        }
    }

    private void FollowPuzzleClear(IField field)
    {
        // A level the map does not hold (one of the player's own, played from the editor) goes back to the editor.
        if (field is not Game.Domain.PlayableField playable)
        {
            return;
        }
        if (playable.LevelId is not { } levelId || !UseCase.LoadedData.MapLevels.Any(level => level.LevelId == levelId))
        {
            puzzleClearSubscription.Disposable = null;
            return;
        }
        // The wait belongs to the level's field: a level left before its clear never brings the map back, and neither
        // does a clear whose field the best line's replaced.
        var leaving = new CancellationTokenSource();
        var subscription = Disposable.Combine(
            playable.OnGameClear.Subscribe((this, leaving), static (_, s) => s.Item1.BackAfterClear(s.leaving.Token).Forget()),
            // A player who leaves by the back button while the clear screen offers the best line is on the way already.
            Controller.OnExitTransition.Where(static t => t.Previous == GameScene.Puzzle).Subscribe(leaving, static (_, l) => l.Cancel()),
            Disposable.Create(leaving, static l => l.Cancel()));
        subscription.AddTo(playable.GetDisposable());
        puzzleClearSubscription.Disposable = subscription;
    }

    private async Task BackAfterClear(CancellationToken leaving)
    {
        var effects = EffectParameterContainer;
        var wait = effects.GameClearToTransitionWaitDuration;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken, leaving);
        await FrameTasks.Delay(wait, cancellationToken: either.Token);
        // A clear above the hand target offers the best line: the player is given time to take it.
        var offered = 0f;
        while (PuzzleUseCase.OffersOptimum && offered < effects.OptimumOfferDuration)
        {
            await FrameTasks.NextFrame(either.Token);
            offered += Zerin.Engine.Loop.Time.DeltaTime;
        }
        if (Controller.GameScene == GameScene.Puzzle)
        {
            BackFromPuzzle();
        }
    }

    private IFieldPresenter RequireInner() => FieldPresenter ?? throw new InvalidOperationException("FieldPresenter が設定されていません");
}
