using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// An RGBA texture made in code: 8 bits per channel, rows from the bottom (row 0) up, so that
/// texture coordinate (0, 0) is the bottom-left pixel. Pixel changes reach the backend after
/// <see cref="Apply"/> (which bumps <see cref="Version"/>).
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] pixels;

    /// <summary>Creates a transparent black texture.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be 1 to 4096 × 4096 pixels; '{name}' asked for {width} × {height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The texture's name, for logs.</summary>
    public string Name { get; set; }

    /// <summary>Sampling between pixels; bilinear by default.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>
    /// Whether the texture is drawn from a chain of smaller copies where it is seen small (off
    /// by default). <see cref="FilterMode.Trilinear"/> always has them and blends two; with
    /// <see cref="FilterMode.Bilinear"/> the nearest one is sampled, which keeps a far surface
    /// from shimmering for about half the cost of blending two.
    /// </summary>
    public bool MipMaps { get; set; }

    /// <summary>What shows outside 0 to 1; repeat by default.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>Grows by one on every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixels: RGBA bytes, row 0 (the bottom) first.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Creates a texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < t.pixels.Length; i += 4)
        {
            t.pixels[i] = r;
            t.pixels[i + 1] = g;
            t.pixels[i + 2] = b;
            t.pixels[i + 3] = a;
        }

        t.Apply();
        return t;
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (from the bottom).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets one pixel; components are clamped to [0, 1].</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = color.ToBytes();
    }

    /// <summary>Sets every pixel, row 0 first; the span holds exactly <see cref="Width"/> × <see cref="Height"/> colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Texture '{Name}' has {Width * Height} pixels; got {colors.Length} colours.", nameof(colors));
        }

        for (var p = 0; p < colors.Length; p++)
        {
            (pixels[p * 4], pixels[(p * 4) + 1], pixels[(p * 4) + 2], pixels[(p * 4) + 3]) = colors[p].ToBytes();
        }
    }

    /// <summary>Sets every pixel from RGBA bytes, row 0 first; exactly 4 × <see cref="Width"/> × <see cref="Height"/> bytes.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
        {
            throw new ArgumentException($"Texture '{Name}' holds {pixels.Length} bytes; got {rgba.Length}.", nameof(rgba));
        }

        rgba.CopyTo(pixels);
    }

    /// <summary>Hands the pixel changes to the backend.</summary>
    public void Apply() => Version++;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width} × {Height})";

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width} × {Height}.");
        }

        return ((y * Width) + x) * 4;
    }
}
