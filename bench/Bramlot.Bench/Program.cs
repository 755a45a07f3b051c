using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Bramlot.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // First, before anything else is loaded: the bare window a start-up is measured against.
        if (args.Length > 0 && args[0] == "--bare-window")
        {
            return StartupBenchmark.BareWindow();
        }

        if (args.Length > 0 && args[0] == "--bare-pulse")
        {
            return IdleBenchmark.BarePulse();
        }

        // The game's processor time and memory where little moves, beside a bare window.
        if (args.Length > 0 && args[0] == "--idle")
        {
            return IdleBenchmark.Run(args);
        }

        if (args.Length > 0 && args[0] == "--startup")
        {
            return StartupBenchmark.Run(args);
        }

        // A windowed frame loop does not fit BenchmarkDotNet's process model: these modes time
        // frames in a window, taking turns with a bare raylib loop drawing the same frame.
        if (args.Length > 0 && args[0] == "--render")
        {
            return RenderModes.Demo();
        }

        if (args.Length > 0 && args[0] == "--battle-render")
        {
            return RenderModes.Battle(args);
        }

        // The battle scene headless at full speed: simulated seconds per second and bytes per frame.
        if (args.Length > 0 && args[0] == "--battle")
        {
            return BattleBenchmark.Run();
        }

        // The battle with the computer opponent flying both Gears: simulated seconds per second, bytes per frame and per decision.
        if (args.Length > 0 && args[0] == "--ai-battle")
        {
            return AIBattleBenchmark.Run();
        }

        // 50 beams in flight over the battle scene: bytes per frame once they exist.
        // Five minutes of battle: collections by generation and the longest pause.
        if (args.Length > 0 && args[0] == "--gc")
        {
            return GCBenchmark.Run();
        }

        if (args.Length > 0 && args[0] == "--beams")
        {
            return BeamBenchmark.Run();
        }

        // The watched battle with the hit effects and without: frame cost and bytes per frame.
        if (args.Length > 0 && args[0] == "--hits")
        {
            return HitsBenchmark.Run();
        }

        // Both Gears boost-dashing while one explodes, with and without the effects.
        if (args.Length > 0 && args[0] == "--effects")
        {
            return EffectsBenchmark.Run();
        }

        // How bright, how wide in tone and how rich in edges saved screenshots are.
        if (args.Length > 0 && args[0] == "--picture")
        {
            return PictureCommand.Run(args);
        }

        return RunBenchmarkDotNet(args);
    }

    // Apart from Main, so that a mode above never loads BenchmarkDotNet.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunBenchmarkDotNet(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
