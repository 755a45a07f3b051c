using System.Numerics;

namespace Bramlot.Engine.Mathematics;

/// <summary>
/// Vector helpers that <see cref="Vector3"/> and <see cref="Vector2"/> lack, with the
/// game's rules for small vectors: normalising a vector of length at most
/// <see cref="NormalizeThreshold"/> gives zero (never NaN), a vector counts as zero when
/// its squared length is below <see cref="ZeroSqrThreshold"/>, and two vectors are equal
/// when the squared length of their difference is below it.
/// </summary>
public static class Vec
{
    /// <summary>Vectors this long or shorter normalise to zero.</summary>
    public const float NormalizeThreshold = 1e-5f;

    /// <summary>Squared length below which a vector (or a difference of two) counts as zero.</summary>
    public const float ZeroSqrThreshold = 1e-10f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is at most 1e-5.</summary>
    /// <param name="v">Vector to normalise.</param>
    /// <returns>A unit vector or <see cref="Vector3.Zero"/>.</returns>
    public static Vector3 Normalize(Vector3 v)
    {
        // Double precision so that huge finite vectors do not overflow to infinity.
        double length = Math.Sqrt(((double)v.X * v.X) + ((double)v.Y * v.Y) + ((double)v.Z * v.Z));
        if (!(length > NormalizeThreshold))
        {
            return Vector3.Zero;
        }

        return new Vector3((float)(v.X / length), (float)(v.Y / length), (float)(v.Z / length));
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is at most 1e-5.</summary>
    /// <param name="v">Vector to normalise.</param>
    /// <returns>A unit vector or <see cref="Vector2.Zero"/>.</returns>
    public static Vector2 Normalize(Vector2 v)
    {
        double length = Math.Sqrt(((double)v.X * v.X) + ((double)v.Y * v.Y));
        if (!(length > NormalizeThreshold))
        {
            return Vector2.Zero;
        }

        return new Vector2((float)(v.X / length), (float)(v.Y / length));
    }

    /// <summary>True when the squared length of <paramref name="v"/> is below 1e-10.</summary>
    /// <param name="v">Vector to test.</param>
    /// <returns>Whether it counts as zero.</returns>
    public static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroSqrThreshold;

    /// <summary>True when the squared length of <paramref name="v"/> is below 1e-10.</summary>
    /// <param name="v">Vector to test.</param>
    /// <returns>Whether it counts as zero.</returns>
    public static bool IsZero(Vector2 v) => v.LengthSquared() < ZeroSqrThreshold;

    /// <summary>True when the squared length of <paramref name="a"/> − <paramref name="b"/> is below 1e-10.</summary>
    /// <param name="a">First vector.</param>
    /// <param name="b">Second vector.</param>
    /// <returns>Whether they count as equal.</returns>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => IsZero(a - b);

    /// <summary>True when the squared length of <paramref name="a"/> − <paramref name="b"/> is below 1e-10.</summary>
    /// <param name="a">First vector.</param>
    /// <param name="b">Second vector.</param>
    /// <returns>Whether they count as equal.</returns>
    public static bool ApproximatelyEqual(Vector2 a, Vector2 b) => IsZero(a - b);

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> with <paramref name="t"/> clamped to [0, 1].</summary>
    /// <param name="a">Vector at t = 0.</param>
    /// <param name="b">Vector at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated vector.</returns>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtil.Clamp01(t));

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> with <paramref name="t"/> clamped to [0, 1].</summary>
    /// <param name="a">Vector at t = 0.</param>
    /// <param name="b">Vector at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated vector.</returns>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// Moves <paramref name="current"/> in a straight line toward <paramref name="target"/>
    /// by at most <paramref name="maxDistanceDelta"/>, never past it.
    /// </summary>
    /// <param name="current">Position now.</param>
    /// <param name="target">Position to reach.</param>
    /// <param name="maxDistanceDelta">Longest step.</param>
    /// <returns>The moved position.</returns>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (toTarget * (maxDistanceDelta / distance));
    }

