using Bramlot.Desktop.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

/// <summary>An owned copy of what the window shows, read back from the GPU; unloaded on dispose.</summary>
internal sealed class ScreenImage : IDisposable
{
    private Image image;

    /// <summary>Reads the frame just drawn (call after EndDrawing), as large as it was drawn.</summary>
    public unsafe ScreenImage()
    {
        var (width, height) = DrawnSize();
        image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>
    /// The size of the picture the window's framebuffer holds: raylib's render size (the screen
    /// size times the display's scale where drawing is high-DPI), and on Windows the client area
    /// the system gave the window, which can be smaller than raylib asked for without raylib
    /// hearing of it. Reading the size raylib asked for would add rows that were never drawn.
    /// </summary>
    public static unsafe (int Width, int Height) DrawnSize()
    {
        var size = (GetRenderWidth(), GetRenderHeight());
        if (OperatingSystem.IsWindows() && WindowsClientArea.Of((IntPtr)GetWindowHandle()) is { } client)
        {
            size = (Math.Min(size.Item1, client.Width), Math.Min(size.Item2, client.Height));
        }

        return size;
    }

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
