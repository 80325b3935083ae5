/*
 * Holds two doubles as an immutable value; every operator returns a new vector. Equality and
 * IsZero share the tolerance kEpsilon, applied to each component separately, and Normalized
 * depends on IsZero to refuse vectors too short to have a usable direction.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>A planar double vector whose equality allows for rounding.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Kept: the read-only components x, y and z of an immutable value, named so throughout the game and the saved levels.")]
public readonly struct Vec2 : IEquatable<Vec2>
{
    // The single-precision value nearest to 1e-5, widened: stored values depend on exactly this tolerance.
    public const double kEpsilon = 9.999999747378752e-06;

    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);
    public static readonly Vec2 UnitX = new(1, 0);
    public static readonly Vec2 UnitY = new(0, 1);

    public readonly double x;
    public readonly double y;

    public Vec2(double x, double y)
    {
        this.x = x;
        this.y = y;
    }

    public bool IsZero => Math.Abs(x) < kEpsilon && Math.Abs(y) < kEpsilon;

    /// <summary>
    /// Enough for comparing lengths, as it spares the square root.
    /// </summary>
    public double LengthSquare => x * x + y * y;

    public double Length => Math.Sqrt(LengthSquare);

    /// <summary>
    /// Scales to length 1: (3, 4) has length 5 and becomes (0.6, 0.8).
    /// </summary>
    public Vec2 Normalized
    {
        get
        {
            // Double division by zero would not throw by itself but give NaN, so the check raises
            // the exception explicitly, for nearly zero vectors too.
            if (IsZero)
            {
                throw new DivideByZeroException();
            }
            var length = Length;
            return new Vec2(x / length, y / length);
        }
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);

    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);

    public static Vec2 operator *(Vec2 a, double f) => new(a.x * f, a.y * f);

    public static Vec2 operator /(Vec2 a, double f) => new(a.x / f, a.y / f);

    /// <summary>
    /// Multiplies component by component and gives a vector, not a dot product: (2, 3) * (4, 5) is
    /// (8, 15).
    /// </summary>
    public static Vec2 operator *(Vec2 a, Vec2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// A zero component in b gives infinity or NaN there rather than an exception.
    /// </summary>
    public static Vec2 operator /(Vec2 a, Vec2 b) => new(a.x / b.x, a.y / b.y);

    /// <summary>
    /// Both differences must be strictly below the tolerance. Closeness does not chain: x values 0,
    /// 0.000008 and 0.000016 match their neighbours, but the first and last differ.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => Math.Abs(a.x - b.x) < kEpsilon && Math.Abs(a.y - b.y) < kEpsilon;

    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    public bool Equals(Vec2 other) => this == other;

    public override bool Equals(object? obj) => obj is Vec2 other && this == other;

    public override int GetHashCode() => x.GetHashCode() ^ (y.GetHashCode() << 2);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Vec2({0:F3}, {1:F3})", x, y);
}
