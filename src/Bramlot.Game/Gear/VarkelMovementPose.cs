using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>
/// Reshapes the mech model when the Gear's movement changes: a forward-leaning stride while the
/// player's Gear walks, a crouched, swept-back dash pose with the sword and blade tucked in
/// during a boost dash, and tucked feet while jumping. Each change is a short eased transition;
/// nothing is written between transitions, and nothing at all while the Gear steps (the step
/// pose owns the legs then).
/// </summary>
public sealed partial class VarkelMovementPose : Component
{
    private const string Source = "MovementPose";
    private const string BladeName = "SaberBlade_Complete";

    // The dash pose, written into the dash fields at binding whatever the scene set there.
    private static readonly Vector3 dashChestRotationValue = new(16.671f, 0.021f, 0.141f);
    /// <summary>
    /// Dash positions are absolute local positions that replace the captured ones, unlike the walk
    /// shifts further down, which are added to them. The z value here is about 8e-17, which is zero
    /// for practical purposes.
    /// </summary>
    private static readonly Vector3 dashChestPositionValue = new(0f, 1.32f, 8.062686e-17f);
    /// <summary>
    /// There is no matching head position: the head's entry in dashNodes has MovesPosition set to
    /// false, so the dash turns the head and leaves its position alone.
    /// </summary>
    private static readonly Vector3 dashHeadRotationValue = new(2.951f, 0.001f, 0.024f);
    private static readonly Vector3 dashLegsArmatureRotationValue = new(32.784f, 0.089f, 0.303f);
    private static readonly Vector3 dashLegsArmaturePositionValue = new(0.005f, 0.186f, -0.636f);
    private static readonly Vector3 dashToesRotationValue = new(-41.859f, -0.47f, -179.53f);
    private static readonly Vector3 dashToesPositionValue = new(0.15f, 0.04f, 0.075f);
    /// <summary>
    /// The x angle lies outside the [0, 360) range of captured angles. The dash blend works on
    /// plain numbers, so from a captured x of 10 the halfway value is 10 + (-98.624 - 10) * 0.5 =
    /// -44.312.
    /// </summary>
    private static readonly Vector3 dashTailRotationValue = new(-98.624f, -3.60498f, 3.100006f);
    private static readonly Vector3 dashTailPositionValue = new(0.002f, 1.093f, -0.215f);
    private static readonly Vector3 dashSwordRotationValue = new(115.645f, -1.556f, -0.9790039f);
    private static readonly Vector3 dashSwordPositionValue = new(0.151f, 1.607f, -0.04f);
    private static readonly Vector3 dashArmsArmatureRotationValue = new(40.084f, 0.144f, 0.396f);
    private static readonly Vector3 dashArmsArmaturePositionValue = new(0.007f, 0.331f, -0.92f);
    private static readonly Vector3 dashSaberBladeRotationValue = new(0f, 134.53f, 60f);
    private static readonly Vector3 dashSaberBladePositionValue = new(-0.4f, -0.2f, -0.345f);

    // Walk pose: added to the leg bones' captured angles.
    private static readonly Vector3 rightUpperLegAdjustment = new(20f, 0f, 0f);
    private static readonly Vector3 rightLowerLegAdjustment = new(-20f, 0f, 0f);
    private static readonly Vector3 leftUpperLegAdjustment = new(-20f, 0f, 0f);
    private static readonly Vector3 leftLowerLegAdjustment = new(-15f, 0f, 5f);

    // Walk pose: added to the captured positions.
    private static readonly Vector3 rightLowerLegShift = new(0f, 0f, 0.15f);
    private static readonly Vector3 leftLowerLegShift = new(0f, 0f, -0.1f);
    /// <summary>
    /// Added to the captured position of the left foot and also to that of the left toes, both in
    /// the blend and in the final pose. A change here moves both bones.
    /// </summary>
    private static readonly Vector3 leftFootShift = new(0f, 0f, -0.05f);

    /// <summary>Master switch; cleared when the model is missing.</summary>
    public bool enableMovementPose = true;

    /// <summary>Walk pose: added to the hips' captured x angle (y and z are not used).</summary>
    public Vector3 bodyForwardTilt = new(10f, 0f, 0f);

