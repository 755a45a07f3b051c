using Bramlot.Desktop.Platform;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.UI;

/// <summary>
/// The UI's fonts: the sans-serif faces (regular, bold, italic, bold italic) shipped with the game
/// (<see cref="ShippedFonts"/>), else the system's (the platform's look-up: fontconfig on Linux),
/// each loaded once per pixel size in use, and their metrics for the layout. Without a font file
/// raylib's built-in font is drawn and measured instead. A size's atlas is
/// megabytes: once a new scene has drawn for a while (<see cref="SceneChanged"/>), the sizes it
/// has not drawn in are let go, and loaded again if it draws in them later.
/// </summary>
internal sealed class RaylibFonts : IFontMetrics, IDisposable
{
    private const int MetricsSize = 64;
    private const int MaxLoadedSizes = 96;

    /// <summary>Frames a new scene draws before the sizes it has not used are let go.</summary>
    public const int SettleFrames = 120;
    private static readonly int[] codepoints = BuildCodepoints();

    private readonly string?[] files = new string?[4];
    private readonly Font[] metricsFonts = new Font[4];
    private readonly float[][] advances = new float[4][];
    private readonly Dictionary<(int Style, int Size), LoadedFont> loaded = [];
    private readonly List<(int Style, int Size)> unused = [];
    private readonly List<(int Style, int Size, int Quarters)> orphans = [];
    private long frame;
    private long sceneStart;
    private long sweepAt = -1;
    private readonly Dictionary<(int Style, int Size, int Quarters), Outline> outlines = [];
    private static Task<Face>[]? prepared;
    private readonly Task<Face>[] lookups;
    private readonly bool[] ready = new bool[4];
    private readonly Log? log;
    private bool disposed;

    /// <summary>
    /// Takes the look-ups <see cref="Prepare"/> started, or starts them; says in
    /// <paramref name="log"/> (when given) which file each style is drawn from, once.
    /// </summary>
    public RaylibFonts(Log? log = null)
    {
        this.log = log;
        lookups = Interlocked.Exchange(ref prepared, null) ?? Look();
    }

