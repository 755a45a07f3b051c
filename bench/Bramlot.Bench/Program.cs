using BenchmarkDotNet.Running;
using Bramlot.Desktop.Testing;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // A windowed frame loop does not fit BenchmarkDotNet's process model: "--render" runs
        // the demo with 200 lit meshes and 2,000 particles against a bare raylib loop here.
        if (args.Length > 0 && args[0] == "--render")
        {
            return RenderFrames();
        }

        // The battle scene headless at full speed: simulated seconds per second and bytes per frame.
        if (args.Length > 0 && args[0] == "--battle")
        {
            return BattleBenchmark.Run();
        }

        // 50 beams in flight over the battle scene: bytes per frame once they exist.
        if (args.Length > 0 && args[0] == "--beams")
        {
            return BeamBenchmark.Run();
        }

        // Both Gears boost-dashing while one explodes, with and without the effects.
        if (args.Length > 0 && args[0] == "--effects")
        {
            return EffectsBenchmark.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int RenderFrames()
    {
        const int meshes = 200, particles = 2000, warmup = 240, frames = 1200;
        var results = RenderBenchmark.Run(e => DemoScene.BuildCrowded(e, meshes, particles), particles, warmup, frames, out var reason);
        if (results is not { } r)
        {
            Console.Error.WriteLine($"render benchmark: {reason}");
            return 2;
        }

        Console.WriteLine($"Demo scene + {meshes} lit meshes + {particles} particles, 1280 x 720, vsync off, {frames} frames after {warmup} warm-up:");
        foreach (var x in new[] { r.Engine, r.Bare })
        {
            Console.WriteLine($"  {x.Name,-48} median {x.MedianMs,6:F2} ms   p99 {x.P99Ms,6:F2} ms   {x.BytesPerFrame,8:F1} B/frame");
        }

        Console.WriteLine($"  engine / bare (median): {r.Engine.MedianMs / r.Bare.MedianMs:F2}x");
        return 0;
    }
}
