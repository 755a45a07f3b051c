using System.Runtime.CompilerServices;

namespace Bramlot.Engine.Core;

/// <summary>
/// The game's log: four levels (<see cref="LogLevel"/>), each message prefixed with the class
/// that wrote it in square brackets, handed to every attached sink in the order they were added.
/// </summary>
/// <remarks>
/// Writing is safe from any thread. A sink that throws loses that line; the other sinks
/// still get it and the caller never sees the exception, because a broken log must not
/// take a battle down with it. The log itself drops no level: each sink decides what it
/// keeps. Messages are handed on as written; the terminal and file sinks escape control
/// characters (see <see cref="LogText"/>), and a text from outside the game (a stored
/// setting, a path, an argument) is best passed through <see cref="LogText.Escape(string?)"/>
/// by the caller as well, so that every sink sees it harmless.
/// </remarks>
public sealed class Log
{
    // Composed lines kept for messages written again word for word (the same source and
    // message strings, by reference), so that a line repeated every few frames costs no new
    // string. Bounded: when full it starts over.
    private const int ComposedLinesKept = 256;

    // Lines kept by their text, whether the message came as a string or as characters: a line
    // with a name or a number in it costs a string only the first time that text is written.
    // Bounded too.
    private const int TextLinesKept = 4096;

    private readonly object gate = new();
    private readonly Dictionary<(string Source, string Message), string> composed = new(ComposedLinesKept, SameStrings.Instance);
    private readonly HashSet<string> textLines = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> textLineLookup;
    private char[] lineBuffer = new char[256];

    // Replaced whole on add and remove so that writing walks a stable array without a lock.
    private ILogSink[] sinks = [];

    /// <summary>Creates a log with no sinks; lines are dropped until one is added.</summary>
    public Log() => textLineLookup = textLines.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Creates a log that writes to the given sinks.</summary>
    /// <param name="sinks">The sinks to add, in order.</param>
    public Log(params ILogSink[] sinks)
        : this()
    {
        foreach (var sink in sinks)
        {
            AddSink(sink);
        }
    }

    /// <summary>Attaches a sink. Adding a sink that is already attached does nothing, so it never gets a line twice.</summary>
    /// <param name="sink">The sink to attach.</param>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            if (Array.IndexOf(sinks, sink) >= 0)
            {
                return;
            }

