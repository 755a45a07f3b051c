/*
 * Moves the bones between poses over several frames and holds the exact poses the blends end on.
 * StartTransition hands a pooled Transition to the routine runner; its passes go through
 * CaptureTransition, then WriteTransition on each blended frame, then EndTransition. The starts
 * live in one shared store per kind (walkFrame, dashStarts, jumpFrame), and a counter per kind
 * tells a running transition whether it is still the newest. The poses are built from the captured
 * bones and dashNodes, so the binding must have filled these first.
 */
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Gear;

// The eased transitions between the idle, walk, dash and jump poses, and the poses themselves.
public sealed partial class VarkelMovementPose
{
    // ---- Walk and idle -------------------------------------------------------------------

    // A transition eases from where the nodes stand at its start to its pose over its duration,
    // then sets the pose exactly. Its body is reused once it has run to its end.
    private void StartTransition(TransitionKind kind, bool toPose, int transition)
    {
        // The caller raises the kind's counter and passes the new value; a number that is not the
        // current one makes the transition end at its second pass. The pool is made here only if
        // Awake has not made it yet.
        RunRoutine((transitions ??= NewTransitions()).Take().Begin(kind, toPose, transition));
    }

    /// <summary>
    /// Gives the number of the newest transition of a kind, which Pass compares with its own. A new
    /// kind needs its own counter here, or it would fall through to the jump's and be retired by
    /// jumps.
    /// </summary>
    private int LatestTransition(TransitionKind kind) => kind switch
    {
        TransitionKind.Walk => currentMovementAnimation,
        TransitionKind.Dash => currentDashAnimation,
        _ => currentJumpAnimation,
    };

    /// <summary>
    /// Read again on every pass, so a change to either duration also affects a transition already
    /// under way.
    /// </summary>
    private float TransitionDuration(TransitionKind kind) => kind == TransitionKind.Dash ? dashAnimationDuration : animationDuration;

    // False when there is nothing to blend toward; otherwise the starts are taken.
    private bool CaptureTransition(TransitionKind kind, bool toPose)
    {
        // Only the way into a pose depends on the switches. The way back always captures, so a
        // pose that is already showing can still be undone after its switch is turned off.
        switch (kind)
        {
            case TransitionKind.Walk:
                if (toPose && (!enableMovementPose || !isInitialized))
                {
                    return false;
                }

                walkFrame.Capture(this, toPose);
                return true;
            case TransitionKind.Dash:
                if (toPose && !enableDashPose)
                {
                    return false;
                }

                // Only the starts are stored for a dash; its targets are read from dashNodes at
                // each write. The walk and jump frames store their targets as well, so those stay
                // fixed for the whole transition.
                CaptureDashStarts();
                return true;
            default:
                if (toPose && !enableJumpPose)
                {
                    return false;
                }

                jumpFrame.Capture(this, toPose);
                return true;
        }
    }

    private void WriteTransition(TransitionKind kind, bool toPose, float s)
    {
        switch (kind)
        {
            case TransitionKind.Walk:
                walkFrame.Write(s);
                break;
            case TransitionKind.Dash:
                WriteDashBlend(toPose, s);
                break;
            default:
                jumpFrame.Write(s);
                break;
        }
    }

    private void EndTransition(TransitionKind kind, bool toPose)
    {
        // The last blended frame falls short of the full duration, so the end writes the target
        // itself. The dash and jump poses check their switch again, so turning it off during the
        // blend leaves the nodes where the last blend put them.
        switch (kind)
        {
            case TransitionKind.Walk when toPose:
                ApplyMovementPose();
                break;
            case TransitionKind.Walk:
                ResetToIdlePose();
                break;
            case TransitionKind.Dash when toPose:
                ApplyDashPose();
                break;
            case TransitionKind.Dash:
                ResetDashPose();
                break;
            case TransitionKind.Jump when toPose:
                ApplyJumpPose();
                break;
            default:
                ResetJumpPose();
                break;
        }
    }

