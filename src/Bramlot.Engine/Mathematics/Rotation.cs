using System.Numerics;

namespace Bramlot.Engine.Mathematics;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/>, in degrees. Composition is the
/// Hamilton product of <see cref="Quaternion"/>'s <c>*</c>: <c>a * b</c> applies b, then
/// a, exactly as <see cref="Vector3.Transform(Vector3, Quaternion)"/> rotates a vector.
/// Euler angles (x, y, z) turn about Z first, then X, then Y: q = qY · qX · qZ. A positive
/// x pitches +Z toward −Y (nose down), a positive y yaws +Z toward +X (to the right), a
/// positive z rolls +X toward +Y.
/// </summary>
public static class Rotation
{
    // Below this cosine of the pitch the yaw and roll axes line up (gimbal lock) and
    // telling them apart costs more precision than folding the roll into the yaw.
    private const double GimbalCosine = 5e-4;

    /// <summary>The rotation for Euler angles in degrees, Z first, then X, then Y.</summary>
    /// <param name="x">Pitch about +X, degrees.</param>
    /// <param name="y">Yaw about +Y, degrees.</param>
    /// <param name="z">Roll about +Z, degrees.</param>
    /// <returns>The unit quaternion qY · qX · qZ.</returns>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Wrapping first makes angles that differ by whole turns give the same quaternion
        // (not merely its negative) and keeps sin/cos precise for large inputs.
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.DeltaAngle(0f, x) * MathUtil.Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.DeltaAngle(0f, y) * MathUtil.Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathUtil.DeltaAngle(0f, z) * MathUtil.Deg2Rad);
        return qy * qx * qz;
    }

    /// <summary>The rotation for Euler angles in degrees, Z first, then X, then Y.</summary>
    /// <param name="euler">Pitch, yaw and roll in degrees.</param>
    /// <returns>The unit quaternion qY · qX · qZ.</returns>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives
    /// back the same rotation. At a pitch of ±90° all of the turn about the vertical goes
    /// into y and z is 0.
    /// </summary>
    /// <param name="q">A unit rotation.</param>
    /// <returns>(x, y, z) in degrees.</returns>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Entries of the rotation matrix R = Ry · Rx · Rz (column vectors) that we need.
        double r00 = 1.0 - (2.0 * ((y * y) + (z * z)));
        double r02 = 2.0 * ((x * z) + (y * w));
        double r10 = 2.0 * ((x * y) + (z * w));
        double r11 = 1.0 - (2.0 * ((x * x) + (z * z)));
        double r12 = 2.0 * ((y * z) - (x * w));
        double r20 = 2.0 * ((x * z) - (y * w));
        double r22 = 1.0 - (2.0 * ((x * x) + (y * y)));

        // sin(pitch) = −R12 and cos(pitch) = |(R10, R11)|; atan2 stays precise near ±90°.
        double cosPitch = Math.Sqrt((r10 * r10) + (r11 * r11));
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw;
        double roll;
        if (cosPitch < GimbalCosine)
        {
            yaw = Math.Atan2(-r20, r00);
            roll = 0.0;
        }
        else
        {
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }

        return new Vector3(ToDegrees360(pitch), ToDegrees360(yaw), ToDegrees360(roll));
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length); identity for a zero axis.</summary>
    /// <param name="degrees">Angle, degrees.</param>
    /// <param name="axis">Axis of rotation.</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = Vec.Normalize(axis);
        if (unit == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(unit, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and keeps +Y toward world up;
    /// identity for a zero direction.
    /// </summary>
    /// <param name="forward">Direction to look along (any length).</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and keeps +Y toward
    /// <paramref name="up"/>; identity for a zero direction. When the direction is parallel
    /// to <paramref name="up"/> (or up is zero) it is the shortest turn from +Z to the
    /// direction, so looking straight down pitches the nose down with the top of the view
    /// toward +Z.
    /// </summary>
    /// <param name="forward">Direction to look along (any length).</param>
    /// <param name="up">Direction the top should lean toward (any length).</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vec.Normalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        // Left-handed with +X right: right = up × forward, and the true up = forward × right.
        Vector3 right = Vec.Normalize(Vector3.Cross(Vec.Normalize(up), f));
        if (right == Vector3.Zero)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        Vector3 trueUp = Vector3.Cross(f, right);

        // System.Numerics matrices transform row vectors, so each row is the image of an axis.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> to direction
    /// <paramref name="to"/> (any lengths); identity when either is zero. Opposite directions
    /// turn half a circle about an axis perpendicular to <paramref name="from"/>.
    /// </summary>
    /// <param name="from">Start direction.</param>
    /// <param name="to">End direction.</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 f = Vec.Normalize(from);
        Vector3 t = Vec.Normalize(to);
        if (f == Vector3.Zero || t == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(f, t);
        if (dot < -0.999999f)
        {
            // Any perpendicular axis works; pick the one least parallel to the start.
            Vector3 axis = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // Half-way form: (f × t, 1 + f · t) normalised is the rotation by the angle between them.
        Vector3 cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>The angle in degrees, in [0, 180], of the turn from <paramref name="a"/> to <paramref name="b"/>.</summary>
    /// <param name="a">First rotation.</param>
    /// <param name="b">Second rotation.</param>
    /// <returns>The angle in degrees.</returns>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The relative turn a⁻¹ · b has half-angle atan2(|xyz|, |w|); q and −q are the same turn.
        Quaternion d = Quaternion.Conjugate(a) * b;
        float sineHalf = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        return 2f * MathF.Atan2(sineHalf, MathF.Abs(d.W)) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Normalised component-wise interpolation with <paramref name="t"/> clamped to [0, 1],
    /// the short way round (b is negated when the dot product is negative). Cheaper than
    /// <see cref="Slerp"/>, not constant in speed.
    /// </summary>
    /// <param name="a">Rotation at t = 0.</param>
    /// <param name="b">Rotation at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Quaternion.Normalize((a * (1f - t)) + (b * t));
    }

    /// <summary>Spherical interpolation at constant angular speed, <paramref name="t"/> clamped to [0, 1], the short way round.</summary>
    /// <param name="a">Rotation at t = 0.</param>
    /// <param name="b">Rotation at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>Spherical interpolation the short way round, extrapolating for <paramref name="t"/> outside [0, 1].</summary>
    /// <param name="a">Rotation at t = 0.</param>
    /// <param name="b">Rotation at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The unit quaternion.</returns>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cosine = Quaternion.Dot(a, b);
        if (cosine < 0f)
        {
            b = -b;
            cosine = -cosine;
        }

        float wa;
        float wb;
        if (cosine > 0.9999f)
        {
            // Nearly the same rotation: sin(omega) vanishes, a straight line is exact enough.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float omega = MathF.Acos(cosine);
            float inverseSine = 1f / MathF.Sin(omega);
            wa = MathF.Sin((1f - t) * omega) * inverseSine;
            wb = MathF.Sin(t * omega) * inverseSine;
        }

        return Quaternion.Normalize((a * wa) + (b * wb));
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most
    /// <paramref name="maxDegrees"/>, never past it.
    /// </summary>
    /// <param name="from">Rotation now.</param>
    /// <param name="to">Rotation to reach.</param>
    /// <param name="maxDegrees">Largest turn, degrees.</param>
    /// <returns>The turned rotation; <paramref name="to"/> itself once within reach.</returns>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>The opposite turn of <paramref name="q"/>: q⁻¹ · q is the identity.</summary>
    /// <param name="q">A rotation.</param>
    /// <returns>The inverse rotation.</returns>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The direction +Z turned by <paramref name="q"/>: where the rotated object faces.</summary>
    /// <param name="q">A rotation.</param>
    /// <returns>The rotated +Z.</returns>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>The direction +X turned by <paramref name="q"/>: the rotated object's right.</summary>
    /// <param name="q">A rotation.</param>
    /// <returns>The rotated +X.</returns>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The direction +Y turned by <paramref name="q"/>: the rotated object's up.</summary>
    /// <param name="q">A rotation.</param>
    /// <returns>The rotated +Y.</returns>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    private static float ToDegrees360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        if (degrees < 0.0)
        {
            degrees += 360.0;
        }

        // Rounding to float can land a value just below 360 on 360 itself.
        float result = (float)degrees;
        return result >= 360f ? 0f : result;
    }
}
