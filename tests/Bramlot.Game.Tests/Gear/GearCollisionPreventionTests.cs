/*
 * Checks the component that keeps Gears from overlapping, from sinking through the floor and from
 * standing on each other's heads. The tests place Gears in a bad position, step the scene and read
 * where the component has moved them; its debug log, switched on first, tells which rule acted.
 */
using System.Numerics;
using Bramlot.Engine.Physics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Gear;

public sealed class GearCollisionPreventionTests : IDisposable
{
    /// <summary>
    /// The frame is as long as the 0.02 s physics step used in the sums below, so one Step
    /// corresponds to one physics step.
    /// </summary>
    private readonly GearScene scene = new(1f / 50f);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Two_gears_too_close_are_pushed_apart_every_physics_step_until_they_stand_the_separation_apart()
    {
        var a = GearScene.Gear(scene.Engine, "Player Gear", new Vector3(-0.7f, GearScene.StandingHeight, 0));
        var b = GearScene.Gear(scene.Engine, "Enemy Gear", new Vector3(0.7f, GearScene.StandingHeight, 0));
        scene.Host.Step();
        a.GetComponent<GearCollisionPrevention>()!.enableDebugLog = true;
        // The distance is read after the first frame, which may already have pushed the Gears
        // apart.
        var before = Vector3.Distance(a.Transform.Position, b.Transform.Position);

        scene.Host.Step();
        var after = Vector3.Distance(a.Transform.Position, b.Transform.Position);

        // Each Gear's own check moves both by half the overlap × push × fixed step, one after the other.
        var first = before + (2f * (2f - before) / 2f * 10f * 0.02f);
        var second = first + (2f * (2f - first) / 2f * 10f * 0.02f);
        // Starting from 1.4, for example, the first check adds 0.6 × 0.2 = 0.12 and gives 1.52;
        // the second adds 0.48 × 0.2 and gives 1.616.
        Assert.Equal(second, after, 3);
        Assert.True(scene.Host.LogSink.Contains("[GearCollisionPrevention] Separating gears: Player Gear <-> Enemy Gear, Distance: " + before.ToString("F2")));

        scene.Host.StepSeconds(2f);
        Assert.Equal(2f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 2);
        Assert.Equal(0f, a.Transform.Position.Z, 4);
        // Both Gears move by equal amounts, so they stay mirrored about the origin.
        Assert.Equal(-b.Transform.Position.X, a.Transform.Position.X, 3);
    }

    [Fact]
    public void A_gear_that_sank_below_the_floor_limit_is_put_back_at_height_one_in_the_next_physics_step()
    {
        var gear = scene.Gear();
        // The mover is off while the position is written and on again before the step, so the
        // rescue is seen on a working Gear.
        gear.mover!.Enabled = false;
        gear.Transform.Position = new Vector3(3, -6, 4);
        gear.mover.Enabled = true;
        gear.GetComponent<GearCollisionPrevention>()!.enableDebugLog = true;

        scene.Host.Step();

        Assert.Equal(3f, gear.Transform.Position.X, 4);
        Assert.Equal(4f, gear.Transform.Position.Z, 4);
        // The range leaves room for a little falling within the same frame.
        Assert.InRange(gear.Transform.Position.Y, 0.9f, 1f);
        Assert.True(gear.mover.Enabled);
        Assert.True(scene.Host.LogSink.Contains("[GearCollisionPrevention] Player Gear fell below ground, repositioning to safe height"));
    }

    [Fact]
    public void The_top_trigger_sits_above_the_head_and_pushes_a_gear_standing_on_it_off_sideways()
    {
        var lower = scene.Gear("Player Gear");
        var top = lower.GetComponent<GearCollisionPrevention>()!.TopCollider!;
        Assert.Equal(new Vector3(0, 2.25f, 0), top.Transform.LocalPosition);
        var capsule = top.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);
        Assert.Equal((0.6f, 1f), (capsule.Radius, capsule.Height));

        // A Gear dropped onto the head, slightly to the side, is pushed off along x only.
        var upper = scene.Gear("Enemy Gear", new Vector3(0.3f, 0, 0), height: 2.2f);
        scene.Host.StepSeconds(0.5f);
        // The Gear started at 0.3, so passing 0.5 proves a push; with no offset in z there is
        // nothing to push it that way.
        Assert.True(upper.Transform.Position.X > 0.5f, upper.Transform.Position.ToString());
        Assert.Equal(0f, upper.Transform.Position.Z, 3);
    }
}
