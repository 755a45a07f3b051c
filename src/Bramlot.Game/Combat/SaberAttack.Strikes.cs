using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Effects;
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

    // Where a strike comes from for the hit's sparks: the attacker's chest, where the blade swings.
    private static Vector3 BladeHeight(GearController attacker) => attacker.Transform.Position + new Vector3(0f, 1.3f, 0f);

    // A target whose object is gone counts as absent.
    private static bool Exists(Transform? node) => node is not null && node.SceneObject.IsAlive;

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

        if (victim.TakeDamage(damage, true, false, attacker.Transform.Position))
        {
            HitEffects.Landed(victim, BladeHeight(attacker), HitEffects.Blow.Saber);
        }

        PlayHitSound(1, victim.Transform.Position);
        canExecuteSecondAttack = true;
        comboTarget = target;
        firstAttackDirection = attacker.Transform.Rotation;
        if (secondAttackRequested)
        {
            Log.Debug(LogName, "2nd attack already requested - will execute immediately");
        }

        return true;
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
