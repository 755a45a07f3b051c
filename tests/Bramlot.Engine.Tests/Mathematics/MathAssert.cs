/*
 * Gives the maths tests assertions that allow for float rounding and print both values on failure.
 * Tolerances are inclusive, and a NaN difference fails because comparing NaN with <= is false.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Mathematics;

/// <summary>Tolerant comparisons for vectors and rotations, with readable failures.</summary>
internal static class MathAssert
{
    public static void ShouldBeNear(this float actual, float expected, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each component, so small errors on
    /// several axes add up.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Same rotation: q and −q count as equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // Comparing by angle, in degrees, is what lets two quaternions with opposite signs pass as
        // one rotation.
        float angle = Rotation.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual}: {angle}° apart");
    }

    /// <summary>
    /// One NaN or infinite component is enough to fail.
    /// </summary>
    public static void Finite(Quaternion q)
    {
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"not finite: {q}");
    }
}
