using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Audio;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>
/// A Gear's beam saber. One press turns the Gear to the nearest living opponent, lunges at it
/// and swings; a second press within the combo window after a hit adds a thrust that knocks
/// the opponent down. The sequence is a chain of timed routines, each step its own routine
/// that the sequence waits for. Hits are decided once per strike, when its swing has ended,
/// by the distance between the two Gears; no collider takes part.
/// </summary>
public sealed partial class SaberAttack : Component
{
    /// <summary>Seconds after the first hit test during which a second press brings the thrust.</summary>
    public const float ComboWindow = 0.8f;

    /// <summary>Metres a homing lunge stops short of its aim point.</summary>
    public const float SaberRange = 3f;

    /// <summary>Metres of the short lunge, taken when the opponent is too far or absent.</summary>
    public const float ShortLungeDistance = 8f;

    /// <summary>Steepest climb or dive of a lunge, in degrees.</summary>
    public const float MaxLungePitch = 45f;

    /// <summary>Seconds the levelling of a pitched Gear takes after a strike.</summary>
    public const float LevelDuration = 0.1f;

    /// <summary>Seconds <c>ResetAllPositions</c> lasts.</summary>
    public const float ResetDuration = 0.1f;

    private const string LogName = "Saber";
    private const string IsSaberAttackingParameter = "IsSaberAttacking";
    private const string SaberAttackTriggerParameter = "SaberAttackTrigger";

    private static readonly WaitForSeconds resetWait = new(ResetDuration);

    // Scene-configured.
    public float damage = 100f;
    public float attackRange = 10f;
    public float minAttackRange;
    public float lungeSpeed = 20f;
    public float maxEffectiveRange = 20f;
    public float boostCost = 15f;
    public float swingSpeed = 8f;
    public float secondSwingSpeed = 10f;
    public float secondAttackDamage = 80f;
    public float attackCooldown = 0.05f;

    /// <summary>The Gear's right-arm controller; found or added at set-up.</summary>
    public RightArmController? rightArmController;

    // Runtime state.
    private GearController? attacker;
    private bool isAttacking;
    private Sequence? attackSequence;
    private float lastAttackTime;
    private bool homingEnabled = true;
    private Vector3 lastTargetPosition;
    private readonly float stepDetectionThreshold = 5f;
    private bool canExecuteSecondAttack;
    private bool secondAttackRequested;
    private Transform? comboTarget;
    private Quaternion firstAttackDirection = Quaternion.Identity;

    /// <summary>The Gear that owns this saber, once set up.</summary>
    public GearController? Attacker => attacker;

    /// <summary>A second press has been recorded during the running sequence.</summary>
    public bool SecondAttackRequested => secondAttackRequested;

    /// <summary>The current lunge still follows its target.</summary>
    public bool HomingEnabled => homingEnabled;

    /// <summary>Scaled time at which the last sequence ended (or a press was refused for lack of boost).</summary>
    public float LastAttackTime => lastAttackTime;

    /// <summary>The target speed (m/s) above which a lunge stops following it.</summary>
    public float StepDetectionThreshold => stepDetectionThreshold;

    /// <summary>True while a strike sequence runs.</summary>
    public bool IsAttacking() => isAttacking;

    /// <summary>True once the first strike hit (or the AI forced the combo): the thrust may follow.</summary>
    public bool CanExecuteSecondAttack() => canExecuteSecondAttack;

    /// <summary>The saber command: starts a sequence, or records the second press of a running one.</summary>
    public void PerformSaberAttack()
    {
        var now = Time.Now;
        if (now - lastAttackTime < attackCooldown)
        {
            return;
        }

        if (isAttacking)
        {
            secondAttackRequested = true;
            return;
        }

        if (attacker is not { IsAlive: true } || attacker.CurrentBoostGauge < boostCost)
        {
            lastAttackTime = now;
            return;
        }

        // A request left from before this press never carries into the new sequence.
        ResetComboState();
        var target = FindNearestEnemy();
        if (target is not null)
        {
            var d = Vector3.Distance(attacker.Transform.Position, target.Position);
            attackSequence = StartSequence(homing: d <= maxEffectiveRange, target);
        }
        else
        {
            attackSequence = StartSequence(homing: false, null);
            lastAttackTime = now;
        }
    }

    /// <summary>The opponent AI's combo: the thrust follows even when the first strike missed.</summary>
    public void ForceSecondAttack()
    {
        if (isAttacking && !secondAttackRequested)
        {
            canExecuteSecondAttack = true;
            secondAttackRequested = true;
        }
    }

    /// <summary>
    /// The Gear was hit: the sequence stops and the blade and arm head back to rest. The step
    /// running at this moment (a lunge, a strike) is left to finish on its own.
    /// </summary>
    public void InterruptAttack()
    {
        if (!isAttacking)
        {
            return;
        }

        StopRoutine(attackSequence);
        attackSequence = null;
        ResetAttackState();
    }

    /// <summary>Whether the animator declares a parameter of exactly this name.</summary>
    internal static bool HasParameter(GearAnimator animator, string paramName) => animator.HasParameter(paramName);

    protected override void Start()
    {
        attacker = GetComponentInParent<GearController>();
        rightArmController = GetComponentInParent<RightArmController>();
        if (rightArmController is null && attacker is not null && RigLookup.Direct(attacker.Transform, RigLookup.ModelName) is not null)
        {
            rightArmController = attacker.SceneObject.AddComponent<RightArmController>();
        }

        if (saberBlade is not null)
        {
            originalSaberPosition = saberBlade.LocalPosition;
        }
        else
        {
            saberBlade = RigLookup.Direct(Transform, "Varkel_Sword(Dromik)/SaberBlade_Complete")
                ?? RigLookup.Direct(Transform, "VarkelAnimated/Varkel_Sword(Dromik)/SaberBlade_Complete")
                ?? RigLookup.Direct(Transform, "SaberBlade_Complete")
                ?? RigLookup.Direct(Transform, "SaberBlade");
        }

        if (saberBlade is null)
        {
            return;
        }

        if (Vec.IsZero(originalSaberPosition))
        {
            originalSaberPosition = saberBlade.LocalPosition;
        }

        saberBlade.SceneObject.SetActive(true);
    }

    private Transform? FindNearestEnemy() => attacker?.FindNearestEnemy();

    private void ResetComboState()
    {
        canExecuteSecondAttack = false;
        secondAttackRequested = false;
        comboTarget = null;
        firstAttackDirection = Quaternion.Identity;
    }

    private void ResetAttackState()
    {
        isAttacking = false;
        canExecuteSecondAttack = false;
        secondAttackRequested = false;
        homingEnabled = true;
        RunRoutine(ResetAllPositions());
    }

    private void ConsumeBoostGauge() => attacker?.ConsumeBoostGaugePublic(boostCost);

    private void EndSequence()
    {
        lastAttackTime = Time.Now;
        isAttacking = false;
        ResetComboState();
    }

    private float VolumeScale => attacker is not null && attacker.gearName.Contains("Enemy", StringComparison.Ordinal) ? 0.3f : 1f;

    private void PlaySwingSound(int swingNumber)
    {
        if (attacker is not null)
        {
            SoundManager.Instance.PlaySaberSwingSound(swingNumber, attacker.Transform.Position, VolumeScale);
        }
    }

    // Heard where the Gear that is hit stands on the screen.
    private void PlayHitSound(int hitNumber, Vector3 where)
    {
        if (attacker is not null)
        {
            SoundManager.Instance.PlaySaberHitSound(hitNumber, where, VolumeScale);
        }
    }
}
