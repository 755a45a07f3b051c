namespace Bramlot.Desktop.Platform;

/// <summary>
/// Every mouse-button press and release as the window system reported them, one by one: raylib
/// keeps only the buttons' levels, so a click whose press and release both fall between two of its
/// polls would be lost there. Each system has its own way to hear them (XInput2's raw events on
/// X11); where a platform has none, input falls back to the levels.
/// </summary>
public interface IRawButtonSource : IDisposable
{
    /// <summary>
    /// Whether a press reported here belongs to this window only (true where the events come from
    /// the window's own messages) or may have happened over any window of the screen (false: the
    /// caller counts a press only while the pointer is over the game).
    /// </summary>
    bool WindowOnly { get; }

    /// <summary>
    /// Hands every button event that arrived since the last call, in order, to
    /// <paramref name="sink"/>; returns at once when there is none. Called once a frame on the
    /// window's thread.
    /// </summary>
    void Drain<TSink>(ref TSink sink)
        where TSink : struct, IRawButtonSink;
}
