using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.AI;
using Bramlot.Game.Audio;
using Bramlot.Game.Effects;
using Bramlot.Game.UI;

namespace Bramlot.Game.Gear;

/// <summary>Hit points, damage, hit stun and knockdown.</summary>
public sealed partial class GearController
{
    /// <summary>
    /// Whether <paramref name="handler"/> is the last <see cref="OnHPChanged"/> handler: removing
    /// it and adding it again would then leave the handlers exactly as they are.
    /// </summary>
    public bool IsLastHPHandler(Action<float, float> handler)
    {
        Action<float, float>? last = null;
        foreach (var h in Delegate.EnumerateInvocationList(OnHPChanged))
        {
            last = h;
        }

        return last is not null && last.Equals(handler);
    }

    private const float FallOverDuration = 0.15f;
    private const float StandUpDuration = 0.4f;
    private const float BlinkInterval = 0.15f;
    private static readonly WaitForSeconds blinkWait = new(BlinkInterval);

    private readonly List<Renderer> blinkRenderers = [];
    private readonly HashSet<Renderer> ownedRenderers = [];

    /// <summary>
    /// Takes a hit. <paramref name="knockbackDirection"/> is the world position the blow comes
    /// from (zero: no source, the Gear is thrown backwards along its facing). Ignored once the
    /// battle has ended and while the Gear is invulnerable (a knockdown, a respawn). True when
    /// the hit was taken.
    /// </summary>
    public bool TakeDamage(float damage, bool causesHitStun, bool causesKnockdown, Vector3 knockbackDirection)
    {
        if (isInvulnerable || GameManager.Instance is { gameEnded: true })
        {
            return false;
        }

        currentHP = MathF.Max(0f, currentHP - damage);
        OnHPChanged?.Invoke(currentHP, maxHP);

        // A hit breaks off the Gear's own strike, whatever the blow.
        if (saberAttack is { IsAlive: true })
        {
            saberAttack.InterruptAttack();
        }

        // Only the player's own Gear flinches, and never at the fatal blow.
        if (gearName == "Player Gear" && currentHP > 0f)
        {
            GetComponent<VarkelDamagePose>()?.TriggerDamageAnimation();
        }

        if (currentHP > 0f)
        {
            // A finishing blow knocks down even a stunned Gear; nothing extends a knockdown.
            if (causesKnockdown)
            {
                if (currentMovementState != MovementState.Knockdown)
                {
                    StartKnockdown(knockbackDirection);
                }
            }
            else if (causesHitStun)
            {
                StartHitStun();
            }
        }

        TriggerHitFlash();

        // The computer opponent reacts to the blow once the Gear has taken it.
        GetComponent<EnemyAI>()?.OnTakeDamage();

        // A Gear with lives is taken over by them (they listened to the hit points above).
        if (currentHP <= 0f && GetComponent<LivesController>() is null)
        {
            OnDestroyed?.Invoke();
        }

        return true;
    }

    // The blink of every hit, fatal ones included.
    private void TriggerHitFlash()
    {
        if (hitFlashEffect is IHitFlashEffect flash && hitFlashEffect.IsAlive)
        {
            flash.TriggerFlash();
        }
        else if (hitFlashEffect is not null && hitFlashEffect.IsAlive)
        {
            Engine.Log.Warning(nameof(GearController), gearName + " has hitFlashEffect but it doesn't implement IHitFlashEffect!");
        }
        else
        {
            Engine.Log.Warning(nameof(GearController), gearName + " has no hitFlashEffect component!");
        }
    }

    // The Gear's blink: the one configured, else the first flash on the object, else a new mobile flash.
    private void SetUpHitFlash() =>
        hitFlashEffect ??= GetComponent<MobileFlashEffect>()
            ?? GetComponent<TransparencyFlashEffect>()
            ?? GetComponent<HitFlashEffect>()
            ?? GetComponent<SimpleHitFlash>()
            ?? (Component)SceneObject.AddComponent<MobileFlashEffect>();

    /// <summary>Heals up to the maximum.</summary>
    public void RestoreHP(float healAmount)
    {
        currentHP = MathF.Min(maxHP, currentHP + healAmount);
        OnHPChanged?.Invoke(currentHP, maxHP);
    }

    /// <summary>Back to full hit points (respawn).</summary>
    public void SetHPToMax()
    {
        currentHP = maxHP;
        OnHPChanged?.Invoke(maxHP, maxHP);
    }

    /// <summary>Puts back the model's recorded colours and drops the hit-stun tint.</summary>
    public void ForceRestoreVisuals()
    {
        RestoreColors();
        hitStunVisualsApplied = false;
    }

    private void RecordRenderers()
    {
        renderers.Clear();
        originalColors.Clear();
        GearModel.Of(SceneObject).GetRenderers(renderers);
        foreach (var r in renderers)
        {
            if (ownedRenderers.Add(r))
            {
                OwnMaterials(r);
            }

            originalColors.Add(r.Material?.Color ?? default);
        }
    }

    // The copies are made as soon as the controller is added, before any hit flash takes the
    // Gear's materials at its own set-up; renderers added later are given theirs at set-up.
    private void OwnModelMaterials()
    {
        GearModel.Of(SceneObject).GetRenderers(blinkRenderers);
        foreach (var r in blinkRenderers)
        {
            if (ownedRenderers.Add(r))
            {
                OwnMaterials(r);
            }
        }

        blinkRenderers.Clear();
    }

