using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Bench;

/// <summary>
/// "--idle": what the game costs when little moves. The game is started as a player starts it
/// (no cap on the command line: its own default), and the processor time of its whole process
/// (every thread, llvmpipe's included) is read over 10 s on the title screen, on the pause menu
/// of a battle and in a watched battle, each beside a bare raylib window drawing one pulsing line
/// of text at 60 frames a second, in turns. Also the resident memory at the end of each. Needs a
/// display with xdotool (for the pause key) and a Release build of the game.
/// </summary>
internal static class IdleBenchmark
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan measured = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        var game = args.Length > 1 ? args[1] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Bramlot/bin/Release/net10.0/bramlot.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"idle benchmark: no game at {game}; build it first (dotnet build -c Release Bramlot.slnx) or name its bramlot.dll");
            return 2;
        }

        var self = Path.Combine(AppContext.BaseDirectory, "Bramlot.Bench.dll");
        var home = Directory.CreateTempSubdirectory("bramlot-idle-").FullName;
        try
        {
            var cases = new (string Name, string Dll, string Args, bool Pause)[]
            {
                ("bare raylib window, pulsing text at 60 fps", self, "--bare-pulse", false),
                ("title screen", game, "--scene StartScene", false),
                ("pause menu over a battle", game, "--scene BattleScene", true),
                ("watched battle", game, "--watch --seed 7", false),
            };
            var results = cases.Select(_ => new List<(double Cores, double Mib)>()).ToArray();
            for (var round = 0; round < 2; round++)
            {
                for (var i = 0; i < cases.Length; i++)
                {
                    results[i].Add(Measure(cases[i].Dll, cases[i].Args, cases[i].Pause, home));
                }
            }

            Console.WriteLine($"Processor time of the whole process over {measured.TotalSeconds:F0} s after {settle.TotalSeconds:F0} s, in cores (1.00 = one core busy), and resident memory; two rounds in turn (load average {RenderModes.LoadAverage()}):");
            var bare = results[0].Average(r => r.Cores);
            for (var i = 0; i < cases.Length; i++)
            {
                var cores = results[i].Average(r => r.Cores);
                var ratio = i == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"   {cores / bare:F2}x the bare window");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cases[i].Name,-44} {string.Join(" / ", results[i].Select(r => r.Cores.ToString("F2", CultureInfo.InvariantCulture)))} cores   {results[i].Max(r => r.Mib),6:F0} MiB{ratio}"));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>"--bare-pulse": one line of text fading in and out, 60 frames a second, until killed.</summary>
    public static int BarePulse()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Bramlot");
        SetTargetFPS(60);
        while (!WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            var alpha = (byte)(128 + (127 * MathF.Sin((float)GetTime() * 3f)));
            DrawText("PRESS ANY KEY", 520, 600, 30, new Color((byte)255, (byte)255, (byte)255, alpha));
            EndDrawing();
        }

        CloseWindow();
        return 0;
    }

    private static (double Cores, double Mib) Measure(string dll, string arguments, bool pause, string home)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Settings and log of the runs stay in a folder of their own, fresh defaults each time.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config", Guid.NewGuid().ToString("N"));
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Thread.Sleep(settle);
            if (pause)
            {
                // Past the start-up and the countdown, Escape pauses. Keys go to the window under the pointer.
                Thread.Sleep(TimeSpan.FromSeconds(4));
                var window = ProcFs.Xdotool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                ProcFs.Xdotool("mousemove", "--window", window, "640", "200");
                ProcFs.Xdotool("key", "--window", window, "Escape");
                Thread.Sleep(TimeSpan.FromSeconds(1));
            }

            var (cpu0, wall0) = (ProcFs.ProcessorSeconds(process.Id), Stopwatch.GetTimestamp());
            Thread.Sleep(measured);
            var cpu1 = ProcFs.ProcessorSeconds(process.Id);
            var wall = Stopwatch.GetElapsedTime(wall0).TotalSeconds;
            return ((cpu1 - cpu0) / wall, ProcFs.ResidentMib(process.Id));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
