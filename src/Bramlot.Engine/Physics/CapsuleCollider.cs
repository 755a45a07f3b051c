using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a cylinder capped by two half spheres, lying
/// along one local axis. A height below twice the radius makes it a sphere. The radius is scaled
/// by the larger of the two scales across the axis, the height by the scale along it.
/// </summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    private Axis direction = Axis.Y;

    /// <summary>The local axis a capsule lies along.</summary>
    public enum Axis
    {
        /// <summary>Local X.</summary>
        X,

        /// <summary>Local Y (upright).</summary>
        Y,

        /// <summary>Local Z.</summary>
        Z,
    }

    /// <summary>The local axis the capsule lies along (default Y).</summary>
    public Axis Direction
    {
        get => direction;
        set
        {
            direction = value;
            MarkShapeDirty();
        }
    }

    private protected override ConvexShape ComputeShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var (axis, along, across) = direction switch
        {
            Axis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            Axis.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        return ScaledCapsule(transform.TransformPoint(Center), Vector3.Transform(axis, transform.Rotation), along, across);
    }
}
