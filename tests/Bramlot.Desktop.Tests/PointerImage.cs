using System.Runtime.InteropServices;

namespace Bramlot.Desktop.Tests;

/// <summary>
/// The pointer as the X server draws it now (XFixes' cursor image): a hidden pointer is an image
/// with no pixel that shows.
/// </summary>
internal static partial class PointerImage
{
    /// <summary>True when the pointer the X server draws now has a pixel that shows.</summary>
    public static unsafe bool IsVisible()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var image = XFixesGetCursorImage(display);
            Assert.NotEqual(IntPtr.Zero, image);
            try
            {
                // XFixesCursorImage on 64-bit Linux: six shorts (x, y, width, height, xhot, yhot),
                // then the serial, then the pixels, one ARGB value in each unsigned long.
                var width = *(ushort*)(image + 4);
                var height = *(ushort*)(image + 6);
                var pixels = *(ulong**)(image + 24);
                for (var i = 0; i < width * height; i++)
                {
                    if ((pixels[i] >> 24 & 0xFF) != 0)
                    {
                        return true;
                    }
                }

                return false;
            }
            finally
            {
                _ = XFree(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Waits until the pointer's visibility is <paramref name="visible"/>; false when it is not within <paramref name="timeout"/>.</summary>
    public static bool WaitFor(bool visible, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (IsVisible() != visible)
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libXfixes.so.3")]
    private static partial IntPtr XFixesGetCursorImage(IntPtr display);
}
