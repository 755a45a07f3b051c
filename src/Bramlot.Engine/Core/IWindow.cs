namespace Bramlot.Engine.Core;

/// <summary>The window the game runs in, as the engine sees it.</summary>
public interface IWindow
{
    /// <summary>Width of the drawable area in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int Height { get; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>True once the player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// How the window fills the screen now, whoever changed it last (the game, or the player
    /// with the full-screen key). A window that cannot leave its frame says
    /// <see cref="WindowFill.Windowed"/>.
    /// </summary>
    WindowFill Fill => WindowFill.Windowed;

    /// <summary>
    /// The window's width in windowed mode: its width now while windowed (a resize by hand
    /// shows here as it happens), the width it goes back to while full screen. Never the
    /// monitor's size of a full-screen mode.
    /// </summary>
    int WindowedWidth => Width;

    /// <summary>The window's height in windowed mode; see <see cref="WindowedWidth"/>.</summary>
    int WindowedHeight => Height;

    /// <summary>
    /// Where the window is on the desktop in windowed mode, as the top-left corner of its
    /// drawable area in screen pixels: its place now while windowed (a move by hand shows here
    /// as it happens), the place it goes back to while full screen. Null for a window that does
    /// not know where it is.
    /// </summary>
    (int X, int Y)? WindowedPosition => null;
}
