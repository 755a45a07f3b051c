/*
 * Plays the battle scene on a headless engine at 60 frames a second and follows both Gears for 20
 * seconds after the countdown. Each frame updates running extremes of distance and height, held in
 * arrays with the player at index 0 and the enemy at index 1, and the checks after the loop read
 * these instead of a single moment. The run serves two setups, a computer enemy against an idle
 * player and two scripted Gears, which part ways after the loop. A shorter test checks where the
 * beam count hangs in a played and in a watched battle.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Game.AI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

public sealed class BattleSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_battle_both_Gears_stand_on_the_floor_and_the_enemy_fights_unless_both_fly_the_scripted_pattern(bool scriptedPilots)
    {
        using var host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e, scriptedPilots ? BattleOptions.Demo : BattleOptions.Default));
        host.LoadScene(SceneNames.BattleScene);

        var player = host.Engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;
        var enemy = host.Engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()!;
        var manager = GameManager.Instance!;
        // The starts are measured only after the countdown, so the 20 seconds below are all
        // fighting time. The wait fails if the countdown lasts longer than 5 seconds.
        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");

        foreach (var gear in new[] { player, enemy })
        {
            Assert.True(gear.mover!.IsGrounded, $"{gear.Name} should stand on the floor");
            Assert.InRange(gear.Transform.Position.Y, -0.1f, 0.1f);
        }

        Assert.Same(player, manager.playerGear);
        Assert.Same(enemy, manager.enemyGear);
        // Covers building the scene and the countdown; errors logged during the fight below are
        // not looked at.
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == Engine.Core.LogLevel.Error);

        var starts = new[] { player.Transform.Position, enemy.Transform.Position };
        var farthest = new float[2];
        var highest = new float[2];
        // Starts at the largest float so that the first late sample replaces it.
        var closestLate = new[] { float.MaxValue, float.MaxValue };
        var states = new HashSet<GearController.MovementState>();
        // 60 frames times 20 gives 1200 steps, or 20 seconds of battle.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            host.Step();
            for (var i = 0; i < 2; i++)
            {
                var p = (i == 0 ? player : enemy).Transform.Position;
                farthest[i] = MathF.Max(farthest[i], Vector3.Distance(p, starts[i]));
                highest[i] = MathF.Max(highest[i], p.Y);
                // Only frames from 600 on count, ten seconds in. Earlier ones would make the
                // distance about zero just because the Gear had not left yet. Height is dropped,
                // so a jump above the start still counts as home.
                if (frame >= 60 * 10)
                {
                    closestLate[i] = MathF.Min(closestLate[i], Vector3.Distance(Vec(p), Vec(starts[i])));
                }

                // Checked on every frame, so a Gear that leaves the 40 m range and comes back
                // fails too.
                Assert.InRange(MathF.Abs(p.X), 0f, 40f);
                Assert.InRange(MathF.Abs(p.Z), 0f, 40f);
                states.Add((i == 0 ? player : enemy).GetMovementState());
            }
        }

        if (!scriptedPilots)
        {
            // The computer opponent flies the enemy's Gear and nothing flies the player's.
            Assert.Null(player.GetComponent<EnemyAI>());
            Assert.True(enemy.GetComponent<EnemyAI>()!.IsInCombat);
            Assert.True(farthest[1] > 4f, $"the enemy should move, went {farthest[1]} m");
            var playerLives = player.GetComponent<LivesController>()!;
            // Lives are compared as well as HP, because a Gear that lost a life and came back
            // could have full HP again on the last frame.
            Assert.True(
                player.GetCurrentHP() < player.GetMaxHP() || playerLives.GetCurrentLives() < playerLives.GetMaxLives(),
                "the enemy should hit the player within 20 s");
            return;
        }

        Assert.Null(enemy.GetComponent<EnemyAI>());

        for (var i = 0; i < 2; i++)
        {
            Assert.True(farthest[i] > 4f, $"Gear {i} should walk away from its start, went {farthest[i]} m");
            Assert.True(highest[i] > 1.5f, $"Gear {i} should jump, reached {highest[i]} m");

            // The pattern walks home each round, so the Gears never wander off over a long battle.
            Assert.True(closestLate[i] < 1f, $"Gear {i} came no closer than {closestLate[i]} m to its start in the second round");
        }

        // The first set is the required part: other states may turn up too, and either Gear may
        // have supplied a state, as both add to one set.
        Assert.Superset(new HashSet<GearController.MovementState> { GearController.MovementState.Walking, GearController.MovementState.Stepping, GearController.MovementState.LandingStun }, states);
    }

    [Theory]
    [InlineData(false, "Canvas")]
    [InlineData(true, "PlayerHUD")]
    public void The_beam_count_sits_over_the_beam_button_or_under_the_lives_when_the_battle_is_watched(bool watch, string parent)
    {
        using var host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e, watch ? BattleOptions.Watch() : BattleOptions.Default));
        host.LoadScene(SceneNames.BattleScene);
        host.Step();

        var ammo = host.Engine.Find("BeamAmmoDisplay")!;
        // A watched battle has no beam button, so the count cannot take its place from it and
        // hangs under the player's HUD instead.
        Assert.Equal(parent, ammo.Transform.Parent!.SceneObject.Name);
        Assert.Equal(!watch, host.Engine.Find("BeamButton") is not null);
    }

    /// <summary>
    /// Flattens a position onto the floor, so distances between two results are horizontal: (3, 2,
    /// 4) becomes (3, 0, 4), 5 m from the origin.
    /// </summary>
    private static Vector3 Vec(Vector3 p) => new(p.X, 0f, p.Z);
}
