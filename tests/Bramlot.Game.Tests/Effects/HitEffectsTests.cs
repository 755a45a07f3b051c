/*
 * Runs battles in a headless engine and checks that the hit effects (sparks, a white flash, a
 * shaken view and the knock-out banner) show the blows that land without changing the fight. Whole
 * battles go through BattleSimulator and are compared by their reports. The other tests call
 * Battle, which loads the scene, runs past the countdown and can switch the AI pilots off, so that
 * the test alone decides when a blow falls. They then fire a weapon, end a life or call Show
 * directly, and read HitEffects.Instance, the camera and the Gear's materials. Those are available
 * only once Battle has loaded the scene, and the caller disposes the host.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.AI;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;
using static Bramlot.Game.Effects.HitEffects;

namespace Bramlot.Game.Tests.Effects;

public sealed class HitEffectsTests
{
    public static TheoryData<int, bool> Battles => new()
    {
        // As simulate runs them (nothing drawn) and as a window would (every particle placed).
        { 1, true },
        { 2, false },
        { 3, true },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_whole_battle_is_the_same_frame_for_frame_with_the_hit_effects_and_without(int seed, bool neverDrawn)
    {
        // Seed and difficulties are the same in both runs, so the effects switch is the only
        // difference and any mismatch in the reports comes from it.
        BattleReport Run(bool effects) => BattleSimulator.Run(new BattleSetup
        {
            Battle = BattleOptions.Watch(EnemyAI.Difficulty.Normal, EnemyAI.Difficulty.Normal) with { Seed = seed, HitEffects = effects },
            NeverDrawn = neverDrawn,
        });

        var with = Run(effects: true);
        var without = Run(effects: false);

        Assert.True(with.IsClean, $"{with.Outcome}: {with.FirstError}");
        // Without a hit no effect would have been shown, and the comparison below would pass
        // without proving anything.
        Assert.True(with.Hits[0] + with.Hits[1] > 0, "the battle held hits to show");
        Assert.Equal((with.Digest, with.Frames, with.Outcome, with.StoredBattleTime, with.StoredResult), (without.Digest, without.Frames, without.Outcome, without.StoredBattleTime, without.StoredResult));
        // The per-side counts are joined into one list for each run, so a difference names a plain
        // figure where the digest only says that something differs.
        Assert.Equal([.. with.Hits, .. with.BeamsFired, .. with.SaberStrikes, .. with.LivesLeft], [.. without.Hits, .. without.BeamsFired, .. without.SaberStrikes, .. without.LivesLeft]);
    }

    [Fact]
    public void The_drawn_view_shakes_while_the_camera_the_controls_read_moves_as_it_does_without_effects()
    {
        // Two battles with one seed advance in lockstep. Each camera is read through its own
        // engine because both hosts are alive at once.
        using var shaking = Battle(seed: 10, effects: true);
        using var still = Battle(seed: 10, effects: false);
        var shaken = 0;
        var largest = 0f;
        // 2400 frames at 60 a second, 40 s of fighting, to give hits time to happen.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            shaking.Step();
            still.Step();
            var a = shaking.Engine.RenderWorld.MainCamera!;
            var b = still.Engine.RenderWorld.MainCamera!;
            // Compared exactly on every frame: the shake may live in ViewOffset only, since
            // anything that reads the camera's transform would otherwise steer differently with
            // effects on.
            Assert.Equal((b.Transform.Position, b.Transform.Rotation), (a.Transform.Position, a.Transform.Rotation));
            Assert.Equal(Vector3.Zero, b.ViewOffset);
            if (a.ViewOffset != Vector3.Zero)
            {
                shaken++;
                largest = MathF.Max(largest, Vector3.Distance(a.ViewPosition, a.Transform.Position));
            }
        }

        Assert.True(shaken > 0, "the fight's hits shook the view");
        // The lower bound rules out a shake too small to see. The upper one ties the largest
        // offset to the strongest blow, with a quarter to spare.
        Assert.InRange(largest, 0.001f, ShakeOf(Blow.Knockdown) * 1.25f);
    }

    public static TheoryData<Blow> WeakerBlows => new() { Blow.Beam, Blow.Saber };

    [Theory]
    [MemberData(nameof(WeakerBlows))]
    public void A_knockdown_shakes_the_view_further_and_longer_than_a_lighter_blow_and_a_lighter_blow_never_cuts_it_short(Blow lighter)
    {
        (float Largest, int Frames) Shake(params Blow[] blows)
        {
            // Each call starts a new battle with the same seed and idle pilots, so the
            // measurements differ only in the blows passed in.
            using var host = Battle(seed: 3, effects: true, pilotsOff: true);
            var effects = HitEffects.Instance!;
            var enemy = Gear(host, BattleScene.EnemyGearName);
            var camera = Camera.Main!;
            foreach (var blow in blows)
            {
                effects.Show(enemy, enemy.Transform.Position + new Vector3(0f, 1.2f, -3f), blow);
                // Two frames pass after every blow before counting begins, which the last
                // assertion of the test has to allow for.
                host.Step(2);
            }

            var largest = 0f;
            var frames = 0;
            // Two seconds of frames, enough for the shake to die out; the zero offset asserted
            // afterwards confirms that no part of it was left uncounted.
            for (var i = 0; i < 120; i++)
            {
                host.Step();
                var offset = camera.ViewOffset.Length();
                largest = MathF.Max(largest, offset);
                frames += offset > 0f ? 1 : 0;
            }

            Assert.Equal(Vector3.Zero, camera.ViewOffset);
            return (largest, frames);
        }

        var knockdown = Shake(Blow.Knockdown);
        var light = Shake(lighter);
        Assert.True(knockdown.Largest > light.Largest * 1.5f, $"knockdown {knockdown.Largest} m, {lighter} {light.Largest} m");
        Assert.True(knockdown.Frames > light.Frames, $"knockdown {knockdown.Frames} frames, {lighter} {light.Frames}");
        // The second blow adds two uncounted frames. If a knockdown alone shows N frames, the pair
        // must show N - 2: more would mean the lighter blow prolonged the shake, fewer that it cut
        // it short.
        Assert.Equal(knockdown.Frames, Shake(Blow.Knockdown, lighter).Frames + 2);
    }

    public enum Weapon
    {
        Beam,
        Saber,
    }

    /// <summary>
    /// Distance between the Gears in metres for each weapon. It is split evenly about the origin,
    /// so 2.2 puts them at z = -1.1 and 1.1.
    /// </summary>
    public static TheoryData<Weapon, float> Weapons => new()
    {
        { Weapon.Beam, 8f },
        { Weapon.Saber, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void A_hit_that_lands_sparks_at_the_contact_point_and_flashes_the_hit_gear_white_until_its_own_look_comes_back(Weapon weapon, float apart)
    {
        using var host = Battle(seed: 5, effects: true, pilotsOff: true);
        var player = Gear(host, BattleScene.PlayerGearName);
        var enemy = Gear(host, BattleScene.EnemyGearName);
        player.Transform.Position = new Vector3(0f, 0.05f, -apart * 0.5f);
        enemy.Transform.Position = new Vector3(0f, 0.05f, apart * 0.5f);
        player.Transform.Rotation = Quaternion.Identity;
        // The half turn about Y makes the enemy face the player, who looks along +Z.
        enemy.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        host.Step(2);
        var enemyMaterials = Materials(enemy);
        var playerMaterials = Materials(player);
        // Both baselines are taken before the attack, so the flash can be compared with the look
        // each Gear had of its own.
        var before = Emissions(enemyMaterials);
        var playerBefore = Emissions(playerMaterials);

        if (weapon == Weapon.Beam)
        {
            player.FireBeam();
        }
        else
        {
            player.AttackWithSaber();
        }

        // Read after the attack is started, so the wait ends in the frame where damage arrives and
        // the effects are checked while fresh.
        var hp = enemy.GetCurrentHP();
        host.RunUntil(() => enemy.GetCurrentHP() < hp, 3f, "the " + weapon + " hit");
        var effects = HitEffects.Instance!;

        // The sparks sit on the hit Gear's capsule, on the side facing its attacker.
        var sparks = effects.SparkSystems.ToArray().Single(s => s!.ParticleCount > 0)!;
        // Single also demands that one hit uses just one spark system.
        Assert.Equal(SparksPerHit, sparks.ParticleCount);
        var contact = sparks.Transform.Position;
        // The Gear's vertical axis taken at the height of the contact, so the distance below is
        // purely horizontal and must equal the capsule's radius.
        var axis = new Vector3(enemy.Transform.Position.X, contact.Y, enemy.Transform.Position.Z);
        Assert.Equal(BattleScene.MoverRadius, Vector3.Distance(contact, axis), 2);
        // The attacker stands at negative z, so the side facing it has the smaller z.
        Assert.True(contact.Z < enemy.Transform.Position.Z, $"the contact {contact} faces the attacker");

        // White on the hit Gear only.
        Assert.True(effects.IsFlashing(enemy));
        Assert.All(enemyMaterials, m => Assert.True(m.EmissionEnabled && m.GetColor("_EmissionColor").R > 0.9f, m.Name + " glows white"));
        Assert.False(effects.IsFlashing(player));
        Assert.Equal(playerBefore, Emissions(playerMaterials));

        host.StepSeconds(FlashSeconds + 0.05f);
        Assert.False(effects.IsFlashing(enemy));
        // Colour and keyword must both return to the recorded values; a material left with
        // emission switched on would fail here.
        Assert.Equal(before, Emissions(enemyMaterials));
    }

    [Fact]
    public void While_the_battle_is_paused_the_sparks_the_flash_and_the_shake_stand_still_and_go_on_after()
    {
        using var host = Battle(seed: 6, effects: true, pilotsOff: true);
        var effects = HitEffects.Instance!;
        var enemy = Gear(host, BattleScene.EnemyGearName);
        var camera = Camera.Main!;
        // Show is called directly, so no damage is dealt and only the effects are running.
        effects.Show(enemy, enemy.Transform.Position + new Vector3(2f, 1f, 0f), Blow.Knockdown);
        host.Step(3);
        var sparks = effects.SparkSystems.ToArray().Single(s => s!.ParticleCount > 0)!;
        var held = (camera.ViewOffset, sparks.ParticleCount);
        var glow = Emissions(Materials(enemy));
        // Makes sure that a shake is under way, since a view already at rest would stand still
        // under any clock.
        Assert.NotEqual(Vector3.Zero, held.ViewOffset);

        host.Engine.Time.TimeScale = 0f;
        // 90 frames are 1.5 s, longer than the one second that finishes all three effects below,
        // so effects running on real time would be over by now.
        host.Step(90);
        Assert.Equal(held, (camera.ViewOffset, sparks.ParticleCount));
        Assert.Equal(glow, Emissions(Materials(enemy)));
        Assert.True(effects.IsFlashing(enemy));

        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.False(effects.IsFlashing(enemy));
    }

    [Fact]
    public void A_hit_that_is_not_taken_shows_nothing()
    {
        using var host = Battle(seed: 5, effects: true, pilotsOff: true);
        var enemy = Gear(host, BattleScene.EnemyGearName);
        var player = Gear(host, BattleScene.PlayerGearName);
        // Knocks the enemy down first, so the beam that follows meets a Gear that takes no damage.
        enemy.TakeDamage(10f, false, true, player.Transform.Position);
        host.Step();
        // Six metres on the -Z side with no rotation, so the player looks straight at the enemy
        // and the beam is not simply aimed past it.
        player.Transform.Position = enemy.Transform.Position - new Vector3(0f, 0f, 6f);
        player.Transform.Rotation = Quaternion.Identity;
        host.Step(2);

        // Knocked down the Gear is invulnerable: the beam passes through the rule and the effects alike.
        var hp = enemy.GetCurrentHP();
        player.FireBeam();
        host.StepSeconds(1f);
        Assert.Equal(hp, enemy.GetCurrentHP());
        Assert.False(HitEffects.Instance!.IsFlashing(enemy));
        Assert.All(HitEffects.Instance.SparkSystems.ToArray(), s => Assert.Equal(0, s!.ParticleCount));
        Assert.Equal(Vector3.Zero, Camera.Main!.ViewOffset);
    }

    [Fact]
    public void The_last_life_lost_brings_the_KO_banner_in_over_the_slow_motion()
    {
        using var host = Battle(seed: 4, effects: true, pilotsOff: true);
        var banner = host.Engine.FindObjectOfType<KnockOutBanner>()!;
        // The banner exists from the start of the battle with its label off, so the end of the
        // fight only has to switch it on.
        Assert.False(banner.label!.Enabled);

        EndBattle(host);
        Assert.True(banner.IsShown);
        Assert.True(banner.label.Enabled);
        Assert.Equal(KnockOutBanner.Words, banner.label.Text);
        Assert.True(banner.label.Color.A < 1f, "it fades in");

        // Real time: a quarter of a second brings it in whatever the slow motion's scale.
        host.StepSeconds(KnockOutBanner.FadeInSeconds + 0.05f);
        Assert.Equal(1f, banner.label.Color.A);
        Assert.True(host.Engine.Time.TimeScale < 1f, "still in the slow motion");
    }

    [Fact]
    public void Without_the_effects_the_battle_ends_in_the_same_slow_motion_with_no_banner()
    {
        using var host = Battle(seed: 4, effects: false, pilotsOff: true);
        // Switching the effects off leaves no HitEffects at all, and the banner is absent with it.
        Assert.Null(HitEffects.Instance);
        EndBattle(host);
        Assert.Null(host.Engine.FindObjectOfType<KnockOutBanner>());
        Assert.Equal(Vector3.Zero, Camera.Main!.ViewOffset);
    }

    // The enemy's last life goes; returns in the frame the closing slow motion starts.
    private static void EndBattle(HeadlessHost host)
    {
        var lives = Gear(host, BattleScene.EnemyGearName).GetComponent<LivesController>()!;
        // With one life left, the next loss is the one that ends the battle.
        lives.currentLives = 1;
        lives.LoseLifeForTest();
        host.RunUntil(() => host.Engine.Time.TimeScale < 1f, 10f, "the closing slow motion");
    }

    /// <summary>
    /// The caller owns the returned host. The step is fixed at 1/60 s, so a seed gives the same
    /// battle each time and frame counts convert directly to seconds.
    /// </summary>
    private static HeadlessHost Battle(int seed, bool effects, bool pilotsOff = false)
    {
        var host = new HeadlessHost(1f / 60f, seed, e => GameScenes.Register(e, BattleOptions.Watch() with { HitEffects = effects }));
        host.LoadScene(SceneNames.BattleScene);
        var manager = GameManager.Instance!;
        // Returns only when the countdown has ended, so tests start with the fight open; it may
        // take up to 6 s of game time.
        host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");
        if (pilotsOff)
        {
            // In a watched battle AI pilots fly the Gears. With all of them disabled, nobody
            // attacks or moves unless the test makes it happen.
            foreach (var ai in host.Engine.FindObjectsOfType<EnemyAI>())
            {
                ai.isAggressive = false;
                ai.Enabled = false;
            }
        }

        return host;
    }

    private static GearController Gear(HeadlessHost host, string name) => host.Engine.Find(name)!.GetComponent<GearController>()!;

    /// <summary>
    /// Collects the materials of every renderer in the Gear's model, so a flash that misses one
    /// part is noticed.
    /// </summary>
    private static List<Material> Materials(GearController gear)
    {
        var renderers = new List<Renderer>();
        GearModel.Of(gear.SceneObject).GetRenderers(renderers);
        return [.. renderers.SelectMany(r => r.Materials)];
    }

    /// <summary>
    /// Builds a list of plain values at the time of the call, so later changes to the materials
    /// leave a recorded baseline untouched. A material without the colour counts as black.
    /// </summary>
    private static List<(Color, bool)> Emissions(List<Material> materials) =>
        [.. materials.Select(m => (m.GetColor("_EmissionColor", Color.Black), m.IsKeywordEnabled("_EMISSION")))];
}
