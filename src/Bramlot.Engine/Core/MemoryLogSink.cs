namespace Bramlot.Engine.Core;

/// <summary>Keeps every log line in memory, so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    /// <summary>A copy of the messages written so far, oldest first.</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (gate)
            {
                var messages = new string[entries.Count];
                for (var i = 0; i < messages.Length; i++)
                {
                    messages[i] = entries[i].Message;
                }

                return messages;
            }
        }
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    /// <summary>Whether any message contains the fragment (ordinal, case-sensitive).</summary>
    /// <param name="fragment">The text to look for.</param>
    /// <returns>True when some message contains it.</returns>
    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>How many lines of the given level were written.</summary>
    /// <param name="level">The level to count.</param>
    /// <returns>The number of lines at that level.</returns>
    public int Count(LogLevel level)
    {
        lock (gate)
        {
            var count = 0;
            foreach (var entry in entries)
            {
                if (entry.Level == level)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="lines"/> lines in all, so that the lines of a run measured for
    /// its allocations are kept without the store growing in the middle of it.
    /// </summary>
    /// <param name="lines">Lines the store holds before it has to grow.</param>
    public void EnsureCapacity(int lines)
    {
        lock (gate)
        {
            entries.EnsureCapacity(lines);
        }
    }

    /// <summary>Forgets every line written so far.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
