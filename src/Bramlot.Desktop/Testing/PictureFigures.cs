using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Testing;

/// <summary>
/// Three rough figures of how much a picture shows: the share of bright pixels, the span of
/// its middle tones, and the share of pixels on an edge. A pale arena on a pale sky has most
/// pixels bright, a narrow span and few edges; a floor with seams, shadows and a horizon
/// widens the span and adds edges. Luminance is Rec. 709's weighting of the stored (sRGB)
/// levels, rounded to a level of 0–255; alpha is ignored.
/// </summary>
internal readonly record struct PictureFigures(double BrightShare, int MiddleSpan, double EdgeShare)
{
    /// <summary>Pixels above this level count as bright.</summary>
    public const int BrightLevel = 200;

    /// <summary>A step of more than this many levels to the next pixel (right or below) makes an edge.</summary>
    public const int EdgeStep = 6;

    /// <summary>The figures of an RGBA picture, top row first.</summary>
    public static PictureFigures Of(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException("The picture has fewer bytes than its size needs.", nameof(rgba));
        }

        var levels = new byte[width * height];
        Span<int> histogram = stackalloc int[256];
        histogram.Clear();
        var bright = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            var l = Luminance(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2]);
            levels[i] = l;
            histogram[l]++;
            if (l > BrightLevel)
            {
                bright++;
            }
        }

        var edges = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                var here = levels[i];
                var right = x + 1 < width && Math.Abs(levels[i + 1] - here) > EdgeStep;
                var below = y + 1 < height && Math.Abs(levels[i + width] - here) > EdgeStep;
                if (right || below)
                {
                    edges++;
                }
            }
        }

        var n = (double)levels.Length;
        var span = Percentile(histogram, levels.Length, 0.9) - Percentile(histogram, levels.Length, 0.1);
        return new PictureFigures(bright / n, span, edges / n);
    }

    /// <summary>The figures of a saved screenshot.</summary>
    public static PictureFigures Of(Screenshot shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        return Of(shot.Width, shot.Height, shot.Rgba);
    }

    /// <summary>The figures of a PNG on disk, read without raylib's lines about the loading.</summary>
    public static PictureFigures OfFile(string path)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            return Of(Screenshot.Load(path));
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Info);
        }
    }

    /// <summary>Rec. 709 luminance of an sRGB pixel's stored levels, rounded.</summary>
    public static byte Luminance(byte r, byte g, byte b) => (byte)Math.Round((0.2126 * r) + (0.7152 * g) + (0.0722 * b));

    /// <summary>One line: bright share, middle span and edge share.</summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "above {0}: {1,5:F1} %   middle 80 %: {2,3} levels   edges: {3,5:F1} %",
        BrightLevel,
        BrightShare * 100.0,
        MiddleSpan,
        EdgeShare * 100.0);

    // The lowest level at or below which at least the share q of all pixels lie.
    private static int Percentile(ReadOnlySpan<int> histogram, int count, double q)
    {
        var needed = Math.Max(1, (long)Math.Ceiling(q * count));
        long seen = 0;
        for (var level = 0; level < histogram.Length; level++)
        {
            seen += histogram[level];
            if (seen >= needed)
            {
                return level;
            }
        }

        return histogram.Length - 1;
    }
}
