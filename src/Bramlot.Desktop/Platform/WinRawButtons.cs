using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Every mouse button press and release of the game's window on Windows, read from the window's
/// own messages (WM_LBUTTONDOWN, WM_LBUTTONUP and the others) by a window procedure put in front
/// of GLFW's, which raylib's window has. Raylib keeps only the buttons' levels, so a click whose
/// press and release both arrive between two of its polls is lost there; each message is queued
/// here and handed over at the next frame. Messages reach the window procedure on the thread that
/// polls the window's events, the game's, inside EndDrawing: the queue needs no lock. Owns the
/// hook: disposing puts GLFW's procedure back.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class WinRawButtons : IRawButtonSource
{
    /// <summary>Button events kept between two frames; more than a person clicks in one, however long it lasts.</summary>
    internal const int Capacity = 64;

    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint LeftDown = 0x0201;
    private const uint LeftUp = 0x0202;
    private const uint LeftDoubleClick = 0x0203;
    private const uint RightDown = 0x0204;
    private const uint RightUp = 0x0205;
    private const uint RightDoubleClick = 0x0206;
    private const uint MiddleDown = 0x0207;
    private const uint MiddleUp = 0x0208;
    private const uint MiddleDoubleClick = 0x0209;

    // A window procedure is a plain function: it finds the listener here. One game window, one listener.
    private static WinRawButtons? listening;

    private readonly IntPtr window;
    private readonly IntPtr previous;
    private readonly int[] queue = new int[Capacity];
    private int queued;

    private WinRawButtons(IntPtr window, IntPtr previous)
    {
        this.window = window;
        this.previous = previous;
    }

    /// <summary>Events that did not fit in the queue since the listener opened (none unless frames stall for a long time).</summary>
    public int Dropped { get; private set; }

    /// <inheritdoc />
    public bool WholeScreen => false;

    /// <summary>
    /// Starts listening to the buttons of <paramref name="window"/> (raylib's GetWindowHandle), or
    /// returns null with the reason when there is no window or one is listened to already.
    /// </summary>
    public static WinRawButtons? TryOpen(IntPtr window, out string reason)
    {
        if (window == IntPtr.Zero || !IsWindow(window))
        {
            reason = "there is no window to listen to";
            return null;
        }

        if (listening is not null)
        {
            reason = "a window is listened to already";
            return null;
        }

        var procedure = (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, nuint, nint, nint>)&WindowProcedure;
        var previous = SetWindowLongPtrW(window, WindowProcedureIndex, procedure);
        if (previous == IntPtr.Zero)
        {
            reason = $"the window's procedure cannot be replaced (error {Marshal.GetLastPInvokeError()})";
            return null;
        }

        // Nothing reaches the new procedure before this thread polls the window's messages again.
        listening = new WinRawButtons(window, previous);
        reason = string.Empty;
        return listening;
    }

    /// <inheritdoc />
    public void Drain<TSink>(ref TSink onButton)
        where TSink : struct, IRawButtonSink
    {
        for (var i = 0; i < queued; i++)
        {
            var e = queue[i];
            onButton.OnButton(Math.Abs(e), e > 0);
        }

        queued = 0;
    }

    /// <summary>Queues the button event a window message stands for; other messages are left alone.</summary>
    internal void Record(uint message)
    {
        var (button, down) = message switch
        {
            LeftDown or LeftDoubleClick => (1, true),
            LeftUp => (1, false),
            MiddleDown or MiddleDoubleClick => (2, true),
            MiddleUp => (2, false),
            RightDown or RightDoubleClick => (3, true),
            RightUp => (3, false),
            _ => (0, false),
        };
        if (button == 0)
        {
            return;
        }

        if (queued == Capacity)
        {
            Dropped++;
            return;
        }

        queue[queued++] = down ? button : -button;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (listening != this)
        {
            return;
        }

        // A window raylib has closed already took its procedures with it.
        if (IsWindow(window))
        {
            _ = SetWindowLongPtrW(window, WindowProcedureIndex, previous);
        }

        listening = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvStdcall)])]
    private static nint WindowProcedure(IntPtr hwnd, uint message, nuint wParam, nint lParam)
    {
        var self = listening;
        if (self is null)
        {
            return DefWindowProcW(hwnd, message, wParam, lParam);
        }

        if (hwnd == self.window)
        {
            self.Record(message);
        }

        // GLFW sees every message as before, the buttons included.
        return CallWindowProcW(self.previous, hwnd, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(IntPtr window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsWindow(IntPtr window);
}
