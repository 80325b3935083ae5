/*
 * Runs one attempt at a level on top of an inner field that holds the blocks and enemies. A level
 * is loaded, set or reset first; Start or StartForceAt then makes the ball and opens the player's
 * turn. MoveBlock and RunBall can pass the turn to the ball, Update rolls it, and a clock tick for
 * each block travelled calls JudgeTurn, which keeps the ball rolling or gives the turn back. State
 * and Turn gate nearly every step, and their setters notify synchronously, so one assignment can
 * set off enemy attacks or end the game before it returns.
 */
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>A field in play: it alternates the player's hands with the ball's rolls and records the outcome.</summary>
public sealed class PlayableField : IPlayableField, IDisposable
{
    public const string StartBlockShapeMessage = "開始位置のブロックは1または2方向でなければ指定できません";

    // A long frame is fed to the ball in steps no longer than half a block, so that it cannot roll past a
    // block centre, where it must stop and the turn must be judged.
    private const float MaxProgressPerStep = 0.5f;

    /// <summary>
    /// Owned here and disposed through disposables. It keeps the board, while state, turn, hands
    /// and ball live in this class.
    /// </summary>
    private readonly Field innerField;
    private readonly ILevelClearRepository levelClearRepository;
    private readonly CompositeDisposable disposables = new();
    /// <summary>
    /// Assigning a new subscription disposes the one before it, so a ball from an earlier attempt
    /// can no longer end the current one.
    /// </summary>
    private readonly SerialDisposable ballSubscription = new();

    private readonly Subject<IField> subjectGameStarted = new();
    private readonly Subject<GeneratedBall> subjectGameOver = new();
    private readonly Subject<PlayingState> subjectStateChanged = new();
    private readonly Subject<PuzzleTurn> subjectTurn = new();
    private readonly Subject<GeneratedBall> subjectBallAdded = new();
    private readonly Subject<int> subjectBallRemoved = new();
    private readonly Subject<int> subjectHandSet = new();
    private readonly Subject<GeneratedBlock> subjectBlockMoveBegan = new();
    private readonly Subject<GeneratedBlock> subjectBlockGrabFailed = new();
    private readonly Subject<GeneratedEnemy> subjectEnemyAttacked = new();

    private readonly Ball ballFactory = new();
    private PlayingState state;
    private PuzzleTurn turn;
    private int hands;

    /// <summary>A playable field on the process-wide repositories.</summary>
    public PlayableField(double ballPassingSec)
        : this(ballPassingSec, DomainRepositories.LevelRepository, DomainRepositories.LevelClearRepository)
    {
    }

    public PlayableField(double ballPassingSec, ILevelRepository levelRepository, ILevelClearRepository levelClearRepository)
    {
        this.levelClearRepository = levelClearRepository;
        // The inner field receives this object while the constructor is still running:
        // RectExtrusion and BallTime are not set yet at this point.
        innerField = Game.Domain.Field.CreateAsPlayable(this, levelRepository);
        RectExtrusion = new FieldRectExtrusion(this, Vec2.Zero, Vec2.Zero, 0);
        State = PlayingState.Init;
        // One tick stands for one block of travel, so ballPassingSec is the time the ball needs to
        // pass a block.
        BallTime = new TimeKeeper(ballPassingSec, 0);

        disposables.Add(innerField);
        disposables.Add(BallTime);
        disposables.Add(ballSubscription);
        // Only the first ending of an attempt counts: two enemies shooting the ball in one attack would
        // otherwise end the game twice and record two misses for one play.
        subjectBallAdded
            .Subscribe(ball => ballSubscription.Disposable = ball.OnBallOut
                .Merge(ball.OnKilledByEnemy.Select(_ => ball))
                .Where(_ => State == PlayingState.Playing)
                .Subscribe(subjectGameOver.OnNext))
            .AddTo(disposables);
        // This handler moves State out of Playing, and that is what makes the filter above drop a
        // second ending of the same attempt.
        OnGameOver.Subscribe(_ => OnGameDidOver()).AddTo(disposables);
        OnGameClear.Subscribe(_ => OnGameDidClear()).AddTo(disposables);
        BallTime.OnTick.Subscribe(_ => JudgeTurn()).AddTo(disposables);
        OnTurnChanged.Where(t => t == PuzzleTurn.Operation).Subscribe(_ => OnOperationTurn()).AddTo(disposables);
    }

