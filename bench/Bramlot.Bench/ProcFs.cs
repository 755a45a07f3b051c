using System.Diagnostics;
using System.Globalization;

namespace Bramlot.Bench;

/// <summary>What /proc tells of another process: its processor time and its resident memory.</summary>
internal static class ProcFs
{
    /// <summary>utime + stime of every thread of the process, in seconds (clock ticks of 1/100 s).</summary>
    public static double ProcessorSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Resident memory now (VmRSS), in MiB; NaN once the process is gone.</summary>
    public static double ResidentMib(int pid) => StatusMib(pid, "VmRSS:");

    /// <summary>The most resident memory the process has had (VmHWM), in MiB; NaN once the process is gone.</summary>
    public static double PeakResidentMib(int pid) => StatusMib(pid, "VmHWM:");

    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    /// <summary>True when xdotool can be started (the benchmarks' key presses need it).</summary>
    public static bool HasXdotool()
    {
        try
        {
            Xdotool("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static double StatusMib(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return double.NaN;
    }
}
