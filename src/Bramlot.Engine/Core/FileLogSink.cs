using System.Globalization;
using System.Text;

namespace Bramlot.Engine.Core;

/// <summary>
/// Appends log lines to a file, each with a local time stamp and its level:
/// "2026-12-23T07:15:00.123+01:00 WARN  [GameManager] Enemy gear is null! Cannot connect events."
/// </summary>
/// <remarks>
/// Open one with <see cref="TryOpen(string, out FileLogSink?, out string?, TimeProvider?)"/> or
/// <see cref="AttachTo(Log, string, TimeProvider?)"/>: a log file that cannot be opened must
/// never stop the game from starting. Every line is flushed as it is written so that the
/// file holds the last words of a crash. The file is never trimmed.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;
    private readonly TimeProvider clock;
    private bool disposed;

    private FileLogSink(string path, StreamWriter writer, TimeProvider clock)
    {
        Path = path;
        this.writer = writer;
        this.clock = clock;
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the file for appending, creating it and its folder when missing. Never throws
    /// for a path that cannot be opened: it returns false with the reason instead.
    /// </summary>
    /// <param name="path">The log file's path.</param>
    /// <param name="sink">The open sink, or null on failure.</param>
    /// <param name="error">Why the file could not be opened, or null on success.</param>
    /// <param name="clock">Where time stamps come from; the system clock when null.</param>
    /// <returns>True when the file is open.</returns>
    public static bool TryOpen(string path, out FileLogSink? sink, out string? error, TimeProvider? clock = null)
    {
        sink = null;
        error = null;
        FileStream? stream = null;
        try
        {
            var fullPath = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // ReadWrite sharing lets a second copy of the game (or `tail -f`) use the same file.
            stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            sink = new FileLogSink(fullPath, writer, clock ?? TimeProvider.System);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Opens the file and adds it to the log; on failure logs one warning naming the path
    /// and the reason, and the game carries on with its other sinks.
    /// </summary>
    /// <param name="log">The log to attach to and to warn on.</param>
    /// <param name="path">The log file's path.</param>
    /// <param name="clock">Where time stamps come from; the system clock when null.</param>
    /// <returns>The attached sink (the caller disposes it at shutdown), or null.</returns>
    public static FileLogSink? AttachTo(Log log, string path, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!TryOpen(path, out var sink, out var error, clock))
        {
            log.Warning(nameof(FileLogSink), "Cannot open log file " + path + ": " + error);
            return null;
        }

        log.AddSink(sink!);
        return sink;
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        var stamp = clock.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        var line = stamp + " " + LevelTag(entry.Level) + " " + entry.Message;
        lock (gate)
        {
            if (!disposed)
            {
                writer.WriteLine(line);
            }
        }
    }

    /// <summary>Closes the file. Lines written afterwards are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            writer.Dispose();
        }
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
