/*
 * Scans label text once, writing visible characters and a table of styles into lists the caller
 * owns, each character holding an index into that table. Nesting is tracked by counters for bold
 * and italic and by stacks for colour and size, whose last entry is the one in force. The main
 * loop offers each possible tag to a helper, which either updates this state and has the tag
 * removed, or declines and leaves it as text. The stacks belong to the thread and are reused, so
 * every parse empties them first.
 */
using System.Globalization;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// Turns label text into styled characters. Known tags: &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA]&gt; (or a colour name), &lt;size=N&gt; (or N%), each with its closing
/// tag. A tag that is not one of these, or is malformed, is kept as written; a closing tag with
/// nothing open is dropped; a tag left open runs to the end of the text.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Created on first use in Parse, because an initialiser on a thread-static field runs on one
    /// thread only and other threads would see null.
    /// </summary>
    [ThreadStatic]
    private static List<Color>? colorStack;

    [ThreadStatic]
    private static List<float>? sizeStack;

    /// <summary>
    /// Parses <paramref name="text"/>. <paramref name="chars"/> receives the visible characters
    /// with the index of their style in <paramref name="styles"/>. Sizes are in font units:
    /// a style's size of 0 means the label's own size.
    /// </summary>
    public static void Parse(string text, bool rich, List<StyledChar> chars, List<TextRunStyle> styles)
    {
        // A null string would otherwise convert to an empty span and be parsed as empty text.
        ArgumentNullException.ThrowIfNull(text);
        Parse(text.AsSpan(), rich, chars, styles);
    }

    /// <summary>
    /// Parses <paramref name="text"/> as <see cref="Parse(string, bool, List{StyledChar}, List{TextRunStyle})"/>
    /// does, from characters that need not be a string.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, List<StyledChar> chars, List<TextRunStyle> styles)
    {
        chars.Clear();
        styles.Clear();
        var colors = colorStack ??= [];
        var sizes = sizeStack ??= [];
        // Tags left open by the previous parse on this thread are still on the stacks and would
        // style this text.
        colors.Clear();
        sizes.Clear();
        var bold = 0;
        var italic = 0;
        // A value of -1 means the style must be worked out again before the next visible
        // character.
        var current = -1;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                // The candidate ends at the first '>'. In "a < b <b>x" the first '<' yields " b
                // <b", which is no tag, so only that '<' is kept and the scan reaches the real tag
                // later.
                var after = text[(i + 1)..].IndexOf('>');
                var close = after < 0 ? -1 : i + 1 + after;
                if (close > i && TryApplyTag(text.Slice(i + 1, close - i - 1), ref bold, ref italic, colors, sizes))
                {
                    // The style is not built here, so adjacent tags, or a pair with nothing
                    // between them, add no entry to the table.
                    current = -1;
                    i = close;
                    continue;
                }
            }

            if (current < 0)
            {
                var style = new TextRunStyle(
                    sizes.Count > 0 ? sizes[^1] : 0f,
                    colors.Count > 0 ? colors[^1] : default,
                    colors.Count > 0,
                    (bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (italic > 0 ? FontStyle.Italic : FontStyle.Normal));
                // Only the last entry is compared: "a<b></b>c" gives one style, while "a<b>b</b>c"
                // gives three, the first and third equal.
                if (styles.Count == 0 || styles[^1] != style)
                {
                    styles.Add(style);
                }

                current = styles.Count - 1;
            }

            int codepoint = c;
            // A surrogate pair becomes one entry, so the output can be shorter than the visible
            // text; an unpaired surrogate is kept as its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            chars.Add(new StyledChar(codepoint, current));
        }
    }

    /// <summary>
    /// True means the tag is consumed, even if it changed nothing; false must leave counters and
    /// stacks untouched, since the tag is then shown as text.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, List<float> sizes)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one:
            // "</b><b>x" is still bold.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
            {
                colors.RemoveAt(colors.Count - 1);
            }

            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0)
            {
                sizes.RemoveAt(sizes.Count - 1);
            }

            return true;
        }

        if (StartsWithKey(tag, "color", out var colorValue))
        {
            if (!TryParseColor(Unquote(colorValue), out var color))
            {
                return false;
            }

            colors.Add(color);
            return true;
        }

        if (StartsWithKey(tag, "size", out var sizeValue))
        {
            if (!TryParseSize(Unquote(sizeValue), sizes.Count > 0 ? sizes[^1] : 0f, out var size))
            {
                return false;
            }

            sizes.Add(size);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Spaces may surround the '=', so "size = 20" gives "20"; "colors=red" fails because 's'
    /// follows the key.
    /// </summary>
    private static bool StartsWithKey(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(key, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var rest = tag[key.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
        {
            return false;
        }

        value = rest[1..].Trim();
        return true;
    }

    /// <summary>
    /// Strips one pair of matching quotes; the length test keeps a lone quote from being sliced at
    /// both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }

            // Six digits leave the top byte empty, so red sits at bit 16: FF8000 gives 255, 128,
            // 0. With eight digits red moves to bit 24 and alpha takes the lowest byte.
            color = hex.Length == 6
                ? Color.FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value)
                : Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            return true;
        }

        Color? named = v switch
        {
            _ when v.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when v.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when v.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when v.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when v.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when v.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when v.Equals("cyan", StringComparison.OrdinalIgnoreCase) => Color.Cyan,
            _ when v.Equals("magenta", StringComparison.OrdinalIgnoreCase) => Color.Magenta,
            _ when v.Equals("grey", StringComparison.OrdinalIgnoreCase) || v.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ when v.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.5f, 0f),
            _ => null,
        };
        color = named ?? default;
        return named.HasValue;
    }

    /// <summary>
    /// With an enclosing size of 20, "150%" gives 30; with none open it gives -1.5. "20" and "20px"
    /// are the same.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> v, float enclosing, out float size)
    {
        size = 0f;
        var percent = v.EndsWith("%");
        if (percent)
        {
            v = v[..^1];
        }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            v = v[..^2];
        }

        // Rejecting zero and negatives keeps both free for their special meanings, the label's own
        // size and a fraction. The finite test is needed because "NaN" and "Infinity" parse
        // successfully.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0f)
        {
            return false;
        }

        // A percentage is kept negative: a fraction of the enclosing size, resolved at layout.
        size = percent ? (enclosing > 0f ? enclosing * n / 100f : -n / 100f) : n;
        return true;
    }
}
