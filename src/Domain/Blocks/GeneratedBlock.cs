using System.Globalization;
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>A live block on a field: its identity, its current cell and orientation, and what happens to it.</summary>
public sealed class GeneratedBlock : IEquatable<GeneratedBlock>, IDisposable
{
    public const string DirMiscalculatedMessage = "何らかの計算ミスが起きている (Block.Id={0}, Block.Dir={1}, Up = {2}, Forward = {3})";
    public const string FloorDirMiscalculatedUpMessage = "何らかの計算ミスが起きている (Block.Id={0}, Block.FloorDir={1}, Up = {2}, Forward = {3})";
    public const string FloorDirMiscalculatedDownMessage = "何らかの計算ミスが起きている (Block.Id={0}, Block.FloorDir={1}, Down = {2}, Forward = {3})";

    private static readonly Subject<(GeneratedBlock Block, bool DropPiledBlocks)> subjectBlockWillRemove = new();
    private static readonly Subject<GeneratedBlock> subjectAnyBlockGenerated = new();
    private static int lastId;

    private readonly Subject<BlockKicked> subjectKicked = new();
    private readonly Subject<GeneratedBall> subjectBounded = new();
    private readonly Subject<GeneratedEnemy> subjectEnemyAttacked = new();
    private readonly Subject<GeneratedBall> subjectBricked = new();
    private readonly Subject<BlockMoved> subjectDropped = new();
    private readonly CompositeDisposable disposables = new();

    public GeneratedBlock(Block block, IField field, Index3 fieldIndex)
    {
        Id = Interlocked.Increment(ref lastId);
        Block = block;
        Field = field;
        FieldIndex = fieldIndex;
        CubeDir = new CubeDir();
        subjectAnyBlockGenerated.OnNext(this);

        GeneratedBall.OnAnyBallCrossedBlock
            .Where(moved => moved.FromBlock is { } from && from.Id == Id)
            .Subscribe(OnBallOut)
            .AddTo(disposables);
        GeneratedBall.OnAnyBallCrossedBlock
            .Where(moved => moved.ToBlock is { } to && to.Id == Id)
            .Subscribe(OnBallIn)
            .AddTo(disposables);
        GeneratedBall.OnAnyBallReachedCenterOfBlock
            .Where(pair => pair.Block.Id == Id)
            .Subscribe(pair => OnBallReachedCenter(pair.Ball))
            .AddTo(disposables);
    }

    /// <summary>A brick was left by a ball: the brick, and whether the blocks piled on it should drop.</summary>
    public static Observable<(GeneratedBlock Block, bool DropPiledBlocks)> OnBlockWillRemove => subjectBlockWillRemove;

    /// <summary>Every generated block as it is made.</summary>
    public static Observable<GeneratedBlock> OnAnyBlockGenerated => subjectAnyBlockGenerated;

    public int Id { get; }

    /// <summary>The very block object of the placed block it was made from, shared with the level data.</summary>
    public Block Block { get; }

    public BlockType Type => Block.Type;

    public IField Field { get; set; }

    /// <summary>Its current cell; only the field moves it.</summary>
    public Index3 FieldIndex { get; set; }

    public CubeDir CubeDir { get; set; }

    /// <summary>The path now on top, after the turns of every kick.</summary>
    public Direction Dir
    {
        get
        {
            var up = CubeDir.GetInitPlaneDirOf(Direction3D.Up);
            var forward = CubeDir.GetInitPlaneDirOf(Direction3D.Forward);
            return up switch
            {
                Direction3D.Up => TurnByFront(Block.Dir, forward) ?? throw Miscalculated(DirMiscalculatedMessage, Block.Dir, up, forward),
                Direction3D.Down => TurnByFront(Block.FloorDir, forward) ?? throw Miscalculated(FloorDirMiscalculatedUpMessage, Block.FloorDir, up, forward),
                _ => Direction.None,
            };
        }
    }

    /// <summary>The path now at the bottom, after the turns of every kick.</summary>
    public Direction FloorDir
    {
        get
        {
            var down = CubeDir.GetInitPlaneDirOf(Direction3D.Down);
            var forward = CubeDir.GetInitPlaneDirOf(Direction3D.Forward);
            switch (down)
            {
                case Direction3D.Down:
                    return TurnByFront(Block.FloorDir, forward)
                        ?? throw Miscalculated(FloorDirMiscalculatedDownMessage, Block.FloorDir, down, forward);
                case Direction3D.Up:
                    // Upside down the block still reads its floor path here, not its top path.
                    return TurnByFront(Block.FloorDir, forward)
                        ?? throw Miscalculated(FloorDirMiscalculatedUpMessage, Block.FloorDir, CubeDir.GetInitPlaneDirOf(Direction3D.Up), forward);
                default:
                    return Direction.None;
            }
        }
    }

    public Observable<BlockKicked> OnKicked => subjectKicked;

