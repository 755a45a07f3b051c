using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Input;

namespace Bramlot.Game.AI;

// The manoeuvres the decisions start: steps, evasions, jumps, dashes, approaches and the two
// attacks, each a job whose phases are the routine's steps between its waits. They act only
// through the Gear's commands; the two attacks also turn the Gear to face their aim. Most of them
// hand the AI back to Combat at their end, which re-opens decisions.
public sealed partial class EnemyAI
{
    private bool HasGearAndPlayer => gearController is { IsAlive: true } && IsPlayerPresent;

    private Vector3 ToPlayer => Vec.Normalize(PlayerPosition - Transform.Position);

    private Vector3 Side => Vec.Normalize(Vector3.Cross(ToPlayer, Vector3.UnitY));

    // A short pause that sends nothing.
    private bool StepIdleMovement(Job job) => ActThenCombat(job, 0.2f);

    // One step along the direction; it leaves the AI's state alone.
    private bool StepSimulateStep(Job job)
    {
        if (job.Phase != 0)
        {
            return true;
        }

        StepAlong(job.Direction);
        return Wait(job, 0.1f, 1);
    }

    // One step along the direction, then half a second before the next decision.
    private bool StepStepInDirection(Job job)
    {
        if (job.Phase == 0 && gearController is { IsAlive: true })
        {
            StepAlong(job.Direction);
        }

        return ActThenCombat(job, 0.5f);
    }

    // Steps away from a player who is too close, a little off the straight line.
    private bool StepStep(Job job)
    {
        if (job.Phase == 0 && HasGearAndPlayer)
        {
            var away = Vec.Normalize(Transform.Position - PlayerPosition);
            var r1 = Draw(-0.5f, 0.5f);
            var r2 = Draw(-0.5f, 0.5f);
            StartManoeuvre(Manoeuvre.SimulateStep, Vec.Normalize(new Vector3(away.X + r1, 0f, away.Z + r2)));
        }

        return ActThenCombat(job, 0.5f);
    }

    // In the middle band: an aggressive AI sidesteps, a calmer one waits.
    private bool StepTacticalPositioning(Job job)
    {
        if (job.Phase == 0 && HasGearAndPlayer)
        {
            if (aggressionLevel > 0.5f)
            {
                StartManoeuvre(Manoeuvre.StepInDirection, Side);
            }
            else
            {
                StartManoeuvre(Manoeuvre.IdleMovement);
            }
        }

        return ActThenCombat(job, 0.4f);
    }

    // Sidesteps to either side (70 %) or jumps (30 %).
    private bool StepEvasiveMovement(Job job)
    {
        if (job.Phase == 0 && HasGearAndPlayer)
        {
            var s = Draw();
            var m = Draw();
            if (m < 0.7f)
            {
                StartManoeuvre(Manoeuvre.StepInDirection, s < 0.5f ? -Side : Side);
            }
            else
            {
                StartManoeuvre(Manoeuvre.Jump);
            }
        }

        return ActThenCombat(job, 0.6f);
    }

    // Holds the jump for half a second to a second and a half.
    private bool StepJump(Job job) => Hold(job, gearController is { IsAlive: true }, dash: false, 0.5f, 1.5f, 0.3f);

    // Holds the boost dash for 0.3 to 0.8 seconds.
    private bool StepDash(Job job) => Hold(job, HasGearAndPlayer, dash: true, 0.3f, 0.8f, 0.5f);

    // The skeleton of the one-act manoeuvres: the act (at the first phase), then the wait, then
    // back to Combat.
    private bool ActThenCombat(Job job, float seconds) => job.Phase == 0 ? Wait(job, seconds, 1) : BackToCombat();

    // The skeleton of a held command (the jump, the dash): when the Gear can, the press and a
    // hold of a drawn length, then the release; either way a pause, then back to Combat.
    private bool Hold(Job job, bool can, bool dash, float shortest, float longest, float pause)
    {
        switch (job.Phase)
        {
            case 0:
                if (!can)
                {
                    return Wait(job, pause, 2);
                }

                Send(dash ? "Dash" : "StartJump");
                if (dash)
                {
                    gearController!.HandleDash(true);
                }
                else
                {
                    gearController!.StartJump();
                }

                return Wait(job, Draw(shortest, longest), 1);
            case 1:
                Send(dash ? "EndDash" : "StopJump");
                if (dash)
                {
                    gearController?.HandleDash(false);
                }
                else
                {
                    gearController?.StopJump();
                }

                return Wait(job, pause, 2);
            default:
                return BackToCombat();
        }
    }