    /// <summary>Dash pose switch.</summary>
    public bool enableDashPose = true;

    // Dash pose targets, rewritten at binding.
    private Vector3 dashChestRotation;
    /// <summary>
    /// Like the other dash fields, this is copied into dashNodes by FillDashNodes. Writing the
    /// field later leaves the stored node as it was until the nodes are filled again.
    /// </summary>
    private Vector3 dashChestPosition;
    private Vector3 dashHeadRotation;
    private Vector3 dashLegsArmatureRotation;
    private Vector3 dashLegsArmaturePosition;
    private Vector3 dashToesRRotation;
    private Vector3 dashToesRPosition;
    private Vector3 dashToesLRotation;
    private Vector3 dashToesLPosition;
    private Vector3 dashTailRotation;
    private Vector3 dashTailPosition;
    private Vector3 dashSwordRotation;
    private Vector3 dashSwordPosition;
    private Vector3 dashArmsArmatureRotation;
    private Vector3 dashArmsArmaturePosition;
    private Vector3 dashSaberBladeRotation;
    private Vector3 dashSaberBladePosition;

    /// <summary>Walk pose: absolute angles of the left foot.</summary>
    public Vector3 leftFootRotation = new(315f, 180f, 0f);

    /// <summary>Walk pose: absolute angles of the left toes.</summary>
    public Vector3 leftToesRotation = new(330f, 180f, 0f);

    /// <summary>Jump pose switch.</summary>
    public bool enableJumpPose = true;

    /// <summary>
    /// Jump angles and positions are absolute local values. The left set mirrors the right one: the
    /// x angle is equal, the y and z angles change sign, and so does the x position, for instance
    /// 0.15 and -0.15. Keep both sides in step when tuning. The values are read when a transition
    /// starts and again by ApplyJumpPose when it ends, so an edit made in between shows up as a
    /// jump at the end.
    /// </summary>
    public Vector3 jumpRightFootRotation = new(-86.786f, -5.807f, 185.515f);
    public Vector3 jumpRightFootPosition = new(0.15f, 0.04f, 0f);
    public Vector3 jumpRightToesRotation = new(-43.968f, -12.982f, 186.831f);
    public Vector3 jumpRightToesPosition = new(0.15f, 0.04f, 0.075f);
    public Vector3 jumpLeftFootRotation = new(-86.786f, 5.807f, -185.515f);
    public Vector3 jumpLeftFootPosition = new(-0.15f, 0.04f, 0f);
    public Vector3 jumpLeftToesRotation = new(-43.968f, 12.982f, -186.831f);
    public Vector3 jumpLeftToesPosition = new(-0.15f, 0.04f, 0.075f);

    /// <summary>
    /// Filled in by Start. While it is null or no longer alive, Tick returns without starting a
    /// transition.
    /// </summary>
    private GearController? gearController;
    private VarkelIdlePose? idlePose;
    private Transform? varkelModel;
    private Transform? rightUpperLeg;
    private Transform? leftUpperLeg;
    private Transform? rightLowerLeg;
    private Transform? leftLowerLeg;
    private Transform? leftFoot;
    private Transform? leftToes;
    private Transform? rightToes;
    private Transform? rightFoot;
    private Transform? hips;
    private Transform? chest;
    private Transform? head;
    private Transform? legsArmature;
    private Transform? tail;
    private Transform? sword;
    private Transform? armsArmature;
    /// <summary>
    /// May still be null after binding. ApplyDashPose then searches the sword again and, on
    /// success, fills this field, its captured state and slot 8 of dashNodes together; these three
    /// must stay in agreement.
    /// </summary>
    private Transform? saberBladeComplete;

    // Captured at binding: local Euler angles in [0, 360) and local positions.
    private CapturedBone rightUpperLegCaptured;
    private CapturedBone leftUpperLegCaptured;
    private CapturedBone rightLowerLegCaptured;
    private CapturedBone leftLowerLegCaptured;
    private CapturedBone leftFootCaptured;
    private CapturedBone leftToesCaptured;
    private CapturedBone rightToesCaptured;
    private CapturedBone rightFootCaptured;
    private CapturedBone hipsCaptured;
    private CapturedBone chestCaptured;
    private CapturedBone headCaptured;
    private CapturedBone legsArmatureCaptured;
    private CapturedBone tailCaptured;
    private CapturedBone swordCaptured;
    private CapturedBone armsArmatureCaptured;
    private CapturedBone saberBladeCaptured;

