namespace Bramlot.Engine.Core;

/// <summary>A place log lines go to: memory for tests, the terminal, a file.</summary>
public interface ILogSink
{
    /// <summary>Takes one log line. An exception thrown here is swallowed by <see cref="Log"/>.</summary>
    /// <param name="entry">The line to write.</param>
    void Write(in LogEntry entry);
}
