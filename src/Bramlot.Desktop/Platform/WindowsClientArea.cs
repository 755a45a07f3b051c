using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// The size of the drawable part of a window on Windows, as the system gives it. Raylib keeps the
/// size it asked for when the system gives the window less without telling it (under Wine a
/// 1280 × 720 window on a 1280 × 720 screen gets 1280 × 705): the frame is drawn on what is there.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsClientArea
{
    /// <summary>Width and height of <paramref name="window"/>'s client area, or null when the system does not say.</summary>
    public static (int Width, int Height)? Of(IntPtr window)
    {
        if (window == IntPtr.Zero || !GetClientRect(window, out var area))
        {
            return null;
        }

        var (width, height) = (area.Right - area.Left, area.Bottom - area.Top);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(IntPtr window, out Rect area);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }
}
