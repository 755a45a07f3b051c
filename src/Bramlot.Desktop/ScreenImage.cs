using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

/// <summary>An owned copy of what the window shows, read back from the GPU; unloaded on dispose.</summary>
internal sealed class ScreenImage : IDisposable
{
    private Image image;

    /// <summary>Reads the frame just drawn (call after EndDrawing).</summary>
    public ScreenImage() => image = LoadImageFromScreen();

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>Writes the image as a PNG to <paramref name="path"/>, whose folder must exist.</summary>
    public bool ExportPng(string path) => ExportImage(image, path);

    public void Dispose()
    {
        if (image.Width > 0)
        {
            UnloadImage(image);
            image = default;
        }
    }
}
