using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bramlot.Engine.Physics;

/// <summary>An axis-aligned box in world space, the currency of the broad phase.</summary>
internal readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Center => (Min + Max) * 0.5f;

    public bool IsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z)
        && float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);

    /// <summary>Half the surface area; the tree's insertion cost only compares these.</summary>
    public float HalfArea
    {
        get
        {
            var d = Max - Min;
            return (d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X);
        }
    }

    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Aabb Translated(Vector3 offset) => new(Min + offset, Max + offset);

    public bool Contains(in Aabb other) =>
        Min.X <= other.Min.X && Min.Y <= other.Min.Y && Min.Z <= other.Min.Z
        && Max.X >= other.Max.X && Max.Y >= other.Max.Y && Max.Z >= other.Max.Z;

    // Every broad-phase query runs this per node: inlined, and without a branch per axis.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) =>
        (Min.X <= other.Max.X) & (Max.X >= other.Min.X)
        & (Min.Y <= other.Max.Y) & (Max.Y >= other.Min.Y)
        & (Min.Z <= other.Max.Z) & (Max.Z >= other.Min.Z);

    /// <summary>
    /// The reciprocal of a direction for <see cref="IntersectsRay"/>, with a huge finite value
    /// for a zero component so that the slab test never multiplies zero by infinity.
    /// </summary>
    public static Vector3 InverseDirection(Vector3 d) => new(SafeInverse(d.X), SafeInverse(d.Y), SafeInverse(d.Z));

    /// <summary>
    /// True when the segment from <paramref name="origin"/> along the direction whose
    /// <see cref="InverseDirection"/> is given, up to <paramref name="maxDistance"/>, touches the box.
    /// </summary>
    public bool IntersectsRay(Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(tMin.X, tMin.Y), MathF.Max(tMin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tMax.X, tMax.Y), MathF.Min(tMax.Z, maxDistance));
        return enter <= exit;
    }

    private static float SafeInverse(float v) => v == 0f ? 1e30f : 1f / v;
}
