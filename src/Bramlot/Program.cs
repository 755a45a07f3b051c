namespace Bramlot;

internal static class Program
{
    private static int Main(string[] args)
    {
        var crash = CrashReport.Install(Console.Error);
        try
        {
            return SimulatorProcess.TryRunApart(args)
                ?? BramlotCommandLine.Run(args, Console.Out, Console.Error, request => GameLauncher.Play(request, Console.Error, crash));
        }
        catch (Exception e)
        {
            // Whatever escaped a command: one line for the player, the details in the log when there is one.
            return crash.Report(e);
        }
    }
}
