using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Finds out whether an X display can be opened, before anything asks raylib for a window:
/// raylib crashes the whole process (no exception to catch) when there is no display, or one
/// without OpenGL. Linux only (<see cref="LinuxPlatform"/>); elsewhere the system's own windowing
/// is always there.
/// </summary>
[SupportedOSPlatform("linux")]
internal static partial class DisplayProbe
{
    // A server that is resetting refuses connections for a moment: about a second of retries,
    // spaced out, rides over that without keeping a player waiting when there is no display.
    private static readonly int[] retryDelaysMs = [25, 50, 100, 150, 250, 400];

    /// <summary>
    /// Opens the display named by DISPLAY and checks it offers OpenGL (GLX), retrying a refused
    /// connection for about a second. The connection is returned open: keep it until raylib's
    /// window exists, because an X server started without -noreset resets when its last client
    /// leaves, and a window asked for during that reset fails. It knows the screen's size, so that
    /// a window too large for it can be refused before it opens. Null, with the reason, when there
    /// is no usable display.
    /// </summary>
    public static DisplayConnection? Connect(out string reason)
    {
        reason = string.Empty;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            for (var i = 0; display == IntPtr.Zero && i < retryDelaysMs.Length; i++)
            {
                Thread.Sleep(retryDelaysMs[i]);
                display = XOpenDisplay(IntPtr.Zero);
            }

            if (display == IntPtr.Zero)
            {
                reason = $"the display '{LogText.Escape(name)}' cannot be opened";
                return null;
            }

            // The window needs OpenGL on that display; raylib crashes inside its window
            // creation on a server without the GLX extension too.
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                reason = $"the display '{LogText.Escape(name)}' has no OpenGL (its X server lacks the GLX extension)";
                return null;
            }

            var screen = XDefaultScreen(display);
            var (width, height) = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            return new DisplayConnection(display, width > 0 && height > 0 ? (width, height) : null);
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is unusable";
            return null;
        }
    }

    internal static void Close(IntPtr display) => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
