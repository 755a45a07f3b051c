using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Audio;
using Bramlot.Game.Combat;

namespace Bramlot.Game.Gear;

/// <summary>
/// One Gear: its hit points, boost gauge, beam ammunition, movement state and every motion of
/// its object, which it moves only through its <see cref="CharacterMover"/>. The player's Gear and
/// the opponent's carry the same class and differ in configuration only. The class is split by
/// concern: this file holds the data, set-up and the frame's handler order; ground movement,
/// boost and vertical motion, damage and weapons live in the other partial files.
/// </summary>
public sealed partial class GearController : Component
{
    // Scene-configured, in the order the scene builder sees them.
    public string gearName = "Default Gear";
    public GearType gearType = GearType.Balanced;
    public float maxHP = 600f;
    public float walkSpeed = 5f;
    public float dashSpeed = 18f;
    public float stepDistance = 8f;
    public float stepDuration = 0.15f;
    public float dashDuration = 1f;
    public float jumpSpeed = 8f;
    public float airDashSpeed = 22f;
    public float gravity = 40f;
    public float maxFallSpeed = 30f;
    public float maxBoostGauge = 100f;
    public float stepBoostCost = 30f;
    public float jumpBoostCostPerSecond = 25f;
    public float dashBoostCostPerSecond = 25f;
    public float dashStartBoostCost = 10f;
    public float landingStunDuration = 0.6f;
    public float hitStunDuration = 1f;
    public float knockdownDuration = 2f;
    public float knockdownDistance = 15f;
    public float knockdownHeight = 3f;
    public float inertiaDecayRate = 0.5f;
    public float minInertiaSpeed = 0.3f;
    public float airInertiaMultiplier = 1.2f;
    public float beamCooldown = 1.5f;
    public float saberCooldown = 1.5f;
    public Transform? beamSpawnPoint;
    public Transform? saberAttachPoint;
    public SceneObject? beamProjectileTemplate;

    /// <summary>The Gear's saber; the saber command does nothing without one.</summary>
    public SaberAttack? saberAttack;
    public int maxBeamAmmo = 8;
    public float beamRechargeInterval = 3f;
    public float maxBeamAngle = 70f;

    /// <summary>The Gear's kinematic mover; taken from the same object at set-up when unset.</summary>
    public CharacterMover? mover;

    /// <summary>The model's animation state machine; taken from the same object at set-up when unset.</summary>
    public GearAnimator? animator;

    /// <summary>The Gear's hit flash (an <see cref="Effects.IHitFlashEffect"/>); found or added at set-up when unset.</summary>
    public Component? hitFlashEffect;

    public bool isPlayer;

    // Runtime state, in the order the rules introduce it.
#pragma warning disable CS0169, CS0649, CS0414, CS0067, IDE0044
    private float currentHP;
    private Vector3 moveDirection;
    private MovementState currentMovementState = MovementState.Idle;
    private float lastBeamTime;
    private float lastMovementInputTime;
    private float lastSaberTime;
    private bool isInvulnerable;
    private float stepTimer;
    private Vector3 stepDirection;
    private float currentBoostGauge;
    private bool wasGrounded;
    private float lastStepTime;
    private float stepCooldownForRecovery = 0.5f;
    private float landingStunTimer;
    private bool wasInAir;
    private float hitStunTimer;
    private List<Renderer> renderers = [];
    private List<Color> originalColors = [];
    private bool hitStunVisualsApplied;
    private float knockdownTimer;
    private Vector3 knockdownVelocity;
    private Quaternion originalRotation = Quaternion.Identity;
    private bool isKnockdownRotationApplied;
    private bool isJumping;
    private bool isDashing;
    private bool isAirDashing;
    private Vector3 verticalVelocity;
    private Vector3 dashDirection;
    private Vector3 inertiaVelocity;
    private bool wasGroundedForInertia;
    private float lastAirborneHeight;
    private int currentBeamAmmo;
    private float lastRechargeTime;
    private Transform? currentTarget;
    private float targetUpdateInterval = 0.5f;
    private float lastTargetUpdateTime;
#pragma warning restore CS0169, CS0649, CS0414, CS0067, IDE0044

    /// <summary>The Gear's movement state; the last three are the locked states.</summary>
    public enum MovementState
    {
        Idle = 0,
        Walking = 1,
        Dashing = 2,
        Stepping = 3,
        LandingStun = 4,
        HitStun = 5,
        Knockdown = 6,
    }

