/*
 * Offers stateless helpers that work only on their arguments; NearlyZero relies on NearlyEqual,
 * and the others stand alone.
 */
using System.Globalization;

namespace Zerin.Logic;

/// <summary>Small numeric helpers: tolerant comparison, minimum, clamping and interval tests.</summary>
public static class Mathr
{
    /// <summary>
    /// The same number as Vec2.kEpsilon, so scalar and vector comparisons agree by default.
    /// </summary>
    private const double DefaultEpsilon = 9.999999747378752e-06;

    /// <summary>Which ends of a range belong to it.</summary>
    public enum Interval
    {
        Open = 0,
        HalfOpen = 1,
        Closed = 2,
    }

    /// <summary>
    /// The comparison is strict, so a difference of exactly epsilon is not near, and an epsilon of
    /// 0 makes even equal values fail.
    /// </summary>
    public static bool NearlyEqual(double a, double b, double epsilon = DefaultEpsilon) => Math.Abs(a - b) < epsilon;

    public static bool NearlyZero(double a, double epsilon = DefaultEpsilon) => NearlyEqual(a, 0, epsilon);

    public static double Min(params double[] args)
    {
        if (args is null || args.Length == 0)
        {
            throw new ArgumentException("args should contains at least 1 number");
        }
        // Starting from a real element, which the check above guarantees, avoids needing an
        // artificial largest value.
        var min = args[0];
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] < min)
            {
                min = args[i];
            }
        }
        return min;
    }

    /// <summary>
    /// The lower bound is tested first, so min should not exceed max.
    /// </summary>
    public static double Clamp(double value, double min, double max) =>
        value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) =>
        value < min ? min : value > max ? max : value;

    /// <summary>
    /// For 3 in the range 0 to 3 only Closed is true; for 0 both HalfOpen and Closed are.
    /// </summary>
    public static bool IsIn(int value, int min, int max, Interval interval = Interval.HalfOpen) => interval switch
    {
        Interval.Open => min < value && value < max,
        Interval.HalfOpen => min <= value && value < max,
        Interval.Closed => min <= value && value <= max,
        _ => throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "Interval.{0}", interval)),
    };
}
