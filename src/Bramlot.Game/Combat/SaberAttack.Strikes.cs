using System.Collections;
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>The lunges, the two strikes with their hit tests, and the levelling after a strike.</summary>
public sealed partial class SaberAttack
{
    // A lunge lasts its distance over the lunge speed; a speed of 0 (or less) set on a scene would
    // make that wait endless, so the lunge never goes slower than this.
    private const float SlowestLungeSpeed = 0.5f;

    private float LungeSpeed => MathF.Max(lungeSpeed, SlowestLungeSpeed);

    /// <summary>
    /// Limits the pitch of <paramref name="direction"/> to ±<paramref name="maxVerticalAngleDegrees"/>,
    /// keeping its heading; a vertical (or zero) direction takes the Gear's facing and the limit.
    /// </summary>
    public Vector3 ConstrainSaberDirection(Vector3 direction, float maxVerticalAngleDegrees)
    {
        var horizontal = Vec.Normalize(Vec.Horizontal(direction));
        float angle;
        if (horizontal.Length() < 0.001f)
        {
            var facing = attacker is not null ? attacker.Transform.Forward : Transform.Forward;
            horizontal = Vec.Normalize(Vec.Horizontal(facing));
            angle = direction.Y > 0f ? maxVerticalAngleDegrees : -maxVerticalAngleDegrees;
        }
        else
        {
            angle = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            angle = Math.Clamp(angle, -maxVerticalAngleDegrees, maxVerticalAngleDegrees);
        }

        var rad = angle * MathUtil.Deg2Rad;
        return Vec.Normalize((horizontal * MathF.Cos(rad)) + (Vector3.UnitY * MathF.Sin(rad)));
    }

    // A target whose object is gone counts as absent.
    private static bool Exists(Transform? node) => node is not null && node.SceneObject.IsAlive;

    // The homing lunge: follows the target until it steps away, and ends SaberRange short of the aim point.
    private IEnumerator PerformLunge(Transform? target, bool isSecondAttack)
    {
        if (attacker is not { IsAlive: true } || !Exists(target))
        {
            yield break;
        }

        var body = attacker.Transform;
        var startPos = body.Position;
        var fixedTargetPosition = target!.Position;
        body.Rotation = Rotation.LookRotation(ConstrainSaberDirection(Vec.Normalize(fixedTargetPosition - startPos), MaxLungePitch), Vector3.UnitY);
        if (isSecondAttack)
        {
            SetBladePose(secondThrustStartRotation, secondThrustStartPosition);
        }
        else
        {
            SetBladePose(startRotation, startPosition);
        }

        var lungeTime = Math.Clamp(Vector3.Distance(startPos, fixedTargetPosition) - SaberRange, 0.5f, 12f) / LungeSpeed;
        homingEnabled = true;
        lastTargetPosition = fixedTargetPosition;
        var elapsed = 0f;
        while (elapsed < lungeTime)
        {
            var dt = Time.DeltaTime;
            elapsed += dt;
            var t = elapsed / lungeTime;
            var targetNow = Exists(target) ? target.Position : lastTargetPosition;

            // A target that steps or dashes away is let go: the lunge ends where it stood a frame before.
            if (homingEnabled && dt > 0f && Vector3.Distance(lastTargetPosition, targetNow) / dt > stepDetectionThreshold)
            {
                homingEnabled = false;
                fixedTargetPosition = lastTargetPosition;
            }

            var aim = homingEnabled ? targetNow : fixedTargetPosition;
            var forward = ConstrainSaberDirection(Vec.Normalize(aim - body.Position), MaxLungePitch);
            var next = t < 0.8f && homingEnabled
                ? body.Position + (forward * LungeSpeed * dt)
                : Vec.Lerp(startPos, aim - (forward * SaberRange), t);
            lastTargetPosition = targetNow;
            if (homingEnabled && !Vec.IsZero(forward))
            {
                body.Rotation = Rotation.Slerp(body.Rotation, Rotation.LookRotation(forward, Vector3.UnitY), dt * 6f);
            }

            if (Vector3.Distance(body.Position, aim) <= SaberRange)
            {
                break;
            }

            MoveAttacker(next);
            yield return null;
        }

        var endAim = homingEnabled && Exists(target) ? target.Position : fixedTargetPosition;
        var endForward = ConstrainSaberDirection(Vec.Normalize(endAim - body.Position), MaxLungePitch);
        MoveAttacker(endAim - (endForward * SaberRange));
    }

    // The straight lunge: ShortLungeDistance along the direction, raising blade and arm on the way.
    private IEnumerator PerformShortLunge(Vector3 direction)
    {
        if (attacker is not { IsAlive: true })
        {
            yield break;
        }

        var startPos = attacker.Transform.Position;
        RunRoutine(SetSpecificRightArmPose());
        RunRoutine(AnimateSaberToStartPose());
        var end = startPos + (direction * ShortLungeDistance);
        var lungeTime = ShortLungeDistance / LungeSpeed;
        var elapsed = 0f;
        while (elapsed < lungeTime)
        {
            elapsed += Time.DeltaTime;
            MoveAttacker(Vec.Lerp(startPos, end, elapsed / lungeTime));
            yield return null;
        }

        MoveAttacker(end);
        Log.Info(LogName, "Short lunge completed");
    }