    private void ApplyMovementPose()
    {
        if (hips is not null)
        {
            var current = hips.LocalEulerAngles;
            // X is rebuilt from the captured angle, so applying the pose twice does not lean the
            // hips twice: a captured 5 with the default tilt of 10 gives 15 each time. Y and Z
            // keep whatever the hips have now.
            hips.LocalRotation = Rotation.Euler(hipsCaptured.Euler.X + bodyForwardTilt.X, current.Y, current.Z);
        }

        // The legs stride in opposite directions, the right thigh by +20 degrees about x and the
        // left by -20, each added to the captured angles. These sums must match the targets in
        // WalkFrame.Capture, or the model would jump when the blend ends.
        PoseMath.WriteRotation(rightUpperLeg, Rotation.Euler(rightUpperLegCaptured.Euler + rightUpperLegAdjustment));
        PoseMath.Write(rightLowerLeg, Rotation.Euler(rightLowerLegCaptured.Euler + rightLowerLegAdjustment), rightLowerLegCaptured.Position + rightLowerLegShift);
        PoseMath.WriteRotation(leftUpperLeg, Rotation.Euler(leftUpperLegCaptured.Euler + leftUpperLegAdjustment));
        PoseMath.Write(leftLowerLeg, Rotation.Euler(leftLowerLegCaptured.Euler + leftLowerLegAdjustment), leftLowerLegCaptured.Position + leftLowerLegShift);
        // The foot and toes take absolute angles instead of offsets, and share one shift so that
        // they move back together by 0.05.
        PoseMath.Write(leftFoot, Rotation.Euler(leftFootRotation), leftFootCaptured.Position + leftFootShift);
        PoseMath.Write(leftToes, Rotation.Euler(leftToesRotation), leftToesCaptured.Position + leftFootShift);
    }

    private void ResetToIdlePose()
    {
        ResetDashPose();
        rightUpperLegCaptured.Restore();
        rightLowerLegCaptured.Restore();
        leftUpperLegCaptured.Restore();
        leftLowerLegCaptured.Restore();
        leftFootCaptured.Restore();
        leftToesCaptured.Restore();
        // The field is set in Start, so a manual reset before that takes the other branch, which
        // turns the hips back itself.
        if (idlePose is { IsAlive: true })
        {
            idlePose.ApplyIdlePose();
            // Restored again after the idle pose has run, so the captured leg stance wins over
            // anything that pose writes to these four bones.
            rightUpperLegCaptured.Restore();
            rightLowerLegCaptured.Restore();
            leftUpperLegCaptured.Restore();
            leftLowerLegCaptured.Restore();
        }
        else
        {
            rightUpperLegCaptured.Restore();
            rightLowerLegCaptured.Restore();
            hipsCaptured.RestoreRotation();
        }

        // The dash nodes get the last word, after the idle pose, so they end on their captured
        // state in both branches.
        ResetDashPose();
    }

    // ---- Dash ----------------------------------------------------------------------------

    // Euler angles blend component by component from where each node stands now, in [0, 360).
    private void CaptureDashStarts()
    {
        for (var i = 0; i < dashNodes.Length; i++)
        {
            var bone = dashNodes[i].Bone;
            // Starts share their index with dashNodes. A missing bone gets a default entry that is
            // never read, because the blend skips that node.
            dashStarts[i] = bone is null ? default : (bone.LocalEulerAngles, bone.LocalPosition);
        }
    }

    private void WriteDashBlend(bool toDash, float s)
    {
        for (var i = 0; i < dashNodes.Length; i++)
        {
            ref readonly var node = ref dashNodes[i];
            if (node.Bone is null)
            {
                continue;
            }

            var (targetEuler, targetPosition) = toDash ? (node.DashEuler, node.DashPosition) : (node.Captured.Euler, node.Captured.Position);
            // The angles move along plain numbers, so the sign of the target decides the direction
            // of the turn: a toe z of 0 easing to -179.53 stands at -89.765 when s is 0.5.
            node.Bone.LocalRotation = Rotation.Euler(Vector3.Lerp(dashStarts[i].Euler, targetEuler, s));
            if (node.MovesPosition)
            {
                node.Bone.LocalPosition = Vector3.Lerp(dashStarts[i].Position, targetPosition, s);
            }
        }
    }

