/*
 * Spends and refills the boost gauge and turns jumps, dashes, leftover dash speed and gravity into
 * movement. StartJump, StopJump and HandleDash set flags, speeds and direction, and a dash also
 * pays its starting cost; the handlers that take dt then charge the gauge, time the landing stun
 * and call Move. They share isJumping, isDashing, isAirDashing, verticalVelocity and
 * inertiaVelocity, so a change in one handler shows in the others. Ground contact is remembered
 * separately for the stun, the gauge and the inertia.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Audio;

namespace Bramlot.Game.Gear;

/// <summary>Boost gauge, jump, boost dash, inertia, gravity and the landing stun.</summary>
public sealed partial class GearController
{
    /// <summary>Starts the jump: refused while saber-attacking, in the locked states and with an empty gauge. Nothing is paid at once.</summary>
    public void StartJump()
    {
        if (IsSaberAttacking || IsLocked(currentMovementState) || currentBoostGauge <= 0f)
        {
            return;
        }

        PlaySound("Jump", VolumeScale);
        isJumping = true;
        // Replaces the current vertical speed, so a jump begun while falling rises at full
        // jumpSpeed at once.
        verticalVelocity = new Vector3(0f, jumpSpeed, 0f);
    }

    /// <summary>Lets go of the jump: a rising Gear loses half its upward speed.</summary>
    public void StopJump()
    {
        isJumping = false;
        if (verticalVelocity.Y > 0f)
        {
            verticalVelocity.Y *= 0.5f;
        }
    }

    /// <summary>Holds (true) or releases (false) the boost dash.</summary>
    public void HandleDash(bool isDashActive)
    {
        // A release is handled before the refusals below, so a dash can be ended in a locked state
        // too.
        if (!isDashActive)
        {
            if (isDashing)
            {
                SoundManager.Instance.StopDashLoopSound(gearName);
                // Must come before isAirDashing is cleared, because the inertia depends on it.
                HandOverInertia();
            }

            isDashing = false;
            isAirDashing = false;
            return;
        }

        if (IsSaberAttacking || IsLocked(currentMovementState) || currentBoostGauge <= 0f)
        {
            return;
        }

        isDashing = true;
        PayBoost(MathF.Min(dashStartBoostCost, currentBoostGauge));
        inertiaVelocity = Vector3.Zero;
        SoundManager.Instance.StartDashLoopSound(gearName, Transform, VolumeScale);
        dashDirection = moveDirection.Length() > 0.1f ? Vec.Normalize(moveDirection) : Transform.Forward;

        // Whether the dash hovers is decided once, here.
        if (!IsGrounded)
        {
            // A dash begun on the ground leaves isAirDashing false, so gravity still pulls it down
            // past an edge.
            isAirDashing = true;
            verticalVelocity = Vector3.Zero;
        }
    }

    /// <summary>Pays boost for another component (the saber); the gauge never goes below 0.</summary>
    public void ConsumeBoostGaugePublic(float amount) => PayBoost(amount);

    private void PayBoost(float amount)
    {
        currentBoostGauge = MathF.Max(0f, currentBoostGauge - amount);
        OnBoostGaugeChanged?.Invoke(currentBoostGauge, maxBoostGauge);
    }

    private void HandleLandingStun(float dt)
    {
        var grounded = IsGrounded;
        if (wasInAir && grounded && !IsLocked(currentMovementState))
        {
            landingStunTimer = 0f;
            currentMovementState = MovementState.LandingStun;
            moveDirection = Vector3.Zero;
            inertiaVelocity = Vector3.Zero;
            isAirDashing = false;
            isJumping = false;
            PlaySound("Landing", VolumeScale);
        }

        if (currentMovementState == MovementState.LandingStun)
        {
            // The landing call already counts: with a duration of 0.25 and dt 0.1 the stun ends on
            // the third call.
            landingStunTimer += dt;
            moveDirection = Vector3.Zero;
            inertiaVelocity = Vector3.Zero;
            isJumping = false;
            if (landingStunTimer >= landingStunDuration)
            {
                currentMovementState = MovementState.Idle;
            }
        }

        if (!grounded)
        {
            // Losing ground contact is not enough: without a jump or air dash, a vertical speed
            // from -0.5 to 0.1 does not count as airborne, so a small bump causes no stun.
            if (isJumping || isAirDashing || verticalVelocity.Y > 0.1f || verticalVelocity.Y < -0.5f)
            {
                wasInAir = true;
            }
        }
        else if (currentMovementState != MovementState.LandingStun)
        {
            // Also reached in the call that ends the stun on the ground, as the state is Idle by
            // then; a flag left set would start the stun again.
            wasInAir = false;
        }
    }

    private void HandleBoostGauge(float dt)
    {
        var grounded = IsGrounded;
        if (grounded)
        {
            var recovered = Time.Now - lastStepTime >= stepCooldownForRecovery;
            if (!wasGrounded && recovered)
            {
                currentBoostGauge = maxBoostGauge;
                OnBoostGaugeChanged?.Invoke(currentBoostGauge, maxBoostGauge);
                if (!Vec.IsZero(inertiaVelocity))
                {
                    inertiaVelocity = Vector3.Zero;
                }
            }

            // Catches a Gear that was already standing when the step cooldown ran out. The refill
            // precedes the charges below, so a running ground dash costs one call's share at a
            // time: at 20 per second and dt 0.02, 100 drops to 99.6 and is then refilled.
            if (currentMovementState != MovementState.Stepping && recovered && currentBoostGauge < maxBoostGauge)
            {
                currentBoostGauge = maxBoostGauge;
                OnBoostGaugeChanged?.Invoke(currentBoostGauge, maxBoostGauge);
            }
        }

        if (isJumping && currentBoostGauge > 0f)
        {
            PayBoost(jumpBoostCostPerSecond * dt);
            if (currentBoostGauge <= 0f)
            {
                isJumping = false;
                if (verticalVelocity.Y > 0f)
                {
                    verticalVelocity.Y *= 0.5f;
                }
            }
        }

        if (isDashing && currentBoostGauge > 0f)
        {
            PayBoost(dashBoostCostPerSecond * dt);
            if (currentBoostGauge <= 0f)
            {
                HandOverInertia();
                SoundManager.Instance.StopDashLoopSound(gearName);
                isDashing = false;
                isAirDashing = false;
            }
        }

        // Written last, so that the landing test above compares with the previous call.
        wasGrounded = grounded;
    }

    // What a boost dash leaves behind when it ends: only a hovering air dash carries on.
    private void HandOverInertia()
    {
        // With airDashSpeed 20 and a multiplier of 0.5, a hovering dash leaves a speed of 10 along
        // dashDirection.
        inertiaVelocity = !IsGrounded && isAirDashing
            ? dashDirection * airDashSpeed * airInertiaMultiplier
            : Vector3.Zero;
    }

    private void HandleInertia(float dt)
    {
        // Barely moving vertically, well below the top of this airborne phase, counts as ground
        // for the inertia rule even before the mover reports it.
        var grounded = IsGrounded;
        // lastAirborneHeight holds the highest point of the airborne phase: after a peak of 8, a
        // Gear at 5 with vertical speed -0.2 passes this test.
        if (!grounded && verticalVelocity.Y > -0.5f && verticalVelocity.Y <= 0.1f && Transform.Position.Y < lastAirborneHeight - 0.1f)
        {
            grounded = true;
        }

        if (grounded)
        {
            if (!wasGroundedForInertia && inertiaVelocity.Length() > 0.1f)
            {
                // Applied once at touch-down: a speed of 10 drops to 4. From then on it decays 7.5
                // times as fast as in the air (1.5 against 0.2).
                inertiaVelocity *= 0.4f;
            }

            CarryInertia(dt, inertiaDecayRate * 1.5f);
        }
        else
        {
            if (Transform.Position.Y > lastAirborneHeight)
            {
                lastAirborneHeight = Transform.Position.Y;
            }

            CarryInertia(dt, inertiaDecayRate * 0.2f);
        }

        // These rules run after this call's inertia move, so they shape the next one: walking
        // brakes further, dashing and stepping drop what is left.
        if (currentMovementState == MovementState.Walking)
        {
            if (inertiaVelocity.Length() > 0.1f)
            {
                inertiaVelocity = Vec.Lerp(inertiaVelocity, Vector3.Zero, 2f * dt);
            }
        }
        else if (currentMovementState == MovementState.Dashing)
        {
            inertiaVelocity = Vector3.Zero;
        }

        if (currentMovementState == MovementState.Stepping)
        {
            inertiaVelocity = Vector3.Zero;
        }

        wasGroundedForInertia = grounded;
        if (grounded)
        {
            lastAirborneHeight = Transform.Position.Y;
        }
    }

    private void CarryInertia(float dt, float decayPerSecond)
    {
        if (inertiaVelocity.Length() > minInertiaSpeed)
        {
            Move(inertiaVelocity * dt);
            inertiaVelocity = Vec.Lerp(inertiaVelocity, Vector3.Zero, decayPerSecond * dt);
        }
        else
        {
            // The decay takes only a share of the speed each time, so the slow remainder is cut
            // off here.
            inertiaVelocity = Vector3.Zero;
        }
    }

    private void HandleJumpAndDash(float dt)
    {
        // A held jump climbs at a constant speed; the gauge handler pays for it.
        if (isJumping && !IsGrounded)
        {
            verticalVelocity.Y = jumpSpeed;
        }

        if (!isDashing)
        {
            return;
        }

        if (moveDirection.Length() > 0.1f)
        {
            // A held direction steers the running dash; without one it keeps its last heading.
            dashDirection = Vec.Normalize(moveDirection);
        }

        Move(dashDirection * airDashSpeed * dt);
        if (isAirDashing)
        {
            verticalVelocity = Vector3.Zero;
        }
    }

    private void HandleGravity(float dt)
    {
        if (mover is null)
        {
            return;
        }

        if (currentMovementState == MovementState.HitStun)
        {
            // Hit stun holds an airborne Gear at its height: it neither falls nor rises here.
            verticalVelocity = Vector3.Zero;
            return;
        }

        // A jump must be left out, or the grounded branch would clear its speed before the Gear
        // leaves the floor.
        if (!isJumping && currentMovementState != MovementState.Stepping && !isAirDashing)
        {
            if (IsGrounded)
            {
                verticalVelocity = Vector3.Zero;
            }
            else
            {
                ApplyFallStep(dt);
            }
        }

        if (currentMovementState == MovementState.Stepping && !IsGrounded)
        {
            // Stepping skips the fall above and gets 30 percent of gravity instead: with gravity
            // 10 and dt 0.1 it loses 0.3, not 1.
            verticalVelocity.Y -= 0.3f * gravity * dt;
        }

        // An airborne knocked-down Gear falls at twice gravity.
        if (currentMovementState == MovementState.Knockdown && !IsGrounded)
        {
            // Comes on top of the fall step already taken above, which makes the doubling.
            ApplyFallStep(dt);
        }

        if (verticalVelocity.Y != 0f)
        {
            Move(verticalVelocity * dt);
        }
    }

    /// <summary>
    /// Limits the downward speed: from -9, gravity 20 and dt 0.1 give -11, held at -10 when
    /// maxFallSpeed is 10.
    /// </summary>
    private void ApplyFallStep(float dt) =>
        verticalVelocity.Y = MathF.Max(verticalVelocity.Y - (gravity * dt), -maxFallSpeed);
}
