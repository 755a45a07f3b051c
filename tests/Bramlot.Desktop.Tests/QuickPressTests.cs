using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;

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

    /// <summary>
    /// Quick taps (press and release back to back, as xdotool sends them) of Space, J, K and W in
    /// a practice round whose enemy stands still, each far enough from the last for the Gear to be
    /// ready again: every one must reach the game as a press and take effect as a hop, a beam, a
    /// saber strike and a walk. Before J and K the practice reset (R) puts the Gears back and
    /// refills the beams, so that no tap waits on a magazine or a strike's lunge.
    /// </summary>
    [DisplayFact(needsXdotool: true)]
    public void Ten_quick_taps_of_space_j_k_and_w_each_take_effect_in_the_battle()
    {
        var (practice, standStill) = PracticeButtons();
        using var game = new GameProcess(folder, null, "--scene", "MenuScene", "--no-ads", "--log-presses", "--verbose");
        var window = game.FindWindow();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "300", "300").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        // The menu's Practice, then "Enemy stands still"; the reset control answers once the
        // countdown is over, which is when the taps start.
        WaitUntil(game, () => game.Errors.Contains("[DesktopHost] First frame presented", StringComparison.Ordinal), "the menu's first frame");
        Thread.Sleep(500);
        Click(window, practice);
        Thread.Sleep(500);
        Click(window, standStill);
        WaitUntil(game, () => game.Errors.Contains("Scene transition: MenuScene → BattleScene", StringComparison.Ordinal), "the practice round");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!game.Errors.Contains("[PracticeMode] Practice reset", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "the practice reset never answered; the game said: " + game.Errors);
            Tap("r", 300);
        }

        Thread.Sleep(500);
        var taps = new (string Key, string Pressed, string Action, bool ResetFirst, int Gap)[]
        {
            ("space", "Space", "Jump", false, 1300),
            ("j", "J", "Beam", true, 1700),
            ("k", "K", "Saber", true, 2300),
            ("w", "W", "Walk", false, 500),
        };
        var results = new List<string>();
        foreach (var (key, pressed, action, resetFirst, gap) in taps)
        {
            var pressesBefore = Count(game, "Pressed key " + pressed);
            var actionsBefore = Actions(game, action);
            for (var i = 0; i < 10; i++)
            {
                if (resetFirst)
                {
                    Tap("r", 300);
                }

                Tap(key, gap);
            }

            Thread.Sleep(300);
            results.Add($"{pressed}: {Count(game, "Pressed key " + pressed) - pressesBefore} presses, {Actions(game, action) - actionsBefore} × {action}");
        }

        var expected = taps.Select(t => $"{t.Pressed}: 10 presses, 10 × {t.Action}").ToList();
        Assert.True(expected.SequenceEqual(results), string.Join("; ", results) + "; the game said: " + game.Errors);
    }

    // Where the menu lays out its Practice button in a 1280 × 720 window, and the practice panel
    // its "Enemy stands still", from the same scene built headless.
    private static ((int X, int Y) Practice, (int X, int Y) StandStill) PracticeButtons()
    {
        using var host = new HeadlessHost(registerScenes: e => GameScenes.Register(e), adService: _ => new DisabledAdService());
        host.LoadScene(SceneNames.MenuScene);
        host.Step();
        var practice = Centre(host, "PracticeButton");
        host.Input.Click(new Vector2(practice.X, practice.Y));
        host.StepSeconds(0.5f);
        return (practice, Centre(host, "StandStillButton"));
    }

    private static (int X, int Y) Centre(HeadlessHost host, string name)
    {
        var centre = host.Engine.FindObjectsOfType<Button>().Single(b => b.Name == name).RectTransform.GetScreenRect().Center;
        return ((int)centre.X, (int)centre.Y);
    }

    private static void Click(string window, (int X, int Y) point) =>
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, point.X.ToString(CultureInfo.InvariantCulture), point.Y.ToString(CultureInfo.InvariantCulture), "click", "1").Code);

    // Through XTEST, as a real keyboard's events come: the press and the release back to back.
    private static void Tap(string key, int pauseAfterMs)
    {
        Assert.Equal(0, GameProcess.Run("xdotool", "key", key).Code);
        Thread.Sleep(pauseAfterMs);
    }

    private static void WaitUntil(GameProcess game, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited for {what}; the game said:\n{game.Errors}");
            Assert.Null(game.WaitForExit(TimeSpan.Zero));
            Thread.Sleep(50);
        }
    }

    private static int Actions(GameProcess game, string action) =>
        Regex.Matches(game.Errors, Regex.Escape("[GearActionLog] " + BattleScene.PlayerGearName + ": " + action) + " in frame").Count;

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
