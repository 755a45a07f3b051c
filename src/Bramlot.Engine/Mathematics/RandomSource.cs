using System.Numerics;

namespace Bramlot.Engine.Mathematics;

/// <summary>
/// A seedable uniform random source whose sequence depends on the seed alone: the same seed
/// replays the same numbers on every run, machine and runtime version. It is xoshiro128**
/// seeded through SplitMix64, and it draws points and rotations by rejection with plain
/// scalar float arithmetic written out term by term (no sin or cos, and no vector library
/// calls, whose last bits may vary between platforms or runtime versions). No call
/// allocates.
/// </summary>
public sealed class RandomSource
{
    // Value spreads 24 random bits over [0, 1] with both ends reachable.
    private const float ValueDivisor = 16777215f;

    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>Creates a source that produces the sequence of <paramref name="seed"/>.</summary>
    /// <param name="seed">Any integer; equal seeds give equal sequences.</param>
    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    /// <summary>The seed the current sequence started from.</summary>
    public int Seed { get; private set; }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / ValueDivisor;

    /// <summary>A point drawn uniformly from the disc of radius 1 (edge included).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = SignedValue();
                float y = SignedValue();
                if ((x * x) + (y * y) <= 1f)
                {
                    return new Vector2(x, y);
                }
            }
        }
    }

    /// <summary>A point drawn uniformly from the ball of radius 1 (surface included).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = SignedValue();
                float y = SignedValue();
                float z = SignedValue();
                if ((x * x) + (y * y) + (z * z) <= 1f)
                {
                    return new Vector3(x, y, z);
                }
            }
        }
    }

    /// <summary>A unit vector drawn uniformly over all directions.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                float x = SignedValue();
                float y = SignedValue();
                float z = SignedValue();
                float sqr = (x * x) + (y * y) + (z * z);

                // Points very near the centre carry too little direction to normalise well.
                if (sqr <= 1f && sqr > 1e-4f)
                {
                    float length = MathF.Sqrt(sqr);
                    return new Vector3(x / length, y / length, z / length);
                }
            }
        }
    }

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            // A uniform point on the unit 4-sphere is a uniform rotation.
            while (true)
            {
                float x = SignedValue();
                float y = SignedValue();
                float z = SignedValue();
                float w = SignedValue();
                float sqr = (x * x) + (y * y) + (z * z) + (w * w);
                if (sqr <= 1f && sqr > 1e-4f)
                {
                    float length = MathF.Sqrt(sqr);
                    return new Quaternion(x / length, y / length, z / length, w / length);
                }
            }
        }
    }

    /// <summary>Restarts the source on the sequence of <paramref name="seed"/>.</summary>
    /// <param name="seed">Any integer; equal seeds give equal sequences.</param>
    public void Reseed(int seed)
    {
        Seed = seed;
        ulong mix = unchecked((uint)seed);
        ulong a = SplitMix64(ref mix);
        ulong b = SplitMix64(ref mix);

        // SplitMix64 never gives two zero outputs in a row, so the state is never all zero.
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
    }

    /// <summary>The next 32 uniformly random bits.</summary>
    /// <returns>Any unsigned integer, each equally likely.</returns>
    public uint NextUInt()
    {
        unchecked
        {
            uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
            uint t = s1 << 9;
            s2 ^= s0;
            s3 ^= s1;
            s1 ^= s2;
            s0 ^= s3;
            s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }

    /// <summary>A float in [<paramref name="a"/>, <paramref name="b"/>], both ends included (either order).</summary>
    /// <param name="a">One end.</param>
    /// <param name="b">The other end.</param>
    /// <returns>The drawn number.</returns>
    public float Range(float a, float b)
    {
        float v = Value;
        float r = (a * (1f - v)) + (b * v);

        // Rounding in the blend can step an ulp outside; the ends are part of the range.
        return a <= b ? MathUtil.Clamp(r, a, b) : MathUtil.Clamp(r, b, a);
    }

    /// <summary>
    /// An integer in [<paramref name="a"/>, <paramref name="b"/>): <paramref name="b"/> is
    /// never returned; every value below it is equally likely. Returns
    /// <paramref name="a"/> when <paramref name="b"/> ≤ <paramref name="a"/>.
    /// </summary>
    /// <param name="a">Smallest value, included.</param>
    /// <param name="b">Bound, excluded.</param>
    /// <returns>The drawn integer.</returns>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        uint span = (uint)((long)b - a);

        // Lemire's multiply-and-reject: unbiased, and usually a single draw.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }

        return (int)((long)a + (long)(m >> 32));
    }

    /// <summary>
    /// True with probability <paramref name="p"/>: when a float drawn in [0, 1] is below it.
    /// Never for p ≤ 0, always for p &gt; 1; p = 1 fails only on the one draw of exactly 1
    /// (about once in 16.7 million).
    /// </summary>
    /// <param name="p">Probability of true.</param>
    /// <returns>Whether the event happened.</returns>
    public bool Chance(float p) => Value < p;

    private float SignedValue() => (Value * 2f) - 1f;

    private static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
