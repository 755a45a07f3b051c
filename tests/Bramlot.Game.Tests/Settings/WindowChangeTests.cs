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
