using System.Diagnostics;
using System.Globalization;

namespace Bramlot.Desktop;

/// <summary>
/// What this process has cost so far, for the line the game logs at its first frame: the time
/// since the operating system started it, the processor time of all its threads, and the most
/// memory it has held resident. The start-up benchmark reads these figures from that line.
/// </summary>
public static class ProcessFigures
{
    /// <summary>The figures as one text: "0.412 s after the process started (processor time 0.38 s, peak memory 152 MiB)".</summary>
    public static string SinceStart()
    {
        using var process = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        var processor = process.TotalProcessorTime.TotalSeconds;
        var peakMib = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds:F3} s after the process started (processor time {processor:F2} s, peak memory {peakMib:F0} MiB)");
    }
}
