using System.Globalization;

namespace Zerin.Logic;

/// <summary>An angle in radians, always normalised into [-π, π).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Names kept: the radian and degree properties sit beside the Radian and Degree factories, and the whole game reads them so.")]
public struct Angle : IEquatable<Angle>
{
    public const double kEpsilon = 1e-05;

    private const double Pi = 3.141592653589793;
    private const double TwoPi = 6.283185307179586;

    // Beyond this magnitude stepping by 2π would take too long (or never end), so reduce first.
    private const double StepLimit = 1e6;

    public static readonly Angle Zero = Radian(0);
    public static readonly Angle Right = Degree(90);

    // Normalisation maps π to -π, so a half turn is held as -π.
    public static readonly Angle Straight = Degree(180);

    private double rawRadian;

    private Angle(double normalizedRadian)
    {
        rawRadian = normalizedRadian;
    }

    public double radian
    {
        readonly get => rawRadian;
        set => rawRadian = NormalizeRadian(value);
    }

    public double degree
    {
        readonly get => RadianToDegree(rawRadian);
        set => rawRadian = NormalizeRadian(DegreeToRadian(value));
    }

    public static Angle Radian(double r) => new(NormalizeRadian(r));

    public static Angle Degree(double d) => new(NormalizeRadian(DegreeToRadian(d)));

    public static double NormalizeRadian(double r)
    {
        if (double.IsInfinity(r))
        {
            return double.NaN;
        }
        if (Math.Abs(r) > StepLimit)
        {
            r = Math.IEEERemainder(r, TwoPi);
        }
        while (r < -Pi)
        {
            r += TwoPi;
        }
        while (r >= Pi)
        {
            r -= TwoPi;
        }
        return r;
    }

    public static double DegreeToRadian(double d) => d / 180 * Pi;

    public static double RadianToDegree(double r) => r / Pi * 180;

    // No wrap-around on purpose: just above -π and just below π compare unequal.
    public static bool operator ==(Angle a, Angle b) => Math.Abs(a.rawRadian - b.rawRadian) < kEpsilon;

    public static bool operator !=(Angle a, Angle b) => !(a == b);

    public static Angle operator -(Angle a) => Radian(-a.rawRadian);

    public readonly bool Equals(Angle other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Angle other && this == other;

    public override readonly int GetHashCode() => (int)rawRadian;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Angle(radian={0:F2}, degree={1:F2})", rawRadian, degree);
}
