using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = NonNegative(value, radius);
            MarkShapeDirty();
        }
    }

    private protected override ConvexShape ComputeShape(Transform transform) =>
        ConvexShape.Sphere(transform.TransformPoint(Center), radius * MaxAbs(transform.LossyScale));
}
