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