    /// <summary>A label for the kind of Gear; no rule depends on it.</summary>
    public enum GearType
    {
        Balanced = 0,
        Melee = 1,
        Ranged = 2,
    }

    /// <summary>Raised after every change of the hit points and once at set-up: (current, max).</summary>
    public event Action<float, float>? OnHPChanged;

    /// <summary>Raised after every change of the boost gauge and once at set-up: (current, max).</summary>
    public event Action<float, float>? OnBoostGaugeChanged;

    /// <summary>Raised after every change of the beam ammunition and once at set-up: (current, max).</summary>
    public event Action<int, int>? OnBeamAmmoChanged;

    /// <summary>Raised as each beam shot leaves the Gear, aimed and set up.</summary>
    public event Action<BeamProjectile>? OnBeamShot;

    /// <summary>Raised when the hit points reach 0 and the Gear has no lives controller.</summary>
    public event Action? OnDestroyed;

    /// <summary>Current hit points.</summary>
    public float CurrentHP => currentHP;

    /// <summary>Current boost gauge.</summary>
    public float CurrentBoostGauge => currentBoostGauge;

    /// <summary>Beam shots left.</summary>
    public int CurrentBeamAmmo => currentBeamAmmo;

    /// <summary>The movement state.</summary>
    public MovementState CurrentMovementState => currentMovementState;

    /// <summary>True while the boost dash is held.</summary>
    public bool IsDashing => isDashing;

    /// <summary>True while the boost dash that began in the air is held.</summary>
    public bool IsAirDashing => isAirDashing;

    /// <summary>True while the jump is held.</summary>
    public bool IsJumping => isJumping;

    /// <summary>The walking or pad-dash direction (unit or decaying toward zero).</summary>
    public Vector3 MoveDirection => moveDirection;

    /// <summary>The vertical speed, as a vector whose only non-zero part is Y.</summary>
    public Vector3 VerticalVelocity => verticalVelocity;

    /// <summary>The velocity a boost dash left behind.</summary>
    public Vector3 InertiaVelocity => inertiaVelocity;

    /// <summary>The boost dash's direction.</summary>
    public Vector3 DashDirection => dashDirection;

    /// <summary>Time into the current step.</summary>
    public float StepTimer => stepTimer;

    /// <summary>Time into the landing stun.</summary>
    public float LandingStunTimer => landingStunTimer;

    /// <summary>Time into the hit stun.</summary>
    public float HitStunTimer => hitStunTimer;

    /// <summary>Time into the knockdown.</summary>
    public float KnockdownTimer => knockdownTimer;

    /// <summary>Test hook: told the name of every per-tick handler just before it runs.</summary>
    internal Action<string>? HandlerProbe { get; set; }

    private bool IsGrounded => mover is not null && mover.IsGrounded;

    private float VolumeScale => gearName.Contains("Enemy", StringComparison.Ordinal) ? 0.3f : 1f;

    public float GetCurrentHP() => currentHP;

    public float GetMaxHP() => maxHP;

    public MovementState GetMovementState() => currentMovementState;

    public MovementState GetCurrentMovementState() => currentMovementState;

    public bool IsInvulnerable() => isInvulnerable;

    public float GetCurrentBoostGauge() => currentBoostGauge;

    public float GetMaxBoostGauge() => maxBoostGauge;

    public int GetCurrentBeamAmmo() => currentBeamAmmo;

    public int GetMaxBeamAmmo() => maxBeamAmmo;

    /// <summary>The magazine recharges shot by shot; there is no reload.</summary>
    public bool IsReloading() => false;

    public float GetReloadProgress() => 0f;

    public bool IsMoving() => currentMovementState is MovementState.Walking or MovementState.Dashing or MovementState.Stepping;

    /// <summary>True while the boost dash is held (not the pad dash).</summary>
    public bool IsCurrentlyDashing() => isDashing;

    public bool IsCurrentlyJumping() => isJumping || !IsGrounded;

    public bool IsJumpButtonPressed() => isJumping;

    public Vector3 GetStepDirection() => stepDirection;

    public Transform? GetCurrentTarget() => currentTarget is not null && currentTarget.SceneObject.IsAlive ? currentTarget : null;

    /// <summary>Sets or clears the invulnerability (respawn protection).</summary>
    public void SetInvulnerable(bool invulnerable) => isInvulnerable = invulnerable;

