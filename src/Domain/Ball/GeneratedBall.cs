using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>The live ball rolling on a field from block centre to block centre.</summary>
public sealed class GeneratedBall : IEquatable<GeneratedBall>
{
    private static readonly Subject<(GeneratedBall Ball, GeneratedBlock Block)> subjectAnyBallReachedCenterOfBlock = new();
    private static readonly Subject<BallMoved> subjectAnyBallCrossedBlock = new();
    private static readonly Subject<GeneratedBall> subjectAnyBallOut = new();
    private static int lastId;

    private readonly Ball ball;
    private double progressInBlock;
    private Direction inDir;

    internal GeneratedBall(Ball ball, IField field, Index3 fieldIndex, Direction inDir, double progress)
    {
        Id = Interlocked.Increment(ref lastId);
        this.ball = ball;
        Field = field;
        FieldIndex = fieldIndex;
        this.inDir = inDir;
        progressInBlock = progress;
    }

    /// <summary>Any ball stopped at the centre of a block.</summary>
    public static Observable<(GeneratedBall Ball, GeneratedBlock Block)> OnAnyBallReachedCenterOfBlock => subjectAnyBallReachedCenterOfBlock;

    /// <summary>Any ball passed from one cell to the next, or bounced back into its own.</summary>
    public static Observable<BallMoved> OnAnyBallCrossedBlock => subjectAnyBallCrossedBlock;

    /// <summary>Any ball left the field or fell.</summary>
    public static Observable<GeneratedBall> OnAnyBallOut => subjectAnyBallOut;

    public int Id { get; }

    public IField Field { get; }

    public Index3 FieldIndex { get; private set; }

    public bool Equals(GeneratedBall? other) => other is not null && other.Id == Id;

    public override bool Equals(object? obj) => obj is GeneratedBall other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(GeneratedBall? a, GeneratedBall? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(GeneratedBall? a, GeneratedBall? b) => !(a == b);

    internal static void PublishReachedCenterOfBlock(GeneratedBall ball, GeneratedBlock block) =>
        subjectAnyBallReachedCenterOfBlock.OnNext((ball, block));

    internal static void PublishCrossedBlock(BallMoved moved) => subjectAnyBallCrossedBlock.OnNext(moved);

    internal static void PublishOut(GeneratedBall ball) => subjectAnyBallOut.OnNext(ball);
}
