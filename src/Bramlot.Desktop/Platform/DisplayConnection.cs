namespace Bramlot.Desktop;

/// <summary>
/// A connection to the X display, owned, from <see cref="DisplayProbe.Connect"/>: while it is
/// open the X server has a client and does not reset. Dispose it once the window exists.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private IntPtr display;

    internal DisplayConnection(IntPtr display, (int Width, int Height)? screenSize)
    {
        this.display = display;
        ScreenSize = screenSize;
    }

    /// <summary>
    /// The size in pixels of the display's default screen (on X11 the desktop every monitor of
    /// it shows a part of), read when the connection was made; null where nothing was connected.
    /// </summary>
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
