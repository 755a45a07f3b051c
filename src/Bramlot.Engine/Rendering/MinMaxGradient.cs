using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>A colour setting that is one colour, a random blend between two, or a gradient.</summary>
public readonly struct MinMaxGradient
{
    /// <summary>One colour.</summary>
    public MinMaxGradient(Color color)
        : this(color, color, null)
    {
    }

    /// <summary>A random blend between two colours.</summary>
    public MinMaxGradient(Color min, Color max)
        : this(min, max, null)
    {
    }

    /// <summary>A gradient.</summary>
    public MinMaxGradient(Gradient gradient)
        : this(Color.White, Color.White, gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
    }

    private MinMaxGradient(Color min, Color max, Gradient? gradient)
    {
        Min = min;
        Max = max;
        Gradient = gradient;
    }

    /// <summary>The colour, or one end of the random blend.</summary>
    public Color Min { get; }

    /// <summary>The colour, or the other end of the random blend.</summary>
    public Color Max { get; }

    /// <summary>The gradient, or null.</summary>
    public Gradient? Gradient { get; }

    /// <summary>The one colour (the first end for a blend, the start of a gradient).</summary>
    public Color Color => Gradient?.Evaluate(0f) ?? Min;

    /// <summary>One colour.</summary>
    public static implicit operator MinMaxGradient(Color color) => new(color);

    /// <summary>A gradient.</summary>
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>The colour at normalised time <paramref name="t"/>; <paramref name="random"/> picks within a blend.</summary>
    public Color Evaluate(float t, float random) => Gradient is { } g ? g.Evaluate(t) : Color.LerpUnclamped(Min, Max, random);
}
