using System.Runtime.Versioning;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// macOS: Cocoa's window is always there to ask for (a failure is OpenGL's, and raylib reports
/// it); the folders under ~/Library and ~/Pictures; links through <c>open</c>; the system's fonts
/// as the last resort.
/// </summary>
[SupportedOSPlatform("macos")]
internal sealed class MacPlatform : IDesktopPlatform
{
    // Helvetica's file is a collection raylib cannot read; Arial ships as plain TrueType.
    private static readonly string[] fontFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Italic.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold Italic.ttf",
    ];

    public string Name => "macOS";

    public UserFolders Folders => UserFolders.MacOS();

    public IUrlOpener UrlOpener { get; } = new ProgramUrlOpener("/usr/bin/open");

    public IReadOnlyList<string> OpenGlLibraryNames { get; } = ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    public IDisplayHold? ConnectDisplay(out string reason)
    {
        reason = string.Empty;
        return NoDisplayCheck.Instance;
    }

    public string NoWindowMessage(string reason) => OpenGlMessage.For(reason);

    public string? SystemFontFile(FontStyle style) => fontFiles[(int)style & 3] is var path && File.Exists(path) ? path : null;

    public IRawButtonSource? CreateRawButtons(IntPtr windowHandle) => null;

    public void QuietNativeAudio()
    {
        // Core Audio prints nothing of its own.
    }

    public void ReleaseFreeNativeMemory()
    {
        // The system's allocator gives freed pages back by itself.
    }
}
