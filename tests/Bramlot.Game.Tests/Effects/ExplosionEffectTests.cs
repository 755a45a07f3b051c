/*
 * Checks ExplosionEffect on a single gear: the timing and size of its bursts, the latch that
 * allows one explosion per life, and the hiding and respawn around it. ExplodingGear builds the
 * gear, Destroy takes its last hit points, and that alone sets off the blast. The tests then step
 * the scene and count particles, and call SetGearInvisible and OnRespawn themselves where a case
 * needs them.
 */
using System.Numerics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Tests.Gear;

namespace Bramlot.Game.Tests.Effects;

public sealed class ExplosionEffectTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The particle count must be set before the step, because the particle systems are sized from
    /// it when the component starts. Piece is a child renderer that shows whether the gear is
    /// visible.
    /// </summary>
    private (GearController Gear, ExplosionEffect Explosion, MeshRenderer Piece) ExplodingGear(int particleCount = 150)
    {
        var o = scene.Engine.CreateObject("Enemy Gear");
        var piece = scene.Engine.CreateObject("Piece", o.Transform).AddComponent<MeshRenderer>();
        piece.Material = new Material(Shader.Standard);
        o.AddComponent<GearAnimator>();
        var gear = o.AddComponent<GearController>();
        gear.gearName = "Enemy Gear";
        var explosion = o.AddComponent<ExplosionEffect>();
        explosion.particleCount = particleCount;
        scene.Host.Step();
        return (gear, explosion, piece);
    }

    /// <summary>
    /// Deals exactly the hit points that are left. At zero that is no damage, so a gear has to be
    /// refilled before it can be destroyed again.
    /// </summary>
    private static void Destroy(GearController gear) => gear.TakeDamage(gear.GetCurrentHP(), false, false, Vector3.Zero);

    [Fact]
    public void At_zero_hp_the_blast_bursts_120_then_30_and_the_cloud_75_after_0_4_s_then_all_stop_at_2_s()
    {
        var (gear, explosion, _) = ExplodingGear();
        var main = explosion.explosionParticles!;
        var cloud = explosion.SecondaryExplosion!;

        Destroy(gear);
        scene.Host.Step();
        Assert.True(explosion.IsExploding());
        // Of the 150 particles, four fifths (120) come at once and the other 30 follow within the
        // next 0.2 s.
        Assert.Equal(120, main.ParticleCount);
        Assert.Equal(0, cloud.ParticleCount);
        Assert.Equal(2, explosion.Flash!.ParticleCount);
        Assert.Equal(22, explosion.Fireball!.ParticleCount);

        scene.Host.StepSeconds(0.2f);
        Assert.Equal(150, main.ParticleCount);
        Assert.Equal(15f, main.Main.StartSpeed.Constant);

        scene.Host.StepSeconds(0.25f);
        // The cloud gets half the count, 150 / 2 = 75, and starts at 9, three fifths of the main
        // blast's speed of 15. It was still empty in the first frame because it waits 0.4 s.
        Assert.Equal(75, cloud.ParticleCount);
        Assert.Equal(75, cloud.Main.MaxParticles);
        Assert.Equal(9f, cloud.Main.StartSpeed.Constant, 3);

        // A little over 2 s after the hit, when the four systems must have stopped.
        scene.Host.StepSeconds(1.6f);
        Assert.False(explosion.IsExploding());
        Assert.True(main.IsStopped && cloud.IsStopped && explosion.Flash.IsStopped && explosion.Fireball.IsStopped);
    }

    [Fact]
    public void Hp_events_at_zero_twice_fire_one_explosion_until_the_respawn()
    {
        var (gear, explosion, _) = ExplodingGear();
        var main = explosion.explosionParticles!;

        Destroy(gear);
        scene.Host.StepSeconds(0.3f);
        // Hits the gear at zero hit points while the blast is still running.
        gear.TakeDamage(10f, false, false, Vector3.Zero);
        scene.Host.StepSeconds(2.5f);
        Assert.Equal(0, main.ParticleCount);
        Assert.True(explosion.HasExploded);

        // Now the blast is long over, so it is HasExploded, which stays set until the respawn,
        // that must keep a new one from starting.
        gear.TakeDamage(10f, false, false, Vector3.Zero);
        scene.Host.Step();
        Assert.Equal(0, main.ParticleCount);
    }

    [Fact]
    public void Hiding_switches_the_gear_off_and_clears_the_blast_and_the_respawn_shows_it_ready_to_explode_again()
    {
        var (gear, explosion, piece) = ExplodingGear();

        Destroy(gear);
        scene.Host.StepSeconds(0.5f);
        // Called in mid-blast: it has to remove the live particles as well as switch off the
        // renderers.
        explosion.SetGearInvisible();
        Assert.False(piece.Enabled);
        Assert.Equal(0, explosion.explosionParticles!.ParticleCount);
        Assert.Equal(0, explosion.Fireball!.ParticleCount);

        // Still hidden when the blast's time is over: only the respawn shows it.
        scene.Host.StepSeconds(2f);
        Assert.False(piece.Enabled);

        // Refilled before OnRespawn and before the next Destroy, which would otherwise deal zero
        // damage.
        gear.SetHPToMax();
        explosion.OnRespawn();
        Assert.True(piece.Enabled);
        Assert.False(explosion.HasExploded);

        Destroy(gear);
        scene.Host.Step();
        Assert.Equal(120, explosion.explosionParticles.ParticleCount);
    }

    [Fact]
    public void A_hundred_explosions_and_respawns_leave_no_object_and_no_particle_behind()
    {
        var (gear, explosion, _) = ExplodingGear();
        scene.Host.Step();
        // The baseline is taken once the gear has settled, so objects and routines made during
        // set-up do not count as leftovers.
        var objects = scene.Engine.ObjectCount;
        var routines = scene.Engine.Routines.RunningCount;

        for (var i = 0; i < 100; i++)
        {
            Destroy(gear);
            scene.Host.StepSeconds(0.5f);
            explosion.SetGearInvisible();
            // With the 0.5 s before it, a round lasts 2.1 s, longer than the 2 s blast, so its
            // routine can end before the next round starts.
            scene.Host.StepSeconds(1.6f);
            gear.SetHPToMax();
            explosion.OnRespawn();
            scene.Host.Step();
        }

        Assert.Equal(objects, scene.Engine.ObjectCount);
        Assert.Equal(routines, scene.Engine.Routines.RunningCount);
        Assert.False(explosion.IsExploding());
    }

    [Fact]
    public void New_settings_reach_the_blast_and_a_smaller_count_halves_the_cloud()
    {
        var (gear, explosion, _) = ExplodingGear(particleCount: 41);
        // Half of 41, rounded down.
        Assert.Equal(20, explosion.SecondaryExplosion!.Main.MaxParticles);

        explosion.SetExplosionSettings(new Engine.Mathematics.Color(0f, 0.5f, 1f, 1f), 60, 4f, 10f);
        Destroy(gear);
        scene.Host.Step();

        var main = explosion.explosionParticles!;
        Assert.Equal(60, main.Main.MaxParticles);
        Assert.Equal(10f, main.Main.StartSpeed.Constant);
        // The first burst keeps its size from set-up: four fifths of 41 is 32.8, cut to 32. The
        // new count of 60 shows in MaxParticles, not here.
        Assert.Equal(32, main.ParticleCount);
    }
}
