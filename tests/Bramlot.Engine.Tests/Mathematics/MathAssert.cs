namespace Bramlot.Engine.Tests.Mathematics;

/// <summary>Tolerant comparisons of numbers, with readable failures.</summary>
internal static class MathAssert
{
    public static void ShouldBeNear(this float actual, float expected, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
