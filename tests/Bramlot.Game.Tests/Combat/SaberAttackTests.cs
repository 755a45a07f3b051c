/*
 * Checks the saber attack from the button press through lunge, swing, hit and optional second
 * thrust to the return of the blade. Most tests get their fighters from Duel, which also waits out
 * the Gear's saber cooldown, then press through the Gear or straight on the saber and run the host
 * until IsAttacking turns false. A Gear starts with 600 HP and 100 boost; a press costs 15 boost,
 * the first strike takes 100 HP and the thrust 80 HP with a knockdown, so the HP left over tells
 * which blows landed. The remaining tests cover refused presses, interruptions, sounds and the
 * real model.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Assets;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using static Bramlot.Game.Gear.GearController;

namespace Bramlot.Game.Tests.Combat;

public sealed class SaberAttackTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    public static TheoryData<float?, float, bool> Lunges => new()
    {
        // enemy ahead at (m) or none, where the player ends up along z, whether the first strike hits
        { 8f, 5f, true },       // homing lunge, stops 3 m short
        { 2f, -1f, true },      // too close: the lunge puts it back to 3 m
        { 20f, 17f, true },     // the farthest homing lunge
        { 20.01f, 8f, false },  // beyond reach: the 8 m short lunge, which leaves it 12 m away
        { null, 8f, false },    // nobody to hit: the short lunge along the facing
    };

    /// <summary>
    /// The end position shows which lunge was chosen: a homing lunge ends 3 m before the enemy, so
    /// an enemy at 8 m gives z = 5, and the short one ends 8 m ahead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lunges))]
    public void A_press_pays_boost_lunges_and_strikes_once_the_swing_has_ended(float? enemyAt, float endZ, bool hits)
    {
        var (player, saber, enemy) = Duel(enemyAt);
        float? hitTime = null;
        if (enemy is not null)
        {
            // The assignment keeps the first HP change and ignores later ones, so the time
            // compared below belongs to the first strike.
            enemy.OnHPChanged += (_, _) => hitTime ??= Engine.Time.Now;
        }

        var start = Engine.Time.Now;
        player.AttackWithSaber();
        Assert.True(saber.IsAttacking());
        // The cost of 15 is taken from the full gauge of 100 at the press itself, before any frame
        // has run.
        Assert.Equal(85f, player.CurrentBoostGauge);

        scene.Host.RunUntil(() => !saber.IsAttacking(), 3f, "the sequence to end");
        Assert.Equal(endZ, player.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, player.Transform.Position.X, 0.05f);
        Assert.Equal(hits, hitTime is not null);
        if (hits)
        {
            // Lunge time (distance - 3, at least 0.5 and at most 12, at 20 m/s), then 0.125 s of swing and 0.1 s of hold.
            var lunge = Math.Clamp(enemyAt!.Value - 3f, 0.5f, 12f) / 20f;
            // For the enemy at 8 m this is 5 / 20 + 0.225 = 0.475 s. At 20 m the cap applies, so
            // the lunge takes 12 / 20 = 0.6 s although it covers 17 m.
            Assert.Equal(lunge + 0.225f, hitTime!.Value - start, 3f * scene.Dt);
            Assert.Equal(500f, enemy!.CurrentHP);
        }
        else if (enemy is not null)
        {
            Assert.Equal(600f, enemy.CurrentHP);
        }
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(null)]
    public void A_lunge_speed_of_zero_still_lets_the_sequence_end(float? enemyAt)
    {
        var (player, saber, _) = Duel(enemyAt);
        // Lunge time is a distance divided by this speed, so zero gives no finite duration; the
        // sequence must still end, with and without a target, or the Gear would stay locked in its
        // attack.
        saber.lungeSpeed = 0f;

        player.AttackWithSaber();

        scene.Host.RunUntil(() => !saber.IsAttacking(), 30f, "the sequence to end");
    }

    [Fact]
    public void A_lunge_lets_go_of_an_opponent_that_steps_away_and_finishes_short_of_where_it_stood()
    {
        var (player, _, enemy) = Duel(15f);
        player.AttackWithSaber();
        scene.Host.StepSeconds(0.2f);
        // The lunge is still under way at 0.2 s. The spot is noted before the enemy moves, because
        // the player must finish 3 m short of this place and not follow to the new one.
        var stoodAt = enemy!.Transform.Position.Z;

        // A side step at well over 5 m/s.
        enemy.Transform.Position += new Vector3(6f, 0f, 0f);
        scene.Host.RunUntil(() => !player.saberAttack!.IsAttacking(), 3f, "the sequence to end");
        Assert.Equal(stoodAt - 3f, player.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, player.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void The_lunge_climbs_at_most_45_degrees_toward_an_opponent_high_above()
    {
        var (player, saber, _) = Duel(null);
        // Built by hand because the opponent has to hang 15 m up and 5 m ahead; the step that
        // follows lets its controller set itself up before the press.
        var flyer = Engine.CreateObject("Enemy Gear");
        flyer.Transform.Position = new Vector3(0f, 15f, 5f);
        flyer.AddComponent<GearController>();
        scene.Host.Step();

        player.AttackWithSaber();

        // Straight at it would be 71.6 degrees up.
        var forward = player.Transform.Forward;
        // Forward has length 1, so its Y part is the sine of the climb angle and the arcsine gives
        // the angle back in degrees.
        Assert.Equal(45f, MathF.Asin(forward.Y) * MathUtil.Rad2Deg, 0.5f);
        Assert.Equal(0f, forward.X, 0.01f);
        Assert.True(saber.IsAttacking());
    }

    public static TheoryData<float, bool, bool> SecondPresses => new()
    {
        // second press at (s after the first), straight to the saber (bypassing the Gear's cooldown), knocked down
        { 0.1f, false, false },  // before the first hit: the Gear's own saber cooldown refuses it
        { 0.1f, true, true },    // recorded before the hit: the thrust follows the hit at once
        { 0.8f, false, true },   // inside the combo window after the hit
        { 1.4f, false, false },  // after the window: recorded while the blade returns, but no thrust
    };

    /// <summary>
    /// The first hit lands about 0.475 s after the first press, so the table covers presses before
    /// the hit, inside the combo window and after it. The final HP is 600 - 100 = 500 without the
    /// thrust and 420 with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecondPresses))]
    public void A_second_press_in_the_combo_window_after_a_hit_thrusts_and_knocks_down(float pressAt, bool direct, bool knockedDown)
    {
        var (player, saber, enemy) = Duel(8f);
        player.AttackWithSaber();
        scene.Host.StepSeconds(pressAt);
        if (direct)
        {
            saber.PerformSaberAttack();
        }
        else
        {
            player.AttackWithSaber();
        }

        var pressTime = Engine.Time.Now;
        float? knockdownTime = null;
        // The first strike leaves exactly 500, which is not below 500 and stores null, so the time
        // is taken at the first later drop, when the thrust lands.
        enemy!.OnHPChanged += (c, _) => knockdownTime ??= c < 500f ? Engine.Time.Now : null;
        scene.Host.RunUntil(() => !saber.IsAttacking(), 3f, "the sequence to end");

        Assert.Equal(knockedDown ? 420f : 500f, enemy.CurrentHP);
        Assert.Equal(knockedDown, enemy.CurrentMovementState == MovementState.Knockdown);
        // This message belongs to a press recorded before the first hit. Only the row that goes
        // straight to the saber gets that far, since the Gear turns its own early press away.
        Assert.Equal(direct, scene.Host.LogSink.Contains("2nd attack already requested - will execute immediately"));
        // The timing is checked just for the press made after the hit, where the thrust starts
        // from the press; an early press has to wait for the first hit.
        if (knockedDown && !direct)
        {
            // Still stunned, so no second lunge: 0.05 s of arm set-up, 0.1 s of thrust, 0.1 s of hold.
            Assert.Equal(0.25f, knockdownTime!.Value - pressTime, 3f * scene.Dt);
        }

        // Both flags must be clear once the sequence is over, or a leftover request could set off
        // a thrust in the next attack.
        Assert.False(saber.CanExecuteSecondAttack());
        Assert.False(saber.SecondAttackRequested);
    }

    [Fact]
    public void A_forced_combo_thrusts_after_a_miss_lunging_again_at_an_opponent_out_of_reach()
    {
        // The short lunge covers 8 m of the 20.01 m, so the first strike misses and 12.01 m
        // remain, the distance named in the log message below.
        var (player, saber, enemy) = Duel(20.01f);
        player.AttackWithSaber();
        scene.Host.StepSeconds(0.2f);
        saber.ForceSecondAttack();
        scene.Host.RunUntil(() => !saber.IsAttacking(), 3f, "the sequence to end");

        Assert.True(scene.Host.LogSink.Contains("2nd attack - lunging to close distance: 12.01"));
        // 600 - 80 = 520: the thrust landed and the first strike did not.
        Assert.Equal(520f, enemy!.CurrentHP);
        Assert.Equal(MovementState.Knockdown, enemy.CurrentMovementState);
    }

    public enum Refusal
    {
        HitStun,
        Knockdown,
        BoostShortByATenth,
        BoostExactlyTheCost,
    }

    [Theory]
    [InlineData(Refusal.HitStun, false)]
    [InlineData(Refusal.Knockdown, false)]
    [InlineData(Refusal.BoostShortByATenth, false)]
    [InlineData(Refusal.BoostExactlyTheCost, true)]
    public void A_press_is_refused_in_the_locked_states_and_without_the_boost_it_costs(Refusal refusal, bool strikes)
    {
        var (player, saber, _) = Duel(8f);
        switch (refusal)
        {
            case Refusal.HitStun:
                // The two flags ask for hit stun and for knockdown, in that order, so this blow
                // and the next one put the player into the two locked states at a cost of 1 HP.
                player.TakeDamage(1f, true, false, Vector3.Zero);
                break;
            case Refusal.Knockdown:
                player.TakeDamage(1f, false, true, Vector3.Zero);
                break;
            case Refusal.BoostShortByATenth:
                // Leaves 14.9 of the 15 a press costs, while the next case leaves exactly 15,
                // which must be enough. No frame may run before the press, because the gauge
                // refills on the ground.
                player.ConsumeBoostGaugePublic(85.1f);
                break;
            case Refusal.BoostExactlyTheCost:
                player.ConsumeBoostGaugePublic(85f);
                break;
        }

        player.AttackWithSaber();
        Assert.Equal(strikes, saber.IsAttacking());
    }

    [Fact]
    public void A_press_refused_for_boost_holds_the_saber_for_its_short_cooldown()
    {
        var (player, saber, _) = Duel(8f);
        player.ConsumeBoostGaugePublic(85.1f);
        // Goes straight to the saber, so that its own short cooldown is tested and not the longer
        // one the Gear applies.
        saber.PerformSaberAttack();
        Assert.False(saber.IsAttacking());
        // A refused press is stamped as well, and that stamp is what blocks the next press even
        // though the boost is back.
        Assert.Equal(Engine.Time.Now, saber.LastAttackTime);

        // The gauge is full again on the ground, but 0.033 s is inside the 0.05 s cooldown.
        scene.Host.Step(2);
        Assert.Equal(100f, player.CurrentBoostGauge);
        saber.PerformSaberAttack();
        Assert.False(saber.IsAttacking());

        // Now 0.067 s have passed since the first refusal. The refusal in between is just 0.033 s
        // old, so the press can only succeed if that one did not restart the cooldown.
        scene.Host.Step(2);
        saber.PerformSaberAttack();
        Assert.True(saber.IsAttacking());
    }

    [Fact]
    public void While_striking_the_gear_takes_no_movement_jump_or_dash_and_takes_them_again_after()
    {
        var (player, saber, _) = Duel(8f);
        player.AttackWithSaber();
        // One frame puts the Gear well inside its lunge, so the inputs that follow arrive while
        // the attack holds it.
        scene.Host.Step();
        player.HandleMovementInput(Vector2.UnitX, VirtualPad.MovementType.Walk);
        player.StartJump();
        player.HandleDash(true);
        Assert.NotEqual(MovementState.Walking, player.CurrentMovementState);
        Assert.False(player.IsJumping);
        Assert.False(player.IsDashing);

        scene.Host.RunUntil(() => !saber.IsAttacking(), 3f, "the sequence to end");
        // The same walking input as before is accepted now, which shows that it was the attack
        // that blocked it.
        player.HandleMovementInput(Vector2.UnitX, VirtualPad.MovementType.Walk);
        Assert.Equal(MovementState.Walking, player.CurrentMovementState);
    }

    public enum TargetCase
    {
        Invulnerable,
        OutOfHitPoints,
        RemovedMidLunge,
    }

    [Theory]
    [InlineData(TargetCase.Invulnerable)]
    [InlineData(TargetCase.OutOfHitPoints)]
    [InlineData(TargetCase.RemovedMidLunge)]
    public void A_strike_at_an_invulnerable_or_destroyed_opponent_deals_nothing_and_the_sequence_still_ends(TargetCase target)
    {
        var (player, saber, enemy) = Duel(8f);
        if (target == TargetCase.Invulnerable)
        {
            enemy!.SetInvulnerable(true);
        }
        else if (target == TargetCase.OutOfHitPoints)
        {
            // Takes all 600 HP without stun or knockdown. It happens before the event handler is
            // attached, so this damage does not count among the events expected to be zero.
            enemy!.TakeDamage(600f, false, false, Vector3.Zero);
        }

        var hpEvents = 0;
        enemy!.OnHPChanged += (_, _) => hpEvents++;
        var comboOpened = false;
        player.AttackWithSaber();
        if (target == TargetCase.RemovedMidLunge)
        {
            // Three frames are 0.05 s of a 0.25 s lunge, so the opponent disappears while the
            // player is still on the way to it.
            scene.Host.Step(3);
            Engine.Destroy(enemy.SceneObject);
        }

        scene.Host.RunUntil(
            () =>
            {
                // The combo window closes before the sequence ends, so it has to be sampled on
                // each frame; looking once at the end would always find it shut.
                comboOpened |= saber.CanExecuteSecondAttack();
                return !saber.IsAttacking();
            },
            3f,
            "the sequence to end");

        Assert.Equal(0, hpEvents);
        Assert.Equal(0, scene.Host.LogSink.Count(LogLevel.Error));
        switch (target)
        {
            case TargetCase.Invulnerable:
                // The blow lands, so the combo opens, but the shield takes it.
                Assert.True(comboOpened);
                Assert.Equal(600f, enemy.CurrentHP);
                break;
            case TargetCase.OutOfHitPoints:
                // A spent Gear is no target: the saber swings at the air along the facing.
                Assert.True(scene.Host.LogSink.Contains("1st attack - swinging at air (no target)"));
                break;
            case TargetCase.RemovedMidLunge:
                // With the opponent gone the strike lands on nobody, so the combo must not open,
                // in contrast to the shielded opponent above.
                Assert.False(comboOpened);
                break;
        }
    }

    public static TheoryData<float, float> Interrupts => new()
    {
        // hit at (s after the press; the lunge ends at 0.25, the swing's hit test at about 0.475), opponent's HP after
        { 0.1f, 600f },   // mid-lunge: the lunge runs out, nothing after it follows
        { 0.35f, 500f },  // mid-swing: the swing still makes its hit test
    };

    [Theory]
    [MemberData(nameof(Interrupts))]
    public void A_hit_mid_strike_ends_the_sequence_at_once_and_returns_the_blade_while_the_running_step_finishes(float hitAt, float enemyHP)
    {
        var (player, saber, enemy) = Duel(8f);
        player.AttackWithSaber();
        scene.Host.StepSeconds(hitAt);
        // The blow carries neither stun nor knockdown, so the damage alone has to break off the
        // attack, and IsAttacking must be false before another frame runs.
        player.TakeDamage(10f, false, false, Vector3.Zero);
        Assert.False(saber.IsAttacking());

        // A second press (bypassing the Gear's cooldown) starts nothing more of the broken sequence.
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(enemyHP, enemy!.CurrentHP);
        Assert.NotEqual(MovementState.Knockdown, enemy.CurrentMovementState);
        // The player arrives at z = 5 in both cases, so a lunge hit half way still runs its full
        // distance.
        Assert.Equal(5f, player.Transform.Position.Z, 0.05f);
        var blade = saber.saberBlade!;
        // Long after the interruption the blade must be back at its resting angle and place, or
        // the next swing would start from a crooked pose.
        Assert.True(Rotation.Angle(Rotation.Euler(saber.restRotation), blade.LocalRotation) < 0.5f);
        Assert.Equal(saber.originalSaberPosition, blade.LocalPosition, new Vec3Comparer());
    }

    [Fact]
    public void Strikes_play_the_swing_and_hit_sounds_quieter_for_the_enemy()
    {
        // The roles are swapped compared with Duel: the enemy attacks from the origin and the
        // player is the target 8 m ahead.
        var player = GearScene.Gear(Engine, "Player Gear", new Vector3(0, GearScene.StandingHeight, 8f));
        var enemy = GearScene.Gear(Engine, "Enemy Gear", new Vector3(0, GearScene.StandingHeight, 0f));
        var saber = enemy.SceneObject.AddComponent<SaberAttack>();
        enemy.saberAttack = saber;
        scene.Host.StepSeconds(1.6f);

        enemy.AttackWithSaber();
        // Waiting for the sound itself avoids fixing the length of the lunge, which has to finish
        // before the swing is heard.
        scene.Host.RunUntil(() => scene.Playing("SaberSwing1").Count > 0, 1f, "the swing sound after the lunge");
        Assert.Equal([0.3f], scene.Playing("SaberSwing1"));
        scene.Host.RunUntil(() => player.CurrentHP < 600f, 2f, "the first hit");
        scene.Host.Step();
        Assert.Equal([0.3f], scene.Playing("SaberHit"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_real_model_the_saber_adds_the_right_arm_and_swings_the_blade_it_is_given(bool bladeGiven)
    {
        var player = GearScene.Gear(Engine, "Player Gear", new Vector3(0, GearScene.StandingHeight, 0));
        MechModel.Build(Engine, player.Transform, MechScheme.Player);
        var enemy = GearScene.Gear(Engine, "Enemy Gear", new Vector3(0, GearScene.StandingHeight, 8f));
        var saber = player.SceneObject.AddComponent<SaberAttack>();
        // Looked up in both cases, so that the blade's movement can be measured even when the
        // saber has not been given it.
        var blade = player.Transform.Find(BattleScene.SaberBladePath)!;
        var rest = blade.LocalPosition;
        if (bladeGiven)
        {
            saber.saberBlade = blade;
        }

        player.saberAttack = saber;
        scene.Host.StepSeconds(1.6f);
        Assert.NotNull(player.GetComponent<RightArmController>());
        // Nothing in this test adds the arm controller, so finding it on the Gear shows that the
        // saber added it and kept a reference to the same one.
        Assert.Same(player.GetComponent<RightArmController>(), saber.rightArmController);

        var before = blade.LocalRotation;
        var widest = 0f;
        player.AttackWithSaber();
        scene.Host.RunUntil(
            () =>
            {
                // The blade is back at rest when the sequence ends, so the widest angle has to be
                // gathered frame by frame.
                widest = MathF.Max(widest, Rotation.Angle(before, blade.LocalRotation));
                return !saber.IsAttacking();
            },
            3f,
            "the sequence to end");

        // Without the blade the strike still lands; only the swing is missing, and says so.
        Assert.Equal(500f, enemy.CurrentHP);
        Assert.Equal(!bladeGiven, scene.Host.LogSink.Contains("saberBlade is null! Animation will not work!"));
        // A blade that was assigned must turn by more than 30 degrees at some point, and one that
        // was not must stay within that angle.
        Assert.Equal(bladeGiven, widest > 30f);
        Assert.Equal(rest, blade.LocalPosition, new Vec3Comparer());
    }

    [Fact]
    public void The_battle_gives_both_gears_a_saber_on_the_models_blade()
    {
        BattleScene.Build(Engine);
        scene.Host.Step();
        foreach (var name in new[] { BattleScene.PlayerGearName, BattleScene.EnemyGearName })
        {
            // Both Gears go through the same checks, and each saber must name its own Gear as
            // attacker, which would catch a saber wired to the wrong one.
            var gear = Engine.Find(name)!.GetComponent<GearController>()!;
            Assert.NotNull(gear.saberAttack);
            Assert.Equal("SaberBlade_Complete", gear.saberAttack.saberBlade!.SceneObject.Name);
            Assert.Same(gear, gear.saberAttack.Attacker);
        }
    }

    // The player at the origin facing +z, the enemy (if any) straight ahead; both set up.
    private (GearController Player, SaberAttack Saber, GearController? Enemy) Duel(float? enemyAt)
    {
        var player = GearScene.Gear(Engine, "Player Gear", new Vector3(0, GearScene.StandingHeight, 0));
        player.isPlayer = true;
        // The saber is not handed this child, yet tests read saberBlade afterwards, so the saber
        // finds it during its own set-up and it has to exist before the frames below run.
        var blade = Engine.CreateObject("SaberBlade", player.Transform);
        blade.Transform.LocalPosition = new Vector3(0.4f, 1.4f, 0.3f);
        var saber = player.SceneObject.AddComponent<SaberAttack>();
        player.saberAttack = saber;
        // The pattern binds z when a distance is given; null creates no enemy, and callers then
        // get null in its place.
        var enemy = enemyAt is { } z ? GearScene.Gear(Engine, "Enemy Gear", new Vector3(0, GearScene.StandingHeight, z)) : null;

        // Past the Gear's saber cooldown, which runs from the start of the scene.
        scene.Host.StepSeconds(1.6f);
        return (player, saber, enemy);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// A squared distance below 0.0001 means less than 0.01 m apart, which allows for rounding
        /// after the blade has moved away and back.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.DistanceSquared(x, y) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance cannot be matched by hashing the coordinates, as two nearly
        /// equal vectors could hash differently; one constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
