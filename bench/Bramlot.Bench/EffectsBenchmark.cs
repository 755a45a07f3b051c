/*
 * Weighs what the battle's effects cost by running the same battle with them on and off. Run first
 * counts bytes headless, one battle after the other, then hands Drawn to the render harness, which
 * times two engines sharing one window. Either way a WorstMoment drives the battle: it is built on
 * an engine whose battle scene is already loaded, run through the warm-up, read once for its
 * particles, and only then measured. Summarise turns the drawn frame times into a median and a
 * 99th percentile.
 */
using System.Diagnostics;
using Bramlot.Desktop.Testing;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

/// <summary>
/// "--effects": the battle at the effects' worst moment, both Gears boost-dashing (thruster
/// plumes) while the enemy explodes over and over, against the same battle doing the same with
/// its effects switched off. Frame time is measured drawn (in the render harness's window, the
/// two battles taking turns in blocks of frames) and bytes per frame headless.
/// </summary>
internal static class EffectsBenchmark
{
    private const int Warmup = 360;
    private const int Frames = 1800;
    /// <summary>
    /// Frames one battle runs before the other takes its turn; 1,800 frames make 90 blocks of 20
    /// for each battle.
    /// </summary>
    private const int Block = 20;

    public static int Run()
    {
        Console.WriteLine($"Battle, both Gears boost-dashing, the enemy exploding again every {ExplosionPeriod} s; {Frames} frames of 1/60 s after {Warmup} warm-up:");
        foreach (var effects in new[] { true, false })
        {
            using var host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e));
            host.LoadScene(SceneNames.BattleScene);
            var worst = new WorstMoment(host.Engine, effects);
            for (var i = 0; i < Warmup; i++)
            {
                worst.Frame();
            }

