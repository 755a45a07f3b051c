/*
 * Pins down the scalar helpers in MathUtil: easing, wrapping, interpolation, stepping, angles,
 * damping and approximate comparison. Most tests are tables of inputs with results worked out by
 * hand, weighted towards the edges: clamped parameters, zero lengths, equal ends and half turns.
 * Results that must land exactly on a target use Assert.Equal; the others go through ShouldBeNear.
 * Only the SmoothDamp test carries state from one call to the next.
 */
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Mathematics;

public class MathUtilTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Smoothstep_follows_3u2_minus_2u3_with_u_clamped(float u, float expected)
    {
        MathUtil.Smoothstep(u).ShouldBeNear(expected);
        // The three-argument form takes the same u and maps the eased value onto 10..20: u = 0.25
        // gives 3 × 0.0625 - 2 × 0.015625 = 0.15625, so 11.5625.
        MathUtil.Smoothstep(10f, 20f, u).ShouldBeNear(10f + (10f * expected));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.75f, 0.75f)]
    [InlineData(-0.25f, 0.25f)]
    [InlineData(-1.5f, 0.5f)]
    [InlineData(-3f, 1f)]
    public void PingPong_is_the_triangle_wave_of_period_two(float t, float expected)
    {
        MathUtil.PingPong(t, 1f).ShouldBeNear(expected);
        // Scaling both time and length by 3 must scale the wave by 3, so the period is twice the
        // length.
        MathUtil.PingPong(t * 3f, 3f).ShouldBeNear(expected * 3f);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)]
    [InlineData(5f, 0f, 0f)]
    public void Repeat_wraps_into_zero_to_length_excluding_length(float t, float length, float expected)
    {
        float r = MathUtil.Repeat(t, length);
        r.ShouldBeNear(expected);
        // Adding 360 to -1e-7 rounds to exactly 360 in float, which the range excludes, so that
        // case must come back as 0. A length of 0 has no valid range and is exempt here; its row
        // expects 0.
        Assert.True(length <= 0f || (r >= 0f && r < length));
    }

    [Fact]
    public void Lerp_clamps_its_parameter_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(2f, MathUtil.Lerp(2f, 4f, -1f));
        Assert.Equal(4f, MathUtil.Lerp(2f, 4f, 2f));
        Assert.Equal(3f, MathUtil.Lerp(2f, 4f, 0.5f));
        Assert.Equal(6f, MathUtil.LerpUnclamped(2f, 4f, 2f));
        Assert.Equal(0.25f, MathUtil.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, MathUtil.InverseLerp(2f, 6f, 9f));
        // Equal ends would divide 0 by 0; the expected answer is 0, not NaN.
        Assert.Equal(0f, MathUtil.InverseLerp(2f, 2f, 2f));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(1f, 0f, 4f, 0f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_steps_by_at_most_max_delta_and_never_overshoots(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, step));
    }

    /// <summary>
    /// From 10 to 350 the raw difference is 340, and the short way is 340 - 360 = -20. Both half
    /// turns read as +180, so -180 is not returned.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way_in_minus_180_to_180(float current, float target, float expected)
    {
        MathUtil.DeltaAngle(current, target).ShouldBeNear(expected);
    }

    [Fact]
    public void Angle_interpolation_and_stepping_cross_zero_the_short_way()
    {
        // Results are not wrapped: 350 plus half of the 20° gap is 360, and a parameter of 2
        // clamps to 1 and gives 370.
        MathUtil.LerpAngle(350f, 10f, 0.5f).ShouldBeNear(360f);
        MathUtil.LerpAngle(350f, 10f, 2f).ShouldBeNear(370f);
        MathUtil.MoveTowardsAngle(350f, 10f, 5f).ShouldBeNear(355f);
        // A step of 30 covers the whole gap, so the target comes back as given, 10 and not 370.
        Assert.Equal(10f, MathUtil.MoveTowardsAngle(350f, 10f, 30f));
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshoot_and_respects_the_speed_limit()
    {
        float value = 0f;
        float velocity = 0f;
        float previous = 0f;
        for (int frame = 0; frame < 200; frame++)
        {
            // The velocity is handed back by ref and must be kept between frames; 200 frames cover
            // about 3.3 seconds.
            value = MathUtil.SmoothDamp(value, 10f, ref velocity, 0.3f, 20f, 1f / 60f);
            Assert.True(value >= previous && value <= 10f, $"frame {frame}: {value}");
            // A limit of 20 units per second allows a third of a unit per frame, plus a little for
            // rounding.
            Assert.True(value - previous <= (20f / 60f) + 1e-4f, $"frame {frame} moved {value - previous}");
            previous = value;
        }

        value.ShouldBeNear(10f, 1e-3f);

        // Arriving fast, the spring would pass the target on this step: it stops on it.
        velocity = 200f;
        Assert.Equal(10f, MathUtil.SmoothDamp(9f, 10f, ref velocity, 0.3f, 0.1f));
        Assert.Equal(0f, velocity);

        // No time passed, nothing moves.
        velocity = 5f;
        Assert.Equal(3f, MathUtil.SmoothDamp(3f, 10f, ref velocity, 0.1f, 0f));
    }

    [Fact]
    public void Approximately_is_absolute_near_zero_and_relative_for_large_values()
    {
        Assert.True(MathUtil.Approximately(0.1f + 0.2f, 0.3f));
        Assert.False(MathUtil.Approximately(0f, 1e-5f));
        // Near a million, a gap of 0.5 passes but 4 does not, whereas near zero even 1e-5 is too
        // much.
        Assert.True(MathUtil.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(MathUtil.Approximately(1e6f, 1e6f + 4f));
        Assert.Equal(1f, MathUtil.Sign(0f));
        Assert.Equal(-1f, MathUtil.Sign(-0.001f));
    }
}
