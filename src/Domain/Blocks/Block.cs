using System.Globalization;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>One cube of a level: its kind and the paths on its top and bottom faces, with no position.</summary>
/// <remarks>
/// The base class can be made on its own because a record reader may hand one back; such a block has no
/// kind behaviour until it is turned into its concrete class with <see cref="Create"/>.
/// </remarks>
public class Block : IEquatable<Block>
{
    public const string CallConcreteClassMessage = "具象クラスのメソッドを呼び出してください";
    public const string CannotCreateMessage = "blockType= ${0}";
    public const string CannotEnterMessage = "向き{0} に {1} から進入することはできません";
    public const string NoSideMessage = "3方向以上は未実装です {0}";

    public Block(BlockType type, Direction dir, Direction floorDir)
    {
        Type = type;
        Dir = dir;
        FloorDir = floorDir;
    }

    public BlockType Type { get; set; }

    /// <summary>The path on the top face: the sides through which a ball can enter or leave.</summary>
    public Direction Dir { get; set; }

    /// <summary>The path on the bottom face, seen from below.</summary>
    public Direction FloorDir { get; set; }

    public virtual bool CanGrab => throw new NotImplementedException(CallConcreteClassMessage);

    public virtual bool CanBreakByAttack => true;

    public virtual bool CanBreakByKick => false;

    public virtual void OnBallReachedCenter(GeneratedBall ball)
    {
    }

    /// <summary>A block of the same kind and paths that shares no state with this one.</summary>
    public virtual Block Copy() => (Block)MemberwiseClone();

    /// <summary>Makes a block of a puzzle kind; the kinds that level data never holds as bare blocks cannot be made.</summary>
    public static Block Create(BlockType type, Direction dir, Direction floorDir) => type switch
    {
        BlockType.Normal => new NormalBlock(dir, floorDir),
        BlockType.Start => new StartBlock(dir, floorDir),
        BlockType.Goal => new GoalBlock(dir, floorDir),
        BlockType.Stone => new StoneBlock(dir, floorDir),
        BlockType.Brick => new BrickBlock(dir, floorDir),
        BlockType.Rotate => new RotateBlock(dir),
        _ => throw new NotImplementedException(Format(CannotCreateMessage, type)),
    };

    /// <summary>The side through which a ball leaves a block whose top path is <paramref name="dir"/>.</summary>
    /// <param name="inDir">The side it came in through; <see cref="Direction.None"/> when it starts inside.</param>
    public static Direction OutDir(Direction dir, Direction inDir)
    {
        switch (dir.Count())
        {
            case 1:
                if (inDir == Direction.None || inDir == dir)
                {
                    return dir;
                }
                throw new ArgumentException(Format(CannotEnterMessage, dir, inDir));
            case 2:
                if (dir.Contains(inDir))
                {
                    return dir.TheOther(inDir);
                }
                throw new ArgumentException(Format(CannotEnterMessage, dir, inDir));
            case 3:
                // A T sends the ball into its stem whichever side it came from, the stem included.
                return dir.Left() && dir.Right() ? dir & ~Direction.Horizontal : dir & ~Direction.Vertical;
            case 4:
                return inDir.Reversed();
            default:
                throw new NotImplementedException(Format(NoSideMessage, inDir));
        }
    }

    /// <summary>
    /// Where the ball is on the top face, in the unit square, after covering the fraction <paramref name="t"/>
    /// of its way: from the middle of the entry edge to the centre, then to the middle of the exit edge.
    /// </summary>
    public static Vec2 Lerp(Direction dir, Direction inDir, double t)
    {
        if (t < 0.5)
        {
            return inDir switch
            {
                Direction.Up => new Vec2(0.5, 1 - t),
                Direction.Left => new Vec2(t, 0.5),
                Direction.Down => new Vec2(0.5, t),
                Direction.Right => new Vec2(1 - t, 0.5),
                _ => new Vec2(0.5, 0.5),
            };
        }

        return OutDir(dir, inDir) switch
        {
            Direction.Up => new Vec2(0.5, t),
            Direction.Left => new Vec2(1 - t, 0.5),
            Direction.Down => new Vec2(0.5, 1 - t),
            Direction.Right => new Vec2(t, 0.5),
            _ => new Vec2(0.5, 0.5),
        };
    }

    // The floor path and the fields of subclasses are deliberately left out: blocks are told apart by kind and top path.
    public bool Equals(Block? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        return other is not null && other.GetType() == GetType() && other.Type == Type && other.Dir == Dir;
    }

    public override bool Equals(object? obj) => obj is Block other && Equals(other);

    public override int GetHashCode() => ((int)Type * 397) ^ (int)Dir;

    public static bool operator ==(Block? a, Block? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(Block? a, Block? b) => !(a == b);

    private protected static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
