/*
 * Covers the real-valued vectors Vec2 and Vec3: tolerant equality, length, normalisation,
 * operators, cross product, hash and text. Equality works per component with a strict epsilon.
 * Assert.Equal on two vectors goes through that equality, so vector results here are checked
 * within the tolerance, while lengths and hashes are compared exactly. DoubleHash rebuilds the
 * per-component hash that the hash expectations combine.
 */
namespace Zerin.Logic.Tests.Numerics;

public class VecTests
{
    /// <summary>
    /// The float 1e-5f widened to double is 9.999999747378752e-06, a little less than the double
    /// 1e-5. Replacing it with a double literal would make a difference of exactly the old epsilon
    /// count as equal.
    /// </summary>
    [Fact]
    public void Epsilon_is_the_widened_single_precision_value()
    {
        Assert.Equal(9.999999747378752e-06, Vec2.kEpsilon);
        Assert.Equal((double)1e-5f, Vec3.kEpsilon);
    }

    /// <summary>
    /// In the third row each component is within epsilon although the vector's length is about
    /// 1.27e-5, so components are compared one by one, not by distance. The last row equals the
    /// epsilon and must count as different.
    /// </summary>
    [Theory]
    [InlineData(0, 0.000009, true)]
    [InlineData(0, 0.00001, false)]
    [InlineData(0.000009, -0.000009, true)]
    [InlineData(-0.0000099, 0, true)]
    [InlineData(9.999999747378752e-06, 0, false)]
    public void Vec2_equality_is_within_epsilon(double x, double y, bool expected)
    {
        Assert.Equal(expected, new Vec2(x, y) == Vec2.Zero);
        Assert.Equal(!expected, new Vec2(x, y) != Vec2.Zero);
        Assert.Equal(expected, new Vec2(x, y).Equals(Vec2.Zero));
        Assert.Equal(expected, new Vec2(x, y).IsZero);
    }

    /// <summary>
    /// Each axis is pushed over the limit in turn, so leaving one out of the comparison fails a
    /// row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.000009, true)]
    [InlineData(0, 0, 0.00001, false)]
    [InlineData(0.00001, 0, 0, false)]
    [InlineData(0, -0.00001, 0, false)]
    public void Vec3_equality_is_within_epsilon(double x, double y, double z, bool expected)
    {
        Assert.Equal(expected, new Vec3(x, y, z) == Vec3.Zero);
        Assert.Equal(expected, new Vec3(x, y, z).IsZero);
    }

    /// <summary>
    /// The coordinates match in the mixed-type pairs, so only the type can make them unequal.
    /// </summary>
    [Fact]
    public void Equals_object_only_matches_its_own_type()
    {
        Assert.True(new Vec2(1, 2).Equals((object)new Vec2(1, 2.000001)));
        Assert.False(new Vec2(1, 2).Equals((object)new Vec3(1, 2, 0)));
        Assert.False(new Vec2(1, 2).Equals((object)new Index2(1, 2)));
        Assert.True(new Vec3(1, 2, 3).Equals((object)new Vec3(1, 2, 3)));
        Assert.False(new Vec3(1, 2, 0).Equals((object)new Vec2(1, 2)));
        Assert.False(Vec3.Zero.Equals(null));
    }

