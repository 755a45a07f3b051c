using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>
/// Remembers the rest orientation of the mech's right upper arm and swings the upper arm back
/// to it when an interrupted saber strike is reset. It plays nothing on its own during play;
/// the strike's arm motion belongs to the saber.
/// </summary>
public sealed class RightArmController : Component
{
    private const string ClassName = "RightArmController";

    /// <summary>Seconds of the return to rest.</summary>
    public const float ResetDuration = 0.5f;

    public Transform? shoulder_R;
    public Transform? upperArm_R;
    public Transform? lowerArm_R;
    public Transform? elbow_R;
    public Transform? hand_R;

    /// <summary>The upper arm's local Euler angles at set-up, each in [0, 360).</summary>
    public Vector3 originalRotation;

    private RoutinePool<ArmReset>? resets;

    /// <summary>Swings the upper arm back to its rest orientation over half a second; nothing when no upper arm was found.</summary>
    public void ResetToDefaultPose()
    {
        if (upperArm_R is not null)
        {
            RunRoutine((resets ??= NewResets()).Take().Begin());
        }
    }

    protected override void Start()
    {
        // Made at set-up, not at the first interrupted strike of a battle.
        resets = NewResets();
        if (RigLookup.Direct(Transform, RigLookup.ModelName) is null)
        {
            Log.Warning(ClassName, "No VarkelAnimated found on " + Name + " - disabling component");
            Enabled = false;
            return;
        }

        var gear = GetComponentInParent<GearController>();
        var baseNode = gear is not null ? gear.Transform : Transform;
        var model = FindModel(baseNode);
        if (model is null)
        {
            Log.Error(ClassName, "VarkelAnimated not found under " + baseNode.SceneObject.Name + "!");
            Log.Error(ClassName, "Attach RightArmController to the mech character's root object, the one that holds VarkelAnimated.");
            return;
        }

        var armature = FindArmature(model);
        if (armature is null)
        {
            return;
        }

        shoulder_R = RigLookup.FindBoneRecursive(armature, "Shoulder_R");
        upperArm_R = RigLookup.FindBoneRecursive(armature, "UpperArm_R");
        lowerArm_R = RigLookup.FindBoneRecursive(armature, "LowerArm_R");
        elbow_R = RigLookup.FindBoneRecursive(armature, "Elbow_R");
        hand_R = RigLookup.FindBoneRecursive(armature, "Hand_R");
        if (upperArm_R is not null)
        {
            originalRotation = upperArm_R.LocalEulerAngles;
            return;
        }

        Log.Error(ClassName, "Could not find UpperArm_R bone!");
        Log.Info(ClassName, "Listing all children of Armature:");
        foreach (var child in armature.Children)
        {
            Log.Info(ClassName, "  - " + child.SceneObject.Name);
        }
    }

    private RoutinePool<ArmReset> NewResets() => new(() => new ArmReset(this), 2);

    private Transform? FindModel(Transform baseNode)
    {
        var model = RigLookup.Direct(baseNode, RigLookup.ModelName);
        if (model is not null)
        {
            return model;
        }

        Log.Info(ClassName, "Direct search failed. Listing all children of " + baseNode.SceneObject.Name + ":");
        foreach (var child in baseNode.Children)
        {
            Log.Info(ClassName, $"  - {child.SceneObject.Name} (active: {child.SceneObject.ActiveSelf})");
        }

        Log.Info(ClassName, "Searching recursively...");
        return RigLookup.FindBoneRecursive(baseNode, RigLookup.ModelName);
    }

    private Transform? FindArmature(Transform model)
    {
        var node = model;
        foreach (var name in (ReadOnlySpan<string>)["Module_Varkel_Arms_Dromik", "Varkel_Arms(Dromik)", "Varkel_Arms_Armature"])
        {
            node = RigLookup.Direct(node, name);
            if (node is null)
            {
                Log.Error(ClassName, name + " not found!");
                return null;
            }
        }

        return node;
    }

    /// <summary>
    /// The upper arm swung back to rest, by hand so that the body runs again: angle by angle and
    /// without wrapping (from 350 back to 10 sweeps down through 180).
    /// </summary>
    private sealed class ArmReset(RightArmController controller) : ReusableRoutine
    {
        private Transform? arm;
        private Vector3 from;
        private float elapsed;
        private bool begun;

        public ArmReset Begin()
        {
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            var c = controller;
            if (!begun)
            {
                begun = true;
                arm = c.upperArm_R;
                if (arm is null)
                {
                    return false;
                }

                from = arm.LocalEulerAngles;
                elapsed = 0f;
            }

            var node = arm!;
            if (elapsed < ResetDuration)
            {
                elapsed += c.Time.DeltaTime;
                if (node.SceneObject.IsAlive)
                {
                    node.LocalEulerAngles = Vector3.Lerp(from, c.originalRotation, MathUtil.Clamp01(elapsed / ResetDuration));
                }

                return true;
            }

            if (node.SceneObject.IsAlive)
            {
                node.LocalEulerAngles = c.originalRotation;
            }

            return false;
        }

        protected override void OnReleased() => arm = null;
    }
}
