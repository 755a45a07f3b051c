namespace Bramlot.Desktop.Platform;

/// <summary>Chooses the platform of the system the game runs on, once.</summary>
public static class DesktopPlatform
{
    private static readonly Lazy<IDesktopPlatform> current = new(Choose);

    /// <summary>This system's platform: Linux, Windows or macOS (the systems raylib's native library is shipped for).</summary>
    public static IDesktopPlatform Current => current.Value;

    private static IDesktopPlatform Choose()
    {
        if (OperatingSystem.IsLinux())
        {
            return new LinuxPlatform();
        }

        if (OperatingSystem.IsWindows())
        {
            return new WindowsPlatform();
        }

        if (OperatingSystem.IsMacOS())
        {
            return new MacPlatform();
        }

        throw new PlatformNotSupportedException("Bramlot runs on Linux, Windows and macOS only.");
    }
}
