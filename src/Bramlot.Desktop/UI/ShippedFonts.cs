using Bramlot.Engine.UI;

namespace Bramlot.Desktop.UI;

/// <summary>
/// The fonts the game ships, in <c>fonts/</c> beside it (the build copies them there: see
/// Bramlot.Desktop.csproj): DejaVu Sans in the four styles the UI draws. Found without asking the
/// system, so the text looks the same on Linux, Windows and macOS.
/// </summary>
internal static class ShippedFonts
{
    /// <summary>The folder's name beside the game.</summary>
    public const string FolderName = "fonts";

    private static readonly string[] files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    /// <summary>The folder beside the game's own files (the executable's folder in a package).</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The shipped file of <paramref name="style"/> in <paramref name="folder"/> (the game's own when null), or null when it is not there.</summary>
    public static string? Find(FontStyle style, string? folder = null)
    {
        var path = Path.Combine(folder ?? Folder, files[(int)style & 3]);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Whether <paramref name="path"/> is one of the game's own font files.</summary>
    public static bool IsShipped(string path) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(Folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