    /// <summary>
    /// Set when the blend into the walk pose starts and cleared when the blend back starts, so it
    /// records the direction last asked for, not whether a blend has finished. The manual methods
    /// leave it unchanged.
    /// </summary>
    private bool isMoving;
    /// <summary>
    /// The dash and jump states seen by the last tick that got past the early returns. They are
    /// recorded even when the matching pose switch is off, so turning a switch on in the middle of
    /// a dash or jump starts nothing until the next one begins.
    /// </summary>
    private bool isDashingPrevious;
    private bool isJumpingPrevious;
    private bool isInitialized;

    /// <summary>Seconds of the walk, idle and jump transitions.</summary>
    public float animationDuration = 0.3f;

    /// <summary>Seconds of the dash transitions.</summary>
    public float dashAnimationDuration = 0.15f;

    // One transition of each kind at a time: starting one retires the one before, which leaves at
    // its next pass without touching a bone (as if stopped), so no handle has to be kept.
    private int currentMovementAnimation;
    private int currentDashAnimation;
    private int currentJumpAnimation;

    // The dash pose's nodes in one list, filled at binding, so a transition allocates nothing per frame.
    private readonly DashNode[] dashNodes = new DashNode[9];

    // One transition of each kind runs at a time (a new one retires the old), so each keeps
    // its starts and targets here, filled again on every start, instead of in new arrays.
    private readonly (Vector3 Euler, Vector3 Position)[] dashStarts = new (Vector3, Vector3)[9];
    /// <summary>
    /// Capture overwrites these buffers in place. That works because a retired transition checks
    /// its generation before it would write, so it does not read targets that now belong to its
    /// successor.
    /// </summary>
    private readonly WalkFrame walkFrame = new();
    private readonly JumpFrame jumpFrame = new();

    // The transitions' routine bodies, ready to run again once they have ended.
    private RoutinePool<Transition>? transitions;

    /// <summary>
    /// Selects the counter, duration, start buffer and final pose of a transition. Several switches
    /// treat Jump as their default case, so a new kind needs its own case in LatestTransition,
    /// CaptureTransition, WriteTransition and EndTransition, or it will act as a jump.
    /// </summary>
    private enum TransitionKind
    {
        Walk,
        Dash,
        Jump,
    }

    /// <summary>True once the model was found and the bones bound.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>True while the walk pose is shown (or being blended in).</summary>
    public bool IsShowingWalkPose => isMoving;

    /// <summary>Applies the walk pose at once (binding first if needed).</summary>
    public void ApplyMovementPoseManually()
    {
        // The pose is written directly, without raising the walk counter or setting isMoving. A
        // walk transition still running can therefore write over it at its next pass, and Tick
        // starts no way back while isMoving is false.
        EnsureBound();
        ApplyMovementPose();
    }

    /// <summary>Applies the dash pose at once (binding first if needed).</summary>
    public void ApplyDashPoseManually()
    {
        // With enableDashPose off, ApplyDashPose returns before writing, so this call then does no
        // more than bind.
        EnsureBound();
        ApplyDashPose();
    }

    /// <summary>Returns the model to idle at once (binding first if needed).</summary>
    public void ResetToIdlePoseManually()
    {
        EnsureBound();
        ResetToIdlePose();
    }

    /// <summary>Applies the jump pose at once (binding first if needed).</summary>
    public void ApplyJumpPoseManually()
    {
        EnsureBound();
        ApplyJumpPose();
    }

    /// <summary>Undoes the jump pose at once (binding first if needed).</summary>
    public void ResetJumpPoseManually()
    {
        EnsureBound();
        ResetJumpPose();
    }

