namespace Bramlot.Engine.Core;

/// <summary>
/// Writes log lines to the terminal's error stream, one WriteLine per entry: info lines
/// as they are, warnings prefixed "warning: " and errors "error: ".
/// </summary>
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

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        // Console.Error is read on each write so that a redirected stream is honoured.
        var target = writer ?? Console.Error;
        target.WriteLine(Prefix(entry.Level) + entry.Message);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}
