using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Desktop.Tests.Scenes;

/// <summary>The battle as the player first sees it: both mechs on the arena floor and the countdown over them.</summary>
public sealed class BattleScreenshotTests
{
    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [DisplayFact]
    public void During_the_countdown_both_mechs_stand_on_the_floor_in_their_colours_under_the_countdown()
    {
        var harness = DisplayHarness.Shared();

        // Half a second in: "3" is showing.
        var shot = harness.Invoke(() => RunWithUI(harness, frames: 30, Path.Combine(shotFolder, "battle-countdown.png")));

        // The player's white-and-blue mech at its chest, the enemy's dark-and-red one at its chest.
        var player = Window(shot, BattleScene.PlayerStart + new Vector3(0f, 1.4f, 0f), 30);
        Assert.True(player.Any(p => p.B > p.R + 80 && p.B > 120), "no blue trim of the player's mech where it stands");
        Assert.True(player.Any(p => p.R > 200 && p.G > 200 && p.B > 200), "no white armour of the player's mech where it stands");
        var enemy = Window(shot, BattleScene.EnemyStart + new Vector3(0f, 1.4f, 0f), 12);
        Assert.True(enemy.Any(p => p.R > p.G + 70 && p.R > p.B + 50), "no red trim of the enemy's mech where it stands");
        Assert.True(enemy.Any(p => p.R < 70 && p.G < 70 && p.B < 80), "no dark armour of the enemy's mech where it stands");

        // Both stand on the floor: just in front of each one's feet is the light grey floor, not
        // sky or void (the player's own feet are behind the countdown band).
        foreach (var front in new[] { BattleScene.PlayerStart + new Vector3(0f, 0f, -2.5f), BattleScene.EnemyStart + new Vector3(0f, 0f, -0.9f) })
        {
            var (x, y) = ScreenPoints.FromBattleStart(shot, front);
            var floor = shot[x, y];
            Assert.True(floor.R > 150 && Math.Abs(floor.R - floor.B) < 30, $"expected the floor below the mech at ({x}, {y}), found {floor}");
        }

        // The countdown's panel low and right of the middle, clear of the player's Gear (the
        // desktop layout's: 270 × 130 canvas units, its centre 152 right of the middle and 125
        // above the bottom; black at 60 % over the floor) and a white "3" in it.
        var scale = shot.Height / 1080f;
        var centre = (shot.Width / 2) + (int)(152f * scale);
        var middle = shot.Height - (int)(125f * scale);
        var band = shot[centre - (int)(100f * scale), middle];
        Assert.True(band.R < 110 && band.G < 110, $"expected the dark panel at the left of its digit, found {band}");
        var beside = shot[centre + (int)(165f * scale), middle];
        Assert.False(beside.R < 110 && beside.G < 110, $"expected the floor beside the panel, found {beside}");
        var text = 0;
        for (var y = middle - 40; y < middle + 40; y++)
        {
            for (var x = centre - 40; x < centre + 40; x++)
            {
                var p = shot[x, y];
                text += p.R > 240 && p.G > 240 && p.B > 240 ? 1 : 0;
            }
        }

        Assert.True(text > 300, $"expected the white countdown digit in the middle of the band, found {text} white pixels");
    }

