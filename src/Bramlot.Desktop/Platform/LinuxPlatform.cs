using System.Runtime.Versioning;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Desktop.UI;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Linux: X11 (or XWayland) through raylib's GLFW. The display is checked before the window is
/// asked for, because raylib crashes the process where it cannot make one; the XDG folders;
/// xdg-open; XInput2's raw button events; ALSA silenced; glibc's heap trimmed.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed class LinuxPlatform : IDesktopPlatform
{
    private static readonly string[] fontPatterns = ["sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic"];

    public string Name => "Linux";

    public UserFolders Folders => UserFolders.Linux();

    public IUrlOpener UrlOpener { get; } = new ProgramUrlOpener("xdg-open");

    public IReadOnlyList<string> OpenGlLibraryNames { get; } = ["libGL.so.1", "libGL.so"];

    public IDisplayHold? ConnectDisplay(out string reason) => DisplayProbe.Connect(out reason);

    public string NoWindowMessage(string reason) =>
        $"bramlot: no display to open a window on ({reason}); to play without a screen, run it under a virtual one: xvfb-run -a ./play";

    // fontconfig's answer, within a time limit (see FontFileLookup).
    public string? SystemFontFile(FontStyle style) => FontFileLookup.Find(fontPatterns[(int)style & 3]);

    // The raw events come through a connection of their own to the display raylib's window is on.
    public IRawButtonSource? CreateRawButtons(IntPtr windowHandle) => XRawButtons.TryOpen(out _);

    public void QuietNativeAudio() => AlsaQuiet.Install();

    public void ReleaseFreeNativeMemory() => GlibcHeap.ReleaseFreeMemory();
}
