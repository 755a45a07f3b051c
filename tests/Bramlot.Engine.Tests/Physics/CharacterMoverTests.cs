/*
 * Exercises the character mover in small scenes built by Arena: landing, walls, ledges, slopes,
 * teleports, other movers and contact callbacks. Tests of motion over time attach a Walker, whose
 * tick makes a level move and then a falling one, and step a headless host at various frame
 * lengths. Tests of a single rule call Move directly, usually after a short move down, since a
 * mover counts as grounded only once a move has found the floor. The small components at the end
 * record, throw, destroy or push from inside the contact callback.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class CharacterMoverTests
{
    /// <summary>
    /// Must equal the SkinWidth that Arena.Mover sets, because the resting heights and gaps below
    /// are worked out from it.
    /// </summary>
    private const float Skin = 0.08f;

    [Theory]
    [InlineData(50)]
    [InlineData(144)]
    public void A_dropped_capsule_lands_reads_grounded_and_rests_on_the_plane(int framesPerSecond)
    {
        using var host = new HeadlessHost(1f / framesPerSecond);
        Arena.Ground(host.Engine);
        var gear = Arena.Mover(host.Engine, new Vector3(3, 10, -4)).SceneObject.AddComponent<Walker>();

        // At 40 m/s² the 10 m drop takes about 0.71 s, so 3 s is ample at either frame rate.
        host.RunUntil(() => gear.Mover.IsGrounded, 3f, "the capsule to land");
        for (var frame = 0; frame < framesPerSecond; frame++)
        {
            host.Step();
            // Checked every frame for a full second, since grounding that flickers would show only
            // in some. The Walker's level move is zero here, and it must still find the floor or
            // falling would begin again.
            Assert.True(gear.Mover.IsGrounded, $"frame {frame} after landing");
            Assert.Equal(0f, gear.VerticalSpeed);
        }

        var bottom = gear.Transform.Position.Y;
        Assert.InRange(bottom, 0f, Skin + 1e-3f);
        Assert.Equal(3f, gear.Transform.Position.X, 4);
        Assert.Equal(-4f, gear.Transform.Position.Z, 4);
    }

    /// <summary>
    /// The wall's face is at x = 10 and the capsule's front starts at 0.5, a gap of 9.5 m. In a
    /// frame of 1/3 s the run covers 10 m, so a mover that only tested its end position would be
    /// inside the wall after one step.
    /// </summary>
    public static TheoryData<float, float> WallRuns => new()
    {
        // frame delta, angle between the run and the wall's normal (degrees)
        { 1f / 144f, 0f },
        { 1f / 60f, 0f },
        { 1f / 60f, 30f },
        { 1f / 10f, 45f },
        { 1f / 3f, 0f },
        { 1f / 3f, 60f },
    };

    [Theory]
    [MemberData(nameof(WallRuns))]
    public void A_run_into_a_wall_at_30_m_per_s_stops_at_the_wall_and_slides_along_it(float frameDelta, float angle)
    {
        using var host = new HeadlessHost(frameDelta);
        Arena.Ground(host.Engine);
        Arena.Box(host.Engine, "EastWall", new Vector3(10.5f, 50, 0), new Vector3(1, 100, 200));
        var gear = Arena.Mover(host.Engine, new Vector3(0, 0, 0)).SceneObject.AddComponent<Walker>();
        var radians = angle * MathF.PI / 180f;
        gear.Velocity = new Vector3(MathF.Cos(radians), 0, MathF.Sin(radians)) * 30f;

        var frames = (int)MathF.Round(2f / frameDelta);
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step();
            var x = gear.Transform.Position.X;
            // Looked at after each frame, so that passing into the wall and being pushed out again
            // later also fails.
            Assert.True(x + 0.5f <= 10f + 1e-4f, $"inside the wall at x = {x} in frame {frame}");
        }

        var p = gear.Transform.Position;
        Assert.InRange(p.X + 0.5f, 10f - Skin - 1e-3f, 10f);

        // Along the wall the run keeps its sideways part: 30 sin(angle) m/s, minus the time to reach it.
        var reach = 9.5f / (30f * MathF.Max(MathF.Cos(radians), 1e-3f));
        var expectedZ = 30f * MathF.Sin(radians) * 2f;
        // At 30° the run would go 15 × 2 = 30 m sideways. The wall is reached after about 0.37 s,
        // so the lower bound is 30 - 5.5 - 1 = 23.5: it forgives all sideways travel before
        // contact and one metre more, but not sticking to the wall.
        Assert.InRange(p.Z, expectedZ - (30f * MathF.Sin(radians) * MathF.Min(reach, 2f)) - 1f, expectedZ + 0.01f);
        Assert.True(gear.Mover.IsGrounded);
        Assert.InRange(p.Y, 0f, Skin + 1e-3f);
    }

    /// <summary>
    /// 0.29 and 0.32 sit closely on either side of the step offset of 0.3, and the
    /// tenth-of-a-second rows take half a metre per frame, so the outcome must not depend on the
    /// step length.
    /// </summary>
    public static TheoryData<float, float, bool> Ledges => new()
    {
        // ledge height, frame delta, climbs
        { 0.25f, 1f / 60f, true },
        { 0.25f, 1f / 10f, true },
        { 0.29f, 1f / 144f, true },
        { 0.4f, 1f / 60f, false },
        { 0.4f, 1f / 10f, false },
        { 0.32f, 1f / 60f, false },
    };

    [Theory]
    [MemberData(nameof(Ledges))]
    public void A_step_offset_of_0_3_climbs_lower_ledges_and_stops_at_higher_ones(float ledge, float frameDelta, bool climbs)
    {
        using var host = new HeadlessHost(frameDelta);
        Arena.Ground(host.Engine);
        // The ledge spans x from 3 to 13. At 5 m/s for 2 s a climber gets no further than 10, so
        // it is still on top when checked.
        Arena.Box(host.Engine, "Ledge", new Vector3(8, ledge / 2, 0), new Vector3(10, ledge, 10));
        var gear = Arena.Mover(host.Engine, Vector3.Zero).SceneObject.AddComponent<Walker>();
        gear.Velocity = new Vector3(5, 0, 0);

        host.StepSeconds(2f);

        var p = gear.Transform.Position;
        Assert.True(gear.Mover.IsGrounded);
        if (climbs)
        {
            Assert.InRange(p.X, 7f, 11f);
            Assert.InRange(p.Y, ledge, ledge + Skin + 1e-3f);
        }
        else
        {
            // Against the ledge's top edge, which meets the capsule's rounded bottom.
            Assert.InRange(p.X + 0.5f, 2.8f, 3f);
            Assert.InRange(p.Y, 0f, Skin + 1e-3f);
        }
    }

    /// <summary>
    /// 44 and 47 lie closely on either side of the limit. The long frames of 1/5 s move a whole
    /// metre at once, which must neither stop a permitted climb nor carry the mover up a forbidden
    /// one.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f / 60f, true)]
    [InlineData(30f, 1f / 5f, true)]
    [InlineData(44f, 1f / 60f, true)]
    [InlineData(47f, 1f / 60f, false)]
    [InlineData(60f, 1f / 60f, false)]
    [InlineData(60f, 1f / 5f, false)]
    public void A_slope_limit_of_45_walks_up_gentler_slopes_and_not_steeper_ones(float degrees, float frameDelta, bool climbs)
    {
        using var host = new HeadlessHost(frameDelta);
        Arena.Ground(host.Engine);
        Arena.Ramp(host.Engine, degrees, foot: 2f);
        var gear = Arena.Mover(host.Engine, Vector3.Zero).SceneObject.AddComponent<Walker>();
        gear.Velocity = new Vector3(5, 0, 0);

        host.StepSeconds(2f);

        var p = gear.Transform.Position;
        if (climbs)
        {
            // Bottom on the slope: its lowest point rests a skin width off the face.
            var surface = (p.X - 2f) * MathF.Tan(degrees * MathF.PI / 180f);
            Assert.True(p.X > 7f, $"only reached x = {p.X}");
            // The rounded bottom touches the face uphill of its lowest point, so the bottom hangs
            // above the face. At 44° that is 0.5 / cos 44° - 0.5, about 0.2 m, plus about 0.11 for
            // the skin, well within the 0.7 allowed.
            Assert.InRange(p.Y, surface - 0.01f, surface + 0.7f);
            Assert.True(gear.Mover.IsGrounded);
        }
        else
        {
            // The bound equals the step offset: stepping up must not become a way to climb a steep
            // face bit by bit.
            Assert.True(p.Y < 0.3f, $"climbed to {p.Y}");
            Assert.True(p.X < 2.5f, $"got to x = {p.X}");
        }
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, true)]
    public void A_mover_left_on_a_slope_stays_on_a_walkable_one_and_slides_down_a_steeper_one(float degrees, bool slides)
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        Arena.Ramp(host.Engine, degrees, foot: 0f);
        var tan = MathF.Tan(degrees * MathF.PI / 180f);
        // With its foot at 0 the ramp's face is x × tan high, so this starts 1 m above the face at
        // x = 3. The Walker has no velocity, so any sideways motion comes from falling onto the
        // slope.
        var gear = Arena.Mover(host.Engine, new Vector3(3, (3 * tan) + 1f, 0)).SceneObject.AddComponent<Walker>();

        host.StepSeconds(3f);

        var p = gear.Transform.Position;
        if (slides)
        {
            Assert.True(p.Y < 0.5f, $"still at height {p.Y}");
            Assert.True(p.X < 1f, $"still at x = {p.X}");
        }
        else
        {
            Assert.True(gear.Mover.IsGrounded);
            // Gravity presses the mover down during the fall and must not creep it sideways; 10 cm
            // is all it may drift in 3 s.
            Assert.InRange(p.X, 2.9f, 3.1f);
            Assert.True(p.Y > 3 * tan * 0.9f, $"slid down to {p.Y}");
        }
    }

    public static TheoryData<float, float, float, bool> OddDeltas => new()
    {
        // delta, and whether a warning is due
        { 0f, 0f, 0f, false },
        { float.NaN, 0f, 0f, true },
        { 0f, float.PositiveInfinity, 0f, true },
        { 1f, 0f, float.NegativeInfinity, true },
        { float.NaN, float.NaN, float.NaN, true },
    };

    [Theory]
    [MemberData(nameof(OddDeltas))]
    public void Zero_and_non_finite_moves_leave_everything_as_it_was(float x, float y, float z, bool warns)
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        var mover = Arena.Mover(host.Engine, new Vector3(1, 0.05f, 2));
        // Makes the mover settle and become grounded first, so there is a state that the odd moves
        // could spoil.
        mover.Move(new Vector3(0, -1, 0));
        var rest = mover.Transform.Position;
        Assert.True(mover.IsGrounded);

        var flags = mover.Move(new Vector3(x, y, z));
        // A zero move straight after must also work, which it would not if a NaN had got into the
        // stored position.
        mover.Move(Vector3.Zero);

        Assert.Equal(rest, mover.Transform.Position);
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
        // The two refusals differ. A non-finite move returns None while the CollisionFlags
        // property keeps its earlier value; a zero move is carried out and reports the floor
        // again.
        Assert.Equal(warns ? CollisionFlags.None : CollisionFlags.Below, flags);
        Assert.Equal(warns, host.LogSink.Contains("[CharacterMover] 'Gear' was asked to move by"));
        // The ray comes down on the mover's own spot and has to meet the capsule before the floor,
        // which shows that the physics world still holds the collider in its place.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(1, 5, 2), -Vector3.UnitY, out var hit));
        Assert.Same(mover, hit.Collider);
    }

    [Fact]
    public void Setting_the_position_between_moves_teleports_with_or_without_disabling_the_mover()
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        Arena.Box(host.Engine, "Wall", new Vector3(10.5f, 5, 0), new Vector3(1, 10, 40));
        var mover = Arena.Mover(host.Engine, Vector3.Zero);
        mover.Move(new Vector3(0, -1, 0));

        // Straight through the wall: a teleport is not a move.
        mover.Transform.Position = new Vector3(20, 0, 0);
        // The move has to start from the newly set position. Had the mover kept its own old one,
        // it would end on the wrong side of the wall; instead 20 - 3 = 17, with the height lifted
        // to the skin width.
        mover.Move(new Vector3(-3, 0, 0));
        Assert.Equal(new Vector3(17, 0.08f, 0), mover.Transform.Position, new VectorComparer(1e-3f));

        mover.Enabled = false;
        mover.Transform.Position = new Vector3(0, 5, 0);
        // A disabled mover ignores the move and reports no contact, even for 50 m toward the wall.
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(50, 0, 0)));
        Assert.Equal(new Vector3(0, 5, 0), mover.Transform.Position);
        mover.Enabled = true;
        // The mover was grounded before it was lifted to y = 5. A zero move is enough to look
        // again and drop that old state.
        mover.Move(Vector3.Zero);
        Assert.False(mover.IsGrounded);
        mover.Move(new Vector3(0, -10, 0));
        Assert.True(mover.IsGrounded);
        Assert.Equal(0.08f, mover.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData("sunk into the floor", 0f, -0.4f)]
    [InlineData("halfway into the wall", 9.8f, 0f)]
    [InlineData("deep in the wall", 10.4f, 0f)]
    public void A_mover_teleported_into_something_is_pushed_out_by_its_next_move(string where, float x, float y)
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        Arena.Box(host.Engine, "Wall", new Vector3(11f, 5, 0), new Vector3(2, 10, 40));
        var mover = Arena.Mover(host.Engine, new Vector3(x, y, 0));

        // The move is tiny and runs along the wall, so it cannot lead out by itself; getting free
        // must come from the push.
        mover.Move(new Vector3(0, 0, 0.1f));

        var p = mover.Transform.Position;
        Assert.True(p.Y >= 0f, $"{where}: still in the floor at {p}");
        // The wall runs from x = 10 to 12, and leaving by either face is accepted.
        Assert.True(p.X + 0.5f <= 10f || p.X - 0.5f >= 12f, $"{where}: still in the wall at {p}");
        // The push must not eat or add to the part of the move that nothing blocks.
        Assert.Equal(0.1f, p.Z, 3);
        mover.Move(new Vector3(0, -1, 0));
        Assert.True(mover.IsGrounded, where);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Two_movers_collide_as_capsules_and_a_disabled_one_is_walked_through(float sideways)
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        var runner = Arena.Mover(host.Engine, Vector3.Zero, "Runner").SceneObject.AddComponent<Walker>();
        var standing = Arena.Mover(host.Engine, new Vector3(4, 0, sideways), "Standing");
        runner.Velocity = new Vector3(10, 0, 0);

        // Never closer than radius + radius + skin; head on it stops there, off centre it slides round.
        var closest = float.MaxValue;
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            var a = runner.Transform.Position;
            // Distance is measured level, between the two upright axes, and kept as a minimum over
            // the run, because a slide past the other capsule ends far away from it.
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(4, sideways)));
        }

        Assert.InRange(closest, 1f + Skin - 1e-3f, 1f + Skin + 1e-3f);
        Assert.Equal(new Vector3(4, 0, sideways), standing.Transform.Position);
        if (sideways == 0f)
        {
            // The contact distance is 0.5 + 0.5 + 0.08, so head on the runner stops at 4 - 1.08 =
            // 2.92.
            Assert.Equal(3f - Skin, runner.Transform.Position.X, 3);
        }
        else
        {
            // The standing mover is shifted toward +Z, so the contact normal turns the runner
            // toward -Z and it goes round on that side.
            Assert.True(runner.Transform.Position.X > 5f && runner.Transform.Position.Z < 0f, $"went {runner.Transform.Position}");
        }

        // The same run again, now with nothing in the way: 10 m/s for 1 s must end near x = 10.
        standing.Enabled = false;
        runner.Transform.Position = Vector3.Zero;
        host.StepSeconds(1f);
        Assert.Equal(10f, runner.Transform.Position.X, 1);
    }

    [Fact]
    public void Contacts_are_told_once_per_collider_and_move_after_the_move_to_every_handler_still_alive()
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        var wall = Arena.Box(host.Engine, "Wall", new Vector3(2.5f, 5, 0), new Vector3(1, 10, 40));
        var mover = Arena.Mover(host.Engine, Vector3.Zero);
        mover.Move(new Vector3(0, -1, 0));
        // Added before the listener, so its exception comes first. It has to be logged and must
        // not keep the listener from being called.
        mover.SceneObject.AddComponent<Thrower>();
        var listener = mover.SceneObject.AddComponent<HitListener>();

        // Into the wall and along it, with a bit of down: the wall once, the ground once.
        mover.Move(new Vector3(5, -0.1f, 1));

        // The move slides along the wall and the floor, touching both for a while, yet each
        // collider is reported once, in the order they were met.
        Assert.Equal(["Wall", "GroundPlane"], listener.Hits.Select(h => h.Collider.Name));
        var hit = listener.Hits[0];
        Assert.Same(wall, hit.Collider);
        Assert.Same(mover, hit.Mover);
        Assert.Equal(2f, hit.Point.X, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f);
        // The callback saw the final position, so contacts are passed on after the move is
        // complete and not in the middle of the slide.
        Assert.Equal(mover.Transform.Position, listener.SeenPosition);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, listener.SeenFlags);
        Assert.True(host.LogSink.Contains("[Thrower] System.InvalidOperationException: hit"));

        // A handler that destroys its own object: nothing later on it is called.
        var quitter = Arena.Mover(host.Engine, new Vector3(0, 0, 10), "Quitter");
        quitter.SceneObject.AddComponent<Destroyer>();
        var late = quitter.SceneObject.AddComponent<HitListener>();
        // The same wall is 40 deep in z and so stands in this mover's way too, which makes sure
        // there is a contact to report.
        quitter.Move(new Vector3(5, -1, 0));
        Assert.False(quitter.SceneObject.IsAlive);
        Assert.Empty(late.Hits);
    }

    [Fact]
    public void Movers_pushing_each_other_from_their_contact_handlers_do_not_call_each_other_without_end()
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        var a = Arena.Mover(host.Engine, Vector3.Zero, "A");
        var b = Arena.Mover(host.Engine, new Vector3(1.2f, 0, 0), "B");
        var pushA = a.SceneObject.AddComponent<Pusher>();
        var pushB = b.SceneObject.AddComponent<Pusher>();

        // The gap between the capsules is 1.2 - 1 = 0.2, so moving by 1 runs A into B.
        a.Move(new Vector3(1, -0.1f, 0));

        // One contact gives one call: the two moves made inside the handler bring no further ones.
        // B, which was touched but did not start the move, is not told.
        Assert.Equal(1, pushA.Calls);
        Assert.Equal(0, pushB.Calls);
        Assert.True(b.Transform.Position.X > 1.2f);
    }

    /// <summary>
    /// The wall's face is at x = 1 and the ceiling at y = 3. Flags describe the latest move only:
    /// rising to the ceiling lifts the feet clear of the floor, so Below disappears, while level
    /// moves keep it.
    /// </summary>
    public static TheoryData<string, Vector3, CollisionFlags> FlagCases => new()
    {
        { "standing", Vector3.Zero, CollisionFlags.Below },
        { "into the wall", new Vector3(3, 0, 0), CollisionFlags.Sides | CollisionFlags.Below },
        { "up into the ceiling", new Vector3(0, 3, 0), CollisionFlags.Above },
        { "up into the ceiling and the wall", new Vector3(3, 3, 0), CollisionFlags.Above | CollisionFlags.Sides },
        { "away from both", new Vector3(-1, 0, 0), CollisionFlags.Below },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Collision_flags_tell_which_sides_touched(string name, Vector3 delta, CollisionFlags expected)
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        Arena.Box(host.Engine, "Wall", new Vector3(1.5f, 5, 0), new Vector3(1, 10, 10));
        Arena.Box(host.Engine, "Ceiling", new Vector3(0, 3.5f, 0), new Vector3(10, 1, 10));
        var mover = Arena.Mover(host.Engine, Vector3.Zero);
        mover.Move(new Vector3(0, -1, 0));

        // The return value and the property are both checked, since callers may read either one.
        Assert.Equal(expected, mover.Move(delta));
        Assert.Equal(expected, mover.CollisionFlags);
        Assert.Equal(expected.HasFlag(CollisionFlags.Below), mover.IsGrounded);
        Assert.True(mover.Transform.Position.X + 0.5f <= 1f && mover.Transform.Position.Y + 2f <= 3f, name);
    }

    /// <summary>A Gear's motion in miniature: a horizontal move every tick, even when zero, then gravity unless grounded.</summary>
    public static TheoryData<float, float, float> Tilts => new()
    {
        // Euler angles of the object (degrees): face down, on its back, on its side, tipped and turned
        { 90f, 0f, 0f },
        { -90f, 0f, 0f },
        { 0f, 0f, 90f },
        { 60f, 135f, 20f },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void A_tipped_over_mover_keeps_its_capsule_upright_and_lies_on_the_ground(float x, float y, float z)
    {
        using var host = new HeadlessHost(1f / 60f);
        Arena.Ground(host.Engine);
        var gear = Arena.Mover(host.Engine, new Vector3(2, 3, 1)).SceneObject.AddComponent<Walker>();
        gear.Transform.Rotation = Rotation.Euler(x, y, z);

        host.RunUntil(() => gear.Mover.IsGrounded, 3f, "the tipped capsule to land");
        host.Step(10);

        // The centre stays 1 m above the object's origin, so the capsule's foot is at the origin.
        var p = gear.Transform.Position;
        // This holds only if the capsule ignores the object's tilt. Had it turned with the object,
        // a face-down mover would rest with its origin elsewhere than at the capsule's foot.
        Assert.InRange(p.Y, 0f, Skin + 1e-3f);
        var c = gear.Mover.WorldCenter;
        Assert.Equal(p.X, c.X, 4);
        Assert.Equal(p.Y + 1f, c.Y, 4);
        Assert.Equal(p.Z, c.Z, 4);
    }

    [Fact]
    public void An_off_axis_centre_turns_with_the_heading_only()
    {
        using var host = new HeadlessHost(1f / 60f);
        var mover = Arena.Mover(host.Engine, Vector3.Zero);
        mover.Center = new Vector3(0, 1, 0.5f);

        mover.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var turned = mover.WorldCenter;
        // The tip is the right-hand factor, so it acts before the yaw. It leaves the object's
        // forward axis pointing straight down, where a heading can no longer be read from that
        // axis's level part.
        mover.Transform.Rotation = Rotation.Euler(0f, 90f, 0f) * Rotation.Euler(90f, 0f, 0f);
        var turnedAndTipped = mover.WorldCenter;

        // A quarter turn to the right brings +Z round to +X; the tip changes nothing.
        Assert.Equal(0.5f, turned.X, 4);
        Assert.Equal(1f, turned.Y, 4);
        Assert.Equal(0f, turned.Z, 4);
        Assert.Equal(turned.X, turnedAndTipped.X, 4);
        Assert.Equal(turned.Y, turnedAndTipped.Y, 4);
        Assert.Equal(turned.Z, turnedAndTipped.Z, 4);
    }

    /// <summary>
    /// Needs a CharacterMover on the same object, which it looks up on each use. Arena.Mover adds
    /// that first, and the tests then attach the Walker to its object.
    /// </summary>
    private sealed class Walker : Component
    {
        public Vector3 Velocity { get; set; }

        public float VerticalSpeed { get; private set; }

        public CharacterMover Mover => GetComponent<CharacterMover>()!;

        protected internal override void Tick()
        {
            var dt = Time.DeltaTime;
            // Made even when the velocity is zero, because this move refreshes IsGrounded, which
            // the next line reads to decide about falling.
            Mover.Move(Velocity * dt);
            // Speed is gained before it is used: the first airborne frame at 1/60 s falls at 40 /
            // 60, about 0.67 m/s. The maximum with -30 caps the fall at 30 m/s, and touching
            // ground resets it.
            VerticalSpeed = Mover.IsGrounded ? 0f : MathF.Max(VerticalSpeed - (40f * dt), -30f);
            if (VerticalSpeed != 0f)
            {
                Mover.Move(new Vector3(0, VerticalSpeed * dt, 0));
            }
        }
    }

    /// <summary>
    /// Reads position and flags from inside the callback, so a test can compare what a handler sees
    /// at that moment with the state after the move.
    /// </summary>
    private sealed class HitListener : Component, IMoverHitHandler
    {
        public List<MoverHit> Hits { get; } = [];

        public Vector3 SeenPosition { get; private set; }

        public CollisionFlags SeenFlags { get; private set; }

        public void OnMoverHit(in MoverHit hit)
        {
            Hits.Add(hit);
            SeenPosition = Transform.Position;
            SeenFlags = hit.Mover.CollisionFlags;
        }
    }

    private sealed class Thrower : Component, IMoverHitHandler
    {
        public void OnMoverHit(in MoverHit hit) => throw new InvalidOperationException("hit");
    }

    /// <summary>
    /// Destroys the object while its contacts are still being handed out, so that the handlers
    /// added after it can be shown to stay silent.
    /// </summary>
    private sealed class Destroyer : Component, IMoverHitHandler
    {
        public void OnMoverHit(in MoverHit hit) => Engine.Destroy(SceneObject);
    }

    /// <summary>Pushes both movers apart on contact with another mover, as the Gears' separation does.</summary>
    private sealed class Pusher : Component, IMoverHitHandler
    {
        public int Calls { get; private set; }

        public void OnMoverHit(in MoverHit hit)
        {
            // Floors and walls are passed over before the counter, so Calls counts contacts with
            // movers only.
            if (hit.Collider is not CharacterMover other)
            {
                return;
            }

            Calls++;
            // Points from the other mover toward this one, so this one backs off along it and the
            // other goes the opposite way, 0.2 m each.
            var d = Vector3.Normalize(Transform.Position - other.Transform.Position);
            hit.Mover.Move(d * 0.2f);
            other.Move(-d * 0.2f);
        }
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and equal values must share a hash, so
        /// one constant serves for all of them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
