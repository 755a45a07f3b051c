using Bramlot.Desktop.Platform;

namespace Bramlot;

internal static class Program
{
    private static int Main(string[] args)
    {
        // First of all, before anything writes a line: the Windows build is a windowed program,
        // which reaches the terminal it was started from only by attaching to it.
        var windowsConsole = OperatingSystem.IsWindows() ? WindowsConsole.Attach() : null;
        var crash = CrashReport.Install(Console.Error);
        int exitCode;
        try
        {
            exitCode = SimulatorProcess.TryRunApart(args)
                ?? BramlotCommandLine.Run(args, Console.Out, Console.Error, request => GameLauncher.Play(request, Console.Error, crash));
        }
        catch (Exception e)
        {
            // Whatever escaped a command: one line for the player, the details in the log when there is one.
            exitCode = crash.Report(e);
        }

        if (OperatingSystem.IsWindows())
        {
            windowsConsole?.ShowUnseenErrors(exitCode);
        }

        return exitCode;
    }
}
