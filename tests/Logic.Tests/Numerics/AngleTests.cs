/*
 * Pins down Angle, a value type that keeps its radian in the half-open range from -π up to but not
 * including π. Factories, setters and unary minus lead into that range, while the static unit
 * conversions leave their input unwrapped. Equality compares the stored radians within Angle's own
 * epsilon, which is slightly wider than the vector one. The remaining cases cover hash, text and
 * extreme input, where NormalizeRadian must still return.
 */
namespace Zerin.Logic.Tests.Numerics;

public class AngleTests
{
    /// <summary>
    /// Whole turns are removed until the value fits: 540 degrees is 3π, and taking off 4π leaves
    /// -π; 270 degrees becomes -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(90, Math.PI / 2)]
    [InlineData(180, -Math.PI)]
    [InlineData(-180, -Math.PI)]
    [InlineData(540, -Math.PI)]
    [InlineData(270, -Math.PI / 2)]
    [InlineData(-270, Math.PI / 2)]
    [InlineData(720, 0)]
    [InlineData(-90, -Math.PI / 2)]
    public void Degree_normalises_into_half_open_range(double degree, double radian)
    {
        Assert.Equal(radian, Angle.Degree(degree).radian, 12);
    }

    [Theory]
    [InlineData(Math.PI, -Math.PI)]
    [InlineData(-Math.PI, -Math.PI)]
    [InlineData(3 * Math.PI, -Math.PI)]
    [InlineData(2 * Math.PI, 0)]
    [InlineData(3.1415926, 3.1415926)]
    [InlineData(-3.1415926, -3.1415926)]
    [InlineData(7.0, 7.0 - 6.283185307179586)]
    [InlineData(-7.0, -7.0 + 6.283185307179586)]
    public void NormalizeRadian(double raw, double expected)
    {
        // The last argument is a count of decimal places, which absorbs rounding from removing
        // turns.
        Assert.Equal(expected, Angle.NormalizeRadian(raw), 12);
        Assert.InRange(Angle.NormalizeRadian(raw), -Math.PI, Math.PI);
        // InRange accepts both of its bounds, so the open upper end needs this separate check.
        Assert.NotEqual(Math.PI, Angle.NormalizeRadian(raw));
    }

    /// <summary>
    /// These comparisons take no precision argument, so a half turn must be held as exactly
    /// -Math.PI, whichever way it is reached.
    /// </summary>
    [Fact]
    public void Half_turn_is_held_as_minus_pi()
    {
        Assert.Equal(-Math.PI, Angle.Degree(180).radian);
        Assert.Equal(-Math.PI, Angle.Straight.radian);
        Assert.Equal(-180, Angle.Degree(-180).degree);
        Assert.Equal(Angle.Degree(180), Angle.Degree(540));
    }

    [Fact]
    public void Angles_near_the_seam_are_unequal()
    {
        // On the circle these two lie only about 1.07e-7 rad apart, yet their stored values differ
        // by almost 2π. Equality compares the stored values and does not wrap around the seam.
        Assert.NotEqual(Angle.Radian(3.1415926), Angle.Radian(-3.1415926));
        Assert.True(Angle.Radian(3.1415926) != Angle.Radian(-3.1415926));
    }

    [Theory]
    [InlineData(0.5, 0.500009, true)]
    [InlineData(0.5, 0.50002, false)]
    [InlineData(0, 9.99999985e-06, true)]
    [InlineData(0, -9.99999985e-06, true)]
    [InlineData(-1, -1.000001, true)]
    public void Equality_uses_its_own_epsilon(double a, double b, bool expected)
    {
        Assert.Equal(1e-05, Angle.kEpsilon);
        Assert.Equal(expected, Angle.Radian(a) == Angle.Radian(b));
        Assert.Equal(expected, Angle.Radian(a).Equals(Angle.Radian(b)));
        Assert.Equal(expected, Angle.Radian(a).Equals((object)Angle.Radian(b)));
    }

