/*
 * Checks when the simulator is started again in a process of its own, how that process is set up,
 * and what its caller gets back. The first two tests only ask SimulatorProcess for a decision or a
 * start description and launch nothing. The last one launches bramlot.dll through dotnet and reads
 * its pipes and exit code.
 */
using System.Diagnostics;

namespace Bramlot.Desktop.Tests;

public sealed class SimulatorProcessTests
{
    /// <summary>
    /// Columns: the arguments, the JIT variable's value (null when unset), whether code is compiled
    /// at run time, and the expected answer. Either value, "0" or "1", keeps the process, and
    /// "simulate" counts only as the first argument.
    /// </summary>
    public static TheoryData<string[], string?, bool, bool> Launches => new()
    {
        { ["simulate", "--battles", "20"], null, true, true },
        { ["simulate"], "1", true, false },
        { ["simulate"], "0", true, false },
        { ["--seed", "1"], null, true, false },
        { ["export-audio", "simulate"], null, true, false },
        { [], null, true, false },

        // Compiled ahead of time (the package): no JIT to set, the simulator stays in this process.
        { ["simulate", "--battles", "20"], null, false, false },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void Only_the_simulator_moves_to_a_process_of_its_own_and_only_when_the_jit_is_not_set_already(string[] args, string? quickJit, bool compilesAtRunTime, bool relaunch)
    {
        Assert.Equal(relaunch, SimulatorProcess.ShouldRelaunch(args, name => name == SimulatorProcess.QuickJitVariable ? quickJit : null, compilesAtRunTime));
    }

    [Fact]
    public void The_relaunch_runs_the_same_program_with_the_same_arguments_and_the_jit_setting()
    {
        string[] args = ["simulate", "--seed", "two words"];

        // The dotnet host needs the dll's path ahead of the arguments, while the game's own
        // launcher takes the arguments alone.
        var hosted = SimulatorProcess.Relaunch(args, "/usr/share/dotnet/dotnet", "/game/bramlot.dll")!;
        var launcher = SimulatorProcess.Relaunch(args, "/game/bramlot", "/game/bramlot.dll")!;

        Assert.Equal(("/usr/share/dotnet/dotnet", "/game/bramlot"), (hosted.FileName, launcher.FileName));
        Assert.Equal(["/game/bramlot.dll", .. args], hosted.ArgumentList);
        Assert.Equal(args, launcher.ArgumentList);
        Assert.All([hosted, launcher], s => Assert.Equal("0", s.Environment[SimulatorProcess.QuickJitVariable]));
        // With nothing redirected the child inherits the caller's streams, so its output needs no
        // copying.
        Assert.All([hosted, launcher], s => Assert.False(s.UseShellExecute || s.RedirectStandardOutput || s.RedirectStandardError || s.RedirectStandardInput));
        Assert.Null(SimulatorProcess.Relaunch(args, null, "/game/bramlot.dll"));
        Assert.Null(SimulatorProcess.Relaunch(args, "/usr/share/dotnet/dotnet", null));
    }

    [Fact]
    public async Task The_relaunched_simulator_writes_to_the_callers_streams_and_hands_back_its_exit_code()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "bramlot.dll"), "simulate", "--battles", "2", "--max-seconds", "2" })
        {
            start.ArgumentList.Add(arg);
        }

        // A value inherited from the test run would count as already set, and no relaunch would
        // happen.
        start.Environment.Remove(SimulatorProcess.QuickJitVariable);
        using var process = Process.Start(start)!;
        // Both pipes are read at the same time and before the wait; a child blocked on a full pipe
        // would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        // The 2 s cap makes both battles stall, so the code to hand back is 1, which a plain
        // success could not be mistaken for.
        Assert.Equal(1, process.ExitCode);
        Assert.Equal(2, (await output).Split('\n').Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+\d+\s+\d+\s+stalled ")));
        Assert.Equal("bramlot simulate: 2 of 2 battles did not end cleanly (2 stalled, 0 failed, 0 without a stored result, 0 with errors)", error.Trim());
    }
}
