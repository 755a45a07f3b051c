using System.Text.RegularExpressions;

namespace Bramlot.Desktop.Tests;

// The real game in a window under Xvfb, with xdotool's quick clicks and taps: a press and a
// release sent back to back, which usually fall between two frames.
[Collection(RealInputCollection.Name)]
public sealed partial class QuickPressTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-press-" + Guid.NewGuid().ToString("N"));

    public QuickPressTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact(needsXdotool: true)]
    public void Ten_quick_clicks_and_ten_quick_space_taps_all_register()
    {
        // --verbose: the press lines are info lines, which reach the terminal only with it.
        using var game = new GameProcess(folder, null, "--scene", "BattleScene", "--log-presses", "--verbose");
        var window = game.FindWindow();

        // No window manager runs under Xvfb: input goes to the window under the pointer.
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "300", "300").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        // The game polls its devices once it runs frames: wait until a key is seen.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (Count(game, "Pressed key F1") == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the game never registered F1; it said: " + game.Errors);
            Assert.Equal(0, GameProcess.Run("xdotool", "key", "F1").Code);
            Thread.Sleep(100);
        }

        // Sent through XTEST (no --window), as a real device's events are; 150 ms apart so that
        // two clicks never share a frame.
        Assert.Equal(0, GameProcess.Run("xdotool", "click", "--repeat", "10", "--delay", "150", "1").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "--delay", "150", "space", "space", "space", "space", "space", "space", "space", "space", "space", "space").Code);

        var seen = WaitForCounts(game, TimeSpan.FromSeconds(10));
        Assert.True(seen == (10, 10), $"registered {seen.Clicks} of 10 clicks and {seen.Spaces} of 10 space taps; the game said: " + game.Errors);
    }

    private static (int Clicks, int Spaces) WaitForCounts(GameProcess game, TimeSpan timeout)
    {
        // The game is another process: its log lines come when they come.
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var counts = (Count(game, "Pressed mouse Left"), Count(game, "Pressed key Space"));
            if (counts is (>= 10, >= 10) || DateTime.UtcNow >= deadline)
            {
                // A little longer, so that an eleventh (doubled) press would show.
                Thread.Sleep(300);
                return (Count(game, "Pressed mouse Left"), Count(game, "Pressed key Space"));
            }

            Thread.Sleep(50);
        }
    }

    private static int Count(GameProcess game, string text) => Regex.Matches(game.Errors, Regex.Escape("[DesktopHost] " + text) + " in frame").Count;
}
