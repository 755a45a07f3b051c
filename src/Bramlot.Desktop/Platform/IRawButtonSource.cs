namespace Bramlot.Desktop.Platform;

/// <summary>
/// Every mouse-button press and release as the window system reported them, one by one: raylib
/// keeps only the buttons' levels, so a click whose press and release both fall between two of its
/// polls would be lost there. Each system has its own way to hear them (XInput2's raw events on
/// X11, <see cref="XRawButtons"/>); where a platform has none, input falls back to the levels.
/// </summary>
public interface IRawButtonSource : IDisposable
{
    /// <summary>
    /// True when the events come from the whole screen, whichever window has the pointer (the
    /// owner decides which presses are its own); false when they are the game window's alone.
    /// </summary>
    bool WholeScreen { get; }

    /// <summary>
    /// Hands every button event queued since the last call, in order, to <paramref name="onButton"/>
    /// (1 left, 2 middle, 3 right; true for a press). Returns at once when nothing is queued.
    /// Called once a frame on the window's thread.
    /// </summary>
    void Drain<TSink>(ref TSink onButton)
        where TSink : struct, IRawButtonSink;
}
