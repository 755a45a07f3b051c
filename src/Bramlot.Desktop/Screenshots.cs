using System.Globalization;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop;

/// <summary>Where screenshots go and how they are written.</summary>
public static class Screenshots
{
    /// <summary>
    /// The folder F12 saves into on Linux: <c>$XDG_PICTURES_DIR</c> when it is set to an absolute
    /// path, else <c>~/Pictures/Bramlot</c>; null without a usable home folder (see
    /// <see cref="EnginePaths.HomeFolder"/>). Each system's is the platform's
    /// (<see cref="Platform.IDesktopPlatform.Folders"/>).
    /// </summary>
    public static string? DefaultFolder(Func<string, string?>? environment = null) => UserFolders.Linux(environment).ScreenshotsFolder;

    /// <summary>A file name that sorts by time: <c>bramlot-2025-06-01_14-03-07.123.png</c>.</summary>
    public static string TimestampedName(DateTime time) =>
        "bramlot-" + time.ToString("yyyy-MM-dd_HH-mm-ss.fff", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// Saves what the window shows to <paramref name="path"/> (absolute, or relative to the
    /// current folder), creating missing folders. Call after EndDrawing. On failure returns
    /// false and says why in <paramref name="error"/>.
    /// </summary>
    public static bool Save(string path, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot save the screenshot to '{path}': {e.Message}";
            return false;
        }

        using var image = new ScreenImage();
        if (image.Width <= 0 || !image.ExportPng(fullPath) || !File.Exists(fullPath))
        {
            error = $"cannot save the screenshot to '{fullPath}': the image could not be written";
            return false;
        }

        error = string.Empty;
        return true;
    }
}
