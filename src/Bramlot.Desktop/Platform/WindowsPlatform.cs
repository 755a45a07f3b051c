using System.Runtime.Versioning;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Windows: the window is always there to ask for (a failure is the OpenGL 3.3 driver's, and
/// raylib reports it); the folders under the profile's AppData and Pictures; links through the
/// shell's default handler; the system's fonts as the last resort.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed class WindowsPlatform : IDesktopPlatform
{
    // Arial, then Segoe UI: every Windows since XP has the first, since Vista the second.
    private static readonly string[][] fontFiles =
    [
        ["arial.ttf", "segoeui.ttf"],
        ["arialbd.ttf", "segoeuib.ttf"],
        ["ariali.ttf", "segoeuii.ttf"],
        ["arialbi.ttf", "segoeuiz.ttf"],
    ];

    public string Name => "Windows";

    public UserFolders Folders => UserFolders.Windows();

    public IUrlOpener UrlOpener { get; } = new ShellUrlOpener();

    public IReadOnlyList<string> OpenGlLibraryNames { get; } = ["opengl32.dll"];

    public IDisplayHold? ConnectDisplay(out string reason)
    {
        reason = string.Empty;
        return NoDisplayCheck.Instance;
    }

    public string NoWindowMessage(string reason) => OpenGlMessage.For(reason);

    public string? SystemFontFile(FontStyle style)
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        foreach (var name in fontFiles[(int)style & 3])
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    // Raw buttons come from the window's own messages, so they need its handle; where the hook
    // cannot be set, input reads the buttons' levels.
    public IRawButtonSource? CreateRawButtons(IntPtr windowHandle) => WinRawButtons.TryOpen(windowHandle, out _);

    public void QuietNativeAudio()
    {
        // WASAPI prints nothing of its own.
    }

    public void ReleaseFreeNativeMemory()
    {
        // The Windows heap gives freed pages back by itself.
    }
}
