/*
 * Moves the saber's blade and the Gear's right arm through timed interpolations. Swing leads: on
 * its first pass it starts an ArmMove of the same duration beside it, sweeps or thrusts the blade,
 * holds the end pose, then starts a BladeMove back to rest. BladeMove and ArmMove also bring blade
 * and arm into their start poses before a strike. A thrust begins from the blade position and arm
 * pose it finds, so these must be set before its first pass. Nodes are looked up on the first
 * pass, not in Begin, and dropped on release.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Combat;

/// <summary>The blade's and the right arm's motions of a strike, as reusable routine bodies.</summary>
public sealed partial class SaberAttack
{
    private BladeMove BladeMoves() => Routines.BladeMoves.Take();

    private ArmMove ArmMoves() => Routines.ArmMoves.Take();

    /// <summary>
    /// A blade whose object is gone can still be a non-null reference, so both tests are needed,
    /// null first.
    /// </summary>
    private static bool IsGone(Transform? blade) => blade is null || !blade.SceneObject.IsAlive;

    /// <summary>The sweep or the thrust of the blade, the hold at its end, then the return to rest started on its own.</summary>
    private sealed class Swing(SaberAttack saber) : ReusableRoutine
    {
        private Vector3 fromRotation;
        private Vector3 toRotation;
        private float speed;
        private bool isSecondAttack;
        private Phase phase;
        private Transform? blade;
        private float swingTime;
        private Vector3 fromPosition;
        private Vector3 toPosition;
        private Quaternion fromQuaternion;
        private Quaternion toQuaternion;
        private float elapsed;

        private enum Phase
        {
            Start,
            Sweep,
            Hold,
        }

        public Swing Begin(Vector3 from, Vector3 to, float swingSpeed, bool secondAttack)
        {
            fromRotation = from;
            toRotation = to;
            speed = swingSpeed;
            isSecondAttack = secondAttack;
            phase = Phase.Start;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            if (phase == Phase.Hold)
            {
                // Reached once the hold is over. Whoever waits for the swing goes on from here,
                // while the blade still has its 0.3 s return ahead.
                s.RunRoutine(s.ReturnSaberToRest());
                return false;
            }

            // Prepare moves the phase on to Sweep and the time step below is added in the same
            // pass, so the blade is already one frame into its motion when it first moves.
            if (phase == Phase.Start && !Prepare())
            {
                return false;
            }

            var sword = blade!;
            elapsed += s.Time.DeltaTime;
            if (elapsed < swingTime && sword.SceneObject.IsAlive)
            {
                var t = elapsed / swingTime;
                if (isSecondAttack)
                {
                    // At t = 0.65 the fraction is 0.1 + 0.9 × 0.5 = 0.55, so a thrust from a Z
                    // offset of -0.2 to 0.8 stands at 0.35. With the default angles, which are
                    // equal at start and end, only the position changes.
                    var e = ThrustFraction(t);
                    sword.LocalRotation = Rotation.Slerp(fromQuaternion, toQuaternion, e);
                    sword.LocalPosition = Vector3.Lerp(fromPosition, toPosition, MathUtil.Clamp01(e));
                }
                else
                {
                    // The sweep interpolates the angles themselves, so it turns the way the angles go, not the shortest way.
                    sword.LocalRotation = Rotation.Euler(Vector3.Lerp(fromRotation, toRotation, MathUtil.Clamp01(t)));
                    // Halfway through the default swing the angles are (0, 134.53, 0), the same as
                    // at rest, and the offset is (0, -0.05, 0.1).
                    sword.LocalPosition = Vector3.Lerp(fromPosition, toPosition, MathUtil.Clamp01(t));
                }

                return true;
            }

            // A blade lost during the sweep ends the routine here, with no hold and no return to
            // rest.
            if (!sword.SceneObject.IsAlive)
            {
                return false;
            }

            // The last step of the sweep stopped short of t = 1, so the exact end pose is set
            // before the hold.
            sword.LocalRotation = toQuaternion;
            sword.LocalPosition = toPosition;
            phase = Phase.Hold;
            return Wait(swingHoldWait);
        }

        protected override void OnReleased() => blade = null;

        /// <summary>
        /// Works out both end poses once, so later changes to the saber's pose fields do not bend a
        /// swing under way. Without a blade it returns false before the arm is started, so neither
        /// of them moves.
        /// </summary>
        private bool Prepare()
        {
            var s = saber;
            blade = s.saberBlade;
            if (IsGone(blade))
            {
                s.Log.Error(SwingLogName, "saberBlade is null! Animation will not work!");
                return false;
            }

            // The speed is in swings per second, so 4 gives 0.25 s. It must be above 0 for the
            // sweep to have a finite length.
            swingTime = 1f / speed;
            if (isSecondAttack)
            {
                // The thrust starts wherever the blade was put for it and ignores the given angles.
                fromPosition = blade!.LocalPosition;
                toPosition = s.originalSaberPosition + s.secondThrustEndPosition;
                fromQuaternion = Rotation.Euler(s.secondThrustStartRotation);
                toQuaternion = Rotation.Euler(s.secondThrustEndRotation);
            }
            else
            {
                fromPosition = s.originalSaberPosition + s.startPosition;
                toPosition = s.originalSaberPosition + s.endPosition;
                fromQuaternion = Rotation.Euler(fromRotation);
                toQuaternion = Rotation.Euler(toRotation);
            }

            // The arm gets the same swingTime and uses the same hold, so it keeps step with the
            // blade. It runs on its own and is not waited for.
            s.RunRoutine(s.AnimateRightArmSwing(swingTime, isSecondAttack));
            elapsed = 0f;
            phase = Phase.Sweep;
            return true;
        }
    }

    /// <summary>
    /// The blade from where it is to rest (over ReturnToRestDuration, from its first frame on) or
    /// to its first-strike start pose (over StartPoseDuration, eased, from where it was).
    /// </summary>
    private sealed class BladeMove(SaberAttack saber) : ReusableRoutine
    {
        private bool toRest;
        private bool begun;
        private Transform? blade;
        private Quaternion fromRotation;
        private Vector3 fromPosition;
        private Quaternion toRotation;
        private Vector3 toPosition;
        private float elapsed;

        public BladeMove Begin(bool toRest)
        {
            this.toRest = toRest;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            if (!begun)
            {
                begun = true;
                blade = s.saberBlade;
                // A missing blade ends the move without a log line, while Swing reports it as an
                // error.
                if (IsGone(blade))
                {
                    return false;
                }

                fromRotation = blade!.LocalRotation;
                fromPosition = blade.LocalPosition;
                toRotation = Rotation.Euler(toRest ? s.restRotation : s.startRotation);
                // Used by the start-pose move alone; the return to rest heads for
                // originalSaberPosition without an offset.
                toPosition = s.originalSaberPosition + s.startPosition;
                elapsed = 0f;
            }
            else if (!toRest)
            {
                // The start-pose move counts time from its second pass on, so its first pass shows
                // the blade where it was. The return to rest adds its step further down, from the
                // first pass on. With frames of 0.02 s the first fractions are 0 and 0.067.
                elapsed += s.Time.DeltaTime;
            }

            var sword = blade!;
            if (toRest)
            {
                elapsed += s.Time.DeltaTime;
                if (elapsed < ReturnToRestDuration && sword.SceneObject.IsAlive)
                {
                    var t = elapsed / ReturnToRestDuration;
                    sword.LocalRotation = Rotation.Slerp(fromRotation, toRotation, t);
                    sword.LocalPosition = Vector3.Lerp(fromPosition, s.originalSaberPosition, MathUtil.Clamp01(t));
                    return true;
                }
            }
            else if (elapsed < StartPoseDuration)
            {
                if (!sword.SceneObject.IsAlive)
                {
                    return false;
                }

                // The easing starts and ends slowly: after 0.0375 s, a quarter of the time, the
                // blade has gone about 16 % of the way, and after 0.075 s half of it.
                var e = MathUtil.Smoothstep(elapsed / StartPoseDuration);
                sword.LocalRotation = Rotation.Slerp(fromRotation, toRotation, e);
                sword.LocalPosition = Vector3.Lerp(fromPosition, toPosition, e);
                return true;
            }

            // Both moves end here when their time is up. A return to rest whose blade has gone
            // also arrives here, so the check comes before the final pose is written.
            if (sword.SceneObject.IsAlive)
            {
                sword.LocalRotation = toRotation;
                sword.LocalPosition = toRest ? s.originalSaberPosition : toPosition;
            }

            return false;
        }

        protected override void OnReleased() => blade = null;
    }

    /// <summary>
    /// A right-arm motion: eased from one pose to another over a time (none: straight there), then
    /// an optional hold, then an optional eased return to the default pose. The bones are looked
    /// up at its first pass; without them the motion ends at once.
    /// </summary>
    private sealed class ArmMove(SaberAttack saber) : ReusableRoutine
    {
        private bool warnWithoutUpperArm;
        private bool fromCurrentPose;
        private RightArmPose from;
        /// <summary>
        /// The return, if there is one, starts from this pose as well.
        /// </summary>
        private RightArmPose to;
        private float duration;
        /// <summary>
        /// Null leaves out the Hold phase, and Move goes straight on to the return or the end.
        /// </summary>
        private WaitForSeconds? hold;
        private bool returns;
        private RightArmBones bones;
        private Phase phase;
        private float elapsed;

        private enum Phase
        {
            Find,
            Move,
            Hold,
            Return,
        }

        // The swing with the blade: the thrust starts from wherever the arm was put for it.
        public ArmMove Swing(float swingTime, bool isSecondAttack) =>
            Set(isSecondAttack ? RightArmPoses.Default : RightArmPoses.FirstStrikeStart, isSecondAttack ? RightArmPoses.SecondStrikeEnd : RightArmPoses.FirstStrikeEnd, swingTime, swingHoldWait, returns: true, fromCurrent: isSecondAttack);

        // From the default pose whatever the arm was doing: the first frame shows the arm there.
        public ArmMove Raise() => Set(RightArmPoses.Default, RightArmPoses.FirstStrikeStart, ArmRaiseDuration, null, returns: false, warn: true);

        /// <summary>
        /// With a duration of 0 the first pass already finds 0 &lt; 0 false, applies the pose in
        /// full and waits 0.05 s. With no return the arm stays there, which is where the thrust's
        /// own motion picks it up.
        /// </summary>
        public ArmMove ThrustStart() => Set(RightArmPoses.SecondStrikeStart, RightArmPoses.SecondStrikeStart, 0f, secondAttackStartWait, returns: false);

        protected override bool Pass()
        {
            switch (phase)
            {
                case Phase.Find:
                    if (!saber.TryFindArmBones(out bones, warnWithoutUpperArm))
                    {
                        return false;
                    }

                    // The current pose can be read only now that the bones are found, so it
                    // replaces the pose that Set stored.
                    if (fromCurrentPose)
                    {
                        from = bones.Current();
                    }

                    phase = Phase.Move;
                    elapsed = 0f;
                    return Move();
                case Phase.Move:
                    elapsed += saber.Time.DeltaTime;
                    return Move();
                // The hold is timed by the wait that Move handed over, so it is over when this
                // phase gets its pass.
                case Phase.Hold:
                    return StartReturn();
                default:
                    elapsed += saber.Time.DeltaTime;
                    return Return();
            }
        }

        /// <summary>
        /// Lets go of the bone nodes; the next motion finds its own in the Find phase.
        /// </summary>
        protected override void OnReleased() => bones = default;

        /// <summary>
        /// The same object serves the swing, the raise and the thrust start in turn, so every
        /// option is written here, defaults included. An option left out would carry over from the
        /// motion before.
        /// </summary>
        private ArmMove Set(in RightArmPose fromPose, in RightArmPose toPose, float seconds, WaitForSeconds? holdWait, bool returns, bool fromCurrent = false, bool warn = false)
        {
            from = fromPose;
            to = toPose;
            duration = seconds;
            hold = holdWait;
            this.returns = returns;
            fromCurrentPose = fromCurrent;
            warnWithoutUpperArm = warn;
            phase = Phase.Find;
            return this;
        }

        /// <summary>
        /// For a motion with a duration the first call comes with elapsed at 0 and shows the from
        /// pose exactly. Once the time is up the end pose is applied in full, then the hold or the
        /// return follows.
        /// </summary>
        private bool Move()
        {
            if (elapsed < duration)
            {
                bones.Apply(from, to, MathUtil.Smoothstep(elapsed / duration));
                return true;
            }

            bones.Apply(to);
            if (hold is not null)
            {
                phase = Phase.Hold;
                return Wait(hold);
            }

            return StartReturn();
        }

        /// <summary>
        /// Elapsed starts again from 0 for the return, so the first call of Return shows the end
        /// pose unchanged and the arm does not jump.
        /// </summary>
        private bool StartReturn()
        {
            if (!returns)
            {
                return false;
            }

            phase = Phase.Return;
            elapsed = 0f;
            return Return();
        }

        private bool Return()
        {
            // With a swing of 0.25 s the arm is busy for about 0.25 + 0.1 + 0.15 = 0.5 s before
            // the default pose is set in full.
            if (elapsed < ArmReturnDuration)
            {
                bones.Apply(to, RightArmPoses.Default, MathUtil.Smoothstep(elapsed / ArmReturnDuration));
                return true;
            }

            bones.Apply(RightArmPoses.Default);
            return false;
        }
    }
}
