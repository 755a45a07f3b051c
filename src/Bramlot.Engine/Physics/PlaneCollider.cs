using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>
/// Flat ground: a rectangle of <see cref="Size"/> in the object's local X-Z plane through
/// <see cref="Collider.Center"/>, facing local +Y, solid for <see cref="Thickness"/> metres below
/// its surface. The default matches the engine's flat 10 × 10 plane, so a floor scaled by
/// (s / 10, 1, s / 10) is s metres on a side.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private Vector2 size = new(10f, 10f);
    private float thickness = 1f;

    /// <summary>Extent along local X and Z, in local units (default 10 × 10); scaled with the object.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = new Vector2(NonNegative(value.X, size.X), NonNegative(value.Y, size.Y));
            MarkShapeDirty();
        }
    }

    /// <summary>How deep below the surface the ground counts as solid, in metres (default 1); not scaled.</summary>
    public float Thickness
    {
        get => thickness;
        set
        {
            thickness = NonNegative(value, thickness);
            MarkShapeDirty();
        }
    }

    private protected override ConvexShape ComputeShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var rotation = transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var surface = transform.TransformPoint(Center);
        var half = new Vector3(size.X * 0.5f * scale.X, thickness * 0.5f, size.Y * 0.5f * scale.Z);
        return ConvexShape.Box(surface - (up * (thickness * 0.5f)), rotation, half);
    }
}
