using System.Runtime.InteropServices;

namespace Bramlot.Desktop;

/// <summary>
/// Finds out whether an X display can be opened, before anything asks raylib for a window:
/// raylib crashes the whole process (no exception to catch) when there is no display, or one
/// without OpenGL.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when the X display named by DISPLAY can be opened and offers OpenGL (GLX).</summary>
    public static bool CanOpenDisplay(out string reason)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"the display '{name}' cannot be opened";
                return false;
            }

            // The window needs OpenGL on that display; raylib crashes inside its window
            // creation on a server without the GLX extension too.
            var hasGlx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            _ = XCloseDisplay(display);
            if (!hasGlx)
            {
                reason = $"the display '{name}' has no OpenGL (its X server lacks the GLX extension)";
                return false;
            }

            reason = string.Empty;
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is unusable";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
