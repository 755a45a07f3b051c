/*
 * Tests a Gear's beam and saber on a headless host with a fixed frame length: target marking, the
 * gates on firing, shared cooldowns, wind-up, aim and recharge. Most tests take an armed Gear from
 * Shooter, call FireBeam and then step the host, because ammunition is spent at the call while the
 * projectile appears some frames later. Times come from the engine's clock or from what RunUntil
 * returns, so limits on them allow for whole frames.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;
using static Bramlot.Game.Gear.GearController;

namespace Bramlot.Game.Tests.Gear;

public sealed class GearWeaponTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// engine and no Gears left from another.
    /// </summary>
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    private float Now => Engine.Time.Now;

    /// <summary>Where the test Gears' beams leave them: 1.2 m up and 1 m ahead, on the Gear's axis.</summary>
    private static readonly Vector3 muzzle = new(0f, 1.2f, 1f);

    /// <summary>
    /// World height of the muzzle of a Gear at rest: 0.08 + 1.2 = 1.28 m.
    /// </summary>
    private static float MuzzleHeight => GearScene.StandingHeight + muzzle.Y;

    /// <summary>A Gear with the battle's beam template, past the opening cooldowns (both start at time 0).</summary>
    private GearController Shooter(float yaw = 0f)
    {
        var gear = scene.Gear();
        gear.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        gear.beamProjectileTemplate = BattleScene.AddBeamTemplate(Engine);
        // As a child of the Gear the spawn point turns with the yaw: at 90 degrees the muzzle is 1
        // m along +X.
        var spawn = Engine.CreateObject("BeamSpawnPoint", gear.Transform);
        spawn.Transform.LocalPosition = muzzle;
        gear.beamSpawnPoint = spawn.Transform;
        scene.Host.StepSeconds(1.6f);
        return gear;
    }

    private List<BeamProjectile> Beams() => Engine.FindObjectsOfType<BeamProjectile>();

    /// <summary>
    /// Takes the first beam found, so no other may be in flight. A refused shot leaves the wait to
    /// run into its 1 s limit.
    /// </summary>
    private BeamProjectile FireAndWaitForTheShot(GearController gear)
    {
        gear.FireBeam();
        scene.Host.RunUntil(() => Beams().Count > 0, 1f, "the shot to leave the Gear");
        return Beams()[0];
    }

    [Fact]
    public void The_player_marks_the_nearest_living_enemy_and_drops_dead_or_destroyed_ones_at_the_next_search()
    {
        scene.Camera(new Vector3(0, 3, -8), Quaternion.Identity);
        var player = scene.Gear("Player Gear");
        var near = scene.Gear("Enemy Gear", new Vector3(0, 0, 10));
        var far = scene.Gear("Other Gear", new Vector3(0, 0, 30));
        // A search comes every half second, so 0.6 s holds at least one.
        scene.Host.StepSeconds(0.6f);
        Assert.Same(near.Transform, player.GetCurrentTarget());
        var ring = near.GetComponent<TargetMarker>()!;
        Assert.True(ring.markerObject!.ActiveSelf);

        // The far Gear comes nearer: the marker moves to it within one search interval.
        far.Transform.Position = new Vector3(0, GearScene.StandingHeight, 5);
        var moved = scene.Host.RunUntil(() => player.GetCurrentTarget() == far.Transform, 1f, "the marker to move");
        Assert.InRange(moved, 0f, 0.5f + scene.Dt);
        scene.Host.Step();
        Assert.False(ring.markerObject.ActiveSelf);
        Assert.True(far.GetComponent<TargetMarker>()!.markerObject!.ActiveSelf);

        // A dead Gear is no target, even the nearest one.
        far.TakeDamage(600f, false, false, Vector3.Zero);
        // At 5 m the dead Gear is still closer than the living one at 10 m, so distance alone
        // would keep it selected.
        scene.Host.RunUntil(() => player.GetCurrentTarget() == near.Transform, 0.5f + scene.Dt, "the living Gear to be marked");

        Engine.Destroy(near.SceneObject);
        // Only the dead Gear is left, so the search must end with null and neither fall back to it
        // nor hold on to the destroyed one.
        scene.Host.RunUntil(() => player.GetCurrentTarget() is null, 0.5f + scene.Dt, "the selection to clear");
    }

    /// <summary>
    /// Each situation but the first changes one thing on a Gear that could otherwise fire. The
    /// pairs at 1.4 s and 1.5 s bracket the cooldown.
    /// </summary>
    public static TheoryData<string, bool> BeamGates => new()
    {
        { "ready", true },
        { "countdown", false },
        { "battle ended", false },
        { "hit stun", false },
        { "knockdown", false },
        { "shot 1.4 s ago", false },
        { "shot 1.5 s ago", true },
        { "saber 1.4 s ago", false },
        { "saber 1.5 s ago", true },
        { "no template", false },
        { "no ammunition", false },
    };

    [Theory]
    [MemberData(nameof(BeamGates))]
    public void The_beam_fires_only_in_a_running_battle_when_free_cooled_down_and_loaded(string situation, bool fires)
    {
        var gear = Shooter();
        // The count expected just before the shot under test; cases that spend or empty the
        // magazine adjust it.
        var ammo = gear.CurrentBeamAmmo;
        switch (situation)
        {
            case "countdown":
            case "battle ended":
                var manager = Engine.CreateObject("GameManager").AddComponent<GameManager>();
                scene.Host.Step();
                // Written after the manager's first frame; each case sets one flag and clears the
                // other, so only the named gate can refuse the shot.
                manager.isCountdown = situation == "countdown";
                manager.gameEnded = situation == "battle ended";
                break;
            case "hit stun":
                gear.TakeDamage(1f, true, false, Vector3.Zero);
                break;
            case "knockdown":
                gear.TakeDamage(1f, false, true, Vector3.Zero);
                break;
            case "shot 1.4 s ago" or "shot 1.5 s ago":
                gear.FireBeam();
                ammo--;
                // The extra frame puts the longer wait beyond 1.5 s despite rounding. Both waits
                // stay below the 3 s recharge, so no shot comes back meanwhile.
                scene.Host.StepSeconds(situation.StartsWith("shot 1.4", StringComparison.Ordinal) ? 1.4f : 1.5f + scene.Dt);
                // Removed so that the final count shows only the shot under test.
                Engine.Destroy(Beams()[0].SceneObject);
                scene.Host.Step();
                break;
            case "saber 1.4 s ago" or "saber 1.5 s ago":
                gear.AttackWithSaber();
                scene.Host.StepSeconds(situation.StartsWith("saber 1.4", StringComparison.Ordinal) ? 1.4f : 1.5f + scene.Dt);
                break;
            case "no template":
                gear.beamProjectileTemplate = null;
                break;
            case "no ammunition":
                gear.maxBeamAmmo = 0;
                // The reset refills the magazine to its maximum, here zero.
                gear.ResetForRespawn();
                ammo = 0;
                break;
        }

        gear.FireBeam();
        // Ammunition shows the decision at once, while the projectile needs the wind-up, which 0.2
        // s covers. A refused shot must cost nothing.
        Assert.Equal(fires ? ammo - 1 : ammo, gear.CurrentBeamAmmo);
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(fires ? 1 : 0, Beams().Count);
        var complaints = scene.Host.LogSink.Entries.Count(e => e.Message == "[GearController] Player Gear has no beam ammo!");
        Assert.Equal(situation == "no ammunition" ? 1 : 0, complaints);
    }

    [Fact]
    public void A_shot_blocks_the_saber_and_a_strike_blocks_the_beam_for_their_cooldowns()
    {
        var gear = Shooter();
        // Keeps a recharge from adding a shot, which would hide whether the beam fired.
        gear.beamRechargeInterval = 100f;
        gear.FireBeam();
        scene.Host.StepSeconds(1.4f);
        // Refused, 1.4 s after the shot. The next call, at 1.5 s plus a frame, is accepted.
        gear.AttackWithSaber();
        scene.Host.StepSeconds(0.1f + scene.Dt);
        gear.AttackWithSaber();

        // Only the strike 1.5 s after the shot counted: from it the beam waits another 1.5 s.
        scene.Host.StepSeconds(1.4f);
        // The shot is now 2.9 s old and blocks nothing. Had the strike at 1.4 s counted, its 1.5 s
        // would be over too, so this refusal can only come from the second strike.
        var ammo = gear.CurrentBeamAmmo;
        gear.FireBeam();
        Assert.Equal(ammo, gear.CurrentBeamAmmo);
        scene.Host.StepSeconds(0.1f + scene.Dt);
        gear.FireBeam();
        Assert.Equal(ammo - 1, gear.CurrentBeamAmmo);
    }

    [Fact]
    public void The_shot_leaves_after_the_wind_up_with_the_gear_turned_to_its_target()
    {
        // The Gear faces away from the enemy at +Z and has to make a half turn during the wind-up.
        var gear = Shooter(yaw: 180f);
        var enemy = scene.Gear("Enemy Gear", new Vector3(0, 0, 20));
        gear.FireBeam();
        var pressed = Now;

        var waited = scene.Host.RunUntil(() => Beams().Count > 0, 1f, "the shot");
        Assert.Equal(BeamShotDelay, waited, scene.Dt * 1.01f);
        var beam = Beams()[0];
        Assert.True(Vector3.Dot(gear.Transform.Forward, Vector3.UnitZ) > 0.999f, gear.Transform.Forward.ToString());
        Assert.Same(enemy.Transform, beam.Target);
        Assert.Same(gear, beam.Shooter);
        Assert.True(Now - pressed < 0.2f);
    }

    /// <summary>
    /// The muzzle is 1 m ahead of the Gear, so a target 20 m ahead and 19 m up is 19 m from it both
    /// ways: 45 degrees. The first row lies 20 m up and 1 m behind the muzzle, steeper than 70
    /// degrees, so the limit applies.
    /// </summary>
    public static TheoryData<float, float, float> Elevations => new()
    {
        // target height above the muzzle and distance ahead of the Gear, elevation of the shot (degrees)
        { 20f, 0f, 70f },
        { 19f, 20f, 45f },
        { 0f, 20f, 0f },
    };

    [Theory]
    [MemberData(nameof(Elevations))]
    public void A_shot_keeps_its_heading_and_climbs_or_dives_at_most_70_degrees(float height, float ahead, float elevation)
    {
        var gear = Shooter();

        // A target with no mover hangs where it is put and is aimed at its origin.
        var target = Engine.CreateObject("Enemy Gear").AddComponent<GearController>();
        target.gearName = "Enemy Gear";
        target.Transform.Position = new Vector3(0, MuzzleHeight + height, ahead);
        scene.Host.Step();

        var beam = FireAndWaitForTheShot(gear);
        var d = beam.Direction;
        // The direction has unit length, so its Y is the sine of the elevation.
        Assert.Equal(elevation, MathF.Asin(d.Y) * MathUtil.Rad2Deg, 0.5f);
        Assert.Equal(0f, d.X, 3);
    }

    [Fact]
    public void With_no_living_enemy_the_shot_goes_along_the_gears_facing_and_homes_on_nothing()
    {
        // At yaw 90 the Gear faces +X while the dead enemy lies along +Z, so a pull towards it
        // would show in the direction.
        var gear = Shooter(yaw: 90f);
        scene.Gear("Enemy Gear", new Vector3(0, 0, 20)).TakeDamage(600f, false, false, Vector3.Zero);

        var beam = FireAndWaitForTheShot(gear);
        Assert.Null(beam.Target);
        Assert.True(Vector3.Dot(beam.Direction, Vector3.UnitX) > 0.9999f, beam.Direction.ToString());
    }

    [Fact]
    public void An_empty_magazine_gains_a_shot_every_3_s_and_a_shot_in_between_restarts_the_interval()
    {
        var gear = Shooter();
        // With no cooldown all eight shots go in one frame, which gives the recharge a single
        // starting time.
        gear.beamCooldown = 0f;
        for (var i = 0; i < 8; i++)
        {
            gear.FireBeam();
        }

        Assert.Equal(0, gear.CurrentBeamAmmo);
        var emptied = Now;
        var changes = new List<(int Ammo, float After)>();
        // Subscribed after the magazine is emptied, so the eight spending events are not recorded.
        gear.OnBeamAmmoChanged += (current, _) => changes.Add((current, Now - emptied));

        scene.Host.RunUntil(() => gear.CurrentBeamAmmo == 1, 4f, "the first recharge");
        scene.Host.StepSeconds(1.5f);
        // Fired halfway through the second interval, at about 4.5 s, so the next recharge is due
        // at 7.5 s and not at 6 s.
        gear.FireBeam();
        var shot = Now - emptied;
        scene.Host.RunUntil(() => gear.CurrentBeamAmmo == 8, 30f, "a full magazine");

        // One recharge, one shot and eight more recharges make ten events.
        Assert.Equal(10, changes.Count);
        Assert.Equal((1, 3f), (changes[0].Ammo, MathF.Round(changes[0].After, 1)));
        Assert.Equal(0, changes[1].Ammo);
        for (var i = 2; i < changes.Count; i++)
        {
            Assert.Equal(i - 1, changes[i].Ammo);
            // Entry 2 is due 3 s after the shot and entry 9 is due 24 s after it. Each recharge
            // may slip by a frame, so the tolerance grows with the index.
            Assert.Equal(shot + (3f * (i - 1)), changes[i].After, scene.Dt * i);
        }

        Assert.Equal(0f, gear.GetTimeToNextRecharge());
    }
}
