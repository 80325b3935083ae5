/*
 * Rolls one ball over the blocks of a field and reports what happens to it. Each call of Proceed
 * adds progress and either stays in the cell, stopping at the centre when it gets there, or asks
 * GetNextBlockDetail whether the ball goes on, bounces or is out. The cell and the entry side
 * together fix the exit side, so they must change together at a crossing. Moves and kills are
 * published per ball, while centre, crossing, out and creation events go through static streams
 * shared by the balls.
 */
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>The live ball: a cell, the side it came in by and how far it has rolled through the block there.</summary>
public sealed class GeneratedBall : IEquatable<GeneratedBall>, IDisposable
{
    public const string RunForceWithoutBlockMessage = "ブロックに乗っていないボールは、 Run Force させられません";
    public const string RunForceToMissingSideMessage = "ブロックにない向きを指定して RunForce はできません";
    public const string RunForceOnJunctionMessage = "2方向でないブロックは、RunForce に対応していません";

    private static readonly Subject<(GeneratedBall Ball, GeneratedBlock Block)> subjectAnyBallReachedCenterOfBlock = new();
    private static readonly Subject<BallMoved> subjectAnyBallCrossedBlock = new();
    private static readonly Subject<GeneratedBall> subjectAnyBallOut = new();
    private static readonly Subject<GeneratedBall> subjectBallGenerated = new();
    private static int lastId;

    private readonly Subject<Unit> subjectMoved = new();
    private readonly Subject<GeneratedEnemy> subjectKilledByEnemy = new();

    /// <summary>
    /// Runs from 0 at the entry edge through 0.5 at the centre to 1 at the exit edge.
    /// </summary>
    private double progressInBlock;
    private Direction inDir;

    internal GeneratedBall(Ball ball, IField field, Index3 startAt, Direction inDir, double progress)
    {
        // The atomic increment gives each ball its own number even across threads; equality and
        // hashing rest on it.
        Id = Interlocked.Increment(ref lastId);
        this.Ball = ball;
        Field = field;
        FieldIndex = startAt;
        this.inDir = inDir;
        progressInBlock = progress;
        // Published last, so subscribers see a ball with its fields set, though before the caller
        // has received it.
        subjectBallGenerated.OnNext(this);
    }

    public static Observable<(GeneratedBall Ball, GeneratedBlock Block)> OnAnyBallReachedCenterOfBlock => subjectAnyBallReachedCenterOfBlock;

    public static Observable<BallMoved> OnAnyBallCrossedBlock => subjectAnyBallCrossedBlock;

    public static Observable<GeneratedBall> OnAnyBallOut => subjectAnyBallOut;

    public static Observable<GeneratedBall> OnBallGenerated => subjectBallGenerated;

    public int Id { get; }

    public Ball Ball { get; }

    public IField Field { get; }

    public Index3 FieldIndex { get; private set; }

    public double ProgressInBlock => progressInBlock;

    public Direction InDir => inDir;

    public Observable<Unit> OnMoved => subjectMoved;

    /// <summary>
    /// Filters the shared stream by number, so disposing this ball does not end it.
    /// </summary>
    public Observable<GeneratedBall> OnBallOut => OnAnyBallOut.Where(ball => ball.Id == Id);

    public Observable<GeneratedEnemy> OnKilledByEnemy => subjectKilledByEnemy;

    public GeneratedBlock? BlockHereOnField => Field.GetBlockAt(FieldIndex);

    /// <summary>
    /// Throws when the cell holds no block, or when the entry side does not fit a path of one or
    /// two sides.
    /// </summary>
    public Direction OutDir => Block.OutDir(RequireBlockHere().Dir, inDir);

    public Vec2 CurrentPosInBlock => Block.Lerp(RequireBlockHere().Dir, inDir, progressInBlock);

    public GeneratedBlock? GetNextBlock() => GetNextBlockDetail(out _, out _, out _);

    /// <summary>
    /// Changes nothing on the ball. A null result means the ball is lost, Out beyond the field or
    /// Drop into an empty cell; both bounces return a block and name the current cell as the next
    /// one.
    /// </summary>
    public GeneratedBlock? GetNextBlockDetail(out Index3 nextFieldIndex, out Direction nextInDir, out BallAction ballAction)
    {
        var outDir = OutDir;
        var next = FieldIndex + outDir.ToIndex2();
        // Leaving through the right side means entering the neighbour through its left.
        var entry = outDir.Reversed();
        if (!Field.Contains(next))
        {
            (nextFieldIndex, nextInDir, ballAction) = (next, entry, BallAction.Out);
            return null;
        }

        if (Field.GetBlockAt(next) is not { } nextBlock)
        {
            (nextFieldIndex, nextInDir, ballAction) = (next, entry, BallAction.Drop);
            return null;
        }

        if (!nextBlock.CanEnterFrom(entry))
        {
            // Back into its own block as if it had come in through the side it tried to leave.
            (nextFieldIndex, nextInDir, ballAction) = (FieldIndex, outDir, BallAction.Bounce);
            return BlockHereOnField;
        }

        // A block standing on the next one must also let the ball through along its floor path.
        var upper = Field.GetBlockAt(next + Index3.UnitZ);
        if (upper is null || upper.CanEnterFloorFrom(entry))
        {
            (nextFieldIndex, nextInDir, ballAction) = (next, entry, BallAction.Go);
            return nextBlock;
        }

        (nextFieldIndex, nextInDir, ballAction) = (FieldIndex, outDir, BallAction.BounceUpper);
        return nextBlock;
    }