    /// <summary>
    /// Moves <paramref name="current"/> in a straight line toward <paramref name="target"/>
    /// by at most <paramref name="maxDistanceDelta"/>, never past it.
    /// </summary>
    /// <param name="current">Position now.</param>
    /// <param name="target">Position to reach.</param>
    /// <param name="maxDistanceDelta">Longest step.</param>
    /// <returns>The moved position.</returns>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (toTarget * (maxDistanceDelta / distance));
    }

    /// <summary>Shortens <paramref name="v"/> to <paramref name="maxLength"/> when it is longer; keeps its direction.</summary>
    /// <param name="v">Vector to clamp.</param>
    /// <param name="maxLength">Largest length allowed.</param>
    /// <returns>The clamped vector.</returns>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        if (sqr <= maxLength * maxLength)
        {
            return v;
        }

        return v * (maxLength / MathF.Sqrt(sqr));
    }

    /// <summary>Shortens <paramref name="v"/> to <paramref name="maxLength"/> when it is longer; keeps its direction.</summary>
    /// <param name="v">Vector to clamp.</param>
    /// <param name="maxLength">Largest length allowed.</param>
    /// <returns>The clamped vector.</returns>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        if (sqr <= maxLength * maxLength)
        {
            return v;
        }

        return v * (maxLength / MathF.Sqrt(sqr));
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    /// <param name="v">Vector to project.</param>
    /// <param name="onNormal">Direction to project onto.</param>
    /// <returns>The projection.</returns>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr < ZeroSqrThreshold)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// <paramref name="v"/> with its part along <paramref name="planeNormal"/> removed: its
    /// shadow on the plane through the origin with that normal (any length).
    /// </summary>
    /// <param name="v">Vector to project.</param>
    /// <param name="planeNormal">Normal of the plane.</param>
    /// <returns>The projection on the plane; <paramref name="v"/> itself for a zero normal.</returns>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle in degrees, in [0, 180], between two vectors; 0 when either counts as zero.</summary>
    /// <param name="from">First vector.</param>
    /// <param name="to">Second vector.</param>
    /// <returns>The angle in degrees.</returns>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (IsZero(from) || IsZero(to))
        {
            return 0f;
        }

        // atan2 keeps precision for nearly parallel vectors, where acos of the dot does not.
        float sine = Vector3.Cross(from, to).Length();
        float cosine = Vector3.Dot(from, to);
        return MathF.Atan2(sine, cosine) * MathUtil.Rad2Deg;
    }

    /// <summary>Unsigned angle in degrees, in [0, 180], between two vectors; 0 when either counts as zero.</summary>
    /// <param name="from">First vector.</param>
    /// <param name="to">Second vector.</param>
    /// <returns>The angle in degrees.</returns>
    public static float Angle(Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>
    /// Angle in degrees, in [−180, 180], from <paramref name="from"/> to <paramref name="to"/>,
    /// positive when a positive rotation about <paramref name="axis"/> (as
    /// <c>Rotation.AngleAxis</c> turns) carries <paramref name="from"/> toward
    /// <paramref name="to"/>; SignedAngle(+Z, +X, +Y) is +90.
    /// </summary>
    /// <param name="from">Start direction.</param>
    /// <param name="to">End direction.</param>
    /// <param name="axis">Axis that decides the sign.</param>
    /// <returns>The signed angle in degrees.</returns>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>
    /// Angle in degrees, in [−180, 180], from <paramref name="from"/> to <paramref name="to"/>
    /// in the plane, positive when turning from +X toward +Y; 0 when either counts as zero.
    /// </summary>
    /// <param name="from">Start direction.</param>
    /// <param name="to">End direction.</param>
    /// <returns>The signed angle in degrees.</returns>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (IsZero(from) || IsZero(to))
        {
            return 0f;
        }

        float sine = (from.X * to.Y) - (from.Y * to.X);
        float cosine = Vector2.Dot(from, to);
        return MathF.Atan2(sine, cosine) * MathUtil.Rad2Deg;
    }

    /// <summary><paramref name="v"/> with its height (Y) set to zero: its footprint on the ground.</summary>
    /// <param name="v">Vector to flatten.</param>
    /// <returns>The flattened vector.</returns>
    public static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Distance between two points measured on the ground, ignoring height.</summary>
    /// <param name="a">First point.</param>
    /// <param name="b">Second point.</param>
    /// <returns>The horizontal distance.</returns>
    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>, as
    /// <see cref="MathUtil.SmoothDamp(float, float, ref float, float, float, float)"/> but
    /// for points; the speed limit bounds the length of the velocity.
    /// </summary>
    /// <param name="current">Position now.</param>
    /// <param name="target">Position to reach.</param>
    /// <param name="currentVelocity">Velocity, updated by the call; start it at zero.</param>
    /// <param name="smoothTime">Approximate time to reach the target, seconds (at least 0.0001).</param>
    /// <param name="maxSpeed">Speed limit, metres per second.</param>
    /// <param name="deltaTime">Time since the last call, seconds; 0 or less changes nothing.</param>
    /// <returns>The new position.</returns>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        Vector3 output = target + ((change + temp) * decay);

        // Passing the target means the spring would overshoot on this long step: stop on it.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary>
    /// <see cref="SmoothDamp(Vector3, Vector3, ref Vector3, float, float, float)"/> without a speed limit.
    /// </summary>
    /// <param name="current">Position now.</param>
    /// <param name="target">Position to reach.</param>
    /// <param name="currentVelocity">Velocity, updated by the call; start it at zero.</param>
    /// <param name="smoothTime">Approximate time to reach the target, seconds.</param>
    /// <param name="deltaTime">Time since the last call, seconds.</param>
    /// <returns>The new position.</returns>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);
}
