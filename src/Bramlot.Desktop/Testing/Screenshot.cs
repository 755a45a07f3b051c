using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Testing;

/// <summary>A frame read back from the window: RGBA bytes, top row first.</summary>
internal sealed record Screenshot(int Width, int Height, byte[] Rgba)
{
    /// <summary>Draw calls of the captured frame, when the harness ran it (read on the window's thread, before any other job draws).</summary>
    public int DrawCalls { get; init; }

    /// <summary>The pixel at column x, row y from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>Reads a PNG that the game saved (no window needed).</summary>
    public static Screenshot Load(string path)
    {
        var image = LoadImage(path);
        if (image.Width == 0)
        {
            throw new IOException($"Could not read the picture {path}.");
        }

        try
        {
            return FromImage(ref image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The pixels of a raylib image, converted to RGBA in place; the caller unloads it.</summary>
    public static unsafe Screenshot FromImage(ref Image image)
    {
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return new Screenshot(image.Width, image.Height, bytes);
    }
}