    private void ApplyDashPose()
    {
        // Checked here as well as in CaptureTransition because ApplyDashPoseManually comes
        // straight to this method.
        if (!enableDashPose)
        {
            return;
        }

        // A missing head only costs its own node; the loop below skips it and still poses the
        // others.
        if (head is null)
        {
            Log.Warning(Source, "Head is null - cannot apply dash pose");
        }

        // Must come before the loop, which then picks up the replaced blade node and poses it in
        // the same call.
        if (saberBladeComplete is null)
        {
            ReFindBladeForDash();
        }

        foreach (var node in dashNodes)
        {
            if (node.Bone is null)
            {
                continue;
            }

            node.Bone.LocalRotation = Rotation.Euler(node.DashEuler);
            if (node.MovesPosition)
            {
                node.Bone.LocalPosition = node.DashPosition;
            }
        }
    }

    private void ReFindBladeForDash()
    {
        Log.Warning(Source, "SaberBlade_Complete is null in ApplyDashPose - trying to re-find it...");
        if (sword is null)
        {
            return;
        }

        // Searches only below the sword, unlike the binding, which falls back to the whole model
        // and then the scene.
        var blade = RigLookup.FindBoneRecursive(sword, BladeName);
        if (blade is null)
        {
            Log.Error(Source, "SaberBlade_Complete still not found even after re-search!");
            return;
        }

        saberBladeComplete = blade;
        // Whatever stance the blade has at this moment becomes the one ResetDashPose returns it
        // to, so it is captured before the dash pose is written.
        saberBladeCaptured = CapturedBone.Of(blade);
        Log.Info(Source, "SaberBlade_Complete re-found at: " + PathOf(blade));
        var (beforeRot, beforePos) = (blade.LocalEulerAngles, blade.LocalPosition);
        // Slot 8 is the blade's place in FillDashNodes; the two must stay in step. The bone itself
        // is moved by the caller's loop after this method returns.
        dashNodes[8] = new DashNode(blade, saberBladeCaptured, dashSaberBladeRotation, dashSaberBladePosition, true);
        Log.Info(Source, string.Create(
            CultureInfo.InvariantCulture,
            $"SaberBlade_Complete dash pose applied after re-find - Before: Rot={beforeRot}, Pos={beforePos} | After: Rot={dashSaberBladeRotation}, Pos={dashSaberBladePosition}"));
    }

    /// <summary>
    /// Has no switch check, so a dash pose can be undone while the switch is off. Nodes that only
    /// turn, such as the head, get only their rotation back, as the dash never moved them.
    /// </summary>
    private void ResetDashPose()
    {
        foreach (var node in dashNodes)
        {
            if (node.MovesPosition)
            {
                node.Captured.Restore();
            }
            else
            {
                node.Captured.RestoreRotation();
            }
        }
    }

    // ---- Jump ----------------------------------------------------------------------------

    private void ApplyJumpPose()
    {
        if (!enableJumpPose)
        {
            return;
        }

        // These are absolute angles and positions that replace the captured stance, so applying
        // them again changes nothing. The toes are also dash nodes and the left foot and toes
        // belong to the walk, so whichever pose writes last shows.
        PoseMath.Write(rightFoot, Rotation.Euler(jumpRightFootRotation), jumpRightFootPosition);
        PoseMath.Write(rightToes, Rotation.Euler(jumpRightToesRotation), jumpRightToesPosition);
        PoseMath.Write(leftFoot, Rotation.Euler(jumpLeftFootRotation), jumpLeftFootPosition);
        PoseMath.Write(leftToes, Rotation.Euler(jumpLeftToesRotation), jumpLeftToesPosition);
    }

    private void ResetJumpPose()
    {
        rightFootCaptured.Restore();
        rightToesCaptured.Restore();
        leftFootCaptured.Restore();
        leftToesCaptured.Restore();
    }

    /// <summary>One node of the dash pose: the bone, its captured state and its dash targets.</summary>
    private readonly record struct DashNode(Transform? Bone, CapturedBone Captured, Vector3 DashEuler, Vector3 DashPosition, bool MovesPosition);

    /// <summary>
    /// The routine of one transition, by hand so that it can run again: the first pass takes the
    /// starts, each pass eases one frame further, the last sets the pose. A transition retired by
    /// a newer one of its kind leaves at its next pass without touching a bone.
    /// </summary>
    private sealed class Transition(VarkelMovementPose pose) : ReusableRoutine
    {
        private TransitionKind kind;
        private bool toPose;
        /// <summary>
        /// The kind's counter value at the start; once the counter has moved on, this transition is
        /// retired.
        /// </summary>
        private int generation;
        private float elapsed;
        private bool begun;

