using System.Collections;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Input;

namespace Bramlot.Game.AI;

// The routines the decisions start: steps, evasions, jumps, dashes, approaches and the two
// attacks. They act only through the Gear's commands; the two attacks also turn the Gear to
// face their aim. Most of them hand the AI back to Combat at their end, which re-opens decisions.
public sealed partial class EnemyAI
{
    private static readonly WaitForSeconds wait005 = new(0.05f);
    private static readonly WaitForSeconds wait015 = new(0.15f);
    private static readonly WaitForSeconds wait02 = new(0.2f);
    private static readonly WaitForSeconds wait03 = new(0.3f);
    private static readonly WaitForSeconds wait04 = new(0.4f);
    private static readonly WaitForSeconds wait05 = new(0.5f);
    private static readonly WaitForSeconds wait06 = new(0.6f);
    private static readonly WaitForSeconds wait07 = new(0.7f);
    private static readonly WaitForSeconds wait1 = new(1f);
    private static readonly WaitForSeconds wait15 = new(1.5f);

    private bool HasGearAndPlayer => gearController is { IsAlive: true } && IsPlayerPresent;

    private Vector3 ToPlayer => Vec.Normalize(PlayerPosition - Transform.Position);

    private Vector3 Side => Vec.Normalize(Vector3.Cross(ToPlayer, Vector3.UnitY));

    /// <summary>A short pause that sends nothing.</summary>
    internal IEnumerator PerformIdleMovement()
    {
        yield return wait02;
        currentState = AIState.Combat;
    }

    /// <summary>One step along <paramref name="direction"/>; run by the Gear, and it leaves the AI's state alone.</summary>
    internal IEnumerator SimulateStep(Vector3 direction)
    {
        StepAlong(direction);
        yield return tenth;
    }

    /// <summary>One step along <paramref name="direction"/>, then half a second before the next decision.</summary>
    internal IEnumerator PerformStepInDirection(Vector3 direction)
    {
        if (gearController is { IsAlive: true })
        {
            StepAlong(direction);
        }

        yield return wait05;
        currentState = AIState.Combat;
    }

    /// <summary>Steps away from a player who is too close, a little off the straight line.</summary>
    internal IEnumerator PerformStep()
    {
        if (HasGearAndPlayer)
        {
            var away = Vec.Normalize(Transform.Position - PlayerPosition);
            var r1 = Draw(-0.5f, 0.5f);
            var r2 = Draw(-0.5f, 0.5f);
            var d = Vec.Normalize(new Vector3(away.X + r1, 0f, away.Z + r2));
            gearController!.StartRoutine(SimulateStep(d));
        }

        yield return wait05;
        currentState = AIState.Combat;
    }

    /// <summary>In the middle band: an aggressive AI sidesteps, a calmer one waits.</summary>
    internal IEnumerator PerformTacticalPositioning()
    {
        if (HasGearAndPlayer)
        {
            StartRoutine(aggressionLevel > 0.5f ? PerformStepInDirection(Side) : PerformIdleMovement());
        }

        yield return wait04;
        currentState = AIState.Combat;
    }

    /// <summary>Sidesteps to either side (70 %) or jumps (30 %).</summary>
    internal IEnumerator PerformEvasiveMovement()
    {
        if (HasGearAndPlayer)
        {
            var s = Draw();
            var m = Draw();
            StartRoutine(m < 0.7f ? PerformStepInDirection(s < 0.5f ? -Side : Side) : PerformJump());
        }

        yield return wait06;
        currentState = AIState.Combat;
    }

    /// <summary>Holds the jump for half a second to a second and a half.</summary>
    internal IEnumerator PerformJump()
    {
        if (gearController is { IsAlive: true })
        {
            Send("StartJump");
            gearController.StartJump();
            var until = Time.Now + Draw(0.5f, 1.5f);
            while (Time.Now < until)
            {
                yield return null;
            }

            Send("StopJump");
            gearController.StopJump();
        }

        yield return wait03;
        currentState = AIState.Combat;
    }

