using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Combat;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// The visual effects as the battle camera shows them, each against the same frame without
/// the effect: the effect must add light (brighter pixels) where it plays. PNGs go to the
/// folder of <see cref="PoseScreenshotTests.ShotFolder"/>.
/// </summary>
public sealed class EffectScreenshotTests
{
    // Play has started 4 s in; a third of a second more and the Gears stand ready.
    private const int PlayStartFrames = (4 * 60) + 20;

    [DisplayTheory]
    [InlineData(6)]
    [InlineData(20)]
    [InlineData(40)]
    public void The_enemys_explosion_flashes_then_burns_at_its_place_at_battle_distance(int framesIn)
    {
        var harness = DisplayHarness.Shared();

        var (with, without) = Pair(harness, $"explosion-{framesIn}", framesIn, engine => Enemy(engine).GetComponent<ExplosionEffect>()!.TriggerExplosionTest());
        var at = BattleScene.EnemyStart + ExplosionEffect.FlashOffset;

        // First the white-hot flash adds light; then a ball of fire, orange over the grey floor.
        if (framesIn < 10)
        {
            var (added, brighter) = AddedLight(with, without, at, 90);
            Assert.True(brighter > 1500, $"the explosion's flash brightened only {brighter} pixels around the enemy (light added {added})");
        }

        var fire = Count(with, at, 90, IsFire) - Count(without, at, 90, IsFire);
        Assert.True(fire > 600, $"only {fire} more fire-coloured pixels around the enemy {framesIn} frames into its explosion");
    }

    public static TheoryData<string, int> MovementEffects => new()
    {
        // effect on the player's Gear (seen from behind by the battle camera), frames after it starts
        { "dash", 12 },
        { "jump", 15 },
        { "step", 4 },
        { "landing", 16 },
    };

    [DisplayTheory]
    [MemberData(nameof(MovementEffects))]
    public void Movement_effects_add_light_around_the_players_gear(string effect, int frames)
    {
        var harness = DisplayHarness.Shared();

        // Both pictures show the Gear doing the same; only one has its movement effects.
        var (with, without) = Pair(harness, effect, frames, _ => { }, withoutEffect: NoMovementEffects, both: engine =>
        {
            var player = Player(engine);
            if (effect == "landing")
            {
                // Dropped from 0.6 m: it lands about five frames before the capture.
                player.Transform.Position += new Vector3(0f, 0.6f, 0f);
            }

            Act(player, effect);
        });
        // The plumes and the white step burst add light; the dust of a landing tints the floor blue.
        var around = BattleScene.PlayerStart + new Vector3(0f, 1f, 0f);
        if (effect is not "landing")
        {
            var (added, brighter) = AddedLight(with, without, around, 160);
            Assert.True(brighter > 300, $"the {effect} effect brightened only {brighter} pixels around the player (light added {added})");
        }
        else
        {
            var dust = Count(with, around, 160, IsDust) - Count(without, around, 160, IsDust);
            Assert.True(dust > 150, $"only {dust} more pale blue dust pixels around the player's feet after its {effect}");
        }
    }

