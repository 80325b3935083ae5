/*
 * Holds an immutable pair of integers with exact equality, component-wise arithmetic and
 * conversions to its neighbours: it floors a Vec2 into a cell, widens back to a Vec2, and becomes
 * an Index3 at height 0.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>An integer cell of a plane: a column of the field.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Kept: the read-only components x, y and z of an immutable value, named so throughout the game and the saved levels.")]
public readonly struct Index2 : IEquatable<Index2>
{
    public static readonly Index2 Zero = new(0, 0);
    public static readonly Index2 One = new(1, 1);
    public static readonly Index2 UnitX = new(1, 0);
    public static readonly Index2 UnitY = new(0, 1);

    public readonly int x;
    public readonly int y;

    public Index2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    // Floors rather than truncates, so a point left of the origin lands in the cell at -1.
    public Index2(Vec2 v)
        : this((int)Math.Floor(v.x), (int)Math.Floor(v.y))
    {
    }

    /// <summary>
    /// Gives the cell's lower corner, not its middle; flooring that point returns the same cell.
    /// </summary>
    public Vec2 ToVec2() => new(x, y);

    /// <summary>
    /// Counts steps along the axes, not the straight line: (0, 0) to (2, -1) is 3.
    /// </summary>
    public int DistanceTo(Index2 other) => Math.Abs(x - other.x) + Math.Abs(y - other.y);

    public static bool operator ==(Index2 a, Index2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Index2 a, Index2 b) => !(a == b);

    public static Index2 operator -(Index2 a, Index2 b) => new(a.x - b.x, a.y - b.y);

    public static Index2 operator *(Index2 a, int n) => new(a.x * n, a.y * n);

    /// <summary>
    /// Implicit, so a column can be passed wherever an Index3 is expected and then means its cell
    /// at z = 0.
    /// </summary>
    public static implicit operator Index3(Index2 v) => new(v.x, v.y, 0);

    public bool Equals(Index2 other) => this == other;

    public override bool Equals(object? obj) => obj is Index2 other && this == other;

    /// <summary>
    /// The shift makes the order of the components count: (1, 2) gives 9 and (2, 1) gives 6.
    /// </summary>
    public override int GetHashCode() => x ^ (y << 2);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Index2({0}, {1})", x, y);
}
