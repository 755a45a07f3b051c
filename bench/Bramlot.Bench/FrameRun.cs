using System.Diagnostics;
using Bramlot.Engine.Core;

namespace Bramlot.Bench;

/// <summary>A block of headless frames timed and weighed: the loop the battle benchmarks share.</summary>
internal readonly record struct FrameRun(int Frames, float FrameDelta, TimeSpan Elapsed, long Bytes, int Gen0Collections)
{
    /// <summary>Ticks <paramref name="engine"/> <paramref name="frames"/> times by <paramref name="frameDelta"/>, on this thread.</summary>
    public static FrameRun Measure(GameEngine engine, int frames, float frameDelta)
    {
        var gcBefore = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(frameDelta);
        }

        clock.Stop();
        return new FrameRun(frames, frameDelta, clock.Elapsed, GC.GetAllocatedBytesForCurrentThread() - bytesBefore, GC.CollectionCount(0) - gcBefore);
    }

    /// <summary>Prints simulated seconds per real second, time per frame and bytes per frame.</summary>
    public void Print()
    {
        Console.WriteLine($"  {Frames * FrameDelta / Elapsed.TotalSeconds,10:F0} simulated seconds per real second ({Elapsed.TotalMilliseconds * 1000.0 / Frames:F2} µs per frame)");
        Console.WriteLine($"  {(double)Bytes / Frames,10:F2} bytes allocated per frame ({Bytes} in all), {Gen0Collections} gen-0 collections");
    }
}
