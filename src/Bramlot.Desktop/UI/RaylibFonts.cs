using System.Diagnostics;
using Bramlot.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.UI;

/// <summary>
/// The UI's fonts: the system's sans-serif faces (regular, bold, italic, bold italic) found
/// through fontconfig, each loaded once per pixel size in use, and their metrics for the layout.
/// Without a font file raylib's built-in font is drawn and measured instead.
/// </summary>
internal sealed class RaylibFonts : IFontMetrics, IDisposable
{
    private const int MetricsSize = 64;
    private const int MaxLoadedSizes = 96;
    private static readonly int[] codepoints = BuildCodepoints();

    private readonly string?[] files = new string?[4];
    private readonly Font[] metricsFonts = new Font[4];
    private readonly float[][] advances = new float[4][];
    private readonly Dictionary<(int Style, int Size), Font> loaded = [];
    private bool disposed;

    public RaylibFonts()
    {
        string[] patterns = ["sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic"];
        for (var style = 0; style < 4; style++)
        {
            files[style] = FindFontFile(patterns[style]);
            var font = files[style] is { } path ? LoadFontEx(path, MetricsSize, codepoints, codepoints.Length) : GetFontDefault();
            if (!IsFontValid(font) || font.GlyphCount == 0)
            {
                files[style] = null;
                font = GetFontDefault();
            }

            metricsFonts[style] = font;
            advances[style] = new float[codepoints[^1] + 1];
            for (var cp = 0; cp < advances[style].Length; cp++)
            {
                advances[style][cp] = MeasureAdvance(font, cp) / font.BaseSize;
            }
        }
    }

    /// <summary>True when a system font was found (false: raylib's built-in font).</summary>
    public bool HasSystemFont => files[0] is not null;

    public float GetAdvance(int codepoint, float fontSize, FontStyle style)
    {
        var table = advances[(int)style & 3];
        var perEm = codepoint >= 0 && codepoint < table.Length ? table[codepoint] : table['?'];
        return perEm * fontSize;
    }

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;

    public float GetAscent(float fontSize) => fontSize * 0.93f;

    /// <summary>The font of a style at a pixel size, loaded on first use.</summary>
    public Font Get(FontStyle style, int pixelSize)
    {
        var s = (int)style & 3;
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        if (files[s] is not { } path)
        {
            return metricsFonts[s];
        }

        if (loaded.TryGetValue((s, pixelSize), out var font))
        {
            return font;
        }

        if (loaded.Count >= MaxLoadedSizes)
        {
            // A window resized many times can ask for many sizes: start over rather than grow.
            foreach (var f in loaded.Values)
            {
                UnloadFont(f);
            }

            loaded.Clear();
        }

        font = LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[(s, pixelSize)] = font;
        return font;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var f in loaded.Values)
        {
            UnloadFont(f);
        }

        loaded.Clear();
        for (var s = 0; s < 4; s++)
        {
            if (files[s] is not null)
            {
                UnloadFont(metricsFonts[s]);
            }
        }
    }

    private static unsafe float MeasureAdvance(Font font, int codepoint)
    {
        var index = GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    private static string? FindFontFile(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Punctuation the game's texts use: dashes, quotes, the ellipsis, the multiplication sign, the drop-down arrow.
        foreach (var c in "–—‘’“”…×•✓▼")
        {
            list.Add(c);
        }

        list.Sort();
        return [.. list];
    }
}