            sinks = [.. sinks, sink];
        }
    }

    /// <summary>Detaches a sink.</summary>
    /// <param name="sink">The sink to detach.</param>
    /// <returns>True when the sink was attached.</returns>
    public bool RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            var index = Array.IndexOf(sinks, sink);
            if (index < 0)
            {
                return false;
            }

            var remaining = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, remaining, 0, index);
            Array.Copy(sinks, index + 1, remaining, index, remaining.Length - index);
            sinks = remaining;
            return true;
        }
    }

    /// <summary>Writes a debug line: "[" + source + "] " + message. Neither the terminal nor the log file keeps these by default.</summary>
    /// <param name="source">The writing class's name, e.g. "MobileFlashEffect".</param>
    /// <param name="message">What happened.</param>
    public void Debug(string source, string message) => Write(LogLevel.Debug, source, message);

    /// <summary>Writes a debug line from a composed message, as <see cref="Info(string, ReadOnlySpan{char})"/> does.</summary>
    /// <param name="source">The writing class's name.</param>
    /// <param name="message">What happened; read only during the call.</param>
    public void Debug(string source, ReadOnlySpan<char> message) => Write(LogLevel.Debug, source, message);

    /// <summary>Writes an info line: "[" + source + "] " + message.</summary>
    /// <param name="source">The writing class's name, e.g. "SceneTransitionManager".</param>
    /// <param name="message">What happened.</param>
    public void Info(string source, string message) => Write(LogLevel.Info, source, message);

    /// <summary>
    /// Writes an info line from a message composed into a buffer (numbers written with
    /// <c>TryFormat</c> or <c>TryWrite</c>): the same text written again reuses the line made the
    /// first time, so a line that carries a number makes no new string once that number was seen.
    /// </summary>
    /// <param name="source">The writing class's name.</param>
    /// <param name="message">What happened; read only during the call.</param>
    public void Info(string source, ReadOnlySpan<char> message) => Write(LogLevel.Info, source, message);

    /// <summary>Writes a warning line: "[" + source + "] " + message.</summary>
    /// <param name="source">The writing class's name, e.g. "GameManager".</param>
    /// <param name="message">What went wrong.</param>
    public void Warning(string source, string message) => Write(LogLevel.Warning, source, message);

    /// <summary>Writes an error line: "[" + source + "] " + message.</summary>
    /// <param name="source">The writing class's name.</param>
    /// <param name="message">What went wrong.</param>
    public void Error(string source, string message) => Write(LogLevel.Error, source, message);

    /// <summary>
    /// Writes an error line carrying the exception's type, message and stack trace
    /// (and those of its inner exceptions).
    /// </summary>
    /// <param name="source">The writing class's name.</param>
    /// <param name="e">The exception that was caught.</param>
    public void Exception(string source, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);

        // Exception.ToString gives "Type: message", the inner exceptions and the stack.
        Write(LogLevel.Error, source, e.ToString());
    }

    /// <summary>Writes a line at the given level: "[" + source + "] " + message.</summary>
    /// <param name="level">How serious the line is.</param>
    /// <param name="source">The writing class's name.</param>
    /// <param name="message">The message.</param>
    public void Write(LogLevel level, string source, string message)
    {
        var current = sinks;
        if (current.Length == 0)
        {
            return;
        }

        Deliver(current, new LogEntry(level, Compose(source, message)));
    }

    /// <summary>Writes a line at the given level from a composed message, as <see cref="Info(string, ReadOnlySpan{char})"/> does.</summary>
    /// <param name="level">How serious the line is.</param>
    /// <param name="source">The writing class's name.</param>
    /// <param name="message">The message; read only during the call.</param>
    public void Write(LogLevel level, string source, ReadOnlySpan<char> message)
    {
        var current = sinks;
        if (current.Length == 0)
        {
            return;
        }

        Deliver(current, new LogEntry(level, Compose(source, message)));
    }

    private static void Deliver(ILogSink[] current, in LogEntry entry)
    {
        foreach (var sink in current)
        {
            try
            {
                sink.Write(in entry);
            }
            catch (Exception)
            {
                // A failing sink (a full disk, a closed terminal) only loses its own copy.
            }
        }
    }

    private string Compose(string source, string message)
    {
        lock (composed)
        {
            if (composed.TryGetValue((source, message), out var line))
            {
                return line;
            }

            // A message built for this line (a name or a number joined in) is a new string each
            // time: its text may still have been seen.
            line = ComposeText(source, message);
            if (composed.Count >= ComposedLinesKept)
            {
                composed.Clear();
            }

            composed.Add((source, message), line);
            return line;
        }
    }

    private string Compose(string source, ReadOnlySpan<char> message)
    {
        lock (composed)
        {
            return ComposeText(source, message);
        }
    }

    // "[" + source + "] " + message, the string kept for that text if there is one.
    private string ComposeText(string source, ReadOnlySpan<char> message)
    {
        source ??= string.Empty;
        var length = source.Length + 3 + message.Length;
        if (lineBuffer.Length < length)
        {
            lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
        }

        var line = lineBuffer.AsSpan(0, length);
        line[0] = '[';
        source.CopyTo(line[1..]);
        line[source.Length + 1] = ']';
        line[source.Length + 2] = ' ';
        message.CopyTo(line[(source.Length + 3)..]);
        if (textLineLookup.TryGetValue(line, out var known))
        {
            return known;
        }

        if (textLines.Count >= TextLinesKept)
        {
            textLines.Clear();
        }

        var made = new string(line);
        textLines.Add(made);
        return made;
    }

    private sealed class SameStrings : IEqualityComparer<(string Source, string Message)>
    {
        public static readonly SameStrings Instance = new();

        public bool Equals((string Source, string Message) x, (string Source, string Message) y) =>
            ReferenceEquals(x.Source, y.Source) && ReferenceEquals(x.Message, y.Message);

        public int GetHashCode((string Source, string Message) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Source), RuntimeHelpers.GetHashCode(key.Message));
    }
}
