using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Game.Combat;
using Bramlot.Game.UI;

namespace Bramlot.Game.Gear;

/// <summary>Targeting, the beam magazine and the beam and saber triggers.</summary>
public sealed partial class GearController
{
    /// <summary>The wind-up between the beam command and the shot leaving the Gear.</summary>
    public const float BeamShotDelay = 0.15f;

    private static readonly WaitForSeconds beamShotWait = new(BeamShotDelay);

    private readonly List<GearController> gearScratch = [];
    private string? noBeamAmmoName;
    private string? noBeamAmmoLine;

    /// <summary>Seconds until the next shot is recharged; 0 when the magazine is full.</summary>
    public float GetTimeToNextRecharge() =>
        currentBeamAmmo >= maxBeamAmmo ? 0f : beamRechargeInterval - (Time.Now - lastRechargeTime);

    /// <summary>
    /// The beam command: refused while the battle is not running, in a locked state, within
    /// either cooldown, without a beam template or without ammunition; otherwise spends a shot
    /// and fires it, aimed at the nearest living enemy, <see cref="BeamShotDelay"/> later.
    /// </summary>
    public void FireBeam()
    {
        var now = Time.Now;
        if (IsBattleHeld() || IsLocked(currentMovementState)
            || now - lastBeamTime < beamCooldown || now - lastSaberTime < saberCooldown
            || beamProjectileTemplate is null || beamProjectileTemplate.IsDestroyed)
        {
            return;
        }

        if (currentBeamAmmo <= 0)
        {
            Engine.Log.Info(nameof(GearController), NoBeamAmmoLine());
            return;
        }

        lastBeamTime = now;
        GetComponent<VarkelBeamPose>()?.TriggerBeamAnimation();
        PlaySound("BeamFire", VolumeScale);
        currentBeamAmmo--;
        OnBeamAmmoChanged?.Invoke(currentBeamAmmo, maxBeamAmmo);

        // Every shot restarts the recharge interval.
        lastRechargeTime = now;
        RunTimer(GearTimer.Kind.BeamWindUp);
    }

    /// <summary>
    /// The saber command: refused while the battle is not running or in a locked state, and
    /// within either cooldown. Beam and saber share one rhythm: a strike blocks the beam for
    /// <see cref="saberCooldown"/>. The finishing press of a combo skips both cooldowns.
    /// </summary>
    public void AttackWithSaber()
    {
        var now = Time.Now;
        if (IsBattleHeld() || IsLocked(currentMovementState))
        {
            return;
        }

        var comboFollowUp = saberAttack is { IsAlive: true } && saberAttack.CanExecuteSecondAttack();
        if (!comboFollowUp && (now - lastSaberTime < saberCooldown || now - lastBeamTime < beamCooldown))
        {
            return;
        }

        lastSaberTime = now;
        if (saberAttack is { IsAlive: true })
        {
            saberAttack.PerformSaberAttack();
        }
    }

