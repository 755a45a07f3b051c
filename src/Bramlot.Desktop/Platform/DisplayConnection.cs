using System.Runtime.Versioning;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// A connection to the X display, owned, from <see cref="DisplayProbe.Connect"/>: while it is
/// open the X server has a client and does not reset. Dispose it once the window exists.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed class DisplayConnection : IDisplayHold
{
    private IntPtr display;

    internal DisplayConnection(IntPtr display, (int Width, int Height)? screenSize)
    {
        this.display = display;
        ScreenSize = screenSize;
    }

    /// <inheritdoc />
    public (int Width, int Height)? ScreenSize { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        var open = Interlocked.Exchange(ref display, IntPtr.Zero);
        if (open != IntPtr.Zero)
        {
            DisplayProbe.Close(open);
        }
    }
}
