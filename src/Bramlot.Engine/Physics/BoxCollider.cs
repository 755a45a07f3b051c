using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in local units (default 1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = new Vector3(NonNegative(value.X, size.X), NonNegative(value.Y, size.Y), NonNegative(value.Z, size.Z));
            MarkShapeDirty();
        }
    }

    private protected override ConvexShape ComputeShape(Transform transform) =>
        ConvexShape.Box(transform.TransformPoint(Center), transform.Rotation, size * 0.5f * transform.LossyScale);
}
