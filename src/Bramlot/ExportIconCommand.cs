using Bramlot.Desktop;
using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;

namespace Bramlot;

/// <summary>
/// `bramlot export-icon PATH` (not in the help): writes the game's icon, the emblem the title
/// shows and the window carries, as a PNG, for the desktop entry that tools/package puts in the
/// archive. Missing folders are made.
/// </summary>
public static class ExportIconCommand
{
    /// <summary>Writes the icon and returns the exit code: 0 on success, 2 for a path that cannot be used.</summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine("bramlot export-icon: name the PNG file to write the icon to, e.g. bramlot export-icon ./bramlot.png");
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
        if (!IconImage.WritePng(emblem, file, log))
        {
            error.WriteLine($"bramlot export-icon: cannot write '{LogText.Escape(file)}'");
            return 2;
        }

        output.WriteLine($"bramlot export-icon: wrote the {emblem.Width} × {emblem.Height} icon to {LogText.Escape(file)}");
        return 0;
    }
}
