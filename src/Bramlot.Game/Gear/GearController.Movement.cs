using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Input;

namespace Bramlot.Game.Gear;

/// <summary>Ground movement: walking, the pad dash, the step and the animation parameters.</summary>
public sealed partial class GearController
{
    private const float MinWalkInput = 0.05f;
    private const float InputSilence = 0.1f;

    private WaitForSeconds? padDashWait;

    /// <summary>
    /// A stick input (x right, y up, each within -1 to 1) turned into a walk, a pad dash or a
    /// step relative to the main camera. Refused in the locked states and while saber-attacking.
    /// </summary>
    public void HandleMovementInput(Vector2 input, VirtualPad.MovementType movementType)
    {
        if (IsLocked(currentMovementState) || IsSaberAttacking)
        {
            return;
        }

        var direction = TryGetCameraAxes(out var forward, out var right)
            ? (forward * input.Y) + (right * input.X)
            : new Vector3(input.X, 0f, input.Y);
        switch (movementType)
        {
            case VirtualPad.MovementType.Walk:
                StartWalking(direction);
                break;
            case VirtualPad.MovementType.Dash:
                StartDashing(direction);
                break;
            case VirtualPad.MovementType.Step:
                StartStepping(direction);
                break;
        }
    }

    /// <summary>The stick was let go: a walking Gear stops at once.</summary>
    public void HandleMovementStop()
    {
        if (currentMovementState == MovementState.Walking)
        {
            currentMovementState = MovementState.Idle;
            moveDirection = Vector3.Zero;
        }
    }

    /// <summary>
    /// The step direction snapped to the camera's forward or sideways axis, whichever has the
    /// larger share; a tie goes sideways. Unchanged when there is no main camera.
    /// </summary>
    public Vector3 ConstrainStepDirectionToFourWay(Vector3 direction)
    {
        if (!TryGetCameraAxes(out var forward, out var right))
        {
            return direction;
        }

        var f = Vector3.Dot(direction, forward);
        var r = Vector3.Dot(direction, right);
        return MathF.Abs(f) > MathF.Abs(r) ? forward * SignOrPlus(f) : right * SignOrPlus(r);
    }

    private static float SignOrPlus(float value) => value < 0f ? -1f : 1f;

    private bool TryGetCameraAxes(out Vector3 forward, out Vector3 right)
    {
        var camera = Engine.RenderWorld.MainCamera;
        if (camera is null)
        {
            forward = Vector3.UnitZ;
            right = Vector3.UnitX;
            return false;
        }

        forward = Vec.Normalize(Vec.Horizontal(camera.Transform.Forward));
        right = Vec.Normalize(Vec.Horizontal(camera.Transform.Right));
        return true;
    }

    private void StartWalking(Vector3 direction)
    {
        if (currentMovementState == MovementState.Stepping || IsLocked(currentMovementState) || direction.Length() < MinWalkInput)
        {
            return;
        }

        lastMovementInputTime = Time.Now;
        currentMovementState = MovementState.Walking;

        // Walking speed does not depend on how far the stick is pushed.
        moveDirection = Vec.Normalize(direction);
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(direction, Vector3.UnitY), Time.DeltaTime * 10f);
    }

    private void StartDashing(Vector3 direction)
    {
        if (currentMovementState == MovementState.Stepping || IsLocked(currentMovementState))
        {
            return;
        }

        currentMovementState = MovementState.Dashing;
        moveDirection = Vec.Normalize(direction);
        if (!Vec.IsZero(direction))
        {
            Transform.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
        }

        RunTimer(GearTimer.Kind.PadDash);
    }

    // Every pad dash ends on its own schedule; one that finds the Gear doing something else
    // (walking, stepping, stunned) leaves it alone.
    private void EndPadDash()
    {
        if (currentMovementState == MovementState.Dashing)
        {
            currentMovementState = MovementState.Idle;
            moveDirection = Vector3.Zero;
        }
    }

    private void StartStepping(Vector3 direction)
    {
        if (IsLocked(currentMovementState) || currentBoostGauge < 1f)
        {
            return;
        }

        PayBoost(MathF.Min(stepBoostCost, currentBoostGauge));
        lastStepTime = Time.Now;
        stepDirection = Vec.Normalize(ConstrainStepDirectionToFourWay(direction));
        currentMovementState = MovementState.Stepping;
        PlaySound("Step", VolumeScale);
        stepTimer = 0f;

        // A Gear with a target keeps facing it while it slides sideways.
        var target = GetCurrentTarget();
        var facing = target is not null ? Vec.Horizontal(target.Position - Transform.Position) : direction;
        if (!Vec.IsZero(facing))
        {
            Transform.Rotation = Rotation.LookRotation(facing, Vector3.UnitY);
        }

        if (!IsGrounded)
        {
            verticalVelocity = new Vector3(0f, jumpSpeed * 0.3f, 0f);
        }

        RunTimer(GearTimer.Kind.Step);
    }

    // A step that interrupts another resets the timer; the earlier timer keeps advancing it too.
    // True while the step goes on (the timer added this pass's delta).
    private bool AdvanceStepTimer()
    {
        if (stepTimer < stepDuration)
        {
            stepTimer += Time.DeltaTime;
            return true;
        }

        isInvulnerable = false;
        currentMovementState = MovementState.Idle;
        moveDirection = Vector3.Zero;
        return false;
    }

    private void HandleMovement(float dt)
    {
        if (currentMovementState == MovementState.Walking && Time.Now - lastMovementInputTime > InputSilence)
        {
            moveDirection = Vec.Lerp(moveDirection, Vector3.Zero, dt * 5f);
            if (moveDirection.Length() < 0.01f)
            {
                currentMovementState = MovementState.Idle;
                moveDirection = Vector3.Zero;
            }
        }

        var velocity = currentMovementState switch
        {
            MovementState.Walking => moveDirection * walkSpeed,
            MovementState.Dashing => moveDirection * dashSpeed,
            MovementState.Stepping => StepVelocity(),
            _ => Vector3.Zero,
        };

        // Made even when the velocity is zero: the move refreshes the grounded flag.
        Move(velocity * dt);
    }

    private Vector3 StepVelocity()
    {
        // The timer passes the step's length by up to a frame before its routine ends the step;
        // past the end the half sine would turn negative and pull the Gear back, so it is held at 0.
        var phase = MathF.Min(stepTimer, stepDuration) / stepDuration;
        var speed = stepDistance / stepDuration * MathF.Sin(MathF.PI * phase);
        return stepDirection * speed * (IsGrounded ? 1f : 1.2f);
    }

    private void UpdateAnimations()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetFloat("Speed", moveDirection.Length());
        animator.SetBool("IsWalking", currentMovementState == MovementState.Walking);
        animator.SetBool("IsDashing", currentMovementState == MovementState.Dashing);
        animator.SetBool("IsStepping", currentMovementState == MovementState.Stepping);
        animator.SetBool("IsLandingStun", currentMovementState == MovementState.LandingStun);
        animator.SetBool("IsKnockedDown", currentMovementState == MovementState.Knockdown);
    }
}