    // Sends a walk along the direction every frame for the duration, then (always for the walk
    // that a dash takes up, else when asked) one release.
    private bool StepSteer(Job job)
    {
        if (job.Elapsed < job.Duration)
        {
            Walk(job.Direction);
            job.Elapsed += Time.DeltaTime;
            return NextFrame(job, 0);
        }

        if (job.Flag || job.Manoeuvre == Manoeuvre.MoveWhileDashing)
        {
            Release();
        }

        return true;
    }

    // Closes in with one of four jump-and-dash patterns.
    private bool StepApproachMovement(Job job)
    {
        switch (job.Phase)
        {
            case 0:
                if (!HasGearAndPlayer)
                {
                    goto case 1;
                }

                var k = DrawInt(0, 10);
                var pattern = k switch
                {
                    <= 4 => Manoeuvre.JumpDashApproach,
                    <= 6 => Manoeuvre.JumpDashZigzag,
                    <= 8 => Manoeuvre.MultipleAirDash,
                    _ => Manoeuvre.JumpingZigzagApproach,
                };
                return Run(job, pattern, 1);
            case 1:
                return Wait(job, 0.2f, 2);
            default:
                return BackToCombat();
        }
    }

    // A jump, a boost dash, and a short steer towards the player.
    private bool StepJumpDashApproach(Job job)
    {
        switch (job.Phase)
        {
            case < 3:
                return JumpPauseDash(job, 0, 0.2f);
            case 3:
                return !IsPlayerPresent || Run(job, Manoeuvre.Steer, 4, ToPlayer, 0.2f, release: true);
            default:
                return true;
        }
    }

    // A jump, a boost dash, then two short steers to alternate sides of the player.
    private bool StepJumpDashZigzag(Job job)
    {
        switch (job.Phase)
        {
            case < 3:
                return JumpPauseDash(job, 0, 0.1f);
            case 3:
                return Wait(job, 0.3f, 4);
            case 4:
                job.Flag = DrawInt(0, 2) == 0;
                goto default;
            default:
                if (job.Count < 2 && IsPlayerPresent)
                {
                    var d = Vec.Normalize(ToPlayer + (0.4f * (job.Flag ? -Side : Side)));
                    job.Flag = !job.Flag;
                    job.Count++;
                    return Run(job, Manoeuvre.Steer, 5, d, 0.2f);
                }

                Release();
                return true;
        }
    }

    // Two jumps, each followed by a boost dash steered at the player (the second a little to the side).
    private bool StepMultipleAirDash(Job job)
    {
        switch (job.Phase)
        {
            case 3:
                return Wait(job, 0.4f, 4);
            case > 6:
                return true;
            default:
                var first = job.Phase < 3 ? 0 : 4;
                if (job.Phase == first + 2 && IsPlayerPresent)
                {
                    StartManoeuvre(Manoeuvre.MoveWhileDashing, first == 0 ? ToPlayer : Vec.Normalize(ToPlayer + (0.3f * Side)), 0.5f);
                }

                return JumpPauseDash(job, first, 0.1f);
        }
    }

    // The opening the approaches share, from the phase first: a jump, a pause, a boost dash.
    private bool JumpPauseDash(Job job, int first, float pause)
    {
        if (job.Phase == first)
        {
            return Run(job, Manoeuvre.Jump, first + 1);
        }

        return job.Phase == first + 1 ? Wait(job, pause, first + 2) : Run(job, Manoeuvre.Dash, first + 3);
    }

    // Up to three jumps, each with a steer to alternate sides of the player.
    private bool StepJumpingZigzagApproach(Job job)
    {
        switch (job.Phase)
        {
            case 0:
                job.Flag = DrawInt(0, 2) == 0;
                goto case 1;
            case 1:
                if (job.Total < 2f && job.Count < 3)
                {
                    return Run(job, Manoeuvre.Jump, 2);
                }

                Release();
                return true;
            case 2:
                if (!IsPlayerPresent)
                {
                    return Wait(job, 0.2f, 4);
                }

                job.Direction = Vec.Normalize(ToPlayer + (0.6f * (job.Flag ? -Side : Side)));
                job.Elapsed = 0f;
                goto case 3;
            case 3:
                if (job.Elapsed < 0.4f)
                {
                    Walk(job.Direction);
                    var dt = Time.DeltaTime;
                    job.Elapsed += dt;
                    job.Total += dt;
                    return NextFrame(job, 3);
                }

                return Wait(job, 0.2f, 4);
            default:
                job.Flag = !job.Flag;
                job.Count++;
                goto case 1;
        }
    }

