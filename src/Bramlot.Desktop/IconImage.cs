using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Bramlot.Engine.Rendering.Texture2D;

namespace Bramlot.Desktop;

/// <summary>
/// The game's icon as an owned raylib image: the pixels of an engine texture turned the right
/// way up (the texture keeps its bottom row first, an image and a PNG their top row), 8-bit RGBA,
/// the format GLFW takes for a window's icon. The window shows it and <c>bramlot export-icon</c>
/// writes it, so the desktop entry's icon and the window's are the same pixels.
/// </summary>
public sealed class IconImage : IDisposable
{
    private Image image;

    /// <summary>Copies <paramref name="source"/>'s pixels, top row first.</summary>
    public IconImage(EngineTexture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var rowBytes = source.Width * 4;
        image = GenImageColor(source.Width, source.Height, new Color(0, 0, 0, 0));
        unsafe
        {
            var pixels = new Span<byte>(image.Data, rowBytes * source.Height);
            for (var y = 0; y < source.Height; y++)
            {
                source.Pixels.Slice((source.Height - 1 - y) * rowBytes, rowBytes).CopyTo(pixels.Slice(y * rowBytes, rowBytes));
            }
        }
    }

    /// <summary>Width in pixels.</summary>
    public int Width => image.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => image.Height;

    internal Image Image => image;

    /// <summary>
    /// Writes <paramref name="source"/> as a PNG to <paramref name="path"/> (its folder must exist),
    /// with no window open; raylib's own lines go to <paramref name="log"/>. False when raylib
    /// could not write the file.
    /// </summary>
    public static bool WritePng(EngineTexture source, string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        RaylibTraceLog.Install(log);
        using var icon = new IconImage(source);
        return ExportImage(icon.image, path) && File.Exists(path);
    }

    /// <summary>The sizes in a Windows icon file: the 256 pixels Explorer shows large, and those of lists, the taskbar and title bars.</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [256, 48, 32, 16];

    /// <summary>
    /// Writes <paramref name="source"/> as a Windows icon file (.ico) to <paramref name="path"/>
    /// (its folder must exist), with no window open: one PNG picture for each of
    /// <see cref="IcoSizes"/>, the largest the source's own pixels, the others scaled down from
    /// them. False when raylib could not encode a picture or the file could not be written.
    /// </summary>
    public static unsafe bool WriteIco(EngineTexture source, string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        RaylibTraceLog.Install(log);
        using var icon = new IconImage(source);
        var pictures = new List<(int Size, byte[] Png)>();
        foreach (var size in IcoSizes)
        {
            var scaled = ImageCopy(icon.image);
            try
            {
                if (scaled.Width != size || scaled.Height != size)
                {
                    ImageResize(ref scaled, size, size);
                }

                var length = 0;
                byte* png;
                fixed (byte* kind = ".png\0"u8)
                {
                    png = ExportImageToMemory(scaled, (sbyte*)kind, &length);
                }

                if (png is null || length <= 0)
                {
                    return false;
                }

                pictures.Add((size, new ReadOnlySpan<byte>(png, length).ToArray()));
                MemFree(png);
            }
            finally
            {
                UnloadImage(scaled);
            }
        }

        try
        {
            File.WriteAllBytes(path, IcoFile.Compose(pictures));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(nameof(IconImage), $"Cannot write the icon file '{LogText.Escape(path)}': {LogText.Escape(e.Message)}");
            return false;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (image.Width > 0)
        {
            UnloadImage(image);
            image = default;
        }
    }
}