    [DisplayTheory]
    [InlineData(8, 0.02)]
    [InlineData(20, 0.05)]
    [InlineData(40, 0.3)]
    public void At_the_worst_moment_the_effects_leave_the_fight_in_view(int frames, double most)
    {
        // 40 frames in, the Gears have dashed past each other and the camera, turned to the
        // enemy, looks from close by through the smoke of the blast where the enemy started.
        var harness = RenderHarness.TryShared(out var reason);
        Assert.True(harness is not null, reason);

        // Both Gears boost-dash at each other while the enemy explodes: every plume and the
        // explosion at once, against the same moment with the effects switched off.
        var (with, without) = Pair(
            harness,
            $"worst-{frames}",
            frames,
            engine => Enemy(engine).GetComponent<ExplosionEffect>()!.TriggerExplosionTest(),
            withoutEffect: engine =>
            {
                NoMovementEffects(engine);
                Enemy(engine).GetComponent<ExplosionEffect>()!.Enabled = false;
            },
            both: engine =>
            {
                Player(engine).HandleDash(true);
                Enemy(engine).HandleDash(true);
            });

        // A pixel counts as covered when its channels moved by 90 levels in all (a faint haze
        // over the floor moves them by less).
        var covered = 0;
        for (var i = 0; i < with.Rgba.Length; i += 4)
        {
            var change = Math.Abs(with.Rgba[i] - without.Rgba[i]) + Math.Abs(with.Rgba[i + 1] - without.Rgba[i + 1]) + Math.Abs(with.Rgba[i + 2] - without.Rgba[i + 2]);
            covered += change > 90 ? 1 : 0;
        }

        // The effects may light up the fight, but most of the picture stays as it is, and the
        // player's own Gear, between the camera and its plume, keeps most of its paint in view.
        var share = covered / (double)(with.Width * with.Height);
        Assert.True(share < most, $"{frames} frames in, the effects cover {share:P1} of the picture");
        var around = BattleScene.PlayerStart + new Vector3(0f, 1.4f, 0f);
        var paintWithout = Count(without, around, 60, IsPlayerPaint);
        var paintWith = Count(with, around, 60, IsPlayerPaint);
        Assert.True(paintWithout > 200, $"only {paintWithout} pixels of the player's paint without the effects");
        Assert.True(paintWith > paintWithout * 0.6, $"{frames} frames in, {paintWith} pixels of the player's paint show through the effects (without them {paintWithout})");
    }

    internal static bool IsPlayerPaint((byte R, byte G, byte B, byte A) p) => (p.B > p.R + 80 && p.B > 120) || (p.R < 90 && p.G < 90 && p.B < 110);

    /// <summary>
    /// Starts the movement through the controller's own methods, so the effects come from the
    /// Gear's behaviour and are not triggered directly. A name without a case, such as "landing",
    /// is left alone.
    /// </summary>
    private static void Act(GearController player, string effect)
    {
        switch (effect)
        {
            case "dash":
                player.HandleDash(true);
                break;
            case "jump":
                player.StartJump();
                break;
            case "step":
                player.HandleMovementInput(Vector2.UnitX, Bramlot.Game.Input.VirtualPad.MovementType.Step);
                break;
        }
    }

    [DisplayFact]
    public void A_beam_hit_sparks_and_glows_where_it_strikes_the_enemy()
    {
        var harness = DisplayHarness.Shared();

        var at = BattleScene.EnemyStart + new Vector3(0f, 1.2f, -0.6f);
        var (with, without) = Pair(harness, "beam-hit", 4, engine =>
        {
            var template = engine.FindObjectOfType<BeamProjectile>(includeInactive: true)!.hitEffect!.GetComponent<BeamHitEffect>()!;
            template.Spawn(at, new Color(0f, 1f, 1f, 1f));
        });

        var (added, brighter) = AddedLight(with, without, at, 40);
        Assert.True(brighter > 150, $"the beam hit brightened only {brighter} pixels where it struck (light added {added})");
    }

    [DisplayFact]
    public void The_hit_flash_blinks_the_enemy_out_of_sight()
    {
        var harness = DisplayHarness.Shared();

        // One frame after the hit the mobile flash has switched the enemy's renderers off.
        var (with, without) = Pair(harness, "hit-flash", 1, engine => Enemy(engine).TakeDamage(50f, false, false, Vector3.Zero));
        var at = BattleScene.EnemyStart + new Vector3(0f, 1.2f, 0f);
        var enemyWithout = Count(without, at, 25, IsEnemyPaint);
        var enemyWith = Count(with, at, 25, IsEnemyPaint);
        Assert.True(enemyWithout > 40, $"only {enemyWithout} dark or red pixels of the enemy without the flash");
        Assert.True(enemyWith < enemyWithout / 4, $"{enemyWith} dark or red pixels of the enemy remain during its blink (against {enemyWithout})");
    }

