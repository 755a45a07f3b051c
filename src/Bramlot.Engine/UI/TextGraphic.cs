using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// A text label: font size, colour, alignment in nine positions, word wrapping, overflow,
/// bold / italic, outline, auto-size between two limits and, when <see cref="RichText"/> is on,
/// the tags of <see cref="RichTextParser"/>. The layout is measured with the UI's font metrics and
/// kept until the text, its style or the rectangle's size changes.
/// </summary>
public abstract class TextGraphic : Graphic, ILayoutElement
{
    private readonly List<StyledChar> chars = [];
    private readonly List<TextRunStyle> styles = [];
    private readonly List<TextGlyph> glyphs = [];
    private readonly List<Line> lines = [];
    // The shown text is either a string or, after SetText from characters, the first
    // composedLength characters of composed (text is then null until someone reads Text).
    private string? text = string.Empty;
    private char[] composed = [];
    private int composedLength;
    private float fontSize = 24f;
    private FontStyle fontStyle;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrapping = true;
    private TextOverflow overflow = TextOverflow.Overflow;
    private bool autoSize;
    private float fontSizeMin = 10f;
    private float fontSizeMax = 72f;
    private float lineSpacing = 1f;
    private bool richText;
    private bool parseDirty = true;
    private bool layoutDirty = true;
    private bool preferredDirty = true;
    private Vector2 layoutSize = new(float.NaN);
    private float preferredWidth;
    private float preferredHeight;
    private float preferredHeightWidth = float.NaN;
    private IFontMetrics? metricsSeen;

    /// <summary>Creates a label; <paramref name="richByDefault"/> turns tag parsing on.</summary>
    protected TextGraphic(bool richByDefault) => richText = richByDefault;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Text
    {
        get => text ??= new string(composed, 0, composedLength);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(text, value) || CurrentText.SequenceEqual(value))
            {
                text = value;
                return;
            }

