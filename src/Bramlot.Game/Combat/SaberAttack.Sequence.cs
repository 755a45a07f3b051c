using System.Collections;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>
/// The strike sequences and the reset after an interruption, written as reusable routine bodies:
/// a Gear lunges and swings many times a battle, and each body runs again once it has ended.
/// </summary>
public sealed partial class SaberAttack
{
    private SaberRoutines? routines;

    // Made with the saber, not at its first strike, so that no strike of a battle makes them.
    private SaberRoutines Routines => routines ??= new SaberRoutines(this);

    // Each component gets its own (a clone's copied reference would run the original's bodies).
    protected override void Awake() => routines = new SaberRoutines(this);

    private Sequence? StartSequence(bool homing, Transform? target)
    {
        var sequence = Routines.Sequences.Take().Begin(homing, target);
        RunRoutine(sequence);
        return sequence;
    }

    private IEnumerator ResetAllPositions() => Routines.Resets.Take();

    /// <summary>The saber's routine bodies, by kind, ready to run again once they have ended.</summary>
    private sealed class SaberRoutines(SaberAttack saber)
    {
        // An interrupted sequence leaves its running step to finish while the next sequence
        // starts, and a blade or arm motion started on its own overlaps the next one: this many
        // of each kind cover it, so a battle does not make more.
        private const int SideBySide = 3;

        public RoutinePool<Sequence> Sequences { get; } = new(() => new Sequence(saber), SideBySide);

        public RoutinePool<ResetPose> Resets { get; } = new(() => new ResetPose(saber), SideBySide);

        public RoutinePool<Lunge> Lunges { get; } = new(() => new Lunge(saber), SideBySide);

        public RoutinePool<ShortLunge> ShortLunges { get; } = new(() => new ShortLunge(saber), SideBySide);

        public RoutinePool<FirstStrike> FirstStrikes { get; } = new(() => new FirstStrike(saber), SideBySide);

        public RoutinePool<SecondStrike> SecondStrikes { get; } = new(() => new SecondStrike(saber), SideBySide);

        public RoutinePool<Level> Levels { get; } = new(() => new Level(saber), SideBySide);

        public RoutinePool<Swing> Swings { get; } = new(() => new Swing(saber), SideBySide);

        public RoutinePool<BladeMove> BladeMoves { get; } = new(() => new BladeMove(saber), SideBySide);

        public RoutinePool<ArmMove> ArmMoves { get; } = new(() => new ArmMove(saber), SideBySide);
    }

    /// <summary>
    /// One strike sequence. Homing, for an opponent within maxEffectiveRange: the homing lunge and
    /// the first strike. Otherwise (an opponent beyond it, or none): a straight lunge and a swing
    /// in place. Then the combo window, the thrust when it was asked for after a hit, the blade
    /// back to rest and the Gear levelled.
    /// </summary>
    private sealed class Sequence(SaberAttack saber) : ReusableRoutine
    {
        private bool homing;
        private Transform? target;
        private Step step;
        private float waited;

        private enum Step
        {
            Lunge,
            FirstStrike,
            AfterFirstStrike,
            ComboWindow,
            ReturnToRest,
            Level,
            End,
        }

        public Sequence Begin(bool homingLunge, Transform? opponent)
        {
            homing = homingLunge;
            target = opponent;
            step = Step.Lunge;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            while (true)
            {
                switch (step)
                {
                    case Step.Lunge:
                        s.isAttacking = true;
                        s.ConsumeBoostGauge();
                        step = Step.FirstStrike;
                        return Wait(homing ? s.PerformLunge(target, false) : s.PerformShortLunge(ShortLungeDirection()));
                    case Step.FirstStrike:
                        step = Step.AfterFirstStrike;
                        return Wait(homing ? s.PerformFirstAttack(target!) : s.PerformFirstAttackInPlace(target));
                    case Step.AfterFirstStrike:
                        if (!homing && s.secondAttackRequested)
                        {
                            s.Log.Debug(LogName, "2nd attack already requested (short lunge) - proceeding immediately");
                        }

                        waited = 0f;
                        step = Step.ComboWindow;
                        continue;
                    case Step.ComboWindow:
                        if (!s.secondAttackRequested && waited < ComboWindow)
                        {
                            waited += s.Time.DeltaTime;
                            return true;
                        }

                        step = Step.ReturnToRest;
                        if (!homing && !s.secondAttackRequested)
                        {
                            s.Log.Debug(LogName, "No 2nd attack requested (short lunge) - ending combo");
                        }
                        else if (s.secondAttackRequested && s.canExecuteSecondAttack)
                        {
                            if (!homing)
                            {
                                s.Log.Debug(LogName, "Executing 2nd attack after successful 1st hit (short lunge)");
                            }

                            return Wait(s.PerformSecondAttack(s.comboTarget ?? target));
                        }

                        continue;
                    case Step.ReturnToRest:
                        step = Step.Level;
                        return Wait(s.ReturnSaberToRest());
                    case Step.Level:
                        step = Step.End;
                        return Wait(s.FaceForward());
                    default:
                        s.EndSequence();
                        return false;
                }
            }
        }

        protected override void OnReleased() => target = null;

        // The straight lunge heads for the opponent when there is one (turning the Gear to it), else along the Gear's facing.
        private Vector3 ShortLungeDirection()
        {
            var attacker = saber.attacker;
            if (target is not null && attacker is not null)
            {
                var direction = Vec.Horizontal(Vec.Normalize(target.Position - attacker.Transform.Position));
                if (!Vec.IsZero(direction))
                {
                    attacker.Transform.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
                }

                return direction;
            }

            return attacker?.Transform.Forward ?? saber.Transform.Forward;
        }
    }

    /// <summary>After an interruption: the blade back to rest, the arm to its default pose, the animator's saber flags cleared; then ResetDuration.</summary>
    private sealed class ResetPose(SaberAttack saber) : ReusableRoutine
    {
        private bool waited;

        protected override bool Pass()
        {
            if (waited)
            {
                waited = false;
                return false;
            }

            var s = saber;
            if (s.saberBlade is not null)
            {
                s.RunRoutine(s.ReturnSaberToRest());
            }

            if (s.rightArmController is { IsAlive: true })
            {
                s.rightArmController.ResetToDefaultPose();
            }

            var attacker = s.attacker;
            var animator = attacker is { IsAlive: true } ? attacker.animator ?? attacker.GetComponent<GearAnimator>() : null;
            if (animator is { IsAlive: true })
            {
                if (HasParameter(animator, IsSaberAttackingParameter))
                {
                    animator.SetBool(IsSaberAttackingParameter, false);
                }

                if (HasParameter(animator, SaberAttackTriggerParameter))
                {
                    animator.ResetTrigger(SaberAttackTriggerParameter);
                }
            }

            waited = true;
            return Wait(resetWait);
        }

        protected override void OnReleased() => waited = false;
    }
}