    /// <summary>
    /// The sample 9.99999985e-06 sits between the vector epsilon, 9.999999747378752e-06, and
    /// Angle.kEpsilon, 1e-05, so the same gap counts as equal for angles and unequal for vectors.
    /// </summary>
    [Fact]
    public void Angle_tolerance_is_wider_than_the_vector_one()
    {
        Assert.True(Angle.Radian(0) == Angle.Radian(9.99999985e-06));
        Assert.False(new Vec2(0, 0) == new Vec2(0, 9.99999985e-06));
    }

    [Fact]
    public void Equals_object_only_matches_angles()
    {
        Assert.False(Angle.Zero.Equals((object)0.0));
        Assert.False(Angle.Zero.Equals(null));
    }

    /// <summary>
    /// Negating -π gives +π, which lies outside the range and wraps back to -π, so the half turn is
    /// its own negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(Math.PI / 2, -Math.PI / 2)]
    [InlineData(-Math.PI / 2, Math.PI / 2)]
    [InlineData(-Math.PI, -Math.PI)]
    [InlineData(1, -1)]
    public void Negation_normalises_again(double radian, double negated)
    {
        Assert.Equal(negated, (-Angle.Radian(radian)).radian, 15);
    }

    [Fact]
    public void Negated_constants()
    {
        Assert.Equal(Angle.Straight, -Angle.Straight);
        Assert.Equal(-Math.PI / 2, (-Angle.Right).radian);
    }

    /// <summary>
    /// Both setters wrap: 450 degrees loses one turn and reads 90, and -540 gains one and reads
    /// -180.
    /// </summary>
    [Fact]
    public void Setters_normalise()
    {
        var angle = Angle.Zero;
        angle.radian = Math.PI;
        Assert.Equal(-Math.PI, angle.radian);
        angle.degree = 450;
        Assert.Equal(Math.PI / 2, angle.radian, 15);
        Assert.Equal(90, angle.degree, 12);
        angle.degree = -540;
        Assert.Equal(-180, angle.degree);
    }

    [Fact]
    public void Copies_are_independent()
    {
        var a = Angle.Right;
        var b = a;
        // With reference semantics this write would also reach a.
        b.degree = 10;
        Assert.Equal(90, a.degree, 12);
        Assert.Equal(Math.PI / 2, Angle.Right.radian);
    }

    [Fact]
    public void Conversions_do_not_normalise()
    {
        Assert.Equal(4 * Math.PI, Angle.DegreeToRadian(720));
        Assert.Equal(540, Angle.RadianToDegree(3 * Math.PI));
    }

    /// <summary>
    /// Truncation goes towards zero, so -2.5 hashes to -2 where flooring would give -3.
    /// </summary>
    [Theory]
    [InlineData(0.99, 0)]
    [InlineData(-0.99, 0)]
    [InlineData(1.5, 1)]
    [InlineData(-2.5, -2)]
    [InlineData(3.1, 3)]
    public void Hash_truncates_the_radian(double radian, int expected)
    {
        Assert.Equal(expected, Angle.Radian(radian).GetHashCode());
    }

    [Fact]
    public void Text_form()
    {
        Assert.Equal("Angle(radian=1.57, degree=90.00)", Angle.Right.ToString());
        Assert.Equal("Angle(radian=-3.14, degree=-180.00)", Angle.Straight.ToString());
    }

    /// <summary>
    /// At 1e300 neighbouring doubles are much further apart than 2π, so subtracting one turn at a
    /// time would never change the value. Only the range is checked, not a particular result.
    /// </summary>
    [Theory]
    [InlineData(1e300)]
    [InlineData(-1e300)]
    [InlineData(123456789.0)]
    public void Huge_radians_still_normalise(double raw)
    {
        var r = Angle.NormalizeRadian(raw);
        Assert.InRange(r, -Math.PI, Math.PI);
        Assert.NotEqual(Math.PI, r);
    }

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.NaN)]
    public void Non_finite_radians_give_no_angle_instead_of_hanging(double raw)
    {
        // NaN is unequal to itself under ==, hence IsNaN.
        Assert.True(double.IsNaN(Angle.NormalizeRadian(raw)));
    }
}
