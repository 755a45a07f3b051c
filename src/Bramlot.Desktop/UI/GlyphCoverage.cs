using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.UI;

/// <summary>
/// A glyph atlas's coverage grown for drawing outlines: what eight copies of each glyph, moved
/// by a radius to the sides and corners and blended one over another, would cover (one minus
/// the product of what each copy leaves uncovered, each copy read between texels as the
/// bilinear filter would). Worked out on the thread pool from a copy read back from the atlas;
/// uploaded as a white grey-alpha texture on the drawing thread.
/// </summary>
internal sealed class GlyphCoverage
{
    private GlyphCoverage(int width, int height, byte[] grayAlpha)
    {
        Width = width;
        Height = height;
        GrayAlpha = grayAlpha;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Two bytes a texel, white and the grown coverage, rows from the top.</summary>
    public byte[] GrayAlpha { get; }

    /// <summary>Reads the atlas back (on the drawing thread) and grows its coverage by <paramref name="radius"/> texels in the background.</summary>
    public static unsafe Task<GlyphCoverage> Start(Texture2D atlas, float radius)
    {
        var image = LoadImageFromTexture(atlas);
        int w = image.Width, h = image.Height;
        var coverage = new byte[w * h];
        var pixels = (byte*)image.Data;
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = pixels[(i * 2) + 1];
            }
        }
        else
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            pixels = (byte*)image.Data;
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = pixels[(i * 4) + 3];
            }
        }

        UnloadImage(image);
        return Task.Run(() => Grow(coverage, w, h, radius));
    }

    /// <summary>Makes the texture, filtered as the font's atlas is.</summary>
    public static unsafe Texture2D Upload(GlyphCoverage grown)
    {
        fixed (byte* data = grown.GrayAlpha)
        {
            var image = new Image { Data = data, Width = grown.Width, Height = grown.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Grows <paramref name="coverage"/> (a byte a texel, rows of <paramref name="w"/>) by <paramref name="radius"/> texels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static GlyphCoverage Grow(byte[] coverage, int w, int h, float radius)
    {
        // Worked in rows with a margin wide enough for every shift, so no read needs a bounds test.
        var margin = (int)MathF.Ceiling(radius) + 1;
        var stride = w + (2 * margin);
        var size = stride * (h + (2 * margin));
        var plain = new float[size];
        var left = new float[size];
        var right = new float[size];
        var uncovered = new float[size];
        for (var y = 0; y < h; y++)
        {
            var row = ((y + margin) * stride) + margin;
            for (var x = 0; x < w; x++)
            {
                plain[row + x] = coverage[(y * w) + x] / 255f;
            }
        }

        uncovered.AsSpan().Fill(1f);
        Shift(plain, left, stride, -radius, 1, margin, w, h, multiplyUncovered: false);
        Shift(plain, right, stride, radius, 1, margin, w, h, multiplyUncovered: false);
        foreach (var (across, dx) in (ReadOnlySpan<(float[], int)>)[(left, -1), (plain, 0), (right, 1)])
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                if (dx != 0 || dy != 0)
                {
                    Shift(across, uncovered, stride, dy * radius, stride, margin, w, h, multiplyUncovered: true);
                }
            }
        }

        var grayAlpha = new byte[w * h * 2];
        for (var y = 0; y < h; y++)
        {
            var row = ((y + margin) * stride) + margin;
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 2;
                grayAlpha[i] = 255;
                grayAlpha[i + 1] = (byte)MathF.Round((1f - uncovered[row + x]) * 255f);
            }
        }

        return new GlyphCoverage(w, h, grayAlpha);
    }

    /// <summary>
    /// A copy of <paramref name="from"/> moved by <paramref name="offset"/> texels along one axis
    /// (<paramref name="step"/> 1 across, the row stride down), read between texels; written into
    /// <paramref name="to"/>, or, with <paramref name="multiplyUncovered"/>, what it leaves
    /// uncovered multiplied into it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shift(float[] from, float[] to, int stride, float offset, int step, int margin, int w, int h, bool multiplyUncovered)
    {
        // The copy at texel i shows the source at i − offset, between texels i − k − 1 and i − k.
        var k = (int)MathF.Floor(offset);
        var f = offset - k;
        var near = new Vector<float>(1f - f);
        var far = new Vector<float>(f);
        var one = Vector<float>.One;
        for (var y = 0; y < h; y++)
        {
            var row = ((y + margin) * stride) + margin;
            var a = from.AsSpan(row - (k * step), w);
            var b = from.AsSpan(row - ((k + 1) * step), w);
            var d = to.AsSpan(row, w);
            var x = 0;
            for (; x <= w - Vector<float>.Count; x += Vector<float>.Count)
            {
                var c = (new Vector<float>(a[x..]) * near) + (new Vector<float>(b[x..]) * far);
                (multiplyUncovered ? new Vector<float>(d[x..]) * (one - c) : c).CopyTo(d[x..]);
            }

            for (; x < w; x++)
            {
                var c = (a[x] * (1f - f)) + (b[x] * f);
                d[x] = multiplyUncovered ? d[x] * (1f - c) : c;
            }
        }
    }
}
