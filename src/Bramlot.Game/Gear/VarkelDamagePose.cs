using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Gear;

/// <summary>
/// The flinch of the player's Gear when it is hit: in 0.1 s the hips drop back, chest and head
/// pitch, the right leg buckles and the sword and tail swing; the pose holds 0.2 s and the body
/// returns over 0.3 s to the pose it had at set-up. A hit during the flinch does not restart it.
/// </summary>
public sealed class VarkelDamagePose : Component
{
    private const string Source = "DamagePose";

    // The left thigh turns only half-way toward this.
    private static readonly Vector3 upperLegLDamageRotation = new(-173.538f, -0.374f, 6.612f);

    /// <summary>The animation may be triggered.</summary>
    public bool enableDamageAnimation = true;

    /// <summary>Seconds of the move into the damage pose.</summary>
    public float animationDuration = 0.1f;

    /// <summary>Seconds the damage pose is held.</summary>
    public float holdDuration = 0.2f;

    /// <summary>Seconds of the move back.</summary>
    public float returnDuration = 0.3f;

    /// <summary>Log the set-up result and the start and end of each animation.</summary>
    public bool debugDamagePose;

    private WaitForSeconds? holdWait;
    private Flinch? flinch;
    private Transform? hips;
    private Transform? upperLegR;
    private Transform? lowerLegR;
    private Transform? footR;
    private Transform? toesR;
    private Transform? upperLegL;
    private Transform? lowerLegL;
    private Transform? footL;
    private Transform? toesL;
    private Transform? chest;
    private Transform? head;
    private Transform? sword;
    private Transform? tail;

    // The nine bones that move all the way, and the four left-leg bones only saved and restored.
    private readonly KeyPose damagePose = new();
    private SavedPose upperLegLSaved;
    private SavedPose lowerLegLSaved;
    private SavedPose footLSaved;
    private SavedPose toesLSaved;

    private bool isDamageAnimating;
    private GearController? gearController;

    /// <summary>True while the flinch runs.</summary>
    public bool IsDamageAnimating => isDamageAnimating;

