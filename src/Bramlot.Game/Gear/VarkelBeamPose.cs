using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>
/// Raises the left arm to point forward when the Gear fires a beam: 0.1 s up, 0.5 s held, 0.3 s
/// back down to the pose the arm had at set-up. Shots fired while the arm is up do not raise it
/// again.
/// </summary>
public sealed class VarkelBeamPose : Component
{
    private const string Source = "BeamPose";

    /// <summary>The animation may be triggered.</summary>
    public bool enableBeamAnimation = true;

    /// <summary>Seconds of the raise.</summary>
    public float animationDuration = 0.1f;

    /// <summary>Seconds the raised pose is held.</summary>
    public float holdDuration = 0.5f;

    /// <summary>Seconds of the lowering.</summary>
    public float returnDuration = 0.3f;

    /// <summary>Log the set-up result and the start and end of each animation.</summary>
    public bool debugBeamPose;

    private Transform? upperArmL;
    private Transform? lowerArmL;
    private Transform? handL;
    private readonly KeyPose beamPose = new();
    private bool isBeamAnimating;
    private GearController? gearController;
    private WaitForSeconds? holdWait;
    private BeamAnimation? animation;

    /// <summary>True while the arm is raised, held or lowered.</summary>
    public bool IsBeamAnimating => isBeamAnimating;

    /// <summary>Starts the raise when enabled and not already running; otherwise nothing.</summary>
    public void TriggerBeamAnimation()
    {
        if (!enableBeamAnimation || isBeamAnimating || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        animation ??= new BeamAnimation(this);
        RunRoutine(animation.Begin());
    }

    protected override void Start()
    {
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

        upperArmL = RigLookup.FindBoneRecursive(model, "UpperArm_L");
        lowerArmL = RigLookup.FindBoneRecursive(model, "LowerArm_L");
        handL = RigLookup.FindBoneRecursive(model, "Hand_L");
        beamPose.Add(upperArmL, new(-0.2f, 1.46f, 0.075f), new(-905.516f, 104.675f, 77.761f));
        beamPose.Add(lowerArmL, new(-0.124f, 1.429f, 0.259f), new(-128.309f, -87.052f, 271.301f));
        beamPose.Add(handL, new(-0.105f, 1.412f, 0.481f), new(-6.697f, -175.481f, 1.278f));
        if (debugBeamPose)
        {
            Log.Info(Source, $"Bones initialized - UpperArm_L: {upperArmL is not null}, LowerArm_L: {lowerArmL is not null}, Hand_L: {handL is not null}");
        }
    }

    /// <summary>
    /// The raise, the hold and the lowering of one shot, by hand so that the body runs again (one
    /// runs at a time: a shot while the arm is up raises nothing).
    /// </summary>
    private sealed class BeamAnimation(VarkelBeamPose pose) : RaiseHoldLower
    {
        protected override float RaiseDuration => pose.animationDuration;

        protected override float HoldDuration => pose.holdDuration;

        protected override float ReturnDuration => pose.returnDuration;

        protected override ref WaitForSeconds? HoldWait => ref pose.holdWait;

        protected override float FrameDelta => pose.Time.FrameDeltaTime;

        protected override void Started()
        {
            pose.isBeamAnimating = true;
            if (pose.debugBeamPose)
            {
                pose.Log.Debug(Source, "Starting beam animation");
            }
        }

        protected override void Raise(float eased) => pose.beamPose.WriteToward(eased);

        protected override void Lower(float eased) => pose.beamPose.WriteBack(eased);

        protected override void Finished()
        {
            pose.beamPose.Restore();
            pose.isBeamAnimating = false;
            if (pose.debugBeamPose)
            {
                pose.Log.Debug(Source, "Beam animation completed");
            }
        }
    }
}