    [DisplayFact]
    public void In_play_the_pad_and_the_three_buttons_show_over_the_battle_and_a_fired_beam_flies_in_blue()
    {
        var harness = DisplayHarness.Shared();

        var controls = new Dictionary<string, Engine.UI.Rect>();
        var beamAt = (X: 0, Y: 0);
        var shot = harness.Invoke(() => RunWithUI(harness, frames: 4 * 60 + 30, Path.Combine(shotFolder, "battle-beam.png"), engine =>
        {
            // Play has started; the player fires and the shot leaves 0.15 s later.
            engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!.FireBeam();
            for (var i = 0; i < 24; i++)
            {
                engine.Tick(1f / 60f);
            }

            var beam = engine.FindObjectOfType<BeamProjectile>();
            Assert.NotNull(beam);
            var p = Camera.Main!.WorldToScreenPoint(beam.Transform.Position);
            beamAt = ((int)p.X, (int)p.Y);
            foreach (var name in new[] { "VirtualPad", "JumpDashButton", "BeamButton", "SaberButton" })
            {
                controls[name] = engine.Find("Canvas/" + name)?.GetComponent<RectTransform>()?.GetScreenRect()
                    ?? engine.FindObjectsOfType<RectTransform>().First(r => r.Name == name).GetScreenRect();
            }
        }));

        // The beam: bright blue pixels around where the projectile is.
        var blue = 0;
        for (var y = Math.Max(0, beamAt.Y - 12); y < Math.Min(shot.Height, beamAt.Y + 12); y++)
        {
            for (var x = Math.Max(0, beamAt.X - 12); x < Math.Min(shot.Width, beamAt.X + 12); x++)
            {
                var c = shot[x, y];
                blue += c.B > 180 && c.R < 90 && c.G < 120 ? 1 : 0;
            }
        }

        Assert.True(blue > 4, $"expected the blue beam around ({beamAt.X}, {beamAt.Y}), found {blue} blue pixels");

        // Each control is drawn where the layout puts it: below its label or knob, inside its
        // disc, the colour is the control's, not the floor's grey.
        foreach (var (name, rect) in controls)
        {
            var centre = rect.Center + new Vector2(0f, rect.Height * 0.32f);
            Assert.True(rect.Width > 60 && rect.XMax <= shot.Width && rect.YMax <= shot.Height, $"{name} at {rect} is off screen or too small");
            var c = shot[(int)centre.X, (int)centre.Y];
            Assert.True(Math.Max(Math.Max(c.R, c.G), c.B) - Math.Min(Math.Min(c.R, c.G), c.B) > 40, $"{name} at {centre} shows {c}, the grey floor rather than the control");
        }
    }

    [DisplayTheory]
    [InlineData("swing")]
    [InlineData("thrust")]
    public void Mid_strike_the_saber_blade_is_visible_and_bright(string moment)
    {
        var harness = DisplayHarness.Shared();

        // The battle is deterministic: a headless run finds the frame where the blade reaches
        // furthest forward in the strike, and the drawn run stops on that frame.
        var frame = FurthestBladeFrame(moment);
        var glowing = 0;
        var shot = harness.Invoke(() => RunWithUI(harness, frames: PlayStartFrames, Path.Combine(shotFolder, $"saber-{moment}.png"), engine =>
        {
            var player = Strike(engine);
            for (var i = 0; i < frame; i++)
            {
                PressAgainForThrust(player, moment, i);
                engine.Tick(1f / 60f);
            }
        }));

        // The blade's light (bright, blue-white for the player) shows around the player's mech.
        var (cx, cy) = ScreenPoints.FromBattleStart(shot, BattleScene.PlayerStart + new Vector3(0f, 1.5f, 0f));
        for (var y = Math.Max(0, cy - 140); y < Math.Min(shot.Height, cy + 100); y++)
        {
            for (var x = Math.Max(0, cx - 160); x < Math.Min(shot.Width, cx + 160); x++)
            {
                var c = shot[x, y];
                glowing += c.B > 200 && c.G > 170 && c.B - c.R > 30 ? 1 : 0;
            }
        }

        Assert.True(glowing > 30, $"expected the glowing blade around the player mid-{moment} (frame {frame}), found {glowing} bright blue-white pixels");
    }

    // Play has started 4 s in; a third of a second more and the Gears stand ready.
    private const int PlayStartFrames = (4 * 60) + 20;

    // The enemy stands close in front of the player, who strikes.
    private static GearController Strike(GameEngine engine)
    {
        var player = engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;
        engine.FindObjectsOfType<GearController>().First(g => g != player).Transform.Position = BattleScene.PlayerStart + new Vector3(0f, 0f, 4f);
        player.AttackWithSaber();
        return player;
    }

    // For the thrust the player presses again inside the combo window.
    private static void PressAgainForThrust(GearController player, string moment, int frame)
    {
        if (moment == "thrust" && frame == 30)
        {
            player.AttackWithSaber();
        }
    }

    private static int FurthestBladeFrame(string moment)
    {
        using var host = new HeadlessHost(registerScenes: e => e.Scenes.Register(SceneNames.BattleScene, BattleScene.Build));
        host.LoadScene(SceneNames.BattleScene);
        host.Step(PlayStartFrames);
        var player = Strike(host.Engine);
        var blade = player.Transform.Find(BattleScene.SaberBladePath)!;
        var (first, last) = moment == "thrust" ? (31, 90) : (1, 30);
        var best = first;
        var furthest = float.MinValue;
        for (var i = 0; i < last; i++)
        {
            PressAgainForThrust(player, moment, i);
            host.Step();
            var reach = Vector3.Dot(blade.Position - player.Transform.Position, player.Transform.Forward);
            if (i + 1 >= first && reach > furthest)
            {
                furthest = reach;
                best = i + 1;
            }
        }

        return best;
    }