    private IEnumerator PerformFirstAttack(Transform target)
    {
        PlaySwingSound(1);
        yield return SwingSaber(startRotation, endRotation, swingSpeed, false);
        if (!FirstStrikeHit(target))
        {
            yield return FaceForward();
        }
    }

    private IEnumerator PerformFirstAttackInPlace(Transform? target)
    {
        yield return SwingSaber(startRotation, endRotation, swingSpeed, false);
        if (target is not null)
        {
            FirstStrikeHit(target);
        }
        else
        {
            Log.Info(LogName, "1st attack - swinging at air (no target)");
        }
    }

    // The first strike's hit test: within [minAttackRange, attackRange] of another Gear. A hit
    // stuns and opens the combo.
    private bool FirstStrikeHit(Transform target)
    {
        if (attacker is not { IsAlive: true } || !Exists(target))
        {
            return false;
        }

        var d = Vector3.Distance(attacker.Transform.Position, target.Position);
        if (d < minAttackRange || d > attackRange
            || target.SceneObject.GetComponent<GearController>() is not { IsAlive: true } victim || victim == attacker)
        {
            return false;
        }

        victim.TakeDamage(damage, true, false, attacker.Transform.Position);
        PlayHitSound(1);
        canExecuteSecondAttack = true;
        comboTarget = target;
        firstAttackDirection = attacker.Transform.Rotation;
        if (secondAttackRequested)
        {
            Log.Info(LogName, "2nd attack already requested - will execute immediately");
        }

        return true;
    }

    // The finishing thrust: lunges again only when the opponent has left hit stun and is out of
    // reach, turns back to the heading of the first hit, and knocks down within 2.5 × attackRange.
    private IEnumerator PerformSecondAttack(Transform? target)
    {
        PlaySwingSound(2);
        var victim = Exists(target) ? target!.SceneObject.GetComponent<GearController>() : null;
        if (victim is not { CurrentMovementState: GearController.MovementState.HitStun } && Exists(target) && attacker is not null)
        {
            var d = Vector3.Distance(attacker.Transform.Position, target!.Position);
            if (d > attackRange)
            {
                Log.Info(LogName, string.Format(CultureInfo.InvariantCulture, "2nd attack - lunging to close distance: {0:F2}", d));
                yield return PerformLunge(target, true);
            }
        }

        if (attacker is { IsAlive: true } && Quaternion.Dot(firstAttackDirection, Quaternion.Identity) <= 0.999999f)
        {
            attacker.Transform.Rotation = firstAttackDirection;
        }

        yield return SetRightArmFor2ndAttackStart();
        SetBladePose(secondThrustStartRotation, secondThrustStartPosition);
        yield return SwingSaber(secondThrustStartRotation, secondThrustEndRotation, secondSwingSpeed, true);

        if (victim is { IsAlive: true } && attacker is { IsAlive: true } && victim != attacker && Exists(target))
        {
            var d = Vector3.Distance(attacker.Transform.Position, target!.Position);
            var hitRange = attackRange * 2.5f;
            if (d <= hitRange)
            {
                victim.TakeDamage(secondAttackDamage, false, true, attacker.Transform.Position);
                PlayHitSound(2);
            }
            else
            {
                Log.Info(LogName, string.Format(CultureInfo.InvariantCulture, "2nd attack MISSED - target out of range: {0:F2} > {1:F2}", d, hitRange));
            }
        }
        else
        {
            Log.Info(LogName, "2nd attack - no valid target");
        }
    }

    // Levels a Gear that a lunge left pitched (more than about 18°) over LevelDuration.
    private IEnumerator FaceForward()
    {
        if (attacker is not { IsAlive: true })
        {
            yield break;
        }

        var body = attacker.Transform;
        var forward = body.Forward;
        var flat = Vec.Normalize(Vec.Horizontal(forward));
        if (Vector3.Dot(forward, flat) > 0.95f)
        {
            yield break;
        }

        var from = body.Rotation;
        var to = Rotation.LookRotation(flat, Vector3.UnitY);
        var elapsed = 0f;
        while (elapsed < LevelDuration)
        {
            elapsed += Time.DeltaTime;
            body.Rotation = Rotation.Slerp(from, to, elapsed / LevelDuration);
            yield return null;
        }

        body.Rotation = to;
    }

    private void SetBladePose(Vector3 euler, Vector3 offset)
    {
        if (saberBlade is { SceneObject.IsAlive: true } blade)
        {
            blade.LocalRotation = Rotation.Euler(euler);
            blade.LocalPosition = originalSaberPosition + offset;
        }
    }

    // Through the Gear's mover when it has one, so that walls and the floor stop a lunge.
    private void MoveAttacker(Vector3 position)
    {
        if (attacker is not { IsAlive: true })
        {
            return;
        }

        if (attacker.mover is { IsAlive: true } m)
        {
            m.Move(position - attacker.Transform.Position);
        }
        else
        {
            attacker.Transform.Position = position;
        }
    }
}
