using System.Numerics;
using Bramlot.Desktop.Platform;
using Bramlot.Desktop.Rendering;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bramlot.Engine.Mathematics.Color;
using EngineTexture = Bramlot.Engine.Rendering.Texture2D;
using UIImage = Bramlot.Engine.UI.Image;
using UIRect = Bramlot.Engine.UI.Rect;

namespace Bramlot.Desktop.UI;

/// <summary>
/// Draws the engine's UI over the 3D scene, between the scene and the end of the frame: the
/// draw list of every canvas in order (images, filled gauges, text with outlines), clipped by
/// masks, and the keyboard selection frame. Gives the engine the metrics of the fonts it draws
/// with. Owns the fonts and the textures it uploads.
/// </summary>
public sealed class RaylibUIRenderer : IOverlayRenderer, IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly GameEngine engine;
    /// <summary>
    /// Keyed by reference, so two engine textures with equal pixels still get an entry each.
    /// Version is the source's version at its last upload.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Vector2[] polygon = new Vector2[8];
    /// <summary>
    /// Scratch for the flipped rows; replaced whenever the pixel count differs, because
    /// UpdateTexture is given the whole array.
    /// </summary>
    private byte[] upload = [];
    private bool disposed;

    /// <summary>Loads the fonts (a window must be open) and hands their metrics to the engine's UI.</summary>
    public RaylibUIRenderer(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        fonts = new RaylibFonts(engine.Log);
        engine.UI.FontMetrics = fonts;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Routes raylib's lines into <paramref name="log"/> and starts finding and measuring the UI's
    /// fonts in the background: the launcher calls this before the window opens, so that the work
    /// is done by the time the first frame lays its text out (the renderer itself needs the window).
    /// </summary>
    public static void PrepareFonts(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RaylibTraceLog.Install(log);
        RaylibFonts.Prepare();
    }

    /// <summary>The font sizes loaded now, by style and pixel size.</summary>
    internal IReadOnlyCollection<(int Style, int Size)> LoadedFontSizes => fonts.LoadedSizes;

    /// <summary>True when a font file was found: the one shipped with the game, else the system's (false: raylib's own font).</summary>
    public bool HasSystemFont => fonts.HasSystemFont;

    /// <summary>Colour of the keyboard selection frame.</summary>
    public EngineColor SelectionColor { get; set; } = new(1f, 0.85f, 0.2f, 1f);

    /// <inheritdoc />
    void IOverlayRenderer.DrawOverlay(GameEngine engine) => Draw(engine);

    /// <inheritdoc />
    bool IOverlayRenderer.TryGetLook(GameEngine engine, out int look)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.UI.Update();
        look = HashCode.Combine(engine.UI.LookStamp(), SelectionColor);
        return true;
    }

    /// <summary>Lays the UI out and draws it; call inside BeginDrawing / EndDrawing after the scene.</summary>
    public void Draw(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ui = engine.UI;
        ui.Update();
        if (!ui.ScreenHasArea)
        {
            return;
        }

        var (w, h) = ui.ScreenSize;
        var full = new UIRect(0, 0, w, h);
        var clip = full;
        var items = ui.DrawItems;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0f)
            {
                continue;
            }

            if (item.Clip != clip)
            {
                if (clip != full)
                {
                    EndScissorMode();
                }

                clip = item.Clip;
                if (clip != full)
                {
                    BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                }
            }

            switch (item.Graphic)
            {
                case UIImage image:
                    DrawImage(image, item);
                    break;
                case TextGraphic text:
                    DrawText(text, item);
                    break;
            }
        }

        if (clip != full)
        {
            EndScissorMode();
        }

        if (ui.SelectionHighlightRect is { } s)
        {
            DrawRectangleLinesEx(new Rectangle(s.X - 4, s.Y - 4, s.Width + 8, s.Height + 8), 3f, ToRaylib(SelectionColor, 1f));
        }

        if (fonts.EndFrame())
        {
            Settled();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        foreach (var (texture, _) in textures.Values)
        {
            UnloadTexture(texture);
        }

        textures.Clear();
        fonts.Dispose();
    }

    private void OnSceneLoaded(string scene) => fonts.SceneChanged();

    // A new scene has drawn for a couple of seconds: its loading, the last scene's objects and the
    // sound made for it (tens of megabytes, a music track's working buffers among them) are
    // garbage by now, and nothing in play allocates enough to prompt a collection. One that
    // compacts the large objects and decommits what is free (some milliseconds, once a scene)
    // gives that memory back, and what the driver freed of the font atlases just let go and of
    // the last scene's textures and buffers leaves the C heap too.
    private static void Settled()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        DesktopPlatform.Current.ReleaseFreeNativeMemory();
    }

    private static Color ToRaylib(EngineColor c, float alpha)
    {
        // Scales only the alpha: 0.5 with an item alpha of 0.5 gives 0.25.
        var (r, g, b, a) = (c * new EngineColor(1f, 1f, 1f, alpha)).ToBytes();
        return new Color(r, g, b, a);
    }

    private void DrawImage(UIImage image, in UIDrawItem item)
    {
        var color = ToRaylib(image.DrawColor, item.Alpha);
        // Checked after the conversion to bytes, so an alpha too faint to show also skips the
        // texture upload.
        if (color.A == 0)
        {
            return;
        }

        var dst = image.GetDrawRect(item.ScreenRect);
        var sprite = image.Sprite;
        Texture2D? texture = sprite is null ? null : Upload(sprite.Texture);
        // Source rectangle in raylib's rows (top down); sprite rectangles count rows from the bottom.
        var src = sprite is null
            ? default
            : new Rectangle(sprite.Rect.X, sprite.Texture.Height - sprite.Rect.Y - sprite.Rect.Height, sprite.Rect.Width, sprite.Rect.Height);

        // Taken first because a radial fill is a polygon over the whole rectangle, not a cropped
        // rectangle.
        if (image.Type == UIImage.ImageType.Filled && image.Method == UIImage.FillMethod.Radial360)
        {
            DrawRadial(image, dst, texture, src, color);
            return;
        }

        if (image.Type == UIImage.ImageType.Filled)
        {
            var f = image.FillAmount;
            if (f <= 0f)
            {
                return;
            }

            if (image.Method == UIImage.FillMethod.Horizontal)
            {
                // Target and source are cut by the same share, so the picture is uncovered rather
                // than squeezed. With f = 0.25 from the right, a target 200 wide at x = 100
                // becomes 50 wide at 250, and a source 64 wide at 0 becomes 16 wide at 48.
                var fromRight = image.FillOrigin == 1;
                var cut = dst.Width * f;
                dst = new UIRect(fromRight ? dst.XMax - cut : dst.X, dst.Y, cut, dst.Height);
                var srcCut = src.Width * f;
                src = new Rectangle(fromRight ? src.X + src.Width - srcCut : src.X, src.Y, srcCut, src.Height);
            }
            else
            {
                // Screen y grows downwards, so filling from the bottom moves the top edge: y = 10,
                // height 80 and f = 0.5 give y = 50, height 40.
                var fromTop = image.FillOrigin == 1;
                var cut = dst.Height * f;
                dst = new UIRect(dst.X, fromTop ? dst.Y : dst.YMax - cut, dst.Width, cut);
                var srcCut = src.Height * f;
                src = new Rectangle(src.X, fromTop ? src.Y : src.Y + src.Height - srcCut, src.Width, srcCut);
            }
        }

        var rect = new Rectangle(dst.X, dst.Y, dst.Width, dst.Height);
        if (texture is { } t)
        {
            DrawTexturePro(t, src, rect, Vector2.Zero, 0f, color);
        }
        else
        {
            DrawRectangleRec(rect, color);
        }
    }

    private void DrawRadial(UIImage image, UIRect dst, Texture2D? texture, Rectangle src, Color color)
    {
        var n = UIImage.RadialFillPolygon(image.FillAmount, image.FillOrigin, image.FillClockwise, polygon);
        if (n < 3)
        {
            return;
        }

        var tw = texture is { } tx ? (float)tx.Width : 1f;
        var th = texture is { } ty ? (float)ty.Height : 1f;
        Rlgl.DisableBackfaceCulling();
        // Without a sprite, raylib's white default texture lets the vertex colour through
        // unchanged.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // A fan around the first corner: n = 5 gives triangles 0-1-2, 0-2-3 and 0-3-4.
        for (var k = 1; k < n - 1; k++)
        {
            Vertex(polygon[0]);
            Vertex(polygon[k]);
            Vertex(polygon[k + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();

        void Vertex(Vector2 p)
        {
            if (texture is not null)
            {
                // Must precede Vertex2f, which takes the current coordinate. Source texels are
                // divided by the texture size: p.X = 0.5 in a source 64 wide at 32, on a texture
                // 128 wide, gives 0.5.
                Rlgl.TexCoord2f((src.X + (p.X * src.Width)) / tw, (src.Y + (p.Y * src.Height)) / th);
            }

            Rlgl.Vertex2f(dst.X + (p.X * dst.Width), dst.Y + (p.Y * dst.Height));
        }
    }

    private void DrawText(TextGraphic text, in UIDrawItem item)
    {
        var baseColor = text.DrawColor;
        if (baseColor.A * item.Alpha <= 0f)
        {
            return;
        }

        var glyphs = text.Glyphs;
        var origin = new Vector2(item.ScreenRect.X, item.ScreenRect.Y);
        var scale = item.PixelScale;
        // Uses the vertical scale, as the glyph size does, so the outline keeps its proportion to
        // the letters.
        var outline = text.OutlineWidth * scale.Y;
        if (outline > 0f)
        {
            // Every outline first, then every face, so that no glyph's outline covers its
            // neighbour's face (and each pass keeps to one atlas).
            var outlineColor = ToRaylib(text.OutlineColor, baseColor.A * item.Alpha);
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                var pixelSize = g.Size * scale.Y;
                var pos = origin + (g.Position * scale);
                // False while the grown atlas is being prepared or when the outline is too wide
                // for it; the eight copies below then stand in. Asked per glyph, since style and
                // size can differ within a text.
                if (fonts.TryGetOutline(g.Style, pixelSize, outline, out var grown))
                {
                    DrawTextCodepoint(grown, g.Codepoint, pos, pixelSize, outlineColor);
                    continue;
                }

                var font = fonts.Get(g.Style, (int)MathF.Round(pixelSize));
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            DrawTextCodepoint(font, g.Codepoint, pos + new Vector2(dx * outline, dy * outline), pixelSize, outlineColor);
                        }
                    }
                }
            }
        }

        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var pixelSize = g.Size * scale.Y;
            // The atlas is made for a whole pixel size but drawn at the exact one: 18.4 uses the
            // 18-pixel font, slightly enlarged.
            var font = fonts.Get(g.Style, (int)MathF.Round(pixelSize));
            // A glyph's own colour must be faded by the text's alpha too; the base colour already
            // contains it, and multiplying again would fade it twice.
            var color = g.HasColor ? ToRaylib(g.Color, baseColor.A * item.Alpha) : ToRaylib(baseColor, item.Alpha);
            DrawTextCodepoint(font, g.Codepoint, origin + (g.Position * scale), pixelSize, color);
        }
    }

    private Texture2D Upload(EngineTexture source)
    {
        if (textures.TryGetValue(source, out var entry) && entry.Version == source.Version)
        {
            return entry.Texture;
        }

        // Runs once per source and fixes the texture's size; later versions are written into the
        // same texture.
        if (!textures.ContainsKey(source))
        {
            var blank = GenImageColor(source.Width, source.Height, Color.Blank);
            entry.Texture = LoadTextureFromImage(blank);
            UnloadImage(blank);
            SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        }

        // The engine's rows run from the bottom up, raylib's from the top down.
        var pixels = source.Pixels;
        var row = source.Width * 4;
        if (upload.Length != pixels.Length)
        {
            upload = new byte[pixels.Length];
        }

        for (var y = 0; y < source.Height; y++)
        {
            // With a height of 4, source row 0 lands in row 3.
            pixels.Slice(y * row, row).CopyTo(upload.AsSpan((source.Height - 1 - y) * row, row));
        }

        UpdateTexture(entry.Texture, upload);
        entry.Version = source.Version;
        // The entry is a copied value, so it must be stored back, or the next draw would see the
        // old version and upload again.
        textures[source] = entry;
        return entry.Texture;
    }
}