    /// <summary>Forgets the binding and binds again.</summary>
    public void ReInitializeBones()
    {
        // Binding captures the bones as they stand at this moment. Call it while the model is at
        // rest: if it runs in the middle of a dash, the dash stance is captured as the rest state
        // and later resets lead back to that.
        isInitialized = false;
        InitializeBones();
    }

    protected override void Awake()
    {
        // Made with the pose, not when a battle first walks, dashes and jumps at once.
        transitions = NewTransitions();
        // The rest state is captured here, so this must run before a transition or a manual call
        // moves one of the bones.
        InitializeBones();
    }

    // Walk, dash and jump transitions run side by side, and a retired one stays until its next pass.
    private RoutinePool<Transition> NewTransitions() => new(() => new Transition(this), 4);

    protected override void Start()
    {
        // Until these lookups have run, Tick does nothing for want of a GearController, and
        // ResetToIdlePose takes its branch without an idle pose component.
        gearController = GetComponent<GearController>();
        idlePose = GetComponent<VarkelIdlePose>();
    }

    protected override void Tick()
    {
        // Starts transitions on changes of state and writes no bone itself. The pattern also keeps
        // the controller in a local, so the checks below work on one reference that is known to be
        // alive.
        if (!enableMovementPose || !isInitialized || gearController is not { IsAlive: true } gear)
        {
            return;
        }

        // Returning before the previous flags are updated keeps the values from before the step. A
        // dash that ended during the step is thus still seen as a change on the first tick
        // afterwards, and its way back starts then.
        if (gear.CurrentMovementState == GearController.MovementState.Stepping)
        {
            return;
        }

        var dashing = gear.IsDashing;
        var jumping = gear.IsJumping;
        // The way back does not ask for enableDashPose, so a dash pose that is showing is still
        // undone if the switch was turned off during the dash. The jump check below follows the
        // same rule.
        if (!dashing && isDashingPrevious)
        {
            StartTransition(TransitionKind.Dash, toPose: false, ++currentDashAnimation);
        }

        if (!jumping && isJumpingPrevious)
        {
            StartTransition(TransitionKind.Jump, toPose: false, ++currentJumpAnimation);
        }

        // Needs the switch, and the change from not dashing to dashing. The counter goes up before
        // the routine starts, so a way back from the previous dash that is still running finds
        // itself outdated and stops.
        if (dashing && enableDashPose && !isDashingPrevious)
        {
            StartTransition(TransitionKind.Dash, toPose: true, ++currentDashAnimation);
        }

        if (jumping && enableJumpPose && !isJumpingPrevious)
        {
            StartTransition(TransitionKind.Jump, toPose: true, ++currentJumpAnimation);
        }

        // Stored after the four comparisons above and before the return below. Stored earlier, no
        // change would be noticed; stored after the return, a dash would look new on every tick
        // and restart its blend.
        isDashingPrevious = dashing;
        isJumpingPrevious = jumping;
        // Walk changes wait while a dash or jump pose has priority, and isMoving keeps its value.
        // If the Gear starts walking during a dash, the stride begins on the first tick after the
        // dash. With the switch off, the walk check goes on as usual.
        if ((dashing && enableDashPose) || (jumping && enableJumpPose))
        {
            return;
        }

        // Only the player's Gear takes the stride.
        var walking = gear.isPlayer && gear.CurrentMovementState == GearController.MovementState.Walking;
        // Comparing with isMoving gives one start per change; without it the blend would start
        // afresh on each tick and remain near its first step.
        if (walking && !isMoving)
        {
            isMoving = true;
            StartTransition(TransitionKind.Walk, toPose: true, ++currentMovementAnimation);
        }
        else if (!walking && isMoving)
        {
            isMoving = false;
            StartTransition(TransitionKind.Walk, toPose: false, ++currentMovementAnimation);
        }
    }

    private void EnsureBound()
    {
        // When the model is missing, isInitialized stays false, so each manual call searches again
        // and logs the warning again.
        if (!isInitialized)
        {
            InitializeBones();
        }
    }

