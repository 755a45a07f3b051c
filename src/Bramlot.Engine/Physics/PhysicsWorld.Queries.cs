using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

// Ray casts and sphere overlaps. Results go into lists or spans the caller owns; the candidates
// of the broad phase go through one reused list, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> hitScratch = [];

    /// <summary>
    /// The nearest collider along a ray. <paramref name="direction"/> need not be unit length; a
    /// zero or non-finite ray hits nothing. A collider the ray starts inside is not hit.
    /// </summary>
    /// <param name="origin">Where the ray starts.</param>
    /// <param name="direction">Which way it goes.</param>
    /// <param name="hit">The nearest hit, when there is one.</param>
    /// <param name="maxDistance">How far the ray reaches (default: without end).</param>
    /// <param name="layerMask">The layers it can hit (<see cref="Layers.MaskOf"/>, <see cref="Layers.GetMask"/>).</param>
    /// <param name="triggers">Whether triggers count.</param>
    /// <returns>True when something was hit.</returns>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance))
        {
            return false;
        }

        var found = false;
        var best = (double)maxDistance;
        var o = new Double3(origin);
        var d = new Double3(direction);
        foreach (var c in candidates)
        {
            if (Accepts(c, layerMask, triggers) && ShapeRay.Cast(c.Shape, o, d, best, out var distance, out var normal) && (!found || distance < best))
            {
                found = true;
                best = distance;
                hit = new RaycastHit(c, (o + (d * distance)).ToVector3(), normal.ToVector3(), (float)distance);
            }
        }

        candidates.Clear();
        return found;
    }

    /// <summary>
    /// Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).
    /// </summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectRayHits(origin, direction, results, maxDistance, layerMask, triggers);
        return results.Count;
    }

    /// <summary>
    /// The nearest colliders along a ray, nearest first, as many as <paramref name="results"/> holds.
    /// </summary>
    /// <returns>The number of hits written.</returns>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hitScratch.Clear();
        CollectRayHits(origin, direction, hitScratch, maxDistance, layerMask, triggers);
        var count = Math.Min(results.Length, hitScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = hitScratch[i];
        }

        hitScratch.Clear();
        return count;
    }

    /// <summary>
    /// Every collider that touches or lies inside the sphere, into <paramref name="results"/>
    /// (cleared first), in no particular order.
    /// </summary>
    /// <returns>The number of colliders found.</returns>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareSphere(center, radius))
        {
            return 0;
        }

        var c0 = new Double3(center);
        foreach (var c in candidates)
        {
            if (Accepts(c, layerMask, triggers) && SphereTouches(c, c0, radius))
            {
                results.Add(c);
            }
        }

        candidates.Clear();
        return results.Count;
    }

    /// <summary>Like the list form, writing as many colliders as <paramref name="results"/> holds.</summary>
    /// <returns>The number of colliders written.</returns>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PrepareSphere(center, radius))
        {
            return 0;
        }

        var count = 0;
        var c0 = new Double3(center);
        foreach (var c in candidates)
        {
            if (count == results.Length)
            {
                break;
            }

            if (Accepts(c, layerMask, triggers) && SphereTouches(c, c0, radius))
            {
                results[count++] = c;
            }
        }

        candidates.Clear();
        return count;
    }

    /// <summary>True when any collider touches or lies inside the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultQueryMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PrepareSphere(center, radius))
        {
            return false;
        }

        var c0 = new Double3(center);
        var found = false;
        foreach (var c in candidates)
        {
            if (Accepts(c, layerMask, triggers) && SphereTouches(c, c0, radius))
            {
                found = true;
                break;
            }
        }

        candidates.Clear();
        return found;
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggers) =>
        (triggers == QueryTriggers.Collide || !c.IsTrigger) && Layers.InMask(c.Layer, layerMask) && c.Bounds.IsFinite;

    private static bool SphereTouches(Collider c, Double3 center, float radius)
    {
        ref readonly var shape = ref c.Shape;
        var reach = radius + shape.Radius;
        return (center - shape.ClosestCorePoint(center)).LengthSquared <= reach * reach;
    }

    private bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        candidates.Clear();
        var length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-12f || !IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        direction /= length;
        AutoSync();
        tree.QueryRay(origin, direction, maxDistance, candidates);
        return true;
    }

    private bool PrepareSphere(Vector3 center, float radius)
    {
        candidates.Clear();
        if (!IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            return false;
        }

        AutoSync();
        tree.Query(Aabb.FromCenterExtents(center, new Vector3(radius)), candidates);
        return true;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (!PrepareRay(origin, ref direction, ref maxDistance))
        {
            return;
        }

        var o = new Double3(origin);
        var d = new Double3(direction);
        foreach (var c in candidates)
        {
            if (Accepts(c, layerMask, triggers) && ShapeRay.Cast(c.Shape, o, d, maxDistance, out var distance, out var normal))
            {
                results.Add(new RaycastHit(c, (o + (d * distance)).ToVector3(), normal.ToVector3(), (float)distance));
            }
        }

        candidates.Clear();
        SortBy(results, static h => h.Distance);
    }

    // A stable insertion sort: a ray meets a handful of colliders and a sync finds a handful,
    // mostly in order already; List.Sort with a comparer would allocate a delegate on every call.
    private static void SortBy<T>(List<T> list, Func<T, double> key)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && key(list[j]) > key(item))
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