    // Against a player very far away: chains overlapping jumps and dashes until within 30 m.
    private bool StepAggressiveApproach(Job job)
    {
        switch (job.Phase)
        {
            case 0:
                if (!HasGearAndPlayer)
                {
                    return BackToCombat();
                }

                job.Distance = DistanceToPlayer();
                movementInterval = 0.3f;
                attackInterval = 3f;
                goto case 1;
            case 1:
                if (job.Count <= 5 && job.Distance > 30f && IsPlayerPresent)
                {
                    StartManoeuvre(Manoeuvre.Jump);
                    return Wait(job, 0.05f, 2);
                }

                goto case 4;
            case 2:
                if (IsPlayerPresent)
                {
                    StartManoeuvre(Manoeuvre.MoveWhileDashing, ToPlayer, 0.8f);
                }

                StartManoeuvre(Manoeuvre.Dash);
                return Wait(job, 0.15f, 3);
            case 3:
                job.Count++;
                if (!IsPlayerPresent)
                {
                    goto case 4;
                }

                job.Distance = DistanceToPlayer();
                if (job.Distance > 50f && job.Count % 2 == 1)
                {
                    StartManoeuvre(Manoeuvre.Jump);
                    return Wait(job, 0.05f, 6);
                }

                goto case 1;
            case 4:
                movementInterval = 1f;
                attackInterval = 2f;
                return job.Distance > optimalRange * 1.5f ? Run(job, Manoeuvre.ApproachMovement, 5) : BackToCombat();
            case 6:
                StartManoeuvre(Manoeuvre.Dash);
                job.Count++;
                goto case 1;
            default:
                return BackToCombat();
        }
    }

    // Faces the player and strikes, then forces the second strike of the combo.
    private bool StepSaberAttack(Job job)
    {
        switch (job.Phase)
        {
            case 0:
                return Wait(job, 0.3f, 1);
            case 1:
                if (IsBattleOver())
                {
                    return BackToCombat();
                }

                if (!HasGearAndPlayer)
                {
                    return Wait(job, 1.5f, 9);
                }

                var f = Vec.Normalize(PlayerPosition - Transform.Position);
                f.Y = 0f;
                if (!Vec.IsZero(f))
                {
                    Transform.Rotation = Rotation.LookRotation(f, Vector3.UnitY);
                }

                Send("Saber");
                gearController!.AttackWithSaber();
                return Draw() < comboChance ? Wait(job, 1f, 2) : Wait(job, 1.5f, 9);
            case 2:
                Send("Saber");
                gearController?.AttackWithSaber();
                job.Saber = gearController?.saberAttack is { IsAlive: true } s ? s : GetComponent<Combat.SaberAttack>();
                return job.Saber is null ? Wait(job, 1.5f, 9) : Wait(job, 0.05f, 3);
            case 3:
                job.Saber?.ForceSecondAttack();
                job.Count++;
                return job.Count < 3 ? Wait(job, 0.05f, 3) : Wait(job, 1.5f, 9);
            default:
                return BackToCombat();
        }
    }

    // Turns towards where the player is heading and fires a beam.
    private bool StepPredictiveBeamAttack(Job job)
    {
        switch (job.Phase)
        {
            case 0:
                if (!HasGearAndPlayer)
                {
                    return Wait(job, 0.7f, 2);
                }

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

                return Wait(job, 0.1f, 1);
            case 1:
                Send("Beam");
                gearController?.FireBeam();
                return Wait(job, 0.7f, 2);
            default:
                return BackToCombat();
        }
    }

    private static Vector2 Stick(Vector3 world) => CameraStick.FromWorld(world);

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
        if (gearController is null)
        {
            return;
        }

        var gauge = gearController.CurrentBoostGauge;
        gearController.HandleMovementInput(Stick(direction), VirtualPad.MovementType.Step);

        // A step that was taken has paid for itself.
        if (fliesPlayerGear && gearController.CurrentBoostGauge < gauge)
        {
            FaceAlongStep(direction);
        }
    }

    private void Send(string command, Vector3 direction = default) => CommandProbe?.Invoke(command, direction);
}
