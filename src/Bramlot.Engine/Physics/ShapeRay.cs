/*
 * Finds where a ray first enters a convex shape, giving the distance along the ray and the outward
 * unit normal there. Cast picks the test from the shape's core, and the capsule test reuses the
 * sphere test for its two ends. The methods share no state and need a unit direction, since the
 * sphere and capsule quadratics drop its squared length. On a miss they return false with zero
 * outputs, and a start exactly on the surface counts as a miss.
 */
namespace Bramlot.Engine.Physics;

/// <summary>
/// Exact ray tests against the three kinds of shape. A ray that starts inside a shape does not
/// hit it, so a query from inside a trigger or a Gear sees what lies beyond.
/// </summary>
internal static class ShapeRay
{
    /// <summary>The first distance along the unit <paramref name="direction"/> at which the ray enters the shape.</summary>
    public static bool Cast(in ConvexShape shape, Double3 origin, Double3 direction, double maxDistance, out double distance, out Double3 normal)
    {
        switch (shape.Core)
        {
            case ShapeCore.Box:
                return Box(shape, origin, direction, maxDistance, out distance, out normal);
            case ShapeCore.Segment:
                return Capsule(shape, origin, direction, maxDistance, out distance, out normal);
            default:
                return Sphere(shape.P0, shape.Radius, origin, direction, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 and takes the smaller root. With radius 1 at the origin and a ray
    /// from z = -5 along +Z, b = -5, c = 24 and h = 1, so t = 4.
    /// </summary>
    private static bool Sphere(Double3 center, double radius, Double3 origin, Double3 direction, double maxDistance, out double distance, out Double3 normal)
    {
        distance = 0;
        normal = default;
        var oc = origin - center;
        var c = oc.LengthSquared - (radius * radius);
        if (c <= 0)
        {
            return false;
        }

        var b = Double3.Dot(oc, direction);
        var h = (b * b) - c;
        // The start is outside here, so a non-negative b means the sphere is not ahead; a negative
        // h means the line passes it by.
        if (b >= 0 || h < 0)
        {
            return false;
        }

        var t = -b - Math.Sqrt(h);
        if (t > maxDistance)
        {
            return false;
        }

        distance = Math.Max(0, t);
        normal = (origin + (direction * distance) - center) * (1 / radius);
        return true;
    }

    private static bool Capsule(in ConvexShape shape, Double3 origin, Double3 direction, double maxDistance, out double distance, out Double3 normal)
    {
        distance = 0;
        normal = default;
        var r = shape.Radius;
        if ((origin - shape.ClosestCorePoint(origin)).LengthSquared <= r * r)
        {
            return false;
        }

        // The cylinder's side, then the two end spheres; the nearest entry wins.
        var best = double.MaxValue;
        var a = shape.P0;
        var ba = shape.P1 - a;
        var oa = origin - a;
        var baba = ba.LengthSquared;
        var bard = Double3.Dot(ba, direction);
        var baoa = Double3.Dot(ba, oa);
        var rdoa = Double3.Dot(direction, oa);
        var oaoa = oa.LengthSquared;
        var qa = baba - (bard * bard);
        // qa shrinks to zero when the ray runs parallel to the axis or the segment has no length;
        // the division below would then fail, and the end spheres alone decide.
        if (qa > 1e-12 * baba)
        {
            // The quadratic is scaled by baba to avoid normalising the axis.
            var qb = (baba * rdoa) - (baoa * bard);
            var qc = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
            var h = (qb * qb) - (qa * qc);
            if (h >= 0)
            {
                var t = (-qb - Math.Sqrt(h)) / qa;
                // y is the position along the axis times baba, so only values between 0 and baba
                // lie on the side rather than beyond an end.
                var y = baoa + (t * bard);
                if (t >= 0 && y > 0 && y < baba)
                {
                    best = t;
                }
            }
        }

        if (Sphere(shape.P0, r, origin, direction, maxDistance, out var t0, out _) && t0 < best)
        {
            best = t0;
        }

        if (Sphere(shape.P1, r, origin, direction, maxDistance, out var t1, out _) && t1 < best)
        {
            best = t1;
        }

        // The side hit has not been checked against the range until now.
        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        var point = origin + (direction * best);
        normal = (point - shape.ClosestCorePoint(point)) * (1 / r);
        return true;
    }

    private static bool Box(in ConvexShape shape, Double3 origin, Double3 direction, double maxDistance, out double distance, out Double3 normal)
    {
        distance = 0;
        normal = default;
        var rel = origin - shape.P0;
        // The ray is inside the box between its latest entry and earliest exit over the three axis
        // slabs.
        var enter = double.NegativeInfinity;
        var exit = double.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0.0;
        var inside = true;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? shape.AxisX : i == 1 ? shape.AxisY : shape.AxisZ;
            var half = i == 0 ? shape.HalfExtents.X : i == 1 ? shape.HalfExtents.Y : shape.HalfExtents.Z;
            var o = Double3.Dot(rel, axis);
            var d = Double3.Dot(direction, axis);
            inside &= Math.Abs(o) <= half;
            // A ray parallel to a slab never crosses its faces: it misses if it starts outside,
            // otherwise this axis sets no limit.
            if (Math.Abs(d) < 1e-15)
            {
                if (Math.Abs(o) > half)
                {
                    return false;
                }

                continue;
            }

            var tNear = (-half - o) / d;
            var tFar = (half - o) / d;
            // Moving along +axis enters through the negative face, so the normal is -axis;
            // swapping the distances flips it. With half 1, o = -5 and d = 1, the slab spans 4 to
            // 6.
            var sign = -1.0;
            if (tNear > tFar)
            {
                (tNear, tFar) = (tFar, tNear);
                sign = 1.0;
            }

            if (tNear > enter)
            {
                enter = tNear;
                enterAxis = i;
                enterSign = sign;
            }

            exit = Math.Min(exit, tFar);
        }

        // Entering one slab after leaving another is a miss, and a negative entry puts the box
        // behind the start.
        if (inside || enterAxis < 0 || enter > exit || enter < 0 || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        var enterNormal = enterAxis == 0 ? shape.AxisX : enterAxis == 1 ? shape.AxisY : shape.AxisZ;
        normal = enterNormal * enterSign;
        return true;
    }
}
