using System.Collections;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.AI;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using static Bramlot.Game.AI.EnemyAI;
using MovementState = Bramlot.Game.Gear.GearController.MovementState;
using MovementType = Bramlot.Game.Input.VirtualPad.MovementType;

namespace Bramlot.Game.Tests.AI;

/// <summary>
/// The computer on the player's Gear flies it as the enemy's computer flies the enemy's: it sees
/// the other Gear as the frame's tick left it, turns along its steps and shoots with the enemy's
/// homing. Without it (a person's battle) the player's Gear keeps the rules the game gives it.
/// </summary>
public sealed class MirrorPilotTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_mirror_pilot_sees_the_other_gear_as_the_frames_tick_left_it(bool mirror, bool attacksAStepThatBeganThisFrame)
    {
        var (ai, _, enemy) = Duel(mirror);
        var order = Engine.CreateObject("Order").AddComponent<RoutineOrder>();
        bool? attacks = null;

        // The enemy's computer goes first in the frame: its Gear steps before this pilot decides.
        order.Run(
            () => enemy.HandleMovementInput(new Vector2(1f, 0f), MovementType.Step),
            () => attacks = ai.ShouldAttackPlayer(9f));
        scene.Host.Step();

        Assert.Equal(MovementState.Stepping, enemy.CurrentMovementState);
        Assert.Equal(attacksAStepThatBeganThisFrame, attacks);

        // A frame later the step is what the tick left, and neither attacks a stepping Gear.
        order.Run(() => { }, () => attacks = ai.ShouldAttackPlayer(9f));
        scene.Host.Step();
        Assert.False(attacks);
    }

    [Theory]
    [InlineData("Player Gear", true, 90f)]
    [InlineData("Player Gear", false, 0f)]
    [InlineData("Enemy Gear", false, 90f)]
    public void A_sidestep_turns_the_gear_along_it_unless_the_players_own_target_holds_its_facing(string stepper, bool mirror, float yaw)
    {
        var (ai, player, enemy) = Duel(mirror);
        var gear = stepper == "Player Gear" ? player : enemy;
        var pilot = ai;
        if (stepper == "Enemy Gear")
        {
            pilot = enemy.SceneObject.AddComponent<EnemyAI>();
            scene.Host.Step();
            Quiet(pilot);
        }

        // Sideways from the line between the Gears, which runs along z.
        pilot.StartManoeuvre(Manoeuvre.StepInDirection, Vector3.UnitX);

        Assert.Equal(MovementState.Stepping, gear.CurrentMovementState);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, yaw, 0f), gear.Transform.Rotation) < 0.5f, $"{stepper} faces {Rotation.ToEuler(gear.Transform.Rotation)}");
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, BeamProjectile.PlayerHomingStrength)]
    public void The_mirror_pilots_shots_home_as_the_enemys_do(bool mirror, float homing)
    {
        var (ai, player, _) = Duel(mirror);
        BeamProjectile? shot = null;
        player.OnBeamShot += s => shot = s;

        ai.StartManoeuvre(Manoeuvre.PredictiveBeamAttack);
        scene.Host.RunUntil(() => shot is not null, 1f, "the shot");

        Assert.Equal(homing, shot!.homingStrength);
        Assert.True(shot.IsHoming);
        Assert.Equal(5f, player.beamProjectileTemplate!.GetComponent<BeamProjectile>()!.homingStrength);
    }

    public static TheoryData<string, string, bool> Builds => new()
    {
        // battle, whose pilot, mirrors
        { "watched", "Player Gear", true },
        { "watched", "Enemy Gear", false },
        { "a person's", "Enemy Gear", false },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Only_the_computer_on_the_players_gear_mirrors(string battle, string gear, bool mirrors)
    {
        var options = (battle == "watched" ? BattleOptions.Watch(EnemyAI.Difficulty.Normal, EnemyAI.Difficulty.Normal) : BattleOptions.Default) with { Seed = 5 };
        using var host = new HeadlessHost(1f / 60f, 5, e => GameScenes.Register(e, options), neverDrawn: true, settingsInMemory: true, neverHeard: true);
        host.LoadScene(SceneNames.BattleScene);

        Assert.Equal(mirrors, host.Engine.Find(gear)!.GetComponent<EnemyAI>()!.fliesPlayerGear);
    }

    // The player's Gear at the origin with its computer pilot (quiet: the tests start what they
    // need by hand, or ask it what it would decide), the enemy's 9 m ahead, both armed and past their opening cooldowns; the
    // player's Gear has found its target.
    private (EnemyAI Ai, GearController Player, GearController Enemy) Duel(bool mirror)
    {
        var player = GearScene.Gear(Engine, "Player Gear", new Vector3(0f, GearScene.StandingHeight, 0f));
        player.isPlayer = true;
        var enemy = GearScene.Gear(Engine, "Enemy Gear", new Vector3(0f, GearScene.StandingHeight, 9f));
        enemy.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        var beam = BattleScene.AddBeamTemplate(Engine);
        player.beamProjectileTemplate = beam;
        enemy.beamProjectileTemplate = beam;
        var ai = player.SceneObject.AddComponent<EnemyAI>();
        ai.fliesPlayerGear = mirror;
        scene.Host.Step();
        Quiet(ai);
        scene.Host.StepSeconds(1.6f);
        Assert.Equal(enemy.Transform, player.GetCurrentTarget());
        return (ai, player, enemy);
    }

    // On, as in a battle, but deciding nothing by itself.
    private static void Quiet(EnemyAI ai)
    {
        ai.attacksEnabled = false;
        ai.movementInterval = float.MaxValue;
        ai.DrawProbe = () => 0.5f;
    }

    /// <summary>Runs two actions in the routine phase of the next frame, the first before the second, as two pilots' routines run.</summary>
    private sealed class RoutineOrder : Component
    {
        public void Run(Action first, Action second)
        {
            StartRoutine(Once(first));
            StartRoutine(Once(second));
        }

        private static IEnumerator Once(Action action)
        {
            yield return null;
            action();
        }
    }
}
