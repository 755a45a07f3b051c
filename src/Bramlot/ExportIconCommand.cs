using Bramlot.Desktop;
using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;

namespace Bramlot;

/// <summary>
/// `bramlot export-icon PATH` (not in the help): writes the game's icon, the emblem the title
/// shows and the window carries, as a PNG for the desktop entry that tools/package puts in the
/// Linux archive, or as a Windows icon file (PATH ending in .ico) for the Windows executable.
/// Missing folders are made.
/// </summary>
public static class ExportIconCommand
{
    /// <summary>Writes the icon (a PNG, or an .ico file) and returns the exit code: 0 on success, 2 for a path that cannot be used.</summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var ico = !string.IsNullOrWhiteSpace(path) && path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        if (string.IsNullOrWhiteSpace(path) || !(ico || path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
        {
            error.WriteLine("bramlot export-icon: name the PNG or .ico file to write the icon to, e.g. bramlot export-icon ./bramlot.png");
            return 2;
        }

        string file;
        try
        {
            file = Path.GetFullPath(path);
            if (Directory.Exists(file))
            {
                error.WriteLine($"bramlot export-icon: '{LogText.Escape(path)}' is a folder, not a file");
                return 2;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"bramlot export-icon: the folder of '{LogText.Escape(path)}' cannot be made: {LogText.Escape(e.Message)}");
            return 2;
        }

        // raylib's own lines: its warnings on the terminal as the game's are, its info left out.
        var log = new Log(new ConsoleLogSink(error) { MinimumLevel = LogLevel.Warning });
        var emblem = StartScene.EmblemTexture;
        if (!(ico ? IconImage.WriteIco(emblem, file, log) : IconImage.WritePng(emblem, file, log)))
        {
            error.WriteLine($"bramlot export-icon: cannot write '{LogText.Escape(file)}'");
            return 2;
        }

        var sizes = ico ? string.Join(", ", IconImage.IcoSizes) + " pixels" : $"{emblem.Width} × {emblem.Height}";
        output.WriteLine($"bramlot export-icon: wrote the {sizes} icon to {LogText.Escape(file)}");
        return 0;
    }
}
