using System.Buffers;
using System.Globalization;
using System.Text;

namespace Bramlot.Engine.Core;

/// <summary>
/// Makes text harmless in a log line and on the terminal: every control character (and the
/// Unicode line and paragraph separators) is shown as <c>\uXXXX</c>, so a stored setting, a
/// path or an argument can neither start a forged log line nor send an escape sequence to
/// the player's terminal.
/// </summary>
/// <remarks>
/// Callers escape what came from outside the game (<see cref="Escape(string?)"/>,
/// <see cref="Quote(string?)"/>). The terminal and file sinks escape every line they write as
/// well, except for the line breaks the game itself puts in a message (an exception's stack
/// trace): each line after the first starts with <see cref="ContinuationPrefix"/>, which no
/// log line starts with, so a message is never mistaken for two.
/// </remarks>
public static class LogText
{
    /// <summary>What each line of a message after its first starts with, in the terminal and in the log file.</summary>
    public const string ContinuationPrefix = "  | ";

    // C0 controls, DEL and the C1 controls (char.IsControl), and the two Unicode separators
    // that some terminals and editors treat as line breaks.
    private static readonly SearchValues<char> unsafeCharacters = SearchValues.Create(Unsafe());

    /// <summary>
    /// The text with every control character shown as <c>\uXXXX</c>, line breaks included; the
    /// same string when there is none; an empty string for null.
    /// </summary>
    /// <param name="text">Text that came from outside the game.</param>
    /// <returns>Text that holds no control character.</returns>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        if (text.AsSpan().IndexOfAny(unsafeCharacters) < 0)
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        AppendEscaped(escaped, text, keepLineBreaks: false);
        return escaped.ToString();
    }

    /// <summary>The text in double quotes, escaped as <see cref="Escape(string?)"/> does; "(null)" for null.</summary>
    /// <param name="text">Text that came from outside the game.</param>
    /// <returns>The quoted text.</returns>
    public static string Quote(string? text) => text is null ? "(null)" : "\"" + Escape(text) + "\"";

    /// <summary>Whether the text holds a character that <see cref="Escape(string?)"/> would change.</summary>
    /// <param name="text">The text to look at.</param>
    /// <returns>True when some character is a control character or a Unicode line or paragraph separator.</returns>
    public static bool NeedsEscaping(ReadOnlySpan<char> text) => text.IndexOfAny(unsafeCharacters) >= 0;

    /// <summary>
    /// A message as a sink writes it: control characters escaped, the message's own line breaks
    /// ("\n" or "\r\n") kept, each followed by <see cref="ContinuationPrefix"/>. The same string
    /// when nothing needs changing.
    /// </summary>
    internal static string ForSink(string message)
    {
        if (message.AsSpan().IndexOfAny(unsafeCharacters) < 0)
        {
            return message;
        }

        var text = new StringBuilder(message.Length + 32);
        AppendEscaped(text, message, keepLineBreaks: true);
        return text.ToString();
    }

    private static void AppendEscaped(StringBuilder into, string text, bool keepLineBreaks)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!unsafeCharacters.Contains(c))
            {
                into.Append(c);
            }
            else if (keepLineBreaks && c == '\n')
            {
                into.Append('\n').Append(ContinuationPrefix);
            }
            else if (keepLineBreaks && c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                // "\r\n" is one line break; the '\n' that follows writes it.
            }
            else
            {
                into.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
    }

    private static string Unsafe()
    {
        var characters = new StringBuilder();
        for (var c = '\0'; c < '\u00a0'; c++)
        {
            if (char.IsControl(c))
            {
                characters.Append(c);
            }
        }

        return characters.Append('\u2028').Append('\u2029').ToString();
    }
}
