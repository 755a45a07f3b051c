using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Everything the desktop game does differently on Linux, Windows and macOS, in one place:
/// <see cref="DesktopPlatform.Current"/> picks the one for the system the game runs on, once, at
/// start-up. The system-only classes behind each one (X11, XInput2, ALSA, glibc on Linux) are
/// marked for their system, so that the build refuses a call to them from anywhere that has not
/// made sure of the system first.
/// </summary>
public interface IDesktopPlatform
{
    /// <summary>The system's name as a player knows it ("Linux", "Windows", "macOS").</summary>
    string Name { get; }

    /// <summary>
    /// Finds out whether a window can be opened, before raylib is asked for one (raylib crashes the
    /// whole process when it cannot make it on X11). Null, with the reason, when it cannot; else
    /// what must be held until the window exists (see <see cref="IDisplayHold"/>). Where the
    /// system always has its windowing, nothing is asked and the window itself tells.
    /// </summary>
    IDisplayHold? ConnectDisplay(out string reason);

    /// <summary>
    /// The one line shown when no window can be opened for <paramref name="reason"/>: on Linux the
    /// display and how to play without one, elsewhere the OpenGL 3.3 driver the window needs.
    /// </summary>
    string NoWindowMessage(string reason);

    /// <summary>
    /// A sans-serif font file of <paramref name="style"/> from the system, or null: asked only when
    /// the fonts shipped with the game are missing.
    /// </summary>
    string? SystemFontFile(FontStyle style);

    /// <summary>Where the player's settings, log, replays and screenshots go on this system.</summary>
    UserFolders Folders { get; }

    /// <summary>Opens web addresses in the player's browser the way this system does.</summary>
    IUrlOpener UrlOpener { get; }

    /// <summary>
    /// Starts hearing every mouse-button press and release of the window whose native handle is
    /// <paramref name="windowHandle"/> (raylib's GetWindowHandle, once the window is open); null
    /// where the platform has no way to, or it failed (input then reads the buttons' levels).
    /// </summary>
    IRawButtonSource? CreateRawButtons(IntPtr windowHandle);

    /// <summary>
    /// Keeps the native sound library's own messages off the player's terminal (ALSA prints some
    /// thirty lines where there is no sound card); the game reports a missing device itself.
    /// </summary>
    void QuietNativeAudio();

    /// <summary>
    /// Gives the memory the C heap holds free back to the system (glibc keeps what the driver
    /// freed resident otherwise); nothing where the system does that by itself.
    /// </summary>
    void ReleaseFreeNativeMemory();

    /// <summary>
    /// The names of the system's OpenGL library, tried in turn, whose exports the game calls
    /// beside raylib. Only OpenGL 1.1 calls may be taken from it: on Windows opengl32.dll exports
    /// nothing newer (newer calls would come through the context's GetProcAddress: use raylib's
    /// rlgl for those).
    /// </summary>
    IReadOnlyList<string> OpenGlLibraryNames { get; }
}
