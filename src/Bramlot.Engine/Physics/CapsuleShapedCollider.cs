using System.Numerics;

namespace Bramlot.Engine.Physics;

/// <summary>
/// A collider shaped as a capsule: a radius and an end-to-end height around
/// <see cref="Collider.Center"/>. How the capsule lies and how the object's scale sizes it is
/// each kind's own (<see cref="CapsuleCollider"/>, <see cref="CharacterMover"/>).
/// </summary>
public abstract class CapsuleShapedCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    private protected CapsuleShapedCollider()
    {
    }

    /// <summary>Radius in local units (default 0.5); negative values become 0, values that are not finite are ignored.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = NonNegative(value, radius);
            MarkShapeDirty();
        }
    }

    /// <summary>Length from end to end, caps included, in local units (default 2); negative values become 0, values that are not finite are ignored.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = NonNegative(value, height);
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// The capsule round the world point <paramref name="centre"/> along the world direction
    /// <paramref name="axis"/> (of length 1): the height scaled by <paramref name="along"/>, the
    /// radius by <paramref name="across"/>; too short a height leaves a sphere.
    /// </summary>
    private protected ConvexShape ScaledCapsule(Vector3 centre, Vector3 axis, float along, float across)
    {
        var r = radius * across;
        var half = MathF.Max(0f, (height * along * 0.5f) - r);
        var d = axis * half;
        return ConvexShape.Capsule(centre - d, centre + d, r);
    }
}
