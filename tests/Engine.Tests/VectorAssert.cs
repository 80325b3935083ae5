/*
 * Fails a test when two vectors or rotations differ by more than a tolerance, and shows both
 * values in the message; a difference equal to the tolerance passes.
 */
using System.Numerics;

namespace Zerin.Engine.Tests;

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but was {actual}.");
        }
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each component: an error of 0.0008 in
    /// both X and Y is about 0.00113 and fails.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but was {actual}.");
        }
    }

    /// <summary>Same rotation (q and −q are the same turn).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        var angle = Rotations.Angle(expected, actual);
        if (angle > toleranceDegrees)
        {
            Assert.Fail($"Expected {expected} but was {actual} ({angle} degrees apart).");
        }
    }
}