    [Theory]
    [InlineData(3, 4, 25, 5)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, 0, 1, 1)]
    public void Vec2_length(double x, double y, double square, double length)
    {
        Assert.Equal(square, new Vec2(x, y).LengthSquare);
        Assert.Equal(length, new Vec2(x, y).Length);
    }

    [Fact]
    public void Vec3_length()
    {
        Assert.Equal(9, new Vec3(1, 2, 2).LengthSquare);
        Assert.Equal(3, new Vec3(1, 2, 2).Length);
    }

    /// <summary>
    /// Dividing by the length gives 3/5 and 4/5 for (3, 4); (1, 2, -2) has length 3.
    /// </summary>
    [Fact]
    public void Normalized_has_unit_length()
    {
        Assert.Equal(new Vec2(0.6, 0.8), new Vec2(3, 4).Normalized);
        Assert.Equal(new Vec3(1.0 / 3, 2.0 / 3, -2.0 / 3), new Vec3(1, 2, -2).Normalized);
    }

    [Fact]
    public void Normalized_of_a_zero_vector_throws()
    {
        Assert.Throws<DivideByZeroException>(() => Vec2.Zero.Normalized);
        // This vector has a non-zero length but falls within the epsilon of zero, so it is refused
        // too. Floating-point division by zero does not throw by itself, so the exception has to
        // come from an explicit check.
        Assert.Throws<DivideByZeroException>(() => new Vec2(0.000001, 0).Normalized);
        Assert.Throws<DivideByZeroException>(() => Vec3.Zero.Normalized);
    }

    [Fact]
    public void Vec2_operators()
    {
        var a = new Vec2(1, 2);
        var b = new Vec2(4, -8);
        Assert.Equal(new Vec2(5, -6), a + b);
        Assert.Equal(new Vec2(-3, 10), a - b);
        Assert.Equal(new Vec2(2.5, 5), a * 2.5);
        Assert.Equal(new Vec2(0.5, 1), a / 2);
        // Vector times vector multiplies component by component, (1·4, 2·-8), and is not a dot
        // product; division below works the same way.
        Assert.Equal(new Vec2(4, -16), a * b);
        Assert.Equal(new Vec2(0.25, -0.25), a / b);
    }

    [Fact]
    public void Vec3_operators()
    {
        var a = new Vec3(1, 2, 3);
        var b = new Vec3(4, -8, 0.5);
        Assert.Equal(new Vec3(5, -6, 3.5), a + b);
        Assert.Equal(new Vec3(-3, 10, 2.5), a - b);
        Assert.Equal(new Vec3(-2, -4, -6), a * -2);
    }

    /// <summary>
    /// For (1, 2, 3) × (4, 5, 6) the result is (2·6 - 3·5, 3·4 - 1·6, 1·5 - 2·4) = (-3, 6, -3). The
    /// second row has Y before X and yields -Z, so operand order matters; parallel vectors give
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 1, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(1, 2, 3, 4, 5, 6, -3, 6, -3)]
    [InlineData(2, 2, 2, 1, 1, 1, 0, 0, 0)]
    public void Cross_product(double ax, double ay, double az, double bx, double by, double bz, double x, double y, double z)
    {
        Assert.Equal(new Vec3(x, y, z), new Vec3(ax, ay, az).Cross(new Vec3(bx, by, bz)));
    }

    [Fact]
    public void Constants()
    {
        Assert.Equal(new Vec2(0, 0), Vec2.Zero);
        Assert.Equal(new Vec2(1, 1), Vec2.One);
        Assert.Equal(new Vec2(1, 0), Vec2.UnitX);
        Assert.Equal(new Vec2(0, 1), Vec2.UnitY);
        Assert.Equal(new Vec3(0, 0, 0), Vec3.Zero);
        Assert.Equal(new Vec3(1, 1, 1), Vec3.One);
        Assert.Equal(new Vec3(1, 0, 0), Vec3.UnitX);
        Assert.Equal(new Vec3(0, 1, 0), Vec3.UnitY);
        Assert.Equal(new Vec3(0, 0, 1), Vec3.UnitZ);
    }

    /// <summary>
    /// The shifts of 2 and 4 are the same as in the index hashes, applied to the hashed components.
    /// </summary>
    [Theory]
    [InlineData(1.5, -2.25, 0.0)]
    [InlineData(0.0, 0.0, 0.0)]
    [InlineData(1e10, 3.0, -7.5)]
    public void Hashes_combine_the_double_hashes(double x, double y, double z)
    {
        Assert.Equal(DoubleHash(x) ^ (DoubleHash(y) << 2), new Vec2(x, y).GetHashCode());
        Assert.Equal(DoubleHash(x) ^ (DoubleHash(y) << 2) ^ (DoubleHash(z) << 4), new Vec3(x, y, z).GetHashCode());
    }

    /// <summary>
    /// Folds the 64 bits into 32 by XORing the low and high halves: 1.5 has a zero low half, so its
    /// hash is its high half, 0x3FF80000. Working from the bits keeps the expectation independent
    /// of the runtime's double.GetHashCode.
    /// </summary>
    private static int DoubleHash(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        // The narrowing casts drop high bits, which would throw in a checked context.
        return unchecked((int)bits ^ (int)(bits >> 32));
    }

    [Fact]
    public void Text_forms_have_three_decimals()
    {
        Assert.Equal("Vec2(1.000, -2.346)", new Vec2(1, -2.3456).ToString());
        Assert.Equal("Vec3(0.000, 0.125, 1234.500)", new Vec3(0, 0.125, 1234.5).ToString());
    }
}
