using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// A colour over 0 to 1 from colour keys (RGB) and separate alpha keys, each interpolated
/// linearly and held flat past their ends. No colour key gives white; no alpha key gives 1.
/// </summary>
public sealed class Gradient
{
    private (float Time, Color Color)[] colorKeys;
    private (float Time, float Alpha)[] alphaKeys;

    /// <summary>A white, opaque gradient.</summary>
    public Gradient()
    {
        colorKeys = [];
        alphaKeys = [];
    }

    /// <summary>A gradient from colour keys and alpha keys (each in any order).</summary>
    public Gradient(ReadOnlySpan<(float Time, Color Color)> colorKeys, ReadOnlySpan<(float Time, float Alpha)> alphaKeys)
    {
        this.colorKeys = [];
        this.alphaKeys = [];
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>The colour keys in time order.</summary>
    public ReadOnlySpan<(float Time, Color Color)> ColorKeys => colorKeys;

    /// <summary>The alpha keys in time order.</summary>
    public ReadOnlySpan<(float Time, float Alpha)> AlphaKeys => alphaKeys;

    /// <summary>A gradient from one colour to another, alpha included.</summary>
    public static Gradient Between(Color from, Color to) => new([(0f, from), (1f, to)], [(0f, from.A), (1f, to.A)]);

    /// <summary>Replaces the keys.</summary>
    public void SetKeys(ReadOnlySpan<(float Time, Color Color)> newColorKeys, ReadOnlySpan<(float Time, float Alpha)> newAlphaKeys)
    {
        colorKeys = newColorKeys.ToArray();
        alphaKeys = newAlphaKeys.ToArray();
        Array.Sort(colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The colour at <paramref name="time"/> (0 to 1).</summary>
    public Color Evaluate(float time)
    {
        var rgb = Color.White;
        var c = colorKeys;
        if (c.Length > 0)
        {
            rgb = c[^1].Color;
            if (time <= c[0].Time)
            {
                rgb = c[0].Color;
            }
            else
            {
                for (var i = 1; i < c.Length; i++)
                {
                    if (time <= c[i].Time)
                    {
                        var span = c[i].Time - c[i - 1].Time;
                        rgb = Color.LerpUnclamped(c[i - 1].Color, c[i].Color, span > 0f ? (time - c[i - 1].Time) / span : 1f);
                        break;
                    }
                }
            }
        }

        var alpha = 1f;
        var a = alphaKeys;
        if (a.Length > 0)
        {
            alpha = a[^1].Alpha;
            if (time <= a[0].Time)
            {
                alpha = a[0].Alpha;
            }
            else
            {
                for (var i = 1; i < a.Length; i++)
                {
                    if (time <= a[i].Time)
                    {
                        var span = a[i].Time - a[i - 1].Time;
                        alpha = MathUtil.LerpUnclamped(a[i - 1].Alpha, a[i].Alpha, span > 0f ? (time - a[i - 1].Time) / span : 1f);
                        break;
                    }
                }
            }
        }

        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }
}
