namespace Bramlot.Engine.Core;

/// <summary>
/// Writes log lines to the terminal's error stream, one WriteLine per entry: info lines
/// as they are, debug lines prefixed "debug: ", warnings "warning: " and errors "error: ".
/// </summary>
/// <remarks>
/// Lines below <see cref="MinimumLevel"/> are left out. Control characters are shown as
/// <c>\uXXXX</c> and a message's own line breaks continue on lines that start with
/// <see cref="LogText.ContinuationPrefix"/> (see <see cref="LogText"/>), so nothing logged
/// can move the terminal's cursor, change its colours or pass for a line of its own.
/// </remarks>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? writer;

    /// <summary>Creates a sink that writes to standard error.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Creates a sink that writes to the given writer instead of standard error.</summary>
    /// <param name="writer">Where lines go.</param>
    public ConsoleLogSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
    }

    /// <summary>
    /// The least serious level written; lines below it are left out. Every level by default:
    /// the game shows warnings and errors only, unless the player asks for everything.
    /// </summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        // Console.Error is read on each write so that a redirected stream is honoured.
        var target = writer ?? Console.Error;
        target.WriteLine(Prefix(entry.Level) + LogText.ForSink(entry.Message));
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug: ",
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}
