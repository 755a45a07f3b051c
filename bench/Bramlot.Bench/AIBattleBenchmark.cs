using Bramlot.Engine.Hosting;
using Bramlot.Game.AI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

/// <summary>
/// The battle in watch mode headless as fast as it goes: the computer opponent flies both Gears at
/// normal difficulty. Both Gears get hit points enough never to fall, so the battle stays in its
/// steady state: simulated battle seconds per real second, and bytes allocated per frame and per
/// AI decision once warm; then the same battle on an engine that is never drawn, as the battle
/// simulator runs it. A battle frame is 1/60 s of game time.
/// </summary>
internal static class AIBattleBenchmark
{
    public static int Run(float warmupSeconds = 30f, float measuredSeconds = 600f)
    {
        Measure(aiOn: true, neverDrawn: false, warmupSeconds, measuredSeconds);
        Measure(aiOn: true, neverDrawn: true, warmupSeconds, measuredSeconds);
        Measure(aiOn: false, neverDrawn: false, warmupSeconds, measuredSeconds);
        MeasureManoeuvreStarts();
        return 0;
    }

    private static void Measure(bool aiOn, bool neverDrawn, float warmupSeconds, float measuredSeconds)
    {
        const float frame = 1f / 60f;
        using var host = new HeadlessHost(frame, seed: 1, registerScenes: e => GameScenes.Register(e, BattleOptions.Watch()), neverDrawn: neverDrawn);
        host.LoadScene(SceneNames.BattleScene);
        var decisions = 0L;
        var commands = 0L;
        var ais = host.Engine.FindObjectsOfType<EnemyAI>();
        foreach (var ai in ais)
        {
            ai.GetComponent<GearController>()!.maxHP = 1e9f;
            ai.DecisionProbe = _ => decisions++;
            ai.CommandProbe = (_, _) => commands++;
        }

        host.StepSeconds(warmupSeconds);
        if (!aiOn)
        {
            // The same scene with the opponents deciding nothing: what the rest of the frame costs.
            foreach (var ai in ais)
            {
                ai.isAggressive = false;
                ai.Enabled = false;
            }

            host.StepSeconds(5f);
        }

        // The headless host keeps every log line; its store gets room beforehand, so that what is
        // measured is the battle's frame (the game's own sinks, terminal and file, keep nothing).
        host.LogSink.EnsureCapacity(host.LogSink.Entries.Count + 20_000);
        decisions = 0;
        commands = 0;
        var run = FrameRun.Measure(host.Engine, (int)(measuredSeconds / frame), frame);
        Console.WriteLine(!aiOn ? $"The same battle with both opponents switched off (the Gears stand), {run.Frames} frames:"
            : neverDrawn ? $"The same battle on an engine that is never drawn (no UI layout, particle motion or trails), as the simulator runs it, {run.Frames} frames:"
            : $"Battle in watch mode, two computer opponents at normal difficulty, {run.Frames} frames of 1/60 s after {warmupSeconds} s of warm-up:");
        run.Print();
        if (aiOn)
        {
            Console.WriteLine($"  {decisions,10} decisions, {commands} commands sent: {(decisions == 0 ? 0 : (double)run.Bytes / decisions),8:F0} bytes per decision (all of the frame's allocations counted)");
        }
    }

    // What starting a manoeuvre costs the AI once its pool of jobs is warm.
    private static void MeasureManoeuvreStarts()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, registerScenes: e => GameScenes.Register(e, BattleOptions.Watch()));
        host.LoadScene(SceneNames.BattleScene);
        host.Step();
        var ai = host.Engine.FindObjectsOfType<EnemyAI>()[0];
        ai.Enabled = false;
        const int count = 1000;
        for (var i = 0; i < count; i++)
        {
            ai.StartManoeuvre(EnemyAI.Manoeuvre.IdleMovement);
        }

        host.StepSeconds(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            ai.StartManoeuvre(EnemyAI.Manoeuvre.IdleMovement);
        }

        host.StepSeconds(1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  {(double)bytes / count,10:F2} bytes per manoeuvre started and run to its end, the AI's pool of jobs warm");
    }
}
