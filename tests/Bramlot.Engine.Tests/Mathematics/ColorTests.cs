/*
 * Checks the Color type: construction, blending, arithmetic, tolerant comparison, and conversion
 * to and from hex text, bytes and packed integers. Expected values are worked out by hand and
 * compared exactly where the result must be identical, or through Color.ApproximatelyEqual where
 * float rounding can creep in. The tests share no state and can run in any order.
 */
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Mathematics;

public class ColorTests
{
    [Fact]
    public void Construction_keeps_components_as_given_and_defaults_to_opaque()
    {
        // Components outside 0..1 are kept; clamping is expected only on conversion to bytes.
        var c = new Color(2f, -1f, 0.5f);
        Assert.Equal((2f, -1f, 0.5f, 1f), (c.R, c.G, c.B, c.A));
        Assert.Equal(0.25f, new Color(0f, 0f, 0f, 0.25f).A);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), Color.Yellow);
        Assert.Equal(Color.Gray, Color.Grey);
        Assert.Equal(0f, Color.Clear.A);
    }

    [Fact]
    public void Lerp_clamps_its_parameter_and_LerpUnclamped_extrapolates()
    {
        var from = new Color(0f, 0.2f, 1f, 0f);
        var to = new Color(1f, 0.6f, 0f, 1f);
        Assert.True(Color.ApproximatelyEqual(new Color(0.5f, 0.4f, 0.5f, 0.5f), Color.Lerp(from, to, 0.5f)));
        Assert.Equal(from, Color.Lerp(from, to, -3f));
        Assert.Equal(to, Color.Lerp(from, to, 7f));
        // At 2 each component travels twice the distance: green goes 0.2 + 2 × 0.4 = 1 and blue 1
        // - 2 = -1.
        Assert.True(Color.ApproximatelyEqual(new Color(2f, 1f, -1f, 2f), Color.LerpUnclamped(from, to, 2f)));
    }

    [Fact]
    public void Arithmetic_is_component_wise_alpha_included()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Assert.True(Color.ApproximatelyEqual(new Color(0.1f, 0.2f, 0.3f, 0.4f), c * 0.5f));
        Assert.Equal(c * 0.5f, 0.5f * c);
        Assert.True(Color.ApproximatelyEqual(new Color(0.2f, 0f, 0.3f, 0.8f), c * new Color(1f, 0f, 0.5f, 1f)));
        // Red is opaque, so its alpha of 1 takes part too: 0.8 + 1 = 1.8 here and 0.8 - 1 = -0.2
        // in the subtraction.
        Assert.True(Color.ApproximatelyEqual(new Color(1.2f, 0.4f, 0.6f, 1.8f), c + Color.Red));
        Assert.True(Color.ApproximatelyEqual(new Color(-0.8f, 0.4f, 0.6f, -0.2f), c - Color.Red));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.1f), c.WithAlpha(0.1f));
        // Alpha is 0.8 here, so a result of 0.6 shows that MaxComponent looks at the colour
        // channels only.
        Assert.Equal(0.6f, c.MaxComponent);
        (0.299f + 0.587f).ShouldBeNear(Color.Yellow.Grayscale);
    }

    [Fact]
    public void ApproximatelyEqual_allows_the_tolerance_on_every_component()
    {
        var c = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // Differences of 0.00009 pass the default tolerance and 0.0002 does not. Plain equality,
        // checked last, has no tolerance.
        Assert.True(Color.ApproximatelyEqual(c, new Color(0.50009f, 0.5f, 0.49991f, 0.5f)));
        Assert.False(Color.ApproximatelyEqual(c, new Color(0.5f, 0.5f, 0.5f, 0.5002f)));
        Assert.True(Color.ApproximatelyEqual(c, new Color(0.51f, 0.5f, 0.5f, 0.5f), 0.02f));
        Assert.NotEqual(c, new Color(0.5f, 0.5f, 0.5f, 0.50001f));
    }

    /// <summary>
    /// The leading # is optional, letter case is ignored, and six digits give an alpha of 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("00Ff00", 0, 255, 0, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    public void Hex_colours_parse_with_or_without_alpha(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out Color parsed));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), parsed.ToBytes());
        Assert.Equal(parsed, Color.FromHex(hex));
    }

    /// <summary>
    /// Only six or eight digits are accepted, so 0, 3, 7 and 9 fail, as do stray spaces, a second #
    /// and an 0x prefix.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000000")]
    [InlineData("#GG0000")]
    [InlineData("#FF 000")]
    [InlineData(" #FF0000")]
    [InlineData("##FF0000")]
    [InlineData("0xFF0000")]
    public void Bad_hex_text_is_refused(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out Color parsed));
        Assert.Equal(Color.Clear, parsed);
        // FromHex is checked for the same texts, but its handling of null is left unasserted.
        if (hex is not null)
        {
            Assert.Throws<FormatException>(() => Color.FromHex(hex));
        }
    }

    [Fact]
    public void Bytes_round_trip_and_conversion_clamps_and_rounds()
    {
        Assert.Equal(((byte)12, (byte)34, (byte)56, (byte)78), Color.FromBytes(12, 34, 56, 78).ToBytes());
        Assert.Equal(1f, Color.FromBytes(0, 0, 0).A);
        // 1.5 and -0.2 clamp to 255 and 0; 0.5 × 255 = 127.5 rounds to 128, and 0.999 × 255 =
        // 254.7 to 255.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -0.2f, 0.5f, 0.999f).ToBytes());
        // Red sits in the highest byte and alpha in the lowest.
        Assert.Equal(0xFF8000FFu, Color.FromHex("#FF8000").ToRgba32());
        Assert.Equal(0x12345678u, Color.FromRgba32(0x12345678u).ToRgba32());
    }

    [Fact]
    public void ToString_shows_three_decimals_with_a_dot()
    {
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 0.333)", new Color(1f, 0.5f, 0f, 1f / 3f).ToString());
    }
}
