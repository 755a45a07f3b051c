/*
 * Checks the particle effects that follow a Gear's movement: the thruster plume, the jump plume,
 * landing and step bursts, walking dust, and the variant that hangs its effects on the model's
 * bones. PoseRig.Build makes the Gear, with the effect component added in its callback. Each
 * behaviour test then drives the GearController as a player's input would, steps frames and
 * compares particle counts. The effects are never triggered directly, apart from the explosion;
 * they react to the controller's state as frames pass, so a count may only be read after a step.
 */
using System.Numerics;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.SpareParts;
using Bramlot.Game.Tests.Gear;

namespace Bramlot.Game.Tests.Effects;

/// <summary>
/// Shares its collection with the other allocation tests, so that xUnit does not run them at the
/// same time.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class MovementEffectsTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    private (GearController Gear, SimpleMovementEffects Effects) SimpleGear()
    {
        var gear = PoseRig.Build(scene, "Player Gear", o => o.AddComponent<SimpleMovementEffects>());
        return (gear, gear.GetComponent<SimpleMovementEffects>()!);
    }

    [Fact]
    public void A_boost_dash_runs_the_thruster_plume_at_50_a_second_until_it_ends()
    {
        var (gear, effects) = SimpleGear();
        var plume = effects.BoostEffect!;
        Assert.Equal(SimpleMovementEffects.BoostOffset, plume.Transform.LocalPosition);
        Assert.False(plume.IsPlaying);

        gear.HandleDash(true);
        // Half a second at 50 a second is 25 particles; the range leaves room for how the first
        // and last frames round.
        scene.Host.StepSeconds(0.5f);
        Assert.True(plume.IsPlaying);
        Assert.InRange(plume.ParticleCount, 23, 26);

        gear.HandleDash(false);
        scene.Host.Step();
        Assert.False(plume.IsPlaying);
        // Stopping ends only the emission. Particles already in the air live out their time, and
        // within 0.9 s the last one has to be gone.
        scene.Host.StepSeconds(0.9f);
        Assert.Equal(0, plume.ParticleCount);
    }

    [Fact]
    public void Dashing_with_the_plume_and_exploding_allocate_nothing_frame_by_frame()
    {
        var (gear, effects) = SimpleGear();
        var explosion = gear.SceneObject.AddComponent<ExplosionEffect>();
        // Warm-up: the plume runs for a second and the explosion is triggered before counting
        // starts, so the cost of starting them is left out and only the running frames are
        // measured.
        gear.HandleDash(true);
        scene.Host.StepSeconds(1f);
        explosion.TriggerExplosionTest();
        scene.Host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the zero above: it would mean nothing if the plume or the explosion had already
        // died down during the 60 measured frames.
        Assert.True(effects.BoostEffect!.ParticleCount > 30);
        Assert.True(explosion.explosionParticles!.ParticleCount > 100);
    }

    [Fact]
    public void In_the_air_the_jump_plume_runs_and_the_landing_kicks_one_ring_of_dust()
    {
        var (gear, effects) = SimpleGear();
        var jump = effects.JumpEffect!;
        var foot = effects.FootEffect!;

        gear.StartJump();
        scene.Host.StepSeconds(0.3f);
        Assert.True(jump.IsPlaying);
        gear.StopJump();
        // How long the fall takes is up to the controller, so this steps until it reports the
        // landing. The loop has no frame limit and relies on LandingStun being reached.
        while (gear.CurrentMovementState != GearController.MovementState.LandingStun)
        {
            scene.Host.Step();
        }

        // The effects tick before the controller here: they see the landing a frame later.
        scene.Host.Step();
        Assert.False(jump.IsPlaying);
        Assert.Equal(SimpleMovementEffects.LandingBurstCount, foot.ParticleCount);
        scene.Host.StepSeconds(0.3f);
        // A second burst while the Gear is still in its landing stun would push the count above
        // that of one burst.
        Assert.True(foot.ParticleCount <= SimpleMovementEffects.LandingBurstCount);
    }

    [Fact]
    public void Two_steps_in_a_row_show_one_white_burst_of_100()
    {
        var (gear, effects) = SimpleGear();
        var foot = effects.FootEffect!;

        gear.HandleMovementInput(Vector2.UnitX, VirtualPad.MovementType.Step);
        scene.Host.Step(4);
        Assert.Equal(SimpleMovementEffects.StepBurstCount, foot.ParticleCount);
        Assert.Equal(Engine.Mathematics.Color.White, foot.Main.StartColor.Color);

        // The opposite step comes while the first burst is still alive and the Gear is still
        // stepping. A burst for each input would double the count.
        gear.HandleMovementInput(-Vector2.UnitX, VirtualPad.MovementType.Step);
        scene.Host.Step(4);
        Assert.Equal(GearController.MovementState.Stepping, gear.CurrentMovementState);
        Assert.Equal(SimpleMovementEffects.StepBurstCount, foot.ParticleCount);
    }

    [Fact]
    public void Walking_puffs_dust_every_quarter_second()
    {
        var (gear, effects) = SimpleGear();
        var foot = effects.FootEffect!;
        var rounds = 0;
        var last = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            gear.HandleMovementInput(Vector2.UnitY, VirtualPad.MovementType.Walk);
            scene.Host.Step();
            // The smallest round is two puffs of 5, so a jump of more than 9 within one frame
            // marks a round, while a single puff of 5 does not. The input is repeated every frame,
            // as a held stick would give it.
            if (foot.ParticleCount > last + 9)
            {
                rounds++;
            }

            last = foot.ParticleCount;
        }

        // Two to three puffs of 5 to 11 particles each round: 10 to 33 at once, four rounds a second.
        Assert.InRange(rounds, 3, 5);
        Assert.Equal(SimpleMovementEffects.FootOffset, foot.Transform.LocalPosition);
    }

    [Fact]
    public void The_bone_effects_hang_on_the_feet_and_chest_and_burst_both_feet_at_a_step()
    {
        var gear = PoseRig.Build(scene, "Player Gear", o => o.AddComponent<MovementEffectManager>());
        var effects = gear.GetComponent<MovementEffectManager>()!;

        Assert.Equal("Foot_L", effects.LeftFootParticle!.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Foot_R", effects.RightFootParticle!.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Chest", effects.BoostParticle!.Transform.Parent!.SceneObject.Name);

        gear.HandleMovementInput(Vector2.UnitX, VirtualPad.MovementType.Step);
        scene.Host.Step();
        Assert.Equal(MovementEffectManager.StepBurstCount, effects.LeftFootParticle.ParticleCount);
        Assert.Equal(MovementEffectManager.StepBurstCount, effects.RightFootParticle.ParticleCount);
        // The burst particles are twice the size set in the main module, and the module itself
        // still reads 0.3 afterwards, so the larger size belongs to the burst alone.
        Assert.Equal(0.3f, effects.LeftFootParticle.Main.StartSize.Constant);
        Assert.All(effects.LeftFootParticle.Particles.ToArray(), p => Assert.Equal(0.6f, p.StartSize, 3));
    }

    [Fact]
    public void A_model_without_the_chest_armature_gets_foot_effects_but_no_plume_with_one_warning()
    {
        var gear = PoseRig.Build(scene, "Player Gear", o =>
        {
            // Renaming the armature before the manager is added makes its search for the chest
            // fail, while the path to the feet stays intact.
            o.Transform.Find("VarkelAnimated/Module_Varkel_Chest(Dromik)/Varkel_Chest(Dromik)/Varkel_Chest_Armature")!.SceneObject.Name = "Spare";
            o.AddComponent<MovementEffectManager>();
        });
        var effects = gear.GetComponent<MovementEffectManager>()!;

        Assert.NotNull(effects.LeftFootParticle);
        Assert.NotNull(effects.RightFootParticle);
        Assert.Null(effects.BoostParticle);
        // Exactly one message with this prefix: the missing chest is reported once, and the feet
        // give no warning of their own.
        Assert.Single(scene.Host.LogSink.Messages, m => m.StartsWith("[MovementEffectManager]", StringComparison.Ordinal));
        Assert.True(scene.Host.LogSink.Contains("[MovementEffectManager] Back attachment point not found!"));
    }
}
