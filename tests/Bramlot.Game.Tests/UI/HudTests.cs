/*
 * Drives the HUD's displays through headless frames and checks the slider values, texts and
 * colours they leave behind. xUnit builds the class anew for each test case, so each case has its
 * own GearScene, engine and canvas, which Dispose ends with it. Display hangs a component on that
 * canvas and steps one frame; a test then changes a Gear or calls the display directly, and steps
 * the scene's host where time has to pass. The last two tests play a whole battle in a
 * BattleFixture, which brings its own engine, and leave the shared scene aside.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.SpareParts;
using Bramlot.Game.Tests.Gear;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Tests.UI;

/// <summary>The HUD's displays on Gears in the small arena: each follows its events and survives its Gear.</summary>
[Collection(AllocationCollection.Name)]
public sealed class HudTests : IDisposable
{
    private static readonly Color red = new(1f, 0f, 0f, 1f);
    private static readonly Color yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    private readonly GearScene scene = new();
    private readonly RectTransform canvas;

    public HudTests()
    {
        // Comes before the canvas and anything else a test creates, so that this case's engine is
        // the current one and not that of a case run earlier.
        Engine.MakeCurrent();
        canvas = RectTransform.Create(Engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
    }

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    /// <summary>
    /// Gives the slider a Fill child with an Image and assigns it as FillRect. Fill reads the bar's
    /// colour from exactly this Image, so a slider built without it would fail there on a null.
    /// </summary>
    private static Slider NewSlider(RectTransform parent, string name)
    {
        var rect = parent.CreateChild(name);
        var fill = rect.CreateChild("Fill");
        fill.SceneObject.AddComponent<Image>();
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// The order matters: the children are made first, so that the component can find its slider or
    /// label among them; configure then sets fields such as targetGear before the first frame runs.
    /// The step at the end means that a test gets a display which has already had one frame. Tests
    /// without configure still find hpSlider or ammoText filled in, which shows that the display
    /// looks these up itself.
    /// </summary>
    private T Display<T>(string name, Action<T>? configure = null, Action<RectTransform>? children = null)
        where T : Component, new()
    {
        var rect = canvas.CreateChild(name);
        children?.Invoke(rect);
        var display = rect.SceneObject.AddComponent<T>();
        configure?.Invoke(display);
        scene.Host.Step();
        return display;
    }

    private static Color Fill(Slider slider) => slider.FillRect!.SceneObject.GetComponent<Image>()!.Color;

    /// <summary>
    /// Each row gives the HP, the maximum, the expected ratio and the fill colour. From 0.6 up the
    /// bar is green, at 0.3 and below it is red, and between them it blends by (ratio - 0.3) / 0.3.
    /// 270 of 600 is 0.45, which is half way, so red and green are both 0.5; 181 of 600 gives about
    /// 0.0056, so green rounds to 0.006 and red to 0.994.
    /// </summary>
    [Theory]
    [InlineData(600f, 600f, 1f, 0f, 1f, 0f)]
    [InlineData(360f, 600f, 0.6f, 0f, 1f, 0f)] // the blend at its full end
    [InlineData(270f, 600f, 0.45f, 0.5f, 0.5f, 0f)]
    [InlineData(181f, 600f, 0.3017f, 0.994f, 0.006f, 0f)] // just above 0.3: nearly the low colour
    [InlineData(180f, 600f, 0.3f, 1f, 0f, 0f)] // critical
    [InlineData(50f, 0f, 0f, 1f, 0f, 0f)] // no maximum: empty and critical
    public void The_hp_bar_shows_the_ratio_in_its_colour_band(float current, float max, float ratio, float r, float g, float b)
    {
        // No Gear is assigned: the numbers go straight into UpdateHPBar, so the row alone decides
        // the result.
        var bar = Display<HPBarController>("PlayerHPBar", children: rect => NewSlider(rect, "HP"));
        bar.UpdateHPBar(current, max);
        Assert.Equal(ratio, bar.hpSlider!.Value, 3);
        var c = Fill(bar.hpSlider);
        Assert.Equal((r, g, b), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3)));
    }

    [Fact]
    public void The_hp_bar_starts_from_a_gear_damaged_before_it_existed_keeps_the_lost_part_briefly_and_follows_a_respawn()
    {
        var gear = scene.Gear("Player Gear");
        // The damage falls before the bar exists, so no event can tell the bar of it. It has to
        // read the Gear's HP when it takes the Gear on: 300 of 600 left, hence the 0.5 below.
        gear.TakeDamage(300f, false, false, Vector3.Zero);
        Slider? damage = null;
        var bar = Display<HPBarController>("PlayerHPBar", b => b.targetGear = gear, rect => damage = NewSlider(rect, "Damage"));
        // The HP slider is created and assigned after the bar's first frame, so SetTargetGear is
        // called once more to write the Gear's present HP into it. The damage slider was made in
        // the children callback, which has already run by now, so the local is set.
        bar.hpSlider = NewSlider(RectTransform.Of(bar.SceneObject), "HP");
        bar.damageSlider = damage;
        bar.SetTargetGear(gear);
        Assert.Equal(0.5f, bar.hpSlider.Value, 3);

        // A hit shows at once; the part lost stays for half a second, then drains.
        gear.TakeDamage(150f, false, false, Vector3.Zero);
        Assert.Equal(0.25f, bar.hpSlider.Value, 3);
        // After 0.4 s the half second is not over, so the damage slider still shows the 0.5 from
        // before the hit.
        scene.Host.StepSeconds(0.4f);
        Assert.Equal(0.5f, damage!.Value, 3);
        // Now 0.9 s after the hit, the drain is under way. The upper bound of 0.45 proves that it
        // has begun; a range is used because the exact value depends on the drain's speed.
        scene.Host.StepSeconds(0.5f);
        Assert.InRange(damage.Value, 0.25f, 0.45f);
        scene.Host.StepSeconds(1f);
        Assert.Equal(0.25f, damage.Value, 3);

        // A rise in HP is not delayed as a loss is: both sliders must be full at once, with no
        // frame stepped in between.
        gear.SetHPToMax();
        Assert.Equal((1f, 1f), (bar.hpSlider.Value, damage.Value));
    }

    [Fact]
    public void A_gear_without_lives_destroyed_empties_and_hides_its_bar_and_a_gear_object_destroyed_leaves_every_display_working()
    {
        var gear = scene.Gear("Enemy Gear");
        var bar = Display<HPBarController>("EnemyHPBar", b => b.targetGear = gear, rect => NewSlider(rect, "HP"));
        // This Gear has no LivesController, so losing all its HP is final: the bar goes to 0 and
        // its object is switched off within the same call, before another frame runs.
        gear.TakeDamage(gear.maxHP, false, false, Vector3.Zero);
        Assert.Equal(0f, bar.hpSlider!.Value);
        Assert.False(bar.SceneObject.ActiveSelf);

        var other = scene.Gear("Player Gear", new Vector3(5f, 0f, 0f));
        var boost = Display<BoostGaugeController>("Boost", b => b.targetGear = other, rect => NewSlider(rect, "Boost"));
        var ammo = Display<BeamAmmoController>("BeamButton", b => b.targetGear = other, rect => rect.CreateChild("Label").SceneObject.AddComponent<RichTextLabel>());
        var label = Display<BeamAmmoDisplay>("BeamAmmo", b => b.targetGear = other, rect => rect.SceneObject.AddComponent<RichTextLabel>());
        // The Gear goes while three displays still hold it as their target. The half second of
        // frames after it lets each of them meet the destroyed object in its own update.
        Engine.Destroy(other.SceneObject);
        scene.Host.StepSeconds(0.5f);

        // The gone Gear counts as absent: the next Gear is taken on, and the displays go away cleanly.
        var third = scene.Gear("Player Gear 2", new Vector3(-5f, 0f, 0f));
        third.beamProjectileTemplate = Engine.CreateObject("Beam");
        third.beamProjectileTemplate.SetActive(false);
        // Both cooldowns are zero so that a beam can be fired at once, and again further down
        // without waiting.
        third.beamCooldown = third.saberCooldown = 0f;
        // One beam is spent before the displays take this Gear on, so they cannot have heard of it
        // through an event. Showing 7 of 8 proves that SetTargetGear reads the current count.
        third.FireBeam();
        boost.SetTargetGear(third);
        ammo.SetTargetGear(third);
        label.SetTargetGear(third);
        Assert.Equal("Beam: 7/8", ammo.ammoText!.Text);
        Assert.Equal("BEAM: 7", label.ammoText!.Text);
        foreach (var c in new Component[] { boost, ammo, label })
        {
            Engine.Destroy(c.SceneObject);
        }

        // Fires with the three displays destroyed. A handler still attached to the Gear would run
        // on a dead object here, and the check of the log for errors is there to catch that.
        third.FireBeam();
        scene.Host.Step();
        Assert.DoesNotContain(scene.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_boost_gauge_eases_about_8_percent_of_the_way_a_frame_while_its_colour_changes_at_once_and_stands_still_in_pause()
    {
        var gear = scene.Gear("Player Gear");
        var gauge = Display<BoostGaugeController>("Boost", b => b.targetGear = gear, rect => NewSlider(rect, "Boost"));
        Assert.Equal(1f, gauge.boostSlider!.Value);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), Fill(gauge.boostSlider));

        // Called directly with an empty boost: the colour must be red before any frame is stepped,
        // while the slider's value only starts to move with the next frame.
        gauge.UpdateBoostGauge(0f, 100f);
        Assert.Equal(red, Fill(gauge.boostSlider));
        scene.Host.Step();
        // Each frame covers 5 × 1/60, about 8.3 percent, of the remaining distance to the target
        // of 0. The slider goes from 1 to 0.9167 and then to 0.9167² = 0.8403, so the steps shrink
        // and are not a fixed amount.
        Assert.Equal(1f - (5f / 60f), gauge.boostSlider.Value, 4);
        scene.Host.Step();
        Assert.Equal(MathF.Pow(1f - (5f / 60f), 2f), gauge.boostSlider.Value, 4);

        // With a time scale of 0 the frames still run but no game time passes, so the easing must
        // not move the slider at all, although it is still far from its target.
        Engine.Time.TimeScale = 0f;
        var held = gauge.boostSlider.Value;
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(held, gauge.boostSlider.Value);
        Engine.Time.TimeScale = 1f;

        // 45 percent lies half way through the blend from yellow to blue: red is (1 + 0) / 2 =
        // 0.5, green 0.9216 / 2 = 0.461 and blue (0.0157 + 1) / 2 = 0.508.
        gauge.UpdateBoostGauge(45f, 100f);
        var blend = Fill(gauge.boostSlider);
        Assert.Equal((0.5f, 0.461f, 0.508f), (MathF.Round(blend.R, 3), MathF.Round(blend.G, 3), MathF.Round(blend.B, 3)));
    }

    [Theory]
    [InlineData("EnemyHPBar", false, true)]
    [InlineData("PlayerHPBar", false, false)]
    [InlineData("EnemyHPBar", true, false)] // on the screen's canvas it stays flat, or it would draw squashed
    public void Only_a_bar_over_the_enemy_in_the_world_turns_to_face_the_camera(string name, bool onScreen, bool turns)
    {
        // The camera is pitched and yawed so that a bar left unturned is clearly told apart: its
        // forward would give a dot product of cos 30° × cos 20°, about 0.81, with the camera's,
        // far below the 0.999 asked for.
        scene.Camera(new Vector3(0f, 5f, -10f), Rotation.Euler(30f, 20f, 0f));
        // The parent is what the third row varies, so the bar is built by hand here; Display would
        // put it on the canvas in every case.
        var holder = onScreen ? canvas : RectTransform.Create(Engine, "Enemy Gear");
        var rect = holder.CreateChild(name);
        NewSlider(rect, "HP");
        var bar = rect.SceneObject.AddComponent<HPBarController>();
        scene.Host.Step();
        scene.Host.Step();
        var facing = Vector3.Dot(bar.Transform.Forward, Camera.Main!.Transform.Forward);
        Assert.Equal(turns, facing > 0.999f);
    }

    /// <summary>
    /// The rows sit on both sides of the change of colour: 3 beams left are still white, 2 are
    /// yellow and 0 is red.
    /// </summary>
    [Theory]
    [InlineData(8, "BEAM: 8", 1f, 1f, 1f)]
    [InlineData(3, "BEAM: 3", 1f, 1f, 1f)]
    [InlineData(2, "BEAM: 2", 1f, 0.92156863f, 0.015686275f)]
    [InlineData(0, "BEAM: 0", 1f, 0f, 0f)]
    public void The_beam_label_colours_the_count_by_what_is_left(int ammo, string text, float r, float g, float b)
    {
        var display = Display<BeamAmmoDisplay>("BeamAmmo", children: rect => rect.SceneObject.AddComponent<RichTextLabel>());
        display.UpdateAmmoDisplay(ammo, 8);
        Assert.Equal((text, new Color(r, g, b, 1f)), (display.ammoText!.Text, display.ammoText.Color));
        Assert.False(display.ammoText.RaycastTarget);
        // The flag changes nothing on screen by itself; the next UpdateAmmoDisplay writes the bare
        // number without its prefix.
        display.showLabel = false;
        display.UpdateAmmoDisplay(ammo, 8);
        Assert.Equal(ammo.ToString(System.Globalization.CultureInfo.InvariantCulture), display.ammoText.Text);
    }

    [Fact]
    public void The_beam_button_display_counts_greys_out_when_empty_and_fires_on_click()
    {
        var gear = scene.Gear("Player Gear");
        gear.beamCooldown = 0f;
        gear.saberCooldown = 0f;
        gear.beamProjectileTemplate = Engine.CreateObject("Beam");
        gear.beamProjectileTemplate.SetActive(false);
        // The Image and the Button go on the display's own object and the label on a child, all
        // before the controller is added. The controller finds them there and offers them as
        // buttonImage, beamButton and ammoText.
        var ammo = Display<BeamAmmoController>("BeamButton", b => b.targetGear = gear, rect =>
        {
            rect.SceneObject.AddComponent<Image>();
            rect.SceneObject.AddComponent<Button>();
            rect.CreateChild("Label").SceneObject.AddComponent<RichTextLabel>();
        });
        Assert.Equal("Beam: 8/8", ammo.ammoText!.Text);
        // Eight clicks use up exactly the eight beams the Gear starts with. The cooldowns are
        // zero, so one frame between two clicks is enough for each of them to count.
        for (var i = 0; i < 8; i++)
        {
            ammo.beamButton!.OnClick.Invoke();
            scene.Host.Step();
        }

        Assert.Equal(("Beam: 0/8", false), (ammo.ammoText.Text, ammo.beamButton!.Interactable));
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f)), (ammo.buttonImage!.Color, ammo.ammoText.Color));
    }

    [Fact]
    public void Lives_icons_grey_a_lost_life_rebuild_for_a_new_maximum_and_warn_without_lives()
    {
        // There is no Gear in the scene yet, so the display finds no lives to follow. It must log
        // its warning and still show three icons.
        var lonely = Display<LivesIconDisplay>("PlayerLives");
        Assert.Contains(scene.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "[LivesIconDisplay] LivesController not found for Player lives display");
        Assert.Equal(3, lonely.lifeIcons.Length);

        var gear = scene.Gear("Player Gear");
        var lives = gear.SceneObject.AddComponent<LivesController>();
        // This frame lets the LivesController start before the next display looks for it.
        scene.Host.Step();
        var icons = Display<LivesIconDisplay>("PlayerLives2");
        lives.LoseLifeForTest();
        Assert.Equal([Color.White, Color.White, new Color(0.5f, 0.5f, 0.5f, 1f)], icons.lifeIcons.Select(i => i.Color));

        // Three icons are replaced by five. They stand 50 apart starting at -50, so the first
        // three are centred on 0 and the further ones extend the row to the right, up to -50 + 4 ×
        // 50 = 150. A child count of five shows that the old icons are gone and not left under the
        // new ones.
        icons.UpdateLives(3, 5);
        Assert.Equal(["LifeIcon1", "LifeIcon2", "LifeIcon3", "LifeIcon4", "LifeIcon5"], icons.lifeIcons.Select(i => i.Name));
        Assert.Equal([-50f, 0f, 50f, 100f, 150f], icons.lifeIcons.Select(i => i.RectTransform.AnchoredPosition.X));
        Assert.Equal(5, icons.Transform.ChildCount);
        Assert.All(icons.lifeIcons, i => Assert.False(i.RaycastTarget));
    }

    [Fact]
    public void Lives_text_follows_its_side_turns_red_at_one_life_and_stays_red_and_the_counter_keeps_its_own_count()
    {
        var player = scene.Gear("Player Gear");
        var enemy = scene.Gear("Enemy Gear", new Vector3(0f, 0f, 20f));
        var playerLives = player.SceneObject.AddComponent<LivesController>();
        var enemyLives = enemy.SceneObject.AddComponent<LivesController>();
        scene.Host.Step();
        var text = Display<LivesText>("EnemyLivesText", t => t.isPlayerLives = false, rect => rect.SceneObject.AddComponent<RichTextLabel>());
        var label = text.textComponent!;
        Assert.Equal(("Lives: 3", Color.White), (label.Text, label.Color));

        // The player's loss must leave the enemy's label alone, which proves that isPlayerLives
        // picks the side.
        playerLives.LoseLifeForTest();
        Assert.Equal("Lives: 3", label.Text);
        scene.Host.StepSeconds(0.2f);
        foreach (var expected in new[] { ("Lives: 2", Color.White), ("Lives: 1", red), ("Lives: 0", red) })
        {
            enemyLives.LoseLifeForTest();
            Assert.Equal(expected, (label.Text, label.Color));
            // Waits, for 5 seconds at most, until the respawn and the invulnerability after it are
            // over, so that the next loss meets a Gear that is back in play.
            scene.Host.RunUntil(() => !enemyLives.IsRespawning() && !enemy.IsInvulnerable(), 5f, "the respawn");
        }

        var counter = Display<LivesCounter>("LivesCounter", children: rect => rect.SceneObject.AddComponent<RichTextLabel>());
        // The counter starts with three lives and is asked to lose four: the count must stop at 0,
        // and the message must be logged once, not again for the extra call.
        for (var i = 0; i < 4; i++)
        {
            counter.LoseLife();
        }

        Assert.Equal((0, "Lives: 0", red), (counter.GetCurrentLives(), counter.textComponent!.Text, counter.textComponent.Color));
        Assert.Single(scene.Host.LogSink.Entries, e => e.Message == "[LivesCounter] LivesCounter has no lives left!");
        counter.ResetLives();
        Assert.Equal(("Lives: 3", Color.White), (counter.textComponent.Text, counter.textComponent.Color));
    }

    [Fact]
    public void In_the_battle_the_lock_on_tag_rides_beside_the_target_ring_and_hides_with_it_and_the_hud_follows_the_fight()
    {
        // The design's layout, whose ring leaves behind the camera (the desktop's stays on screen
        // with an arrow instead: HudLayoutTests).
        using var battle = new BattleFixture();
        var settings = GameSettings.Of(battle.Engine);
        // Chosen before the battle is played, so that the ring and the tag are laid out this way
        // from the first frame that is checked.
        settings.Apply(settings.Current with { Hud = HudLayout.Design });
        battle.PlayUntilCountdownEnds();
        battle.Host.StepSeconds(0.5f);
        var ring = battle.Engine.FindObjectOfType<TargetMarker>()!;
        var tag = battle.Engine.FindObjectOfType<LockOnIndicator>()!;
        Assert.True(ring.markerObject!.ActiveSelf);
        Assert.True(tag.IsShowing);
        Assert.Equal(ring.markerRect!.LocalPosition + tag.offset, RectTransform.Of(tag.SceneObject).LocalPosition);
        Assert.Equal(ring.markerImage!.Color, tag.label!.Color);

        // The enemy loses a life: its bars, icons and text follow; the tag leaves with the ring behind the camera.
        battle.Enemy.TakeDamage(battle.Enemy.maxHP, false, false, Vector3.Zero);
        battle.Host.Step();
        Assert.Equal(0f, battle.Get<HPBarController>("Canvas/EnemyHUD/EnemyHPBar").hpSlider!.Value);
        Assert.Equal("Lives: 2", battle.Get<RichTextLabel>("Canvas/EnemyHUD/EnemyLivesText").Text);
        var icons = battle.Get<LivesIconDisplay>("Canvas/EnemyHUD/EnemyLives");
        // On the enemy's side a remaining life has the accent colour and not white, so counting
        // that colour counts the lives left: 2 of 3.
        Assert.Equal(2, icons.lifeIcons.Count(i => i.Color == BattleScene.EnemyAccent));

        // The camera the player sees through turns away: the main one, or the framing one drawn in its place.
        var view = battle.Engine.RenderWorld.ViewCamera!.SceneObject;
        // Half a turn puts the enemy behind the view. Whichever component steers this camera is
        // switched off next, since it could turn the view back during the frames that follow.
        view.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        ((Component?)view.GetComponent<CameraController>() ?? view.GetComponent<FramingCamera>())!.Enabled = false;
        battle.Host.Step();
        battle.Host.Step();
        Assert.False(tag.IsShowing);
    }

    [Fact]
    public void A_steady_hud_allocates_nothing_per_frame()
    {
        using var battle = new BattleFixture();
        battle.PlayUntilCountdownEnds();

        // A quiet battle: the opponent stands, so nothing but the frames changes between the two runs.
        battle.Engine.FindObjectOfType<Game.AI.EnemyAI>()!.Enabled = false;
        battle.Host.StepSeconds(1f);
        var hud = battle.Engine.Find("Canvas/PlayerHUD")!;

        // The same battle with and without the HUD's displays, frame for frame.
        var with = AllocatedOver(battle, 120);
        // The displays are picked by the namespace of HPBarController, so a display kept in
        // another namespace would not be measured. ToList completes the search before the first
        // component is destroyed. Only the components go; their objects stay.
        foreach (var c in battle.Engine.FindObjectsOfType<Component>().Where(c => c.GetType().Namespace == typeof(HPBarController).Namespace).ToList())
        {
            battle.Engine.Destroy(c);
        }

        var without = AllocatedOver(battle, 120);
        // Comparing the two runs cancels out what the rest of the game allocates per frame, so
        // whatever is left over belongs to the displays.
        Assert.True(with - without <= 0, $"the HUD allocated {with - without} bytes over 120 frames");
        Assert.NotNull(hud);
    }

    /// <summary>
    /// The ten frames beforehand keep the after-effects of a change, such as the displays just
    /// destroyed, out of the count. The counter covers the current thread only and never falls when
    /// garbage is collected, so the difference is what the frames allocated on this thread.
    /// </summary>
    private static long AllocatedOver(BattleFixture battle, int frames)
    {
        battle.Host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        battle.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
