using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Three rules show in the cases: a known tag left open applies to the end of the text, a
    /// closing tag with no opening one is dropped, and an unknown or malformed tag is shown
    /// character by character.
    /// </summary>
    public static TheoryData<string, string, string> RichCases => new()
    {
        // input, visible text, style per visible character (b = bold, i = italic, c = own colour, s = sized, . = plain)
        { "plain", "plain", "....." },
        { "<b>Hi</b>!", "Hi!", "bb." },
        { "<i><b>x</b>y</i>z", "xyz", "Bi." },
        { "<color=#FF0000>r</color>g", "rg", "c." },
        { "<color=#00FF0080>a</color>", "a", "c" },
        { "<color=red>a", "a", "c" },
        { "<size=48>A</size>a", "Aa", "s." },
        { "<b>open", "open", "bbbb" },
        { "</b>x</color>", "x", "." },
        { "<u>x</u>", "<u>x</u>", "........" },
        { "<color=#XYZ>x", "<color=#XYZ>x", "............." },
        { "a < b > c", "a < b > c", "........." },
        { "<size=abc>q", "<size=abc>q", "..........." },
        { "no close <b", "no close <b", "..........." },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_tags_style_their_text_and_anything_else_shows_as_written(string input, string visible, string pattern)
    {
        // The parser fills both lists: each character holds a code point and an index into the
        // styles, so characters in the same run can share one style entry.
        var chars = new List<StyledChar>();
        var styles = new List<TextRunStyle>();
        RichTextParser.Parse(input, rich: true, chars, styles);

        Assert.Equal(visible, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        var actual = string.Concat(chars.Select(c =>
        {
            var s = styles[c.Style];
            // Colour is tested before size and size before bold or italic, so a character with
            // several of these shows only the first. A size of 0 means the run sets none of its
            // own.
            return s.HasColor ? 'c' : s.Size != 0f ? 's' : s.Style switch
            {
                FontStyle.BoldAndItalic => 'B',
                FontStyle.Bold => 'b',
                FontStyle.Italic => 'i',
                _ => '.',
            };
        }));
        Assert.Equal(pattern, actual);
    }

    [Fact]
    public void Colour_tags_carry_their_colour_and_alpha()
    {
        var chars = new List<StyledChar>();
        var styles = new List<TextRunStyle>();
        // Eight hex digits carry alpha in the last pair, here 0x80.
        RichTextParser.Parse("<color=#66CCFF80>x</color>", rich: true, chars, styles);
        Assert.Equal(Color.FromBytes(0x66, 0xCC, 0xFF, 0x80), styles[chars[0].Style].Color);
    }

    [Fact]
    public void Words_wrap_at_the_width_and_a_word_longer_than_a_line_is_cut()
    {
        using var screen = new UITestScreen();
        // The first two words take 9 characters with their space, and the 16 letters after them do
        // not fit, so they start a new line. They are cut after 10; the remaining 6 plus a space
        // and dd make 9. The line break then forces ee onto a fourth line.
        var label = MakeLabel(screen, new Vector2(100, 500), 20);
        // 10 units per character, 10 characters per line; spaces are not glyphs.
        label.Text = "aaaa bbbb cccccccccccccccc dd\nee";
        screen.Host.Step();

        Assert.Equal(4, label.LineCount);
        // Glyphs on one line share their y, so grouping by it rebuilds the lines. GroupBy keeps
        // the order of first appearance, which is top to bottom here.
        var lines = label.Glyphs.GroupBy(g => g.Position.Y).Select(g => string.Concat(g.Select(x => (char)x.Codepoint))).ToArray();
        Assert.Equal(["aaaabbbb", "cccccccccc", "ccccccdd", "ee"], lines);
        // The preferred width ignores wrapping: the longest line as written has 29 characters with
        // its spaces, or 290 units.
        Assert.Equal(290f, label.PreferredWidth, 3);
    }

    /// <summary>
    /// The block leaves 200 - 40 = 160 units free across and 100 - 24 = 76 down. The upper left
    /// uses none of that, the middle half (80 and 38), the lower right all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 80f, 38f)]
    [InlineData(TextAnchor.LowerRight, 160f, 76f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        using var screen = new UITestScreen();
        var label = MakeLabel(screen, new Vector2(200, 100), 20);
        label.Text = "abcd";
        label.Alignment = anchor;
        screen.Host.Step();

        // Four characters are 40 wide, one line 24 tall; the first glyph's top sits on the line's top.
        Assert.Equal(x, label.Glyphs[0].Position.X, 3);
        Assert.Equal(y, label.Glyphs[0].Position.Y, 3);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_and_truncate_drops_what_does_not()
    {
        using var screen = new UITestScreen();
        var label = MakeLabel(screen, new Vector2(200, 60), 100);
        label.Text = "START";
        label.AutoSize = true;
        label.FontSizeMin = 10;
        // Width alone would allow 200 / 2.5 = 80 and height allows 60 / 1.2 = 50, so 50 is the
        // largest size to satisfy both, and it lies between the two limits.
        label.FontSizeMax = 120;
        screen.Host.Step();
        // Width limits it: 5 x 0.5 x size <= 200; height: 1.2 x size <= 60.
        Assert.Equal(50f, label.CurrentFontSize);

        label.AutoSize = false;
        label.FontSize = 20;
        // At size 20 a line is 24 high, so no more than two whole lines fit into 60.
        label.Overflow = TextOverflow.Truncate;
        label.Text = "one two three four five six seven";
        screen.Host.Step();
        Assert.Equal(2, label.Glyphs.Select(g => g.Position.Y).Distinct().Count());
    }

    [Fact]
    public void Layout_is_kept_until_something_changes()
    {
        using var screen = new UITestScreen();
        var label = MakeLabel(screen, new Vector2(300, 100), 20);
        label.Text = "<b>Beam</b>: 8";
        screen.Host.Step();
        var first = label.Glyphs[0];
        // A colour change must leave the first glyph as it was; only the new text further down may
        // replace its bold style.
        label.Color = Color.Red;
        screen.Host.Step();
        Assert.Equal(first, label.Glyphs[0]);
        Assert.Equal(FontStyle.Bold, first.Style);

        label.Text = "Beam: 7";
        screen.Host.Step();
        Assert.Equal(FontStyle.Normal, label.Glyphs[0].Style);
    }

    [Fact]
    public void Text_set_from_characters_shows_them_and_the_same_characters_again_change_nothing()
    {
        using var screen = new UITestScreen();
        var label = MakeLabel(screen, new Vector2(300, 100), 20);
        var buffer = "<b>61</b>s".ToCharArray();
        label.SetText(buffer);
        screen.Host.Step();
        // A copy, because label.Glyphs is read again later and has to be compared with the state
        // at this point.
        var glyphs = label.Glyphs.ToList();
        Assert.Equal((3, FontStyle.Bold), (glyphs.Count, glyphs[0].Style));

        // The label keeps its own copy: the caller's buffer is free to change.
        buffer[3] = '2';
        // The same characters now arrive as a string through both entry points, and the glyphs
        // must equal the earlier ones.
        label.SetText("<b>61</b>s");
        label.Text = "<b>61</b>s";
        screen.Host.Step();
        Assert.Equal(glyphs, label.Glyphs);
        Assert.Equal("<b>61</b>s", label.Text);

        label.SetText("62s");
        screen.Host.Step();
        Assert.Equal(("62s", 3, FontStyle.Normal), (label.Text, label.Glyphs.Count, label.Glyphs[0].Style));
        // The text shrinks from three characters to one, so nothing of the longer text may remain
        // in the glyphs.
        label.Text = "7";
        screen.Host.Step();
        Assert.Equal(("7", 1), (label.Text, label.Glyphs.Count));
    }

    /// <summary>
    /// The label is centred on the canvas with a fixed size; tests set the text afterwards and step
    /// the host to lay it out.
    /// </summary>
    private static RichTextLabel MakeLabel(UITestScreen screen, Vector2 size, float fontSize)
    {
        var label = screen.Add("Label", Vector2.Zero, size).SceneObject.AddComponent<RichTextLabel>();
        label.FontSize = fontSize;
        return label;
    }
}
