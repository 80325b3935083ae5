/*
 * Treats Direction3D as a set of six bits and computes on it without keeping any changing state.
 * The face tests, Reversed and Count accept any combination of faces, while Cross and the quarter
 * turns need exactly one face and throw otherwise. Cross turns both faces into unit vectors,
 * multiplies them and maps the product back to a face; the turns are plain lookup tables.
 */
using System.Globalization;
using System.Numerics;

namespace Zerin.Logic;

/// <summary>Operations on cube faces: tests, opposites, cross products and quarter turns.</summary>
public static class Direction3DExtension
{
    /// <summary>
    /// The masks must match the enum's layout: Right, Up and Forward are 1, 4 and 16, which sum to
    /// 0b010101, and each opposite face sits one bit higher.
    /// </summary>
    private const int FaceBits = 0x3F;
    private const int PositiveBits = 0b010101;
    private const int NegativeBits = 0b101010;

    private static readonly Direction3D[] Dirs =
    [
        Direction3D.Right, Direction3D.Left, Direction3D.Up, Direction3D.Down, Direction3D.Forward, Direction3D.Back,
    ];

    /// <summary>
    /// Yields the faces one at a time, which keeps the shared array out of callers' hands.
    /// </summary>
    public static IEnumerable<Direction3D> GetDirs()
    {
        foreach (var dir in Dirs)
        {
            yield return dir;
        }
    }

    /// <summary>
    /// True whenever the set includes this face, even beside others, so X passes both Right and
    /// Left.
    /// </summary>
    public static bool Right(this Direction3D self) => (self & Direction3D.Right) != 0;

    public static bool Left(this Direction3D self) => (self & Direction3D.Left) != 0;

    public static bool Up(this Direction3D self) => (self & Direction3D.Up) != 0;

    public static bool Down(this Direction3D self) => (self & Direction3D.Down) != 0;

    public static bool Forward(this Direction3D self) => (self & Direction3D.Forward) != 0;

    public static bool Back(this Direction3D self) => (self & Direction3D.Back) != 0;

    // The positive face of each axis is the lower bit of its pair, so swapping pairs is a one-bit shift.
    public static Direction3D Reversed(this Direction3D self)
    {
        var value = (int)self;
        // Right | Up is 5, which shifts to 10, Left | Down. A full axis such as X (3) swaps its
        // two bits and stays 3.
        var swapped = ((value & PositiveBits) << 1) | ((value & NegativeBits) >> 1);
        return (Direction3D)((value & ~FaceBits) | swapped);
    }

    /// <summary>
    /// The mask leaves bits above the six faces out of the count; None gives 0 and X gives 2.
    /// </summary>
    public static int Count(this Direction3D self) => BitOperations.PopCount((uint)self & FaceBits);

    public static Direction3D Cross(this Direction3D self, Direction3D other)
    {
        // ToUnit would map a combined or empty set to the Back vector, so such input has to be
        // stopped here.
        if (!IsSingleFace(self) || !IsSingleFace(other))
        {
            throw new ArgumentException(Format("外積を計算する場合は Direction3D は1方向にしてください ({0}, {1})", self, other));
        }
        var product = ToUnit(self).Cross(ToUnit(other));
        // Equal or opposite faces lie on one axis and have no perpendicular, and FromUnit would
        // read the zero vector as Back.
        if (product.IsZero)
        {
            throw new ArgumentException(Format("外積が取れません ({0}, {1})", self, other));
        }
        return FromUnit(product);
    }

    /// <summary>
    /// Quarter turn about the X axis: Up goes to Forward, Forward to Down, Down to Back and Back to
    /// Up. RotatedNegX is its exact inverse, so change the two tables together.
    /// </summary>
    public static Direction3D RotatedPosX(this Direction3D self) => self switch
    {
        Direction3D.Right => Direction3D.Right,
        Direction3D.Left => Direction3D.Left,
        Direction3D.Up => Direction3D.Forward,
        Direction3D.Down => Direction3D.Back,
        Direction3D.Forward => Direction3D.Down,
        Direction3D.Back => Direction3D.Up,
        _ => throw NotSingle(self),
    };

    public static Direction3D RotatedNegX(this Direction3D self) => self switch
    {
        Direction3D.Right => Direction3D.Right,
        Direction3D.Left => Direction3D.Left,
        Direction3D.Up => Direction3D.Back,
        Direction3D.Down => Direction3D.Forward,
        Direction3D.Forward => Direction3D.Up,
        Direction3D.Back => Direction3D.Down,
        _ => throw NotSingle(self),
    };

    /// <summary>
    /// Quarter turn about the Z axis: Right goes to Up, Up to Left, Left to Down and Down to Right.
    /// RotatedNegZ undoes it.
    /// </summary>
    public static Direction3D RotatedPosZ(this Direction3D self) => self switch
    {
        Direction3D.Right => Direction3D.Up,
        Direction3D.Left => Direction3D.Down,
        Direction3D.Up => Direction3D.Left,
        Direction3D.Down => Direction3D.Right,
        Direction3D.Forward => Direction3D.Forward,
        Direction3D.Back => Direction3D.Back,
        _ => throw NotSingle(self),
    };

    public static Direction3D RotatedNegZ(this Direction3D self) => self switch
    {
        Direction3D.Right => Direction3D.Down,
        Direction3D.Left => Direction3D.Up,
        Direction3D.Up => Direction3D.Right,
        Direction3D.Down => Direction3D.Left,
        Direction3D.Forward => Direction3D.Forward,
        Direction3D.Back => Direction3D.Back,
        _ => throw NotSingle(self),
    };

    /// <summary>
    /// Count ignores bits above the faces, so the second test is needed: 65 counts as one face but
    /// also carries the stray bit 64.
    /// </summary>
    private static bool IsSingleFace(Direction3D dir) => dir.Count() == 1 && ((int)dir & ~FaceBits) == 0;

    private static NotImplementedException NotSingle(Direction3D self) =>
        new(Format("1以外の向きは未実装です (${0})", self));

    private static Vec3 ToUnit(Direction3D face) => face switch
    {
        Direction3D.Right => Vec3.UnitX,
        Direction3D.Left => Vec3.UnitX * -1,
        Direction3D.Up => Vec3.UnitY,
        Direction3D.Down => Vec3.UnitY * -1,
        Direction3D.Forward => Vec3.UnitZ,
        _ => Vec3.UnitZ * -1,
    };

    /// <summary>
    /// Takes the first non-zero axis in the order x, y, z, which is enough for a product of two
    /// unit faces, as that lies along one axis.
    /// </summary>
    private static Direction3D FromUnit(Vec3 v)
    {
        if (v.x != 0)
        {
            return v.x > 0 ? Direction3D.Right : Direction3D.Left;
        }
        if (v.y != 0)
        {
            return v.y > 0 ? Direction3D.Up : Direction3D.Down;
        }
        return v.z > 0 ? Direction3D.Forward : Direction3D.Back;
    }

    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