    [DisplayFact]
    public void After_a_win_the_result_screen_sparkles_in_gold()
    {
        var harness = DisplayHarness.Shared();

        var with = RunResultScreen(harness, sparkles: true, "effect-sparkles.png");
        var without = RunResultScreen(harness, sparkles: false, "effect-sparkles-without.png");

        var gold = CountAll(with, IsGold) - CountAll(without, IsGold);
        Assert.True(gold > 1500, $"only {gold} more gold pixels on the result screen with its sparkles");
    }

    private static Screenshot RunResultScreen(RenderHarness harness, bool sparkles, string file) => harness.Invoke(() =>
    {
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1, Window = harness.Window, Renderer = harness.Renderer });
        using var ui = new RaylibUIRenderer(engine);
        harness.Renderer.Overlays.Add(ui);
        try
        {
            // Set before the scene loads, so that the win is already stored whenever the scene
            // reads it.
            engine.Settings.SetInt(SettingKeys.BattleResult, SettingKeys.PlayerWon);
            engine.Scenes.Register(SceneNames.ResultScene, ResultScene.Build);
            engine.Scenes.LoadSceneNow(SceneNames.ResultScene);
            // Switched off after the load has created the manager but before the first tick, so no
            // frame runs with sparkles.
            if (!sparkles)
            {
                engine.FindObjectOfType<ResultSceneManager>()!.enableSparkleEffect = false;
            }

            // 90 ticks of 1/60 s give the sparkles 1.5 s to build up.
            for (var i = 0; i < 90; i++)
            {
                engine.Tick(1f / 60f);
            }

            return RenderHarness.Capture(Path.Combine(PoseScreenshotTests.ShotFolder, file));
        }
        finally
        {
            // The renderer outlives this run, so the overlay must leave its list before the using
            // declaration disposes it. Loading the empty scene then clears away the result
            // screen's objects, even after an exception.
            harness.Renderer.Overlays.Remove(ui);
            engine.Scenes.Register("Empty", static _ => { });
            engine.Scenes.LoadSceneNow("Empty");
        }
    });

    /// <summary>
    /// The low blue limit tells gold from white: (255, 215, 0) counts, (255, 255, 255) does not.
    /// </summary>
    internal static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 170 && p.B < 120;

    /// <summary>
    /// Either dark armour or clear red: (40, 40, 50) passes the first half, (150, 60, 50) the
    /// second because 150 &gt; 60 + 70. A mid grey such as (140, 140, 140) passes neither.
    /// </summary>
    internal static bool IsEnemyPaint((byte R, byte G, byte B, byte A) p) => (p.R < 70 && p.G < 70 && p.B < 80) || (p.R > 120 && p.R > p.G + 70);

    internal static int CountAll(Screenshot shot, Func<(byte R, byte G, byte B, byte A), bool> what)
    {
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                n += what(shot[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Blue must be both strong and well above red: (170, 200, 230) counts with a lead of 60, while
    /// white has a lead of 0.
    /// </summary>
    internal static bool IsDust((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.B - p.R > 40;

    /// <summary>
    /// The lead of red over blue keeps grey floor and white light out: (220, 130, 50) leads by 170
    /// and counts, (200, 200, 200) by 0 and does not.
    /// </summary>
    internal static bool IsFire((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.R - p.B > 90 && p.R >= p.G;

    /// <summary>
    /// Looks at a square of twice half pixels a side around the point's place on the screen, cut
    /// off at the picture's edges. A half of 25 covers at most 50 × 50 = 2500 pixels; a square
    /// wholly outside the picture gives 0. The projection assumes the battle's starting camera, so
    /// the view must not have moved far by the capture.
    /// </summary>
    internal static int Count(Screenshot shot, Vector3 world, int half, Func<(byte R, byte G, byte B, byte A), bool> what)
    {
        var (cx, cy) = ScreenPoints.FromBattleStart(shot, world);
        var n = 0;
        for (var y = Math.Max(0, cy - half); y < Math.Min(shot.Height, cy + half); y++)
        {
            for (var x = Math.Max(0, cx - half); x < Math.Min(shot.Width, cx + half); x++)
            {
                n += what(shot[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    internal static GearController Enemy(GameEngine engine) => engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()!;

    internal static GearController Player(GameEngine engine) => engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;

    /// <summary>The battle run to play, then <paramref name="frames"/> more frames with and without <paramref name="effect"/> started first.</summary>
    internal static (Screenshot With, Screenshot Without) Pair(RenderHarness harness, string name, int frames, Action<GameEngine> effect, Action<GameEngine>? both = null, Action<GameEngine>? withoutEffect = null)
    {
        // The set-up runs before frame 260 and the total is 260 + frames, so exactly that many
        // ticks follow it. With frames at 1, a single tick separates the action from the picture.
        var with = RunBattle(harness, PlayStartFrames + frames, $"effect-{name}.png", PlayStartFrames, e =>
        {
            both?.Invoke(e);
            effect(e);
        });
        // The order matters: the effects are disabled before the shared action starts, or the
        // action could set them off in the plain picture too.
        var without = RunBattle(harness, PlayStartFrames + frames, $"effect-{name}-without.png", PlayStartFrames, e =>
        {
            withoutEffect?.Invoke(e);
            both?.Invoke(e);
        });
        return (with, without);
    }

    /// <summary>
    /// Stops what is already playing and disables the components, so that neither leftovers nor new
    /// bursts reach the comparison picture.
    /// </summary>
    private static void NoMovementEffects(GameEngine engine)
    {
        foreach (var effects in engine.FindObjectsOfType<SimpleMovementEffects>())
        {
            effects.StopAllEffects();
            effects.Enabled = false;
        }
    }

    /// <summary>
    /// Runs the battle scene for <paramref name="frames"/> frames through the follow view on High
    /// or Low, calling <paramref name="setUp"/> before frame <paramref name="setUpAt"/>, and
    /// captures the last; one job on the window, so that a test running in parallel cannot
    /// change how it is drawn halfway.
    /// </summary>
    internal static Screenshot RunBattle(RenderHarness harness, int frames, string file, int setUpAt, Action<GameEngine>? setUp, bool highQuality = true) => harness.Invoke(() =>
    {
        using var quality = harness.WithQuality(highQuality);
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1, Window = harness.Window, Renderer = harness.Renderer });
        try
        {
            ScreenPoints.Show(engine, CameraView.Follow);
            engine.Scenes.Register(SceneNames.BattleScene, BattleScene.Build);
            engine.Scenes.LoadSceneNow(SceneNames.BattleScene);
            for (var i = 0; i < frames; i++)
            {
                if (i == setUpAt)
                {
                    setUp?.Invoke(engine);
                }

                engine.Tick(1f / 60f);
            }

            return RenderHarness.Capture(Path.Combine(PoseScreenshotTests.ShotFolder, file));
        }
        finally
        {
            engine.Scenes.Register("Empty", static _ => { });
            engine.Scenes.LoadSceneNow("Empty");
        }
    });

    /// <summary>Summed brightness gained and the number of pixels made brighter within <paramref name="half"/> pixels of where <paramref name="world"/> shows.</summary>
    internal static (long Added, int Brighter) AddedLight(Screenshot with, Screenshot without, Vector3 world, int half)
    {
        // One centre and one set of bounds serve both pictures, so they must be the same size.
        var (cx, cy) = ScreenPoints.FromBattleStart(with, world);
        long added = 0;
        var brighter = 0;
        for (var y = Math.Max(0, cy - half); y < Math.Min(with.Height, cy + half); y++)
        {
            for (var x = Math.Max(0, cx - half); x < Math.Min(with.Width, cx + half); x++)
            {
                var a = with[x, y];
                var b = without[x, y];
                // Sums the three channels, so 30 means about 10 in each: from (100, 100, 100) to
                // (110, 110, 110) gains exactly 30 and is ignored, one step more counts. Darkened
                // pixels are skipped, not subtracted, so an effect that also casts shade keeps its
                // full sum.
                var gain = a.R + a.G + a.B - (b.R + b.G + b.B);
                if (gain > 30)
                {
                    brighter++;
                    added += gain;
                }
            }
        }

        return (added, brighter);
    }
}
