using System.Runtime.InteropServices;

namespace Bramlot;

/// <summary>
/// Turns the signals that ask a program to stop (SIGTERM from kill or a logout, SIGINT from a
/// terminal's Ctrl+C, SIGHUP when the terminal closes) into a normal quit, so the game stores
/// what is pending on the way out. Installed first thing, so that a signal during start-up is
/// kept until the frame loop can answer it; a second signal ends the process at once, in case
/// the first could not be answered.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly object gate = new();
    private Action? quit;
    private int received;

    private QuitSignals()
    {
        registrations =
        [
            Register(PosixSignal.SIGTERM),
            Register(PosixSignal.SIGINT),
            Register(PosixSignal.SIGHUP),
        ];
    }

    /// <summary>True once a stop signal has come.</summary>
    public bool IsRequested => Volatile.Read(ref received) > 0;

    /// <summary>Starts answering the stop signals; dispose to leave them to the runtime again.</summary>
    public static QuitSignals Install() => new();

    /// <summary>What a stop signal does from now on: at once, when one has come already.</summary>
    public void OnQuit(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            quit = action;
        }

        if (IsRequested)
        {
            action();
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        // Handlers run on a thread of their own: the quit is a flag the frame loop reads.
        if (Interlocked.Increment(ref received) > 1)
        {
            return;
        }

        context.Cancel = true;
        Action? action;
        lock (gate)
        {
            action = quit;
        }

        action?.Invoke();
    });
}
