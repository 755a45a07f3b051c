using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Bench;

/// <summary>
/// "--startup": process start to the first presented frame, for the game (<c>bramlot.dll --frames 1 --verbose</c>,
/// its first scene complete: the procedural models, textures and sounds it shows and plays) and
/// for a bare raylib window that presents one cleared frame, each launched as a new process
/// several times in turn. Each reports the time from the operating system's start of its process
/// to its first presented frame (the game in its "First frame presented" log line); the time to
/// the process's exit is shown beside it. Needs a display and a Release build of the game.
/// </summary>
internal static class StartupBenchmark
{
    private const int Runs = 7;
    private const string FirstFrameLine = "First frame presented";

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
        var gameFirst = new List<double>();
        var bareFirst = new List<double>();
        var failures = new List<string>();
        for (var i = 0; i < Runs; i++)
        {
            // Turns, so that the machine's load falls on both alike.
            // --verbose: the "First frame presented" line is an info line, which reaches the terminal only with it.
            gameTimes.Add(Launch(game, "--frames 1 --verbose", failures, gameFirst));
            bareTimes.Add(Launch(self, "--bare-window", failures, bareFirst));
        }

        Console.WriteLine($"Process start to first presented frame, and to exit, medians of {Runs} launches (load average {RenderModes.LoadAverage()}):");
        Console.WriteLine($"  game, first scene (bramlot.dll --frames 1)   first frame {Median(gameFirst),6:F3} s (min {Min(gameFirst):F3})   exit {Median(gameTimes),6:F3} s");
        Console.WriteLine($"  bare raylib window, one cleared frame        first frame {Median(bareFirst),6:F3} s (min {Min(bareFirst):F3})   exit {Median(bareTimes),6:F3} s");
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
        Console.WriteLine($"First frame presented {Desktop.DesktopHost.SinceProcessStart():F3} s after the process started");
        CloseWindow();
        return 0;
    }

    private static double Launch(string dll, string arguments, List<string> failures, List<double> firstFrames)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        double? first = null;
        void Read(object sender, DataReceivedEventArgs e)
        {
            var at = e.Data?.IndexOf(FirstFrameLine, StringComparison.Ordinal) ?? -1;
            if (at >= 0 && double.TryParse(e.Data.AsSpan(at + FirstFrameLine.Length).TrimStart().ToString().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                first = seconds;
            }
        }

        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (first is { } f)
        {
            firstFrames.Add(f);
        }
        else
        {
            failures.Add($"{Path.GetFileName(dll)} {arguments} reported no first frame");
        }

        if (process.ExitCode != 0)
        {
            failures.Add($"{Path.GetFileName(dll)} {arguments} exited with code {process.ExitCode}");
        }

        return seconds;
    }

    private static double Min(List<double> values) => values.Count == 0 ? double.NaN : values.Min();

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
