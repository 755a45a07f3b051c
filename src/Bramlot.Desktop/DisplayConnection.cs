namespace Bramlot.Desktop;

/// <summary>
/// A connection to the X display, owned, from <see cref="DisplayProbe.Connect"/>: while it is
/// open the X server has a client and does not reset. Dispose it once the window exists.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private IntPtr display;

    internal DisplayConnection(IntPtr display) => this.display = display;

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