    public Observable<GeneratedBall> OnBounded => subjectBounded;

    public Observable<GeneratedEnemy> OnEnemyAttacked => subjectEnemyAttacked;

    public Observable<GeneratedBall> OnBricked => subjectBricked;

    public Observable<BlockMoved> OnDropped => subjectDropped;

    public bool CanGrab() => Block.CanGrab;

    public bool CanEnterFrom(Direction dir) => Dir.Contains(dir);

    /// <summary>Whether a ball can pass under this block through <paramref name="dir"/>.</summary>
    /// <remarks>The bottom face is seen from below, so its left and right are exchanged.</remarks>
    public bool CanEnterFloorFrom(Direction dir)
    {
        var mirrored = (dir & ~Direction.Horizontal)
            | (dir.Left() ? Direction.Right : Direction.None)
            | (dir.Right() ? Direction.Left : Direction.None);
        return FloorDir.Contains(mirrored);
    }

#pragma warning disable IDE0060 // the enemy and the progress are part of the rule's shape but do not change its answer
    public bool BreakableByAttack(GeneratedEnemy enemy) => Block.CanBreakByAttack;

    public bool BreakableByKick() => Block.CanBreakByKick;

    public Direction OutDir(Direction inDir, double progress) => Block.OutDir(Dir, inDir);
#pragma warning restore IDE0060

    public Vec2 Lerp(Direction inDir, double t) => Block.Lerp(Dir, inDir, t);

    /// <summary>The enemy nearest to this block among those that can see it, or none when it cannot be broken by an attack.</summary>
    public GeneratedEnemy? GetNearestAttackableEnemy()
    {
        if (!Block.CanBreakByAttack)
        {
            return null;
        }

        GeneratedEnemy? nearest = null;
        var nearestDistance = int.MaxValue;
        foreach (var enemy in Field.AllEnemies)
        {
            if (!enemy.IsVisible(FieldIndex))
            {
                continue;
            }
            var distance = enemy.FieldIndex.DistanceTo(FieldIndex);
            // Strictly nearer only, so the first of equally near enemies in the field's order wins.
            if (distance < nearestDistance)
            {
                nearest = enemy;
                nearestDistance = distance;
            }
        }
        return nearest;
    }

#pragma warning disable IDE0060 // a ball coming in changes nothing on a block, but the field's rules call it
    public void OnBallIn(BallMoved moved)
    {
    }
#pragma warning restore IDE0060

    public void OnBallReachedCenter(GeneratedBall ball) => Block.OnBallReachedCenter(ball);

    /// <summary>A ball left this block; a brick breaks behind it.</summary>
    public void OnBallOut(BallMoved moved)
    {
        if (Type != BlockType.Brick)
        {
            return;
        }
        // A ball bouncing back into the brick's own cell leaves the pile standing.
        subjectBlockWillRemove.OnNext((this, moved.To != FieldIndex));
        subjectBricked.OnNext(moved.Ball);
    }

    /// <summary>Turns the cube by the kick and announces it.</summary>
    /// <returns>Whether the block is still on the field; false means it was kicked off and is to be removed.</returns>
    public bool OnDidKick(BlockKicked kicked)
    {
        var delta = kicked.Moved.To - kicked.Moved.From;
        if (delta.x > 0)
        {
            CubeDir.RotateCcwZ();
        }
        else if (delta.x < 0)
        {
            CubeDir.RotateCwZ();
        }
        if (delta.y > 0)
        {
            CubeDir.RotateCcwX();
        }
        else if (delta.y < 0)
        {
            CubeDir.RotateCwX();
        }
        subjectKicked.OnNext(kicked);
        return Field.Contains(kicked.Moved.To);
    }

    public void OnDidBounded(GeneratedBall ball) => subjectBounded.OnNext(ball);

    public void OnDidBrick(GeneratedBall ball) => subjectBricked.OnNext(ball);

    public void OnDidDrop(BlockMoved moved) => subjectDropped.OnNext(moved);

    public void OnDidEnemyAttack(GeneratedEnemy enemy) => subjectEnemyAttacked.OnNext(enemy);

    public bool Equals(GeneratedBlock? other) => other is not null && other.Id == Id;

    public override bool Equals(object? obj) => obj is GeneratedBlock other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(GeneratedBlock? a, GeneratedBlock? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(GeneratedBlock? a, GeneratedBlock? b) => !(a == b);

    public void Dispose() => disposables.Dispose();

    private static Direction? TurnByFront(Direction path, Direction3D forward) => forward switch
    {
        Direction3D.Forward => path,
        Direction3D.Right => path.Cw(),
        Direction3D.Left => path.Ccw(),
        Direction3D.Back => path.Reversed(),
        _ => null,
    };

    private InvalidOperationException Miscalculated(string format, Direction path, Direction3D face, Direction3D forward) =>
        new(string.Format(CultureInfo.InvariantCulture, format, Id, path, face, forward));
}
