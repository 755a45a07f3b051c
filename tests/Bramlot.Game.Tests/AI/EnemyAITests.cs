/*
 * Tests the enemy AI on its own, mostly in a scene with two Gears that Duel sets up. A quiet duel
 * switches the AI off after its first frame, so that a test can call a decision or start a
 * manoeuvre by hand, with random draws fed from a queue. An enabled duel leaves the combat loop
 * running and watches what it does over time. The AI's probes report decisions, commands and draws
 * to the test. Duel comes first in such a test, then Queue for the draws, then Start, and a helper
 * checks when the AI is back in the Combat state.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.AI;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using Bramlot.Game.UI;
using static Bramlot.Game.AI.EnemyAI;
using MovementState = Bramlot.Game.Gear.GearController.MovementState;
using Difficulty = Bramlot.Game.AI.EnemyAI.Difficulty;

namespace Bramlot.Game.Tests.AI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which suits the allocation counts
/// taken at the end of this class.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class EnemyAITests : IDisposable
{
    private readonly GearScene scene = new();
    /// <summary>
    /// Routine names in the order the AI decided on them. Duel clears the list before it returns,
    /// so a test sees only what comes after the setup.
    /// </summary>
    private readonly List<string> decisions = [];
    /// <summary>
    /// Random values handed to a quiet AI in order. Once the queue is empty, Duel's probe answers
    /// 0.5.
    /// </summary>
    private readonly Queue<float> draws = new();

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    public static TheoryData<int?, float[]> StoredDifficulties => new()
    {
        // stored "EnemyDifficulty" → reaction, attack, movement, evasion, aggression, dodge, vulnerable attack, combo
        { null, [0.5f, 2f, 1f, 0.3f, 0.8f, 0.5f, 0.5f, 1f] },
        { 0, [1.5f, 3.5f, 0.8f, 1f, 0.5f, 0.1f, 0.1f, 1f] },
        { 1, [0.5f, 2f, 1f, 0.3f, 0.8f, 0.5f, 0.5f, 1f] },
        { 2, [0.1f, 0.8f, 0.3f, 0.05f, 1.5f, 0.9f, 0.95f, 1f] },

        // A number the game cannot use reads as Normal, as the menu shows it (not the class
        // defaults, whose combo chance is only a half).
        { 7, [0.5f, 2f, 1f, 0.3f, 0.8f, 0.5f, 0.5f, 1f] },
        { -1, [0.5f, 2f, 1f, 0.3f, 0.8f, 0.5f, 0.5f, 1f] },
        { int.MaxValue, [0.5f, 2f, 1f, 0.3f, 0.8f, 0.5f, 0.5f, 1f] },
    };

    [Theory]
    [MemberData(nameof(StoredDifficulties))]
    public void The_difficulty_is_read_from_the_stored_setting_and_sets_every_timing(int? stored, float[] expected)
    {
        // Null leaves the setting unwritten, which is the case of a fresh install. The value has
        // to be stored before Duel, because the AI has already taken its difficulty by the time
        // Duel returns.
        if (stored is { } value)
        {
            Engine.Settings.SetInt(SettingKeys.EnemyDifficulty, value);
        }

        var ai = Duel(playerAt: 9f);

        Assert.Equal(stored is >= 0 and <= 2 ? stored : 1, (int)ai.currentDifficulty);
        Assert.Equal(expected, new[] { ai.reactionTime, ai.attackInterval, ai.movementInterval, ai.evasionReactionTime, ai.aggressionLevel, ai.DodgeChance, ai.VulnerableAttackChance, ai.ComboChance });
        // The four ranges are the same for each difficulty; only the timings and chances above
        // differ.
        Assert.Equal((15f, 10f, 6f, 8f), (ai.detectionRange, ai.beamRange, ai.saberRange, ai.optimalRange));
    }

    [Fact]
    public void A_difficulty_given_to_the_AI_itself_wins_over_the_stored_one()
    {
        Engine.Settings.SetInt(SettingKeys.EnemyDifficulty, 0);
        // The stored 0 would give a reaction time of 1.5, so the 0.1 expected below can only come
        // from the override.
        var ai = Duel(playerAt: 9f, configure: a => a.difficultyOverride = Difficulty.Hard);

        Assert.Equal((Difficulty.Hard, 0.1f), (ai.currentDifficulty, ai.reactionTime));
    }

    /// <summary>
    /// The rows sit on both sides of the limits. A facing player is evaded at 9 m but not at 11 m;
    /// 12 m still counts as tactical, while 12.5 m calls for an approach. A player that moved 0.5 m
    /// closer does not count as retreating.
    /// </summary>
    public static TheoryData<float, bool, float, string> MovementCases => new()
    {
        // distance, the player faces the enemy, how far the player moved away from the enemy since the last decision → routine
        { 5f, false, 0f, "PerformStep" },
        { 5f, false, 0.5f, "PerformEvasiveMovement" },
        { 5f, true, 0f, "PerformEvasiveMovement" },
        { 9f, false, 0f, "PerformTacticalPositioning" },
        { 9f, true, 0f, "PerformEvasiveMovement" },
        { 9f, false, -0.5f, "PerformTacticalPositioning" },
        { 11f, true, 0f, "PerformTacticalPositioning" },
        { 12f, false, 0f, "PerformTacticalPositioning" },
        { 12.5f, false, 0f, "PerformApproachMovement" },
        { 150f, false, 0f, "PerformAggressiveApproach" },
    };

    [Theory]
    [MemberData(nameof(MovementCases))]
    public void The_movement_decision_follows_the_distance_bands_and_evades_a_facing_or_retreating_player(float distance, bool facing, float movedAway, string expected)
    {
        // The player is set up short of the distance and then moved, so it ends exactly at it.
        // With distance 5 and movedAway 0.5 it starts at 4.5, where the AI last saw it, and stands
        // at 5 when the decision is made.
        var ai = Duel(playerAt: distance - movedAway, playerFacesEnemy: facing);
        ai.PlayerGear!.Transform.Position += new Vector3(0, 0, movedAway);

        ai.DecideMovement(distance);

        Assert.Equal([expected], decisions);
        Assert.Equal(AIState.Moving, ai.CurrentState);
        // The decision must store the player's new position, since the next decision measures the
        // player's movement from it.
        Assert.Equal(ai.PlayerGear.Transform.Position, ai.LastPlayerPosition);
    }

    /// <summary>
    /// Saber range is 6, so 6 strikes and 6.01 shoots. For a stunned player one value is drawn
    /// against a chance of 0.5: 0.4 attacks even at low aggression, while 0.6 and 0.9 fall back to
    /// the usual rule. That rule idles at aggression 0.2 and attacks by distance at 0.8.
    /// </summary>
    public static TheoryData<float, string, float, float?, string> ActionCases => new()
    {
        // distance, the player's state, aggression, the random draw (null: none may be drawn) → routine
        { 6f, "idle", 0.8f, null, "PerformSaberAttack" },
        { 6.01f, "idle", 0.8f, null, "PerformPredictiveBeamAttack" },
        { 3f, "stepping", 0.8f, null, "PerformIdleMovement" },
        { 3f, "idle", 0.2f, null, "PerformIdleMovement" },
        { 3f, "stunned", 0.2f, 0.4f, "PerformSaberAttack" },
        { 3f, "stunned", 0.2f, 0.6f, "PerformIdleMovement" },
        { 8f, "stunned", 0.8f, 0.9f, "PerformPredictiveBeamAttack" },
    };

    [Theory]
    [MemberData(nameof(ActionCases))]
    public void The_attack_decision_strikes_within_saber_range_shoots_beyond_and_spares_a_stepping_player(float distance, string playerState, float aggression, float? draw, string expected)
    {
        var ai = Duel(playerAt: 20f);
        var player = ai.PlayerGear!;
        player.Transform.Position = new Vector3(0, GearScene.StandingHeight, distance);
        ai.aggressionLevel = aggression;
        if (draw is { } d)
        {
            draws.Enqueue(d);
        }

        if (playerState == "stepping")
        {
            player.HandleMovementInput(new Vector2(1, 0), Bramlot.Game.Input.VirtualPad.MovementType.Step);
        }
        else if (playerState == "stunned")
        {
            // The second argument makes the hit a stunning one, which puts the player into the
            // vulnerable state.
            player.TakeDamage(10f, true, false, Vector3.Zero);
        }

        // Replaces Duel's probe, which would quietly answer 0.5. A draw too many throws here and a
        // draw too few leaves a value in the queue for the last check, so the number of draws is
        // tested exactly.
        ai.DrawProbe = () => draws.Count > 0 ? draws.Dequeue() : throw new InvalidOperationException("an unexpected random draw");
        ai.DecideAction(distance);

        Assert.Equal([expected], decisions);
        Assert.Equal(AIState.Attacking, ai.CurrentState);
        Assert.Empty(draws);
    }

    /// <summary>
    /// The upper counts are the 20 seconds divided by the attack interval: 20 / 3.5 gives 5 for
    /// Easy, 20 / 2 gives 10 for Normal and 20 / 0.8 gives 25 for Hard. The lower counts leave room
    /// for manoeuvres that hold up an attack.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 3, 5)]
    [InlineData(Difficulty.Normal, 7, 10)]
    [InlineData(Difficulty.Hard, 18, 25)]
    public void The_combat_loop_decides_at_the_cadence_of_its_difficulty(Difficulty difficulty, int fewest, int most)
    {
        // A player standing 9 m away with its back turned is shot at each time an attack is due.
        var ai = Duel(playerAt: 9f, enabled: true, configure: a => a.difficultyOverride = difficulty);
        var attacks = new List<float>();
        // Takes the place of the probe set by Duel and keeps only attack decisions; movement
        // decisions come in between and have a cadence of their own.
        ai.DecisionProbe = name =>
        {
            if (name is "PerformPredictiveBeamAttack" or "PerformSaberAttack" or "PerformIdleMovement")
            {
                attacks.Add(Engine.Time.Now);
            }
        };

        scene.Host.StepSeconds(20f);

        Assert.True(attacks.Count >= fewest && attacks.Count <= most, $"{attacks.Count} attack decisions: {string.Join(", ", attacks)}");

        // The first is due an attack interval after the scene's start, like every next one after the last.
        attacks.Insert(0, 0f);
        for (var i = 1; i < attacks.Count; i++)
        {
            // An attack may not come early, apart from rounding, but may wait for the reaction
            // time and a manoeuvre under way. On Normal the gap may run from 1.99 to 3.7 seconds.
            Assert.InRange(attacks[i] - attacks[i - 1], ai.attackInterval - 0.01f, ai.attackInterval + ai.reactionTime + 1.2f);
        }
    }

    [Fact]
    public void Every_decision_pass_draws_from_the_engine_seed_so_the_same_seed_decides_the_same()
    {
        // Each call builds and disposes a scene of its own, so two calls have only the seed in
        // common.
        string Decisions(int seed)
        {
            using var other = new GearScene();
            // Reseeded before the Gears and the AI exist, so their first draws already come from
            // this seed.
            other.Engine.Random.Reseed(seed);
            var names = new List<string>();
            other.Gear("Player Gear", new Vector3(0, 0, 5));
            var enemy = GearScene.Gear(other.Engine, "Enemy Gear", new Vector3(0, GearScene.StandingHeight, 0));
            var ai = enemy.SceneObject.AddComponent<EnemyAI>();
            ai.difficultyOverride = Difficulty.Hard;
            ai.DecisionProbe = names.Add;
            for (var i = 0; i < 600; i++)
            {
                other.Host.Step();
                // Adds the enemy's position after each frame to the decision names, so a
                // difference in movement shows up even when the decisions are the same. The
                // invariant culture keeps decimal commas out of a text that is joined by commas.
                names.Add(MathF.Round(enemy.Transform.Position.X, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            // Makes sure the comparison has something random in it: the direction of this step
            // leans by two draws.
            Assert.Contains("PerformStep", names);
            return string.Join(',', names);
        }

        Assert.Equal(Decisions(11), Decisions(11));
        Assert.NotEqual(Decisions(11), Decisions(12));
    }

    /// <summary>
    /// The first draw picks the side, with 0.5 already on the plus side. The second picks the move:
    /// below 0.7 is a sidestep, and 0.7 itself is a jump.
    /// </summary>
    public static TheoryData<float, float, string> EvasionDraws => new()
    {
        // s, m → what the Gear does
        { 0.2f, 0.69f, "step -side" },
        { 0.5f, 0.2f, "step +side" },
        { 0.9f, 0.2f, "step +side" },
        { 0.2f, 0.7f, "jump" },
    };

    [Theory]
    [MemberData(nameof(EvasionDraws))]
    public void An_evasion_sidesteps_either_way_or_jumps_through_the_Gears_commands(float s, float m, string expected)
    {
        var ai = Duel(playerAt: 5f);
        var gear = ai.OwnGear!;
        Queue(s, m, 0f);
        // Forward cross up, for an enemy that faces +z. The result is (-1, 0, 0), so side points
        // to -x and -side to +x.
        var side = Vec.Normalize(Vector3.Cross(Vector3.UnitZ, Vector3.UnitY));

        Start(ai, Manoeuvre.EvasiveMovement);

        if (expected == "jump")
        {
            Assert.True(gear.IsJumping);
        }
        else
        {
            Assert.Equal(MovementState.Stepping, gear.CurrentMovementState);
            Assert.Equal(expected == "step +side" ? side : -side, gear.GetStepDirection());
        }

        // The sidestep hands back to Combat at its own end, before the evasion's.
        AssertBackToCombatAfter(ai, expected == "jump" ? 0.6f : 0.5f);
    }

    [Fact]
    public void A_step_follows_the_world_direction_even_when_the_camera_looks_the_other_way()
    {
        // The camera looks back along -z. If the step were read relative to the camera, +x would
        // turn into -x and the distance checked below would be negative.
        scene.Camera(new Vector3(0, 3, 20), Rotation.Euler(0f, 180f, 0f));
        var ai = Duel(playerAt: 9f);
        var gear = ai.OwnGear!;
        var start = gear.Transform.Position;

        Start(ai, Manoeuvre.StepInDirection, Vector3.UnitX);
        scene.Host.StepSeconds(0.3f);

        Assert.InRange(gear.Transform.Position.X - start.X, 4f, 6f);
        Assert.InRange(MathF.Abs(gear.Transform.Position.Z - start.Z), 0f, 0.01f);
    }

    [Fact]
    public void A_step_away_from_a_close_player_leans_by_the_two_random_offsets()
    {
        var ai = Duel(playerAt: 4f);
        var gear = ai.OwnGear!;
        // An offset is the draw less one half, so these two values give 0 and -0.5.
        Queue(0.5f, 0f);

        Start(ai, Manoeuvre.Step);
        scene.Host.Step();

        // Away from the player is -z; the offsets (0, -0.5) leave it there, and the step snaps to the nearer axis.
        Assert.Equal(MovementState.Stepping, gear.CurrentMovementState);
        Assert.Equal(-Vector3.UnitZ, gear.GetStepDirection());
        AssertBackToCombatAfter(ai, 0.5f);
    }

    /// <summary>
    /// The jump is held for half a second plus the draw, so 0 gives 0.5 and 1 gives 1.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1.5f)]
    public void A_jump_is_held_for_its_drawn_time_and_then_let_go(float draw, float held)
    {
        var ai = Duel(playerAt: 9f);
        var gear = ai.OwnGear!;
        Queue(draw);

        Start(ai, Manoeuvre.Jump);
        // Looks 0.05 seconds before the release and, after the next step, 0.05 seconds past it,
        // which pins the release to that window.
        scene.Host.StepSeconds(held - 0.05f);
        Assert.True(gear.IsJumping);
        Assert.True(gear.Transform.Position.Y > 1f);
        scene.Host.StepSeconds(0.1f);
        Assert.False(gear.IsJumping);
        // The AI hands back 0.3 seconds after the release, and about 0.05 of that has already gone
        // by.
        AssertBackToCombatAfter(ai, 0.3f - 0.05f);
    }

    [Fact]
    public void A_dash_is_held_for_its_drawn_time_and_then_let_go()
    {
        var ai = Duel(playerAt: 9f);
        var gear = ai.OwnGear!;
        Queue(0.5f);

        Start(ai, Manoeuvre.Dash);
        Assert.True(gear.IsDashing);
        scene.Host.StepSeconds(0.5f);
        Assert.True(gear.IsDashing);
        // The dash is still on after 0.5 seconds and must be over after 0.6, so the release falls
        // in between. The hand-back follows half a second later, less the 0.05 taken to have
        // passed since the release.
        scene.Host.StepSeconds(0.1f);
        Assert.False(gear.IsDashing);
        AssertBackToCombatAfter(ai, 0.5f - 0.05f);
    }

    [Fact]
    public void The_jumping_zigzag_sends_three_jumps_steering_to_alternate_sides()
    {
        var ai = Duel(playerAt: 30f);
        var gear = ai.OwnGear!;
        Queue(0f, 0f, 0f, 0f);
        var commands = new List<string>();
        var sides = new List<int>();
        ai.CommandProbe = (command, direction) =>
        {
            commands.Add(command);
            // Only the side of the steering matters. Walk is sent over and over while steering, so
            // a sign is stored only when it differs from the last one, and three legs leave three
            // entries.
            var sign = MathF.Sign(direction.X);
            if (command == "Walk" && (sides.Count == 0 || sides[^1] != sign))
            {
                sides.Add(sign);
            }
        };

        var routine = Start(ai, Manoeuvre.JumpingZigzagApproach);
        // Waits on the job itself and not on the AI's state, so the final Release has been sent
        // when the commands are checked.
        scene.Host.RunUntil(() => !routine.IsRunning, 10f, "the zigzag's end");

        Assert.Equal(3, commands.Count(c => c == "StartJump"));

        // The first draw (0) picks the flag that steers to -side, which is +x here.
        Assert.Equal([1, -1, 1], sides);
        Assert.Equal("Release", commands[^1]);

        // The Gear refuses what comes during its landing stun; the rest carries it towards the player.
        Assert.True(gear.Transform.Position.Z > 1f, $"the zigzag should close in, reached z = {gear.Transform.Position.Z}");
    }

    public static TheoryData<string, string> CommandSequences => new()
    {
        // routine → the commands it sends, a run of walk inputs (one a frame while steering) shown once
        { "PerformIdleMovement", "" },
        { "PerformJump", "StartJump StopJump" },
        { "PerformDash", "Dash EndDash" },
        { "PerformStepInDirection", "Step" },
        { "PerformTacticalPositioning", "Step" },
        { "PerformApproachMovement", "StartJump StopJump Dash EndDash Walk Release" },
        { "PerformJumpDashZigzag", "StartJump StopJump Dash EndDash Walk Release" },
        { "PerformMultipleAirDash", "StartJump StopJump Walk Dash Walk Release EndDash StartJump StopJump Walk Dash Walk Release EndDash" },
        { "PerformSaberAttack", "Saber Saber" },
        { "PerformPredictiveBeamAttack", "Beam" },
    };

    [Theory]
    [MemberData(nameof(CommandSequences))]
    public void Each_manoeuvre_acts_only_through_the_Gears_commands(string routine, string expected)
    {
        // The saber attack needs the player inside its range of 6; the other routines are run from
        // 9 m. The Gear is armed in each case, though only the two attacks use the weapons.
        var ai = Duel(playerAt: routine == "PerformSaberAttack" ? 5f : 9f, armed: true);
        var commands = new List<string>();
        ai.CommandProbe = (command, _) =>
        {
            // Drops a Walk that directly follows another Walk. A Walk after a different command is
            // kept, so "Walk Dash Walk" stays three entries.
            if (command != "Walk" || commands.Count == 0 || commands[^1] != command)
            {
                commands.Add(command);
            }
        };
        // Only the first draw is fixed at 0; later ones fall back to Duel's 0.5.
        Queue(0f);
        // The last arm takes any other name as the beam attack, so a new row in CommandSequences
        // needs an arm here as well.
        var (manoeuvre, direction) = routine switch
        {
            "PerformIdleMovement" => (Manoeuvre.IdleMovement, Vector3.Zero),
            "PerformJump" => (Manoeuvre.Jump, Vector3.Zero),
            "PerformDash" => (Manoeuvre.Dash, Vector3.Zero),
            "PerformStepInDirection" => (Manoeuvre.StepInDirection, Vector3.UnitX),
            "PerformTacticalPositioning" => (Manoeuvre.TacticalPositioning, Vector3.Zero),
            "PerformApproachMovement" => (Manoeuvre.ApproachMovement, Vector3.Zero),
            "PerformJumpDashZigzag" => (Manoeuvre.JumpDashZigzag, Vector3.Zero),
            "PerformMultipleAirDash" => (Manoeuvre.MultipleAirDash, Vector3.Zero),
            "PerformSaberAttack" => (Manoeuvre.SaberAttack, Vector3.Zero),
            _ => (Manoeuvre.PredictiveBeamAttack, Vector3.Zero),
        };

        var running = Start(ai, manoeuvre, direction);
        scene.Host.RunUntil(() => !running.IsRunning, 10f, routine + "'s end");

        Assert.Equal(expected, string.Join(' ', commands));
    }

    [Fact]
    public void A_saber_attack_faces_the_player_strikes_and_forces_the_finishing_thrust()
    {
        var ai = Duel(playerAt: 5f, armed: true);
        var gear = ai.OwnGear!;
        var player = ai.PlayerGear!;
        // Still 5 m away, since 3 and 4 make 5, but off to the side. An enemy left facing +z would
        // have a dot product of only 0.8 with this direction and fail the check for 0.95 below.
        player.Transform.Position = new Vector3(3, GearScene.StandingHeight, 4);
        Queue(0f);

        Start(ai, Manoeuvre.SaberAttack);
        scene.Host.StepSeconds(0.3f);

        Assert.True(gear.saberAttack!.IsAttacking());
        var facing = gear.Transform.Forward;
        Assert.True(Vector3.Dot(Vec.Normalize(facing), Vec.Normalize(new Vector3(3, 0, 4))) > 0.95f, $"faces {facing}");
        scene.Host.RunUntil(() => gear.saberAttack.SecondAttackRequested, 1.5f, "the forced second strike");
        scene.Host.RunUntil(() => ai.CurrentState == AIState.Combat, 3f, "the end of the attack");
    }

    [Fact]
    public void A_saber_attack_after_the_battle_has_ended_sends_nothing()
    {
        var ai = Duel(playerAt: 5f, armed: true);
        var manager = Engine.CreateObject("GameManager").AddComponent<GameManager>();
        // The enemy is armed and the player in range, so this flag is what keeps the attack from
        // starting.
        manager.gameEnded = true;

        Start(ai, Manoeuvre.SaberAttack);

        AssertBackToCombatAfter(ai, 0.3f);
        Assert.False(ai.OwnGear!.saberAttack!.IsAttacking());
    }

    [Fact]
    public void A_beam_attack_at_a_player_who_has_not_moved_aims_straight_at_it_and_fires()
    {
        var ai = Duel(playerAt: 9f, armed: true);
        var gear = ai.OwnGear!;
        // Turned a quarter away from the player, so that facing it afterwards proves the attack
        // did the aiming.
        gear.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);

        Start(ai, Manoeuvre.PredictiveBeamAttack);

        // No frame is stepped after Start, so the turn must happen within the starting call. The
        // shot follows later: the full 8 rounds are still there now, and 7 remain 0.1 seconds on.
        Assert.True(Vector3.Dot(gear.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(8, gear.CurrentBeamAmmo);
        scene.Host.StepSeconds(0.1f);
        Assert.Equal(7, gear.CurrentBeamAmmo);
        AssertBackToCombatAfter(ai, 0.7f - 0.05f);
    }

    public static TheoryData<float, bool, string> DamageCases => new()
    {
        // distance, the hit stuns → what the AI does about it
        { 5f, false, "evade" },
        { 5f, true, "nothing" },
        { 9f, false, "shoot sooner" },
        { 12f, false, "move sooner" },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_hit_makes_a_Gear_on_its_feet_evade_close_by_or_bring_its_next_decision_forward(float distance, bool stuns, string expected)
    {
        var ai = Duel(playerAt: distance);
        // Taken before the hit, as the values that must stay unchanged in the cases that bring
        // nothing forward.
        var (attack, movement) = (ai.LastAttackTime, ai.LastMovementTime);

        // The AI is switched off and no frame follows, so what is checked below must be the direct
        // answer to the hit and not the work of the combat loop.
        ai.OwnGear!.TakeDamage(50f, stuns, false, Vector3.Zero);
        var now = Engine.Time.Now;

        Assert.Equal(expected == "evade" ? ["PerformEvasiveMovement"] : [], decisions);
        // The last attack is dated back so that the next is due in half a second: with Normal's
        // interval of 2, now - 1.5 plus 2 is now + 0.5. The movement time below works the same
        // way, with an interval of 1 and 0.2 seconds left.
        Assert.Equal(expected == "shoot sooner" ? now - 2f + 0.5f : attack, ai.LastAttackTime, 4);
        Assert.Equal(expected == "move sooner" ? now - 1f + 0.2f : movement, ai.LastMovementTime, 4);
        // A hit that does not stun raises the aggression from Normal's 0.8 to 1; a stunning one
        // leaves it alone.
        Assert.Equal(stuns ? 0.8f : 1f, ai.aggressionLevel, 4);
    }

    [Fact]
    public void A_stunning_hit_mid_manoeuvre_freezes_the_Gear_and_the_decisions_until_the_stun_is_over()
    {
        var ai = Duel(playerAt: 30f, enabled: true, configure: a => a.difficultyOverride = Difficulty.Hard);
        var gear = ai.OwnGear!;
        // The hit has to land during a manoeuvre, so the test waits until the Gear is really
        // walking or dashing.
        scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Walking || gear.IsDashing, 5f, "the approach to get going");
        decisions.Clear();

        gear.TakeDamage(100f, true, false, Vector3.Zero);
        var stunnedAt = gear.Transform.Position;
        // Still inside the stun: the Gear must not have slid on, and no new decision may have been
        // made.
        scene.Host.StepSeconds(0.9f);

        Assert.Equal(MovementState.HitStun, gear.CurrentMovementState);
        Assert.InRange(Vec.HorizontalDistance(gear.Transform.Position, stunnedAt), 0f, 0.01f);
        Assert.Empty(decisions);

        scene.Host.StepSeconds(2f);
        Assert.NotEmpty(decisions);
        Assert.True(Vec.HorizontalDistance(gear.Transform.Position, stunnedAt) > 1f, "the Gear should move again after the stun");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_calm_AI_waits_until_the_player_comes_within_detection_range_or_hits_it(bool hit)
    {
        // Set before the AI's first frame. At 20 m the player is outside the detection range of
        // 15.
        var ai = Duel(playerAt: 20f, enabled: true, configure: a => a.isAggressive = false);
        scene.Host.StepSeconds(3f);
        Assert.Equal(AIState.Idle, ai.CurrentState);
        Assert.Empty(decisions);

        if (hit)
        {
            ai.OwnGear!.TakeDamage(10f, false, false, Vector3.Zero);
        }
        else
        {
            // Half a metre outside the range for half a second changes nothing; at 14.9 a single
            // frame is enough to start the combat.
            ai.PlayerGear!.Transform.Position = new Vector3(0, GearScene.StandingHeight, 15.5f);
            scene.Host.StepSeconds(0.5f);
            Assert.False(ai.IsInCombat);
            ai.PlayerGear.Transform.Position = new Vector3(0, GearScene.StandingHeight, 14.9f);
            scene.Host.Step();
        }

        Assert.True(ai.IsInCombat);
        scene.Host.StepSeconds(1f);
        Assert.NotEmpty(decisions);
    }

    [Fact]
    public void Without_another_Gear_nothing_starts_and_nothing_is_logged()
    {
        // Built without Duel, which would put a second Gear into the scene.
        var enemy = GearScene.Gear(Engine, "Enemy Gear", new Vector3(0, GearScene.StandingHeight, 0));
        var ai = enemy.SceneObject.AddComponent<EnemyAI>();

        scene.Host.StepSeconds(3f);

        Assert.Equal((AIState.Idle, false, null), (ai.CurrentState, ai.IsInCombat, ai.PlayerGear));
        Assert.Equal(0, scene.Host.LogSink.Count(LogLevel.Warning) + scene.Host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_player_is_replaced_by_another_Gear_or_ends_the_combat()
    {
        var ai = Duel(playerAt: 9f, enabled: true);
        // Present from the start, so the AI has another Gear to turn to once its first target is
        // gone.
        var third = GearScene.Gear(Engine, "Other Gear", new Vector3(20, GearScene.StandingHeight, 0));
        scene.Host.StepSeconds(2f);

        Engine.Destroy(ai.PlayerGear!.SceneObject);
        scene.Host.StepSeconds(1f);
        Assert.Same(third, ai.PlayerGear);
        Assert.True(ai.IsInCombat);

        Engine.Destroy(third.SceneObject);
        // With no Gear left to fight, the AI has to fall back to Idle by itself, without an error
        // in the log.
        scene.Host.StepSeconds(4f);
        Assert.Equal((AIState.Idle, false), (ai.CurrentState, ai.IsInCombat));
        Assert.Equal(0, scene.Host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_player_hidden_while_it_respawns_stays_the_target_and_the_fight_goes_on_when_it_is_back()
    {
        var ai = Duel(playerAt: 9f, enabled: true);
        var player = ai.PlayerGear!;
        scene.Host.StepSeconds(2f);

        // Hidden but not destroyed, so the AI's reference stays valid and must not be dropped or
        // replaced.
        player.SceneObject.SetActive(false);
        scene.Host.StepSeconds(2f);
        Assert.Same(player, ai.PlayerGear);
        Assert.True(ai.IsInCombat);

        player.SceneObject.SetActive(true);
        decisions.Clear();
        scene.Host.StepSeconds(3f);
        Assert.NotEmpty(decisions);
        Assert.Equal(0, scene.Host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void An_AI_whose_own_Gear_is_switched_off_to_respawn_decides_nothing_until_it_is_back()
    {
        var ai = Duel(playerAt: 9f, enabled: true);
        scene.Host.StepSeconds(2f);

        // Switches off only the Gear component. The AI stays enabled, so it has to notice for
        // itself that its Gear cannot act.
        ai.OwnGear!.Enabled = false;
        scene.Host.StepSeconds(1f);
        // Forgets what was decided up to the first second after the switch, so the two seconds
        // that follow must be free of decisions.
        decisions.Clear();
        scene.Host.StepSeconds(2f);
        Assert.Empty(decisions);
        Assert.True(ai.IsInCombat);

        ai.OwnGear.Enabled = true;
        scene.Host.StepSeconds(2f);
        Assert.NotEmpty(decisions);
    }

    [Fact]
    public void An_AI_whose_object_was_switched_off_and_on_fights_on_and_finishes_its_manoeuvre()
    {
        var ai = Duel(playerAt: 9f, enabled: true);
        scene.Host.StepSeconds(2f);
        // Gives a job that is under way when the object goes off, so its handle can show later
        // that it did not hang.
        var jump = Start(ai, Manoeuvre.Jump);

        ai.SceneObject.SetActive(false);
        scene.Host.StepSeconds(0.5f);
        ai.SceneObject.SetActive(true);
        decisions.Clear();
        scene.Host.StepSeconds(3f);

        Assert.False(jump.IsRunning);
        Assert.True(ai.IsInCombat);
        Assert.NotEmpty(decisions);
    }

    [Fact]
    public void In_the_battle_the_referee_keeps_the_AI_off_through_the_countdown_and_after_the_end()
    {
        // Needs the game's own battle scene with its referee, so it runs in a separate host and
        // not in the class's scene. In a type name, Engine means the namespace and not the
        // property above.
        using var host = new Engine.Hosting.HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e));
        host.LoadScene(SceneNames.BattleScene);
        var enemy = host.Engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()!;
        var ai = enemy.GetComponent<EnemyAI>()!;
        var manager = GameManager.Instance!;
        var start = enemy.Transform.Position;

        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        // Leaves out the height, so a Gear that settles onto the ground does not count as moving.
        Assert.False(enemy.Transform.Position.X != start.X || enemy.Transform.Position.Z != start.Z, "the enemy should not move during the countdown");
        // Gives the referee one more frame after the countdown to switch the AI on.
        host.Step();
        Assert.True(ai.Enabled);

        host.RunUntil(() => Vec.HorizontalDistance(enemy.Transform.Position, start) > 1f, 5f, "the enemy to move");
        // Ends the battle by calling the referee directly. The AI must be off as soon as the call
        // returns, as no frame is stepped before the check.
        manager.OnEnemyDestroyed();
        Assert.False(ai.Enabled);
    }

    [Fact]
    public void Steering_and_the_combat_loop_allocate_nothing_from_frame_to_frame()
    {
        var ai = Duel(playerAt: 30f);
        // Five seconds of steering outlast the second of warm-up and the 120 frames measured, so
        // the manoeuvre is active throughout.
        var steering = Start(ai, Manoeuvre.MoveWhileDashing, Vector3.UnitZ, 5f);
        scene.Host.StepSeconds(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(120);
        // Read before any assertion, because the assertions may allocate on this thread too. The
        // counter covers the current thread only.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two seconds of walk inputs and of the loop waking (disabled, it decides nothing).
        Assert.True(steering.IsRunning);
        Assert.Equal(MovementState.Walking, ai.OwnGear!.CurrentMovementState);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Manoeuvres_and_decisions_allocate_nothing_once_the_pool_of_jobs_is_warm()
    {
        // Unarmed and without steps or dashes: the Gear's own shot, strike, step timer and dash
        // sound make objects of their own, which are not the AI's to count.
        var ai = Duel(playerAt: 20f);
        // One fixed load, run twice: the first run fills the pool and the second is measured. The
        // four seconds at its end let the jobs finish, so they can be used again.
        void Round()
        {
            ai.StartManoeuvre(Manoeuvre.Jump);
            ai.StartManoeuvre(Manoeuvre.PredictiveBeamAttack);
            ai.StartManoeuvre(Manoeuvre.Steer, Vector3.UnitX, 1f);
            ai.StartManoeuvre(Manoeuvre.MoveWhileDashing, Vector3.UnitX, 0.5f);
            // Low aggression sends the decision below to the idle routine, which fires nothing.
            // The Normal value is put back afterwards, so both rounds start alike.
            ai.aggressionLevel = 0.2f;
            ai.DecideAction(20f);
            ai.aggressionLevel = 0.8f;
            scene.Host.StepSeconds(4f);
        }

        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that a decision was made at all; otherwise zero bytes would prove little.
        Assert.Contains("PerformIdleMovement", decisions);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Sets up the player and the enemy and returns the enemy's AI after its first frame, ready for
    /// the test. By default the AI is then switched off and draws from the queue; with enabled set
    /// it goes on deciding by itself with the engine's random numbers. Use configure for values the
    /// AI must have before that first frame.
    /// </summary>
    private EnemyAI Duel(float playerAt, bool playerFacesEnemy = false, bool enabled = false, bool armed = false, Action<EnemyAI>? configure = null)
    {
        // The enemy at the origin facing +z; the player ahead of it, turned away unless asked.
        var player = GearScene.Gear(Engine, "Player Gear", new Vector3(0, GearScene.StandingHeight, playerAt));
        player.isPlayer = true;
        player.Transform.Rotation = Rotation.Euler(0f, playerFacesEnemy ? 180f : 0f, 0f);
        var enemy = GearScene.Gear(Engine, "Enemy Gear", new Vector3(0, GearScene.StandingHeight, 0));
        if (armed)
        {
            var saber = enemy.SceneObject.AddComponent<SaberAttack>();
            Engine.CreateObject("SaberBlade", enemy.Transform).Transform.LocalPosition = new Vector3(0.4f, 1.4f, 0.3f);
            enemy.saberAttack = saber;
            enemy.beamProjectileTemplate = BattleScene.AddBeamTemplate(Engine);
        }

        var ai = enemy.SceneObject.AddComponent<EnemyAI>();
        // Hooked up before the first frame, so no decision is missed; the names gathered during
        // the setup are cleared at the end.
        ai.DecisionProbe = decisions.Add;
        configure?.Invoke(ai);
        if (!enabled)
        {
            // Quiet: the routines under test are started by hand, and the loop decides nothing.
            scene.Host.Step();
            // Switched off only after one frame, so that the AI has started up and found its
            // player.
            ai.Enabled = false;
            ai.DrawProbe = () => draws.Count > 0 ? draws.Dequeue() : 0.5f;

            // Past the Gears' opening weapon cooldowns.
            scene.Host.StepSeconds(armed ? 1.6f : 0.1f);
        }
        else
        {
            scene.Host.Step();
        }

        decisions.Clear();
        return ai;
    }

    private void Queue(params float[] values)
    {
        foreach (var v in values)
        {
            draws.Enqueue(v);
        }
    }

    // The manoeuvre runs as a decision would have started it: the AI is busy until it hands back.
    private static JobHandle Start(EnemyAI ai, Manoeuvre manoeuvre, Vector3 direction = default, float duration = 0f)
    {
        // AssertBackToCombatAfter waits for the Combat state. If the AI were still in it from
        // before, that wait would end at once and the check would fail as too early.
        ai.CurrentState = AIState.Moving;
        return ai.StartManoeuvre(manoeuvre, direction, duration);
    }

    /// <summary>
    /// Passes only if the AI returns to Combat within 0.05 seconds either side of the given time,
    /// counted from this call: 0.5 accepts 0.45 to 0.55. The wait also ends shortly after that
    /// window, before its own time limit, so a late routine fails on the state check below.
    /// </summary>
    private void AssertBackToCombatAfter(EnemyAI ai, float seconds)
    {
        var until = Engine.Time.Now + seconds;
        scene.Host.RunUntil(() => ai.CurrentState == AIState.Combat || Engine.Time.Now > until + 0.05f, seconds + 0.2f, "the routine's end");
        Assert.Equal(AIState.Combat, ai.CurrentState);
        Assert.InRange(Engine.Time.Now - until, -0.05f, 0.05f);
    }
}
