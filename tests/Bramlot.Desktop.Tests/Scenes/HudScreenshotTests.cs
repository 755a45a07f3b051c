using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Desktop.Tests.Scenes;

/// <summary>The HUD, the pause screen and the continue dialog as drawn over the battle at 1280 × 720.</summary>
public sealed class HudScreenshotTests
{
    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    // Play has started 4 s in; half a second more.
    private const int InPlay = (4 * 60) + 30;

    /// <summary>
    /// Channels are bytes, so the limits in the tests are on a scale of 0 to 255. Alpha is passed
    /// too, but no test reads it.
    /// </summary>
    private delegate bool PixelTest((byte R, byte G, byte B, byte A) p);

    [DisplayFact]
    public void In_battle_the_gauges_lives_and_pause_button_show_in_their_colours_and_a_hit_shows_on_the_enemy_bar()
    {
        var (shot, rects) = Shoot("hud-battle.png", engine =>
        {
            // A third of the enemy's hit points gone a moment ago, and the player's boost half spent.
            var enemy = engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()!;
            enemy.TakeDamage(200f, false, false, Vector3.Zero);
            engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!.StartJump();
            Frames(engine, 40);
        }, "Canvas/PlayerHUD/PlayerHPBar", "Canvas/PlayerHUD/PlayerBoostGauge", "Canvas/EnemyHUD/EnemyHPBar", "Canvas/PlayerHUD/PlayerLives", "Canvas/EnemyHUD/EnemyLivesText", "OverlayCanvas/PauseButton", "Canvas/BeamAmmoDisplay");

        // The player's bar is green end to end; the enemy's green on its right two thirds, the part
        // just lost yellow at its left; the boost gauge blue, draining.
        var hp = rects["PlayerHPBar"];
        Assert.True(Count(shot, Band(hp, 0.05f, 0.95f), p => p.G > 200 && p.R < 60 && p.B < 60) > 0.8f * Area(Band(hp, 0.05f, 0.95f)), "the player's bar is not green across");
        var enemy = rects["EnemyHPBar"];
        Assert.True(Count(shot, Band(enemy, 0.5f, 0.95f), p => p.G > 200 && p.R < 60 && p.B < 60) > 0.8f * Area(Band(enemy, 0.5f, 0.95f)), "the enemy's bar is not green on its right");
        Assert.True(Count(shot, Band(enemy, 0.03f, 0.3f), p => p.R > 200 && p.G > 170 && p.B < 140) > 0.5f * Area(Band(enemy, 0.03f, 0.3f)), "the hit is not shown in yellow on the enemy's bar");
        var boost = rects["PlayerBoostGauge"];
        Assert.True(Count(shot, Band(boost, 0.05f, 0.3f), p => p.B > 180 && p.R < 60 && p.G < 60) > 0.5f * Area(Band(boost, 0.05f, 0.3f)), "the boost gauge is not blue at its start");

        // Three light blue life icons; the lives text and the beam count in white; the pause
        // button's white bars on its dark disc.
        Assert.True(Count(shot, rects["PlayerLives"], p => p.B > 220 && p.R > 110 && p.R < 190) > 150, "no light blue life icons");
        Assert.True(Count(shot, rects["EnemyLivesText"], p => p.R > 240 && p.G > 240 && p.B > 240) > 40, "no white lives text");
        Assert.True(Count(shot, rects["BeamAmmoDisplay"], p => p.R > 240 && p.G > 240 && p.B > 240) > 40, "no white beam count");
        var pause = rects["PauseButton"];
        Assert.True(Count(shot, pause, p => p.R > 230 && p.G > 230 && p.B > 230) > 60, "no white pause bars");
        Assert.True(Count(shot, pause, p => p.R < 110 && p.G < 110 && p.B < 120) > 200, "no dark disc behind the pause bars");
    }

    [DisplayFact]
    public void Paused_the_battle_fades_under_a_white_veil_with_the_title_and_the_dark_menu_buttons()
    {
        var (shot, rects) = Shoot("hud-pause.png", engine =>
        {
            engine.FindObjectOfType<PauseManager>()!.OnPauseButtonClicked();
            Frames(engine, 2);
        }, "OverlayCanvas/PausePanel/PauseTitle", "OverlayCanvas/PausePanel/PauseMenu/ResumeButton", "OverlayCanvas/PausePanel/PauseMenu/MenuButton");

        // Everything behind is washed light (even the dark enemy mech and the pad).
        var veiled = Count(shot, new Rect(0f, 0f, shot.Width, shot.Height), p => p.R > 170 && p.G > 170 && p.B > 170);
        Assert.True(veiled > 0.6f * shot.Width * shot.Height, $"only {veiled} light pixels: no white veil over the battle");
        Assert.True(Count(shot, rects["PauseTitle"], p => p.R < 60 && p.G < 60 && p.B < 80) > 400, "no dark \"PAUSED\" title");
        foreach (var name in new[] { "ResumeButton", "MenuButton" })
        {
            var r = rects[name];
            Assert.True(Count(shot, r, p => p.R < 70 && p.G < 70 && p.B < 90) > 0.5f * Area(r), $"the {name} is not a dark bar");
            Assert.True(Count(shot, r, p => p.R > 230 && p.G > 230 && p.B > 230) > 100, $"no white label on the {name}");
        }
    }