    /// <summary>Holds the boost dash for 0.3 to 0.8 seconds.</summary>
    internal IEnumerator PerformDash()
    {
        if (HasGearAndPlayer)
        {
            Send("Dash");
            gearController!.HandleDash(true);
            var until = Time.Now + Draw(0.3f, 0.8f);
            while (Time.Now < until)
            {
                yield return null;
            }

            Send("EndDash");
            gearController.HandleDash(false);
        }

        yield return wait05;
        currentState = AIState.Combat;
    }

    /// <summary>Steers along <paramref name="direction"/> for <paramref name="duration"/> seconds, then lets go; started just before a dash, which then takes the steered direction.</summary>
    internal IEnumerator MoveWhileDashing(Vector3 direction, float duration) => Steer(direction, duration, release: true);

    /// <summary>Closes in with one of four jump-and-dash patterns.</summary>
    internal IEnumerator PerformApproachMovement()
    {
        if (HasGearAndPlayer)
        {
            var k = DrawInt(0, 10);
            yield return k switch
            {
                <= 4 => PerformJumpDashApproach(),
                <= 6 => PerformJumpDashZigzag(),
                <= 8 => PerformMultipleAirDash(),
                _ => PerformJumpingZigzagApproach(),
            };
        }

        yield return wait02;
        currentState = AIState.Combat;
    }

    /// <summary>A jump, a boost dash, and a short steer towards the player.</summary>
    internal IEnumerator PerformJumpDashApproach()
    {
        yield return PerformJump();
        yield return wait02;
        yield return PerformDash();
        if (IsPlayerPresent)
        {
            yield return Steer(ToPlayer, 0.2f, release: true);
        }
    }

    /// <summary>A jump, a boost dash, then two short steers to alternate sides of the player.</summary>
    internal IEnumerator PerformJumpDashZigzag()
    {
        yield return PerformJump();
        yield return tenth;
        yield return PerformDash();
        yield return wait03;
        var flag = DrawInt(0, 2) == 0;
        for (var segment = 0; segment < 2 && IsPlayerPresent; segment++)
        {
            yield return Steer(Vec.Normalize(ToPlayer + (0.4f * (flag ? -Side : Side))), 0.2f, release: false);
            flag = !flag;
        }

        Release();
    }

    /// <summary>Two jumps, each followed by a boost dash steered at the player (the second a little to the side).</summary>
    internal IEnumerator PerformMultipleAirDash()
    {
        yield return PerformJump();
        yield return tenth;
        if (IsPlayerPresent)
        {
            StartRoutine(MoveWhileDashing(ToPlayer, 0.5f));
        }

        yield return PerformDash();
        yield return wait04;
        yield return PerformJump();
        yield return tenth;
        if (IsPlayerPresent)
        {
            StartRoutine(MoveWhileDashing(Vec.Normalize(ToPlayer + (0.3f * Side)), 0.5f));
        }

        yield return PerformDash();
    }

    /// <summary>Up to three jumps, each with a steer to alternate sides of the player.</summary>
    internal IEnumerator PerformJumpingZigzagApproach()
    {
        var total = 0f;
        var flag = DrawInt(0, 2) == 0;
        var jumps = 0;
        while (total < 2f && jumps < 3)
        {
            yield return PerformJump();
            if (IsPlayerPresent)
            {
                var d = Vec.Normalize(ToPlayer + (0.6f * (flag ? -Side : Side)));
                var elapsed = 0f;
                while (elapsed < 0.4f)
                {
                    Walk(d);
                    var dt = Time.DeltaTime;
                    elapsed += dt;
                    total += dt;
                    yield return null;
                }
            }

            yield return wait02;
            flag = !flag;
            jumps++;
        }

        Release();
    }

