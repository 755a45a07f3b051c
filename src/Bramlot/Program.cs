/*
 * Returns the exit code of SimulatorProcess.TryRunApart, or of the command line when that is null.
 */
namespace Bramlot;

internal static class Program
{
    private static int Main(string[] args) =>
        SimulatorProcess.TryRunApart(args)
        ?? BramlotCommandLine.Run(args, Console.Out, Console.Error, request => GameLauncher.Play(request, Console.Error));
}
