/*
 * Checks how a particle system gives birth to particles, ages and moves them, and where it draws
 * its random numbers. Each test builds its effect with Make, adjusts the settings it cares about,
 * then steps a headless host or calls Emit and reads the particles back. Settings must be in place
 * before the step or Emit that should use them, because a system starts by itself on the first
 * frame unless it was stopped. Where a frame length is given, time is frames times that length, so
 * the expected counts can be worked out by hand.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// A single cycle of one second that does not loop. With the default rate of 0 nothing is
    /// emitted over time, so counts come from the bursts, rate or Emit calls a test adds.
    /// </summary>
    private static ParticleSystem Make(HeadlessHost host, float lifetime = 1f, float rate = 0f)
    {
        var ps = host.Engine.CreateObject("Effect").AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = lifetime;
        ps.Main.Looping = false;
        ps.Main.Duration = 1f;
        ps.Emission.RateOverTime = rate;
        return ps;
    }

    [Fact]
    public void Bursts_fire_once_at_their_time_and_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var ps = Make(host, lifetime: 0.5f);
        ps.Main.Duration = 0.5f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 120), new ParticleBurst(0.15f, 30));
        host.Step();
        Assert.Equal(120, ps.ParticleCount);
        host.Step(3); // 0.2 s of cycle: the second burst has fired, the first is not yet dead.
        Assert.Equal(150, ps.ParticleCount);
        host.Step(7); // 0.55 s after the first burst its particles are gone; the second's live on.
        Assert.Equal(30, ps.ParticleCount);
        // Seventeen frames make 0.85 s. The second burst dies at 0.15 + 0.5 = 0.65 s and the 0.5 s
        // cycle is over, so the system must stop without being told to.
        host.Step(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped, "a cycle that does not loop ends once its particles are gone");
    }

    /// <summary>
    /// At 30 per second a 0.02 s frame is worth 0.6 of a particle, so the fraction has to carry
    /// over between frames. The 10 s lifetime outlasts the run, which makes the live count equal
    /// the births; one fewer is allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, 50)]
    [InlineData(30f, 2f, 60)]
    public void Rate_over_time_emits_rate_times_seconds_while_the_cycle_runs(float rate, float seconds, int expected)
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var ps = Make(host, lifetime: 10f, rate: rate);
        ps.Main.Duration = seconds;
        host.StepSeconds(seconds + 1f); // past the end of the cycle: nothing more is born.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Max_particles_caps_births_and_emit_works_when_stopped()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, lifetime: 5f);
        ps.Main.MaxParticles = 75;
        ps.Stop();
        // Emit bypasses the stopped cycle but not the cap: of 200 asked for, 75 are born.
        ps.Emit(200);
        Assert.Equal(75, ps.ParticleCount);
        host.Step(10);
        Assert.Equal(75, ps.ParticleCount);
        // Clearing takes effect at once, with no step needed before the count reads 0.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_keeps_live_particles_and_play_on_awake_is_skipped_when_stopped_first()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var ps = Make(host, lifetime: 1f, rate: 100f);
        ps.Main.Looping = true;
        ps.Stop(); // before the first frame: it must not start by itself.
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.Step(5);
        var alive = ps.ParticleCount;
        // Ten births per 0.1 s frame over five frames make about 50, and none has reached its 1 s
        // lifetime yet.
        Assert.InRange(alive, 45, 55);
        ps.Stop();
        host.Step(); // no new births, the old ones age on.
        Assert.InRange(ps.ParticleCount, 1, alive);
        // With the step above this is 1.1 s since the stop, longer than any particle can live.
        host.Step(10);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_gravity_pulls_them_down()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var ps = Make(host, lifetime: 5f);
        ps.Main.SimulationSpace = ParticleSystem.Space.World;
        ps.Main.StartSpeed = 0f;
        ps.Main.GravityModifier = 1f;
        // Without a shape the particle is born at the emitter's origin, and with no start speed
        // gravity alone moves it.
        ps.Shape.Enabled = false;
        ps.Emit(1);
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(10);
        var p = ps.Particles[0];
        Assert.Equal(0f, p.Position.X, 3);
        // Half of g times t squared is about 4.9 m after 1 s. Steps of 0.1 s give roughly 4.4 or
        // 5.4 m, depending on whether position or velocity is advanced first, and the bound of 4
        // admits both.
        Assert.True(p.Position.Y < -4f, $"after a second of gravity the particle should have fallen about 5 m, it is at {p.Position.Y}");
    }

    [Theory]
    [InlineData(ParticleSystem.ShapeType.Sphere)]
    [InlineData(ParticleSystem.ShapeType.Hemisphere)]
    [InlineData(ParticleSystem.ShapeType.Cone)]
    [InlineData(ParticleSystem.ShapeType.Circle)]
    [InlineData(ParticleSystem.ShapeType.Box)]
    public void Shapes_place_births_inside_them_moving_along_unit_directions(ParticleSystem.ShapeType shape)
    {
        using var host = new HeadlessHost();
        var ps = Make(host, lifetime: 5f);
        ps.Shape.ShapeType = shape;
        ps.Shape.Radius = 2f;
        ps.Main.StartSpeed = 1f;
        // No frame runs after this, so the loop sees particles as they were born. The start speed
        // of 1 makes each velocity a plain direction.
        ps.Emit(300);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 3);
            Assert.True(p.Position.Length() <= 2.0001f, $"{shape} put a particle at {p.Position}");
            // Sphere and Box have no case of their own; only the length checks above apply to
            // them.
            switch (shape)
            {
                case ParticleSystem.ShapeType.Hemisphere:
                    Assert.True(p.Position.Z >= 0f && p.Velocity.Z >= 0f);
                    break;
                case ParticleSystem.ShapeType.Cone:
                    // Cone births lie on the flat base at z = 0 and head within 25° of +Z, so Z is
                    // at least cos 25°, about 0.906. The test sets no angle and so depends on the
                    // cone's default.
                    Assert.True(p.Position.Z == 0f && p.Velocity.Z >= MathF.Cos(25f * MathF.PI / 180f) - 1e-4f);
                    break;
                case ParticleSystem.ShapeType.Circle:
                    Assert.True(p.Position.Z == 0f && p.Velocity.Z == 0f);
                    break;
            }
        }
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        // Each run has its own host on the same seed. The arrays are compared without tolerance,
        // so a changed number or order of random draws shows up.
        float[] Run()
        {
            using var host = new HeadlessHost(seed: 42);
            var ps = Make(host, lifetime: 2f, rate: 40f);
            ps.Main.StartSpeed = new MinMaxCurve(1f, 5f);
            ps.Shape.ShapeType = ParticleSystem.ShapeType.Sphere;
            host.Step(30);
            var result = new float[ps.ParticleCount];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = ps.Particles[i].Position.X;
            }

            return result;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Colour_and_size_over_lifetime_follow_the_particle_age()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var ps = Make(host, lifetime: 1f);
        ps.Main.StartSize = 2f;
        ps.SizeOverLifetime.Enabled = true;
        // The curve scales the start size: halfway it gives 0.5, and 2 × 0.5 is the 1 expected
        // below. The alpha keys fade from 1 to 0 in the same way.
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(0f, 1f, 1f, 0f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient([(0f, Color.White)], [(0f, 1f), (1f, 0f)]);
        ps.Emit(1);
        host.Step(5); // half its life
        Assert.Equal(1f, ps.Particles[0].Size, 3);
        Assert.Equal(0.5f, ps.Particles[0].Color.A, 3);
    }

    [Fact]
    public void A_system_with_a_random_source_of_its_own_leaves_the_engines_draws_as_they_were()
    {
        // Two engines on one seed: in one, an effect with its own source plays and emits; the
        // numbers the engine's source gives next are the same in both.
        using var quiet = new HeadlessHost(seed: 42);
        using var showing = new HeadlessHost(seed: 42);
        var ps = Make(showing, lifetime: 0.3f, rate: 200f);
        ps.Main.StartDelay = new MinMaxCurve(0f, 0.05f);
        ps.Main.StartSpeed = new MinMaxCurve(1f, 5f);
        ps.Emission.SetBursts(new ParticleBurst(0f, 20));
        // Set before the first Play or step, so that the random delay and speeds are never drawn
        // from the engine's source.
        ps.RandomSource = new RandomSource(5);
        ps.Play();
        quiet.Step(30);
        showing.Step(30);

        // Guards the next check, which would prove nothing if the effect had emitted no particles.
        Assert.True(ps.ParticleCount > 0, "the effect emitted");
        // Takes one number from each engine, so the two sources are still level when the second
        // half begins.
        Assert.Equal(quiet.Engine.Random.NextUInt(), showing.Engine.Random.NextUInt());

        // And the engine's own source is what a system without one draws from.
        ps.RandomSource = null;
        ps.Stop(clear: true);
        ps.Play();
        showing.Step(5);
        Assert.NotEqual(quiet.Engine.Random.NextUInt(), showing.Engine.Random.NextUInt());
    }
}
