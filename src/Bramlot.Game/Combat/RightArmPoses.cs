using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Combat;

/// <summary>One bone's local position (metres, armature space) and local rotation.</summary>
internal readonly record struct BonePose(Vector3 Position, Quaternion Rotation)
{
    public BonePose(Vector3 position, float x, float y, float z)
        : this(position, Engine.Mathematics.Rotation.Euler(x, y, z))
    {
    }
}

/// <summary>The three right-arm bones' poses that a saber strike moves between.</summary>
internal readonly record struct RightArmPose(BonePose UpperArm, BonePose LowerArm, BonePose Hand);

/// <summary>The right arm's poses of a saber strike (Euler degrees, Z then X then Y).</summary>
internal static class RightArmPoses
{
    /// <summary>The arm at rest, where every strike leaves it.</summary>
    public static readonly RightArmPose Default = new(
        new(new(0.217f, 1.449f, 0f), -892f, 288f, -5f),
        new(new(0.251f, 1.253f, 0.023f), -170f, -78f, 0f),
        new(new(0.298f, 1.084f, 0.068f), -0.454f, 81.167f, -107.371f));

    /// <summary>The arm raised before the first swing.</summary>
    public static readonly RightArmPose FirstStrikeStart = new(
        new(new(0.217f, 1.449f, 0f), -894.164f, 318.988f, -117.923f),
        new(new(0.313f, 1.545f, 0.115f), -211.665f, -21.26f, -213.113f),
        new(new(0.258f, 1.673f, -0.014f), 5.807f, 105.032f, -404.514f));

    /// <summary>The arm at the end of the first swing.</summary>
    public static readonly RightArmPose FirstStrikeEnd = new(
        new(new(0.214f, 1.399f, 0.027f), -895.133f, 252.016f, -28.239f),
        new(new(0.165f, 1.197f, 0.107f), -141.193f, -230.699f, 15.626f),
        new(new(0.114f, 1.046f, 0.221f), -16.528f, 92.467f, -223.7f));

    /// <summary>The arm drawn back before the thrust.</summary>
    public static readonly RightArmPose SecondStrikeStart = new(
        new(new(0.217f, 1.449f, 0f), -903.82f, 218.743f, 29.676f),
        new(new(0.31f, 1.281f, -0.071f), -186.51f, -84.992f, -61.229f),
        new(new(0.312f, 1.187f, 0.087f), -6.97f, 73.773f, -274.352f));

    /// <summary>The arm stretched forward at the end of the thrust.</summary>
    public static readonly RightArmPose SecondStrikeEnd = new(
        new(new(0.179f, 1.457f, 0.038f), -897.413f, 258.587f, -86.142f),
        new(new(0.113f, 1.432f, 0.252f), -104.087f, -69.087f, -265.038f),
        new(new(0.058f, 1.434f, 0.444f), -10.865f, 74.327f, -278.118f));
}

/// <summary>The right arm's bones a strike moves: the upper arm always, the lower arm and the hand when the rig has them.</summary>
internal readonly record struct RightArmBones(Transform UpperArm, Transform? LowerArm, Transform? Hand)
{
    /// <summary>The bones' current local poses (a missing bone reads as the default pose).</summary>
    public RightArmPose Current() => new(
        Read(UpperArm, RightArmPoses.Default.UpperArm),
        Read(LowerArm, RightArmPoses.Default.LowerArm),
        Read(Hand, RightArmPoses.Default.Hand));

    /// <summary>Sets every bone found to <paramref name="pose"/>.</summary>
    public void Apply(in RightArmPose pose) => Apply(pose, pose, 1f);

    /// <summary>Sets every bone found between two poses: positions Lerp, rotations Slerp, by <paramref name="s"/> clamped.</summary>
    public void Apply(in RightArmPose from, in RightArmPose to, float s)
    {
        Write(UpperArm, from.UpperArm, to.UpperArm, s);
        Write(LowerArm, from.LowerArm, to.LowerArm, s);
        Write(Hand, from.Hand, to.Hand, s);
    }

    private static BonePose Read(Transform? bone, BonePose fallback) =>
        bone is not null && bone.SceneObject.IsAlive ? new BonePose(bone.LocalPosition, bone.LocalRotation) : fallback;

    private static void Write(Transform? bone, in BonePose from, in BonePose to, float s)
    {
        if (bone is null || !bone.SceneObject.IsAlive)
        {
            return;
        }

        bone.LocalPosition = Vector3.Lerp(from.Position, to.Position, MathUtil.Clamp01(s));
        bone.LocalRotation = Engine.Mathematics.Rotation.Slerp(from.Rotation, to.Rotation, s);
    }
}
