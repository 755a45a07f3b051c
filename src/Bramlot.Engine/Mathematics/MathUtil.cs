namespace Bramlot.Engine.Mathematics;

/// <summary>
/// Scalar helpers the game uses every frame: clamping, interpolation, wrapping, angle
/// arithmetic in degrees and a critically damped spring. Everything here that takes a
/// parameter <c>t</c> without "Unclamped" in its name clamps it to [0, 1].
/// </summary>
public static class MathUtil
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Tolerance of <see cref="Approximately"/>: absolute for numbers up to 1 in size,
    /// relative to the larger magnitude above that.
    /// </summary>
    public const float Epsilon = 1e-6f;

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    /// <param name="value">The number to clamp.</param>
    /// <param name="min">Lower bound.</param>
    /// <param name="max">Upper bound; when it is below <paramref name="min"/>, <paramref name="min"/> wins.</param>
    /// <returns>The clamped number.</returns>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    /// <param name="value">The number to clamp.</param>
    /// <param name="min">Lower bound.</param>
    /// <param name="max">Upper bound; when it is below <paramref name="min"/>, <paramref name="min"/> wins.</param>
    /// <returns>The clamped number.</returns>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Clamps <paramref name="value"/> to [0, 1]; NaN gives 0.</summary>
    /// <param name="value">The number to clamp.</param>
    /// <returns>The clamped number.</returns>
    public static float Clamp01(float value)
    {
        if (value > 0f)
        {
            return value < 1f ? value : 1f;
        }

        return 0f;
    }

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> with <paramref name="t"/> clamped to [0, 1].</summary>
    /// <param name="a">Value at t = 0.</param>
    /// <param name="b">Value at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated value.</returns>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/>, extrapolating outside [0, 1].</summary>
    /// <param name="a">Value at t = 0.</param>
    /// <param name="b">Value at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated value.</returns>
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// The parameter in [0, 1] at which <see cref="Lerp"/> from <paramref name="a"/> to
    /// <paramref name="b"/> gives <paramref name="value"/>; 0 when a equals b.
    /// </summary>
    /// <param name="a">Start of the range.</param>
    /// <param name="b">End of the range.</param>
    /// <param name="value">Value inside (or outside) the range.</param>
    /// <returns>The clamped parameter.</returns>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
        {
            return 0f;
        }

        return Clamp01((value - a) / (b - a));
    }

    /// <summary>The smoothstep curve s = 3u² − 2u³ with u clamped to [0, 1].</summary>
    /// <param name="u">Curve parameter.</param>
    /// <returns>The eased value in [0, 1].</returns>
    public static float Smoothstep(float u)
    {
        u = Clamp01(u);
        return u * u * (3f - (2f * u));
    }

    /// <summary>
    /// Interpolates from <paramref name="from"/> to <paramref name="to"/> along the
    /// <see cref="Smoothstep(float)"/> curve of <paramref name="t"/>: eases in and out.
    /// </summary>
    /// <param name="from">Value at t = 0.</param>
    /// <param name="to">Value at t = 1.</param>
    /// <param name="t">Interpolation parameter, clamped to [0, 1].</param>
    /// <returns>The eased value.</returns>
    public static float Smoothstep(float from, float to, float t) => LerpUnclamped(from, to, Smoothstep(t));

    /// <summary>
    /// Wraps <paramref name="t"/> into [0, <paramref name="length"/>), for negative values too
    /// (Repeat(−1, 360) is 359). Returns 0 when the length is not positive.
    /// </summary>
    /// <param name="t">The value to wrap.</param>
    /// <param name="length">Length of the period.</param>
    /// <returns>The wrapped value, always below <paramref name="length"/>.</returns>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        float r = t - (MathF.Floor(t / length) * length);

        // A tiny negative t rounds to exactly length; that is the same point as 0.
        if (r >= length || r < 0f)
        {
            return 0f;
        }

        return r;
    }

    /// <summary>
    /// Triangle wave between 0 and <paramref name="length"/>: rises with t, then falls, with
    /// period 2 · length. PingPong(t, 1) = 1 − |(t mod 2) − 1|; it is even in t.
    /// </summary>
    /// <param name="t">Time or any running parameter.</param>
    /// <param name="length">Height of the wave; 0 when not positive.</param>
    /// <returns>The wave value in [0, length].</returns>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        float wrapped = Repeat(t, length * 2f);
        return length - MathF.Abs(wrapped - length);
    }

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/>, never past it. A negative step moves away.
    /// </summary>
    /// <param name="current">Value now.</param>
    /// <param name="target">Value to reach.</param>
    /// <param name="maxDelta">Largest step.</param>
    /// <returns>The moved value.</returns>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (Sign(target - current) * maxDelta);
    }

    /// <summary>
    /// The shortest signed turn in degrees from <paramref name="current"/> to
    /// <paramref name="target"/>, in (−180, 180].
    /// </summary>
    /// <param name="current">Angle now, degrees.</param>
    /// <param name="target">Angle to reach, degrees.</param>
    /// <returns>The signed difference in degrees.</returns>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Interpolates between two angles in degrees the short way round, t clamped to [0, 1].</summary>
    /// <param name="a">Angle at t = 0, degrees.</param>
    /// <param name="b">Angle at t = 1, degrees.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated angle (not wrapped).</returns>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> (degrees) the short
    /// way round by at most <paramref name="maxDelta"/> degrees.
    /// </summary>
    /// <param name="current">Angle now, degrees.</param>
    /// <param name="target">Angle to reach, degrees.</param>
    /// <param name="maxDelta">Largest turn, degrees.</param>
    /// <returns>The turned angle; <paramref name="target"/> itself once within reach.</returns>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// True when two floats differ by at most <see cref="Epsilon"/> times the larger of 1
    /// and their magnitudes.
    /// </summary>
    /// <param name="a">First value.</param>
    /// <param name="b">Second value.</param>
    /// <returns>Whether they are equal within tolerance.</returns>
    public static bool Approximately(float a, float b)
    {
        float scale = MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
        return MathF.Abs(a - b) <= Epsilon * scale;
    }

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>: reaches it in roughly
    /// <paramref name="smoothTime"/> seconds without overshooting, carrying its speed in
    /// <paramref name="currentVelocity"/> from one call to the next.
    /// </summary>
    /// <param name="current">Value now.</param>
    /// <param name="target">Value to reach.</param>
    /// <param name="currentVelocity">Speed of the value, updated by the call; start it at 0.</param>
    /// <param name="smoothTime">Approximate time to reach the target, seconds (at least 0.0001).</param>
    /// <param name="maxSpeed">Speed limit, units per second.</param>
    /// <param name="deltaTime">Time since the last call, seconds; 0 or less changes nothing.</param>
    /// <returns>The new value.</returns>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;

        // A Padé-style approximation of exp(-omega * dt), stable for any step length.
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        float output = target + ((change + temp) * decay);

        // A long step can carry the value past the target: stop on it instead.
        if ((originalTarget - current > 0f) == (output > originalTarget))
        {
            output = originalTarget;
            currentVelocity = 0f;
        }

        return output;
    }

    /// <summary>
    /// <see cref="SmoothDamp(float, float, ref float, float, float, float)"/> without a speed limit.
    /// </summary>
    /// <param name="current">Value now.</param>
    /// <param name="target">Value to reach.</param>
    /// <param name="currentVelocity">Speed of the value, updated by the call; start it at 0.</param>
    /// <param name="smoothTime">Approximate time to reach the target, seconds.</param>
    /// <param name="deltaTime">Time since the last call, seconds.</param>
    /// <returns>The new value.</returns>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>1 for zero and positive numbers, −1 for negative ones.</summary>
    /// <param name="value">The number.</param>
    /// <returns>1 or −1.</returns>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;
}
