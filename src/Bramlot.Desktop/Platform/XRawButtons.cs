using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Every mouse button press and release, as the X server saw them, on a second connection to
/// the display that listens to XInput2's raw button events. Raylib keeps only the buttons'
/// levels, so a click whose press and release arrive between two of its polls is lost there;
/// raw events are queued one by one and reach every client that asks for them, whichever
/// window has the pointer (the owner decides which presses are its own). Owns the connection.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed unsafe partial class XRawButtons : IRawButtonSource
{
    /// <summary>X button numbers this listener reports (1 left, 2 middle, 3 right; 4 to 7 are wheel notches).</summary>
    public const int MaxButton = 3;

    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly IntPtr display;
    private readonly int opcode;

    private XRawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the listener, or returns null (with the reason) when the display, libXi or XInput 2.1 is missing.</summary>
    public static XRawButtons? TryOpen(out string reason)
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is unusable";
            return null;
        }

        if (display == IntPtr.Zero)
        {
            reason = "the display cannot be opened";
            return null;
        }

        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                _ = XCloseDisplay(display);
                return null;
            }

            // Raw events reach clients whatever grabs are active from version 2.1 on.
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                reason = "the X server's XInput is older than 2.1";
                _ = XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);
            reason = string.Empty;
            return new XRawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(display);
            reason = "libXi (libXi.so.6) is not installed";
            return null;
        }
    }

    /// <inheritdoc />
    public bool WholeScreen => true;

    /// <inheritdoc />
    public void Drain<TSink>(ref TSink onButton)
        where TSink : struct, IRawButtonSink
    {
        var e = default(XEvent);
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease)
            {
                var raw = (XIRawEventHead*)cookie->Data;
                if (raw->Detail is >= 1 and <= MaxButton)
                {
                    onButton.OnButton(raw->Detail, cookie->EvType == XIRawButtonPress);
                }
            }

            XFreeEventData(display, cookie);
        }
    }

    /// <inheritdoc />
    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    // Layouts as on 64-bit Linux.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XGenericEventCookie
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(40)] public uint Cookie;
        [FieldOffset(48)] public void* Data;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEventHead
    {
        [FieldOffset(48)] public int DeviceId;
        [FieldOffset(52)] public int SourceId;
        [FieldOffset(56)] public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
