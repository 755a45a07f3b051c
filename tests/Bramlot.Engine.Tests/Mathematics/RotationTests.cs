/*
 * Pins down the sign, order and edge case conventions of the engine's quaternion helpers, in
 * degrees and with a left-handed feel: yaw right, pitch nose down. The Euler tests come first
 * because many later expectations are themselves built with Rotation.Euler, so a break there shows
 * up in the look, angle and interpolation tests too. Rotations are mostly compared through
 * MathAssert.SameRotation and vectors through MathAssert.Near; plain equality is kept for results
 * that must be exact, such as an identity or a reached target. Tables of cases feed the theories,
 * and the tests share no mutable state.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Each row holds Euler degrees, an input axis and where it must end up. The rows with two
    /// angles also fix the order: (90, 90, 0) pitches +Z down to -Y, which the yaw then leaves
    /// alone, whereas yaw first would end at +X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerAxisCases => new()
    {
        // Yaw right, pitch nose down, roll +X up: the signs every controller relies on.
        { new Vector3(0f, 90f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, -90f, 0f), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0f, 180f, 0f), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(-90f, 0f, 0f), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0f, 0f, 90f), Vector3.UnitZ, Vector3.UnitZ },
        { new Vector3(90f, 90f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0f, 90f, 90f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90f, 0f, 90f), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerAxisCases))]
    public void Euler_turns_axes_the_left_handed_way(Vector3 euler, Vector3 input, Vector3 expected)
    {
        MathAssert.Near(expected, Vector3.Transform(input, Rotation.Euler(euler)));
    }

    /// <summary>
    /// Each row needs at least two angles that are not zero, because with a single one both
    /// multiplication orders give the same rotation and the check against the opposite order would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 0f)]
    [InlineData(30f, 0f, 45f)]
    [InlineData(-20f, 135f, 70f)]
    [InlineData(80f, -45f, 200f)]
    public void Euler_turns_about_z_then_x_then_y(float x, float y, float z)
    {
        Quaternion qx = Rotation.AngleAxis(x, Vector3.UnitX);
        Quaternion qy = Rotation.AngleAxis(y, Vector3.UnitY);
        Quaternion qz = Rotation.AngleAxis(z, Vector3.UnitZ);
        Quaternion q = Rotation.Euler(x, y, z);

        // With System.Numerics the right-hand factor of a quaternion product acts first on a
        // vector, so qy * qx * qz means Z, then X, then Y.
        MathAssert.SameRotation(qy * qx * qz, q);
        Assert.True(Rotation.Angle(qz * qx * qy, q) > 1f, "the opposite order must not match");

        // Applying the parts one after the other to a vector, Z first.
        var v = new Vector3(0.3f, -1f, 2f);
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, qz), qx), qy);
        MathAssert.Near(stepwise, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-90f, 45f, 0f)]
    [InlineData(0f, 0f, 180f)]
    public void Euler_angles_describe_the_same_rotation_modulo_360(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        // A shift of 360° is 180° in the half angle a quaternion is made from, which negates it.
        // Here x and z each bring one flip and these cancel; the next line has three, so it may
        // meet -q, which is still the same rotation.
        MathAssert.SameRotation(q, Rotation.Euler(x + 360f, y - 720f, z + 1080f));
        MathAssert.SameRotation(q, Rotation.Euler(x - 360f, y + 360f, z - 360f));
    }

    /// <summary>
    /// Angles read back need not be those put in, only an equal rotation in normal form. A pitch of
    /// 120 folds to 180 - 120 = 60 with yaw and roll both turned by 180. At pitch 90 only yaw minus
    /// roll survives, 30 - 20 = 10, and at -90 only their sum, 30 + 20 = 50.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ToEulerCases => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(10f, 20f, 30f), new Vector3(10f, 20f, 30f) },
        { new Vector3(-10f, -20f, -30f), new Vector3(350f, 340f, 330f) },
        { new Vector3(370f, 725f, -370f), new Vector3(10f, 5f, 350f) },
        { new Vector3(0f, 180f, 0f), new Vector3(0f, 180f, 0f) },
        { new Vector3(120f, 0f, 0f), new Vector3(60f, 180f, 180f) },
        { new Vector3(45f, 270f, 135f), new Vector3(45f, 270f, 135f) },

        // Gimbal lock: roll and yaw turn about the same axis, and all of it goes to y.
        { new Vector3(90f, 30f, 0f), new Vector3(90f, 30f, 0f) },
        { new Vector3(90f, 30f, 20f), new Vector3(90f, 10f, 0f) },
        { new Vector3(-90f, 30f, 20f), new Vector3(270f, 50f, 0f) },
        { new Vector3(450f, -40f, 0f), new Vector3(90f, 320f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ToEulerCases))]
    public void ToEuler_reads_angles_back_in_0_to_360(Vector3 euler, Vector3 expected)
    {
        Quaternion q = Rotation.Euler(euler);
        Vector3 read = Rotation.ToEuler(q);

        foreach (float angle in new[] { read.X, read.Y, read.Z })
        {
            Assert.InRange(angle, 0f, 359.99999f);
        }

        // The difference is taken round the circle, so a reading just under 360 still matches an
        // expected 0.
        MathUtil.DeltaAngle(expected.X, read.X).ShouldBeNear(0f, 1e-2f);
        MathUtil.DeltaAngle(expected.Y, read.Y).ShouldBeNear(0f, 1e-2f);
        MathUtil.DeltaAngle(expected.Z, read.Z).ShouldBeNear(0f, 1e-2f);
        // This holds whatever the table says: the angles read must rebuild the rotation they came
        // from.
        MathAssert.SameRotation(q, Rotation.Euler(read));
    }

    [Fact]
    public void ToEuler_round_trips_over_a_grid_of_rotations_including_near_gimbal_lock()
    {
        // The pitches crowd both sides of 90 and come close to -90, where yaw and roll almost
        // share an axis and are hard to tell apart; 150 has to be folded back. With 10 yaws and 9
        // rolls this makes 900 rotations.
        float[] pitches = { -89.99f, -89.9f, -60f, -1f, 0f, 33f, 89.9f, 89.99f, 90.01f, 150f };
        for (float y = -180f; y < 180f; y += 37f)
        {
            for (float z = -180f; z < 180f; z += 41f)
            {
                foreach (float x in pitches)
                {
                    Quaternion q = Rotation.Euler(x, y, z);
                    // Only the rotation is compared, not the angles, since several sets of angles
                    // describe it. The tolerance is given explicitly because rounding weighs most
                    // near the lock.
                    MathAssert.SameRotation(q, Rotation.Euler(Rotation.ToEuler(q)), 0.05f);
                }
            }
        }
    }

    /// <summary>
    /// Rows are forward, up and the expected rotation. Neither vector has to be of unit length, as
    /// (0, 0, 7) and (0, 3, 0) show. A forward of 1e-6 counts as no direction and gives the
    /// identity, and with a zero up only the shortest turn from +Z is left to choose.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Quaternion> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY, Quaternion.Identity },
        { new Vector3(0f, 0f, 7f), Vector3.UnitY, Quaternion.Identity },
        { Vector3.UnitX, Vector3.UnitY, Rotation.Euler(0f, 90f, 0f) },
        { -Vector3.UnitX, Vector3.UnitY, Rotation.Euler(0f, -90f, 0f) },
        { -Vector3.UnitZ, Vector3.UnitY, Rotation.Euler(0f, 180f, 0f) },
        { new Vector3(0f, -1f, 1f), Vector3.UnitY, Rotation.Euler(45f, 0f, 0f) },
        { new Vector3(1f, 1f, 0f), new Vector3(0f, 3f, 0f), Rotation.Euler(-45f, 90f, 0f) },
        { Vector3.UnitZ, Vector3.UnitX, Rotation.Euler(0f, 0f, -90f) },
        { Vector3.Zero, Vector3.UnitY, Quaternion.Identity },
        { new Vector3(0f, 1e-6f, 0f), Vector3.UnitY, Quaternion.Identity },

        // Straight up or down: the shortest pitch from +Z, so no NaN and no roll.
        { Vector3.UnitY, Vector3.UnitY, Rotation.Euler(-90f, 0f, 0f) },
        { new Vector3(0f, -2f, 0f), Vector3.UnitY, Rotation.Euler(90f, 0f, 0f) },
        { Vector3.UnitX, Vector3.Zero, Rotation.FromToRotation(Vector3.UnitZ, Vector3.UnitX) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_faces_the_direction_and_keeps_the_top_up(Vector3 forward, Vector3 up, Quaternion expected)
    {
        Quaternion q = Rotation.LookRotation(forward, up);
        // When forward and up are parallel their cross product is zero, and normalising it would
        // give NaN, so finiteness is asserted before the comparison.
        MathAssert.Finite(q);
        MathAssert.SameRotation(expected, q);
        // The overload without an up vector has to agree with passing +Y, so only rows with that
        // up can be put to it.
        if (forward != Vector3.Zero && up == Vector3.UnitY)
        {
            MathAssert.SameRotation(q, Rotation.LookRotation(forward));
        }
    }

    [Fact]
    public void LookRotation_in_any_direction_is_a_frame_with_forward_along_it_and_up_leaning_up()
    {
        // This up is tilted about 12.6° from the vertical, so an implementation that quietly used
        // +Y would fail below.
        var up = Vector3.Normalize(new Vector3(0.2f, 1f, -0.1f));
        for (float yaw = 0f; yaw < 360f; yaw += 29f)
        {
            for (float pitch = -85f; pitch <= 85f; pitch += 17f)
            {
                // The factor 3 makes the direction longer than a unit vector, so LookRotation has
                // to cope with its length.
                Vector3 direction = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(pitch, yaw, 0f)) * 3f;
                Quaternion q = Rotation.LookRotation(direction, up);

                MathAssert.Near(Vector3.Normalize(direction), Rotation.Forward(q));
                // Forward along the direction, right square to up, and the rotation's own up on
                // the same side as the given one: together these three leave just one possible
                // frame, so no expected quaternion is needed.
                Vector3.Dot(Rotation.Right(q), up).ShouldBeNear(0f);
                Assert.True(Vector3.Dot(Rotation.Up(q), up) > 0f);
            }
        }
    }

    /// <summary>
    /// In the last three rows the directions are opposite. Their cross product is zero and gives no
    /// axis, so some perpendicular one has to be picked, also when the vectors lie along no world
    /// axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1f, 2f, 3f), new Vector3(-4f, 0.5f, 1f) },
        { Vector3.UnitY, new Vector3(0f, 5f, 0f) },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitX, new Vector3(-2f, 0f, 0f) },
        { new Vector3(1f, 1f, 0f), new Vector3(-1f, -1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_one_direction_onto_the_other_by_their_angle(Vector3 from, Vector3 to)
    {
        Quaternion q = Rotation.FromToRotation(from, to);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // Landing on the target is not enough, since a rotation could also twist about it.
        // Requiring the turn to equal the angle between the vectors allows only the shortest one:
        // +Y onto (0, 5, 0) must turn by 0.
        Rotation.Angle(Quaternion.Identity, q).ShouldBeNear(Vec.Angle(from, to), 1e-2f);
    }

    [Fact]
    public void FromToRotation_of_a_zero_vector_is_the_identity()
    {
        // A zero vector has no direction to turn from, to or about. The identity is expected
        // exactly, not just nearly.
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.UnitX, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(45f, Vector3.Zero));
    }

    [Fact]
    public void Angle_measures_the_turn_between_rotations_whatever_the_sign_of_the_quaternion()
    {
        Quaternion a = Rotation.Euler(10f, 20f, 30f);
        // The extra turn is multiplied on the right, so the rotation leading from a to b is that
        // turn alone and the answer is 37 whatever a is. The axis has length √6, so AngleAxis must
        // normalise it.
        Quaternion b = a * Rotation.AngleAxis(37f, new Vector3(1f, -1f, 2f));
        Rotation.Angle(a, b).ShouldBeNear(37f, 1e-3f);
        Rotation.Angle(a, -b).ShouldBeNear(37f, 1e-3f);
        // For 0.01° the cosine of the half angle is about 1 - 4e-9, which a float rounds to 1. An
        // arc cosine of the float dot product would read 0 and miss the tolerance.
        Rotation.Angle(a, a * Rotation.AngleAxis(0.01f, Vector3.UnitY)).ShouldBeNear(0.01f, 2e-3f);
        Rotation.Angle(Quaternion.Identity, Rotation.Euler(0f, 180f, 0f)).ShouldBeNear(180f, 1e-3f);
    }

    [Fact]
    public void Lerp_and_Slerp_clamp_their_parameter_and_take_the_short_way()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Rotation.Euler(0f, 90f, 0f);
        Quaternion half = Rotation.Euler(0f, 45f, 0f);

        MathAssert.SameRotation(half, Rotation.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(half, Rotation.Lerp(a, b, 0.5f));
        // A straight blend of two quaternions meets the arc at its middle but not at a third of
        // the way, so the check for 90 / 3 = 30° is put to Slerp alone.
        MathAssert.SameRotation(Rotation.Euler(0f, 30f, 0f), Rotation.Slerp(a, b, 1f / 3f));

        MathAssert.SameRotation(a, Rotation.Lerp(a, b, -1f));
        MathAssert.SameRotation(b, Rotation.Lerp(a, b, 2f));
        MathAssert.SameRotation(a, Rotation.Slerp(a, b, -1f));
        MathAssert.SameRotation(b, Rotation.Slerp(a, b, 2f));
        MathAssert.SameRotation(Rotation.Euler(0f, 135f, 0f), Rotation.SlerpUnclamped(a, b, 1.5f));

        // −b is the same rotation as b; going toward it must not take the 270° road.
        MathAssert.SameRotation(half, Rotation.Lerp(a, -b, 0.5f));
        MathAssert.SameRotation(half, Rotation.Slerp(a, -b, 0.5f));

        // The two quaternions are 45° apart, so a plain blend at 0.3 has a length of about 0.94.
        // The result must be brought back to unit length to remain a rotation.
        Rotation.Lerp(a, b, 0.3f).Length().ShouldBeNear(1f, 1e-5f);
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_stops_on_the_target()
    {
        Quaternion from = Rotation.Euler(0f, 10f, 0f);
        Quaternion to = Rotation.Euler(0f, 100f, 0f);
        // The two yaws are 90° apart, so a step of 30 ends at 10 + 30 = 40.
        MathAssert.SameRotation(Rotation.Euler(0f, 40f, 0f), Rotation.RotateTowards(from, to, 30f));
        // A step that covers the remaining turn must return the target itself, hence the exact
        // comparison; a value merely close to it would never compare equal to the goal.
        Assert.Equal(to, Rotation.RotateTowards(from, to, 90f));
        Assert.Equal(to, Rotation.RotateTowards(from, to, 500f));
    }

    [Fact]
    public void Axes_and_inverse_of_a_rotation()
    {
        Quaternion q = Rotation.Euler(0f, 90f, 0f);
        MathAssert.Near(Vector3.UnitX, Rotation.Forward(q));
        MathAssert.Near(-Vector3.UnitZ, Rotation.Right(q));
        MathAssert.Near(Vector3.UnitY, Rotation.Up(q));

        Quaternion r = Rotation.Euler(25f, -70f, 140f);
        MathAssert.SameRotation(Quaternion.Identity, Rotation.Inverse(r) * r);
        var v = new Vector3(1f, 2f, 3f);
        MathAssert.Near(v, Vector3.Transform(Vector3.Transform(v, r), Rotation.Inverse(r)));
    }

    [Fact]
    public void SignedAngle_agrees_with_AngleAxis()
    {
        var axis = Vector3.Normalize(new Vector3(1f, 2f, -1f));
        // The vector must lie in the plane square to the axis. With a part along the axis, the
        // angle between it and its turned copy would be smaller than the turn.
        Vector3 from = Vec.ProjectOnPlane(new Vector3(3f, 0f, 1f), axis);
        // The angles stay within ±180 because a turn of 190 cannot be told from one of -170.
        foreach (float degrees in new[] { -170f, -30f, 10f, 135f })
        {
            Vector3 to = Vector3.Transform(from, Rotation.AngleAxis(degrees, axis));
            Vec.SignedAngle(from, to, axis).ShouldBeNear(degrees, 1e-2f);
        }
    }
}
