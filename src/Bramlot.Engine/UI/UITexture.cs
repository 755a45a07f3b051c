using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// An RGBA picture made in code, 8 bits per channel, row 0 at the top. Writes go to
/// <see cref="Pixels"/> or <see cref="SetPixel"/>; <see cref="Apply"/> tells the backend to upload
/// them again.
/// </summary>
public sealed class UITexture
{
    /// <summary>Creates a transparent texture.</summary>
    public UITexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }

    /// <summary>The pixels, four bytes (R, G, B, A) each, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows by one at every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Sets one pixel (components clamped to [0, 1]).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = ((y * Width) + x) * 4;
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Reads one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
}
