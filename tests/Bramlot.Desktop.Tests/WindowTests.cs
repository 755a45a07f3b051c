/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its messages,
 * the pictures it saves, its settings file and what the X server says of its window. Most tests
 * that send input find the window, put pointer and focus on it, act through xdotool, poll until
 * the effect shows, then ask the window to close and expect exit code 0. Effects arrive in the
 * game's own time, so the helpers at the end poll with a deadline. The tests about sizes larger
 * than the screen start a private X server, whose screen is 640 × 480 whatever the shared display
 * has.
 */
namespace Bramlot.Desktop.Tests;

// These start the real game in a window: they need a display, which ./test provides with Xvfb.
[Collection(RealInputCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every run gets a folder of
    /// its own and finds no settings or pictures from another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the game, so the folder goes last.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_screenshot_run_saves_the_window_as_a_png_at_the_relative_path_and_exits_0()
    {
        // Neither shots nor shots/first exists yet: the game has to create both, relative to the
        // test's folder. After 3 frames it ends by itself, so no close is requested.
        using var game = new GameProcess(folder, null, "--screenshot", "shots/first/frame.png", "--frames", "3", "--size", "640x360");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var png = Path.Combine(folder, "shots", "first", "frame.png");
        Assert.True(File.Exists(png), "no screenshot; the game said: " + game.Errors);
        Assert.Equal((640, 360), GameProcess.PngSize(png));
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_and_a_failed_run()
    {
        // A file stands where the path needs a folder, so the picture cannot be written whatever
        // the user's permissions are.
        File.WriteAllText(Path.Combine(folder, "taken"), "a file, not a folder");
        using var game = new GameProcess(folder, null, "--screenshot", "taken/frame.png");

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // The message quotes the path as it was typed, not the full one.
        Assert.Contains("bramlot: cannot save the screenshot to 'taken/frame.png'", game.Errors, StringComparison.Ordinal);
    }

    [DisplayFact(needsXdotool: true)]
    public void Escape_does_not_quit_F12_saves_a_screenshot_and_closing_the_window_ends_the_game_cleanly()
    {
        var pictures = Path.Combine(folder, "pictures");
        // The variable sends F12's pictures into the test's folder. That subfolder does not exist
        // yet, which WaitForFile allows for.
        using var game = new GameProcess(folder, new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures }, "--fps-cap", "60");
        var window = game.FindWindow();

        // No window manager runs under Xvfb: keys go to the window under the pointer.
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "200", "200").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        // xdotool's key is a press and a release sent back to back: usually inside one frame.
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "Escape").Code);
        // F12 goes after Escape on purpose: a picture saved now shows that the game outlived the
        // Escape and still takes keys.
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "F12").Code);
        var saved = WaitForFile(pictures, "bramlot-*.png", TimeSpan.FromSeconds(20));
        Assert.True(saved is not null, "F12 saved nothing; the game said: " + game.Errors);
        // No --size was given, so this is the default window size.
        Assert.Equal((1280, 720), GameProcess.PngSize(saved));
        // A null exit code means the process is still running; a zero timeout only looks and does
        // not wait.
        Assert.Null(game.WaitForExit(TimeSpan.Zero));

        GameProcess.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [DisplayFact(needsXdotool: true)]
    public void F11_and_a_resize_by_hand_are_kept_for_the_next_start()
    {
        // No --settings is passed, so this is the default place of the file, under the test's
        // folder.
        var stored = Path.Combine(folder, "config", "bramlot", "settings.json");
        using var game = new GameProcess(folder, null, "--scene", "MenuScene", "--fps-cap", "60");
        var window = game.FindWindow();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "200", "200").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "F11").Code);
        // Mode 1 is full screen. Its arrival must be seen before F11 is pressed again, or the 0
        // awaited next could be one stored before the first press.
        Assert.True(WaitForText(stored, "\"WindowMode\": 1", TimeSpan.FromSeconds(20)), "F11 was not stored; the game said: " + game.Errors);
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "F11").Code);
        Assert.True(WaitForText(stored, "\"WindowMode\": 0", TimeSpan.FromSeconds(20)), "the way back was not stored; the game said: " + game.Errors);

        // The monitor's size while full screen never became the windowed size.
        Assert.Contains("\"WindowWidth\": 1280", File.ReadAllText(stored), StringComparison.Ordinal);

        // A size change right after a change of mode is taken for the window manager's.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        Assert.Equal(0, GameProcess.Run("xdotool", "windowsize", window, "1000", "600").Code);
        // One command changes both sides and the file is replaced whole, so the height can be read
        // without polling once the new width is there.
        Assert.True(WaitForText(stored, "\"WindowWidth\": 1000", TimeSpan.FromSeconds(20)), "the resize was not stored; the game said: " + game.Errors);
        Assert.Contains("\"WindowHeight\": 600", File.ReadAllText(stored), StringComparison.Ordinal);

        // The --fps-cap of this run stays out of the file: the default, the display's rate, is stored.
        Assert.Contains("\"FrameRateCap\": -1", File.ReadAllText(stored), StringComparison.Ordinal);
        GameProcess.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [DisplayFact(needsXdotool: true)]
    public void Keys_hide_the_pointer_over_the_menu_and_the_mouse_brings_it_back_at_once()
    {
        using var game = new GameProcess(folder, null, "--scene", "MenuScene", "--fps-cap", "60", "--verbose");
        var window = game.FindWindow();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "200", "200").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);
        // The visible pointer is established first, so that its vanishing below is a change made
        // by the key.
        Assert.True(PointerImage.WaitFor(visible: true, TimeSpan.FromSeconds(10)), "no pointer over the window at the start");

        // A key that comes in the same frame as the mouse's move leaves the mouse in charge: the
        // game has seen the move into the window before the key comes.
        Assert.True(game.WaitForErrors("First frame presented", TimeSpan.FromSeconds(30)), "the game never showed a frame: " + game.Errors);
        Thread.Sleep(500);

        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "Down").Code);
        Assert.True(PointerImage.WaitFor(visible: false, TimeSpan.FromSeconds(10)), "a key left the pointer showing; the game said: " + game.Errors);
        // The target differs from 200, 200, where the pointer already is: without a real move
        // there would be no motion to react to.
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "230", "210").Code);
        Assert.True(PointerImage.WaitFor(visible: true, TimeSpan.FromSeconds(10)), "moving the mouse left the pointer hidden");

        // A click where the pointer is, not moved, brings it back too.
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--window", window, "Up").Code);
        // Hidden once more before the click, so that its return can only be the click's doing.
        Assert.True(PointerImage.WaitFor(visible: false, TimeSpan.FromSeconds(10)), "a key left the pointer showing");
        // Button 3 is the right one in X. With no move before it, the click lands where the
        // pointer rests.
        Assert.Equal(0, GameProcess.Run("xdotool", "click", "3").Code);
        Assert.True(PointerImage.WaitFor(visible: true, TimeSpan.FromSeconds(10)), "a click left the pointer hidden");

        GameProcess.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [DisplayFact(needsXdotool: true)]
    public void A_move_by_hand_is_kept_and_the_next_start_opens_there()
    {
        var stored = Path.Combine(folder, "settings.json");
        // The block ends the first game before the second starts, so the two never share the
        // settings file. The file outlives the first run because the folder stays until Dispose.
        using (var game = new GameProcess(folder, null, "--settings", stored, "--scene", "MenuScene", "--size", "640x360", "--fps-cap", "60"))
        {
            var window = game.FindWindow();

            // A move right after the window shows is taken for the window manager's placement.
            Thread.Sleep(TimeSpan.FromSeconds(1));
            Assert.Equal(0, GameProcess.Run("xdotool", "windowmove", window, "210", "140").Code);
            Assert.True(WaitForText(stored, "\"WindowX\": 210", TimeSpan.FromSeconds(20)), "the move was not stored; the game said: " + game.Errors);
            Assert.Contains("\"WindowY\": 140", File.ReadAllText(stored), StringComparison.Ordinal);

            // The --size of this run stays out of the file.
            Assert.DoesNotContain("\"WindowWidth\": 640", File.ReadAllText(stored), StringComparison.Ordinal);
            GameProcess.RequestClose(window);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        }

        using var again = new GameProcess(folder, null, "--settings", stored, "--scene", "MenuScene", "--size", "640x360", "--fps-cap", "60");
        // Both runs get the same arguments, so the position can only come from the settings file.
        // This game is not asked to close: disposing it ends the test.
        Assert.Equal((210, 140), Geometry(again.FindWindow()).Position);
    }

    /// <summary>
    /// In the last row a window 640 wide at x = -630 leaves a strip of 10 pixels on the monitor,
    /// too little to count as lying on it.
    /// </summary>
    public static TheoryData<string, int, int, bool> StoredPlaces => new()
    {
        // what, the stored place, whether the window opens there (else in the middle of the screen)
        { "on the monitor", 100, 50, true },
        { "at the monitor's top-left corner", 0, 0, true },
        { "right of the monitor, one unplugged since", 5000, 50, false },
        { "left of and above it", -2000, -1500, false },
        { "all but a strip of it left of the monitor", -630, 100, false },
    };

    [DisplayTheory(needsXdotool: true)]
    [MemberData(nameof(StoredPlaces))]
    public void The_window_opens_at_its_stored_place_only_when_that_lies_on_a_monitor(string what, int x, int y, bool there)
    {
        // The text only names the row in the test report; the discard marks it as unused on
        // purpose.
        _ = what;
        var stored = Path.Combine(folder, "settings.json");
        // Doubled braces stand for single ones in an interpolated string: the first row writes
        // {"WindowX": 100, "WindowY": 50, and so on.
        File.WriteAllText(stored, $"{{\"WindowX\": {x}, \"WindowY\": {y}, \"WindowWidth\": 640, \"WindowHeight\": 360}}");
        using var game = new GameProcess(folder, null, "--settings", stored, "--scene", "MenuScene", "--fps-cap", "30");
        var window = game.FindWindow();

        var (screenWidth, screenHeight) = ScreenSize();
        var (position, size) = Geometry(window);
        Assert.Equal((640, 360), size);
        // A rejected place means the middle of the screen: on 1920 × 1080 a 640 × 360 window opens
        // at (640, 360).
        Assert.Equal(there ? (x, y) : ((screenWidth - 640) / 2, (screenHeight - 360) / 2), position);

        // Nothing was moved by hand: the stored place stays as it was.
        GameProcess.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        // The comma belongs to the search: without it, 100 would also be found in 1000.
        Assert.Contains($"\"WindowX\": {x},", File.ReadAllText(stored), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second and third rows exceed the 640 × 480 screen by one pixel, in width alone and in
    /// height alone: either is enough for a refusal.
    /// </summary>
    [XvfbTheory]
    [InlineData("1920x1080")]
    [InlineData("641x360")]
    [InlineData("640x481")]
    public void A_size_larger_than_the_screen_is_refused_in_one_line_before_a_window_opens(string size)
    {
        using var server = PrivateXServer.Start();
        using var game = new GameProcess(folder, new Dictionary<string, string> { ["DISPLAY"] = server.Display }, "--size", size, "--frames", "1", "--verbose");

        // A refused command line exits with 2, unlike the 1 of a screenshot that could not be
        // written.
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var said = Assert.Single(lines, l => l.StartsWith("bramlot:", StringComparison.Ordinal));
        Assert.StartsWith($"bramlot: --size {size} is larger than the screen, which is 640x480; choose one that fits, for example --size ", said, StringComparison.Ordinal);
        // With --verbose raylib's own lines would show in the output, so their absence means the
        // refusal came before raylib started on a window.
        Assert.DoesNotContain(lines, l => l.Contains("[raylib]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The sizes keep their shape. 2560 × 1440 on 640 × 480 shrinks by the smaller of 0.25 and
    /// 0.33, to 640 × 360; 600 × 400 within 450 × 450 shrinks by 0.75, to 450 × 300.
    /// </summary>
    public static TheoryData<string, string, string[], int, int, string> ShownSizes => new()
    {
        // what, the stored settings, the command line, the window's size, what the game says of it
        { "a size that fills the screen exactly", "{}", ["--size", "640x480"], 640, 480, "" },
        { "a stored size from a larger monitor opens as large as this one shows", "{\"WindowWidth\": 2560, \"WindowHeight\": 1440}", [], 640, 360, "[RaylibWindow] The window of 2560 × 1440 is larger than the screen (640 × 480): it opens at 640 × 360" },
        { "a window larger than the GL draws is shrunk to fit once it is open", "{}", ["--size", "600x400", "--debug-max-viewport", "450x450"], 450, 300, "warning: [RaylibWindow] The window of 600 × 400 is larger than the GL draws (450 × 450): it is made 450 × 300" },
    };

    [XvfbTheory]
    [MemberData(nameof(ShownSizes))]
    public void The_window_never_opens_larger_than_the_screen_or_the_GL_shows(string what, string settings, string[] args, int width, int height, string said)
    {
        _ = what;
        using var server = PrivateXServer.Start();
        var stored = Path.Combine(folder, "settings.json");
        File.WriteAllText(stored, settings);
        using var game = new GameProcess(folder, new Dictionary<string, string> { ["DISPLAY"] = server.Display }, ["--settings", stored, "--screenshot", "shot.png", "--frames", "3", "--verbose", .. args]);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // The screenshot has the window's size, so its PNG header tells how large the window ended
        // up.
        Assert.Equal((width, height), GameProcess.PngSize(Path.Combine(folder, "shot.png")));
        Assert.Contains(said, game.Errors, StringComparison.Ordinal);

        // The GL is asked how large it draws (llvmpipe: far more than any screen), and the stored size stays as it was.
        Assert.Matches(@"\[RaylibWindow\] The GL draws viewports up to \d+ × \d+", game.Errors);
        // The whole text is compared: a window opened at 640 × 360 must not overwrite the stored
        // 2560 × 1440.
        Assert.Equal(settings, File.Exists(stored) ? File.ReadAllText(stored) : settings);
    }

    // xdotool getwindowgeometry: "Position: X,Y (screen: 0)" and "Geometry: WxH".
    private static ((int X, int Y) Position, (int Width, int Height) Size) Geometry(string window)
    {
        var (code, output) = GameProcess.Run("xdotool", "getwindowgeometry", window);
        Assert.True(code == 0, output);
        // The minus sign is allowed for, since a window may start left of or above the screen; a
        // size has none.
        var position = System.Text.RegularExpressions.Regex.Match(output, @"Position: (-?\d+),(-?\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(output, @"Geometry: (\d+)x(\d+)");
        // Checked before parsing, so that unexpected output is shown as it is and does not end in
        // a number format error.
        Assert.True(position.Success && size.Success, output);
        return ((int.Parse(position.Groups[1].Value), int.Parse(position.Groups[2].Value)), (int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value)));
    }

    private static (int Width, int Height) ScreenSize()
    {
        var (code, output) = GameProcess.Run("xdotool", "getdisplaygeometry");
        Assert.True(code == 0, output);
        // The output is two numbers, such as "1920 1080"; trimming removes the line break after
        // the second.
        var parts = output.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// Returns false when time runs out, so that the caller can fail with its own message. A file
    /// not there yet counts as text not there yet.
    /// </summary>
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
            // The folder is tested first because GetFiles throws when it is missing. An empty file
            // has been created but not yet written, so polling goes on.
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
