using System.Diagnostics;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Scenes;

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
        using var host = new HeadlessHost(frame, seed: 7, registerScenes: e => GameScenes.Register(e, BattleOptions.Watch()));
        host.LoadScene(SceneNames.BattleScene);

        // Warm: a whole battle to its result and the rematch's load, so that the shared assets,
        // the code and every pool (deaths, respawns, explosions, the ending) have been made once.
        var warmFrames = 0;
        while (host.Engine.Scenes.ActiveSceneName == SceneNames.BattleScene && warmFrames++ < (int)(600f / frame))
        {
            host.Engine.Tick(frame);
        }

        host.LoadScene(SceneNames.BattleScene);
        host.StepSeconds(1f);

        // The headless host keeps every log line; its store gets room beforehand (the game's own
        // sinks, terminal and file, keep nothing).
        host.LogSink.EnsureCapacity(host.LogSink.Entries.Count + 50_000);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var before = (G0: GC.CollectionCount(0), G1: GC.CollectionCount(1), G2: GC.CollectionCount(2));
        var pauseBefore = GC.GetTotalPauseDuration();
        var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        var longest = TimeSpan.Zero;
        var seen = before.G0;
        var battles = 1;
        var battleBytes = 0L;
        var battleFrames = 0;
        var endingBytes = 0L;
        var frames = (int)(battleSeconds / frame);
        var clock = Stopwatch.StartNew();
        var justLoaded = false;
        for (var i = 0; i < frames; i++)
        {
            var threadBytes = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Tick(frame);
            var ended = host.Engine.Scenes.ActiveSceneName != SceneNames.BattleScene;
            if (ended)
            {
                // The battle is over (the result screen has loaded): a rematch, as Retry would start.
                host.LoadScene(SceneNames.BattleScene);
                battles++;
            }

            // The frame of the load and the next one, where every component of the new battle sets itself up.
            if (ended || justLoaded)
            {
                endingBytes += GC.GetAllocatedBytesForCurrentThread() - threadBytes;
                justLoaded = ended;
            }
            else
            {
                battleBytes += GC.GetAllocatedBytesForCurrentThread() - threadBytes;
                battleFrames++;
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
        Console.WriteLine($"{battleSeconds:F0} s of battle ({frames} frames of 1/60 s, {battles} battle(s), after a whole battle of warm-up), computer opponents on both Gears, run in {clock.Elapsed.TotalSeconds:F1} s:");
        Console.WriteLine($"  collections: gen 0 {GC.CollectionCount(0) - before.G0}, gen 1 {GC.CollectionCount(1) - before.G1}, gen 2 {GC.CollectionCount(2) - before.G2}");
        Console.WriteLine($"  pauses: {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F2} ms in all, longest {longest.TotalMilliseconds:F2} ms");
        Console.WriteLine($"  {allocated / (double)frames:F1} bytes allocated per frame ({allocated} in all, every thread, scene loads included)");
        Console.WriteLine($"  game thread: {battleBytes / (double)Math.Max(1, battleFrames):F2} bytes per battle frame ({battleBytes} in {battleFrames} frames: deaths, respawns, slow-motion endings); {endingBytes} bytes in the {battles - 1} rematch(es): the frame that ended a battle and loaded the next (result scene and battle scene built) and the new battle's first frame (its set-up)");
        return 0;
    }
}