    /// <summary>
    /// Finds the bones, captures their rest state and builds the dash node list, in that order,
    /// because each step reads the results of the one before. A missing bone does not stop the
    /// binding: its field stays null and the blends pass over it. Just a missing model makes it
    /// give up.
    /// </summary>
    private void InitializeBones()
    {
        dashChestRotation = dashChestRotationValue;
        dashChestPosition = dashChestPositionValue;
        dashHeadRotation = dashHeadRotationValue;
        dashLegsArmatureRotation = dashLegsArmatureRotationValue;
        dashLegsArmaturePosition = dashLegsArmaturePositionValue;
        dashToesRRotation = dashToesRotationValue;
        dashToesRPosition = dashToesPositionValue;
        dashToesLRotation = dashToesRotationValue;
        dashToesLPosition = dashToesPositionValue;
        dashTailRotation = dashTailRotationValue;
        dashTailPosition = dashTailPositionValue;
        dashSwordRotation = dashSwordRotationValue;
        dashSwordPosition = dashSwordPositionValue;
        dashArmsArmatureRotation = dashArmsArmatureRotationValue;
        dashArmsArmaturePosition = dashArmsArmaturePositionValue;
        dashSaberBladeRotation = dashSaberBladeRotationValue;
        dashSaberBladePosition = dashSaberBladePositionValue;

        varkelModel = RigLookup.Direct(Transform, RigLookup.ModelName);
        if (varkelModel is null)
        {
            Log.Warning(Source, "VarkelAnimated not found!");
            // With the switch off, Tick leaves at its first check and walk blends are refused. A
            // later binding that succeeds does not turn it on again; the caller has to set it.
            enableMovementPose = false;
            return;
        }

        legsArmature = RigLookup.Direct(varkelModel, "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature");
        if (legsArmature is not null)
        {
            rightUpperLeg = RigLookup.FindBoneRecursive(legsArmature, "UpperLeg_R");
            leftUpperLeg = RigLookup.FindBoneRecursive(legsArmature, "UpperLeg_L");
            rightLowerLeg = RigLookup.FindBoneRecursive(legsArmature, "LowerLeg_R");
            leftLowerLeg = RigLookup.FindBoneRecursive(legsArmature, "LowerLeg_L");
            leftFoot = RigLookup.FindBoneRecursive(legsArmature, "Foot_L");
            rightFoot = RigLookup.FindBoneRecursive(legsArmature, "Foot_R");
            leftToes = RigLookup.FindBoneRecursive(legsArmature, "Toes_L");
            rightToes = RigLookup.FindBoneRecursive(legsArmature, "Toes_R");
            hips = RigLookup.FindBoneRecursive(legsArmature, "Hips");
        }

        var chestArmature = RigLookup.Direct(varkelModel, "Module_Varkel_Chest(Dromik)/Varkel_Chest(Dromik)/Varkel_Chest_Armature");
        chest = RigLookup.FindBoneRecursive(chestArmature, "Chest");

        var headModule = RigLookup.Direct(varkelModel, "Module_Varkel_Head_Dromik/Varkel_Head_Dromik");
        // If there is no armature below the head module, the module node itself takes the head's
        // part. The captured state comes from whichever node was picked, so the reset matches it.
        head = RigLookup.Direct(headModule, "Varkel_Head_Dromik_Armature") ?? headModule;

        tail = RigLookup.Direct(varkelModel, "Varkel_Tail_Dromik");
        sword = RigLookup.Direct(varkelModel, "Varkel_Sword(Dromik)");
        if (sword is null)
        {
            Log.Warning(Source, "Sword not found!");
        }
        else
        {
            // Searches from the narrowest place to the widest: known paths under the sword, then
            // the whole model, then the scene. The two wider searches accept just the name in
            // BladeName. Without a sword no search for the blade is made.
            saberBladeComplete = FindBladeInSword(sword);
            if (saberBladeComplete is null)
            {
                Log.Warning(Source, "SaberBlade_Complete not found in expected paths, searching deeper...");
                saberBladeComplete = RigLookup.FindBoneRecursive(varkelModel, BladeName) ?? FindInScene(BladeName);
                if (saberBladeComplete is null)
                {
                    Log.Error(Source, "SaberBlade_Complete not found anywhere! Please ensure it exists in the scene.");
                }
            }
        }

        var armsModule = RigLookup.Direct(varkelModel, "Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)");
        armsArmature = RigLookup.Direct(armsModule, "Varkel_Arms_Armature") ?? armsModule;

        // Captured once the lookups are done and before FillDashNodes, which copies these values.
        // Walk targets are worked out from them and not from the live bones, so applying the walk
        // pose twice does not add its angles twice.
        rightUpperLegCaptured = CapturedBone.Of(rightUpperLeg);
        leftUpperLegCaptured = CapturedBone.Of(leftUpperLeg);
        rightLowerLegCaptured = CapturedBone.Of(rightLowerLeg);
        leftLowerLegCaptured = CapturedBone.Of(leftLowerLeg);
        leftFootCaptured = CapturedBone.Of(leftFoot);
        leftToesCaptured = CapturedBone.Of(leftToes);
        rightToesCaptured = CapturedBone.Of(rightToes);
        rightFootCaptured = CapturedBone.Of(rightFoot);
        hipsCaptured = CapturedBone.Of(hips);
        chestCaptured = CapturedBone.Of(chest);
        headCaptured = CapturedBone.Of(head);
        legsArmatureCaptured = CapturedBone.Of(legsArmature);
        tailCaptured = CapturedBone.Of(tail);
        swordCaptured = CapturedBone.Of(sword);
        armsArmatureCaptured = CapturedBone.Of(armsArmature);
        saberBladeCaptured = CapturedBone.Of(saberBladeComplete);
        // Must follow the captures, since DashNode stores the CapturedBone value given to it;
        // filled earlier, the dash resets would not hold the state just captured.
        FillDashNodes();
        // Set last, so Tick and IsInitialized do not report a half-finished binding.
        isInitialized = true;
    }

