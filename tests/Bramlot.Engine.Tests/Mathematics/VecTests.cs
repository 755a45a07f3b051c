/*
 * Checks the vector helpers at the places where plain arithmetic goes wrong: lengths near zero or
 * beyond float range, steps that reach their target, and normals that are zero or not of unit
 * length. Exact equality is used where an input or end point must come back unchanged, and a
 * tolerance where the result is computed. Several tests also put the Vector2 overloads through the
 * same rules as the Vector3 ones. Each test stands alone.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Mathematics;

public class VecTests
{
    /// <summary>
    /// The cut is on the length and not on single components: three of 5e-6 make about 8.7e-6,
    /// which is still zero. In the last row the squares overflow a float to infinity, yet the
    /// direction must survive.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1e-5f, 0f, 0f, true)]
    [InlineData(0f, 0f, -0.9e-5f, true)]
    [InlineData(5e-6f, 5e-6f, 5e-6f, true)]
    [InlineData(1.1e-5f, 0f, 0f, false)]
    [InlineData(0f, 3f, 4f, false)]
    [InlineData(3e38f, 3e38f, 0f, false)]
    public void Normalize_gives_zero_at_or_below_1e_5_and_a_unit_vector_above(float x, float y, float z, bool zero)
    {
        var v = new Vector3(x, y, z);
        Vector3 n = Vec.Normalize(v);
        if (zero)
        {
            Assert.Equal(Vector3.Zero, n);
        }
        else
        {
            n.Length().ShouldBeNear(1f, 1e-6f);
            Vec.Angle(v, n).ShouldBeNear(0f, 1e-3f);
        }

        // The Vector2 overload gets the same length along one axis and must decide the same way
        // between zero and not zero.
        Vector2 n2 = Vec.Normalize(new Vector2(0f, v.Length()));
        Assert.Equal(zero, n2 == Vector2.Zero);
    }

    [Fact]
    public void IsZero_and_ApproximatelyEqual_cut_at_a_squared_length_of_1e_10()
    {
        // The limit is on the square: 0.9e-5 squared is 8.1e-11, below 1e-10, and 1.1e-5 squared
        // is 1.21e-10, above it. Staying 10% off the limit leaves room for float rounding when the
        // offsets are added to p below.
        Assert.True(Vec.IsZero(new Vector3(0.9e-5f, 0f, 0f)));
        Assert.False(Vec.IsZero(new Vector3(1.1e-5f, 0f, 0f)));
        Assert.True(Vec.IsZero(new Vector2(0f, -0.9e-5f)));
        Assert.False(Vec.IsZero(new Vector2(0f, -1.1e-5f)));

        var p = new Vector3(1f, 2f, 3f);
        Assert.True(Vec.ApproximatelyEqual(p, p + new Vector3(0f, 0.9e-5f, 0f)));
        Assert.False(Vec.ApproximatelyEqual(p, p + new Vector3(0f, 1.1e-5f, 0f)));
        Assert.True(Vec.ApproximatelyEqual(new Vector2(1f, 1f), new Vector2(1f, 1.000005f)));
        Assert.False(Vec.ApproximatelyEqual(new Vector2(1f, 1f), new Vector2(1.00002f, 1f)));
    }

    [Fact]
    public void Lerp_clamps_and_MoveTowards_never_overshoots()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(10f, 0f, 0f);
        Assert.Equal(a, Vec.Lerp(a, b, -2f));
        Assert.Equal(b, Vec.Lerp(a, b, 3f));
        Assert.Equal(new Vector3(2.5f, 0f, 0f), Vec.Lerp(a, b, 0.25f));
        Assert.Equal(Vector2.One, Vec.Lerp(Vector2.Zero, Vector2.One, 5f));

        // The way is 5 long, so a step of 1 covers a fifth of it.
        MathAssert.Near(new Vector3(0f, 3f, 4f) * 0.2f, Vec.MoveTowards(Vector3.Zero, new Vector3(0f, 3f, 4f), 1f));
        Assert.Equal(b, Vec.MoveTowards(new Vector3(9.5f, 0f, 0f), b, 1f));
        // With no distance left, dividing by it would give NaN; the target must come back instead.
        Assert.Equal(b, Vec.MoveTowards(b, b, 1f));
        Assert.Equal(new Vector2(0f, 2f), Vec.MoveTowards(new Vector2(0f, 1.5f), new Vector2(0f, 2f), 3f));
    }

    [Fact]
    public void ClampMagnitude_and_projections_keep_the_right_parts()
    {
        MathAssert.Near(new Vector3(0f, 0.6f, 0.8f), Vec.ClampMagnitude(new Vector3(0f, 3f, 4f), 1f));
        // A vector within the limit must pass through untouched, so this comparison is exact.
        Assert.Equal(new Vector3(0f, 0.3f, 0.4f), Vec.ClampMagnitude(new Vector3(0f, 0.3f, 0.4f), 1f));
        MathAssert.Near(new Vector2(0.6f, 0.8f), Vec.ClampMagnitude(new Vector2(6f, 8f), 1f));

        var v = new Vector3(3f, -2f, 5f);
        // The normal has length 7, so its square has to be divided out: the dot product is -14,
        // and -14 / 49 × 7 = -2. The next line does the same with a short normal that points down.
        MathAssert.Near(new Vector3(0f, -2f, 0f), Vec.Project(v, new Vector3(0f, 7f, 0f)));
        MathAssert.Near(new Vector3(3f, 0f, 5f), Vec.ProjectOnPlane(v, new Vector3(0f, -0.5f, 0f)));
        // A zero normal defines no direction: nothing lies along it, so the projection is zero and
        // the plane version takes nothing away.
        Assert.Equal(Vector3.Zero, Vec.Project(v, Vector3.Zero));
        Assert.Equal(v, Vec.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(new Vector3(3f, 0f, 5f), Vec.Horizontal(v));
        Vec.HorizontalDistance(new Vector3(1f, 50f, 1f), new Vector3(4f, -3f, 5f)).ShouldBeNear(5f);
    }

    /// <summary>
    /// The last two columns are the unsigned angle and the signed one about +Y. Where the turn has
    /// no part about +Y, as with opposite vectors or the tilt from (0, 5, 5) to +Z, the sign must
    /// come out positive. For 1e-3 the cosine is only about eight float steps below 1, so precision
    /// near zero matters.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> AngleCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 90f, 90f },
        { Vector3.UnitX, Vector3.UnitZ, 90f, -90f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f, 180f },
        { Vector3.UnitZ, new Vector3(1f, 0f, 1f), 45f, 45f },
        { new Vector3(0f, 5f, 5f), new Vector3(0f, 0f, 2f), 45f, 45f },
        { Vector3.UnitZ, new Vector3(0f, 0f, 1000f), 0f, 0f },
        { Vector3.UnitZ, new Vector3(1e-3f, 0f, 1f), 0.0573f, 0.0573f },
        { Vector3.Zero, Vector3.UnitX, 0f, 0f },
        { new Vector3(1e-6f, 0f, 0f), Vector3.UnitY, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_is_unsigned_and_SignedAngle_is_positive_for_a_positive_turn_about_the_axis(Vector3 from, Vector3 to, float angle, float signedAboutUp)
    {
        Vec.Angle(from, to).ShouldBeNear(angle, 1e-3f);
        Vec.SignedAngle(from, to, Vector3.UnitY).ShouldBeNear(signedAboutUp, 1e-3f);
    }

    [Fact]
    public void SignedAngle_in_the_plane_is_positive_from_x_toward_y()
    {
        Vec.SignedAngle(Vector2.UnitX, Vector2.UnitY).ShouldBeNear(90f);
        Vec.SignedAngle(Vector2.UnitY, Vector2.UnitX).ShouldBeNear(-90f);
        Vec.Angle(Vector2.UnitY, new Vector2(-1f, -1f)).ShouldBeNear(135f);
        Assert.Equal(0f, Vec.Angle(Vector2.Zero, Vector2.UnitX));
    }

    [Fact]
    public void SmoothDamp_of_points_settles_on_the_target_without_passing_it()
    {
        var target = new Vector3(4f, 0f, 3f);
        Vector3 position = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        // 300 frames of 1/60 s make 5 s, twenty times the smoothing time of 0.25. The velocity is
        // carried from frame to frame through the ref argument.
        for (int frame = 0; frame < 300; frame++)
        {
            position = Vec.SmoothDamp(position, target, ref velocity, 0.25f, 1f / 60f);
            // The dot product falls below zero once the position is past the target as seen from
            // the start. As the target is 5 long, -1e-4 allows about 2e-5 of overshoot for
            // rounding.
            Assert.True(Vector3.Dot(target - position, target) >= -1e-4f, $"frame {frame} passed the target: {position}");
        }

        MathAssert.Near(target, position, 1e-3f);
    }
}