    /// <summary>
    /// Returns the part of the progress that was used, so the caller can tell how much is left
    /// after a stop at the centre.
    /// </summary>
    public float Proceed(float progress, out BlockAction blockAction)
    {
        blockAction = BlockAction.None;
        var p0 = progressInBlock;
        var p1 = p0 + progress;
        progressInBlock = p1;
        if (p1 < 1)
        {
            var used = (double)progress;
            var here = BlockHereOnField;
            // From 0.4 a step of 0.3 would reach 0.7; the ball is set to 0.5 and 0.1 is reported
            // as used. On a goal the ball is held there: a further step of 0.3 uses 0 and
            // announces the centre again.
            if (here is not null && ((p0 < 0.5 && 0.5 <= p1) || (here.Type == BlockType.Goal && p1 >= 0.5)))
            {
                progressInBlock = 0.5;
                used = progress - (p1 - 0.5);
                subjectAnyBallReachedCenterOfBlock.OnNext((this, here));
            }

            subjectMoved.OnNext(Unit.Default);
            return (float)used;
        }

        var result = GetNextBlockDetail(out var nextFieldIndex, out var nextInDir, out var ballAction);
        // The ball is lost: its cell and entry side stay as they were, and its progress stays at 1
        // or more.
        if (result is null)
        {
            subjectMoved.OnNext(Unit.Default);
            subjectAnyBallOut.OnNext(this);
            return progress;
        }

        var from = FieldIndex;
        // Must be read before the cell and entry side change, because it is computed from both.
        var outDir = OutDir;
        FieldIndex = nextFieldIndex;
        // The excess carries over the edge: 0.9 plus 0.25 leaves 0.15 in the new cell.
        progressInBlock = p1 - 1;
        // After a bounce this is the side the ball tried to leave by. On a left-right block
        // entered from the left it becomes right, so the ball rolls back out to the left.
        inDir = nextInDir;
        // Counted from the old cell, since this is the block that was hit even when the ball stays
        // where it was.
        var ahead = from + outDir.ToIndex2();
        blockAction = ballAction switch
        {
            BallAction.BounceUpper => BoundTo(ahead + Index3.UnitZ, outDir),
            BallAction.Bounce => BoundTo(ahead, outDir),
            _ => BlockAction.None,
        };
        subjectMoved.OnNext(Unit.Default);
        subjectAnyBallCrossedBlock.OnNext(new BallMoved(this, Field.GetBlockAt(from), Field.GetBlockAt(FieldIndex), from, FieldIndex));
        // Looked up again because the field's answer to the bump and the subscribers have run
        // since the move was decided.
        if (BlockHereOnField is null)
        {
            subjectAnyBallOut.OnNext(this);
        }

        return progress;
    }

    /// <summary>
    /// Changes the cell alone: progress and entry side are kept, and no crossing or out event
    /// follows.
    /// </summary>
    public void MoveTo(Index3 fieldIndex)
    {
        FieldIndex = fieldIndex;
        subjectMoved.OnNext(Unit.Default);
    }

    /// <summary>
    /// Picks the entry side that makes the exit side equal the wanted one: on a left-right block,
    /// asking for right sets left. A one-sided block gets None, which leads out through its only
    /// side. Progress is untouched.
    /// </summary>
    public void RunForceTo(Direction toDir)
    {
        var block = BlockHereOnField ?? throw new InvalidOperationException(RunForceWithoutBlockMessage);
        if (!block.Dir.Contains(toDir))
        {
            throw new InvalidOperationException(RunForceToMissingSideMessage);
        }

        inDir = block.Dir.Count() switch
        {
            1 => Direction.None,
            2 => block.Dir.TheOther(toDir),
            _ => throw new InvalidOperationException(RunForceOnJunctionMessage),
        };
    }

    public void KilledBy(GeneratedEnemy enemy) => subjectKilledByEnemy.OnNext(enemy);

    public bool Equals(GeneratedBall? other) => other is not null && other.Id == Id;

    public override bool Equals(object? obj) => obj is GeneratedBall other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(GeneratedBall? a, GeneratedBall? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(GeneratedBall? a, GeneratedBall? b) => !(a == b);

    internal static void PublishReachedCenterOfBlock(GeneratedBall ball, GeneratedBlock block) =>
        subjectAnyBallReachedCenterOfBlock.OnNext((ball, block));

    internal static void PublishCrossedBlock(BallMoved moved) => subjectAnyBallCrossedBlock.OnNext(moved);

    internal static void PublishOut(GeneratedBall ball) => subjectAnyBallOut.OnNext(ball);

    /// <summary>
    /// Ends this ball's own streams only; the static ones go on serving the other balls.
    /// </summary>
    public void Dispose()
    {
        subjectMoved.Dispose();
        subjectKilledByEnemy.Dispose();
    }

    /// <summary>
    /// An empty cell gives None; otherwise the field decides what the bump does to the block.
    /// </summary>
    private BlockAction BoundTo(Index3 cell, Direction dir) =>
        Field.GetBlockAt(cell) is { } block ? Field.OnBlockBoundedTo(block, this, dir) : BlockAction.None;

    private GeneratedBlock RequireBlockHere() =>
        BlockHereOnField ?? throw new InvalidOperationException($"the ball {Id} stands on no block at {FieldIndex}");
}
