/*
 * Checks how GearController turns commands into movement: walking, pad dashes, steps, stops and
 * the states that refuse them. Commands act on the state and direction at once, while positions,
 * timers and the animator change as the scene is stepped, in a fixed order of handlers. Most tests
 * use one Gear on flat ground and read its position, state or gauge after a known number of
 * frames. Enter brings a Gear into a given state for the table of transitions. Without a camera
 * the stick's x and y stand for world X and Z.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;
using static Bramlot.Game.Gear.GearController;
using MovementType = Bramlot.Game.Input.VirtualPad.MovementType;

namespace Bramlot.Game.Tests.Gear;

public sealed class GearMovementTests : IDisposable
{
    /// <summary>
    /// Without a camera this stick direction moves a Gear along +Z.
    /// </summary>
    private static readonly Vector2 up = new(0, 1);
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Every_frame_runs_the_handlers_in_their_fixed_order_and_only_the_player_searches_for_a_target()
    {
        var player = scene.Gear("Player Gear", new Vector3(-5, 0, 0));
        var enemy = scene.Gear("Enemy Gear", new Vector3(5, 0, 0));
        // Both Gears write to one list, with a prefix for each, so the order between the Gears is
        // checked along with the order inside a frame.
        var seen = new List<string>();
        player.HandlerProbe = h => seen.Add("P:" + h);
        enemy.HandlerProbe = h => seen.Add("E:" + h);

        scene.Host.Step();

        string[] order =
        [
            "HandleLandingStun", "HandleHitStun", "HandleKnockdown", "HandleBoostGauge", "HandleBeamAmmo",
            "HandleMovement", "HandleInertia", "HandleJumpAndDash", "HandleGravity", "UpdateAnimations",
        ];
        // The player's whole frame comes before the enemy's first handler, and UpdateTargetSystem
        // closes the player's frame alone. Moving a handler changes which values the later ones
        // see in the same frame.
        Assert.Equal(order.Select(h => "P:" + h).Append("P:UpdateTargetSystem").Concat(order.Select(h => "E:" + h)), seen);
    }

    [Fact]
    public void Standing_on_flat_ground_with_zero_moves_stays_grounded_idle_and_still()
    {
        var gear = scene.Gear();
        scene.Host.StepSeconds(2f);

        Assert.True(gear.mover!.IsGrounded);
        Assert.Equal(Vector3.Zero, gear.VerticalVelocity);
        Assert.Equal(GearScene.StandingHeight, gear.Transform.Position.Y, 4);
        Assert.Equal(MovementState.Idle, gear.CurrentMovementState);
        // Being placed on the ground must not count as a landing, so no landing sound may play.
        Assert.Empty(scene.Playing("Landing"));
        Assert.Equal((0.08f, 0.3f, 45f), (gear.mover.SkinWidth, gear.mover.StepOffset, gear.mover.SlopeLimit));
        Assert.NotNull(gear.GetComponent<GearCollisionPrevention>());
    }

    /// <summary>
    /// The columns are starting state, command, expected state and whether the command had an
    /// effect. The last two are independent: a jump from Idle leaves the movement state at Idle and
    /// still counts as accepted, and a step during a step stays in Stepping but pays again.
    /// </summary>
    public static TheoryData<MovementState, string, MovementState, bool> Transitions => new()
    {
        { MovementState.Idle, "Walk", MovementState.Walking, true },
        { MovementState.Idle, "Dash", MovementState.Dashing, true },
        { MovementState.Idle, "Step", MovementState.Stepping, true },
        { MovementState.Idle, "Stop", MovementState.Idle, false },
        { MovementState.Idle, "Jump", MovementState.Idle, true },
        { MovementState.Idle, "BoostDash", MovementState.Idle, true },
        { MovementState.Walking, "Walk", MovementState.Walking, true },
        { MovementState.Walking, "Dash", MovementState.Dashing, true },
        { MovementState.Walking, "Step", MovementState.Stepping, true },
        { MovementState.Walking, "Stop", MovementState.Idle, true },
        { MovementState.Walking, "Jump", MovementState.Walking, true },
        { MovementState.Dashing, "Walk", MovementState.Walking, true },
        { MovementState.Dashing, "Step", MovementState.Stepping, true },
        { MovementState.Dashing, "Stop", MovementState.Dashing, false },
        { MovementState.Dashing, "BoostDash", MovementState.Dashing, true },
        { MovementState.Stepping, "Walk", MovementState.Stepping, false },
        { MovementState.Stepping, "Dash", MovementState.Stepping, false },
        { MovementState.Stepping, "Step", MovementState.Stepping, true },
        { MovementState.Stepping, "Stop", MovementState.Stepping, false },
        { MovementState.Stepping, "Jump", MovementState.Stepping, true },
        { MovementState.LandingStun, "Walk", MovementState.LandingStun, false },
        { MovementState.LandingStun, "Dash", MovementState.LandingStun, false },
        { MovementState.LandingStun, "Step", MovementState.LandingStun, false },
        { MovementState.LandingStun, "Stop", MovementState.LandingStun, false },
        { MovementState.LandingStun, "Jump", MovementState.LandingStun, false },
        { MovementState.LandingStun, "BoostDash", MovementState.LandingStun, false },
        { MovementState.HitStun, "Walk", MovementState.HitStun, false },
        { MovementState.HitStun, "Step", MovementState.HitStun, false },
        { MovementState.HitStun, "Jump", MovementState.HitStun, false },
        { MovementState.HitStun, "BoostDash", MovementState.HitStun, false },
        { MovementState.Knockdown, "Dash", MovementState.Knockdown, false },
        { MovementState.Knockdown, "Step", MovementState.Knockdown, false },
        { MovementState.Knockdown, "Jump", MovementState.Knockdown, false },
        { MovementState.Knockdown, "BoostDash", MovementState.Knockdown, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Commands_change_the_movement_state_as_the_table_says_and_locked_states_refuse_them(MovementState from, string command, MovementState expected, bool accepted)
    {
        var gear = scene.Gear();
        Enter(gear, from);
        Assert.Equal(from, gear.CurrentMovementState);
        // Gauge and direction are read after Enter, because entering Stepping already spends boost
        // and the moving states already set a direction.
        var gauge = gear.CurrentBoostGauge;
        var direction = gear.MoveDirection;

        // These inputs point along +X while Enter uses +Z, so a walk during a walk shows up as a
        // changed direction.
        switch (command)
        {
            case "Walk": gear.HandleMovementInput(new Vector2(1, 0), MovementType.Walk); break;
            case "Dash": gear.HandleMovementInput(new Vector2(1, 0), MovementType.Dash); break;
            case "Step": gear.HandleMovementInput(new Vector2(1, 0), MovementType.Step); break;
            case "Stop": gear.HandleMovementStop(); break;
            case "Jump": gear.StartJump(); break;
            case "BoostDash": gear.HandleDash(true); break;
        }

        Assert.Equal(expected, gear.CurrentMovementState);
        // Each command leaves its own trace: jump and boost dash set a flag, a step spends boost,
        // a stop changes the state, and walk or dash changes direction or state. A refused command
        // must leave that trace absent.
        var changed = command switch
        {
            "Jump" => gear.IsJumping,
            "BoostDash" => gear.IsDashing,
            "Step" => gear.CurrentBoostGauge < gauge,
            "Stop" => gear.CurrentMovementState != from,
            _ => gear.MoveDirection != direction || gear.CurrentMovementState != from,
        };
        Assert.Equal(accepted, changed);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 50f)]
    [InlineData(1f / 30f)]
    public void A_step_follows_a_half_sine_over_its_duration_and_covers_about_two_over_pi_of_its_distance(float frameDelta)
    {
        // The case needs its own frame time, so it builds a scene of its own in place of the
        // shared field.
        using var local = new GearScene(frameDelta);
        var gear = local.Gear();
        var start = gear.Transform.Position;

        gear.HandleMovementInput(new Vector2(1, 0), MovementType.Step);
        var speeds = new List<float>();
        var previous = start.X;
        // The speed of each frame is worked out from the distance covered, so the curve is
        // measured on the Gear and not read from its fields.
        while (gear.CurrentMovementState == MovementState.Stepping)
        {
            local.Host.Step();
            speeds.Add((gear.Transform.Position.X - previous) / frameDelta);
            previous = gear.Transform.Position.X;
            // At 60 frames a second a step of 0.15 s takes about nine frames; the limit stops the
            // loop if the state never changes.
            Assert.True(speeds.Count < 30, "the step never ended");
        }

        // The timer already holds one frame when the first frame moves; past the end it holds at 0.
        var expected = speeds.Select((_, i) => 8f / 0.15f * MathF.Sin(MathF.PI * MathF.Min((i + 1) * frameDelta, 0.15f) / 0.15f)).ToList();
        // The peak is 8 / 0.15, about 53.3 m/s. At 50 frames a second the first frame moves at
        // 53.3 × sin(π × 0.02 / 0.15), about 21.7 m/s.
        Assert.Equal(expected, speeds, (a, b) => MathF.Abs(a - b) < 0.05f);
        Assert.All(speeds, s => Assert.True(s >= 0f, $"the step moved back at {s} m/s"));
        var distance = gear.Transform.Position.X - start.X;
        // The mean of a half sine is 2/π of its peak, so 8 m become about 5.09 m. The range allows
        // for the sum over whole frames, which comes to about 5.04 m at 30 frames a second.
        Assert.InRange(distance, 2f / MathF.PI * 8f - 0.4f, 2f / MathF.PI * 8f + 0.1f);
        Assert.Equal(0f, gear.Transform.Position.Z, 4);
        Assert.Equal(GearScene.StandingHeight, gear.Transform.Position.Y, 3);
    }

    [Fact]
    public void Four_steps_empty_a_full_gauge_a_fifth_is_refused_and_the_gauge_refills_half_a_second_after_the_last_step_began()
    {
        var gear = scene.Gear();
        var events = new List<float>();
        gear.OnBoostGaugeChanged += (current, max) => events.Add(current);

        var lastStep = 0f;
        // The steps follow each other after three frames, while the one before still runs. A step
        // may be replaced by a new one, and the gap is too short for the gauge to refill.
        for (var i = 0; i < 4; i++)
        {
            gear.HandleMovementInput(up, MovementType.Step);
            lastStep = scene.Engine.Time.Now;
            scene.Host.Step(3);
        }

        // A step costs 30, but the fourth is allowed with 10 left and takes the gauge to 0. The
        // fifth finds nothing to pay with and raises no event.
        Assert.Equal([70f, 40f, 10f, 0f], events);
        gear.HandleMovementInput(up, MovementType.Step);
        Assert.Equal(4, events.Count);

        scene.Host.RunUntil(() => gear.CurrentBoostGauge == 100f, 1f, "the gauge to refill");
        // The delay counts from the beginning of the last step, not from its end, with one frame
        // of tolerance.
        Assert.Equal(0.5f, scene.Engine.Time.Now - lastStep, scene.Dt * 1.01f);
        // The refill goes from 0 to 100 in a single event, with no values in between.
        Assert.Equal([70f, 40f, 10f, 0f, 100f], events);
    }

    [Fact]
    public void Walking_goes_at_walk_speed_whatever_the_stick_length_and_ignores_inputs_shorter_than_five_hundredths()
    {
        var gear = scene.Gear();
        gear.HandleMovementInput(new Vector2(0.04f, 0), MovementType.Walk);
        Assert.Equal(MovementState.Idle, gear.CurrentMovementState);

        // A length of exactly 0.05 is accepted; the limit belongs to the valid inputs.
        gear.HandleMovementInput(new Vector2(0.05f, 0), MovementType.Walk);
        Assert.Equal(MovementState.Walking, gear.CurrentMovementState);
        var x = gear.Transform.Position.X;
        scene.Host.Step();
        // The stick is barely moved, yet the Gear covers a full 5 m/s, so its length does not
        // scale the speed.
        Assert.Equal(5f * scene.Dt, gear.Transform.Position.X - x, 4);
    }

    [Fact]
    public void Without_a_camera_the_stick_maps_to_world_x_and_z()
    {
        var gear = scene.Gear();
        gear.HandleMovementInput(new Vector2(1, 0), MovementType.Walk);
        Assert.Equal(Vector3.UnitX, gear.MoveDirection);
        gear.HandleMovementInput(new Vector2(0, 1), MovementType.Walk);
        Assert.Equal(Vector3.UnitZ, gear.MoveDirection);
    }

    [Fact]
    public void With_a_camera_the_stick_follows_its_flattened_axes()
    {
        // Looking down at 30 degrees, turned 90 degrees to the right: forward is world +X.
        scene.Camera(new Vector3(0, 5, -5), Rotation.Euler(30, 90, 0));
        var gear = scene.Gear();

        // The camera's forward axis loses its downward part and is brought back to length 1, so
        // the 30 degree tilt does not shorten the direction.
        gear.HandleMovementInput(new Vector2(0, 1), MovementType.Walk);
        Assert.True(Vec.ApproximatelyEqual(Vector3.UnitX, gear.MoveDirection), gear.MoveDirection.ToString());
        gear.HandleMovementInput(new Vector2(1, 0), MovementType.Walk);
        // For a camera that looks along +X, right is -Z.
        Assert.True(Vec.ApproximatelyEqual(-Vector3.UnitZ, gear.MoveDirection), gear.MoveDirection.ToString());
    }

    /// <summary>
    /// The columns are camera yaw, stick and expected direction. The larger of the two stick parts
    /// picks the axis and its sign the way along it: (0.3, 0.9) goes forward, (0.9, -0.3) right. On
    /// a tie x wins, so (-1, 1) goes left. At a yaw of 45 degrees (0.6, 0.5) goes along the
    /// camera's right, which is (1, 0, -1) normalised.
    /// </summary>
    public static TheoryData<float, Vector2, Vector3> FourWaySteps => new()
    {
        { 0f, new Vector2(0.3f, 0.9f), Vector3.UnitZ },
        { 0f, new Vector2(0.9f, -0.3f), Vector3.UnitX },
        { 0f, new Vector2(-0.2f, -0.7f), -Vector3.UnitZ },
        { 0f, new Vector2(1f, 1f), Vector3.UnitX },
        { 0f, new Vector2(-1f, 1f), -Vector3.UnitX },
        { 90f, new Vector2(0.1f, 0.8f), Vector3.UnitX },
        { 45f, new Vector2(0.6f, 0.5f), Vec.Normalize(new Vector3(1, 0, -1)) },
    };

    [Theory]
    [MemberData(nameof(FourWaySteps))]
    public void A_step_goes_along_the_cameras_nearer_axis_and_an_exact_diagonal_goes_sideways(float cameraYaw, Vector2 input, Vector3 expected)
    {
        scene.Camera(new Vector3(0, 5, -10), Rotation.Euler(20, cameraYaw, 0));
        var gear = scene.Gear();
        gear.HandleMovementInput(input, MovementType.Step);
        Assert.True(Vec.ApproximatelyEqual(expected, gear.GetStepDirection()), gear.GetStepDirection().ToString());
    }

    [Fact]
    public void A_step_begun_in_the_air_lifts_at_two_point_four_and_moves_a_fifth_faster()
    {
        var gear = scene.Gear(height: 20f);
        Assert.False(gear.mover!.IsGrounded);
        gear.HandleMovementInput(new Vector2(1, 0), MovementType.Step);
        // The lift is set by the command itself, before a frame has run.
        Assert.Equal(2.4f, gear.VerticalVelocity.Y, 4);

        var x = gear.Transform.Position.X;
        scene.Host.Step();
        var expected = 8f / 0.15f * MathF.Sin(MathF.PI * scene.Dt / 0.15f) * 1.2f * scene.Dt;
        // The first frame uses the same half sine as on the ground, taken one frame in, times 1.2
        // for a step begun in the air.
        Assert.Equal(expected, gear.Transform.Position.X - x, 3);

        // In the air a step falls at 0.3 g from its lift, with no limit.
        Assert.Equal(2.4f - (0.3f * 40f * scene.Dt), gear.VerticalVelocity.Y, 3);
    }

    [Fact]
    public void A_pad_dash_ends_after_its_duration_unless_a_walk_took_over()
    {
        var gear = scene.Gear();
        gear.HandleMovementInput(up, MovementType.Dash);
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(MovementState.Dashing, gear.CurrentMovementState);
        // A pad dash runs at 18 m/s, so half a second covers 9 m along +Z.
        Assert.Equal(18f * 0.5f, gear.Transform.Position.Z, 1);
        var dashEnd = scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Idle, 1f, "the pad dash to end");
        // Half a second has passed already, so the dash lasts about 1 s in all.
        Assert.Equal(0.5f, dashEnd, 0.05f);

        gear.HandleMovementInput(up, MovementType.Dash);
        scene.Host.StepSeconds(0.5f);
        // The walk takes over half-way through the dash. The end that was due for the dash must
        // then leave the walk alone.
        gear.HandleMovementInput(up, MovementType.Walk);
        Assert.Equal(MovementState.Walking, gear.CurrentMovementState);
        for (var i = 0; i < 60; i++)
        {
            // The input is repeated in each frame because a walk without input fades out. The loop
            // also runs well past the moment when the dash would have ended.
            gear.HandleMovementInput(up, MovementType.Walk);
            scene.Host.Step();
        }

        Assert.Equal(MovementState.Walking, gear.CurrentMovementState);
    }

    [Fact]
    public void Speed_drops_to_zero_on_a_stop_in_the_same_frame_and_decays_when_the_stick_goes_silent()
    {
        var gear = scene.Gear();
        var animator = gear.GetComponent<GearAnimator>()!;
        gear.HandleMovementInput(up, MovementType.Walk);
        scene.Host.Step();
        // The animator's Speed is relative, so walking at full speed gives 1 and not 5.
        Assert.Equal(1f, animator.GetFloat("Speed"), 4);
        Assert.True(animator.GetBool("IsWalking"));

        // An explicit stop sets the speed to 0 in the next frame. Below, the input merely ceases,
        // and the speed fades instead.
        gear.HandleMovementStop();
        scene.Host.Step();
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("IsWalking"));

        gear.HandleMovementInput(up, MovementType.Walk);
        scene.Host.StepSeconds(0.2f);
        var speed = animator.GetFloat("Speed");
        // After 0.2 s without input the speed lies between rest and full, which shows a gradual
        // fall.
        Assert.InRange(speed, 0.05f, 0.99f);
        var idleAfter = scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Idle, 3f, "the walk to decay");
        Assert.True(idleAfter > 0.3f, $"decayed in {idleAfter} s");
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_step_that_a_landing_stun_interrupts_still_ends_in_idle_and_clears_invulnerability()
    {
        // The step lifts the Gear at 2.4 and then pulls it down at 12 m/s², so from 0.6 m it lands
        // after about 0.57 s. That is well inside the step once its duration is stretched to 1 s
        // below.
        var gear = scene.Gear(height: 0.6f);
        gear.stepDuration = 1f;
        // Invulnerability is set by hand, so that its being cleared at the end can be traced to
        // the end of the step.
        gear.SetInvulnerable(true);
        gear.HandleMovementInput(new Vector2(1, 0), MovementType.Step);
        scene.Host.RunUntil(() => gear.CurrentMovementState != MovementState.Stepping, 1f, "the step to be interrupted or end");
        Assert.Equal(MovementState.LandingStun, gear.CurrentMovementState);

        var stunStart = scene.Engine.Time.Now;
        scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Idle, 0.6f, "the step's routine to end it");
        // The landing stun alone would last 0.6 s. The step's routine ends about 0.43 s after the
        // landing, so reaching Idle earlier shows that the routine did it.
        Assert.True(scene.Engine.Time.Now - stunStart < 0.6f, "the landing stun ended it, not the step");
        Assert.False(gear.IsInvulnerable());
    }

    /// <summary>
    /// Brings a Gear that stands idle on the ground into the given state through its public
    /// commands. Idle needs no action and has no case. The caller has to check the result, as
    /// nothing here fails if the state is not reached.
    /// </summary>
    internal static void Enter(GearController gear, MovementState state)
    {
        var host = gear.Engine;
        switch (state)
        {
            case MovementState.Walking:
                gear.HandleMovementInput(up, MovementType.Walk);
                break;
            case MovementState.Dashing:
                gear.HandleMovementInput(up, MovementType.Dash);
                break;
            case MovementState.Stepping:
                gear.HandleMovementInput(up, MovementType.Step);
                break;
            case MovementState.LandingStun:
                // The Gear is lifted 1.5 m and falls back in about 0.27 s, some 17 frames. The cap
                // of 120 frames keeps a Gear that never lands from looping for ever.
                gear.Transform.Position += new Vector3(0, 1.5f, 0);
                for (var i = 0; i < 120 && gear.CurrentMovementState != MovementState.LandingStun; i++)
                {
                    host.Tick(1f / 60f);
                }

                break;
            case MovementState.HitStun:
                gear.TakeDamage(10f, true, false, Vector3.Zero);
                break;
            case MovementState.Knockdown:
                // The knockdown flag is enough without the stun flag.
                gear.TakeDamage(10f, false, true, Vector3.Zero);
                break;
        }
    }
}
