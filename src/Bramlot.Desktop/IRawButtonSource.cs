namespace Bramlot.Desktop;

/// <summary>
/// Every mouse button press and release as the window system delivered them, one by one, where
/// raylib keeps only the buttons' levels (and so loses a click whose press and release both come
/// between two frames): XInput2's raw events on X11 (<see cref="XRawButtons"/>), the window's
/// own messages on Windows (<see cref="WinRawButtons"/>).
/// </summary>
internal interface IRawButtonSource : IDisposable
{
    /// <summary>
    /// True when the events come from the whole screen, whichever window has the pointer (the
    /// owner decides which presses are its own); false when they are the game window's alone.
    /// </summary>
    bool WholeScreen { get; }

    /// <summary>
    /// Hands every button event queued since the last call, in order, to <paramref name="onButton"/>
    /// (X button number: 1 left, 2 middle, 3 right; true for a press). Returns at once when nothing is queued.
    /// </summary>
    void Drain<TSink>(ref TSink onButton)
        where TSink : struct, IRawButtonSink;
}