            // The first read gathers the particle systems into an array; after the warm-up it
            // finds those built at set-up and stays out of the byte count.
            _ = worst.Particles;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Frames; i++)
            {
                worst.Frame();
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"  headless, effects {(effects ? "on " : "off")}: {(double)bytes / Frames,10:F2} bytes allocated per frame, {worst.Particles} particles alive at the end");
        }

        var harness = RenderHarness.TryShared(out var reason);
        // The headless figures are already printed by now; the return value 2 tells the caller
        // that the drawn half is missing.
        if (harness is null)
        {
            Console.Error.WriteLine($"effects benchmark: no drawn measurement ({reason}); run it under xvfb-run");
            return 2;
        }

        var (on, off) = harness.Invoke(() => Drawn(harness));
        foreach (var r in new[] { on, off })
        {
            Console.WriteLine($"  drawn 1280 x 720, {r.Name,-12} median {r.MedianMs,6:F2} ms   p99 {r.P99Ms,6:F2} ms   {r.BytesPerFrame,8:F1} B/frame   up to {r.Particles} particles");
        }

        Console.WriteLine($"  effects on / off (median): {on.MedianMs / off.MedianMs:F2}x");
        return 0;
    }

    /// <summary>
    /// Becomes the enemy's explosionDuration; 0.6 s is 36 frames of 1/60 s.
    /// </summary>
    private const float ExplosionPeriod = 0.6f;

    private readonly record struct Result(string Name, double MedianMs, double P99Ms, double BytesPerFrame, int Particles);

    /// <summary>
    /// The byte counter sees only the calling thread's allocations, so both battles are ticked and
    /// counted on the one thread that runs this method.
    /// </summary>
    private static (Result On, Result Off) Drawn(RenderHarness harness)
    {
        var engines = new[] { Engine(harness), Engine(harness) };
        var worst = new[] { new WorstMoment(engines[0], effects: true), new WorstMoment(engines[1], effects: false) };
        for (var i = 0; i < Warmup; i++)
        {
            worst[0].Frame();
            worst[1].Frame();
        }

        // Particles is read inside the counted blocks below, so its array must exist by now or the
        // first block would be charged for it.
        _ = worst[0].Particles + worst[1].Particles;

        var times = new[] { new double[Frames], new double[Frames] };
        var bytes = new long[2];
        var peak = new int[2];
        for (var first = 0; first < Frames; first += Block)
        {
            var last = Math.Min(Frames, first + Block);
            for (var pass = 0; pass < 2; pass++)
            {
                // Swaps which battle goes first: block 0 runs on, then off; the block from frame
                // 20 starts with (1 + 0) % 2 = 1 and runs off, then on. A slow drift of the
                // machine thus falls on both alike.
                var which = (first / Block + pass) % 2;
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = first; i < last; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    worst[which].Frame();
                    times[which][i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    // Read after the frame's time is stored, so counting particles does not
                    // lengthen the frame.
                    peak[which] = Math.Max(peak[which], worst[which].Particles);
                }

                bytes[which] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        // Replaces each battle with a scene that builds nothing, once every figure has been taken.
        foreach (var engine in engines)
        {
            engine.Scenes.Register("Empty", static _ => { });
            engine.Scenes.LoadSceneNow("Empty");
        }

        return (Summarise("effects on", times[0], bytes[0], peak[0]), Summarise("effects off", times[1], bytes[1], peak[1]));
    }

    private static GameEngine Engine(RenderHarness harness)
    {
        // Both engines get the same seed, so neither battle is favoured by a different random
        // sequence.
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1, Window = harness.Window, Renderer = harness.Renderer });
        GameScenes.Register(engine);
        engine.Scenes.LoadSceneNow(SceneNames.BattleScene);
        return engine;
    }

    private static Result Summarise(string name, double[] times, long allocated, int particles)
    {
        // Sorts a copy, which leaves the caller's times in frame order. With 1,800 times the
        // median is index 900 and the 99th percentile index 1,782; an empty array would fail on
        // the first index.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(name, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], allocated / (double)times.Length, particles);
    }

    /// <summary>Drives one battle: both Gears hold a boost dash; the enemy explodes again whenever its blast is over.</summary>
    private sealed class WorstMoment
    {
        private readonly GameEngine engine;
        private readonly GearController[] gears;
        private readonly ExplosionEffect explosion;
        /// <summary>
        /// Null until Particles is first read, then fixed: a system created later is not counted.
        /// </summary>
        private Bramlot.Engine.Rendering.ParticleSystem[]? systems;

        /// <summary>
        /// The scene must hold a Gear that is not the player's, or First throws.
        /// </summary>
        public WorstMoment(GameEngine engine, bool effects)
        {
            this.engine = engine;
            gears = [.. engine.FindObjectsOfType<GearController>()];
            var enemy = gears.First(g => !g.isPlayer);
            explosion = enemy.GetComponent<ExplosionEffect>()!;
            explosion.explosionDuration = ExplosionPeriod;
            // Only the effects go; the Gears still dash in both battles, so the difference between
            // them is the effects' cost.
            if (!effects)
            {
                foreach (var e in engine.FindObjectsOfType<SimpleMovementEffects>())
                {
                    e.Enabled = false;
                }

                explosion.Enabled = false;
            }

            Effects = effects;
        }

        public bool Effects { get; }

        public int Particles
        {
            get
            {
                // The effects build their systems at their set-up, so they are gathered on first use.
                systems ??= [.. engine.FindObjectsOfType<Bramlot.Engine.Rendering.ParticleSystem>(includeInactive: true)];
                var n = 0;
                foreach (var ps in systems)
                {
                    n += ps.ParticleCount;
                }

                return n;
            }
        }

        public void Frame()
        {
            // The button holds the dash once; a dash ended by a wall or a hit is held again.
            foreach (var gear in gears)
            {
                if (!gear.IsDashing)
                {
                    gear.HandleDash(true);
                }
            }

            // Asked before the tick, so a new blast begins within the frame being measured. With
            // effects off it is never triggered.
            if (Effects && !explosion.IsExploding())
            {
                explosion.TriggerExplosionTest();
            }

            engine.Tick(1f / 60f);
        }
    }
}
