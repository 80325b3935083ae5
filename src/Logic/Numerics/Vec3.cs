/*
 * Computes with three doubles held as an immutable value, so each operation returns a new vector
 * and leaves its operands unchanged. LengthSquare feeds Length, which feeds Normalized, and IsZero
 * guards that division. Both Equals overloads and != go through ==, so the tolerance is applied in
 * one place.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>A spatial double vector whose equality allows for rounding.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Kept: the read-only components x, y and z of an immutable value, named so throughout the game and the saved levels.")]
public readonly struct Vec3 : IEquatable<Vec3>
{
    /// <summary>
    /// Shares the tolerance of Vec2, so a change there also shifts IsZero and == here.
    /// </summary>
    public const double kEpsilon = Vec2.kEpsilon;

    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public static readonly Vec3 UnitX = new(1, 0, 0);
    public static readonly Vec3 UnitY = new(0, 1, 0);
    public static readonly Vec3 UnitZ = new(0, 0, 1);

    public readonly double x;
    public readonly double y;
    public readonly double z;

    public Vec3(double x, double y, double z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public bool IsZero => Math.Abs(x) < kEpsilon && Math.Abs(y) < kEpsilon && Math.Abs(z) < kEpsilon;

    public double LengthSquare => x * x + y * y + z * z;

    public double Length => Math.Sqrt(LengthSquare);

    public Vec3 Normalized
    {
        get
        {
            // Tested before dividing, because a near-zero length would give infinite, NaN or
            // meaningless components. Callers that may hold such a vector check IsZero first.
            if (IsZero)
            {
                throw new DivideByZeroException();
            }
            var length = Length;
            return new Vec3(x / length, y / length, z / length);
        }
    }

    /// <summary>
    /// The order of operands matters: UnitX.Cross(UnitY) gives (0, 0, 1*1 - 0*0), which is UnitZ,
    /// and swapping them gives its negative.
    /// </summary>
    public Vec3 Cross(Vec3 other) =>
        new(y * other.z - z * other.y, z * other.x - x * other.z, x * other.y - y * other.x);

    // Truncates towards zero, unlike Index2's constructor from Vec2, which floors.
    public Index3 ToIndex3() => new((int)x, (int)y, (int)z);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Vec3 operator *(Vec3 a, double f) => new(a.x * f, a.y * f, a.z * f);

    /// <summary>
    /// Each axis is compared on its own and the bound is strict, so a difference of exactly
    /// kEpsilon on one axis makes the vectors unequal.
    /// </summary>
    public static bool operator ==(Vec3 a, Vec3 b) =>
        Math.Abs(a.x - b.x) < kEpsilon && Math.Abs(a.y - b.y) < kEpsilon && Math.Abs(a.z - b.z) < kEpsilon;

    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public bool Equals(Vec3 other) => this == other;

    public override bool Equals(object? obj) => obj is Vec3 other && this == other;

    public override int GetHashCode() => x.GetHashCode() ^ (y.GetHashCode() << 2) ^ (z.GetHashCode() << 4);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Vec3({0:F3}, {1:F3}, {2:F3})", x, y, z);
}