    public IField Field => innerField;

    public PlayingState State
    {
        get => state;
        set
        {
            // Stored before it is announced, because OnTurnChanged filters on the State property
            // and must see the new value while the notification runs.
            state = value;
            subjectStateChanged.OnNext(value);
        }
    }

    public PuzzleTurn Turn
    {
        get => turn;
        set
        {
            // Raised even when the value stays the same, as when the ball rolls on for another
            // block; OnTurnChanged removes such repeats for its listeners.
            turn = value;
            subjectTurn.OnNext(value);
        }
    }

    public int Hands
    {
        get => hands;
        set
        {
            hands = value;
            subjectHandSet.OnNext(value);
        }
    }

    /// <summary>How many times the level was reset; a field rebuilt to take hands back carries on the count of the one it replaces.</summary>
    public int RetryNum { get; set; }

    public GeneratedBall? Ball { get; private set; }

    public Index3 StartAt { get; private set; }

    public TimeKeeper BallTime { get; }

    public IFieldRectExtrusion RectExtrusion { get; }

    public bool IsBallTurn => Turn == PuzzleTurn.Ball;

    public bool IsOperationTurn => Turn == PuzzleTurn.Operation;

    public Observable<IField> OnGameStarted => subjectGameStarted;

    /// <summary>
    /// The source stream is static and carries the balls of all fields, so the reference check
    /// keeps a goal reached on another field from clearing this one.
    /// </summary>
    public Observable<GeneratedBall> OnGameClear => GeneratedBall.OnAnyBallReachedCenterOfBlock
        .Where(pair => ReferenceEquals(pair.Ball.Field, this) && pair.Block.Type == BlockType.Goal)
        .Select(pair => pair.Ball);

    public Observable<GeneratedBall> OnGameOver => subjectGameOver;

    public Observable<PlayingState> OnStateChanged => subjectStateChanged;

    /// <summary>The current turn when play starts, then every real change while playing.</summary>
    public Observable<PuzzleTurn> OnTurnChanged => subjectTurn
        .Merge(subjectStateChanged.Select(_ => Turn))
        .Where(_ => State == PlayingState.Playing)
        .DistinctUntilChanged();

    public Observable<GeneratedBall> OnBallAdded => subjectBallAdded;

    public Observable<int> OnBallRemoved => subjectBallRemoved;

    public Observable<int> OnHandSet => subjectHandSet;

    public Observable<GeneratedBlock> OnBlockMoveBegan => subjectBlockMoveBegan;

    public Observable<GeneratedBlock> OnBlockGrabFailed => subjectBlockGrabFailed;

    public Observable<GeneratedEnemy> OnEnemyAttacked => subjectEnemyAttacked;

    /// <summary>
    /// Hands out the live collection, not a copy: what a caller adds is disposed together with this
    /// field, and disposing it shuts the field down.
    /// </summary>
    public CompositeDisposable GetDisposable() => disposables;

    public void LoadLevel(string levelId)
    {
        innerField.LoadLevel(levelId);
        State = PlayingState.Loaded;
        Hands = 0;
    }

    /// <summary>As <see cref="LoadLevel"/>, with a level that is not (or not yet) in a repository.</summary>
    public void SetLevel(ILevelData level)
    {
        innerField.SetLevel(level);
        State = PlayingState.Loaded;
        Hands = 0;
    }

    /// <summary>
    /// Leaves the old Ball in place until the next start makes a new one. With State at Loaded,
    /// Update, JudgeTurn and the run methods ignore it.
    /// </summary>
    public void ResetLevel()
    {
        RetryNum++;
        innerField.ResetLevel();
        State = PlayingState.Loaded;
        Hands = 0;
    }

    public void Start()
    {
        StartAt = innerField.StartAt;
        BeginPlay(Direction.None);
    }

    public void StartForceAt(Index3 at, Direction to)
    {
        StartAt = at;
        // A cell without a block counts as having no direction and ends in the exception below,
        // before any ball is made.
        var dir = innerField.GetBlockAt(at)?.Dir ?? Direction.None;
        // The ball is given the opening it came in by, so that it leaves through the other one.
        // For a block open to left and right with to set to right, inDir is left. With a single
        // opening there is no other side, hence None.
        var inDir = dir.Count() switch
        {
            1 => Direction.None,
            2 => dir.TheOther(to),
            _ => throw new ArgumentException(StartBlockShapeMessage),
        };
        BeginPlay(inDir);
    }

