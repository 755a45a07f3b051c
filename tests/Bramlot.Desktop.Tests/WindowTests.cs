namespace Bramlot.Desktop.Tests;

// These start the real game in a window: they need a display, which ./test provides with Xvfb.
[Collection(RealInputCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_screenshot_run_saves_the_window_as_a_png_at_the_relative_path_and_exits_0()
    {
        using var game = new GameProcess(folder, null, "--screenshot", "shots/first/frame.png", "--frames", "3", "--size", "640x360");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var png = Path.Combine(folder, "shots", "first", "frame.png");
        Assert.True(File.Exists(png), "no screenshot; the game said: " + game.Errors);
        Assert.Equal((640, 360), GameProcess.PngSize(png));
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_and_a_failed_run()
    {
        File.WriteAllText(Path.Combine(folder, "taken"), "a file, not a folder");
        using var game = new GameProcess(folder, null, "--screenshot", "taken/frame.png");

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("bramlot: cannot save the screenshot to 'taken/frame.png'", game.Errors, StringComparison.Ordinal);
    }

    [DisplayFact(needsXdotool: true)]
    public void Escape_does_not_quit_F12_saves_a_screenshot_and_closing_the_window_ends_the_game_cleanly()
    {
        var pictures = Path.Combine(folder, "pictures");
        using var game = new GameProcess(folder, new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures }, "--fps-cap", "60");
        var window = game.FindWindow();

        // No window manager runs under Xvfb: keys go to the window under the pointer.
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "200", "200").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        // xdotool's key is a press and a release sent back to back: usually inside one frame.
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "Escape").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "F12").Code);
        var saved = WaitForFile(pictures, "bramlot-*.png", TimeSpan.FromSeconds(20));
        Assert.True(saved is not null, "F12 saved nothing; the game said: " + game.Errors);
        Assert.Equal((1280, 720), GameProcess.PngSize(saved));
        Assert.Null(game.WaitForExit(TimeSpan.Zero));

        GameProcess.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [DisplayFact(needsXdotool: true)]
    public void F11_and_a_resize_by_hand_are_kept_for_the_next_start()
    {
        var stored = Path.Combine(folder, "config", "bramlot", "settings.json");
        using var game = new GameProcess(folder, null, "--scene", "MenuScene", "--fps-cap", "60");
        var window = game.FindWindow();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "200", "200").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "F11").Code);
        Assert.True(WaitForText(stored, "\"WindowMode\": 1", TimeSpan.FromSeconds(20)), "F11 was not stored; the game said: " + game.Errors);
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "F11").Code);
        Assert.True(WaitForText(stored, "\"WindowMode\": 0", TimeSpan.FromSeconds(20)), "the way back was not stored; the game said: " + game.Errors);

        // The monitor's size while full screen never became the windowed size.
        Assert.Contains("\"WindowWidth\": 1280", File.ReadAllText(stored), StringComparison.Ordinal);

        // A size change right after a change of mode is taken for the window manager's.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        Assert.Equal(0, GameProcess.Run("xdotool", "windowsize", window, "1000", "600").Code);
        Assert.True(WaitForText(stored, "\"WindowWidth\": 1000", TimeSpan.FromSeconds(20)), "the resize was not stored; the game said: " + game.Errors);
        Assert.Contains("\"WindowHeight\": 600", File.ReadAllText(stored), StringComparison.Ordinal);

        // The --fps-cap of this run stays out of the file: the default, the display's rate, is stored.
        Assert.Contains("\"FrameRateCap\": -1", File.ReadAllText(stored), StringComparison.Ordinal);
        GameProcess.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    private static bool WaitForText(string path, string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            // The game replaces the file atomically, so a read sees the old or the new whole.
            if (File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    // The game is another process: its file appears when it appears, so poll with a deadline.
    private static string? WaitForFile(string folder, string pattern, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder, pattern).FirstOrDefault() is { } file && new FileInfo(file).Length > 0)
            {
                Thread.Sleep(200); // let the writer finish the file
                return file;
            }

            Thread.Sleep(50);
        }

        return null;
    }
}