            text = value;
            MarkTextChanged();
        }
    }

    /// <summary>True when no text is shown; unlike reading <see cref="Text"/>, asking makes no string.</summary>
    public bool IsEmpty => CurrentText.Length == 0;

    private ReadOnlySpan<char> CurrentText => text is null ? composed.AsSpan(0, composedLength) : text.AsSpan();

    /// <summary>
    /// Shows <paramref name="value"/>, copied into a buffer the label keeps: a text that changes
    /// often (a clock, a counter) is shown without making a string each time. <see cref="Text"/>
    /// makes the string only when it is read.
    /// </summary>
    /// <param name="value">The characters to show.</param>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (CurrentText.SequenceEqual(value))
        {
            return;
        }

        if (composed.Length < value.Length)
        {
            composed = new char[Math.Max(value.Length, Math.Max(16, composed.Length * 2))];
        }

        value.CopyTo(composed);
        composedLength = value.Length;
        text = null;
        MarkTextChanged();
    }

    private void MarkTextChanged()
    {
        layoutDirty = true;
        preferredDirty = true;
        parseDirty = true;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, float.IsFinite(value) && value > 0f ? value : 1f);
    }

    /// <summary>Bold and italic for the whole label (tags add to it).</summary>
    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value, parse: true);
    }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>True breaks lines at the rectangle's width (between words, inside a word too long for a line).</summary>
    public bool Wrapping
    {
        get => wrapping;
        set => Set(ref wrapping, value);
    }

    /// <summary>What happens to lines below the rectangle.</summary>
    public TextOverflow Overflow
    {
        get => overflow;
        set => Set(ref overflow, value);
    }

    /// <summary>True picks the largest whole font size in [<see cref="FontSizeMin"/>, <see cref="FontSizeMax"/>] that fits the rectangle.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => Set(ref autoSize, value);
    }

    /// <summary>Smallest size auto-size may choose.</summary>
    public float FontSizeMin
    {
        get => fontSizeMin;
        set => Set(ref fontSizeMin, MathF.Max(1f, value));
    }

    /// <summary>Largest size auto-size may choose.</summary>
    public float FontSizeMax
    {
        get => fontSizeMax;
        set => Set(ref fontSizeMax, MathF.Max(1f, value));
    }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, float.IsFinite(value) ? value : 1f);
    }

    /// <summary>True reads the rich text tags; false shows them as written.</summary>
    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value, parse: true);
    }

    /// <summary>Colour of the outline.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The font size in use after auto-size.</summary>
    public float CurrentFontSize { get; private set; }

    internal override void AddLook(ref HashCode look)
    {
        base.AddLook(ref look);
        look.Add(Text);
        look.Add(FontSize);
        look.Add(FontStyle);
        look.Add(Alignment);
        look.Add(Wrapping);
        look.Add(Overflow);
        look.Add(AutoSize);
        look.Add(FontSizeMin);
        look.Add(FontSizeMax);
        look.Add(LineSpacing);
        look.Add(RichText);
        look.Add(OutlineColor);
        look.Add(OutlineWidth);
    }

    /// <summary>Number of lines at the last layout.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lines.Count;
        }
    }

    /// <summary>The laid-out characters (spaces are left out), for the backend and for tests.</summary>
    public IReadOnlyList<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return glyphs;
        }
    }

    /// <summary>Width of the text on one line (each forced break starting a new one) at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsurePreferred();
            return preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            EnsurePreferred();
            if (preferredHeightWidth != width)
            {
                preferredHeightWidth = width;
                preferredHeight = BreakLines(wrapping ? width : float.PositiveInfinity, fontSize, out _);
            }

            return preferredHeight;
        }
    }

    float ILayoutElement.MinWidth => 0f;

    float ILayoutElement.MinHeight => 0f;

    float ILayoutElement.PreferredWidth => PreferredWidth;

    float ILayoutElement.PreferredHeight => PreferredHeight;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.FlexibleHeight => -1f;

    internal List<TextGlyph> GlyphList => glyphs;

    private IFontMetrics Metrics => UI.FontMetrics;

    /// <summary>Lays the text out now if anything changed since the last layout.</summary>
    public void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (!ReferenceEquals(metricsSeen, Metrics))
        {
            metricsSeen = Metrics;
            layoutDirty = preferredDirty = true;
        }

        if (parseDirty)
        {
            RichTextParser.Parse(CurrentText, richText, chars, styles);
            parseDirty = false;
        }

        if (!layoutDirty && size == layoutSize)
        {
            return;
        }

        layoutDirty = false;
        layoutSize = size;
        var width = MathF.Max(0f, size.X);
        var height = MathF.Max(0f, size.Y);
        var wrapWidth = wrapping ? width : float.PositiveInfinity;
        var chosen = fontSize;
        if (autoSize)
        {
            var lo = (int)MathF.Ceiling(MathF.Min(fontSizeMin, fontSizeMax));
            var hi = (int)MathF.Floor(MathF.Max(fontSizeMin, fontSizeMax));
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                var h = BreakLines(wrapWidth, mid, out var widest);
                if (h <= height + 0.01f && widest <= width + 0.01f)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            chosen = lo;
        }

        CurrentFontSize = chosen;
        var total = BreakLines(wrapWidth, chosen, out _);
        EmitGlyphs(width, height, total);
    }

    /// <summary>Marks the layout as needing a rebuild (when the font metrics themselves changed).</summary>
    public void SetLayoutDirty()
    {
        layoutDirty = true;
        preferredDirty = true;
    }

    private void EnsurePreferred()
    {
        if (parseDirty || !ReferenceEquals(metricsSeen, Metrics))
        {
            EnsureLayout();
        }

        if (!preferredDirty)
        {
            return;
        }

        preferredDirty = false;
        preferredHeightWidth = float.NaN;
        BreakLines(float.PositiveInfinity, fontSize, out preferredWidth);
    }

    private void Set<T>(ref T field, T value, bool parse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        layoutDirty = true;
        preferredDirty = true;
        if (parse)
        {
            parseDirty = true;
        }
    }

    private float SizeOf(int style, float baseSize)
    {
        var s = styles[style].Size;
        return s == 0f ? baseSize : s < 0f ? -s * baseSize : s * baseSize / fontSize;
    }

    /// <summary>Fills <see cref="lines"/> and returns the total height; <paramref name="widest"/> is the widest line.</summary>
    private float BreakLines(float wrapWidth, float baseSize, out float widest)
    {
        lines.Clear();
        var metrics = Metrics;
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                AddLine(start, i, i + 1, baseSize);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = metrics.GetAdvance(c.Codepoint, SizeOf(c.Style, baseSize), styles[c.Style].Style | fontStyle);
            if (c.Codepoint != ' ' && x + advance > wrapWidth + 0.001f && i > start)
            {
                if (lastSpace >= start)
                {
                    // Break after the last space; the word that did not fit starts the next line.
                    AddLine(start, lastSpace, lastSpace + 1, baseSize);
                    start = lastSpace + 1;
                }
                else
                {
                    // A word longer than the line is cut where it overflows.
                    AddLine(start, i, i, baseSize);
                    start = i;
                }

                lastSpace = -1;
                x = 0f;
                for (var k = start; k < i; k++)
                {
                    x += metrics.GetAdvance(chars[k].Codepoint, SizeOf(chars[k].Style, baseSize), styles[chars[k].Style].Style | fontStyle);
                }
            }

            if (c.Codepoint == ' ')
            {
                lastSpace = i;
            }

            x += advance;
        }

        AddLine(start, chars.Count, chars.Count, baseSize);

        var total = 0f;
        widest = 0f;
        foreach (var line in lines)
        {
            total += line.Height;
            widest = MathF.Max(widest, line.Width);
        }

        return total;
    }

    private void AddLine(int start, int end, int next, float baseSize)
    {
        var metrics = Metrics;
        var width = 0f;
        var trailing = 0f;
        var maxSize = 0f;
        for (var k = start; k < end; k++)
        {
            var c = chars[k];
            var size = SizeOf(c.Style, baseSize);
            var advance = metrics.GetAdvance(c.Codepoint, size, styles[c.Style].Style | fontStyle);
            width += advance;
            trailing = c.Codepoint == ' ' ? trailing + advance : 0f;
            maxSize = MathF.Max(maxSize, size);
        }

        if (maxSize <= 0f)
        {
            maxSize = baseSize;
        }

        lines.Add(new Line(start, end, width - trailing, metrics.GetLineHeight(maxSize) * lineSpacing, metrics.GetAscent(maxSize)));
        _ = next;
    }

    private void EmitGlyphs(float width, float height, float total)
    {
        glyphs.Clear();
        var metrics = Metrics;
        var (hAlign, vAlign) = AlignmentFactors(alignment);
        var y = (height - total) * vAlign;
        var baseSize = CurrentFontSize;
        foreach (var line in lines)
        {
            if (overflow == TextOverflow.Truncate && y + line.Height > height + 0.01f)
            {
                break;
            }

            var x = (width - line.Width) * hAlign;
            for (var k = line.Start; k < line.End; k++)
            {
                var c = chars[k];
                var style = styles[c.Style];
                var size = SizeOf(c.Style, baseSize);
                var fs = style.Style | fontStyle;
                var advance = metrics.GetAdvance(c.Codepoint, size, fs);
                if (c.Codepoint != ' ' && c.Codepoint != '\t')
                {
                    var top = y + line.Ascent - metrics.GetAscent(size);
                    glyphs.Add(new TextGlyph(c.Codepoint, new Vector2(x, top), size, fs, style.Color, style.HasColor));
                }

                x += advance;
            }

            y += line.Height;
        }
    }

    internal static (float H, float V) AlignmentFactors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private readonly record struct Line(int Start, int End, float Width, float Height, float Ascent);
}