    public void GenerateBall(Index3 startAt, Direction inDir)
    {
        // The ball starts at 0.5, the same progress that Update treats as a block's centre. Ball
        // is assigned before the event so that listeners find it on the field.
        Ball = ballFactory.GenerateAt(this, startAt, inDir, 0.5);
        subjectBallAdded.OnNext(Ball);
    }

    public void Update(float time)
    {
        if (State != PlayingState.Playing || Turn != PuzzleTurn.Ball || Ball is not { } ball)
        {
            return;
        }

        // Converts seconds to blocks: with 0.5 seconds per tick, a frame of 0.75 seconds gives 1.5
        // blocks. From a centre, two full steps of 0.5 bring the ball to the next centre, where
        // the loop ends and the last 0.5 block of the frame is dropped.
        var remaining = time / (float)BallTime.SecondsPerTick;
        var used = 0f;
        do
        {
            var step = Math.Min(remaining, MaxProgressPerStep);
            var stepUsed = ball.Proceed(step, out _);
            used += stepUsed;
            remaining -= step;
            // Ends the frame when the ball could not use its whole step or rests at a centre. The
            // turn has to be judged there before it may roll further.
            if (stepUsed < step || ball.ProgressInBlock == 0.5)
            {
                break;
            }
        }
        while (remaining > 0 && State == PlayingState.Playing);

        // The clock moves only after the ball has, so that the tick's call to JudgeTurn sees the
        // block the ball has reached. It is fed the travel actually used, not the frame time,
        // which keeps ticks and centres together.
        BallTime.Update(SecondsUsed(ball, used));
    }

    public void RunBall()
    {
        if (State != PlayingState.Playing)
        {
            return;
        }

        Turn = PuzzleTurn.Ball;
        Hands++;
    }

    public void RunBallForceTo(Direction toDir)
    {
        if (State != PlayingState.Playing)
        {
            return;
        }

        // BeginPlay makes the ball before it sets Playing, which is what the null-forgiving access
        // relies on. The direction is set before the turn changes, so turn listeners see the ball
        // already redirected.
        Ball!.RunForceTo(toDir);
        Turn = PuzzleTurn.Ball;
        Hands++;
    }

    public bool CanGrabBlock(GeneratedBlock block) =>
        State == PlayingState.Playing && Turn == PuzzleTurn.Operation && innerField.CanGrabBlock(block);

    public bool TryGrabBlock(GeneratedBlock block)
    {
        if (CanGrabBlock(block) && innerField.TryGrabBlock(block))
        {
            subjectBlockMoveBegan.OnNext(block);
            return true;
        }

        // Reached both when the state or turn forbids grabbing and when the inner field refuses,
        // so listeners get one failure event for either cause.
        subjectBlockGrabFailed.OnNext(block);
        return false;
    }

    public bool MoveBlock(GeneratedBlock block, Index2 to)
    {
        // Read before the move, since the comparison below needs the block's old column.
        var from = block.FieldIndex;
        var moved = innerField.MoveBlock(block, to);
        // A ball in the moved block's column rides along and keeps its own z: with the block going
        // from (2, 1) to (3, 1), a ball at (2, 1, 0) ends at (3, 1, 0).
        if (Ball is { } ball && ball.FieldIndex.ToIndex2() == from.ToIndex2() && moved)
        {
            ball.MoveTo(new Index3(to.x, to.y, ball.FieldIndex.z));
        }

        // Judged after the ball has been carried along, because JudgeTurn looks at the block under
        // it. Putting a block back on its own cell skips this, and the player keeps the turn.
        if (moved && to != from.ToIndex2())
        {
            JudgeTurn();
        }

        if (new Index3(to.x, to.y, 0) != from)
        {
            Hands++;
        }

        return moved;
    }

    /// <summary>
    /// Treats the block as a one-by-one rectangle centred on curFieldPos and returns the centre of
    /// the extruded rectangle, so callers deal in centre positions only.
    /// </summary>
    public Vec2 BlockExtrusion(Vec2 curFieldPos, Vec2 toFieldPos, out ExtrudeReason reason) =>
        RectExtrusion.Extrude(Rectangle.CreateWithCenterAndSize(curFieldPos, Vec2.One), toFieldPos, out reason).Center;

