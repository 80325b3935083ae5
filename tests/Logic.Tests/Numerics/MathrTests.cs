/*
 * Checks the scalar helpers in Mathr: tolerant comparison, minimum, clamping and interval
 * membership. The tolerance tests are strict, so a difference equal to the epsilon already counts
 * as different. Bad input, such as an empty argument list or an undefined interval, must raise an
 * exception with a fixed message.
 */
namespace Zerin.Logic.Tests.Numerics;

public class MathrTests
{
    /// <summary>
    /// The default epsilon is just under 1e-5, so a gap of 0.000009 passes and one of 0.00001 does
    /// not. Argument order must not matter.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.000009, true)]
    [InlineData(1.0, 1.00001, false)]
    [InlineData(-2.0, -2.0, true)]
    public void NearlyEqual_uses_the_widened_epsilon(double a, double b, bool expected)
    {
        Assert.Equal(expected, Mathr.NearlyEqual(a, b));
        Assert.Equal(expected, Mathr.NearlyEqual(b, a));
    }

    /// <summary>
    /// The last row is the epsilon itself and must fail, which fixes the comparison as less-than
    /// rather than less-or-equal.
    /// </summary>
    [Theory]
    [InlineData(0.000009, true)]
    [InlineData(-0.000009, true)]
    [InlineData(0.00001, false)]
    [InlineData(9.999999747378752e-06, false)]
    public void NearlyZero(double a, bool expected)
    {
        Assert.Equal(expected, Mathr.NearlyZero(a));
    }

    [Fact]
    public void Explicit_epsilon()
    {
        Assert.True(Mathr.NearlyEqual(1, 1.4, 0.5));
        Assert.False(Mathr.NearlyZero(0.5, 0.5));
    }

    /// <summary>
    /// The rows put the smallest value first, in the middle and last, and include a single element
    /// and a tie.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0 }, 3.0)]
    [InlineData(new[] { 3.0, -1.0, 2.0 }, -1.0)]
    [InlineData(new[] { 5.0, 4.0, 3.0, 2.0 }, 2.0)]
    [InlineData(new[] { -0.5, -0.5 }, -0.5)]
    public void Min_is_the_smallest(double[] args, double expected)
    {
        Assert.Equal(expected, Mathr.Min(args));
    }

    [Fact]
    public void Min_without_arguments_fails()
    {
        // The whole Message is compared; passing a parameter name to ArgumentException would
        // append text to it and fail this.
        Assert.Equal("args should contains at least 1 number", Assert.Throws<ArgumentException>(() => Mathr.Min()).Message);
    }

    [Theory]
    [InlineData(-1.0, 0.0, 2.0, 0.0)]
    [InlineData(3.0, 0.0, 2.0, 2.0)]
    [InlineData(1.5, 0.0, 2.0, 1.5)]
    [InlineData(2.0, 0.0, 2.0, 2.0)]
    public void Clamp(double value, double min, double max, double expected)
    {
        Assert.Equal(expected, Mathr.Clamp(value, min, max));
        // Runs the same row through the integer overload; 1.5 is floored to 1, matching the
        // truncated expectation.
        Assert.Equal((int)expected, Mathr.Clamp((int)Math.Floor(value), (int)min, (int)max));
    }

    /// <summary>
    /// With bounds 0 and 5, Open drops both ends, HalfOpen keeps 0 but drops 5, and Closed keeps
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0, Mathr.Interval.Open, false)]
    [InlineData(1, Mathr.Interval.Open, true)]
    [InlineData(5, Mathr.Interval.Open, false)]
    [InlineData(0, Mathr.Interval.HalfOpen, true)]
    [InlineData(4, Mathr.Interval.HalfOpen, true)]
    [InlineData(5, Mathr.Interval.HalfOpen, false)]
    [InlineData(-1, Mathr.Interval.HalfOpen, false)]
    [InlineData(0, Mathr.Interval.Closed, true)]
    [InlineData(5, Mathr.Interval.Closed, true)]
    [InlineData(6, Mathr.Interval.Closed, false)]
    public void IsIn_by_interval(int value, Mathr.Interval interval, bool expected)
    {
        Assert.Equal(expected, Mathr.IsIn(value, 0, 5, interval));
    }

    [Fact]
    public void IsIn_is_half_open_by_default()
    {
        Assert.False(Mathr.IsIn(5, 0, 5));
        Assert.True(Mathr.IsIn(0, 0, 5));
    }

    [Fact]
    public void IsIn_with_an_unknown_interval_fails()
    {
        // C# lets any int be cast to an enum, and an undefined value prints as its number, which
        // gives the 7 in the message.
        var error = Assert.Throws<NotImplementedException>(() => Mathr.IsIn(1, 0, 5, (Mathr.Interval)7));
        Assert.Equal("Interval.7", error.Message);
    }

    /// <summary>
    /// Inserting or reordering members would shift these numbers and fail here.
    /// </summary>
    [Fact]
    public void Interval_values()
    {
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)Mathr.Interval.Open, (int)Mathr.Interval.HalfOpen, (int)Mathr.Interval.Closed });
    }
}
