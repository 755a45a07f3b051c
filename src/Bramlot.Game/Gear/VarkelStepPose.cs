using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Gear;

/// <summary>
/// Plants the legs in a sideways stance while the Gear steps: within 0.05 s the legs, feet, toes
/// and the two ankle nodes blend into a right-step or left-step stance, chosen by whether the
/// step goes right or left as the battle camera sees it, and blend back to the pose captured at
/// start-up when the step ends. Steps mainly toward or away from the camera get no stance.
/// </summary>
public sealed class VarkelStepPose : Component
{
    private const string Source = "StepPose";

    // The right-step stance; the left-step stance is its mirror (see Mirror).
    private static readonly Vector3 rightStepLeftUpperLegRotation = new(-180.156f, 0.02697764f, 19.37299f);
    private static readonly Vector3 rightStepLeftUpperLegPosition = new(-0.15f, 0.95f, 5.817072e-17f);
    private static readonly Vector3 rightStepLeftLowerLegRotation = new(-180.213f, 0.05009487f, 19.98899f);
    private static readonly Vector3 rightStepLeftLowerLegPosition = new(-0.278f, 0.533f, 0.001f);
    private static readonly Vector3 rightStepLeftFootRotation = new(-91.154f, -89.53f, -90.47f);
    private static readonly Vector3 rightStepLeftFootPosition = new(-0.509f, 0.059f, 0.003f);
    private static readonly Vector3 rightStepLeftToesRotation = new(-91.154f, -89.53f, -90.47f);
    private static readonly Vector3 rightStepLeftToesPosition = new(-0.537f, 0.056f, 0.079f);
    private static readonly Vector3 rightStepLeftFootIntPosition = new(-0.545f, 0.085f, 0.003f);
    private static readonly Vector3 rightStepRightUpperLegRotation = new(-180.051f, 0.00299072f, 4f);
    private static readonly Vector3 rightStepRightUpperLegPosition = new(0.15f, 0.95f, 5.817072e-17f);
    private static readonly Vector3 rightStepRightLowerLegRotation = new(-180.048f, 0.00201416f, 5.833008f);
    private static readonly Vector3 rightStepRightLowerLegPosition = new(0.08f, 0.56f, 0f);
    private static readonly Vector3 rightStepRightFootRotation = new(-90f, 0f, 180f);
    private static readonly Vector3 rightStepRightFootPosition = new(0.058f, 0.04f, 0.001f);
    private static readonly Vector3 rightStepRightToesRotation = new(-90f, 0f, 180f);
    private static readonly Vector3 rightStepRightToesPosition = new(0.062f, 0.031f, 0.076f);
    private static readonly Vector3 rightStepRightFootIntPosition = new(0.069f, 0.11f, 0.001f);

    // The left step: every right-step value of a left bone goes to the matching right bone and
    // back, with the position's x and the rotation's y and z negated.
    private static readonly Vector3 leftStepRightUpperLegRotation = MirrorRotation(rightStepLeftUpperLegRotation);
    private static readonly Vector3 leftStepRightUpperLegPosition = MirrorPosition(rightStepLeftUpperLegPosition);
    private static readonly Vector3 leftStepRightLowerLegRotation = MirrorRotation(rightStepLeftLowerLegRotation);
    private static readonly Vector3 leftStepRightLowerLegPosition = MirrorPosition(rightStepLeftLowerLegPosition);
    private static readonly Vector3 leftStepRightFootRotation = MirrorRotation(rightStepLeftFootRotation);
    private static readonly Vector3 leftStepRightFootPosition = MirrorPosition(rightStepLeftFootPosition);
    private static readonly Vector3 leftStepRightToesRotation = MirrorRotation(rightStepLeftToesRotation);
    private static readonly Vector3 leftStepRightToesPosition = MirrorPosition(rightStepLeftToesPosition);
    private static readonly Vector3 leftStepRightFootIntPosition = MirrorPosition(rightStepLeftFootIntPosition);
    private static readonly Vector3 leftStepLeftUpperLegRotation = MirrorRotation(rightStepRightUpperLegRotation);
    private static readonly Vector3 leftStepLeftUpperLegPosition = MirrorPosition(rightStepRightUpperLegPosition);
    private static readonly Vector3 leftStepLeftLowerLegRotation = MirrorRotation(rightStepRightLowerLegRotation);
    private static readonly Vector3 leftStepLeftLowerLegPosition = MirrorPosition(rightStepRightLowerLegPosition);
    private static readonly Vector3 leftStepLeftFootRotation = MirrorRotation(rightStepRightFootRotation);
    private static readonly Vector3 leftStepLeftFootPosition = MirrorPosition(rightStepRightFootPosition);
    private static readonly Vector3 leftStepLeftToesRotation = MirrorRotation(rightStepRightToesRotation);
    private static readonly Vector3 leftStepLeftToesPosition = MirrorPosition(rightStepRightToesPosition);
    private static readonly Vector3 leftStepLeftFootIntPosition = MirrorPosition(rightStepRightFootIntPosition);

