using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Bench;

/// <summary>
/// "--startup": process start to the first presented frame, for the game (<c>bramlot.dll --frames 1</c>,
/// its first scene with every procedural model, texture, sound and music made) and for a bare
/// raylib window that presents one cleared frame, each launched as a new process several times
/// in turn. Both are timed to their exit, so the figure includes closing the window (a few
/// milliseconds) on both sides. Needs a display and a Release build of the game.
/// </summary>
internal static class StartupBenchmark
{
    private const int Runs = 7;

    public static int Run(string[] args)
    {
        var game = args.Length > 1 ? args[1] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Bramlot/bin/Release/net10.0/bramlot.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup benchmark: no game at {game}; build it first (dotnet build -c Release Bramlot.slnx) or name its bramlot.dll");
            return 2;
        }

        var self = Path.Combine(AppContext.BaseDirectory, "Bramlot.Bench.dll");
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var failures = new List<string>();
        for (var i = 0; i < Runs; i++)
        {
            // Turns, so that the machine's load falls on both alike.
            gameTimes.Add(Launch(game, "--frames 1", failures));
            bareTimes.Add(Launch(self, "--bare-window", failures));
        }

        Console.WriteLine($"Process start to first presented frame and exit, median of {Runs} launches (load average {RenderModes.LoadAverage()}):");
        Console.WriteLine($"  game, first scene (bramlot.dll --frames 1)   median {Median(gameTimes),6:F3} s   min {gameTimes.Min(),6:F3} s");
        Console.WriteLine($"  bare raylib window, one cleared frame        median {Median(bareTimes),6:F3} s   min {bareTimes.Min(),6:F3} s");
        foreach (var failure in failures)
        {
            Console.WriteLine($"  failed launch (timed all the same): {failure}");
        }

        return 0;
    }

    /// <summary>"--bare-window": what the game's start is measured against.</summary>
    public static int BareWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Bramlot");
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        CloseWindow();
        return 0;
    }

    private static double Launch(string dll, string arguments, List<string> failures)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            failures.Add($"{Path.GetFileName(dll)} {arguments} exited with code {process.ExitCode}");
        }

        return seconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
