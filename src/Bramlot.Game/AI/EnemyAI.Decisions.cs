using System.Collections;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.AI;

// The combat loop, its two decisions and their tests.
public sealed partial class EnemyAI
{
    // Waits of a fixed length are made once: a decision then allocates only the routines it starts.
    private static readonly WaitForSeconds tenth = new(0.1f);

    private WaitForSeconds? reactionWait;

    /// <summary>Test hook: when set, every random draw of the AI takes its next value in [0, 1] from here instead of the engine's source.</summary>
    internal Func<float>? DrawProbe { get; set; }

    /// <summary>Test hook: told the name of the routine each decision (and the evasion a hit sets off) starts.</summary>
    internal Action<string>? DecisionProbe { get; set; }

    /// <summary>Test hook: told every command the routines send to the Gear, with its world direction (zero for those without one).</summary>
    internal Action<string, Vector3>? CommandProbe { get; set; }

    /// <summary>
    /// The combat loop: every <see cref="reactionTime"/> (plus a tenth) it makes a movement
    /// decision when one is due and an attack decision when one is due, unless a routine is still
    /// in progress or its own Gear is stunned. A disabled AI (the countdown, the end of the
    /// battle, the continue dialog) and one whose Gear waits to respawn make no new decisions;
    /// the loop keeps waking so that it picks up again. A player lost at any moment is searched
    /// for after the next wait, and combat stops when there is none, so the AI never stays "in
    /// combat" with a loop that has ended.
    /// </summary>
    internal IEnumerator CombatBehavior()
    {
        while (isInCombat)
        {
            yield return ReactionWait();
            if (currentState != AIState.Combat)
            {
                continue;
            }

            if (!IsPlayerPresent || !player!.SceneObject.ActiveInHierarchy)
            {
                FindPlayer();
                if (!IsPlayerPresent)
                {
                    StopCombat();
                    yield break;
                }
            }

            if (!Enabled || IsBattleHeld() || gearController is { IsActiveAndEnabled: false })
            {
                continue;
            }

            var distance = DistanceToPlayer();
            if (gearController is not null && gearController.CurrentMovementState is GearController.MovementState.HitStun or GearController.MovementState.Knockdown)
            {
                yield return tenth;
                continue;
            }

            var now = Time.Now;
            var interval = distance > optimalRange * 1.5f ? movementInterval * 3f : movementInterval;
            if (now - lastMovementTime >= interval)
            {
                DecideMovement(distance);
                lastMovementTime = now;
            }

            if (attacksEnabled && now - lastAttackTime >= attackInterval)
            {
                DecideAction(distance);
                lastAttackTime = now;
            }

            aggressionLevel += (0.8f - aggressionLevel) * MathUtil.Clamp01(Time.DeltaTime * 0.1f);
            yield return tenth;
        }
    }

    /// <summary>Picks and starts the movement routine for this distance to the player.</summary>
    internal void DecideMovement(float distanceToPlayer)
    {
        currentState = AIState.Moving;
        var p = PlayerPosition;
        var displacement = p - lastPlayerPosition;
        var towardsMe = Vec.Normalize(Transform.Position - p);
        var isPlayerApproaching = Vector3.Dot(displacement, towardsMe) < 0f;

        var manoeuvre = ShouldEvadePlayer(distanceToPlayer, isPlayerApproaching) ? Manoeuvre.EvasiveMovement
            : distanceToPlayer > 140f ? Manoeuvre.AggressiveApproach
            : distanceToPlayer > optimalRange * 1.5f ? Manoeuvre.ApproachMovement
            : distanceToPlayer < optimalRange * 0.7f ? Manoeuvre.Step
            : Manoeuvre.TacticalPositioning;
        StartDecided(manoeuvre);
        lastPlayerPosition = p;
    }

    /// <summary>Picks and starts the attack (saber within <see cref="saberRange"/>, else beam) or, when not attacking, a short idle.</summary>
    internal void DecideAction(float distanceToPlayer)
    {
        currentState = AIState.Attacking;
        var attack = IsPlayerVulnerable() && Draw() < vulnerableAttackChance;
        if (!attack)
        {
            attack = ShouldAttackPlayer(distanceToPlayer);
        }

        StartDecided(!attack ? Manoeuvre.IdleMovement
            : distanceToPlayer <= saberRange ? Manoeuvre.SaberAttack
            : Manoeuvre.PredictiveBeamAttack);
    }

    /// <summary>True when the player closes in within 80 % of the preferred range, or, within beam range, when this Gear stands well ahead of the player's facing.</summary>
    internal bool ShouldEvadePlayer(float distanceToPlayer, bool isPlayerApproaching)
    {
        if (isPlayerApproaching && distanceToPlayer < optimalRange * 0.8f)
        {
            return true;
        }

        if (distanceToPlayer > beamRange || player is null)
        {
            return false;
        }

        return Vector3.Dot(Transform.Position - PlayerPosition, PlayerForward) > 0.8f;
    }

    /// <summary>Never against a stepping player; otherwise when the player faces this Gear or the AI is aggressive enough. The distance does not matter.</summary>
    internal bool ShouldAttackPlayer(float distanceToPlayer)
    {
        _ = distanceToPlayer;
        if (playerGearController is { IsAlive: true } && PlayerState == GearController.MovementState.Stepping)
        {
            return false;
        }

        if (player is not null && Vector3.Dot(Vec.Normalize(Transform.Position - PlayerPosition), PlayerForward) > 0.7f)
        {
            return true;
        }

        return aggressionLevel > 0.3f;
    }

    /// <summary>True while the player's Gear is in landing stun, hit stun or knockdown.</summary>
    internal bool IsPlayerVulnerable() =>
        playerGearController is { IsAlive: true }
        && PlayerState is GearController.MovementState.LandingStun or GearController.MovementState.HitStun or GearController.MovementState.Knockdown;

    private WaitForSeconds ReactionWait()
    {
        if (reactionWait is null || reactionWait.Seconds != reactionTime)
        {
            reactionWait = new WaitForSeconds(reactionTime);
        }

        return reactionWait;
    }

    /// <summary>A random float in [0, 1].</summary>
    private float Draw() => DrawProbe?.Invoke() ?? Random.Value;

    /// <summary>A random float in [<paramref name="a"/>, <paramref name="b"/>].</summary>
    private float Draw(float a, float b) => DrawProbe is { } probe ? MathUtil.Lerp(a, b, probe()) : Random.Range(a, b);

    /// <summary>A random integer in [<paramref name="a"/>, <paramref name="b"/>).</summary>
    private int DrawInt(int a, int b) =>
        DrawProbe is { } probe ? Math.Clamp(a + (int)(probe() * (b - a)), a, b - 1) : Random.Range(a, b);
}