    // Through the follow view unless told otherwise: the view ScreenPoints.FromBattleStart projects through.
    internal static Screenshot RunWithUI(RenderHarness harness, int frames, string path, Action<GameEngine>? then = null, CameraView view = CameraView.Follow)
    {
        // As the game draws: the scene, then the canvas over it.
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1, Window = harness.Window, Renderer = harness.Renderer });
        using var ui = new RaylibUIRenderer(engine);
        harness.Renderer.Overlays.Add(ui);
        try
        {
            ScreenPoints.Show(engine, view);
            engine.Scenes.Register(SceneNames.BattleScene, BattleScene.Build);
            engine.Scenes.LoadSceneNow(SceneNames.BattleScene);
            for (var i = 0; i < frames; i++)
            {
                engine.Tick(1f / 60f);
            }

            then?.Invoke(engine);
            return RenderHarness.Capture(path);
        }
        finally
        {
            harness.Renderer.Overlays.Remove(ui);
            engine.Scenes.Register("Empty", static _ => { });
            engine.Scenes.LoadSceneNow("Empty");
        }
    }

    [DisplayFact]
    public void Through_the_framing_view_both_mechs_show_where_its_camera_puts_them_with_the_enemy_below_the_hud()
    {
        var harness = DisplayHarness.Shared();
        (int X, int Y) player = default, enemy = default;
        var enemyTop = 0f;
        var hudBottom = 0f;
        var shot = harness.Invoke(() => RunWithUI(harness, frames: PlayStartFrames + 60, Path.Combine(shotFolder, "battle-framing.png"), engine =>
        {
            var view = engine.RenderWorld.ViewCamera!;
            Assert.Equal(FramingCamera.ObjectName, view.Name);
            var hud = new HudArea(engine);
            hud.Refresh();
            hudBottom = hud.TopBandBottom;
            var p = view.WorldToScreenPoint(engine.Find(BattleScene.PlayerGearName)!.Transform.Position + new Vector3(0f, 1.4f, 0f));
            var enemyFeet = engine.Find(BattleScene.EnemyGearName)!.Transform.Position;
            var e = view.WorldToScreenPoint(enemyFeet + new Vector3(0f, 1.4f, 0f));
            enemyTop = view.WorldToScreenPoint(enemyFeet + BattleScene.MoverCenter + new Vector3(0f, CameraReport.TopAboveCentre, 0f)).Y;
            (player, enemy) = (((int)p.X, (int)p.Y), ((int)e.X, (int)e.Y));
        }, CameraView.Framing));

        Assert.True(hudBottom > 0f, "no HUD was found along the top");
        Assert.True(enemyTop > hudBottom, $"the point over the enemy shows at y {enemyTop}, under the HUD (down to {hudBottom})");
        var enemyPixels = Window(shot, enemy, 14);
        Assert.True(enemyPixels.Any(p => p.R > p.G + 70 && p.R > p.B + 50), $"no red trim of the enemy's mech at {enemy}");
        Assert.True(enemyPixels.Any(p => p.R < 70 && p.G < 70 && p.B < 80), $"no dark armour of the enemy's mech at {enemy}");
        var playerPixels = Window(shot, player, 30);
        Assert.True(playerPixels.Any(p => p.B > p.R + 80 && p.B > 120), $"no blue trim of the player's mech at {player}");
    }

    private static List<(byte R, byte G, byte B, byte A)> Window(Screenshot shot, Vector3 world, int half) =>
        Window(shot, ScreenPoints.FromBattleStart(shot, world), half);

    private static List<(byte R, byte G, byte B, byte A)> Window(Screenshot shot, (int X, int Y) centre, int half)
    {
        var (cx, cy) = centre;
        var pixels = new List<(byte R, byte G, byte B, byte A)>();
        for (var y = Math.Max(0, cy - half); y < Math.Min(shot.Height, cy + half); y++)
        {
            for (var x = Math.Max(0, cx - half); x < Math.Min(shot.Width, cx + half); x++)
            {
                pixels.Add(shot[x, y]);
            }
        }

        return pixels;
    }
}
