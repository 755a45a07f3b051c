using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Gear;

/// <summary>
/// A bone as a pose component captured it: its local Euler angles (each in [0, 360)) and local
/// position. A missing bone captures zeros and every write to it is skipped.
/// </summary>
internal readonly record struct CapturedBone(Transform? Bone, Vector3 Euler, Vector3 Position)
{
    public static CapturedBone Of(Transform? bone) =>
        bone is null ? new CapturedBone(null, Vector3.Zero, Vector3.Zero) : new CapturedBone(bone, bone.LocalEulerAngles, bone.LocalPosition);

    /// <summary>The captured rotation.</summary>
    public Quaternion Rotation => Engine.Mathematics.Rotation.Euler(Euler);

    /// <summary>Puts back the captured angles and position.</summary>
    public void Restore()
    {
        if (Bone is not null)
        {
            Bone.LocalRotation = Rotation;
            Bone.LocalPosition = Position;
        }
    }

    /// <summary>Puts back the captured angles only.</summary>
    public void RestoreRotation()
    {
        if (Bone is not null)
        {
            Bone.LocalRotation = Rotation;
        }
    }
}

/// <summary>Small helpers the pose components share.</summary>
internal static class PoseMath
{
    /// <summary>The eased blend weight of a transition: smoothstep of elapsed / duration, clamped to [0, 1].</summary>
    public static float Ease(float elapsed, float duration) =>
        MathUtil.Smoothstep(duration > 0f ? elapsed / duration : 1f);

    /// <summary>Brings an angle into [−180, 180] by whole turns; the rotation it describes does not change.</summary>
    public static float NormalizeAngle(float angle)
    {
        while (angle > 180f)
        {
            angle -= 360f;
        }

        while (angle < -180f)
        {
            angle += 360f;
        }

        return angle;
    }

    /// <summary>Each component brought into [−180, 180].</summary>
    public static Vector3 NormalizeAngles(Vector3 euler) => new(NormalizeAngle(euler.X), NormalizeAngle(euler.Y), NormalizeAngle(euler.Z));

    public static void Write(Transform? bone, Quaternion rotation, Vector3 position)
    {
        if (bone is not null)
        {
            bone.LocalRotation = rotation;
            bone.LocalPosition = position;
        }
    }

    public static void WriteRotation(Transform? bone, Quaternion rotation)
    {
        if (bone is not null)
        {
            bone.LocalRotation = rotation;
        }
    }
}

/// <summary>
/// A held pose of a few bones: each bone's local pose saved at set-up and its target pose, with
/// writes that blend between them. The damage and beam poses move in, hold and move back with it.
/// </summary>
internal sealed class KeyPose
{
    private readonly List<Entry> entries = [];

    /// <summary>Adds a bone that was found (or not: a missing bone is skipped everywhere) and saves its local pose.</summary>
    public void Add(Transform? bone, Vector3 targetPosition, Vector3 targetEuler)
    {
        entries.Add(bone is null
            ? new Entry(null, Vector3.Zero, Quaternion.Identity, targetPosition, Rotation.Euler(targetEuler))
            : new Entry(bone, bone.LocalPosition, bone.LocalRotation, targetPosition, Rotation.Euler(targetEuler)));
    }

    /// <summary>Every bone at weight <paramref name="a"/> from its saved pose toward the target pose.</summary>
    public void WriteToward(float a)
    {
        foreach (var e in entries)
        {
            PoseMath.Write(e.Bone, Rotation.Slerp(e.SavedRotation, e.TargetRotation, a), Vector3.Lerp(e.SavedPosition, e.TargetPosition, a));
        }
    }

    /// <summary>Every bone at weight <paramref name="a"/> from the target pose back toward its saved pose.</summary>
    public void WriteBack(float a)
    {
        foreach (var e in entries)
        {
            PoseMath.Write(e.Bone, Rotation.Slerp(e.TargetRotation, e.SavedRotation, a), Vector3.Lerp(e.TargetPosition, e.SavedPosition, a));
        }
    }

    /// <summary>Every bone exactly at its saved pose.</summary>
    public void Restore()
    {
        foreach (var e in entries)
        {
            PoseMath.Write(e.Bone, e.SavedRotation, e.SavedPosition);
        }
    }

    private readonly record struct Entry(Transform? Bone, Vector3 SavedPosition, Quaternion SavedRotation, Vector3 TargetPosition, Quaternion TargetRotation);
}

/// <summary>A bone's local rotation and position as saved at set-up; a missing bone saves identity and zero.</summary>
internal readonly record struct SavedPose(Transform? Bone, Quaternion Rotation, Vector3 Position)
{
    public static SavedPose Of(Transform? bone) =>
        bone is null ? new SavedPose(null, Quaternion.Identity, Vector3.Zero) : new SavedPose(bone, bone.LocalRotation, bone.LocalPosition);

    /// <summary>Puts the saved rotation and position back.</summary>
    public void Restore() => PoseMath.Write(Bone, Rotation, Position);
}
