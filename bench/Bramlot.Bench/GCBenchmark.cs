using System.Diagnostics;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Bench;

/// <summary>
/// "--gc": five minutes of battle (18,000 frames of 1/60 s) with the computer opponent on both
/// Gears, HUD and effects on, the sound mixed as the headless host does; a battle that ends is
/// followed by the next one, as a player's rematch would be. Counts the garbage collections of
/// each generation and the longest pause any of them made the game wait.
/// </summary>
internal static class GCBenchmark
{
    public static int Run(float battleSeconds = 300f)
    {
        const float frame = 1f / 60f;
        using var host = new HeadlessHost(frame, seed: 7, registerScenes: e => GameScenes.Register(e, watch: true));
        host.LoadScene(SceneNames.BattleScene);

        // Warm: the first frames make the shared assets and JIT the code.
        host.StepSeconds(5f);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var before = (G0: GC.CollectionCount(0), G1: GC.CollectionCount(1), G2: GC.CollectionCount(2));
        var pauseBefore = GC.GetTotalPauseDuration();
        var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        var longest = TimeSpan.Zero;
        var seen = before.G0;
        var battles = 1;
        var frames = (int)(battleSeconds / frame);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Engine.Tick(frame);
            if (GameManager.Instance is { gameEnded: true })
            {
                host.LoadScene(SceneNames.BattleScene);
                battles++;
            }

            var count = GC.CollectionCount(0);
            if (count != seen)
            {
                seen = count;
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                foreach (var pause in info.PauseDurations)
                {
                    longest = pause > longest ? pause : longest;
                }
            }
        }

        clock.Stop();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        Console.WriteLine($"{battleSeconds:F0} s of battle ({frames} frames of 1/60 s, {battles} battle(s)), computer opponents on both Gears, run in {clock.Elapsed.TotalSeconds:F1} s:");
        Console.WriteLine($"  collections: gen 0 {GC.CollectionCount(0) - before.G0}, gen 1 {GC.CollectionCount(1) - before.G1}, gen 2 {GC.CollectionCount(2) - before.G2}");
        Console.WriteLine($"  pauses: {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F2} ms in all, longest {longest.TotalMilliseconds:F2} ms");
        Console.WriteLine($"  {allocated / (double)frames:F1} bytes allocated per frame ({allocated} in all, scene reloads included)");
        return 0;
    }
}