    public void JudgeTurn()
    {
        if (State != PlayingState.Playing || Ball is not { } ball)
        {
            return;
        }

        // Here a block has just been moved. On a puzzle level that passes the turn to the ball;
        // while the ball rests on a map block the player may go on moving blocks. No block under
        // the ball counts as not a map block.
        if (Turn == PuzzleTurn.Operation)
        {
            if (!IsMapKind(ball.BlockHereOnField?.Type))
            {
                Turn = PuzzleTurn.Ball;
            }

            return;
        }

        var next = ball.GetNextBlockDetail(out _, out _, out var action);
        var here = ball.BlockHereOnField;
        if (next is { Type: BlockType.Goal })
        {
            // The side of the goal the ball would come in by: a ball leaving to the right enters
            // through the goal's left side, so the goal, and a block on top of it, must be open to
            // the left.
            var entry = ball.OutDir.Reversed();
            var onGoal = innerField.GetBlockAt(next.FieldIndex + Index3.UnitZ);
            // A ball that will bounce (off the floor of a block on the goal) gives the turn back as after any bounce;
            // kept, it would bounce back and forth on a dead end with the player locked out.
            var stop = action != BallAction.Go
                || !next.Dir.Contains(entry)
                || (onGoal is not null && !onGoal.Dir.Contains(entry))
                || here?.GetNearestAttackableEnemy() is not null
                || next.GetNearestAttackableEnemy() is not null;
            // With a clear way in, the ball rolls on into the goal without costing another hand.
            // Giving the turn back can trigger the enemies' attack inside this assignment, so the
            // attempt may already be over when it returns.
            Turn = stop ? PuzzleTurn.Operation : PuzzleTurn.Ball;
            return;
        }

        // Bonus and stone blocks of a map are passed without stopping while another block follows.
        // MapLevel is left out, so the ball halts on a level and the player can act there.
        var rollsOn = here?.Type is BlockType.MapBonus or BlockType.MapStone && next is not null;
        Turn = rollsOn ? PuzzleTurn.Ball : PuzzleTurn.Operation;
    }

    public bool CanEnemyAttack() => innerField.AllEnemies.Any(enemy => enemy.HasAttackTarget());

    public void EnemyAttack()
    {
        // Loops over a snapshot, so an attack that changes the set of enemies cannot break the
        // enumeration.
        foreach (var enemy in innerField.AllEnemies.ToList())
        {
            enemy.Attack();
            subjectEnemyAttacked.OnNext(enemy);
        }
    }

    public void Dispose() => disposables.Dispose();

    // The IField members that play does not change.
    public int Id => innerField.Id;
    public string? LevelId => innerField.LevelId;
    public Observable<Index3> OnFieldSizeChanged => innerField.OnFieldSizeChanged;
    public Observable<ILevelData> OnLevelLoaded => innerField.OnLevelLoaded;
    public LevelData FetchLevel() => innerField.FetchLevel();
    public Observable<ILevelData?> OnLevelCleared => innerField.OnLevelCleared;
    public Index3 Size => innerField.Size;
    public IPlayableField? AsPlayableField => innerField.AsPlayableField;
    public GeneratedBlock GenerateBlock(PlacedBlock placedBlock) => innerField.GenerateBlock(placedBlock);
    public Observable<GeneratedBlock> OnBlockAdded => innerField.OnBlockAdded;
    public void RemoveBlock(GeneratedBlock block, bool dropPiledBlocks) => innerField.RemoveBlock(block, dropPiledBlocks);
    public Observable<int> OnBlockRemoved => innerField.OnBlockRemoved;
    public Observable<BlockMoved> OnBlockMoved => innerField.OnBlockMoved;
    public Observable<GeneratedBlock> OnBlockMoveFailed => innerField.OnBlockMoveFailed;
    public void CancelMoveBlock() => innerField.CancelMoveBlock();
    public Observable<GeneratedBlock> OnBlockMoveCancelled => innerField.OnBlockMoveCancelled;
    public GeneratedBlock? MovingBlock => innerField.MovingBlock;
    public BlockAction OnBlockBoundedTo(GeneratedBlock block, GeneratedBall ball, Direction dir) => innerField.OnBlockBoundedTo(block, ball, dir);
    public IReadOnlyCollection<GeneratedEnemy> AllEnemies => innerField.AllEnemies;
    public GeneratedEnemy? GetEnemyAt(Index3 at) => innerField.GetEnemyAt(at);
    public Observable<GeneratedEnemy> OnEnemyAdded => innerField.OnEnemyAdded;
    public Observable<int> OnEnemyRemoved => innerField.OnEnemyRemoved;
    public Observable<EnemyMoved> OnEnemyMoved => innerField.OnEnemyMoved;
    public Observable<GeneratedEnemy> OnEnemyMoveFailed => innerField.OnEnemyMoveFailed;
    public bool IsEmptyAt(Index3 cell) => innerField.IsEmptyAt(cell);
    public IReadOnlyCollection<GeneratedBlock> GetAllBlocks => innerField.GetAllBlocks;
    public Index3 GoalAt => innerField.GoalAt;
    public bool Contains(Index3 cell) => innerField.Contains(cell);
    public bool BlockExistsAt(Index3 cell) => innerField.BlockExistsAt(cell);
    public GeneratedBlock? GetBlockAt(Index3 cell) => innerField.GetBlockAt(cell);
    public IReadOnlyList<GeneratedBlock> GetBlocksByType(BlockType type) => innerField.GetBlocksByType(type);