    /// <summary>Master switch; cleared when the model is missing.</summary>
    public bool enableStepPose = true;

    private GearController? gearController;
    private Transform? varkelModel;
    private Transform? rightUpperLeg;
    private Transform? leftUpperLeg;
    private Transform? rightLowerLeg;
    private Transform? leftLowerLeg;
    private Transform? rightFoot;
    private Transform? leftFoot;
    private Transform? rightToes;
    private Transform? leftToes;
    private Transform? rightFootInt;
    private Transform? leftFootInt;
    private Transform? hips;

    private CapturedBone rightUpperLegCaptured;
    private CapturedBone leftUpperLegCaptured;
    private CapturedBone rightLowerLegCaptured;
    private CapturedBone leftLowerLegCaptured;
    private CapturedBone rightFootCaptured;
    private CapturedBone leftFootCaptured;
    private CapturedBone rightToesCaptured;
    private CapturedBone leftToesCaptured;
    private CapturedBone rightFootIntCaptured;
    private CapturedBone leftFootIntCaptured;
    private CapturedBone hipsCaptured;

    private bool isInitialized;
    private bool isStepPoseActive;

    /// <summary>Seconds of each blend.</summary>
    public float stepAnimationDuration = 0.05f;

    /// <summary>Blend into and out of the stance (true) or set it in a single frame (false).</summary>
    public bool enableStepAnimation = true;

    /// <summary>Extra log lines about what the stance does.</summary>
    public bool debugStepPoses = true;

    // The running blend: a new one (or a stop) retires it, and it leaves at its next pass without
    // touching a bone, as a stopped routine would; so no handle has to be kept.
    private int currentStepAnimation;
    private bool isBlending;
    private RoutinePool<BlendRoutine>? blends;

    // The running blend's start and target: one blend runs at a time (a new one retires the old
    // one), so they live here rather than in every blend's routine.
    private AllBoneStates blendStart;
    private AllBoneStates blendTarget;

    // The FootInt lines of the stances, one per foot and side: left and right foot of a right
    // step, then right and left foot of a left step.
    private readonly (Vector3 Position, string? Line)[] footIntLines = new (Vector3, string?)[4];
    private Vector3 currentStepDirection;

    /// <summary>True once the legs were bound.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>True while the Gear was stepping at the last frame tick.</summary>
    public bool IsStepPoseActive => isStepPoseActive;

    /// <summary>True while a blend into or out of a stance runs.</summary>
    public bool IsBlending => isBlending;

    /// <summary>Blends toward the stance of a step along world +X (needs a camera to choose the side).</summary>
    public void TestRightStepAnimation()
    {
        if (isInitialized)
        {
            StartBlend(toStance: true, Vector3.UnitX);
        }
    }

    /// <summary>Blends toward the stance of a step along world −X.</summary>
    public void TestLeftStepAnimation()
    {
        if (isInitialized)
        {
            StartBlend(toStance: true, -Vector3.UnitX);
        }
    }

    /// <summary>Blends back to the captured pose.</summary>
    public void TestResetAnimation()
    {
        if (isInitialized)
        {
            StartBlend(toStance: false, Vector3.Zero);
        }
    }

    /// <summary>Sets the stance of a step along world +X at once.</summary>
    public void TestRightStepImmediate()
    {
        if (isInitialized)
        {
            ApplyStepPose(Vector3.UnitX);
        }
    }

    /// <summary>Sets the stance of a step along world −X at once.</summary>
    public void TestLeftStepImmediate()
    {
        if (isInitialized)
        {
            ApplyStepPose(-Vector3.UnitX);
        }
    }

