using System.Numerics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// A value over time given by keys (time, value), interpolated linearly between keys and held
/// flat before the first and after the last. No key gives 0. Evaluation does not allocate.
/// </summary>
public sealed class Curve
{
    private Vector2[] keys;

    /// <summary>Creates a curve from (time, value) keys in any order.</summary>
    public Curve(params ReadOnlySpan<(float Time, float Value)> keys)
    {
        this.keys = new Vector2[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            this.keys[i] = new Vector2(keys[i].Time, keys[i].Value);
        }

        Array.Sort(this.keys, static (a, b) => a.X.CompareTo(b.X));
    }

    /// <summary>The keys as (time, value) in time order.</summary>
    public ReadOnlySpan<Vector2> Keys => keys;

    /// <summary>A curve of one value everywhere.</summary>
    public static Curve Constant(float value) => new((0f, value));

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));

    /// <summary>The value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (time <= k[0].X)
        {
            return k[0].Y;
        }

        for (var i = 1; i < k.Length; i++)
        {
            if (time <= k[i].X)
            {
                var span = k[i].X - k[i - 1].X;
                var u = span > 0f ? (time - k[i - 1].X) / span : 1f;
                return k[i - 1].Y + ((k[i].Y - k[i - 1].Y) * u);
            }
        }

        return k[^1].Y;
    }

    /// <summary>Replaces the keys.</summary>
    public void SetKeys(params ReadOnlySpan<(float Time, float Value)> newKeys) => keys = new Curve(newKeys).keys;
}