    /// <summary>
    /// The first hit wins. The full name is tried under the hardpoint and directly under the sword
    /// before the shorter name gets a turn in the same two places, so a sword holding both names
    /// yields SaberBlade_Complete.
    /// </summary>
    private static Transform? FindBladeInSword(Transform sword) =>
        RigLookup.Direct(sword, "[Hardpoint]Sword/SaberBlade_Complete")
        ?? RigLookup.Direct(sword, "SaberBlade_Complete")
        ?? RigLookup.Direct(sword, "[Hardpoint]Sword/SaberBlade")
        ?? RigLookup.Direct(sword, "SaberBlade");

    /// <summary>
    /// Goes through the scene's roots in order and returns the first node with this name, or null
    /// when no root has one. It can visit the entire scene, so keep it out of per-frame code.
    /// </summary>
    private Transform? FindInScene(string name)
    {
        foreach (var root in Engine.Roots)
        {
            var found = RigLookup.FindBoneRecursive(root.Transform, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Slot order matters in two places: dashStarts uses the same indices, and ReFindBladeForDash
    /// replaces slot 8, the blade. A tenth node needs both arrays enlarged.
    /// </summary>
    private void FillDashNodes()
    {
        dashNodes[0] = new DashNode(chest, chestCaptured, dashChestRotation, dashChestPosition, true);
        dashNodes[1] = new DashNode(head, headCaptured, dashHeadRotation, Vector3.Zero, false);
        dashNodes[2] = new DashNode(legsArmature, legsArmatureCaptured, dashLegsArmatureRotation, dashLegsArmaturePosition, true);
        dashNodes[3] = new DashNode(rightToes, rightToesCaptured, dashToesRRotation, dashToesRPosition, true);
        dashNodes[4] = new DashNode(leftToes, leftToesCaptured, dashToesLRotation, dashToesLPosition, true);
        dashNodes[5] = new DashNode(tail, tailCaptured, dashTailRotation, dashTailPosition, true);
        dashNodes[6] = new DashNode(sword, swordCaptured, dashSwordRotation, dashSwordPosition, true);
        dashNodes[7] = new DashNode(armsArmature, armsArmatureCaptured, dashArmsArmatureRotation, dashArmsArmaturePosition, true);
        dashNodes[8] = new DashNode(saberBladeComplete, saberBladeCaptured, dashSaberBladeRotation, dashSaberBladePosition, true);
    }
}