    // The model's paint is shared by every Gear of a scheme; a Gear tints and restores only its
    // own, so from here on each of its renderers draws with copies that belong to this Gear.
    private static void OwnMaterials(Renderer renderer)
    {
        var shared = renderer.Materials;
        if (shared.Count == 0)
        {
            return;
        }

        var own = new Material[shared.Count];
        for (var i = 0; i < own.Length; i++)
        {
            own[i] = new Material(shared[i]);
        }

        renderer.SetMaterials(own);
    }

    private void ApplyHitStunTint()
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsAlive && renderers[i].Material is { } m)
            {
                var c = originalColors[i];
                m.Color = new Color(c.R, c.G, c.B, 0.5f);
            }
        }
    }

    private void RestoreColors()
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsAlive && renderers[i].Material is { } m)
            {
                m.Color = originalColors[i];
            }
        }
    }

    private void EndBoostDashForHit()
    {
        if (isDashing)
        {
            SoundManager.Instance.StopDashLoopSound(gearName);
        }

        isDashing = false;
        isAirDashing = false;
    }

    private void StartHitStun()
    {
        var previous = currentMovementState;
        hitStunTimer = 0f;
        currentMovementState = MovementState.HitStun;
        isJumping = false;
        moveDirection = Vector3.Zero;
        EndBoostDashForHit();
        inertiaVelocity = Vector3.Zero;
        verticalVelocity = Vector3.Zero;

        // A hit during a hit stun only restarts the timer; the tint stays on.
        if (previous != MovementState.HitStun)
        {
            hitStunVisualsApplied = false;
        }
    }

    private void HandleHitStun(float dt)
    {
        if (currentMovementState != MovementState.HitStun)
        {
            return;
        }

        hitStunTimer += dt;
        moveDirection = Vector3.Zero;
        inertiaVelocity = Vector3.Zero;
        if (IsGrounded)
        {
            verticalVelocity = Vector3.Zero;
        }

        if (!hitStunVisualsApplied)
        {
            ApplyHitStunTint();
            hitStunVisualsApplied = true;
        }

        if (hitStunTimer >= hitStunDuration)
        {
            currentMovementState = MovementState.Idle;
            RestoreColors();
            hitStunVisualsApplied = false;
        }
    }

    private void StartKnockdown(Vector3 source)
    {
        if (currentMovementState == MovementState.HitStun && hitStunVisualsApplied)
        {
            RestoreColors();
            hitStunVisualsApplied = false;
        }

        knockdownTimer = 0f;
        currentMovementState = MovementState.Knockdown;
        isInvulnerable = true;
        moveDirection = Vector3.Zero;
        SoundManager.Instance.PlayKnockdownSound(Transform.Position, gearName.Contains("Enemy", StringComparison.Ordinal) ? 0.8f : 1f);
        originalRotation = Transform.Rotation;
        isKnockdownRotationApplied = false;
        isJumping = false;
        EndBoostDashForHit();

        Vector3 throwDirection;
        if (Vec.IsZero(source))
        {
            var forward = Transform.Forward;
            throwDirection = -new Vector3(forward.X, 0f, forward.Z) * knockdownDistance;
        }
        else
        {
            throwDirection = Vec.Normalize(Vec.Horizontal(Vec.Normalize(Transform.Position - source))) * knockdownDistance;
        }

        knockdownVelocity = new Vector3(throwDirection.X, knockdownHeight * 1.5f, throwDirection.Z);
        verticalVelocity = new Vector3(0f, knockdownHeight * 1.5f, 0f);
        RunKnockdownMotion(KnockdownMotion.Kind.Blink);
    }

    private void HandleKnockdown(float dt)
    {
        if (currentMovementState != MovementState.Knockdown)
        {
            return;
        }

        knockdownTimer += dt;
        if (knockdownVelocity.Length() > 0.1f || !IsGrounded)
        {
            if (!IsGrounded)
            {
                knockdownVelocity.Y = MathF.Max(knockdownVelocity.Y - (gravity * dt), -maxFallSpeed);
            }

            Move(knockdownVelocity * dt);
            knockdownVelocity.X = MathUtil.Lerp(knockdownVelocity.X, 0f, dt);
            knockdownVelocity.Z = MathUtil.Lerp(knockdownVelocity.Z, 0f, dt);
        }

        if (!isKnockdownRotationApplied && knockdownTimer > 0.1f)
        {
            RunKnockdownMotion(KnockdownMotion.Kind.FallOver);
            isKnockdownRotationApplied = true;
        }

        if (knockdownTimer >= knockdownDuration)
        {
            RunKnockdownMotion(KnockdownMotion.Kind.StandUp);
            currentMovementState = MovementState.Idle;
            isInvulnerable = false;
            knockdownVelocity = Vector3.Zero;
            isKnockdownRotationApplied = false;
            if (hitStunVisualsApplied)
            {
                RestoreColors();
                hitStunVisualsApplied = false;
            }
        }
    }

    private void SetRenderersEnabled(bool enabled)
    {
        foreach (var r in blinkRenderers)
        {
            if (r.IsAlive)
            {
                r.Enabled = enabled;
            }
        }
    }
}
