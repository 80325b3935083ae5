/*
 * Computes on Direction as a set of four side bits, ordered so that one counter-clockwise quarter
 * turn is a one-bit rotation. Ccw, Reversed and Cw all go through RotateUp with 1, 2 and 3 steps,
 * and AngleTo tries those same turns to find the angle between two directions. TheOther and
 * ToIndex2 check the number of sides first and throw when it does not fit.
 */
using System.Globalization;
using System.Numerics;

namespace Zerin.Logic;

/// <summary>Operations on the sides of a cell: tests, turns and conversions to steps and angles.</summary>
public static class DirectionExtension
{
    private const int SideBits = 0xF;

    public static bool Up(this Direction self) => (self & Direction.Up) != 0;

    public static bool Left(this Direction self) => (self & Direction.Left) != 0;

    public static bool Down(this Direction self) => (self & Direction.Down) != 0;

    public static bool Right(this Direction self) => (self & Direction.Right) != 0;

    /// <summary>
    /// Subset test: adding dir must change nothing. None is therefore contained in every set.
    /// </summary>
    public static bool Contains(this Direction self, Direction dir) => (self | dir) == self;

    public static Direction Reversed(this Direction self) => RotateUp(self, 2);

    public static Direction Ccw(this Direction self) => RotateUp(self, 1);

    public static Direction Cw(this Direction self) => RotateUp(self, 3);

    public static int Count(this Direction self) => BitOperations.PopCount((uint)self & SideBits);

    public static Direction TheOther(this Direction self, Direction a)
    {
        if (self.Count() != 2)
        {
            throw new ArgumentException(Format("{0} は2方向 dir でないので TheOther 演算ができません", self));
        }
        if (a.Count() != 1)
        {
            throw new ArgumentException(Format("{0} は1方向 dir でないので TheOther 演算ができません", a));
        }
        if (!self.Contains(a))
        {
            throw new ArgumentException(Format("{0} は {1} を含んでいません", self, a));
        }
        // The checks above guarantee that a is one of the two sides, so the XOR removes it: Up |
        // Left (3) with Up (1) leaves Left (2).
        return self ^ a;
    }

    /// <summary>
    /// Up is +y and Right is +x; None, and so Center, gives the zero step.
    /// </summary>
    public static Index2 ToIndex2(this Direction self)
    {
        if (self.Count() >= 2)
        {
            throw new ArgumentException(Format("{0} は2方向以上あるため、 ToIndex2 できません", self));
        }
        var x = self.Left() ? -1 : self.Right() ? 1 : 0;
        var y = self.Up() ? 1 : self.Down() ? -1 : 0;
        return new Index2(x, y);
    }

    /// <summary>
    /// Counter-clockwise is positive: Up to Left is 90 degrees, Up to Right is -90. Vertical to
    /// Horizontal matches both Ccw and Cw, and the order of the tests makes it 90.
    /// </summary>
    public static Angle AngleTo(this Direction self, Direction other)
    {
        if (self == other)
        {
            return Angle.Zero;
        }
        if (self.Ccw() == other)
        {
            return Angle.Right;
        }
        if (self.Reversed() == other)
        {
            return Angle.Straight;
        }
        if (self.Cw() == other)
        {
            return -Angle.Right;
        }
        throw new ArgumentException("一致しません");
    }

    // Only the four side bits turn; anything above them is carried through untouched.
    private static Direction RotateUp(Direction self, int steps)
    {
        var value = (int)self;
        var sides = value & SideBits;
        // The bit pushed off the top comes back at the bottom: Right (8) turned one step is 16 |
        // 1, masked to 1, which is Up.
        var turned = ((sides << steps) | (sides >> (4 - steps))) & SideBits;
        return (Direction)((value & ~SideBits) | turned);
    }

    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
