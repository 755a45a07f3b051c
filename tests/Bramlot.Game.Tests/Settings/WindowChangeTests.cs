using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Settings;

namespace Bramlot.Game.Tests.Settings;

/// <summary>The player changes the window outside the settings screen: the full-screen key and a resize by hand.</summary>
public sealed class WindowChangeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameSettings settings;
    private readonly DesktopSettingsTests.RecordingDisplay display = new();

    public WindowChangeTests()
    {
        settings = GameSettings.Of(host.Engine);
        settings.Display = display;
        host.Step();

        // A person's hands come later than the window manager's first fitting of the window.
        host.StepSeconds(GameSettings.ManagerAdjustmentSeconds);
    }

    public void Dispose() => host.Dispose();

    private HeadlessWindow Window => host.Window;

    // What the next start reads: the file itself.
    private DesktopSettings Stored() => DesktopSettings.Load(new StoredSettings(host.SettingsPath, new Log()));

    private int Logged(string start) => host.LogSink.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    // The monitor's size shows as the window's size in a full-screen mode; only the windowed size is the player's.
    private void GoFullScreen(WindowFill fill)
    {
        Window.Fill = fill;
        (Window.Width, Window.Height) = (3840, 2160);
        host.Step();
    }

    private void GoWindowed()
    {
        Window.Fill = WindowFill.Windowed;
        (Window.Width, Window.Height) = (Window.WindowedWidth, Window.WindowedHeight);
        host.Step();
    }

    [Theory]
    [InlineData(WindowFill.Borderless, DisplayMode.Borderless)]
    [InlineData(WindowFill.FullScreen, DisplayMode.FullScreen)]
    public void The_full_screen_key_is_stored_both_ways_and_the_monitors_size_never_becomes_the_windowed_size(WindowFill fill, DisplayMode mode)
    {
        GoFullScreen(fill);
        Assert.Equal(mode, settings.Current.WindowMode);
        Assert.Equal((mode, 1280, 720), (Stored().WindowMode, Stored().WindowWidth, Stored().WindowHeight));

        host.StepSeconds(2f);
        GoWindowed();
        Assert.Equal((DisplayMode.Windowed, 1280, 720), (Stored().WindowMode, Stored().WindowWidth, Stored().WindowHeight));

        // The window was already there: nothing is asked of it.
        Assert.All(display.Applied, a => Assert.Equal((1280, 720), (a.WindowWidth, a.WindowHeight)));
        Assert.Equal(2, Logged("[GameSettings] The window went"));
    }

    [Fact]
    public void A_drag_of_the_frame_is_stored_once_when_the_size_has_rested()
    {
        // Half a second of dragging, a pixel or more each frame.
        for (var i = 1; i <= 30; i++)
        {
            (Window.WindowedWidth, Window.WindowedHeight) = (1280 + (i * 10), 720 + (i * 4));
            host.Step();
            Assert.Equal(1280, Stored().WindowWidth);
        }

        host.StepSeconds(GameSettings.ResizeSettleSeconds - (2 * host.FrameDelta));
        Assert.Equal(1280, Stored().WindowWidth);
        host.StepSeconds(3 * host.FrameDelta);
        Assert.Equal((1580, 840), (Stored().WindowWidth, Stored().WindowHeight));
        Assert.Equal(1, Logged("[GameSettings] The window was resized"));

        // Let go just before the full-screen key: the size is the player's all the same.
        (Window.WindowedWidth, Window.WindowedHeight) = (1000, 600);
        host.Step();
        GoFullScreen(WindowFill.Borderless);
        Assert.Equal((DisplayMode.Borderless, 1000, 600), (Stored().WindowMode, Stored().WindowWidth, Stored().WindowHeight));

        // A resize the game is closing on is not lost either.
        GoWindowed();
        host.StepSeconds(GameSettings.ManagerAdjustmentSeconds);
        (Window.WindowedWidth, Window.WindowedHeight) = (900, 500);
        host.Step();
        settings.StoreWindowChangesNow();
        Assert.Equal((DisplayMode.Windowed, 900, 500), (Stored().WindowMode, Stored().WindowWidth, Stored().WindowHeight));
    }

    [Fact]
    public void The_window_managers_fitting_right_after_the_window_shows_or_changes_mode_is_not_stored()
    {
        using var opening = new HeadlessHost();
        GameSettings.Of(opening.Engine).Display = display;
        opening.Step();

        // A manager shrinks the new window to fit the screen: its size, not the player's.
        (opening.Window.WindowedWidth, opening.Window.WindowedHeight) = (1278, 695);
        opening.StepSeconds(2f);
        var stored = DesktopSettings.Load(new StoredSettings(opening.SettingsPath, new Log()));
        Assert.Equal((1280, 720), (stored.WindowWidth, stored.WindowHeight));

        // The same after the way back from full screen; a drag a moment later is the player's.
        GoFullScreen(WindowFill.Borderless);
        host.StepSeconds(1f);
        GoWindowed();
        (Window.WindowedWidth, Window.WindowedHeight) = (1270, 700);
        host.StepSeconds(2f);
        Assert.Equal((1280, 720), (Stored().WindowWidth, Stored().WindowHeight));
        (Window.WindowedWidth, Window.WindowedHeight) = (1100, 650);
        host.StepSeconds(1f);
        Assert.Equal((1100, 650), (Stored().WindowWidth, Stored().WindowHeight));
    }

    // What happens to the window, one step at a time: "move X,Y" (the window is let go there),
    // "drag X,Y" (half a second of moving, a few pixels a frame, ending there), "resize WxH",
    // "wait S" (seconds of frames), "full" and "window" (the full-screen key there and back),
    // "close" (the game quits at once). The start: "rested" (the window has shown and the
    // manager's first fitting is over), "fresh" (it has only just shown), "--size" (the command
    // line set 800x600), "--fullscreen" (the command line set borderless).
    public static TheoryData<string, string, string, string> MoveScripts => new()
    {
        // what, the start, the script, what the file holds then: the place ("none") and the size
        { "a move by the player is stored once it has rested", "rested", "move 40,30; wait 1", "40,30 1280x720" },
        { "a move still settling is not stored yet", "rested", "move 40,30; wait 0.3", "none 1280x720" },
        { "a drag is stored once, where it ended", "rested", "drag 600,400; wait 1", "600,400 1280x720" },
        { "a move to another monitor left of the first is stored", "rested", "move -1600,80; wait 1", "-1600,80 1280x720" },
        { "a move the game closes on is kept", "rested", "move 40,30; close", "40,30 1280x720" },
        { "a move just before the full-screen key is kept", "rested", "move 40,30; full", "40,30 1280x720" },
        { "a resize from the top-left corner stores the size and the place", "rested", "resize 1000x600; move 600,300; wait 1", "600,300 1000x600" },
        { "the manager's first placement of the window is not stored", "fresh", "move 0,0; wait 2", "none 1280x720" },
        { "the manager's placement on the way back from full screen is not stored", "rested", "full; wait 1; window; move 0,0; wait 2", "none 1280x720" },
        { "a place reported while full screen is not stored", "rested", "full; move 5,5; wait 2", "none 1280x720" },
        { "a --size run stores a move, not the size", "--size", "resize 900x500; move 40,30; wait 1", "40,30 1280x720" },
        { "a --fullscreen run stores a move made back in a window", "--fullscreen", "window; wait 1; move 40,30; wait 1", "40,30 1280x720" },
    };

    [Theory]
    [MemberData(nameof(MoveScripts))]
    public void A_move_by_the_player_is_stored_for_the_next_start_and_nobody_elses(string what, string start, string script, string expected)
    {
        _ = what;
        using var run = new HeadlessHost();
        var runSettings = GameSettings.Of(run.Engine);
        runSettings.Display = display;
        switch (start)
        {
            case "--size":
                runSettings.OverrideForThisRun(new DisplayOverrides { WindowSize = (800, 600) });
                (run.Window.WindowedWidth, run.Window.WindowedHeight) = (800, 600);
                break;
            case "--fullscreen":
                runSettings.OverrideForThisRun(new DisplayOverrides { WindowMode = DisplayMode.Borderless });
                (run.Window.Fill, run.Window.Width, run.Window.Height) = (WindowFill.Borderless, 3840, 2160);
                break;
        }

        run.Step();
        if (start != "fresh")
        {
            run.StepSeconds(GameSettings.ManagerAdjustmentSeconds);
        }

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var (verb, value) = step.IndexOf(' ', StringComparison.Ordinal) is var space and > 0 ? (step[..space], step[(space + 1)..]) : (step, string.Empty);
            switch (verb)
            {
                case "move":
                    run.Window.WindowedPosition = Pair(value, ',');
                    run.Step();
                    break;
                case "drag":
                    var (from, to) = (run.Window.WindowedPosition!.Value, Pair(value, ','));
                    for (var i = 1; i <= 30; i++)
                    {
                        run.Window.WindowedPosition = (from.X + ((to.X - from.X) * i / 30), from.Y + ((to.Y - from.Y) * i / 30));
                        run.Step();
                    }

                    break;
                case "resize":
                    (run.Window.WindowedWidth, run.Window.WindowedHeight) = Pair(value, 'x');
                    run.Step();
                    break;
                case "wait":
                    run.StepSeconds(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "full":
                    (run.Window.Fill, run.Window.Width, run.Window.Height) = (WindowFill.Borderless, 3840, 2160);
                    run.Step();
                    break;
                case "window":
                    (run.Window.Fill, run.Window.Width, run.Window.Height) = (WindowFill.Windowed, run.Window.WindowedWidth, run.Window.WindowedHeight);
                    run.Step();
                    break;
                case "close":
                    runSettings.StoreWindowChangesNow();
                    break;
                default:
                    throw new ArgumentException($"no step '{step}'", nameof(script));
            }
        }

        var stored = DesktopSettings.Load(new StoredSettings(run.SettingsPath, new Log()));
        var place = stored.WindowPosition is { } p ? $"{p.X},{p.Y}" : "none";
        Assert.Equal(expected, $"{place} {stored.WindowWidth}x{stored.WindowHeight}");
        var moves = run.LogSink.Entries.Count(e => e.Message.StartsWith("[GameSettings] The window was moved to", StringComparison.Ordinal));
        Assert.Equal(place == "none" ? 0 : 1, moves);
    }

    private static (int X, int Y) Pair(string text, char separator)
    {
        var parts = text.Split(separator);
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void What_the_command_line_set_is_never_stored_and_the_settings_screen_shows_what_the_window_does()
    {
        settings.Apply(settings.Current with { WindowWidth = 1600, WindowHeight = 900, FrameRateCap = 60 });
        settings.OverrideForThisRun(new DisplayOverrides { WindowMode = DisplayMode.FullScreen, WindowSize = (800, 600), FrameRateCap = 75 });
        (Window.WindowedWidth, Window.WindowedHeight) = (800, 600);
        GoFullScreen(WindowFill.FullScreen);
        var before = Stored();

        // The full-screen key, a drag and another setting changed on the screen.
        GoWindowed();
        host.StepSeconds(GameSettings.ManagerAdjustmentSeconds);
        (Window.WindowedWidth, Window.WindowedHeight) = (1024, 640);
        host.StepSeconds(1f);
        var panel = SettingsPanel.Open(host.Engine);
        host.Step();
        panel.VSyncButton!.OnClick.Invoke();
        host.Step();

        Assert.Equal(before with { VSync = false }, Stored());
        Assert.Equal((DisplayMode.Windowed, 1024, 640, 75), (settings.InForce.WindowMode, settings.InForce.WindowWidth, settings.InForce.WindowHeight, settings.InForce.FrameRateCap));
        Assert.Equal((1024, 640, 75), (display.Applied[^1].WindowWidth, display.Applied[^1].WindowHeight, display.Applied[^1].FrameRateCap));
        Assert.Equal("Windowed", panel.WindowModeDropdown!.CaptionText!.Text);
        Assert.Equal("1024 × 640", panel.ResolutionDropdown!.CaptionText!.Text);
        Assert.Equal("75", panel.FrameRateDropdown!.CaptionText!.Text);
        var note = host.Engine.Find("CommandLineNote")!.GetComponent<Engine.UI.RichTextLabel>()!;
        Assert.Equal("Set by the command line for this run, not stored: window, size, frame-rate cap. A change here is stored.", note.Text);

        // Chosen on the screen, a setting is the player's again: stored, and the window follows it.
        panel.WindowModeDropdown.Value = (int)DisplayMode.Borderless;
        host.Step();
        Assert.Equal((DisplayMode.Borderless, 1600, 900), (Stored().WindowMode, Stored().WindowWidth, Stored().WindowHeight));
        Assert.Equal((DisplayMode.Borderless, 1024, 640), (display.Applied[^1].WindowMode, display.Applied[^1].WindowWidth, display.Applied[^1].WindowHeight));
        Assert.Equal("Set by the command line for this run, not stored: size, frame-rate cap. A change here is stored.", note.Text);

        // The window's own report of that switch changes nothing more.
        Window.Fill = WindowFill.Borderless;
        host.Step();
        Assert.Equal(DisplayMode.Borderless, Stored().WindowMode);
        Assert.Equal(0, Logged("[GameSettings] The window"));
    }
}
