/*
 * Fixes the behaviour of the integer coordinates Index2 and Index3: how they are made from real
 * vectors, their arithmetic, distance, hash, equality and text. The two conversions from vectors
 * round differently, flooring for Index2 and truncating for Index3, and the cases with negative
 * fractions keep them apart. An Index2 widens implicitly to an Index3 with z = 0, yet the two
 * types stay unequal when compared as objects.
 */
namespace Zerin.Logic.Tests.Numerics;

public class IndexTests
{
    /// <summary>
    /// Flooring moves negatives away from zero: -0.5 becomes -1 and -1.0001 becomes -2. A plain int
    /// cast would give 0 and -1.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 2.999, -1, 2)]
    [InlineData(-0.5, 1.9, -1, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3.0, -3.0, 3, -3)]
    [InlineData(-1.0001, 0.9999, -2, 0)]
    public void Index2_from_Vec2_floors(double vx, double vy, int x, int y)
    {
        Assert.Equal(new Index2(x, y), new Index2(new Vec2(vx, vy)));
    }

    /// <summary>
    /// Here -0.5 becomes 0 and -1.9 becomes -1, unlike the Index2 constructor, so swapping one
    /// conversion for the other shifts cells on the negative side.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 2.999, 1, 0, 2, 1)]
    [InlineData(-1.9, -0.1, 5.5, -1, 0, 5)]
    [InlineData(2.0, 3.0, -4.0, 2, 3, -4)]
    public void Vec3_ToIndex3_truncates_towards_zero(double vx, double vy, double vz, int x, int y, int z)
    {
        Assert.Equal(new Index3(x, y, z), new Vec3(vx, vy, vz).ToIndex3());
    }

    /// <summary>
    /// The distance is the sum of absolute differences per axis: from (1, 2) to (4, 6) it is 3 + 4
    /// = 7. Swapping the ends must not change it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1, 2, 4, 6, 7)]
    [InlineData(-3, 2, 1, -1, 7)]
    public void Index2_distance_is_manhattan(int ax, int ay, int bx, int by, int expected)
    {
        Assert.Equal(expected, new Index2(ax, ay).DistanceTo(new Index2(bx, by)));
        Assert.Equal(expected, new Index2(bx, by).DistanceTo(new Index2(ax, ay)));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    [InlineData(1, 2, 3, 0, 0, 0, 6)]
    [InlineData(-1, 5, 2, 1, 2, -2, 9)]
    public void Index3_distance_is_manhattan(int ax, int ay, int az, int bx, int by, int bz, int expected)
    {
        Assert.Equal(expected, new Index3(ax, ay, az).DistanceTo(new Index3(bx, by, bz)));
    }

    [Fact]
    public void Index2_arithmetic()
    {
        Assert.Equal(new Index2(-2, 3), new Index2(1, 5) - new Index2(3, 2));
        Assert.Equal(new Index2(-3, 6), new Index2(1, -2) * -3);
        Assert.Equal(new Vec2(1, -2), new Index2(1, -2).ToVec2());
        // The assignment itself is under test: it compiles only through an implicit conversion,
        // which fills z with 0.
        Index3 widened = new Index2(1, 2);
        Assert.Equal(new Index3(1, 2, 0), widened);
    }

    [Fact]
    public void Index3_arithmetic()
    {
        Assert.Equal(new Index3(5, 7, 9), new Index3(1, 2, 3) + new Index3(4, 5, 6));
        Assert.Equal(new Index3(-3, -3, -3), new Index3(1, 2, 3) - new Index3(4, 5, 6));
        Assert.Equal(new Index2(1, 2), new Index3(1, 2, 3).ToIndex2());
        Assert.Equal(new Vec3(1, 2, 3), new Index3(1, 2, 3).ToVec3());
    }

    /// <summary>
    /// int.MaxValue + 1 must come out as int.MinValue, with no OverflowException.
    /// </summary>
    [Fact]
    public void Integer_arithmetic_wraps_on_overflow()
    {
        Assert.Equal(new Index3(int.MinValue, 0, 0), new Index3(int.MaxValue, 0, 0) + Index3.UnitX);
    }

    [Fact]
    public void Constants()
    {
        Assert.Equal(new Index2(0, 0), Index2.Zero);
        Assert.Equal(new Index2(1, 1), Index2.One);
        Assert.Equal(new Index2(1, 0), Index2.UnitX);
        Assert.Equal(new Index2(0, 1), Index2.UnitY);
        Assert.Equal(new Index3(0, 0, 0), Index3.Zero);
        Assert.Equal(new Index3(1, 1, 1), Index3.One);
        Assert.Equal(new Index3(1, 0, 0), Index3.UnitX);
        Assert.Equal(new Index3(0, 1, 0), Index3.UnitY);
        Assert.Equal(new Index3(0, 0, 1), Index3.UnitZ);
    }

    /// <summary>
    /// The hash is x ^ (y &lt;&lt; 2) ^ (z &lt;&lt; 4): for (3, 5, 7) that is 3 ^ 20 ^ 112.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 1, 0, 4)]
    [InlineData(0, 0, 1, 16)]
    [InlineData(3, 5, 7, 3 ^ 20 ^ 112)]
    [InlineData(-1, 2, 0, -1 ^ 8)]
    public void Index_hashes(int x, int y, int z, int expected)
    {
        Assert.Equal(expected, new Index3(x, y, z).GetHashCode());
        // With z = 0 the third term vanishes, so both types must give the same hash; other rows
        // have no Index2 counterpart.
        if (z == 0)
        {
            Assert.Equal(expected, new Index2(x, y).GetHashCode());
        }
    }

    [Fact]
    public void Equality()
    {
        Assert.True(new Index2(1, 2) == new Index2(1, 2));
        Assert.True(new Index2(1, 2) != new Index2(2, 1));
        Assert.True(new Index2(1, 2).Equals((object)new Index2(1, 2)));
        Assert.False(new Index2(1, 2).Equals((object)new Index3(1, 2, 0)));
        Assert.False(new Index2(0, 0).Equals(null));
        Assert.True(new Index3(1, 2, 3) == new Index3(1, 2, 3));
        Assert.True(new Index3(1, 2, 3) != new Index3(1, 2, 4));
        // The cast to object keeps the implicit widening to Index3 out of the call, so this tests
        // the type check and not the coordinates.
        Assert.False(new Index3(1, 2, 0).Equals((object)new Index2(1, 2)));
    }

    [Fact]
    public void Text_forms()
    {
        Assert.Equal("Index2(-1, 20)", new Index2(-1, 20).ToString());
        Assert.Equal("Index3(1, -2, 300)", new Index3(1, -2, 300).ToString());
    }
}