    /// <summary>Starts the flinch when enabled and not already flinching; otherwise nothing.</summary>
    public void TriggerDamageAnimation()
    {
        if (!enableDamageAnimation || isDamageAnimating || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // One flinch at a time, so one body serves them all.
        flinch ??= new Flinch(this);
        RunRoutine(flinch.Begin());
    }

    protected override void Start()
    {
        // Made at set-up, not at the first hit of a battle.
        flinch = new Flinch(this);
        gearController = GetComponent<GearController>();
        if (gearController is null)
        {
            Log.Warning(Source, "GearController not found!");
            Enabled = false;
            return;
        }

        var model = RigLookup.Direct(Transform, RigLookup.ModelName);
        if (model is null)
        {
            Log.Warning(Source, "VarkelAnimated not found!");
            return;
        }

        var legs = model;
        foreach (var name in (ReadOnlySpan<string>)["Module_Varkel_Legs(Dromik)", "Varkel_Legs(Dromik)", "Varkel_Legs_Armature"])
        {
            legs = RigLookup.Direct(legs, name);
            if (legs is null)
            {
                Log.Warning(Source, name + " not found!");
                return;
            }
        }

        hips = RigLookup.FindBoneRecursive(legs, "Hips");
        upperLegR = RigLookup.FindBoneRecursive(legs, "UpperLeg_R");
        lowerLegR = RigLookup.FindBoneRecursive(legs, "LowerLeg_R");
        footR = RigLookup.FindBoneRecursive(legs, "Foot_R");
        toesR = RigLookup.FindBoneRecursive(legs, "Toes_R");
        upperLegL = RigLookup.FindBoneRecursive(legs, "UpperLeg_L");
        lowerLegL = RigLookup.FindBoneRecursive(legs, "LowerLeg_L");
        footL = RigLookup.FindBoneRecursive(legs, "Foot_L");
        toesL = RigLookup.FindBoneRecursive(legs, "Toes_L");
        chest = RigLookup.FindBoneRecursive(model, "Chest");
        head = RigLookup.FindBoneRecursive(model, "Head");
        sword = RigLookup.FindBoneRecursive(model, "Varkel_Sword(Dromik)");
        tail = RigLookup.FindBoneRecursive(model, "Varkel_Tail_Dromik");

        damagePose.Add(hips, new(0.1f, 0.99f, 0f), new(-20.691f, -0.769f, 0f));
        damagePose.Add(upperLegR, new(0.15f, 0.95f, 0f), new(-173.538f, 0.374f, -6.612f));
        damagePose.Add(lowerLegR, new(0.196f, 0.5f, -0.045f), new(-159.343f, 0.304f, -9.689f));
        damagePose.Add(footR, new(0.269f, 0.047f, -0.229f), new(-124.191f, 166.602f, 11.221f));
        damagePose.Add(toesR, new(0.3f, 0.07f, -0.144f), new(-90f, 0f, -180f));
        damagePose.Add(chest, new(0.01f, 1.276f, -0.067f), new(50.546f, -0.816f, -1.197f));
        damagePose.Add(head, new(0.005f, 1.463f, 0.05f), new(27.748f, 0.061f, 0.247f));
        damagePose.Add(sword, new(0.151f, 1.572f, -0.034f), new(115.19f, -1.574f, -0.999f));
        damagePose.Add(tail, new(0.001f, 1.098f, -0.189f), new(-110.401f, -1.818f, 1.264f));
        upperLegLSaved = SavedPose.Of(upperLegL);
        lowerLegLSaved = SavedPose.Of(lowerLegL);
        footLSaved = SavedPose.Of(footL);
        toesLSaved = SavedPose.Of(toesL);

        if (debugDamagePose)
        {
            Log.Info(Source, $"Bones initialized - Hips: {hips is not null}, UpperLeg_R: {upperLegR is not null}, LowerLeg_R: {lowerLegR is not null}, Foot_R: {footR is not null}, Toes_R: {toesR is not null}");
        }
    }

    /// <summary>
    /// The flinch, by hand so that the body runs again (one runs at a time: a hit while the Gear
    /// flinches starts nothing): eased into the damage pose, held, eased back, then the saved pose.
    /// </summary>
    private sealed class Flinch(VarkelDamagePose pose) : RaiseHoldLower
    {
        private Quaternion damagedThigh;

        protected override float RaiseDuration => pose.animationDuration;

        protected override float HoldDuration => pose.holdDuration;

        protected override float ReturnDuration => pose.returnDuration;

        protected override ref WaitForSeconds? HoldWait => ref pose.holdWait;

        protected override float FrameDelta => pose.Time.FrameDeltaTime;

        protected override void Started()
        {
            pose.isDamageAnimating = true;
            if (pose.debugDamagePose)
            {
                pose.Log.Debug(Source, "Starting damage animation");
            }

            damagedThigh = Rotation.Euler(upperLegLDamageRotation);
        }

        protected override void Raise(float eased)
        {
            pose.damagePose.WriteToward(eased);
            PoseMath.WriteRotation(pose.upperLegL, Rotation.Slerp(pose.upperLegLSaved.Rotation, damagedThigh, eased * 0.5f));
        }

        protected override void Lower(float eased)
        {
            pose.damagePose.WriteBack(eased);
            if (pose.upperLegL is not null)
            {
                pose.upperLegL.LocalRotation = Rotation.Slerp(pose.upperLegL.LocalRotation, pose.upperLegLSaved.Rotation, eased);
            }
        }

        protected override void Finished()
        {
            pose.damagePose.Restore();
            pose.upperLegLSaved.Restore();
            pose.lowerLegLSaved.Restore();
            pose.footLSaved.Restore();
            pose.toesLSaved.Restore();
            pose.isDamageAnimating = false;
            if (pose.debugDamagePose)
            {
                pose.Log.Debug(Source, "Damage animation completed");
            }
        }
    }
}