    /// <summary>Switches between blending and single-frame stances.</summary>
    public void ToggleAnimation()
    {
        enableStepAnimation = !enableStepAnimation;
        Log.Info(Source, $"Step animation enabled: {enableStepAnimation}");
    }

    /// <summary>Stops any blend, forgets the step and restores the captured pose.</summary>
    public void ForceResetStepSystem()
    {
        ForceStopAllAnimations();
        isStepPoseActive = false;
        ResetToOriginalPose();
        Log.Info(Source, "Force reset complete - step system cleared");
    }

    /// <summary>From now on stances are set in single frames.</summary>
    public void ForceDisableAnimation()
    {
        enableStepAnimation = false;
        ForceStopAllAnimations();
        Log.Info(Source, "Animation forcefully disabled - immediate poses only");
    }

    /// <summary>Logs every leg bone's local position and angles.</summary>
    public void DebugAllBonePositions()
    {
        Log.Info(Source, "=== CURRENT BONE POSITIONS ===");
        LogBone("RightUpperLeg", rightUpperLeg);
        LogBone("LeftUpperLeg", leftUpperLeg);
        LogBone("RightLowerLeg", rightLowerLeg);
        LogBone("LeftLowerLeg", leftLowerLeg);
        LogBone("RightFoot", rightFoot);
        LogBone("LeftFoot", leftFoot);
        LogBone("RightToes", rightToes);
        LogBone("LeftToes", leftToes);
        LogBone("RightFootInt", rightFootInt);
        LogBone("LeftFootInt", leftFootInt);
    }

    /// <summary>Reports the first step pose component's switches and ankle nodes.</summary>
    public static void DebugVarkelAnimatedStructure(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FindObjectOfType<VarkelStepPose>() is not { } first)
        {
            return;
        }

