using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Bramlot;

/// <summary>
/// <c>simulate</c> runs in a process of its own whose JIT compiles the game's code fully optimised
/// at its first call. The simulator spends seconds to minutes in the same few hundred methods,
/// often on one core: there the quick first compilation and its later promotion (put off while
/// new code keeps being met, ten times longer on a single core) leave it running unoptimised code
/// for most of a short run. The game itself keeps the quick first compilation, which is what lets
/// its first frame come up fast. The battles come out the same either way. A game compiled ahead
/// of time (the packaged build) has no JIT to set up: its simulator runs where it was started.
/// </summary>
internal static class SimulatorProcess
{
    /// <summary>The runtime's setting for the quick first compilation; "0" turns it off.</summary>
    public const string QuickJitVariable = "DOTNET_TC_QuickJit";

    /// <summary>
    /// True when <paramref name="args"/> run the simulator on a runtime that compiles code as it
    /// runs (<paramref name="compilesAtRunTime"/>) and the JIT has not been set up for it: neither
    /// by an earlier relaunch nor by a user who chose a value of their own.
    /// </summary>
    public static bool ShouldRelaunch(IReadOnlyList<string> args, Func<string, string?> environment, bool compilesAtRunTime)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        return compilesAtRunTime && args.Count > 0 && args[0] == "simulate" && environment(QuickJitVariable) is null;
    }

    /// <summary>
    /// How to start this program again with <paramref name="args"/> and the simulator's JIT setting,
    /// its standard streams shared with this process; null when this process cannot tell how it
    /// was started.
    /// </summary>
    public static ProcessStartInfo? Relaunch(IReadOnlyList<string> args, string? processPath, string? entryAssembly)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (string.IsNullOrEmpty(processPath))
        {
            return null;
        }

        var start = new ProcessStartInfo(processPath) { UseShellExecute = false };

        // Under the dotnet host the program is its assembly; the game's own launcher is the program itself.
        if (Path.GetFileNameWithoutExtension(processPath) == "dotnet")
        {
            if (string.IsNullOrEmpty(entryAssembly))
            {
                return null;
            }

            start.ArgumentList.Add(entryAssembly);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[QuickJitVariable] = "0";
        return start;
    }

    /// <summary>
    /// Runs the simulator in its own process when <paramref name="args"/> ask for it and returns its
    /// exit code; null when the command runs here (not the simulator, already set up, or the
    /// process could not be started).
    /// </summary>
    public static int? TryRunApart(string[] args)
    {
        if (!ShouldRelaunch(args, Environment.GetEnvironmentVariable, RuntimeFeature.IsDynamicCodeCompiled))
        {
            return null;
        }

        // Under the dotnet host the game is bramlot.dll beside this code; a launcher needs no assembly.
        var entryAssembly = Path.Combine(AppContext.BaseDirectory, typeof(SimulatorProcess).Assembly.GetName().Name + ".dll");
        var start = Relaunch(args, Environment.ProcessPath, entryAssembly);
        if (start is null)
        {
            return null;
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The program could not be started again: the simulator runs here, only slower.
            return null;
        }
    }
}
