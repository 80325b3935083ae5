/*
 * Holds three integers as an immutable value with exact equality, so it can serve both as an array
 * address in Field3DContainer and as a dictionary key in LevelSource. Negative components are
 * allowed here; whether a cell exists is for the container to decide.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>An integer cell of space: on the field x and y pick the column and z the height.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Kept: the read-only components x, y and z of an immutable value, named so throughout the game and the saved levels.")]
public readonly struct Index3 : IEquatable<Index3>
{
    public static readonly Index3 Zero = new(0, 0, 0);
    public static readonly Index3 One = new(1, 1, 1);
    public static readonly Index3 UnitX = new(1, 0, 0);
    public static readonly Index3 UnitY = new(0, 1, 0);
    public static readonly Index3 UnitZ = new(0, 0, 1);

    public readonly int x;
    public readonly int y;
    public readonly int z;

    public Index3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vec3 ToVec3() => new(x, y, z);

    /// <summary>
    /// Drops z, so cells stacked in one column give the same Index2, and converting back yields
    /// height 0.
    /// </summary>
    public Index2 ToIndex2() => new(x, y);

    /// <summary>
    /// Sum of the steps along each axis, so the diagonal neighbour at (1, 1, 1) is 3 away from
    /// Zero.
    /// </summary>
    public int DistanceTo(Index3 other) => Math.Abs(x - other.x) + Math.Abs(y - other.y) + Math.Abs(z - other.z);

    public static bool operator ==(Index3 a, Index3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public static bool operator !=(Index3 a, Index3 b) => !(a == b);

    public static Index3 operator +(Index3 a, Index3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Index3 operator -(Index3 a, Index3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public bool Equals(Index3 other) => this == other;

    public override bool Equals(object? obj) => obj is Index3 other && this == other;

    /// <summary>
    /// Uses the same three components as ==, so equal cells hash alike, as dictionary lookups need;
    /// (1, 2, 3) gives 1 ^ 8 ^ 48 = 57.
    /// </summary>
    public override int GetHashCode() => x ^ (y << 2) ^ (z << 4);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Index3({0}, {1}, {2})", x, y, z);
}