        /// <summary>
        /// Sets every field, because a pooled body still carries the values of its previous run.
        /// </summary>
        public Transition Begin(TransitionKind transitionKind, bool towardPose, int transition)
        {
            kind = transitionKind;
            toPose = towardPose;
            generation = transition;
            elapsed = 0f;
            begun = false;
            return this;
        }

        /// <summary>
        /// Returns true to be called again and false once finished. The first pass captures and
        /// then goes straight on to write at elapsed 0, without looking at the frame time.
        /// </summary>
        protected override bool Pass()
        {
            if (!begun)
            {
                begun = true;
                if (!pose.CaptureTransition(kind, toPose))
                {
                    return false;
                }
            }
            else if (generation != pose.LatestTransition(kind))
            {
                // Leaves without EndTransition, since the newer transition now owns the nodes. The
                // store for this kind has one set of starts, which the newer one fills for itself,
                // so writing from it here would disturb that blend.
                return false;
            }
            else if (pose.Time.FrameDeltaTime <= 0f)
            {
                // Each pass writes the blend where its clock stands and then moves the clock on, so
                // a frame that took no time (the pause) would still draw the next frame's pose.
                return true;
            }

            var duration = pose.TransitionDuration(kind);
            // With a duration of 0.15 and frames of 0.04, blends are written at 0, 0.04, 0.08 and
            // 0.12, and the fifth pass, at 0.16, sets the pose. A duration of zero goes to the end
            // on the first pass, so Ease only receives a duration above zero.
            if (elapsed < duration)
            {
                pose.WriteTransition(kind, toPose, PoseMath.Ease(elapsed, duration));
                elapsed += pose.Time.FrameDeltaTime;
                return true;
            }

            pose.EndTransition(kind, toPose);
            return false;
        }
    }

    /// <summary>The start and target of every node of a walk or idle transition.</summary>
    private sealed class WalkFrame
    {
        private readonly (Transform? Bone, Quaternion FromRotation, Quaternion ToRotation, Vector3 FromPosition, Vector3 ToPosition, bool MovesPosition)[] nodes =
            new (Transform?, Quaternion, Quaternion, Vector3, Vector3, bool)[7];

        /// <summary>Takes where the nodes stand now as the starts and the walk (or idle) stance as the targets.</summary>
        public WalkFrame Capture(VarkelMovementPose pose, bool toWalk)
        {
            var p = pose;
            // Only the x of the tilt counts, and y and z ease back to their captured angles. On
            // the way to idle the tilt is zero, which leaves the captured angles.
            var hipsTarget = new Vector3(p.hipsCaptured.Euler.X + (toWalk ? p.bodyForwardTilt.X : 0f), p.hipsCaptured.Euler.Y, p.hipsCaptured.Euler.Z);
            // The zero position is never written, because the last argument says this node only
            // turns.
            nodes[0] = Node(p.hips, Rotation.Euler(hipsTarget), Vector3.Zero, false);
            nodes[1] = Node(p.rightUpperLeg, Rotation.Euler(p.rightUpperLegCaptured.Euler + (toWalk ? rightUpperLegAdjustment : Vector3.Zero)), Vector3.Zero, false);
            nodes[2] = Node(p.rightLowerLeg, Rotation.Euler(p.rightLowerLegCaptured.Euler + (toWalk ? rightLowerLegAdjustment : Vector3.Zero)), p.rightLowerLegCaptured.Position + (toWalk ? rightLowerLegShift : Vector3.Zero), true);
            nodes[3] = Node(p.leftUpperLeg, Rotation.Euler(p.leftUpperLegCaptured.Euler + (toWalk ? leftUpperLegAdjustment : Vector3.Zero)), Vector3.Zero, false);
            nodes[4] = Node(p.leftLowerLeg, Rotation.Euler(p.leftLowerLegCaptured.Euler + (toWalk ? leftLowerLegAdjustment : Vector3.Zero)), p.leftLowerLegCaptured.Position + (toWalk ? leftLowerLegShift : Vector3.Zero), true);
            // Toward the walk the foot takes its absolute angles; toward idle it takes the
            // captured rotation directly, not one rebuilt from Euler angles.
            nodes[5] = Node(p.leftFoot, toWalk ? Rotation.Euler(p.leftFootRotation) : p.leftFootCaptured.Rotation, p.leftFootCaptured.Position + (toWalk ? leftFootShift : Vector3.Zero), true);
            nodes[6] = Node(p.leftToes, toWalk ? Rotation.Euler(p.leftToesRotation) : p.leftToesCaptured.Rotation, p.leftToesCaptured.Position + (toWalk ? leftFootShift : Vector3.Zero), true);
            return this;
        }

