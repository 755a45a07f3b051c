/*
 * Starts the real game through GameProcess with unusual settings paths, home variables and stop
 * signals, then checks its exit code, its error output and what it left on disk. Each test works
 * in its own temporary folder, which Dispose removes. The refused paths end the game with code 2,
 * while a bad default path or home only costs a warning and the game still ends with 0. The signal
 * test depends on its order: window, first frame, pause, resize, short pause, signal.
 */
using System.Diagnostics;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Tests;

// The game as a player starts it, with the odd settings files and homes a machine can have,
// and stopped by a signal instead of the window's close button.
[Collection(RealInputCollection.Name)]
public sealed class StoredFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bramlot-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The first column is a name that the switch below turns into a path in the folder, or, for
    /// the bare device paths, the path itself. The second is the reason the game must give.
    /// </summary>
    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "folder", "it is a folder, not a file" },
        { "fifo", "it is not a regular file" },
        { "/dev/zero", "it is not a regular file" },
        { "/dev/urandom", "it is not a regular file" },
        { "link to /dev/zero", "it is not a regular file" },
        { "under a file", "its folder cannot be made" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_settings_path_that_cannot_hold_the_settings_is_refused_in_one_line_without_reading_it(string what, string reason)
    {
        var path = Path.Combine(folder, "settings.json");
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "under a file":
                File.WriteAllText(Path.Combine(folder, "plain"), "a file where a folder should be");
                // The parent of this path is an ordinary file, so the folder for the settings
                // cannot be created.
                path = Path.Combine(folder, "plain", "settings.json");
                break;
            default:
                path = what;
                break;
        }

        using var game = new GameProcess(folder, null, "--settings", path, "--frames", "1");

        // Opening a fifo that has no writer blocks, and /dev/zero never ends, so a game that tried
        // to read the path would run into this limit instead of returning 2.
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"bramlot: --settings {path} cannot hold the settings: {reason}", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_fifo_at_the_default_settings_path_is_one_warning_and_the_game_plays_on_defaults()
    {
        var config = Directory.CreateDirectory(Path.Combine(folder, "config", "bramlot")).FullName;
        var fifo = Path.Combine(config, "settings.json");
        MakeFifo(fifo);

        using var game = new GameProcess(folder, null, "--frames", "2");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Single(game.Errors.Split('\n'), l => l.Contains("is not a regular file", StringComparison.Ordinal));
        // The fifo must still be a fifo: saving must not have replaced it with an ordinary file,
        // nor left a second file beside it.
        Assert.Equal(FileEntryKind.Special, FileEntry.Of(fifo).Kind);
        Assert.Single(Directory.GetFileSystemEntries(config));
    }

    [DisplayFact]
    public void With_a_relative_home_the_game_plays_keeps_its_settings_in_memory_and_writes_nowhere()
    {
        // The XDG variables are empty, which counts as unset, so the game has only HOME to go by,
        // and that is relative.
        var variables = new Dictionary<string, string> { ["HOME"] = "relative/home", ["XDG_CONFIG_HOME"] = "", ["XDG_STATE_HOME"] = "", ["XDG_PICTURES_DIR"] = "" };
        using var game = new GameProcess(folder, variables, "--frames", "2");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var warning = Assert.Single(game.Errors.Split('\n'), l => l.Contains("No folder to keep the game's files in", StringComparison.Ordinal));
        Assert.Contains("HOME is not an absolute path", warning, StringComparison.Ordinal);
        // An empty folder shows that neither a settings file nor a "relative/home" folder was made
        // in it.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [DisplayTheory(needsXdotool: true)]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_stop_signal_right_after_a_resize_quits_cleanly_and_keeps_the_new_size(string signal)
    {
        var stored = Path.Combine(folder, "settings.json");
        using var game = new GameProcess(folder, null, "--settings", stored, "--scene", "MenuScene", "--fps-cap", "60", "--verbose");
        var window = game.FindWindow();
        // The window can be found before anything is drawn in it, so the first frame is awaited as
        // well.
        Assert.True(game.WaitForErrors("First frame presented", TimeSpan.FromSeconds(30)), "the game never showed a frame: " + game.Errors);

        // A size change right after the window shows is taken for the window manager's.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        Assert.Equal(0, GameProcess.Run("xdotool", "windowsize", window, "1000", "600").Code);

        // Long enough for a frame or two to see the new size, well short of the half second it
        // must rest before it is stored on its own.
        Thread.Sleep(150);
        game.Signal(signal);

        // Left to their default action these signals would kill the process, so a 0 shows that the
        // game caught the signal and ended by itself.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        var text = File.Exists(stored) ? File.ReadAllText(stored) : "(no settings file)";
        // The size had not rested long enough to be stored on its own, so finding it here means it
        // was written while quitting.
        Assert.Contains("\"WindowWidth\": 1000", text, StringComparison.Ordinal);
        Assert.Contains("\"WindowHeight\": 600", text, StringComparison.Ordinal);
    }

    private static void MakeFifo(string path)
    {
        // .NET has no call that makes a fifo, so the system's mkfifo command does it; a non-zero
        // exit fails the test at once.
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
