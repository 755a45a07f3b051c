using System.Globalization;
using System.Numerics;
using System.Text;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Gear;

/// <summary>
/// Binds the mech model's arm, leg, spine and chest bones and puts the arms into the standing
/// pose before the first frame. The pose is written once and again whenever another pose
/// component returns the Gear to idle; nothing is written on frame ticks.
/// </summary>
public sealed class VarkelIdlePose : Component
{
    public bool applyIdlePose = true;

    // Tuning values kept with the model; no operation reads them.
    public float transitionSpeed = 2f;
    public Vector3 rightUpperArmRotation = new(0, -45, 0);
    public Vector3 rightLowerArmRotation = Vector3.Zero;
    public Vector3 leftUpperArmRotation = new(0, 45, 0);
    public Vector3 leftLowerArmRotation = Vector3.Zero;
    public Vector3 rightUpperLegRotation = new(-10, 0, 0);
    public Vector3 rightLowerLegRotation = new(15, 0, 0);
    public Vector3 leftUpperLegRotation = new(-10, 0, 0);
    public Vector3 leftLowerLegRotation = new(15, 0, 0);

    /// <summary>Added on top of the spine's captured rotation, in the bone's own frame.</summary>
    public Vector3 spineRotation = new(5, 0, 0);

    /// <summary>Added on top of the chest's captured rotation, in the bone's own frame.</summary>
    public Vector3 chestRotation = Vector3.Zero;

    private Transform? armature;
    private Transform? rightUpperArm;
    private Transform? rightLowerArm;
    private Transform? leftUpperArm;
    private Transform? leftLowerArm;
    private Transform? rightUpperLeg;
    private Transform? rightLowerLeg;
    private Transform? leftUpperLeg;
    private Transform? leftLowerLeg;
    private Transform? spine;
    private Transform? chest;

    private Quaternion rightUpperArmOriginal = Quaternion.Identity;
    private Quaternion rightLowerArmOriginal = Quaternion.Identity;
    private Quaternion leftUpperArmOriginal = Quaternion.Identity;
    private Quaternion leftLowerArmOriginal = Quaternion.Identity;
    private Quaternion rightUpperLegOriginal = Quaternion.Identity;
    private Quaternion rightLowerLegOriginal = Quaternion.Identity;
    private Quaternion leftUpperLegOriginal = Quaternion.Identity;
    private Quaternion leftLowerLegOriginal = Quaternion.Identity;
    private Quaternion spineOriginal = Quaternion.Identity;
    private Quaternion chestOriginal = Quaternion.Identity;
    private Vector3 leftUpperLegOriginalPos;
    private Vector3 leftLowerLegOriginalPos;

    private bool isInitialized;
    private bool bindAttempted;

    // The standing pose of the arms, in the arms armature's local space: bone, position, Euler angles.
    private static readonly (string Bone, Vector3 Position, Vector3 Euler)[] armPose =
    [
        ("UpperArm_R", new(0.217f, 1.449f, 0f), new(-892f, 285f, -5f)),
        ("Elbow_R", new(0.248f, 1.259f, 0.03f), new(-893f, 282f, 0.2f)),
        ("LowerArm_R", new(0.251f, 1.253f, 0.023f), new(-170f, -78f, -17f)),
        ("Hand_R", new(0.296f, 1.084f, 0.068f), new(-0.454f, 81.167f, -197.371f)),
        ("UpperArm_L", new(-0.217f, 1.449f, 0f), new(-892f, 75f, 5f)),
        ("Elbow_L", new(-0.248f, 1.259f, 0.03f), new(-893f, 78f, -0.2f)),
        ("LowerArm_L", new(-0.251f, 1.253f, 0.023f), new(-170f, 78f, 17f)),
        ("Hand_L", new(-0.296f, 1.084f, 0.068f), new(-0.454f, -81.167f, 197.371f)),
    ];

    /// <summary>True once the bones were bound (at least one upper arm found).</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>Puts the arms into the standing pose and offsets spine and chest from their captured rotations.</summary>
    public void ApplyIdlePose()
    {
        foreach (var (boneName, position, euler) in armPose)
        {
            var bone = BoundArmBone(boneName);
            if (bone is null)
            {
                continue;
            }

            bone.LocalPosition = position;
            bone.LocalRotation = Rotation.Euler(euler);
        }

        if (spine is not null)
        {
            spine.LocalRotation = spineOriginal * Rotation.Euler(spineRotation);
        }

        if (chest is not null)
        {
            chest.LocalRotation = chestOriginal * Rotation.Euler(chestRotation);
        }
    }

    /// <summary>Restores every bound bone's captured rotation, and the left legs' captured positions.</summary>
    public void ResetToOriginalPose()
    {
        Log.Info("IdlePose", "Resetting to original pose");
        Restore(rightUpperArm, rightUpperArmOriginal);
        Restore(rightLowerArm, rightLowerArmOriginal);
        Restore(leftUpperArm, leftUpperArmOriginal);
        Restore(leftLowerArm, leftLowerArmOriginal);
        Restore(rightUpperLeg, rightUpperLegOriginal);
        Restore(rightLowerLeg, rightLowerLegOriginal);
        Restore(leftUpperLeg, leftUpperLegOriginal);
        Restore(leftLowerLeg, leftLowerLegOriginal);
        Restore(spine, spineOriginal);
        Restore(chest, chestOriginal);
        if (leftUpperLeg is not null)
        {
            leftUpperLeg.LocalPosition = leftUpperLegOriginalPos;
        }

        if (leftLowerLeg is not null)
        {
            leftLowerLeg.LocalPosition = leftLowerLegOriginalPos;
        }
    }

