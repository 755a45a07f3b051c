/*
 * Runs the game as a child process with --debug-crash and checks its exit code, its error output
 * and its log. Each case has a temporary folder of its own, handed to GameProcess, under which the
 * log is expected; the constructor makes the log folder before a game starts, and Dispose removes
 * everything. One theory lets the log be written, one blocks it, and the last calls
 * CrashReport.Line in the test process to check the wording alone.
 */
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Tests;

// The real game stopped on an unexpected error by a debugging option, on the main thread or on
// another one, before it opens a window: no display is needed.
public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// Ends inside an open parenthesis: each test appends the site and the closing "); ", so "main"
    /// gives "--debug-crash main); " and then where the details went.
    /// </summary>
    private const string Line = "bramlot: the game stopped on an unexpected error (InvalidOperationException: the debugging option --debug-crash ";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-crash-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The log folder must exist before a test body runs, because mkfifo makes no parent folders.
    /// </summary>
    public CrashTests() => Directory.CreateDirectory(LogFolder);

    private string LogFolder => Path.Combine(folder, "state", "bramlot");

    private string LogPath => Path.Combine(LogFolder, "bramlot.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("main", false)]
    [InlineData("thread", false)]
    [InlineData("thread", true)]
    public void A_crash_is_one_line_naming_the_log_file_and_its_stack_trace_goes_into_the_file(string site, bool verbose)
    {
        using var game = new GameProcess(folder, null, verbose ? ["--debug-crash", site, "--verbose"] : ["--debug-crash", site]);

        Assert.Equal(70, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = Lines(game);
        Assert.Equal($"{Line}{site}); the details are in {LogPath}", lines[^1]);
        // The .NET runtime prints these words when an exception escapes every handler, so their
        // absence shows that the game caught it, on the second thread too.
        Assert.DoesNotContain("Unhandled exception", game.Errors, StringComparison.Ordinal);

        // Only with --verbose does the terminal see the trace as well.
        Assert.Equal(verbose ? 1 : 0, lines.Count(l => l.StartsWith("error: [CrashReport] ", StringComparison.Ordinal)));
        Assert.Equal(verbose, lines.Any(l => l.StartsWith(LogText.ContinuationPrefix + "   at ", StringComparison.Ordinal)));
        if (!verbose)
        {
            Assert.Single(lines);
        }

        var log = File.ReadAllLines(LogPath);
        Assert.Contains(log, l => l.EndsWith($" ERROR [CrashReport] The game stopped on an unexpected error: System.InvalidOperationException: the debugging option --debug-crash {site}", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith(LogText.ContinuationPrefix + "   at Bramlot.GameLauncher", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("main", false, "there is no log file to keep the details (run it again with --verbose to see them here)")]
    [InlineData("thread", false, "there is no log file to keep the details (run it again with --verbose to see them here)")]
    [InlineData("thread", true, "there is no log file; the details are above")]
    public void With_no_log_file_the_line_says_so_and_the_trace_shows_only_with_verbose(string site, bool verbose, string where)
    {
        // A named pipe takes the log file's place, so the game finds something at that path which
        // it cannot open as its log.
        Assert.Equal(0, GameProcess.Run("mkfifo", LogPath).Code);
        using var game = new GameProcess(folder, null, verbose ? ["--debug-crash", site, "--verbose"] : ["--debug-crash", site]);

        Assert.Equal(70, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = Lines(game);
        Assert.Equal($"{Line}{site}); {where}", lines[^1]);
        Assert.StartsWith("warning: [FileLogSink] Cannot open log file " + LogPath, lines[0], StringComparison.Ordinal);
        Assert.Equal(verbose, game.Errors.Contains("   at ", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", game.Errors, StringComparison.Ordinal);
        if (!verbose)
        {
            // The warning about the log and the crash line, with no trace between them.
            Assert.Equal(2, lines.Length);
        }
    }

    [Theory]
    [InlineData("/home/pilot/.local/state/bramlot/bramlot.log", false, true, "the details are in /home/pilot/.local/state/bramlot/bramlot.log")]
    [InlineData(null, false, true, "there is no log file to keep the details (run it again with --verbose to see them here)")]
    [InlineData(null, true, true, "there is no log file; the details are above")]

    // simulate, monkey, export-audio: no --verbose to suggest.
    [InlineData(null, false, false, "there is no log file to keep the details")]
    public void The_line_names_the_error_in_one_escaped_short_line_and_where_its_details_went(string? logPath, bool shown, bool offered, string where)
    {
        // Unescaped, the line feed would start a second line that looks like a genuine error, and
        // the escape sequence would clear the terminal.
        var message = "cannot read '/tmp/a\nerror: [GameManager] forged\u001b[2J'" + new string('x', 300);

        var line = CrashReport.Line(new IOException(message), logPath, shown, offered);

        Assert.StartsWith("bramlot: the game stopped on an unexpected error (IOException: cannot read '/tmp/a\\u000aerror: [GameManager] forged\\u001b[2J'xxx", line, StringComparison.Ordinal);
        Assert.EndsWith("…); " + where, line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, char.IsControl);
        // Uncut, the line would be at least 468 characters long even with the shortest ending, so
        // the upper limit holds only if the message is shortened.
        Assert.InRange(line.Length, 200, 450);
    }

    /// <summary>
    /// Empty entries are dropped, or the final line break would make lines[^1] an empty string.
    /// </summary>
    private static string[] Lines(GameProcess game) => game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
