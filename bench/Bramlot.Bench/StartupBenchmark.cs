using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Bench;

/// <summary>
/// "--startup": what starting the game costs, beside a bare raylib window in the same run.
/// First, process start to the first presented frame, for the game (<c>bramlot.dll --frames 1
/// --verbose</c>, its first scene complete: the procedural models, textures and sounds it shows
/// and plays) and for a bare raylib window that presents one cleared frame, each launched as a
/// new process several times in turn. Each reports, in its "First frame presented" line, the time
/// from the operating system's start of its process to that frame, the processor time of all its
/// threads until then and its peak resident memory; the time to the process's exit is shown beside
/// it. Then the resident memory once the game has settled on the title, in a battle reached from
/// the title through the menu (keys sent with xdotool) and in a watched battle, beside the bare
/// window drawing a pulsing line of text. Needs a display and a Release build of the game.
/// </summary>
internal static partial class StartupBenchmark
{
    private const int Runs = 7;
    private const int MemoryRounds = 2;
    private const string FirstFrameLine = "First frame presented";
    private static readonly TimeSpan settled = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        var game = args.Length > 1 ? args[1] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Bramlot/bin/Release/net10.0/bramlot.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup benchmark: no game at {game}; build it first (dotnet build -c Release Bramlot.slnx) or name its bramlot.dll");
            return 2;
        }

        var self = Path.Combine(AppContext.BaseDirectory, "Bramlot.Bench.dll");
        var home = Directory.CreateTempSubdirectory("bramlot-startup-").FullName;
        try
        {
            var launches = new[] { new Launches("game, first scene (bramlot.dll --frames 1)"), new Launches("bare raylib window, one cleared frame") };
            var failures = new List<string>();
            for (var i = 0; i < Runs; i++)
            {
                // Turns, so that the machine's load falls on both alike.
                // --verbose: the "First frame presented" line is an info line, which reaches the terminal only with it.
                Launch(game, "--frames 1 --verbose", home, launches[0], failures);
                Launch(self, "--bare-window", home, launches[1], failures);
            }

            Console.WriteLine($"Process start to first presented frame, processor time and peak resident memory until then, and time to exit; medians of {Runs} launches in turn (load average {RenderModes.LoadAverage()}):");
            foreach (var l in launches)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {l.Name,-46} first frame {Median(l.FirstFrame),6:F3} s (min {Min(l.FirstFrame):F3})   processor {Median(l.Processor),5:F2} s{(l.ProcessorFromProc ? "*" : " ")}   peak {Median(l.PeakMib),4:F0} MiB   exit {Median(l.Exit),6:F3} s"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game / bare: first frame {Median(launches[0].FirstFrame) / Median(launches[1].FirstFrame):F2}x, processor time {Median(launches[0].Processor) / Median(launches[1].Processor):F2}x"));
            if (launches.Any(l => l.ProcessorFromProc))
            {
                Console.WriteLine("  * this build's line has no processor time: read from /proc when the line arrived (a little late)");
            }

            foreach (var failure in failures)
            {
                Console.WriteLine($"  failed launch (timed all the same): {failure}");
            }

            Console.WriteLine();
            MeasureMemory(game, self, home);
            return 0;
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>"--bare-window": what the game's start is measured against.</summary>
    public static int BareWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Bramlot");
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        Console.WriteLine("First frame presented " + Desktop.ProcessFigures.SinceStart());
        CloseWindow();
        return 0;
    }

    private static void MeasureMemory(string game, string self, string home)
    {
        var keys = ProcFs.HasXdotool();
        var cases = new List<(string Name, string Dll, string Args, string[] Keys)>
        {
            ("bare raylib window, pulsing text at 60 fps", self, "--bare-pulse", []),
            ("title screen", game, "--scene StartScene", []),
        };
        if (keys)
        {
            // Enter leaves the title; in the menu the first Enter selects the battle start button
            // and the second presses it.
            cases.Add(("battle, from the title through the menu", game, "--verbose", ["Return", "Return", "Return"]));
        }

        cases.Add(("watched battle (--watch --seed 7)", game, "--watch --seed 7", []));
        var results = cases.Select(_ => new List<(double Now, double Peak)>()).ToArray();
        var missed = 0;
        for (var round = 0; round < MemoryRounds; round++)
        {
            for (var i = 0; i < cases.Count; i++)
            {
                var (now, peak, reached) = Resident(cases[i].Dll, cases[i].Args, cases[i].Keys, home);
                results[i].Add((now, peak));
                missed += reached ? 0 : 1;
            }
        }

        Console.WriteLine($"Resident memory {settled.TotalSeconds:F0} s after the last key (or the start), and the peak since the start; {MemoryRounds} rounds in turn (load average {RenderModes.LoadAverage()}):");
        var bare = results[0].Max(r => r.Now);
        for (var i = 0; i < cases.Count; i++)
        {
            var now = results[i].Max(r => r.Now);
            var ratio = i == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"   {now / bare:F2}x the bare window");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cases[i].Name,-46} {string.Join(" / ", results[i].Select(r => r.Now.ToString("F0", CultureInfo.InvariantCulture))),-9} MiB   peak {results[i].Max(r => r.Peak),4:F0} MiB{ratio}"));
        }

        if (!keys)
        {
            Console.WriteLine("  (no xdotool: the battle reached through the menu is left out)");
        }

        if (missed > 0)
        {
            Console.WriteLine($"  {missed} run(s) through the menu never reached the battle: their figure is not a battle's");
        }
    }

    private static (double Now, double Peak, bool Reached) Resident(string dll, string arguments, string[] keys, string home)
    {
        using var process = Process.Start(StartInfo(dll, arguments, home))!;
        var reached = keys.Length == 0;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => reached |= e.Data?.Contains("Scene transition: MenuScene → BattleScene", StringComparison.Ordinal) == true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            foreach (var key in keys)
            {
                // Each screen is given time to come up and settle before its key.
                Thread.Sleep(TimeSpan.FromSeconds(3));
                var window = ProcFs.Xdotool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                ProcFs.Xdotool("mousemove", "--window", window, "640", "200");
                ProcFs.Xdotool("key", "--window", window, key);
            }

            Thread.Sleep(settled);
            return (ProcFs.ResidentMib(process.Id), ProcFs.PeakResidentMib(process.Id), reached);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static ProcessStartInfo StartInfo(string dll, string arguments, string home)
    {
        // A .dll runs under the dotnet host, as ./play runs it; anything else (the package's
        // launcher, a build compiled ahead of time) is started itself.
        var hosted = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(hosted ? "dotnet" : dll, hosted ? $"\"{dll}\" {arguments}" : arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Settings and log of the runs stay in a folder of their own, fresh defaults each time.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config", Guid.NewGuid().ToString("N"));
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        return info;
    }

    private static void Launch(string dll, string arguments, string home, Launches into, List<string> failures)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(StartInfo(dll, arguments, home))!;
        var pid = process.Id;
        (double Seconds, double? Processor, double? PeakMib)? figures = null;
        double? processorFromProc = null;
        void Read(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is not { } line || line.IndexOf(FirstFrameLine, StringComparison.Ordinal) < 0 || FiguresPattern().Match(line) is not { Success: true } m)
            {
                return;
            }

            if (!m.Groups["processor"].Success)
            {
                // An older build's line: the processor time is read as soon as the line is seen.
                try
                {
                    processorFromProc = ProcFs.ProcessorSeconds(pid);
                }
                catch (IOException)
                {
                }
            }

            figures = (Number(m.Groups["seconds"].Value), m.Groups["processor"].Success ? Number(m.Groups["processor"].Value) : null, m.Groups["peak"].Success ? Number(m.Groups["peak"].Value) : null);
        }

        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        into.Exit.Add(clock.Elapsed.TotalSeconds);
        if (figures is { } f)
        {
            into.FirstFrame.Add(f.Seconds);
            if ((f.Processor ?? processorFromProc) is { } processor)
            {
                into.Processor.Add(processor);
            }

            into.ProcessorFromProc |= f.Processor is null;
            if (f.PeakMib is { } peak)
            {
                into.PeakMib.Add(peak);
            }
        }
        else
        {
            failures.Add($"{Path.GetFileName(dll)} {arguments} reported no first frame");
        }

        if (process.ExitCode != 0)
        {
            failures.Add($"{Path.GetFileName(dll)} {arguments} exited with code {process.ExitCode}");
        }
    }

    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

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

    [GeneratedRegex(@"First frame presented (?<seconds>[0-9.]+) s after the process started(?: \(processor time (?<processor>[0-9.]+) s, peak memory (?<peak>[0-9.]+) MiB\))?")]
    private static partial Regex FiguresPattern();

    private sealed class Launches(string name)
    {
        public string Name { get; } = name;

        public List<double> FirstFrame { get; } = [];

        public List<double> Processor { get; } = [];

        public List<double> PeakMib { get; } = [];

        public List<double> Exit { get; } = [];

        public bool ProcessorFromProc { get; set; }
    }
}