    /// <summary>
    /// The elevation limit of a shot: keeps its horizontal heading and clamps its climb or dive
    /// to <see cref="maxBeamAngle"/>. A shot straight up or down has no heading of its own and
    /// takes the Gear's facing, so it too leaves at the limit.
    /// </summary>
    public Vector3 ConstrainBeamAngle(Vector3 originalDirection)
    {
        var h = Vec.Normalize(Vec.Horizontal(originalDirection));
        if (h == Vector3.Zero)
        {
            h = Vec.Normalize(Vec.Horizontal(Transform.Forward));
        }

        var e = MathF.Asin(Math.Clamp(originalDirection.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        e = Math.Clamp(e, -maxBeamAngle, maxBeamAngle) * MathUtil.Deg2Rad;
        return Vec.Normalize((h * MathF.Cos(e)) + (Vector3.UnitY * MathF.Sin(e)));
    }

    /// <summary>The nearest other Gear that still has hit points, or null; on a tie the first found.</summary>
    public Transform? FindNearestEnemy()
    {
        gearScratch.Clear();
        Engine.FindObjectsOfType(gearScratch);
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var gear in gearScratch)
        {
            if (gear == this || gear.currentHP <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(here, gear.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = gear.Transform;
            }
        }

        gearScratch.Clear();
        return nearest;
    }

    private static bool IsBattleHeld() => GameManager.Instance is { } manager && (manager.gameEnded || manager.isCountdown);

    // A Gear is aimed at its capsule's middle, not its feet.
    private static Vector3 AimPoint(Transform target)
    {
        var p = target.Position;
        if (target.SceneObject.GetComponent<CharacterMover>() is { } targetMover)
        {
            p.Y += targetMover.Center.Y;
        }

        return p;
    }

    // Pressed again and again on an empty magazine: the line is built once per name.
    private string NoBeamAmmoLine()
    {
        if (noBeamAmmoLine is null || !string.Equals(noBeamAmmoName, gearName, StringComparison.Ordinal))
        {
            noBeamAmmoName = gearName;
            noBeamAmmoLine = gearName + " has no beam ammo!";
        }

        return noBeamAmmoLine;
    }

    private Vector3 BeamSpawnPosition() =>
        beamSpawnPoint is not null && beamSpawnPoint.SceneObject.IsAlive ? beamSpawnPoint.Position : Transform.Position + Transform.Forward;

    // After the wind-up: the shot leaves toward the enemy nearest now, which need not be the marked one.
    private void FireBeamShot()
    {
        var target = FindNearestEnemy();
        var spawn = BeamSpawnPosition();
        if (target is not null)
        {
            var facing = Vec.Normalize(Vec.Horizontal(Vec.Normalize(AimPoint(target) - spawn)));
            if (facing != Vector3.Zero)
            {
                Transform.Rotation = Rotation.LookRotation(facing, Vector3.UnitY);
            }

            // The spawn point turned with the Gear.
            spawn = BeamSpawnPosition();
        }

        var direction = target is not null ? Vec.Normalize(AimPoint(target) - spawn) : Transform.Forward;
        direction = ConstrainBeamAngle(direction);
        if (beamProjectileTemplate is null || beamProjectileTemplate.IsDestroyed)
        {
            return;
        }

        var shot = BeamProjectile.Launch(beamProjectileTemplate, spawn, Rotation.LookRotation(direction, Vector3.UnitY)).GetComponent<BeamProjectile>();
        if (shot is not null)
        {
            shot.Initialize(direction, this, target);
            OnBeamShot?.Invoke(shot);
        }
    }

    private void UpdateTargetSystem()
    {
        var now = Time.Now;
        if (now - lastTargetUpdateTime < targetUpdateInterval)
        {
            return;
        }

        lastTargetUpdateTime = now;
        var nearest = FindNearestEnemy();
        if (nearest != currentTarget)
        {
            HideMarker(currentTarget);
            currentTarget = nearest;
            if (currentTarget is not null)
            {
                var marker = currentTarget.SceneObject.GetComponent<TargetMarker>() ?? currentTarget.SceneObject.AddComponent<TargetMarker>();
                marker.SetTarget(currentTarget, Transform);
                marker.Show();
            }
        }

        if (currentTarget is not null
            && (currentTarget.SceneObject.IsDestroyed || currentTarget.SceneObject.GetComponent<GearController>() is not { } gear || gear.currentHP <= 0f))
        {
            HideMarker(currentTarget);
            currentTarget = null;
        }
    }

    // The ring follows whatever target its marker holds, so a marker that is let go also
    // forgets its target; hiding alone would last only until its next frame.
    private static void HideMarker(Transform? target)
    {
        if (target is not null && target.SceneObject.IsAlive && target.SceneObject.GetComponent<TargetMarker>() is { } marker)
        {
            marker.SetTarget(null, null);
            marker.Hide();
        }
    }

    private void HandleBeamAmmo()
    {
        if (currentBeamAmmo < maxBeamAmmo && Time.Now - lastRechargeTime >= beamRechargeInterval)
        {
            currentBeamAmmo++;
            lastRechargeTime = Time.Now;
            OnBeamAmmoChanged?.Invoke(currentBeamAmmo, maxBeamAmmo);
        }
    }
}