    /// <summary>Against a player very far away: chains overlapping jumps and dashes until within 30 m.</summary>
    internal IEnumerator PerformAggressiveApproach()
    {
        if (!HasGearAndPlayer)
        {
            currentState = AIState.Combat;
            yield break;
        }

        var dashes = 0;
        var distance = DistanceToPlayer();
        movementInterval = 0.3f;
        attackInterval = 3f;
        while (dashes <= 5 && distance > 30f && IsPlayerPresent)
        {
            StartRoutine(PerformJump());
            yield return wait005;
            StartRoutine(MoveWhileDashing(ToPlayer, 0.8f));
            StartRoutine(PerformDash());
            yield return wait015;
            dashes++;
            if (!IsPlayerPresent)
            {
                break;
            }

            distance = DistanceToPlayer();
            if (distance > 50f && dashes % 2 == 1)
            {
                StartRoutine(PerformJump());
                yield return wait005;
                StartRoutine(PerformDash());
                dashes++;
            }
        }

        movementInterval = 1f;
        attackInterval = 2f;
        if (distance > optimalRange * 1.5f)
        {
            yield return PerformApproachMovement();
        }

        currentState = AIState.Combat;
    }

    /// <summary>Faces the player and strikes, then forces the second strike of the combo.</summary>
    internal IEnumerator PerformSaberAttack()
    {
        yield return wait03;
        if (IsBattleOver())
        {
            currentState = AIState.Combat;
            yield break;
        }

        if (!HasGearAndPlayer)
        {
            yield return wait15;
            currentState = AIState.Combat;
            yield break;
        }

        var f = Vec.Normalize(PlayerPosition - Transform.Position);
        f.Y = 0f;
        if (!Vec.IsZero(f))
        {
            Transform.Rotation = Rotation.LookRotation(f, Vector3.UnitY);
        }

        Send("Saber");
        gearController!.AttackWithSaber();
        if (!(Draw() < comboChance))
        {
            yield return wait15;
            currentState = AIState.Combat;
            yield break;
        }

        yield return wait1;
        Send("Saber");
        gearController.AttackWithSaber();
        var saber = gearController.saberAttack is { IsAlive: true } s ? s : GetComponent<Combat.SaberAttack>();
        if (saber is null)
        {
            yield return wait15;
            currentState = AIState.Combat;
            yield break;
        }

        for (var i = 0; i < 3; i++)
        {
            yield return wait005;
            saber.ForceSecondAttack();
        }

        yield return wait15;
        currentState = AIState.Combat;
    }

    /// <summary>Turns towards where the player is heading and fires a beam.</summary>
    internal IEnumerator PerformPredictiveBeamAttack()
    {
        if (HasGearAndPlayer)
        {
            var p = PlayerPosition;
            var dt = Time.DeltaTime;

            // The lead is the player's displacement since the last movement decision over one
            // frame; a frame that took no time (a paused clock) has no lead.
            var velocity = dt > 0f ? (p - lastPlayerPosition) / dt : Vector3.Zero;
            var aim = Vec.Normalize(p + (0.3f * velocity) - Transform.Position);
            if (!Vec.IsZero(aim))
            {
                Transform.Rotation = Rotation.LookRotation(aim, Vector3.UnitY);
            }

            yield return tenth;
            Send("Beam");
            gearController!.FireBeam();
        }

        yield return wait07;
        currentState = AIState.Combat;
    }

    private static Vector2 Stick(Vector3 world) => CameraStick.FromWorld(world);

    /// <summary>Sends a walk along <paramref name="direction"/> every frame for <paramref name="seconds"/>, then, when asked, one release.</summary>
    private IEnumerator Steer(Vector3 direction, float seconds, bool release)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            Walk(direction);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        if (release)
        {
            Release();
        }
    }

    private void Walk(Vector3 direction)
    {
        Send("Walk", direction);
        gearController?.HandleMovementInput(Stick(direction), VirtualPad.MovementType.Walk);
    }

    // A zero walk input is below the Gear's threshold: the walk runs down by itself.
    private void Release()
    {
        Send("Release");
        gearController?.HandleMovementInput(Vector2.Zero, VirtualPad.MovementType.Walk);
    }

    private void StepAlong(Vector3 direction)
    {
        Send("Step", direction);
        gearController?.HandleMovementInput(Stick(direction), VirtualPad.MovementType.Step);
    }

    private void Send(string command, Vector3 direction = default) => CommandProbe?.Invoke(command, direction);
}
