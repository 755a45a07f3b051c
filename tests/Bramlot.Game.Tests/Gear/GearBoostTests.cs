/*
 * Checks the vertical and boosted motion of a GearController: falling, landing stun, held jumps,
 * boost dashes and the gauge that pays for them. Each test places a Gear on the ground or at a
 * height, calls the control methods directly and steps the scene until a state or time is reached.
 * The gauge holds 100; a jump or an air dash drains 25 a second, starting a dash costs 10, and
 * ground contact fills it again. The expected times and distances follow from these rates.
 */
using System.Numerics;
using Bramlot.Game.Gear;
using static Bramlot.Game.Gear.GearController;
using MovementType = Bramlot.Game.Input.VirtualPad.MovementType;

namespace Bramlot.Game.Tests.Gear;

public sealed class GearBoostTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("Player Gear", 1f)]
    [InlineData("Enemy Gear", 0.3f)]
    public void A_fall_ends_in_a_landing_stun_of_six_tenths_with_a_landing_sound_at_the_gears_volume(string name, float volume)
    {
        var gear = scene.Gear(name, height: 5f);
        var fall = scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.LandingStun, 2f, "the landing");

        // 5 m under 40 m/s² takes half a second.
        Assert.Equal(0.5f, fall, 0.05f);
        Assert.Equal([volume], scene.Playing("Landing"));
        // On the very frame of landing the animator may not carry the flag yet, so a stun timer of
        // at most one frame passes too.
        Assert.True(gear.GetComponent<GearAnimator>()!.GetBool("IsLandingStun") || gear.LandingStunTimer <= scene.Dt);
        var stun = scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Idle, 1f, "the stun to end");
        // The state is looked at once a frame, so the measured time can be off by one frame; the
        // extra 1 % covers rounding.
        Assert.Equal(0.6f, stun, scene.Dt * 1.01f);
        scene.Host.StepSeconds(1f);
        Assert.Equal(MovementState.Idle, gear.CurrentMovementState);
    }

    [Fact]
    public void Falling_speed_is_limited_to_thirty()
    {
        var gear = scene.Gear(height: 60f);
        // Gravity of 40 reaches 30 after 0.75 s and would give 40 after a full second. The Gear
        // falls less than 20 m in that time, so starting at 60 m keeps it in the air.
        scene.Host.StepSeconds(1f);
        Assert.Equal(-30f, gear.VerticalVelocity.Y, 4);
    }

    [Fact]
    public void A_held_jump_climbs_at_eight_for_four_seconds_then_ends_and_halves_its_speed()
    {
        var gear = scene.Gear();
        gear.StartJump();
        Assert.Equal([1f], scene.Playing("Jump"));
        scene.Host.StepSeconds(2f);
        Assert.Equal(8f, gear.VerticalVelocity.Y);
        Assert.Equal(GearScene.StandingHeight + (8f * 2f), gear.Transform.Position.Y, 0.2f);

        // A full gauge of 100 at 25 a second lasts 4 s, counted from the start of the jump, so the
        // 2 s already climbed are added.
        var held = 2f + scene.Host.RunUntil(() => !gear.IsJumping, 3f, "the gauge to run dry");
        Assert.Equal(4f, held, 0.05f);
        Assert.Equal(0f, gear.CurrentBoostGauge);

        // Halved by the empty gauge, then one frame of gravity.
        Assert.Equal(4f - (40f * scene.Dt), gear.VerticalVelocity.Y, 3);
        // An empty gauge refuses a new jump.
        gear.StartJump();
        Assert.False(gear.IsJumping);

        // Back on the ground the gauge is full on the frame after touching down.
        scene.Host.RunUntil(() => gear.mover!.IsGrounded, 10f, "the landing");
        scene.Host.Step();
        Assert.Equal(100f, gear.CurrentBoostGauge);
    }

    [Fact]
    public void Releasing_the_jump_halves_a_rising_speed_and_leaves_a_falling_one()
    {
        var gear = scene.Gear();
        gear.StartJump();
        scene.Host.StepSeconds(0.5f);
        gear.StopJump();
        Assert.Equal(4f, gear.VerticalVelocity.Y);
        // The Gear must be clearly falling before the second release, otherwise the halving of a
        // rising speed would apply again.
        scene.Host.RunUntil(() => gear.VerticalVelocity.Y < -2f, 1f, "the fall");
        var falling = gear.VerticalVelocity.Y;
        gear.StopJump();
        Assert.Equal(falling, gear.VerticalVelocity.Y);
    }

    [Fact]
    public void A_boost_dash_on_the_ground_goes_along_the_facing_and_never_empties_the_gauge()
    {
        var gear = scene.Gear();
        // A yaw of 90 degrees turns the facing from +Z to +X, which is why the distance below is
        // read from X.
        gear.Transform.Rotation = Engine.Mathematics.Rotation.Euler(0, 90, 0);
        gear.HandleDash(true);
        Assert.Equal(90f, gear.CurrentBoostGauge);
        Assert.False(gear.IsAirDashing);
        scene.Host.StepSeconds(5f);

        Assert.True(gear.IsDashing);
        // The dash cost 10 at its start, yet the gauge is nearly full after 5 s, because ground
        // contact outweighs the drain.
        Assert.InRange(gear.CurrentBoostGauge, 99f, 100f);
        Assert.Equal(22f * 5f, gear.Transform.Position.X, 1f);
        gear.HandleDash(false);
        Assert.Equal(Vector3.Zero, gear.InertiaVelocity);
    }

    [Fact]
    public void An_air_dash_hovers_and_leaves_inertia_that_drifts_the_gear_until_it_lands()
    {
        var gear = scene.Gear();
        gear.StartJump();
        scene.Host.StepSeconds(0.5f);
        gear.StopJump();
        // The stick sets the direction without a frame in between, and the dash then takes it over
        // as its own.
        gear.HandleMovementInput(new Vector2(1, 0), MovementType.Walk);
        gear.HandleDash(true);
        Assert.True(gear.IsAirDashing);
        Assert.Equal(Vector3.UnitX, gear.DashDirection);
        var height = gear.Transform.Position.Y;
        scene.Host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, gear.VerticalVelocity);
        Assert.Equal(height, gear.Transform.Position.Y, 3);
        // Half a second of jumping costs 12.5, the start of the dash 10 and one second of hovering
        // 25, which leaves 52.5.
        Assert.Equal(100f - 12.5f - 10f - 25f, gear.CurrentBoostGauge, 0.5f);

        gear.HandleDash(false);
        // The inertia is the speed of the air dash, 1.2 times the 22 of a ground dash.
        Assert.True(Engine.Mathematics.Vec.ApproximatelyEqual(new Vector3(26.4f, 0, 0), gear.InertiaVelocity), gear.InertiaVelocity.ToString());
        var x = gear.Transform.Position.X;
        scene.Host.StepSeconds(0.25f);

        // About 10 % a second of decay while drifting, and gravity pulls again.
        Assert.InRange(gear.InertiaVelocity.X, 26.4f * 0.97f, 26.4f * 0.99f);
        Assert.InRange(gear.Transform.Position.X - x, 26.4f * 0.25f * 0.97f, 26.4f * 0.25f);
        Assert.True(gear.VerticalVelocity.Y < 0f);
        scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.LandingStun, 3f, "the landing");
        Assert.Equal(Vector3.Zero, gear.InertiaVelocity);
    }

    [Fact]
    public void An_air_dash_that_runs_the_gauge_dry_hands_over_its_inertia_and_ends()
    {
        var gear = scene.Gear(height: 50f);
        gear.HandleDash(true);
        Assert.True(gear.IsAirDashing);
        var hovered = scene.Host.RunUntil(() => !gear.IsDashing, 5f, "the gauge to run dry");
        // The start of the dash leaves 90, which at 25 a second lasts 3.6 s; at 50 m up no ground
        // contact refills it.
        Assert.Equal(90f / 25f, hovered, 0.05f);
        Assert.False(gear.IsAirDashing);
        Assert.Equal(26.4f, gear.InertiaVelocity.Length(), 0.1f);
    }

    [Fact]
    public void Paying_boost_never_goes_below_zero_and_raises_the_event()
    {
        var gear = scene.Gear(height: 50f);
        var events = new List<(float, float)>();
        gear.OnBoostGaugeChanged += (c, m) => events.Add((c, m));
        gear.ConsumeBoostGaugePublic(60f);
        gear.ConsumeBoostGaugePublic(60f);
        // The second payment asks for 60 with 40 left, so the gauge stops at 0 and the event
        // reports that value.
        Assert.Equal([(40f, 100f), (0f, 100f)], events);
        gear.HandleDash(true);
        Assert.False(gear.IsDashing);
    }
}