    /// <summary>
    /// Starts finding and measuring the four styles' fonts in the background before any
    /// <see cref="RaylibFonts"/> exists: the next one made takes them over. raylib's log lines must
    /// be routed by then (the measuring writes some).
    /// </summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref prepared) is null)
        {
            Interlocked.CompareExchange(ref prepared, Look(), null);
        }
    }

    // The four look-ups run at once, in the background: the shipped file at once where it is there,
    // else the system's, each given at most two seconds (fontconfig can hang); the regular
    // and bold ones measure their font's glyphs once found (the italic faces are measured where
    // they are first needed: the game's screens use none). Each style is taken up when the UI
    // first measures or draws in it (the title needs two of the four), so a slow fc-match holds
    // the first frame up by two seconds at the most.
    private static Task<Face>[] Look()
    {
        var tasks = new Task<Face>[4];
        for (var style = 0; style < 4; style++)
        {
            var fontStyle = (FontStyle)style;
            var measure = style < 2;
            tasks[style] = Task.Run(() =>
            {
                var path = ShippedFonts.Find(fontStyle) ?? DesktopPlatform.Current.SystemFontFile(fontStyle);
                var table = new float[codepoints[^1] + 1];
                return new Face(path, measure && path is not null && MeasureFile(path, table) ? table : null);
            });
        }

        return tasks;
    }

    /// <summary>True when a font file was found, shipped or the system's (false: raylib's built-in font).</summary>
    public bool HasSystemFont => Ensure(0) is not null;

    public float GetAdvance(int codepoint, float fontSize, FontStyle style)
    {
        var s = (int)style & 3;
        Ensure(s);
        var table = advances[s];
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
        if (Ensure(s) is not { } path)
        {
            return metricsFonts[s];
        }

        if (loaded.TryGetValue((s, pixelSize), out var entry))
        {
            entry.LastUsed = frame;
            return entry.Font;
        }

        if (loaded.Count >= MaxLoadedSizes)
        {
            // A window resized many times can ask for many sizes: start over rather than grow.
            UnloadSizes();
        }

        var font = LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        loaded[(s, pixelSize)] = new LoadedFont(font) { LastUsed = frame };
        return font;
    }

    /// <summary>The sizes loaded now, by style and pixel size.</summary>
    public IReadOnlyCollection<(int Style, int Size)> LoadedSizes => loaded.Keys;

    /// <summary>
    /// A new scene is showing: once it has drawn <see cref="SettleFrames"/> frames, every size it
    /// has not drawn in since is let go (with its outline).
    /// </summary>
    public void SceneChanged()
    {
        sceneStart = frame;
        sweepAt = frame + SettleFrames;
    }

    /// <summary>
    /// Ends a drawn frame (the UI renderer calls this after drawing the UI); true at the frame the
    /// new scene has settled, when the sizes it does not use have just been let go.
    /// </summary>
    public bool EndFrame()
    {
        frame++;
        if (frame != sweepAt)
        {
            return false;
        }

        unused.Clear();
        foreach (var (key, entry) in loaded)
        {
            if (entry.LastUsed < sceneStart)
            {
                unused.Add(key);
            }
        }

        foreach (var key in unused)
        {
            Unload(key);
        }

        return true;
    }

    /// <summary>
    /// The font <see cref="Get"/> gives for text drawn <paramref name="pixelSize"/> pixels high,
    /// with every glyph grown by <paramref name="outlinePixels"/> screen pixels on all sides, for
    /// drawing a text's outline in one quad per glyph instead of eight offset copies. Shares the
    /// font's glyph tables. The grown atlas is worked out in the background the first time it is
    /// asked for, so no frame waits for it: false until it is ready, and false when the atlas
    /// leaves too little room between glyphs for that width (the caller draws the copies).
    /// </summary>
    public bool TryGetOutline(FontStyle style, float pixelSize, float outlinePixels, out Font outline)
    {
        var font = Get(style, (int)MathF.Round(pixelSize));
        var quarters = (int)MathF.Round(outlinePixels * font.BaseSize / Math.Max(pixelSize, 1f) * 4f);
        outline = default;
        // Each glyph is drawn with its padding around it; a neighbour's grown edge must stay outside it.
        if (quarters <= 0 || quarters > font.GlyphPadding * 4 || font.Texture.Id == 0 || Ensure((int)style & 3) is null)
        {
            return false;
        }

        var key = ((int)style & 3, font.BaseSize, quarters);
        if (!outlines.TryGetValue(key, out var entry))
        {
            // Not in the first frame: reading the atlas back and growing it would hold the start
            // up and weigh on it. The copies stand in meanwhile, as they do while an outline grows.
            if (frame == 0)
            {
                return false;
            }

            outlines[key] = new Outline(font with { Texture = default }, GlyphCoverage.Start(font.Texture, quarters / 4f));
            return false;
        }

        if (entry.Font.Texture.Id == 0)
        {
            // Still at work, or failed: the copies stand in (a failure would only cost speed).
            if (!entry.Growing.IsCompletedSuccessfully)
            {
                return false;
            }

            entry = entry with { Font = entry.Font with { Texture = GlyphCoverage.Upload(entry.Growing.Result) } };
            outlines[key] = entry;
        }

        outline = entry.Font;
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        UnloadSizes();
        for (var s = 0; s < 4; s++)
        {
            // A style measured from its file kept no font; one measured by raylib's font owns none.
            if (ready[s] && files[s] is not null && metricsFonts[s].GlyphCount > 0)
            {
                UnloadFont(metricsFonts[s]);
            }
        }
    }

    // A size's outlines borrow its glyph tables: they go first.
    private void Unload((int Style, int Size) key)
    {
        orphans.Clear();
        foreach (var (outlineKey, o) in outlines)
        {
            if (outlineKey.Style == key.Style && outlineKey.Size == key.Size)
            {
                orphans.Add(outlineKey);
                if (o.Font.Texture.Id != 0)
                {
                    UnloadTexture(o.Font.Texture);
                }
            }
        }

        foreach (var outlineKey in orphans)
        {
            outlines.Remove(outlineKey);
        }

        UnloadFont(loaded[key].Font);
        loaded.Remove(key);
    }

    private void UnloadSizes()
    {
        // The outlines borrow their fonts' glyph tables: only their textures are theirs.
        foreach (var o in outlines.Values)
        {
            if (o.Font.Texture.Id != 0)
            {
                UnloadTexture(o.Font.Texture);
            }
        }

        outlines.Clear();
        foreach (var f in loaded.Values)
        {
            UnloadFont(f.Font);
        }

        loaded.Clear();
    }

    /// <summary>Loads a style's measuring font and advances on first use; returns its file, or null for raylib's font.</summary>
    private string? Ensure(int style)
    {
        if (ready[style])
        {
            return files[style];
        }

        ready[style] = true;
        var file = Resolve(style);
        log?.Info(nameof(RaylibFonts), file is null
            ? $"The {(FontStyle)style} text is drawn in raylib's own font: no font file was found"
            : $"The {(FontStyle)style} text is drawn from {LogText.Escape(file)}{(ShippedFonts.IsShipped(file) ? " (shipped with the game)" : " (the system's)")}");
        return file;
    }

    private unsafe string? Resolve(int style)
    {
        var face = lookups[style].GetAwaiter().GetResult();
        files[style] = face.Path;
        if (face.Advances is { } measured)
        {
            advances[style] = measured;
            return face.Path;
        }

        var table = advances[style] = new float[codepoints[^1] + 1];
        if (face.Path is { } unmeasured && MeasureFile(unmeasured, table))
        {
            return unmeasured;
        }

        // raylib's own font measures and draws when there is no font file, or none it can read.
        var font = files[style] is { } other ? LoadFontEx(other, MetricsSize, codepoints, codepoints.Length) : GetFontDefault();
        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            files[style] = null;
            font = GetFontDefault();
        }

        metricsFonts[style] = font;
        for (var cp = 0; cp < table.Length; cp++)
        {
            var index = GetGlyphIndex(font, cp);
            table[cp] = Advance(font.Glyphs, font.Recs, index) / font.BaseSize;
        }

        return files[style];
    }

    /// <summary>
    /// Fills <paramref name="table"/> with the advance per em of every code point from the glyphs
    /// of a TrueType or OpenType file, as the font raylib loads from it at the measuring size
    /// would give them, without its atlas (a texture of megabytes never drawn); false when raylib
    /// would not load the file as such a font.
    /// </summary>
    private static unsafe bool MeasureFile(string path, float[] table)
    {
        var extension = Path.GetExtension(path);
        if (!extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".otf", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = LoadFontData(bytes, data.Length, MetricsSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return false;
        }

        try
        {
            for (var cp = 0; cp < table.Length; cp++)
            {
                // An atlas rectangle is as wide as its glyph's picture.
                var index = GlyphIndex(glyphs, codepoints.Length, cp);
                var glyph = glyphs[index];
                table[cp] = (glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width) / (float)MetricsSize;
            }
        }
        finally
        {
            UnloadFontData(glyphs, codepoints.Length);
        }

        return true;
    }

    /// <summary>The glyph raylib's GetGlyphIndex picks for <paramref name="codepoint"/>: its own, else '?', else the first.</summary>
    private static unsafe int GlyphIndex(GlyphInfo* glyphs, int count, int codepoint)
    {
        var index = 0;
        var fallback = 0;
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Value == '?')
            {
                fallback = i;
            }

            if (glyphs[i].Value == codepoint)
            {
                index = i;
                break;
            }
        }

        return index == 0 && glyphs[0].Value != codepoint ? fallback : index;
    }

    private static unsafe float Advance(GlyphInfo* glyphs, Rectangle* recs, int index) =>
        glyphs[index].AdvanceX != 0 ? glyphs[index].AdvanceX : recs[index].Width;

    /// <summary>
    /// Frees raylib's copy of each glyph's picture: text is drawn from the atlas texture alone,
    /// and the copies of a font's glyphs are as large as its atlas.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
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

    /// <summary>A style's font file, and the advances measured from it (null: raylib has to load it to tell).</summary>
    private sealed record Face(string? Path, float[]? Advances);

    /// <summary>A loaded size and the last frame it was drawn in.</summary>
    private sealed class LoadedFont(Font font)
    {
        public Font Font { get; } = font;

        public long LastUsed { get; set; }
    }

    /// <summary>A grown copy of a font: its atlas is being worked out while the texture's id is 0.</summary>
    private readonly record struct Outline(Font Font, Task<GlyphCoverage> Growing);
}