    [DisplayFact]
    public void On_the_players_last_life_the_continue_dialog_shows_over_the_dimmed_battle_with_its_title_countdown_and_buttons()
    {
        const string dialog = "OverlayCanvas/ContinueDialog/ContinuePanel/Box";
        var (shot, rects) = Shoot("hud-continue.png", engine =>
        {
            var player = engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;
            var lives = player.GetComponent<LivesController>()!;
            lives.maxLives = 1;
            lives.ResetLives();
            player.TakeDamage(player.maxHP, false, false, Vector3.Zero);
            Frames(engine, 30);
        }, dialog, dialog + "/Title", dialog + "/Countdown", dialog + "/Buttons/WatchAdButton", dialog + "/Buttons/GiveUpButton");

        // Outside the box the battle is dimmed; the box is dark blue-black.
        var corner = shot[20, shot.Height - 20];
        Assert.True(corner.R < 110 && corner.G < 110, $"the battle is not dimmed behind the dialog: {corner}");
        var box = rects["Box"];
        Assert.True(Count(shot, box, p => p.R < 40 && p.G < 40 && p.B < 60) > 0.5f * Area(box), "no dark dialog box");
        Assert.True(Count(shot, rects["Title"], p => p.R > 220 && p.G > 170 && p.B < 110) > 150, "no yellow \"CONTINUE?\"");
        Assert.True(Count(shot, rects["Countdown"], p => p.R > 240 && p.G > 240 && p.B > 240) > 300, "no white countdown number");
        Assert.True(Count(shot, rects["WatchAdButton"], p => p.B > 120 && p.B > p.R + 60) > 0.4f * Area(rects["WatchAdButton"]), "no blue watch-ad button");
        Assert.True(Count(shot, rects["GiveUpButton"], p => p.R > 230 && p.G > 230 && p.B > 230) > 80, "no label on the give-up button");
    }

    // The battle drawn at 1280 x 720 after InPlay frames and then act, and where the elements at
    // paths (from their root object) are on screen, by their names.
    private static (Screenshot Shot, Dictionary<string, Rect> Rects) Shoot(string file, Action<GameEngine> act, params string[] paths)
    {
        var harness = DisplayHarness.Shared();
        var rects = new Dictionary<string, Rect>();
        var shot = harness.Invoke(() => BattleScreenshotTests.RunWithUI(harness, InPlay, Path.Combine(shotFolder, file), engine =>
        {
            act(engine);
            foreach (var path in paths)
            {
                rects[path[(path.LastIndexOf('/') + 1)..]] = engine.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
            }
        }));
        return (shot, rects);
    }

    /// <summary>
    /// A fixed step of a sixtieth of a second makes counts readable as time: 30 frames are half a
    /// second.
    /// </summary>
    private static void Frames(GameEngine engine, int count)
    {
        for (var i = 0; i < count; i++)
        {
            engine.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// Keeps the part of the width between two fractions and the middle 40 % of the height, which
    /// leaves out the top and bottom edges. For X 100 and width 200, the band from 0.05 to 0.3
    /// starts at 110 and is 50 wide.
    /// </summary>
    private static Rect Band(Rect r, float from, float to) =>
        new(r.X + (r.Width * from), r.Y + (r.Height * 0.3f), r.Width * (to - from), r.Height * 0.4f);

    /// <summary>
    /// The floor of 1 keeps a limit such as half the area above zero, so an empty rectangle with no
    /// matching pixels fails its check.
    /// </summary>
    private static float Area(Rect r) => MathF.Max(1f, MathF.Floor(r.Width) * MathF.Floor(r.Height));

    /// <summary>
    /// Edges are cut to whole pixels and the far edge is left out: X 10.6 with width 5 reads
    /// columns 10 to 14. The range is clamped to the picture, so a rectangle wholly outside it
    /// counts 0.
    /// </summary>
    private static int Count(Screenshot shot, Rect r, PixelTest test)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(shot.Height, (int)(r.Y + r.Height)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(shot.Width, (int)(r.X + r.Width)); x++)
            {
                n += test(shot[x, y]) ? 1 : 0;
            }
        }

        return n;
    }
}
