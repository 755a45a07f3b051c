namespace Bramlot.Engine.Rendering;

/// <summary>
/// A particle setting that is a constant, a random value between two constants (drawn once per
/// particle), or a curve over the particle's normalised age times a multiplier.
/// </summary>
public readonly struct MinMaxCurve
{
    /// <summary>A constant.</summary>
    public MinMaxCurve(float constant)
        : this(constant, constant, null, 1f)
    {
    }

    /// <summary>A random value between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public MinMaxCurve(float min, float max)
        : this(min, max, null, 1f)
    {
    }

    /// <summary>A curve times <paramref name="multiplier"/>.</summary>
    public MinMaxCurve(Curve curve, float multiplier = 1f)
        : this(0f, 0f, curve, multiplier)
    {
        ArgumentNullException.ThrowIfNull(curve);
    }

    private MinMaxCurve(float min, float max, Curve? curve, float multiplier)
    {
        Min = min;
        Max = max;
        Curve = curve;
        Multiplier = multiplier;
    }

    /// <summary>The constant, or the low end of the random range.</summary>
    public float Min { get; }

    /// <summary>The constant, or the high end of the random range.</summary>
    public float Max { get; }

    /// <summary>The curve, or null for constants.</summary>
    public Curve? Curve { get; }

    /// <summary>Factor applied to the curve.</summary>
    public float Multiplier { get; }

    /// <summary>The constant (or the mean of the range) for settings read once.</summary>
    public float Constant => Curve is null ? (Min + Max) * 0.5f : Curve.Evaluate(0f) * Multiplier;

    /// <summary>A constant.</summary>
    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>
    /// The value at normalised time <paramref name="t"/>; <paramref name="random"/> in [0, 1]
    /// picks within a random range.
    /// </summary>
    public float Evaluate(float t, float random) => Curve is { } c ? c.Evaluate(t) * Multiplier : Min + ((Max - Min) * random);
}