    /// <summary>
    /// Brings a respawned Gear back to a fresh start: full boost and ammunition (raising their
    /// events), the boost dash (and its sound), the hover and the jump ended,
    /// <see cref="MovementState.Idle"/> and no walking direction.
    /// </summary>
    public void ResetForRespawn()
    {
        HandleDash(false);
        StopJump();

        // The Gear starts over standing where it was put: whatever it was doing in the air is
        // forgotten, or the first tick would take the teleport for a landing.
        wasInAir = false;
        landingStunTimer = 0f;
        wasGroundedForInertia = IsGrounded;
        lastAirborneHeight = Transform.Position.Y;
        currentBoostGauge = maxBoostGauge;
        OnBoostGaugeChanged?.Invoke(currentBoostGauge, maxBoostGauge);
        currentBeamAmmo = maxBeamAmmo;
        OnBeamAmmoChanged?.Invoke(currentBeamAmmo, maxBeamAmmo);
        currentMovementState = MovementState.Idle;
        moveDirection = Vector3.Zero;
    }

    /// <summary>Drops the carried-over inertia and the vertical speed, as after a teleport.</summary>
    public void ClearVelocities()
    {
        inertiaVelocity = Vector3.Zero;
        verticalVelocity = Vector3.Zero;
    }

    protected override void Awake()
    {
        OwnModelMaterials();
        PrepareRoutines();
    }

    protected override void Start()
    {
        currentHP = maxHP;
        currentBoostGauge = maxBoostGauge;
        currentBeamAmmo = maxBeamAmmo;
        lastRechargeTime = Time.Now;
        _ = NoBeamAmmoLine(); // made now rather than at the first press on an empty magazine

        if (GetComponent<GearCollisionPrevention>() is null)
        {
            SceneObject.AddComponent<GearCollisionPrevention>();
        }

        mover ??= GetComponent<CharacterMover>();
        if (mover is not null)
        {
            mover.SkinWidth = 0.08f;
            mover.StepOffset = 0.3f;
            mover.SlopeLimit = 45f;
        }

        animator ??= GetComponent<GearAnimator>();
        SetUpHitFlash();
        SubscribeToControls();

        OnHPChanged?.Invoke(currentHP, maxHP);
        OnBoostGaugeChanged?.Invoke(currentBoostGauge, maxBoostGauge);
        OnBeamAmmoChanged?.Invoke(currentBeamAmmo, maxBeamAmmo);

        RecordRenderers();
    }

    protected override void Tick()
    {
        // A frame that took no time (the pause, the continue dialog) changes nothing of the Gear:
        // the grounded refill alone would fill a gauge a dash on the ground keeps just short of full.
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        // The order matters: stuns settle the state before the gauge and the motion read it,
        // and gravity moves last so that "grounded" in the next tick reflects the whole frame.
        Probe(nameof(HandleLandingStun));
        HandleLandingStun(dt);
        Probe(nameof(HandleHitStun));
        HandleHitStun(dt);
        Probe(nameof(HandleKnockdown));
        HandleKnockdown(dt);
        Probe(nameof(HandleBoostGauge));
        HandleBoostGauge(dt);
        Probe(nameof(HandleBeamAmmo));
        HandleBeamAmmo();
        Probe(nameof(HandleMovement));
        HandleMovement(dt);
        Probe(nameof(HandleInertia));
        HandleInertia(dt);
        Probe(nameof(HandleJumpAndDash));
        HandleJumpAndDash(dt);
        Probe(nameof(HandleGravity));
        HandleGravity(dt);
        Probe(nameof(UpdateAnimations));
        UpdateAnimations();
        if (isPlayer)
        {
            Probe(nameof(UpdateTargetSystem));
            UpdateTargetSystem();
        }
    }

    /// <summary>True while the Gear's saber runs a strike sequence; movement, jump and dash wait for it.</summary>
    public bool IsSaberAttacking => saberAttack is { IsAlive: true } && saberAttack.IsAttacking();

    // A Gear waiting to respawn (its ticks off) takes no commands either.
    private bool IsLocked(MovementState state) =>
        !Enabled || state is MovementState.LandingStun or MovementState.HitStun or MovementState.Knockdown;

    private void Probe(string handler) => HandlerProbe?.Invoke(handler);

    private void Move(Vector3 delta) => mover?.Move(delta);

    // Heard where the Gear is on the screen.
    private void PlaySound(string soundName, float volumeScale) => SoundManager.Instance.PlaySound(soundName, Transform.Position, volumeScale);
}