        first.Log.Info(Source, $"enableStepPose: {first.enableStepPose}, enableStepAnimation: {first.enableStepAnimation}, initialized: {first.isInitialized}");
        first.Log.Info(Source, "FootInt_R: " + (first.rightFootInt is null ? "not found" : "found") + ", FootInt_L: " + (first.leftFootInt is null ? "not found" : "found"));
    }

    /// <summary>The left-step value of a right-step rotation: y and z negated.</summary>
    internal static Vector3 MirrorRotation(Vector3 euler) => new(euler.X, -euler.Y, -euler.Z);

    /// <summary>The left-step value of a right-step position: x negated.</summary>
    internal static Vector3 MirrorPosition(Vector3 position) => new(-position.X, position.Y, position.Z);

    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        InitializeBones();
        if (debugStepPoses)
        {
            // The four foot lines of the stances are made here, not in the middle of the first steps.
            footIntLines[0] = (rightStepLeftFootIntPosition, "LeftFootInt - Position: " + Format(rightStepLeftFootIntPosition));
            footIntLines[1] = (rightStepRightFootIntPosition, "RightFootInt - Position: " + Format(rightStepRightFootIntPosition));
            footIntLines[2] = (leftStepRightFootIntPosition, "RightFootInt - Position: " + Format(leftStepRightFootIntPosition));
            footIntLines[3] = (leftStepLeftFootIntPosition, "LeftFootInt - Position: " + Format(leftStepLeftFootIntPosition));
        }
    }

    protected override void Tick()
    {
        if (!enableStepPose || !isInitialized || gearController is not { IsAlive: true } gear)
        {
            return;
        }

        if (gear.CurrentMovementState == GearController.MovementState.Stepping)
        {
            var direction = gear.GetStepDirection();
            if (!isStepPoseActive)
            {
                isStepPoseActive = true;
                currentStepDirection = direction;
                if (enableStepAnimation)
                {
                    StartBlend(toStance: true, direction);
                }
                else
                {
                    ForceStopAllAnimations();
                    ApplyStepPose(direction);
                    Debug($"Applied step pose IMMEDIATELY for direction: {Format(direction)}");
                }
            }
            else if (enableStepAnimation && (direction - currentStepDirection).Length() > 0.1f)
            {
                currentStepDirection = direction;
                StartBlend(toStance: true, direction);
                Log.Debug(Source, $"Direction changed, restarting step animation for: {Format(direction)}");
            }
        }
        else if (isStepPoseActive)
        {
            isStepPoseActive = false;
            if (enableStepAnimation)
            {
                StartBlend(toStance: false, Vector3.Zero);
                Log.Debug(Source, "Starting ANIMATED reset to original pose");
            }
            else
            {
                ForceStopAllAnimations();
                ResetToOriginalPose();
                Debug("Reset to original pose IMMEDIATELY");
            }
        }
    }

    private void InitializeBones()
    {
        varkelModel = RigLookup.Direct(Transform, RigLookup.ModelName);
        if (varkelModel is null)
        {
            enableStepPose = false;
            return;
        }

        var legs = RigLookup.Direct(varkelModel, "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature");
        if (legs is null)
        {
            return;
        }

        rightUpperLeg = RigLookup.FindBoneRecursive(legs, "UpperLeg_R");
        leftUpperLeg = RigLookup.FindBoneRecursive(legs, "UpperLeg_L");
        rightLowerLeg = RigLookup.FindBoneRecursive(legs, "LowerLeg_R");
        leftLowerLeg = RigLookup.FindBoneRecursive(legs, "LowerLeg_L");
        rightFoot = RigLookup.FindBoneRecursive(legs, "Foot_R");
        leftFoot = RigLookup.FindBoneRecursive(legs, "Foot_L");
        rightToes = RigLookup.FindBoneRecursive(legs, "Toes_R");
        leftToes = RigLookup.FindBoneRecursive(legs, "Toes_L");
        rightFootInt = RigLookup.FindBoneRecursive(legs, "FootInt_R");
        leftFootInt = RigLookup.FindBoneRecursive(legs, "FootInt_L");
        hips = RigLookup.FindBoneRecursive(legs, "Hips");

        rightUpperLegCaptured = CapturedBone.Of(rightUpperLeg);
        leftUpperLegCaptured = CapturedBone.Of(leftUpperLeg);
        rightLowerLegCaptured = CapturedBone.Of(rightLowerLeg);
        leftLowerLegCaptured = CapturedBone.Of(leftLowerLeg);
        rightFootCaptured = CapturedBone.Of(rightFoot);
        leftFootCaptured = CapturedBone.Of(leftFoot);
        rightToesCaptured = CapturedBone.Of(rightToes);
        leftToesCaptured = CapturedBone.Of(leftToes);
        rightFootIntCaptured = CapturedBone.Of(rightFootInt);
        leftFootIntCaptured = CapturedBone.Of(leftFootInt);
        hipsCaptured = CapturedBone.Of(hips);
        isInitialized = true;
    }

    // A blend into the stance of a step along a direction, or back to the captured pose; its
    // routine body is reused once it has ended.
    private void StartBlend(bool toStance, Vector3 stepDirection)
    {
        ForceStopAllAnimations();
        blends ??= new RoutinePool<BlendRoutine>(() => new BlendRoutine(this));
        RunRoutine(blends.Take().Begin(toStance, stepDirection));
    }

    private void ForceStopAllAnimations()
    {
        if (isBlending)
        {
            Debug("Force stopped running step animation");
        }

        isBlending = false;
        currentStepAnimation++;
    }

    protected override void OnDisable()
    {
        // Switching the object off stops its routines, the blend with them.
        if (!SceneObject.ActiveInHierarchy)
        {
            isBlending = false;
            currentStepAnimation++;
        }
    }

    /// <summary>The side of a step as the main camera sees it: +1 right, −1 left, 0 none.</summary>
    private int StepSide(Vector3 stepDirection, out float rightDot)
    {
        rightDot = 0f;
        var camera = Engine.RenderWorld.MainCamera;
        if (camera is null)
        {
            return 0;
        }

        var right = Vec.Normalize(Vec.Horizontal(camera.Transform.Right));
        rightDot = Vector3.Dot(stepDirection, right);
        if (MathF.Abs(rightDot) <= 0.5f)
        {
            return 0;
        }

        return rightDot > 0f ? 1 : -1;
    }

    // The first pass of a blend: false when there is no stance to blend into (a step toward or
    // away from the camera); otherwise the starts and targets are taken.
    private bool BeginBlend(bool toStance, Vector3 stepDirection, out bool isRightStep)
    {
        isRightStep = false;
        if (toStance)
        {
            var side = StepSide(stepDirection, out _);
            if (side == 0)
            {
                return false;
            }

            isBlending = true;
            isRightStep = side > 0;
            blendStart = SaveCurrentBoneStates();
            blendTarget = GetStepTargetValues(isRightStep);
            return true;
        }

        isBlending = true;
        blendStart = SaveCurrentBoneStates();
        blendTarget = new AllBoneStates(
            Captured(rightUpperLegCaptured),
            Captured(leftUpperLegCaptured),
            Captured(rightLowerLegCaptured),
            Captured(leftLowerLegCaptured),
            Captured(rightFootCaptured),
            Captured(leftFootCaptured),
            Captured(rightToesCaptured),
            Captured(leftToesCaptured),
            Captured(rightFootIntCaptured),
            Captured(leftFootIntCaptured));
        return true;
    }

    // The last pass of a blend: the stance or the captured pose exactly.
    private void EndBlend(bool toStance, bool isRightStep)
    {
        try
        {
            if (toStance)
            {
                WriteStance(isRightStep);
            }
            else
            {
                ResetToOriginalPose();
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Error(Source, (toStance ? "Error applying step pose: " : "Error resetting pose: ") + e.Message);
        }

        isBlending = false;
    }

    private static BoneState Captured(CapturedBone bone) => new(bone.Rotation, bone.Position);

    private void InterpolateSafely(in AllBoneStates start, in AllBoneStates target, float s)
    {
        try
        {
            InterpolateBoneStates(start, target, s);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(Source, "Error during bone interpolation: " + e.Message);
        }
    }

    private AllBoneStates SaveCurrentBoneStates() => new(
        Current(rightUpperLeg),
        Current(leftUpperLeg),
        Current(rightLowerLeg),
        Current(leftLowerLeg),
        Current(rightFoot),
        Current(leftFoot),
        Current(rightToes),
        Current(leftToes),
        Current(rightFootInt),
        Current(leftFootInt));

    private static BoneState Current(Transform? bone) =>
        bone is null ? new BoneState(Quaternion.Zero, Vector3.Zero) : new BoneState(bone.LocalRotation, bone.LocalPosition);

    private AllBoneStates GetStepTargetValues(bool isRightStep)
    {
        var r = isRightStep;
        return new AllBoneStates(
            Stance(r ? rightStepRightUpperLegRotation : leftStepRightUpperLegRotation, r ? rightStepRightUpperLegPosition : leftStepRightUpperLegPosition),
            Stance(r ? rightStepLeftUpperLegRotation : leftStepLeftUpperLegRotation, r ? rightStepLeftUpperLegPosition : leftStepLeftUpperLegPosition),
            Stance(r ? rightStepRightLowerLegRotation : leftStepRightLowerLegRotation, r ? rightStepRightLowerLegPosition : leftStepRightLowerLegPosition),
            Stance(r ? rightStepLeftLowerLegRotation : leftStepLeftLowerLegRotation, r ? rightStepLeftLowerLegPosition : leftStepLeftLowerLegPosition),
            Stance(r ? rightStepRightFootRotation : leftStepRightFootRotation, r ? rightStepRightFootPosition : leftStepRightFootPosition),
            Stance(r ? rightStepLeftFootRotation : leftStepLeftFootRotation, r ? rightStepLeftFootPosition : leftStepLeftFootPosition),
            Stance(r ? rightStepRightToesRotation : leftStepRightToesRotation, r ? rightStepRightToesPosition : leftStepRightToesPosition),
            Stance(r ? rightStepLeftToesRotation : leftStepLeftToesRotation, r ? rightStepLeftToesPosition : leftStepLeftToesPosition),
            new BoneState(rightFootInt?.LocalRotation ?? Quaternion.Identity, r ? rightStepRightFootIntPosition : leftStepRightFootIntPosition),
            new BoneState(leftFootInt?.LocalRotation ?? Quaternion.Identity, r ? rightStepLeftFootIntPosition : leftStepLeftFootIntPosition));
    }

    private static BoneState Stance(Vector3 euler, Vector3 position) => new(Rotation.Euler(euler), position);

    private void InterpolateBoneStates(in AllBoneStates start, in AllBoneStates target, float s)
    {
        Blend(rightUpperLeg, start.RightUpperLeg, target.RightUpperLeg, s);
        Blend(leftUpperLeg, start.LeftUpperLeg, target.LeftUpperLeg, s);
        Blend(rightLowerLeg, start.RightLowerLeg, target.RightLowerLeg, s);
        Blend(leftLowerLeg, start.LeftLowerLeg, target.LeftLowerLeg, s);
        Blend(rightFoot, start.RightFoot, target.RightFoot, s);
        Blend(leftFoot, start.LeftFoot, target.LeftFoot, s);
        Blend(rightToes, start.RightToes, target.RightToes, s);
        Blend(leftToes, start.LeftToes, target.LeftToes, s);
        Blend(rightFootInt, start.RightFootInt, target.RightFootInt, s);
        Blend(leftFootInt, start.LeftFootInt, target.LeftFootInt, s);
    }

    private static void Blend(Transform? bone, BoneState from, BoneState to, float s) =>
        PoseMath.Write(bone, Rotation.Slerp(from.Rotation, to.Rotation, s), Vector3.Lerp(from.Position, to.Position, s));

    /// <summary>Sets the stance for <paramref name="stepDirection"/> at once; nothing for a step toward or away from the camera.</summary>
    private void ApplyStepPose(Vector3 stepDirection)
    {
        var side = StepSide(stepDirection, out var rightDot);
        if (side == 0)
        {
            return;
        }

        Log.Debug(Source, $"Step direction: {Format(stepDirection)}, rightDot: {rightDot.ToString(CultureInfo.InvariantCulture)}");
        Log.Debug(Source, side > 0 ? "Applying RIGHT step pose" : "Applying LEFT step pose");
        try
        {
            WriteStance(side > 0);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(Source, "Error applying step pose: " + e.Message);
        }
    }

    // The leg away from the step first, then the leg leading it.
    private void WriteStance(bool isRightStep)
    {
        if (isRightStep)
        {
            WriteLeftLeg(rightStepLeftUpperLegRotation, rightStepLeftUpperLegPosition, rightStepLeftLowerLegRotation, rightStepLeftLowerLegPosition, rightStepLeftFootRotation, rightStepLeftFootPosition, rightStepLeftToesRotation, rightStepLeftToesPosition, rightStepLeftFootIntPosition, ref footIntLines[0]);
            WriteRightLeg(rightStepRightUpperLegRotation, rightStepRightUpperLegPosition, rightStepRightLowerLegRotation, rightStepRightLowerLegPosition, rightStepRightFootRotation, rightStepRightFootPosition, rightStepRightToesRotation, rightStepRightToesPosition, rightStepRightFootIntPosition, ref footIntLines[1]);
        }
        else
        {
            WriteRightLeg(leftStepRightUpperLegRotation, leftStepRightUpperLegPosition, leftStepRightLowerLegRotation, leftStepRightLowerLegPosition, leftStepRightFootRotation, leftStepRightFootPosition, leftStepRightToesRotation, leftStepRightToesPosition, leftStepRightFootIntPosition, ref footIntLines[2]);
            WriteLeftLeg(leftStepLeftUpperLegRotation, leftStepLeftUpperLegPosition, leftStepLeftLowerLegRotation, leftStepLeftLowerLegPosition, leftStepLeftFootRotation, leftStepLeftFootPosition, leftStepLeftToesRotation, leftStepLeftToesPosition, leftStepLeftFootIntPosition, ref footIntLines[3]);
        }
    }

    private void WriteLeftLeg(Vector3 upperRot, Vector3 upperPos, Vector3 lowerRot, Vector3 lowerPos, Vector3 footRot, Vector3 footPos, Vector3 toesRot, Vector3 toesPos, Vector3 footIntPos, ref (Vector3 Position, string? Line) footIntLine)
    {
        SetStanceBone(leftUpperLeg, upperRot, upperPos);
        SetStanceBone(leftLowerLeg, lowerRot, lowerPos);
        SetStanceBone(leftFoot, footRot, footPos);
        SetStanceBone(leftToes, toesRot, toesPos);
        if (leftFootInt is not null)
        {
            leftFootInt.LocalPosition = footIntPos;
            DebugPosition(ref footIntLine, "LeftFootInt - Position: ", footIntPos);
        }
    }

    private void WriteRightLeg(Vector3 upperRot, Vector3 upperPos, Vector3 lowerRot, Vector3 lowerPos, Vector3 footRot, Vector3 footPos, Vector3 toesRot, Vector3 toesPos, Vector3 footIntPos, ref (Vector3 Position, string? Line) footIntLine)
    {
        SetStanceBone(rightUpperLeg, upperRot, upperPos);
        SetStanceBone(rightLowerLeg, lowerRot, lowerPos);
        SetStanceBone(rightFoot, footRot, footPos);
        SetStanceBone(rightToes, toesRot, toesPos);
        if (rightFootInt is not null)
        {
            rightFootInt.LocalPosition = footIntPos;
            DebugPosition(ref footIntLine, "RightFootInt - Position: ", footIntPos);
        }
    }

    private static void SetStanceBone(Transform? bone, Vector3 euler, Vector3 position)
    {
        if (bone is not null)
        {
            bone.LocalPosition = position;
            bone.LocalRotation = Rotation.Euler(PoseMath.NormalizeAngles(euler));
        }
    }

    private void ResetToOriginalPose()
    {
        hipsCaptured.Restore();
        rightUpperLegCaptured.Restore();
        leftUpperLegCaptured.Restore();
        rightLowerLegCaptured.Restore();
        leftLowerLegCaptured.Restore();
        rightFootCaptured.Restore();
        leftFootCaptured.Restore();
        rightToesCaptured.Restore();
        leftToesCaptured.Restore();
        rightFootIntCaptured.Restore();
        leftFootIntCaptured.Restore();
    }

    private void Debug(string message)
    {
        if (debugStepPoses)
        {
            Log.Debug(Source, message);
        }
    }

    // The stance's positions are the same step after step: the line is built again only for a new position.
    private void DebugPosition(ref (Vector3 Position, string? Line) cache, string label, Vector3 position)
    {
        if (!debugStepPoses)
        {
            return;
        }

        if (cache.Line is null || cache.Position != position)
        {
            cache = (position, label + Format(position));
        }

        Log.Debug(Source, cache.Line);
    }

    private void LogBone(string label, Transform? bone)
    {
        if (bone is not null)
        {
            Log.Info(Source, $"{label}: Pos {Format(bone.LocalPosition)}, Rot {Format(bone.LocalEulerAngles)}");
        }
    }

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");

    /// <summary>
    /// The routine of one blend, by hand so that it can run again: the first pass takes the starts
    /// and targets, each pass eases one frame further, the last sets the pose. A blend retired by a
    /// newer one (or a stop) leaves at its next pass without touching a bone.
    /// </summary>
    private sealed class BlendRoutine(VarkelStepPose pose) : ReusableRoutine
    {
        private bool toStance;
        private Vector3 direction;
        private bool isRightStep;
        private int generation;
        private float elapsed;
        private bool begun;

        public BlendRoutine Begin(bool towardStance, Vector3 stepDirection)
        {
            toStance = towardStance;
            direction = stepDirection;
            elapsed = 0f;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            if (!begun)
            {
                begun = true;
                generation = pose.currentStepAnimation;
                if (!pose.BeginBlend(toStance, direction, out isRightStep))
                {
                    return false;
                }
            }
            else if (generation != pose.currentStepAnimation)
            {
                return false;
            }
            else if (pose.Time.FrameDeltaTime <= 0f)
            {
                // Each pass writes the blend where its clock stands and then moves the clock on, so
                // a frame that took no time (the pause) would still draw the next frame's pose.
                return true;
            }

            var duration = pose.stepAnimationDuration;
            if (elapsed < duration)
            {
                pose.InterpolateSafely(pose.blendStart, pose.blendTarget, PoseMath.Ease(elapsed, duration));
                elapsed += pose.Time.FrameDeltaTime;
                return true;
            }

            pose.EndBlend(toStance, isRightStep);
            return false;
        }
    }

    /// <summary>A bone's local rotation and position.</summary>
    internal readonly record struct BoneState(Quaternion Rotation, Vector3 Position);

    /// <summary>One state per leg bone and ankle node, copied whole.</summary>
    internal readonly record struct AllBoneStates(
        BoneState RightUpperLeg,
        BoneState LeftUpperLeg,
        BoneState RightLowerLeg,
        BoneState LeftLowerLeg,
        BoneState RightFoot,
        BoneState LeftFoot,
        BoneState RightToes,
        BoneState LeftToes,
        BoneState RightFootInt,
        BoneState LeftFootInt);
}
