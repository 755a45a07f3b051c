using System.Globalization;

namespace Bramlot.Engine.Mathematics;

/// <summary>
/// An RGBA colour with float components meant to lie in [0, 1]. Construction keeps the
/// values as given (arithmetic may push them outside); conversion to bytes clamps.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Creates an opaque colour.</summary>
    /// <param name="r">Red.</param>
    /// <param name="g">Green.</param>
    /// <param name="b">Blue.</param>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>Creates a colour with the given opacity.</summary>
    /// <param name="r">Red.</param>
    /// <param name="g">Green.</param>
    /// <param name="b">Blue.</param>
    /// <param name="a">Alpha: 0 transparent, 1 opaque.</param>
    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Red component.</summary>
    public float R { get; }

    /// <summary>Green component.</summary>
    public float G { get; }

    /// <summary>Blue component.</summary>
    public float B { get; }

    /// <summary>Alpha (opacity) component.</summary>
    public float A { get; }

    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red (1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque blue (0, 0, 1, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>Opaque yellow (1, 1, 0, 1).</summary>
    public static Color Yellow => new(1f, 1f, 0f, 1f);

    /// <summary>Opaque cyan (0, 1, 1, 1).</summary>
    public static Color Cyan => new(0f, 1f, 1f, 1f);

    /// <summary>Opaque magenta (1, 0, 1, 1).</summary>
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    /// <summary>Opaque mid grey (0.5, 0.5, 0.5, 1).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Same as <see cref="Gray"/>.</summary>
    public static Color Grey => Gray;

    /// <summary>Perceived brightness of the colour: 0.299 R + 0.587 G + 0.114 B.</summary>
    public float Grayscale => (0.299f * R) + (0.587f * G) + (0.114f * B);

    /// <summary>The largest of R, G and B (alpha left out).</summary>
    public float MaxComponent => MathF.Max(R, MathF.Max(G, B));

    /// <summary>Component-wise product by a number (alpha included).</summary>
    /// <param name="c">The colour.</param>
    /// <param name="k">The factor.</param>
    /// <returns>The scaled colour.</returns>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Component-wise product by a number (alpha included).</summary>
    /// <param name="k">The factor.</param>
    /// <param name="c">The colour.</param>
    /// <returns>The scaled colour.</returns>
    public static Color operator *(float k, Color c) => c * k;

    /// <summary>Component-wise product of two colours: a tint.</summary>
    /// <param name="a">First colour.</param>
    /// <param name="b">Second colour.</param>
    /// <returns>The product.</returns>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Component-wise sum (not clamped).</summary>
    /// <param name="a">First colour.</param>
    /// <param name="b">Second colour.</param>
    /// <returns>The sum.</returns>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Component-wise difference (not clamped).</summary>
    /// <param name="a">First colour.</param>
    /// <param name="b">Second colour.</param>
    /// <returns>The difference.</returns>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Exact component-wise equality; see <see cref="ApproximatelyEqual"/> for a tolerance.</summary>
    /// <param name="a">First colour.</param>
    /// <param name="b">Second colour.</param>
    /// <returns>Whether all four components are equal.</returns>
    public static bool operator ==(Color a, Color b) => a.Equals(b);

    /// <summary>Exact component-wise inequality.</summary>
    /// <param name="a">First colour.</param>
    /// <param name="b">Second colour.</param>
    /// <returns>Whether any component differs.</returns>
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Interpolates every component from <paramref name="a"/> to <paramref name="b"/>, <paramref name="t"/> clamped to [0, 1].</summary>
    /// <param name="a">Colour at t = 0.</param>
    /// <param name="b">Colour at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated colour.</returns>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>Interpolates every component from <paramref name="a"/> to <paramref name="b"/>, extrapolating outside [0, 1].</summary>
    /// <param name="a">Colour at t = 0.</param>
    /// <param name="b">Colour at t = 1.</param>
    /// <param name="t">Interpolation parameter.</param>
    /// <returns>The interpolated colour.</returns>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        MathUtil.LerpUnclamped(a.R, b.R, t),
        MathUtil.LerpUnclamped(a.G, b.G, t),
        MathUtil.LerpUnclamped(a.B, b.B, t),
        MathUtil.LerpUnclamped(a.A, b.A, t));

    /// <summary>True when no component of the two colours differs by more than <paramref name="tolerance"/>.</summary>
    /// <param name="a">First colour.</param>
    /// <param name="b">Second colour.</param>
    /// <param name="tolerance">Largest allowed difference per component.</param>
    /// <returns>Whether they match within tolerance.</returns>
    public static bool ApproximatelyEqual(Color a, Color b, float tolerance = 1e-4f) =>
        MathF.Abs(a.R - b.R) <= tolerance
        && MathF.Abs(a.G - b.G) <= tolerance
        && MathF.Abs(a.B - b.B) <= tolerance
        && MathF.Abs(a.A - b.A) <= tolerance;

    /// <summary>A colour from 8-bit components, 0 to 255 each.</summary>
    /// <param name="r">Red byte.</param>
    /// <param name="g">Green byte.</param>
    /// <param name="b">Blue byte.</param>
    /// <param name="a">Alpha byte; opaque by default.</param>
    /// <returns>The colour with each byte divided by 255.</returns>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out, hex digits in either case).</summary>
    /// <param name="hex">The text to parse.</param>
    /// <returns>The colour; opaque when no alpha is given.</returns>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out Color color))
        {
            throw new FormatException($"[Color] '{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        return color;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out, hex digits in either case).</summary>
    /// <param name="hex">The text to parse; null is refused.</param>
    /// <param name="color">The colour, or <see cref="Clear"/> when parsing fails.</param>
    /// <returns>Whether the text was a colour.</returns>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = Clear;
        if (hex is null)
        {
            return false;
        }

        ReadOnlySpan<char> digits = hex.AsSpan();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }

        if (digits.Length != 6 && digits.Length != 8)
        {
            return false;
        }

        uint value = 0;
        foreach (char c in digits)
        {
            int nibble = HexValue(c);
            if (nibble < 0)
            {
                return false;
            }

            value = (value << 4) | (uint)nibble;
        }

        if (digits.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        color = FromRgba32(value);
        return true;
    }

    /// <summary>A colour from a packed 0xRRGGBBAA value.</summary>
    /// <param name="rgba">Red in the highest byte, alpha in the lowest.</param>
    /// <returns>The colour.</returns>
    public static Color FromRgba32(uint rgba) =>
        FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>The same colour with another alpha.</summary>
    /// <param name="a">The new alpha.</param>
    /// <returns>The colour with alpha replaced.</returns>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The 8-bit components: each clamped to [0, 1], times 255, rounded to nearest.</summary>
    /// <returns>Red, green, blue and alpha bytes.</returns>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>The colour packed as 0xRRGGBBAA, components converted as by <see cref="ToBytes"/>.</summary>
    /// <returns>The packed value.</returns>
    public uint ToRgba32() =>
        ((uint)ToByte(R) << 24) | ((uint)ToByte(G) << 16) | ((uint)ToByte(B) << 8) | ToByte(A);

    /// <inheritdoc />
    public bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"RGBA(r, g, b, a)" with three decimals, the same in every culture.</summary>
    /// <returns>The text form.</returns>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");

    private static byte ToByte(float component) => (byte)MathF.Round(MathUtil.Clamp01(component) * 255f);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