    public bool TryGrabEnemy(GeneratedEnemy enemy) => throw new NotImplementedException();

    public bool MoveEnemy(GeneratedEnemy enemy, Index3 to) => throw new NotImplementedException();

    private static bool IsMapKind(BlockType? type) =>
        type is BlockType.MapLevel or BlockType.MapStone or BlockType.MapBonus;

    /// <summary>The seconds the ball used for <paramref name="used"/> blocks of travel.</summary>
    /// <remarks>
    /// A ball resting at a centre has rolled a whole number of blocks since it was started at one, so the
    /// clock must stand on a whole tick there. Rounding in the conversion to seconds and back can leave it a
    /// hair short, and the tick that ends the ball's roll would then come only after it rolled on.
    /// </remarks>
    private double SecondsUsed(GeneratedBall ball, float used)
    {
        if (ball.ProgressInBlock != 0.5)
        {
            return used * BallTime.SecondsPerTick;
        }

        // For example, with old at 2.5, used at 0.5 and 0.2 seconds per tick, whole is 3 and
        // seconds about 0.1. Should converting back give slightly under 3, the loop raises seconds
        // to the next larger double until the tick is reached.
        var old = BallTime.CurrentTick;
        var whole = Math.Round(old + used);
        var seconds = (whole - old) * BallTime.SecondsPerTick;
        while (old + (seconds / BallTime.SecondsPerTick) < whole)
        {
            seconds = Math.BitIncrement(seconds);
        }

        return seconds;
    }

    private void BeginPlay(Direction inDir)
    {
        // The clock restarts at a whole tick because the ball starts at a centre; SecondsUsed
        // depends on the two being aligned.
        BallTime.CurrentTick = 0;
        GenerateBall(StartAt, inDir);
        // Set before State, whose change makes OnTurnChanged read Turn. In the other order, a Ball
        // turn left from the last attempt would be announced first.
        Turn = PuzzleTurn.Operation;
        State = PlayingState.Playing;
        subjectGameStarted.OnNext(innerField);
    }

    private void OnOperationTurn()
    {
        // Loading or resetting a level sets Hands to 0, so the player's opening turn passes
        // without an attack; enemies answer only once a hand has been played.
        if (Hands > 0 && CanEnemyAttack())
        {
            EnemyAttack();
        }
    }

    private void OnGameDidClear()
    {
        State = PlayingState.Clear;
        // MoveBlock and RunBall count their hand in the same call that releases the ball, and the
        // ball rolls in a later Update, so Hands already includes the hand that led to the goal.
        levelClearRepository.SaveAsCleared(LevelId ?? string.Empty, Hands);
    }

    private void OnGameDidOver()
    {
        State = PlayingState.GameOver;
        levelClearRepository.SaveAsMissed(LevelId ?? string.Empty);
    }
}