        public void Write(float s)
        {
            foreach (var n in nodes)
            {
                if (n.Bone is null)
                {
                    continue;
                }

                // Rotations blend as whole quaternions here, not angle by angle as in the dash.
                n.Bone.LocalRotation = Rotation.Slerp(n.FromRotation, n.ToRotation, s);
                if (n.MovesPosition)
                {
                    n.Bone.LocalPosition = Vector3.Lerp(n.FromPosition, n.ToPosition, s);
                }
            }
        }

        /// <summary>
        /// Reads the bone's present rotation and position as the start, so a transition that
        /// interrupts another continues from the half-blended stance without a jump.
        /// </summary>
        private static (Transform?, Quaternion, Quaternion, Vector3, Vector3, bool) Node(Transform? bone, Quaternion toRotation, Vector3 toPosition, bool movesPosition) =>
            bone is null
                ? (null, Quaternion.Identity, Quaternion.Identity, Vector3.Zero, Vector3.Zero, movesPosition)
                : (bone, bone.LocalRotation, toRotation, bone.LocalPosition, toPosition, movesPosition);
    }

    /// <summary>The start and target of the four foot and toe nodes of a jump transition.</summary>
    private sealed class JumpFrame
    {
        private readonly (Transform? Bone, Quaternion FromRotation, Quaternion ToRotation, Vector3 FromPosition, Vector3 ToPosition)[] nodes =
            new (Transform?, Quaternion, Quaternion, Vector3, Vector3)[4];

        /// <summary>Takes where the feet and toes stand now as the starts and the jump (or captured) stance as the targets.</summary>
        public JumpFrame Capture(VarkelMovementPose p, bool toJump)
        {
            // One choice picks rotation and position together, so a node cannot mix the jump
            // stance with the captured one. The jump values must match ApplyJumpPose, which sets
            // the final frame.
            nodes[0] = Node(p.rightFoot, toJump ? (Rotation.Euler(p.jumpRightFootRotation), p.jumpRightFootPosition) : (p.rightFootCaptured.Rotation, p.rightFootCaptured.Position));
            nodes[1] = Node(p.rightToes, toJump ? (Rotation.Euler(p.jumpRightToesRotation), p.jumpRightToesPosition) : (p.rightToesCaptured.Rotation, p.rightToesCaptured.Position));
            nodes[2] = Node(p.leftFoot, toJump ? (Rotation.Euler(p.jumpLeftFootRotation), p.jumpLeftFootPosition) : (p.leftFootCaptured.Rotation, p.leftFootCaptured.Position));
            nodes[3] = Node(p.leftToes, toJump ? (Rotation.Euler(p.jumpLeftToesRotation), p.jumpLeftToesPosition) : (p.leftToesCaptured.Rotation, p.leftToesCaptured.Position));
            return this;
        }

        public void Write(float s)
        {
            foreach (var n in nodes)
            {
                if (n.Bone is not null)
                {
                    n.Bone.LocalRotation = Rotation.Slerp(n.FromRotation, n.ToRotation, s);
                    // Needs no flag as in the walk frame, since all four nodes both turn and move.
                    n.Bone.LocalPosition = Vector3.Lerp(n.FromPosition, n.ToPosition, s);
                }
            }
        }

        private static (Transform?, Quaternion, Quaternion, Vector3, Vector3) Node(Transform? bone, (Quaternion Rotation, Vector3 Position) target) =>
            bone is null
                ? (null, Quaternion.Identity, Quaternion.Identity, Vector3.Zero, Vector3.Zero)
                : (bone, bone.LocalRotation, target.Rotation, bone.LocalPosition, target.Position);
    }
}
