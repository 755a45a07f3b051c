/*
 * Plays the moves of a saber attack (two kinds of lunge, the first strike, the finishing thrust
 * and the levelling) one pass at a time, with routine bodies taken from the pools in Routines. The
 * Perform methods and FaceForward take a body and call Begin, which stores the arguments and
 * rewinds it; the work starts with the first Pass. Pass returns true to be run again, Wait(...) to
 * resume after a nested routine, and false to end. The bodies share state through the saber: a
 * lunge keeps its homing state there, and a first-strike hit leaves the heading the thrust turns
 * back to.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>The lunges, the two strikes and the levelling after a strike, as reusable routine bodies.</summary>
public sealed partial class SaberAttack
{

    // The homing lunge: follows the target until it steps away, and ends SaberRange short of the aim point.
    private IEnumerator PerformLunge(Transform? target, bool isSecondAttack) =>
        Routines.Lunges.Take().Begin(target, isSecondAttack);

    // The straight lunge: ShortLungeDistance along the direction, raising blade and arm on the way.
    private IEnumerator PerformShortLunge(Vector3 direction) =>
        Routines.ShortLunges.Take().Begin(direction);

    // The first swing, then its hit test; a miss levels the Gear.
    private IEnumerator PerformFirstAttack(Transform target) => FirstStrikes().Begin(target, inPlace: false);

    // The first swing at the end of a short lunge, then its hit test on the target if there is one.
    private IEnumerator PerformFirstAttackInPlace(Transform? target) => FirstStrikes().Begin(target, inPlace: true);

    // The finishing thrust: lunges again only when the opponent has left hit stun and is out of
    // reach, turns back to the heading of the first hit, and knocks down within 2.5 × attackRange.
    private IEnumerator PerformSecondAttack(Transform? target) =>
        Routines.SecondStrikes.Take().Begin(target);

    // Levels a Gear that a lunge left pitched (more than about 18°) over LevelDuration.
    private IEnumerator FaceForward() => Routines.Levels.Take().Begin();

    /// <summary>
    /// The body taken still holds the values of its last run, so a caller must call Begin on it
    /// before running it.
    /// </summary>
    private FirstStrike FirstStrikes() => Routines.FirstStrikes.Take();

    private sealed class Lunge(SaberAttack saber) : ReusableRoutine
    {
        private Transform? target;
        private bool isSecondAttack;
        private bool begun;
        private Transform? body;
        private Vector3 startPos;
        /// <summary>
        /// The aim once homing is off: where the opponent stood at the start, or a frame before it
        /// stepped away.
        /// </summary>
        private Vector3 fixedTargetPosition;
        private float lungeTime;
        private float elapsed;

        /// <summary>
        /// Clearing begun makes the next Pass do the setup again, so positions are read when the
        /// lunge starts to run, not when it is taken.
        /// </summary>
        public Lunge Begin(Transform? opponent, bool secondAttack)
        {
            target = opponent;
            isSecondAttack = secondAttack;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            if (!begun)
            {
                begun = true;
                // Ends before anything is touched: the Gear, the blade and the homing state stay
                // as they were.
                if (s.attacker is not { IsAlive: true } || !Exists(target))
                {
                    return false;
                }

                body = s.attacker.Transform;
                startPos = body.Position;
                fixedTargetPosition = target!.Position;
                body.Rotation = Rotation.LookRotation(s.ConstrainSaberDirection(Vec.Normalize(fixedTargetPosition - startPos), MaxLungePitch), Vector3.UnitY);
                if (isSecondAttack)
                {
                    s.SetBladePose(s.secondThrustStartRotation, s.secondThrustStartPosition);
                }
                else
                {
                    s.SetBladePose(s.startRotation, s.startPosition);
                }

                // The clamp bounds the time whatever the gap: at a LungeSpeed of 10, a gap of 0.1
                // counts as 0.5 and takes 0.05 s, and one of 20 counts as 12 and takes 1.2 s.
                // LungeSpeed is at least 0.5, so the division holds.
                lungeTime = Math.Clamp(Vector3.Distance(startPos, fixedTargetPosition) - SaberRange, 0.5f, 12f) / s.LungeSpeed;
                s.homingEnabled = true;
                // Seeded here so that the first step-away test measures from this opponent's
                // position, not from one left by an earlier lunge.
                s.lastTargetPosition = fixedTargetPosition;
                elapsed = 0f;
            }

            var gear = body!;
            if (elapsed < lungeTime)
            {
                var dt = s.Time.DeltaTime;
                elapsed += dt;
                var t = elapsed / lungeTime;
                // An opponent that is gone keeps its last known position, which reads as a speed
                // of 0 and so does not switch homing off.
                var targetNow = Exists(target) ? target!.Position : s.lastTargetPosition;

                // A target that steps or dashes away is let go: the lunge ends where it stood a frame before.
                if (s.homingEnabled && dt > 0f && Vector3.Distance(s.lastTargetPosition, targetNow) / dt > s.stepDetectionThreshold)
                {
                    // Off for the rest of this lunge, as only the setup switches it on; the dt > 0
                    // test above keeps a frame without time from dividing by zero.
                    s.homingEnabled = false;
                    fixedTargetPosition = s.lastTargetPosition;
                }

                var aim = s.homingEnabled ? targetNow : fixedTargetPosition;
                var forward = s.ConstrainSaberDirection(Vec.Normalize(aim - gear.Position), MaxLungePitch);
                // While homing, the first 80 % of the time steps on from the current position and
                // so bends with a moving opponent. After that, or once homing is off, the position
                // is the fraction t of the straight line from startPos to SaberRange short of the
                // aim.
                var next = t < 0.8f && s.homingEnabled
                    ? gear.Position + (forward * s.LungeSpeed * dt)
                    : Vec.Lerp(startPos, aim - (forward * SaberRange), t);
                s.lastTargetPosition = targetNow;
                if (s.homingEnabled && !Vec.IsZero(forward))
                {
                    // Closes part of the remaining angle each frame, for example 12 % at a dt of
                    // 0.02 s, so the Gear turns smoothly instead of snapping to the opponent.
                    gear.Rotation = Rotation.Slerp(gear.Rotation, Rotation.LookRotation(forward, Vector3.UnitY), dt * 6f);
                }

                // Once within SaberRange the step is dropped and the lunge ends in this same pass,
                // even with time left.
                if (Vector3.Distance(gear.Position, aim) > SaberRange)
                {
                    s.MoveAttacker(next);
                    return true;
                }
            }

            var endAim = s.homingEnabled && Exists(target) ? target!.Position : fixedTargetPosition;
            var endForward = s.ConstrainSaberDirection(Vec.Normalize(endAim - gear.Position), MaxLungePitch);
            // Computed afresh from the current position, so the lunge ends at SaberRange from the
            // aim even when time ran out first; MoveAttacker may still be stopped by a wall.
            s.MoveAttacker(endAim - (endForward * SaberRange));
            return false;
        }

        protected override void OnReleased()
        {
            // Dropped so that a body idle in the pool does not keep the opponent's or the Gear's
            // node referenced.
            target = null;
            body = null;
        }
    }

    private sealed class ShortLunge(SaberAttack saber) : ReusableRoutine
    {
        /// <summary>
        /// Used at its given length: a vector of length 0.5 covers half of ShortLungeDistance in
        /// the same time, and a zero vector keeps the Gear in place for that time.
        /// </summary>
        private Vector3 direction;
        private bool begun;
        private Vector3 startPos;
        private Vector3 end;
        private float lungeTime;
        private float elapsed;

        public ShortLunge Begin(Vector3 lungeDirection)
        {
            direction = lungeDirection;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            if (!begun)
            {
                begun = true;
                if (s.attacker is not { IsAlive: true })
                {
                    return false;
                }

                startPos = s.attacker.Transform.Position;
                // Both motions are started on their own and not waited for, so arm and blade rise
                // while the Gear moves.
                s.RunRoutine(s.SetSpecificRightArmPose());
                s.RunRoutine(s.AnimateSaberToStartPose());
                end = startPos + (direction * ShortLungeDistance);
                lungeTime = ShortLungeDistance / s.LungeSpeed;
                elapsed = 0f;
            }

            if (elapsed < lungeTime)
            {
                elapsed += s.Time.DeltaTime;
                s.MoveAttacker(Vec.Lerp(startPos, end, elapsed / lungeTime));
                return true;
            }

            // The passes above rarely land on the exact end of the time, so the end point is set
            // once more.
            s.MoveAttacker(end);
            s.Log.Debug(LogName, "Short lunge completed");
            return false;
        }
    }

    private sealed class FirstStrike(SaberAttack saber) : ReusableRoutine
    {
        private Transform? target;
        private bool inPlace;
        /// <summary>
        /// Number of the current pass: 1 starts the swing, 2 tests the hit, 3 comes only after a
        /// miss was levelled.
        /// </summary>
        private int pass;

        public FirstStrike Begin(Transform? opponent, bool inPlace)
        {
            target = opponent;
            this.inPlace = inPlace;
            pass = 0;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            switch (++pass)
            {
                case 1:
                    if (!inPlace)
                    {
                        s.PlaySwingSound(1);
                    }

                    // The wait covers the swing and its hold, so the hit test uses the positions
                    // after them, not those at the start of the swing.
                    return Wait(s.SwingSaber(s.startRotation, s.endRotation, s.swingSpeed, false));
                case 2 when inPlace:
                    if (target is not null)
                    {
                        // The result is not used: a miss in place ends the strike without
                        // levelling, which the sequence does at its end.
                        s.FirstStrikeHit(target);
                    }
                    else
                    {
                        s.Log.Debug(LogName, "1st attack - swinging at air (no target)");
                    }

                    return false;
                case 2:
                    // A hit makes the left side false and ends the strike at once; a miss waits
                    // for the levelling, and the next pass ends it.
                    return !s.FirstStrikeHit(target!) && Wait(s.FaceForward());
                default:
                    return false;
            }
        }

        protected override void OnReleased() => target = null;
    }

    private sealed class SecondStrike(SaberAttack saber) : ReusableRoutine
    {
        private Transform? target;
        private GearController? victim;
        private int pass;

        public SecondStrike Begin(Transform? opponent)
        {
            target = opponent;
            pass = 0;
            return this;
        }

        protected override bool Pass()
        {
            var s = saber;
            switch (++pass)
            {
                case 1:
                    s.PlaySwingSound(2);
                    // Looked up once, before any lunge or swing; Hit uses this same victim after
                    // the thrust.
                    victim = Exists(target) ? target!.SceneObject.GetComponent<GearController>() : null;
                    // A target without a GearController leaves victim null, which also passes as
                    // "not in hit stun", so it can be lunged at, though Hit then finds no valid
                    // target.
                    if (victim is not { CurrentMovementState: GearController.MovementState.HitStun } && Exists(target) && s.attacker is not null)
                    {
                        var d = Vector3.Distance(s.attacker.Transform.Position, target!.Position);
                        if (d > s.attackRange)
                        {
                            // The text takes 40 characters, and a float with two decimals at most
                            // 43, so 96 hold both.
                            Span<char> line = stackalloc char[96];
                            var length = 0;
                            Append(line, ref length, "2nd attack - lunging to close distance: ");
                            Append(line, ref length, d);
                            s.Log.Debug(LogName, line[..length]);
                            return Wait(s.PerformLunge(target, true));
                        }
                    }

                    // Without a lunge there is nothing to wait for: the call moves pass on to 2
                    // and runs that step in the same frame.
                    return Pass();
                case 2:
                    // The heading was stored by FirstStrikeHit, and a lunge since then may have
                    // turned the Gear. One within about 0.16° of the identity rotation is not
                    // applied.
                    if (s.attacker is { IsAlive: true } && Quaternion.Dot(s.firstAttackDirection, Quaternion.Identity) <= 0.999999f)
                    {
                        s.attacker.Transform.Rotation = s.firstAttackDirection;
                    }

                    return Wait(s.SetRightArmFor2ndAttackStart());
                case 3:
                    // Set here even after a lunge, because without one nothing has posed the
                    // blade, and the first swing's return to rest may have moved it.
                    s.SetBladePose(s.secondThrustStartRotation, s.secondThrustStartPosition);
                    return Wait(s.SwingSaber(s.secondThrustStartRotation, s.secondThrustEndRotation, s.secondSwingSpeed, true));
                default:
                    Hit();
                    return false;
            }
        }

        protected override void OnReleased()
        {
            target = null;
            victim = null;
        }

        /// <summary>
        /// The caller must leave enough room in line: CopyTo throws when the text does not fit.
        /// </summary>
        private static void Append(Span<char> line, ref int length, string text)
        {
            text.CopyTo(line[length..]);
            length += text.Length;
        }

        // A distance as the lines show it: two decimals, whatever the machine's culture.
        private static void Append(Span<char> line, ref int length, float metres)
        {
            metres.TryFormat(line[length..], out var written, "F2", CultureInfo.InvariantCulture);
            length += written;
        }

        private void Hit()
        {
            var s = saber;
            if (victim is { IsAlive: true } && s.attacker is { IsAlive: true } && victim != s.attacker && Exists(target))
            {
                // Measured after the thrust, so an opponent that moved off during it can escape.
                // With an attackRange of 2 the limit is 5, and unlike the first strike there is no
                // minimum distance.
                var d = Vector3.Distance(s.attacker.Transform.Position, target!.Position);
                var hitRange = s.attackRange * 2.5f;
                if (d <= hitRange)
                {
                    // The landing effect depends on TakeDamage returning true; the hit sound plays
                    // for any victim in range.
                    if (victim.TakeDamage(s.secondAttackDamage, false, true, s.attacker.Transform.Position))
                    {
                        HitEffects.Landed(victim, BladeHeight(s.attacker), HitEffects.Blow.Knockdown);
                    }

                    s.PlayHitSound(2, victim.Transform.Position);
                }
                else
                {
                    // Composed in place (room for any two floats): the log keeps one line per text it has seen.
                    Span<char> line = stackalloc char[160];
                    var length = 0;
                    Append(line, ref length, "2nd attack MISSED - target out of range: ");
                    Append(line, ref length, d);
                    Append(line, ref length, " > ");
                    Append(line, ref length, hitRange);
                    s.Log.Debug(LogName, line[..length]);
                }
            }
            else
            {
                s.Log.Debug(LogName, "2nd attack - no valid target");
            }
        }
    }

    private sealed class Level(SaberAttack saber) : ReusableRoutine
    {
        private bool begun;
        private Transform? body;
        private Quaternion from;
        private Quaternion to;
        private float elapsed;

        public Level Begin()
        {
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            if (!begun)
            {
                begun = true;
                if (saber.attacker is not { IsAlive: true })
                {
                    return false;
                }

                body = saber.attacker.Transform;
                var forward = body.Forward;
                var flat = Vec.Normalize(Vec.Horizontal(forward));
                // The dot product is the cosine of the pitch: 10° gives 0.985 and ends here, 30°
                // gives 0.866 and is levelled.
                if (Vector3.Dot(forward, flat) > 0.95f)
                {
                    return false;
                }

                // Both ends are fixed now, so each pass sets the rotation from elapsed time alone
                // and overwrites any other turn made during the levelling.
                from = body.Rotation;
                to = Rotation.LookRotation(flat, Vector3.UnitY);
                elapsed = 0f;
            }

            if (elapsed < LevelDuration)
            {
                elapsed += saber.Time.DeltaTime;
                body!.Rotation = Rotation.Slerp(from, to, elapsed / LevelDuration);
                return true;
            }

            // Sets the exact level rotation, whatever fraction the last interpolated pass reached.
            body!.Rotation = to;
            return false;
        }

        protected override void OnReleased() => body = null;
    }
}
