/*
 * Checks what the neverDrawn and settingsInMemory options of HeadlessHost change and what they
 * must leave alone. The particle test plays one scripted effect through Run on a drawn and a never
 * drawn host and compares the two frame by frame. The other tests build a host per row and read
 * engine state after a few steps or after shutdown.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Tests.Core;

public sealed class HeadlessHostOptionsTests
{
    /// <summary>
    /// Each shape is paired with one looping value, so both looping and one-shot effects are
    /// covered without running every combination.
    /// </summary>
    public static TheoryData<ParticleSystem.ShapeType, bool> Emitters => new()
    {
        { ParticleSystem.ShapeType.Sphere, true },
        { ParticleSystem.ShapeType.Hemisphere, false },
        { ParticleSystem.ShapeType.Circle, true },
        { ParticleSystem.ShapeType.Box, false },
        { ParticleSystem.ShapeType.Cone, true },
    };

    [Theory]
    [MemberData(nameof(Emitters))]
    public void Particles_of_a_never_drawn_engine_live_die_and_draw_random_numbers_as_drawn_ones_do(ParticleSystem.ShapeType shape, bool looping)
    {
        var drawn = Run(neverDrawn: false, shape, looping);
        var skipped = Run(neverDrawn: true, shape, looping);

        Assert.Equal(drawn.Counts, skipped.Counts);
        Assert.Equal(drawn.Running, skipped.Running);
        // Both hosts share a seed, so a run that drew more or fewer random numbers would be
        // expected to give another value here.
        Assert.Equal(drawn.NextRandom, skipped.NextRandom);
        // Guards against an empty pass: two runs that never emitted a particle would also be
        // equal.
        Assert.Contains(drawn.Counts, c => c > 0);
    }

    [Theory]
    [InlineData(false, 5, 1, 5)]
    [InlineData(true, 0, 0, 0)]
    public void A_never_drawn_engine_keeps_no_trail_points_nor_renderer_list_and_lays_the_UI_out_only_when_asked(bool neverDrawn, int points, int renderers, long passes)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f, neverDrawn: neverDrawn);
        var trail = host.Engine.CreateObject("Beam").AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.1f;
        // Each step moves the trail by 1, well past the minimum distance of 0.1, so five steps
        // leave five points when drawn.
        for (var i = 1; i <= 5; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i);
            host.Step();
        }

        Assert.Equal(points, trail.PositionCount);
        Assert.Equal(renderers, host.Engine.RenderWorld.Renderers.Count);
        Assert.Single(host.Engine.RenderWorld.Trails);
        Assert.Equal(passes, host.Engine.UI.PassCount);
        // A forced layout adds exactly one pass in both modes: 5 becomes 6 and 0 becomes 1.
        host.Engine.UI.ForceUpdateCanvases();
        Assert.Equal(passes + 1, host.Engine.UI.PassCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_host_that_keeps_its_settings_in_memory_reads_them_back_and_writes_no_file(bool inMemory, bool written)
    {
        using var host = new HeadlessHost(settingsInMemory: inMemory);
        host.Engine.Settings.SetInt("BattleResult", 1);
        // The file check comes after shutdown, and the value must still be readable then in both
        // modes.
        host.Engine.Shutdown();

        Assert.Equal(1, host.Engine.Settings.GetInt("BattleResult"));
        Assert.Equal(written, File.Exists(host.SettingsPath));
    }

    private static (List<int> Counts, List<bool> Running, float NextRandom) Run(bool neverDrawn, ParticleSystem.ShapeType shape, bool looping)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f, seed: 9, neverDrawn: neverDrawn);
        var ps = host.Engine.CreateObject("Effect").AddComponent<ParticleSystem>();
        ps.Main.Looping = looping;
        ps.Main.Duration = 0.8f;
        ps.Main.StartLifetime = new MinMaxCurve(0.2f, 0.9f);
        ps.Main.StartSpeed = new MinMaxCurve(1f, 4f);
        // At 90 per second and lifetimes around 0.55 s some 50 particles would be alive, so the
        // cap of 40 comes into play.
        ps.Main.MaxParticles = 40;
        ps.Emission.RateOverTime = 90f;
        ps.Emission.SetBursts(new ParticleBurst(0.1f, 25));
        ps.Shape.ShapeType = shape;
        ps.Shape.RandomDirectionAmount = 0.3f;
        ps.SizeOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Enabled = true;
        var counts = new List<int>();
        var running = new List<bool>();
        // 150 frames of 1/60 s make 2.5 s. The stop at frame 100, about 1.67 s in, falls after two
        // 0.8 s durations, and the last 50 frames watch the particles run out.
        for (var frame = 0; frame < 150; frame++)
        {
            ps.Transform.Position = new Vector3(frame * 0.05f, 0f, 0f);
            if (frame == 100)
            {
                ps.Stop();
            }

            host.Step();
            counts.Add(ps.ParticleCount);
            running.Add(ps.IsRunning);
        }

        return (counts, running, host.Engine.Random.Value);
    }
}