    /// <summary>Binds the bones if that has not been tried yet, then applies the pose (for tools).</summary>
    public void ApplyIdlePoseManually()
    {
        if (!bindAttempted)
        {
            InitializeBones();
        }

        ApplyIdlePose();
    }

    /// <summary>The recursive lookup of the rig: depth first, pre-order, exact names.</summary>
    public static Transform? FindBoneRecursive(Transform? parent, string boneName) => RigLookup.FindBoneRecursive(parent, boneName);

    /// <summary>Logs the model's nodes down to depth 4 with their local position, Euler angles and scale.</summary>
    public void DebugVarkelAnimatedStructure()
    {
        Log.Info("IdlePose", "=== VarkelAnimated Structure ===");
        var model = RigLookup.Direct(Transform, RigLookup.ModelName);
        if (model is not null)
        {
            LogNode(model, 0);
        }
    }

    protected override void Start()
    {
        if (!applyIdlePose)
        {
            return;
        }

        InitializeBones();
        if (isInitialized)
        {
            ApplyIdlePose();
        }
        else
        {
            Log.Error("IdlePose", "Failed to initialize bones!");
        }
    }

    private void InitializeBones()
    {
        bindAttempted = true;
        var model = RigLookup.Direct(Transform, RigLookup.ModelName);
        if (model is null)
        {
            Log.Warning("IdlePose", "VarkelAnimated not found in direct children! Looking in parent...");
            model = RigLookup.Direct(Transform.Parent, RigLookup.ModelName);
            if (model is null)
            {
                Log.Error("IdlePose", "Could not find VarkelAnimated model anywhere!");
                return;
            }
        }

        var armsModule = RigLookup.Direct(model, "Module_Varkel_Arms_Dromik");
        armature = RigLookup.Direct(armsModule, "Varkel_Arms(Dromik)/Varkel_Arms_Armature");
        if (armature is not null)
        {
            rightUpperArm = RigLookup.Direct(armature, "UpperArm_R");
            leftUpperArm = RigLookup.Direct(armature, "UpperArm_L");
            rightLowerArm = RigLookup.Direct(armature, "LowerArm_R");
            leftLowerArm = RigLookup.Direct(armature, "LowerArm_L");
        }

        var legsModule = RigLookup.Direct(model, "Module_Varkel_Legs(Dromik)");
        var legs = RigLookup.Direct(legsModule, "Varkel_Legs(Dromik)/Varkel_Legs_Armature");
        if (legs is not null)
        {
            rightUpperLeg = RigLookup.Direct(legs, "UpperLeg_R");
            leftUpperLeg = RigLookup.Direct(legs, "UpperLeg_L");
            rightLowerLeg = rightUpperLeg is null ? null : RigLookup.Direct(legs, "LowerLeg_R");
            leftLowerLeg = leftUpperLeg is null ? null : RigLookup.Direct(legs, "LowerLeg_L");
        }

        var chestModule = RigLookup.Direct(model, "Module_Varkel_Chest(Dromik)");
        var chestArmature = RigLookup.Direct(chestModule, "Varkel_Chest(Dromik)/Varkel_Chest_Armature");
        if (chestArmature is not null)
        {
            spine = RigLookup.FindBoneRecursive(chestArmature, "Spine");
            chest = RigLookup.Direct(chestArmature, "Chest");
        }

        rightUpperArmOriginal = Capture(rightUpperArm);
        rightLowerArmOriginal = Capture(rightLowerArm);
        leftUpperArmOriginal = Capture(leftUpperArm);
        leftLowerArmOriginal = Capture(leftLowerArm);
        rightUpperLegOriginal = Capture(rightUpperLeg);
        rightLowerLegOriginal = Capture(rightLowerLeg);
        leftUpperLegOriginal = Capture(leftUpperLeg);
        leftLowerLegOriginal = Capture(leftLowerLeg);
        spineOriginal = Capture(spine);
        chestOriginal = Capture(chest);
        leftUpperLegOriginalPos = leftUpperLeg?.LocalPosition ?? Vector3.Zero;
        leftLowerLegOriginalPos = leftLowerLeg?.LocalPosition ?? Vector3.Zero;

        isInitialized = rightUpperArm is not null || leftUpperArm is not null;
        if (!isInitialized)
        {
            Log.Warning("IdlePose", "Could not find required bones for idle pose!");
        }
    }

    // The elbows and hands are looked up when the pose is written; the upper and lower arms were bound.
    private Transform? BoundArmBone(string boneName) => boneName switch
    {
        "UpperArm_R" => rightUpperArm,
        "LowerArm_R" => rightLowerArm,
        "UpperArm_L" => leftUpperArm,
        "LowerArm_L" => leftLowerArm,
        _ => RigLookup.Direct(armature, boneName),
    };

    private static Quaternion Capture(Transform? bone) => bone?.LocalRotation ?? Quaternion.Identity;

    private static void Restore(Transform? bone, Quaternion rotation)
    {
        if (bone is not null)
        {
            bone.LocalRotation = rotation;
        }
    }

    private void LogNode(Transform node, int depth)
    {
        var line = new StringBuilder();
        line.Append(' ', depth * 2);
        line.Append(CultureInfo.InvariantCulture, $"{node.SceneObject.Name} - Pos: {node.LocalPosition}, Rot: {node.LocalEulerAngles}, Scale: {node.LocalScale}");
        Log.Info("IdlePose", line.ToString());
        if (depth >= 4)
        {
            return;
        }

        foreach (var child in node.Children)
        {
            LogNode(child, depth + 1);
        }
    }
}
