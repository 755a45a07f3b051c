using System.Runtime.InteropServices;

namespace Bramlot;

/// <summary>
/// Turns the signals that ask a program to stop (SIGTERM from kill or a logout, SIGINT from a
/// terminal's Ctrl+C, SIGHUP when the terminal closes) into a normal quit, so the game stores
/// what is pending on the way out. A second signal ends the process at once, in case the
/// first could not be answered.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int received;

    private QuitSignals(Action quit)
    {
        registrations =
        [
            .. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                // Handlers run on a thread of their own: the quit is a flag the frame loop reads.
                if (Interlocked.Increment(ref received) == 1)
                {
                    context.Cancel = true;
                    quit();
                }
            })),
        ];
    }

    /// <summary>Starts answering the stop signals with <paramref name="quit"/>; dispose to stop.</summary>
    public static QuitSignals Install(Action quit)
    {
        ArgumentNullException.ThrowIfNull(quit);
        return new QuitSignals(quit);
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }
}
