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
}
