using Bramlot.Desktop.Testing;
using Bramlot.Engine.Core;
using Bramlot.Game.AI;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

/// <summary>
/// The windowed frame-time modes (they need a display: run them under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>): a scene through the engine, its renderer and
/// UI renderer, against a bare raylib loop drawing a copy of the same frame, taking turns.
/// </summary>
internal static class RenderModes
{
    /// <summary>"--render": the demo scene with 200 lit meshes and 2,000 particles, no UI.</summary>
    public static int Demo()
    {
        const int meshes = 200, particles = 2000;
        return Compare($"Demo scene + {meshes} lit meshes + {particles} particles", e => DemoScene.BuildCrowded(e, meshes, particles), warmup: 240, frames: 1200, withUI: false);
    }

    /// <summary>
    /// "--battle-render": the battle as a player sees it (HUD, on-screen controls, effects) with
    /// the computer opponent flying both Gears from a fixed seed, 1,200 frames timed after 10 s
    /// of play.
    /// </summary>
    public static int Battle(string[] args)
    {
        // "--size WxH", "--graphics high|low" and "--no-hit-effects": the window, the renderer's
        // quality and the hits' presentation.
        var hitEffects = true;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--no-hit-effects")
            {
                hitEffects = false;
            }
            else if (i + 1 < args.Length && args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
            {
                RenderHarness.SharedWidth = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
                RenderHarness.SharedHeight = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (i + 1 < args.Length && args[i] == "--graphics")
            {
                RenderBenchmark.HighQuality = args[i + 1] == "high";
            }
        }

        return Compare(
            "Battle scene, computer opponents on both Gears, seed 7, HUD, controls and effects" + (hitEffects ? string.Empty : " (no hit effects)"),
            e => BuildAIBattle(e, hitEffects),
            warmup: 600,
            frames: 1200,
            withUI: true,
            seed: 7);
    }

    /// <summary>The player's battle (controls and all) with a second computer opponent on the player's Gear.</summary>
    public static void BuildAIBattle(GameEngine engine, bool hitEffects = true)
    {
        BattleScene.Build(engine, BattleOptions.Default with { HitEffects = hitEffects });
        engine.Find(BattleScene.PlayerGearName)!.AddComponent<EnemyAI>();
    }

    private static int Compare(string title, Action<GameEngine> build, int warmup, int frames, bool withUI, int seed = 1)
    {
        if (RenderBenchmark.Run(build, warmup, frames, withUI, out var reason, seed) is not { } r)
        {
            Console.Error.WriteLine($"render benchmark: {reason}");
            return 2;
        }

        Console.WriteLine($"{title}, {RenderHarness.SharedWidth} x {RenderHarness.SharedHeight}, graphics {(RenderBenchmark.HighQuality ? "high" : "low")}, vsync off, {frames} frames after {warmup} warm-up ({r.EngineDrawCalls} mesh draw calls):");
        foreach (var x in new[] { r.Engine, r.Bare })
        {
            Console.WriteLine($"  {x.Name,-60} median {x.MedianMs,6:F2} ms   p99 {x.P99Ms,6:F2} ms   {x.BytesPerFrame,8:F1} B/frame   cpu {x.CpuMsPerFrame,6:F2} ms/frame");
        }

        Console.WriteLine($"  engine / bare: median {r.Engine.MedianMs / r.Bare.MedianMs:F2}x, p99 {r.Engine.P99Ms / r.Bare.P99Ms:F2}x; {r.Collections} gen-0 collections while timing (the bare loop's copies between blocks allocate too)");
        Console.WriteLine($"  load average: {LoadAverage()}");
        return 0;
    }

    /// <summary>The machine's load average, to read the figures against (the machine is shared).</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "unknown";
}
