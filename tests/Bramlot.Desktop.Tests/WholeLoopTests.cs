using Bramlot.Desktop.Testing;
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;

namespace Bramlot.Desktop.Tests;

// The real game under Xvfb, played from the title to the quit button as a player would: a click
// on the title, the keyboard in the menu and on the result screen, Escape on the ad, the mouse on
// the menu's Quit. Battles end by the debugging switch as soon as their countdown is over. F12
// saves a picture of each scene, checked by its pixels.
[Collection(RealInputCollection.Name)]
public sealed class WholeLoopTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-loop-" + Guid.NewGuid().ToString("N"));
    private readonly string pictures;

    public WholeLoopTests()
    {
        pictures = Path.Combine(folder, "pictures");
        Directory.CreateDirectory(pictures);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact(needsXdotool: true)]
    public void Title_menu_battle_result_retry_after_the_ad_result_menu_and_quit()
    {
        // --verbose: the info lines waited for below reach the terminal only with it.
        using var game = new GameProcess(folder, new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures }, "--debug-battle-outcome", "win", "--seed", "3", "--fps-cap", "60", "--verbose");
        var window = game.FindWindow();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "640", "600").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        // Title: the night-blue backdrop, the white title, the emblem's blue visor above it.
        WaitFor(game, "[SceneTransitionManager] Initial scene: StartScene", 1);
        Thread.Sleep(400);
        var title = Shot(game, "title");
        Assert.True(IsDarkBlue(title[40, 40]), $"title backdrop: {title[40, 40]}");
        Assert.True(Count(title, 540, 350, 740, 410, p => p.R > 230 && p.G > 230 && p.B > 230) > 400, "no white BRAMLOT");
        Assert.True(Count(title, 560, 160, 720, 300, p => p.B > 200 && p.R < 150) > 100, "no blue visor on the emblem");

        Key(window, "click");
        WaitFor(game, "Scene transition: StartScene → MenuScene", 1);
        WaitFor(game, "[AdMobManager] Interstitial ad loaded successfully", 1);

        // Menu: the orange start button on the right and the test banner at the bottom.
        var menu = Shot(game, "menu");
        var start = menu[730, 240];
        Assert.True(start.R > 200 && start.G is > 110 and < 170 && start.B < 80, $"start button: {start}");
        AssertBanner(menu);

        // Enter selects the start button, Enter again presses it.
        Key(window, "Return", "Return");
        WaitFor(game, "Scene transition: MenuScene → BattleScene", 1);
        Thread.Sleep(1200);

        // Battle, during the countdown: the dark panel low and right of the middle, no banner.
        var battle = Shot(game, "battle");
        Assert.True(battle[680, 637].R < 110 && battle[680, 637].G < 110, $"countdown panel: {battle[680, 637]}");
        Assert.False(IsBannerCream(battle[640, 690]), "a banner shows during the battle");

        WaitFor(game, "Scene transition: BattleScene → ResultScene", 1);
        Thread.Sleep(1300);
        var result = Shot(game, "result");
        AssertWin(result);
        AssertBanner(result);

        // Retry: the interstitial comes first, Escape closes it, then the battle runs again.
        Key(window, "Return", "Return");
        WaitFor(game, "[AdMobManager] Interstitial ad opened", 1);
        Thread.Sleep(300);
        var ad = Shot(game, "ad");
        Assert.True(IsBannerCream(ad[640, 360]), $"ad card: {ad[640, 360]}");
        Assert.True(ad[40, 360].R < 40 && ad[40, 360].B < 60, $"ad backdrop: {ad[40, 360]}");
        Assert.True(Count(ad, 500, 220, 780, 320, p => p.R < 70 && p.G < 70 && p.B < 70) > 300, "no dark 'Test Ad' on the card");
        Key(window, "Escape");
        WaitFor(game, "Scene transition: ResultScene → BattleScene", 1);
        WaitFor(game, "Scene transition: BattleScene → ResultScene", 2);
        Thread.Sleep(1300);
        AssertWin(Shot(game, "result again"));

        // To the menu: the first arrow selects Retry, the second moves to Menu.
        Key(window, "Right", "Right", "Return");
        WaitFor(game, "Scene transition: ResultScene → MenuScene", 1);
        Thread.Sleep(600);
        var back = Shot(game, "menu again");
        Assert.True(back[730, 240].R > 200, $"start button: {back[730, 240]}");

        // Quit with the mouse: the last button of the menu's column.
        var quit = QuitButtonCentre();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, quit.X.ToString(), quit.Y.ToString(), "click", "1").Code);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.Contains("[BattleMenuManager] Quitting game...", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", game.Errors, StringComparison.Ordinal);
    }

    // Where the menu lays its Quit button out in a 1280 × 720 window, from the same scene built headless.
    private static (int X, int Y) QuitButtonCentre()
    {
        using var host = new HeadlessHost(registerScenes: e => GameScenes.Register(e), adService: _ => new DisabledAdService());
        host.LoadScene(SceneNames.MenuScene);
        host.Step();
        var centre = host.Engine.FindObjectsOfType<Button>().Single(b => b.Name == "QuitButton").RectTransform.GetScreenRect().Center;
        return ((int)centre.X, (int)centre.Y);
    }

    private static void Key(string window, params string[] keys)
    {
        foreach (var key in keys)
        {
            var (code, output) = key == "click"
                ? GameProcess.Run("xdotool", "click", "1")
                : GameProcess.Run("xdotool", "key", "--window", window, key);
            Assert.True(code == 0, output);
            Thread.Sleep(150);
        }
    }

    private static void WaitFor(GameProcess game, string line, int times)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Occurrences(game.Errors, line) < times)
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited for '{line}' ({times}×); the game said:\n{game.Errors}");
            Assert.Null(game.WaitForExit(TimeSpan.Zero));
            Thread.Sleep(50);
        }
    }

    private static int Occurrences(string text, string part)
    {
        var count = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    // F12, then the new picture in the pictures folder.
    private Screenshot Shot(GameProcess game, string what)
    {
        var before = Directory.GetFiles(pictures).Length;
        Assert.Equal(0, GameProcess.Run("xdotool", "key", "F12").Code);
        WaitFor(game, "[DesktopHost] Screenshot saved to", before + 1);
        var path = Directory.GetFiles(pictures, "bramlot-*.png").Order(StringComparer.Ordinal).Last();
        var shot = Screenshot.Load(path);
        Assert.True(shot.Width == 1280 && shot.Height == 720, $"{what}: {shot.Width} × {shot.Height}");
        File.Move(path, Path.Combine(pictures, what.Replace(' ', '-') + ".png"));
        return shot;
    }

    private static void AssertWin(Screenshot shot)
    {
        var corner = shot[30, 30];
        Assert.True(corner.G > corner.R + 20 && corner.G > corner.B + 20, $"expected the green victory background, found {corner}");
        Assert.True(Count(shot, 520, 60, 760, 180, p => p.B > 200 && p.G > 150 && p.R < 140) > 500, "no blue WIN");
    }

    private static void AssertBanner(Screenshot shot)
    {
        Assert.True(IsBannerCream(shot[400, 700]) && IsBannerCream(shot[880, 700]), $"no test banner at the bottom: {shot[400, 700]}, {shot[880, 700]}");
        Assert.True(Count(shot, 560, 650, 720, 690, p => p.R < 80 && p.G < 80) > 100, "no dark 'Test Ad' on the banner");
    }

    private static bool IsBannerCream((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 220 && p.B is > 180 and < 225;

    private static bool IsDarkBlue((byte R, byte G, byte B, byte A) p) => p.B > p.R + 10 && p.B < 90 && p.R < 40;

    private static int Count(Screenshot shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(shot[x, y]) ? 1 : 0;
            }
        }

        return n;
    }
}
