using System.Collections;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>
/// The saber's blade poses and the procedural blade and right-arm motions of a strike: the
/// swing, the thrust, the blade's return to rest and the right arm's raise, swing and return.
/// Every pose is a fixed table; every motion an interpolation over a fixed time.
/// </summary>
public sealed partial class SaberAttack : Component
{
    private const string SwingLogName = "Saber";

    /// <summary>Seconds the blade and the arm hold the end of a swing.</summary>
    public const float SwingHold = 0.1f;

    /// <summary>Seconds of the blade's return to rest.</summary>
    public const float ReturnToRestDuration = 0.3f;

    /// <summary>Seconds of the blade's move to its first-strike start pose before a short-lunge strike.</summary>
    public const float StartPoseDuration = 0.15f;

    /// <summary>Seconds of the right arm's raise before a short-lunge strike.</summary>
    public const float ArmRaiseDuration = 0.15f;

    /// <summary>Seconds of the right arm's return to its default pose after a swing.</summary>
    public const float ArmReturnDuration = 0.15f;

    /// <summary>Seconds the arm waits in its thrust start pose before the thrust.</summary>
    public const float SecondAttackStartWait = 0.05f;

    private static readonly WaitForSeconds swingHoldWait = new(SwingHold);
    private static readonly WaitForSeconds secondAttackStartWait = new(SecondAttackStartWait);

    /// <summary>The blade node the strikes move, in its parent's local space.</summary>
    public Transform? saberBlade;

    /// <summary>Blade local rotation (Euler degrees) at the start of the first swing.</summary>
    public Vector3 startRotation = new(-60f, 134.53f, -30f);

    /// <summary>Blade local rotation at the end of the first swing.</summary>
    public Vector3 endRotation = new(60f, 134.53f, 30f);

    /// <summary>Blade local rotation at rest.</summary>
    public Vector3 restRotation = new(0f, 134.53f, 0f);

    /// <summary>Blade offset from <see cref="originalSaberPosition"/> at the start of the first swing.</summary>
    public Vector3 startPosition = new(0f, 0.2f, 0f);

    /// <summary>Blade offset at the end of the first swing.</summary>
    public Vector3 endPosition = new(0f, -0.3f, 0.2f);

    /// <summary>Blade offset at the start of the thrust.</summary>
    public Vector3 secondThrustStartPosition = new(0f, 0.7f, -0.2f);

    /// <summary>Blade local rotation at the start of the thrust.</summary>
    public Vector3 secondThrustStartRotation = new(-30f, 180f, 0f);

    /// <summary>Blade offset at the end of the thrust.</summary>
    public Vector3 secondThrustEndPosition = new(0f, 0.7f, 0.8f);

    /// <summary>Blade local rotation at the end of the thrust.</summary>
    public Vector3 secondThrustEndRotation = new(-30f, 180f, 0f);

    /// <summary>The blade's local position at rest; every blade offset adds to it.</summary>
    public Vector3 originalSaberPosition;

    /// <summary>The blade swing (first strike) or the thrust (second strike), then a hold, then the return to rest (not waited for).</summary>
    internal IEnumerator SwingSaber(Vector3 fromRotation, Vector3 toRotation, float speed, bool isSecondAttack) =>
        Routines.Swings.Take().Begin(fromRotation, toRotation, speed, isSecondAttack);

    /// <summary>The blade back to its rest pose over 0.3 s.</summary>
    internal IEnumerator ReturnSaberToRest() => BladeMoves().Begin(toRest: true);

    /// <summary>The blade into its first-strike start pose over 0.15 s, eased.</summary>
    internal IEnumerator AnimateSaberToStartPose() => BladeMoves().Begin(toRest: false);

    /// <summary>The right arm's swing with the blade, a hold and the return to its default pose.</summary>
    internal IEnumerator AnimateRightArmSwing(float swingTime, bool isSecondAttack) => ArmMoves().Swing(swingTime, isSecondAttack);

    /// <summary>Raises the right arm from its default pose into the first-strike start pose over 0.15 s.</summary>
    internal IEnumerator SetSpecificRightArmPose() => ArmMoves().Raise();

    /// <summary>Puts the right arm at once into its thrust start pose, then waits 0.05 s.</summary>
    internal IEnumerator SetRightArmFor2ndAttackStart() => ArmMoves().ThrustStart();

    /// <summary>
    /// How far the thrust has gone at fraction <paramref name="t"/> of its time: a slow wind-up
    /// (a tenth of the way in the first 30 %), then an eased drive forward.
    /// </summary>
    internal static float ThrustFraction(float t) =>
        t < 0.3f ? 0.1f * t / 0.3f : 0.1f + (0.9f * MathUtil.Smoothstep((t - 0.3f) / 0.7f));

    /// <summary>
    /// The right arm's bones under the attacking Gear's model, looked up afresh for each motion.
    /// False (and nothing to move) without the model, the arms armature or the upper arm.
    /// </summary>
    private bool TryFindArmBones(out RightArmBones bones, bool warnWithoutUpperArm = false)
    {
        bones = default;
        var gear = GetComponentInParent<GearController>();
        var gearNode = gear is not null ? gear.Transform : Transform;
        var armature = RigLookup.Direct(RigLookup.Direct(gearNode, RigLookup.ModelName), "Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)/Varkel_Arms_Armature");
        if (armature is null)
        {
            return false;
        }

        var upper = FindBoneRecursive(armature, "UpperArm.R") ?? FindBoneRecursive(armature, "UpperArm_R");
        if (upper is null)
        {
            if (warnWithoutUpperArm)
            {
                Log.Warning(SwingLogName, "UpperArm_R not found!");
            }

            return false;
        }

        var lower = FindBoneRecursive(armature, "LowerArm.R") ?? FindBoneRecursive(armature, "LowerArm_R");
        bones = new RightArmBones(upper, lower, FindBoneRecursive(armature, "Hand_R"));
        return true;
    }

    /// <summary>Depth-first, pre-order search by exact name, the start node first.</summary>
    internal static Transform? FindBoneRecursive(Transform? parent, string boneName) => RigLookup.FindBoneRecursive(parent, boneName);
}
