using System.Diagnostics;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Testing;

/// <summary>
/// Frame cost of a scene through the engine and the renderer (and the UI renderer when asked),
/// side by side with <see cref="BareSceneLoop"/>: a bare raylib loop drawing a copy of the same
/// frame with the same shaders, the floor the engine adds to. Both run in one window, vsync off,
/// taking turns in short blocks of frames so that a busy machine slows both alike.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>Frames alternate between the two loops in blocks of this many, so that load from other processes falls on both alike.</summary>
    private const int Block = 20;

    /// <summary>Whether the renderer draws the High picture (sun shadows) while timing.</summary>
    public static bool HighQuality { get; set; } = true;

    /// <summary>
    /// Builds the scene with <paramref name="build"/> in an engine seeded with <paramref name="seed"/>,
    /// runs <paramref name="warmup"/> frames and times <paramref name="frames"/> frames of each
    /// loop, the bare one drawing a copy of the engine's frame made at the start of each block. Null with the reason when there is no display.
    /// </summary>
    public static RenderComparison? Run(Action<GameEngine> build, int warmup, int frames, bool withUI, out string reason, int seed = 1)
    {
        var harness = RenderHarness.TryShared(out reason);
        if (harness is null)
        {
            return null;
        }

        return harness.Invoke(() =>
        {
            harness.Renderer.HighQuality = HighQuality;
            var engine = new GameEngine(new EngineOptions { RandomSeed = seed, Window = harness.Window, Renderer = harness.Renderer });
            using var ui = withUI ? new RaylibUIRenderer(engine) : null;
            if (ui is not null)
            {
                harness.Renderer.Overlays.Add(ui);
            }

            try
            {
                engine.Scenes.Register("Bench", build);
                engine.Scenes.LoadSceneNow("Bench");
                void EngineFrame() => engine.Tick(1f / 60f);
                for (var i = 0; i < warmup; i++)
                {
                    EngineFrame();
                }

                var drawCalls = harness.Renderer.DrawCalls;
                using var bare = new BareSceneLoop(withUI);
                bare.Copy(engine);
                for (var i = 0; i < Math.Min(warmup, 120); i++)
                {
                    bare.Frame();
                }

                var engineTimes = new double[frames];
                var bareTimes = new double[frames];
                long engineBytes = 0, bareBytes = 0;
                TimeSpan engineCpu = default, bareCpu = default;
                var gcBefore = GC.CollectionCount(0);
                for (var first = 0; first < frames; first += Block)
                {
                    var last = Math.Min(frames, first + Block);

                    // The bare loop draws the engine's frame of the block's start, so that both
                    // draw the same picture as the battle moves on (the copy is not timed).
                    bare.Copy(engine);

                    // Each block swaps which loop goes first.
                    var engineFirst = first / Block % 2 == 0;
                    for (var pass = 0; pass < 2; pass++)
                    {
                        if ((pass == 0) == engineFirst)
                        {
                            engineBytes += Time(EngineFrame, engineTimes, first, last, ref engineCpu);
                        }
                        else
                        {
                            bareBytes += Time(bare.Frame, bareTimes, first, last, ref bareCpu);
                        }
                    }
                }

                var collections = GC.CollectionCount(0) - gcBefore;
                return new RenderComparison(
                    Summarise(withUI ? "engine + renderer + UI" : "engine + renderer", engineTimes, engineBytes, engineCpu),
                    Summarise(bare.Name, bareTimes, bareBytes, bareCpu),
                    drawCalls,
                    collections);
            }
            finally
            {
                if (ui is not null)
                {
                    harness.Renderer.Overlays.Remove(ui);
                }

                engine.Scenes.Register("Empty", static _ => { });
                engine.Scenes.LoadSceneNow("Empty");
            }
        });
    }

    /// <summary>
    /// Runs frames first..last−1 of one loop, keeps their times, adds the processor time of the
    /// whole process (the software rasteriser's threads included) and returns the bytes allocated.
    /// </summary>
    private static long Time(Action frame, double[] times, int first, int last, ref TimeSpan cpu)
    {
        var cpuBefore = Environment.CpuUsage.TotalTime;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = first; i < last; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        cpu += Environment.CpuUsage.TotalTime - cpuBefore;
        return allocated;
    }

    private static FrameTimes Summarise(string name, double[] times, long allocated, TimeSpan cpu)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new FrameTimes(name, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], allocated / (double)times.Length, cpu.TotalMilliseconds / times.Length);
    }
}

/// <summary>
/// Median and 99th percentile of frame time in milliseconds, bytes allocated per frame, and the
/// processor time per frame of every thread of the process: a steadier measure of drawing work
/// than wall time on a busy machine, as the software rasteriser spreads over all cores.
/// </summary>
internal readonly record struct FrameTimes(string Name, double MedianMs, double P99Ms, double BytesPerFrame, double CpuMsPerFrame);

/// <summary>The two loops' figures, the engine's draw calls in its last warm-up frame and the gen-0 collections while timing.</summary>
internal readonly record struct RenderComparison(FrameTimes Engine, FrameTimes Bare, int EngineDrawCalls, int Collections);
