using Bramlot.Engine.Hosting;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

/// <summary>
/// What showing the hits costs: the watched battle (the computer opponent on both Gears, hit
/// points enough never to fall, so hits land all the time) with the hit effects and without,
/// drawn as a window would place every particle; frame cost and bytes per frame once warm.
/// </summary>
internal static class HitsBenchmark
{
    public static int Run(float warmupSeconds = 60f, float measuredSeconds = 300f)
    {
        // Twice each, alternating: the first pass also pays for the JIT.
        foreach (var effects in (ReadOnlySpan<bool>)[false, true, false, true])
        {
            const float frame = 1f / 60f;
            using var host = new HeadlessHost(frame, seed: 10, registerScenes: e => GameScenes.Register(e, BattleOptions.Watch() with { HitEffects = effects }));
            host.LoadScene(SceneNames.BattleScene);
            var hits = 0L;
            foreach (var gear in host.Engine.FindObjectsOfType<GearController>())
            {
                gear.maxHP = 1e9f;
                var last = float.MaxValue;
                gear.OnHPChanged += (current, _) =>
                {
                    hits += current < last ? 1 : 0;
                    last = current;
                };
            }

            host.StepSeconds(warmupSeconds);
            host.LogSink.EnsureCapacity(host.LogSink.Entries.Count + 20_000);
            hits = 0;
            var run = FrameRun.Measure(host.Engine, (int)(measuredSeconds / frame), frame);
            Console.WriteLine($"Watched battle {(effects ? "with" : "without")} the hit effects, {run.Frames} frames of 1/60 s after {warmupSeconds} s of warm-up, {hits} hits:");
            run.Print();
        }

        return 0;
    }
}
