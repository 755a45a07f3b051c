using Bramlot.Engine.Core;

namespace Bramlot;

/// <summary>
/// What the player sees when the game stops on an error nothing caught, on any thread: one line
/// on the terminal naming the error and the log file; the stack trace goes into the log file.
/// </summary>
/// <remarks>
/// An exception escaping the main loop reaches <see cref="Report"/> through the catches in
/// <see cref="GameLauncher"/> and <see cref="Program"/>. One on another thread reaches it through
/// the runtime's unhandled-exception event, which runs before the runtime prints its own trace and
/// aborts: the report is written there, and the process ends itself with <see cref="ExitCode"/>.
/// With no log file the line says so; the trace then goes to the terminal with --verbose and
/// nowhere without it (a player has no use for it, and whoever does can run it again with
/// --verbose).
/// </remarks>
internal sealed class CrashReport
{
    /// <summary>Exit code of a game that stopped on an unexpected error (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    // Enough of the message to recognise the error; the log file holds all of it.
    private const int MessageShown = 200;

    private readonly object gate = new();
    private readonly TextWriter error;
    private FileLogSink? logFile;
    private bool verbose;
    private bool verboseOffered;
    private bool reported;

    private CrashReport(TextWriter error) => this.error = error;

    /// <summary>Starts answering unhandled exceptions of every thread; reports go to <paramref name="error"/>.</summary>
    public static CrashReport Install(TextWriter error)
    {
        var report = new CrashReport(error);
        AppDomain.CurrentDomain.UnhandledException += report.OnUnhandledException;
        return report;
    }

    /// <summary>
    /// Where the details go from now on: the log file (or none), and whether the terminal shows
    /// them too. Only <c>play</c> calls this, and only <c>play</c> has --verbose to offer.
    /// </summary>
    public void UseLog(FileLogSink? file, bool showDetails)
    {
        lock (gate)
        {
            logFile = file;
            verbose = showDetails;
            verboseOffered = true;
        }
    }

    /// <summary>
    /// Writes the details of <paramref name="e"/> to the log file and the one line to the terminal;
    /// returns <see cref="ExitCode"/>. Only the first crash is reported: one on another thread at
    /// the same moment adds nothing the player needs.
    /// </summary>
    public int Report(Exception e)
    {
        FileLogSink? file;
        bool showDetails;
        bool offer;
        lock (gate)
        {
            if (reported)
            {
                return ExitCode;
            }

            reported = true;
            file = logFile;
            showDetails = verbose;
            offer = verboseOffered;
        }

        try
        {
            var details = new LogEntry(LogLevel.Error, "[" + nameof(CrashReport) + "] The game stopped on an unexpected error: " + e);
            file?.Write(in details);
            if (showDetails)
            {
                new ConsoleLogSink(error).Write(in details);
            }

            error.WriteLine(Line(e, file?.Path, showDetails, offer));
            error.Flush();
        }
        catch (Exception)
        {
            // The terminal or the disk is gone too: the exit code is all that is left to say it.
        }

        return ExitCode;
    }

    /// <summary>The one line the player sees.</summary>
    internal static string Line(Exception e, string? logPath, bool detailsShown, bool verboseOffered)
    {
        var message = LogText.Escape(e.Message);
        if (message.Length > MessageShown)
        {
            message = message[..MessageShown] + "…";
        }

        var where = logPath is not null
            ? "the details are in " + LogText.Escape(logPath)
            : detailsShown
                ? "there is no log file; the details are above"
                : verboseOffered
                    ? "there is no log file to keep the details (run it again with --verbose to see them here)"
                    : "there is no log file to keep the details";
        return $"bramlot: the game stopped on an unexpected error ({e.GetType().Name}: {message}); {where}";
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        Report(args.ExceptionObject as Exception ?? new InvalidOperationException("an error that is not an exception: " + args.ExceptionObject));

        // Ending the process here keeps the runtime from printing its own trace after this handler.
        Environment.Exit(ExitCode);
    }
}
