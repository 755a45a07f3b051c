using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

/// <summary>
/// One frame of the battle scene with 50 of the player's beams in flight, each with its trail
/// and its trigger swept every fixed step. Once the beams exist a frame should allocate nothing.
/// The beams fly high above the arena and never expire, so the count stays at 50.
/// </summary>
[MemoryDiagnoser]
public class BeamBenchmark
{
    public const int BeamCount = 50;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = CreateBattleWithBeams(BeamCount);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Engine.Tick(1f / 60f);

    /// <summary>"--beams": bytes allocated per frame over 6,000 frames, quick, without BenchmarkDotNet.</summary>
    public static int Run(int frames = 6000)
    {
        // The same scene with no beams tells what the beams themselves cost.
        Measure(0, frames);
        Measure(BeamCount, frames);
        return 0;
    }

    private static void Measure(int beams, int frames)
    {
        using var host = CreateBattleWithBeams(beams);
        var engine = host.Engine;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(1f / 60f);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var flying = engine.FindObjectsOfType<BeamProjectile>().Count;
        Console.WriteLine($"Battle scene with {flying} beams in flight, {frames} frames of 1/60 s after 2 s of warm-up:");
        Console.WriteLine($"  {(double)bytes / frames,10:F2} bytes allocated per frame ({bytes} in all)");
    }

    private static HeadlessHost CreateBattleWithBeams(int beams)
    {
        var host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e));
        host.LoadScene(SceneNames.BattleScene);
        host.StepSeconds(5f);
        var engine = host.Engine;
        GearController? player = null;
        foreach (var gear in engine.FindObjectsOfType<GearController>())
        {
            player = gear.isPlayer ? gear : player;
        }

        var template = player!.beamProjectileTemplate!;
        for (var i = 0; i < beams; i++)
        {
            var heading = Rotation.Euler(0f, i * 360f / BeamCount, 0f);
            var direction = Vector3.Transform(Vector3.UnitZ, heading);
            var shot = engine.Instantiate(template, new Vector3(0f, 200f + (i * 0.5f), 0f), Rotation.LookRotation(direction));
            var beam = shot.GetComponent<BeamProjectile>()!;
            beam.lifeTime = float.MaxValue;
            beam.Initialize(direction, player, null);
        }

        // The trails reach their full length, the lists their full size.
        host.StepSeconds(2f);
        return host;
    }
}
