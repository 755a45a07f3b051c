namespace Bramlot.Desktop.Tests;

// The real game with its log file in a test folder: what reaches the terminal and the file, and
// a log path the game cannot use. They need a display, which ./test provides with Xvfb.
public sealed class GameLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-log-" + Guid.NewGuid().ToString("N"));

    public GameLogTests() => Directory.CreateDirectory(LogFolder);

    // Where GameProcess points XDG_STATE_HOME, and the game's own folder under it.
    private string LogFolder => Path.Combine(folder, "state", "bramlot");

    private string LogPath => Path.Combine(LogFolder, "bramlot.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_warnings_and_errors_unless_asked_for_everything_and_the_file_keeps_info_and_up(bool verbose)
    {
        using var game = new GameProcess(folder, null, verbose ? ["--frames", "3", "--verbose"] : ["--frames", "3"]);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        foreach (var info in new[] { "[SceneTransitionManager] Initial scene: StartScene", "[DesktopHost] First frame presented" })
        {
            Assert.Equal(verbose, game.Errors.Contains(info, StringComparison.Ordinal));
            Assert.Contains(info, File.ReadAllText(LogPath), StringComparison.Ordinal);
        }

        // No sound card here: the game's one warning about it is shown either way.
        Assert.Contains("warning: [DesktopAudio] No audio device could be opened", game.Errors, StringComparison.Ordinal);
    }

    [DisplayTheory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("link to /dev/full", "it is a symbolic link, which the game does not follow")]
    [InlineData("folder", "it is a folder, not a regular file")]
    public void A_log_path_the_game_cannot_use_is_one_warning_and_the_game_plays_on_without_a_log_file(string what, string why)
    {
        switch (what)
        {
            case "fifo":
                Assert.Equal(0, GameProcess.Run("mkfifo", LogPath).Code);
                break;
            case "link to /dev/full":
                File.CreateSymbolicLink(LogPath, "/dev/full");
                break;
            default:
                Directory.CreateDirectory(LogPath);
                break;
        }

        // A FIFO used to hang the start for ever, /dev/full to end the game on a stack trace.
        using var game = new GameProcess(folder, null, "--frames", "3");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var warning = Assert.Single(game.Errors.Split('\n'), l => l.Contains("[FileLogSink]", StringComparison.Ordinal));
        Assert.Equal($"warning: [FileLogSink] Cannot open log file {LogPath} ({why}); the game runs without a log file.", warning);
        Assert.DoesNotContain("   at ", game.Errors, StringComparison.Ordinal);
    }
}
