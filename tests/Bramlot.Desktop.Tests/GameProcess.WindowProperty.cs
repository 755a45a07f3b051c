using System.Runtime.InteropServices;

namespace Bramlot.Desktop.Tests;

// Reading what the game's window tells the window manager, as a window manager reads it.
internal sealed partial class GameProcess
{
    /// <summary>
    /// The 32-bit items of the window's property <paramref name="name"/> (such as _NET_WM_ICON),
    /// or null when the window has no such property.
    /// </summary>
    public static unsafe uint[]? WindowProperty32(string window, string name)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var atom = XInternAtom(display, name, 1);
            if (atom == 0)
            {
                return null;
            }

            // Length is in 32-bit units; a 256 × 256 icon and its two sizes fit well inside.
            var status = XGetWindowProperty(display, ulong.Parse(window), atom, 0, 1 << 20, 0, 0, out var type, out var format, out var count, out _, out var data);
            Assert.Equal(0, status);
            try
            {
                if (type == 0)
                {
                    return null;
                }

                Assert.Equal(32, format);

                // Xlib hands 32-bit items back as C longs, 64 bits each here.
                var items = new ReadOnlySpan<long>((void*)data, (int)count);
                var result = new uint[items.Length];
                for (var i = 0; i < items.Length; i++)
                {
                    result[i] = (uint)items[i];
                }

                return result;
            }
            finally
            {
                if (data != IntPtr.Zero)
                {
                    _ = XFree(data);
                }
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
