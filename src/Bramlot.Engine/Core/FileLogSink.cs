using System.Globalization;
using System.Text;

namespace Bramlot.Engine.Core;

/// <summary>
/// Appends log lines to a file, each with a local time stamp and its level:
/// "2026-12-23T07:15:00.123+01:00 WARN  [GameManager] Enemy gear is null! Cannot connect events."
/// </summary>
/// <remarks>
/// <para>
/// Open one with <see cref="TryOpen(string, out FileLogSink?, out string?, TimeProvider?, long)"/> or
/// <see cref="AttachTo(Log, string, TimeProvider?, long)"/>: a log file that cannot be opened must
/// never stop the game from starting, and nothing the file does later ends it either. A path that
/// is a symbolic link, a folder, a FIFO, a device or a socket is refused without blocking and
/// without being read. A line that cannot be written (a full disk) is lost with one warning
/// and the game goes on; the next lines are tried again.
/// </para>
/// <para>
/// Each line is one unbuffered write to the end of the file, so the file holds the last words
/// of a crash, and two copies of the game sharing it interleave whole lines. Lines below
/// <see cref="MinimumLevel"/> are left out; control characters are escaped as
/// <see cref="LogText"/> describes.
/// </para>
/// <para>
/// The file is rotated before a line would take it past <see cref="DefaultRotateAtBytes"/>:
/// bramlot.log.2 is dropped, bramlot.log.1 becomes bramlot.log.2, the file becomes bramlot.log.1
/// and a new bramlot.log is started, so <see cref="FilesKept"/> files are kept in all. The copy
/// that rotates holds a lock while it does; another copy keeps writing to the file it has open
/// (now bramlot.log.1) until it sees the rotation and opens the new one.
/// </para>
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size a log file may reach before it is rotated: 1 MB.</summary>
    public const long DefaultRotateAtBytes = 1024 * 1024;

    /// <summary>Log files kept, the current one included: bramlot.log, bramlot.log.1, bramlot.log.2.</summary>
    public const int FilesKept = 3;

    // After a rotation failed (a folder in the way, a link planted), the next try waits for
    // this much more of the file, so that a rotation that cannot work costs nothing per line.
    private const long RetryRotationAfterBytes = 64 * 1024;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private readonly long rotateAt;
    private FileStream? file;
    private byte[] bytes = new byte[512];
    private long retryRotationAt;
    private Action<string>? warn;
    private int warnedWrite;
    private int warnedRotate;

    private FileLogSink(string path, FileStream file, TimeProvider clock, long rotateAt)
    {
        Path = path;
        this.file = file;
        this.clock = clock;
        this.rotateAt = rotateAt;
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>The least serious level written; lines below it are left out. Info by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Opens the file for appending, creating it and its folder when missing. Never throws
    /// for an unusable path (no permission, a file where a folder should be, a symbolic link,
    /// anything but a regular file).
    /// </summary>
    /// <param name="path">The log file's path.</param>
    /// <param name="sink">The open sink, or null on failure.</param>
    /// <param name="error">Why the file could not be opened, or null on success.</param>
    /// <param name="clock">Where time stamps come from; the system clock when null.</param>
    /// <param name="rotateAtBytes">The size at which the file is rotated.</param>
    /// <returns>True when the file is open.</returns>
    public static bool TryOpen(string path, out FileLogSink? sink, out string? error, TimeProvider? clock = null, long rotateAtBytes = DefaultRotateAtBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAtBytes, 1);
        sink = null;
        error = null;
        try
        {
            var fullPath = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = LogFileSystem.OpenForAppend(fullPath, out error);
            if (stream is null)
            {
                return false;
            }

            sink = new FileLogSink(fullPath, stream, clock ?? TimeProvider.System, rotateAtBytes);
            return true;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Opens the file and adds it to the log; on failure logs one warning naming the path
    /// and the reason, and the game carries on with its other sinks. Later failures (a line
    /// that cannot be written, a rotation that cannot be done) are warned about once each on
    /// the same log.
    /// </summary>
    /// <param name="log">The log to attach to and to warn on.</param>
    /// <param name="path">The log file's path.</param>
    /// <param name="clock">Where time stamps come from; the system clock when null.</param>
    /// <param name="rotateAtBytes">The size at which the file is rotated.</param>
    /// <returns>The attached sink (the caller disposes it at shutdown), or null.</returns>
    public static FileLogSink? AttachTo(Log log, string path, TimeProvider? clock = null, long rotateAtBytes = DefaultRotateAtBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!TryOpen(path, out var sink, out var error, clock, rotateAtBytes))
        {
            log.Warning(nameof(FileLogSink), "Cannot open log file " + LogText.Escape(path) + " (" + LogText.Escape(error) + "); the game runs without a log file.");
            return null;
        }

        sink!.warn = message => log.Warning(nameof(FileLogSink), message);
        log.AddSink(sink);
        return sink;
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        var line = clock.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture)
            + " " + LevelTag(entry.Level) + " " + LogText.ForSink(entry.Message) + "\n";
        string? writeProblem = null;
        string? rotateProblem = null;
        lock (gate)
        {
            if (file is null)
            {
                return;
            }

            var length = Encode(line);
            rotateProblem = RotateIfFull(length);
            try
            {
                // One write per line: the kernel appends it whole, whoever else writes the file.
                file.Write(bytes, 0, length);
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                writeProblem = e.Message;
            }
        }

        // Outside the lock: the warning goes through the log, and so back to this sink.
        if (rotateProblem is not null && Interlocked.Exchange(ref warnedRotate, 1) == 0)
        {
            Warn("Cannot rotate log file " + LogText.Escape(Path) + " (" + LogText.Escape(rotateProblem) + "); it goes on growing for now.");
        }

        if (writeProblem is not null && Interlocked.Exchange(ref warnedWrite, 1) == 0)
        {
            Warn("Cannot write log file " + LogText.Escape(Path) + " (" + LogText.Escape(writeProblem) + "); the lines that do not fit are lost and the game goes on.");
        }
    }

    /// <summary>Closes the file. Lines written afterwards are dropped. Never throws.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            Close(file);
            file = null;
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or ObjectDisposedException;

    private static void Close(FileStream? stream)
    {
        try
        {
            // Unbuffered: nothing is left to write, so closing cannot lose a line.
            stream?.Dispose();
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // The file is gone either way; nothing to tell the player.
        }
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    private int Encode(string line)
    {
        var needed = utf8.GetMaxByteCount(line.Length);
        if (bytes.Length < needed)
        {
            bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        }

        return utf8.GetBytes(line, bytes);
    }

    // Rotates when the next line would take the file past its size; returns why it could not, or null.
    private string? RotateIfFull(int lineBytes)
    {
        long size;
        try
        {
            // The file's own size, so that another copy's lines count too.
            size = file!.Length;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return null;
        }

        if (size == 0 || size + lineBytes <= rotateAt || size < retryRotationAt)
        {
            return null;
        }

        var current = file!;
        if (!LogFileSystem.TryLock(current))
        {
            // Another copy is rotating: this line still goes to the file open here, which
            // keeps every line; the next one looks again.
            return null;
        }

        FileStream? fresh = null;
        string? problem = null;
        try
        {
            // A copy that rotated before us moved our file aside: only reopen the path then.
            if (LogFileSystem.IsSameFile(current, Path))
            {
                ShiftFiles();
            }

            fresh = LogFileSystem.OpenForAppend(Path, out problem);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            problem = e.Message;
        }
        finally
        {
            LogFileSystem.Unlock(current);
        }

        if (fresh is null)
        {
            retryRotationAt = size + RetryRotationAfterBytes;
            return problem ?? "the new file could not be opened";
        }

        Close(current);
        file = fresh;
        retryRotationAt = 0;
        return null;
    }

    // bramlot.log.1 -> bramlot.log.2 (the oldest is dropped), bramlot.log -> bramlot.log.1. A
    // rename replaces a link in its way instead of following it.
    private void ShiftFiles()
    {
        for (var i = FilesKept - 1; i >= 1; i--)
        {
            var from = i == 1 ? Path : Path + "." + (i - 1).ToString(CultureInfo.InvariantCulture);
            if (i == 1 || File.Exists(from))
            {
                File.Move(from, Path + "." + i.ToString(CultureInfo.InvariantCulture), overwrite: true);
            }
        }
    }

    private void Warn(string message)
    {
        if (warn is { } toLog)
        {
            toLog(message);
            return;
        }

        try
        {
            Console.Error.WriteLine("warning: [" + nameof(FileLogSink) + "] " + message);
        }
        catch (IOException)
        {
            // No terminal to tell either.
        }
    }
}
