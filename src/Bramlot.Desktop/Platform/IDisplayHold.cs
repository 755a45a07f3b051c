namespace Bramlot.Desktop.Platform;

/// <summary>
/// What the platform's display check found, held until the window exists: on X11 an open
/// connection, so that a server started without -noreset does not reset while the window is
/// being made. Dispose it once the window is open.
/// </summary>
public interface IDisplayHold : IDisposable
{
    /// <summary>
    /// The size in pixels of the screen the window will open on, when the check could tell (on
    /// X11 the desktop every monitor shows a part of); null where nothing was asked.
    /// </summary>
    (int Width, int Height)? ScreenSize { get; }
}
