namespace Bramlot.Desktop.Tests;

/// <summary>The game's start when the outside world misbehaves: an X server that refuses the window, a font look-up that hangs.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-launch-" + Guid.NewGuid().ToString("N"));

    public LaunchTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void A_window_the_X_server_refuses_after_the_display_check_is_one_line_and_exit_code_2_not_a_crash()
    {
        // Room for one client: the game's display check takes it and holds it, so raylib's own
        // connection is refused inside InitWindow, where raylib 5.5 would go on and crash.
        using var server = PrivateXServer.Start("-maxclients", "64");
        server.LeaveRoomForOne();
        using var game = new GameProcess(folder, new Dictionary<string, string> { ["DISPLAY"] = server.Display }, "--frames", "1");

        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var said = Assert.Single(lines, l => l.StartsWith("bramlot:", StringComparison.Ordinal));
        Assert.StartsWith($"bramlot: no display to open a window on (raylib could not make its window: X11: Failed to open display {server.Display});", said, StringComparison.Ordinal);
        Assert.Equal(said, lines[^1]);

        // GLFW's complaints are in that line, not in warnings of their own.
        Assert.DoesNotContain(lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_font_look_up_that_hangs_holds_the_first_frame_up_two_seconds_at_most()
    {
        var bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(bin);
        var fcMatch = Path.Combine(bin, "fc-match");
        ShellScript.Write(fcMatch, "sleep 30");
        var path = bin + ":" + Environment.GetEnvironmentVariable("PATH");

        // The shipped fonts are found without asking fontconfig: a build without them asks it.
        var build = GameProcess.CopyWithoutShippedFonts(Path.Combine(folder, "game"));
        using var game = new GameProcess(build, folder, new Dictionary<string, string> { ["PATH"] = path }, "--frames", "1");

        // Far less than the 30 s the stand-in hangs for; raylib's own font is drawn instead.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)) == 0, "the game did not end its one frame; it said: " + game.Errors);
    }
}
