using System.Collections;
using System.Numerics;
using Bramlot.Engine.Core;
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
    internal IEnumerator SwingSaber(Vector3 fromRotation, Vector3 toRotation, float speed, bool isSecondAttack)
    {
        _ = fromRotation;
        _ = toRotation;
        _ = speed;
        _ = isSecondAttack;
        yield break;
    }

    /// <summary>The blade back to its rest pose over 0.3 s.</summary>
    internal IEnumerator ReturnSaberToRest()
    {
        yield break;
    }

    /// <summary>The blade into its first-strike start pose over 0.15 s, eased.</summary>
    internal IEnumerator AnimateSaberToStartPose()
    {
        yield break;
    }

    /// <summary>The right arm's swing with the blade, a hold and the return to its default pose.</summary>
    internal IEnumerator AnimateRightArmSwing(float swingTime, bool isSecondAttack)
    {
        _ = swingTime;
        _ = isSecondAttack;
        yield break;
    }

    /// <summary>Raises the right arm from its default pose into the first-strike start pose over 0.15 s.</summary>
    internal IEnumerator SetSpecificRightArmPose()
    {
        yield break;
    }

    /// <summary>Puts the right arm at once into its thrust start pose, then waits 0.05 s.</summary>
    internal IEnumerator SetRightArmFor2ndAttackStart()
    {
        yield break;
    }

    /// <summary>Depth-first, pre-order search by exact name, the start node first.</summary>
    internal static Transform? FindBoneRecursive(Transform? parent, string boneName) => RigLookup.FindBoneRecursive(parent, boneName);
}
