namespace Bramlot.Engine.Physics;

/// <summary>
/// Distance, linear casts and penetration between two convex shapes (cores plus radii), by the
/// Gilbert-Johnson-Keerthi algorithm on the difference of their cores. Every pair of shapes the
/// engine has goes through the same code.
/// </summary>
internal static class Gjk
{
    /// <summary>Distances within this of touching count as touching (metres).</summary>
    public const double Tolerance = 1e-5;

    private const int MaxIterations = 48;

    /// <summary>
    /// The distance between the cores of <paramref name="a"/> and <paramref name="b"/> (radii not
    /// subtracted), the nearest core points and the unit direction from B toward A. When the
    /// cores overlap the distance is 0 and the direction is zero.
    /// </summary>
    public static double CoreDistance(in ConvexShape a, in ConvexShape b, out Double3 pointA, out Double3 pointB, out Double3 normal)
    {
        var simplex = default(Simplex);
        Start(ref simplex, a, b);
        var closest = simplex.Solve(Double3.Zero, out _);
        var v = -closest;
        for (var i = 0; i < MaxIterations; i++)
        {
            var length = v.Length;
            if (length < 1e-12)
            {
                break;
            }

            var dir = v * (1 / length);
            var supportA = a.Support(-dir);
            var supportB = b.Support(dir);
            var p = supportB - supportA;
            var lowerBound = -Double3.Dot(p, dir);
            if (length - lowerBound <= Tolerance * 0.1 || simplex.Contains(p))
            {
                break;
            }

            simplex.Add(supportA, supportB);
            closest = simplex.Solve(Double3.Zero, out var enclosed);
            if (enclosed)
            {
                v = Double3.Zero;
                break;
            }

            v = -closest;
        }

        pointA = simplex.PointA();
        pointB = simplex.PointB();
        var distance = v.Length;
        normal = distance < 1e-12 ? Double3.Zero : v * (1 / distance);
        return normal.LengthSquared == 0 ? 0 : distance;
    }

    /// <summary>
    /// Casts <paramref name="a"/> along <paramref name="translation"/> against a still
    /// <paramref name="b"/>. Hits when the shapes touch (radii included) at some fraction in
    /// [0, 1] of the translation; the fraction never overshoots, so placing A there leaves them
    /// apart by at most <see cref="Tolerance"/> less than touching.
    /// </summary>
    public static bool Cast(in ConvexShape a, Double3 translation, in ConvexShape b, out CastResult result)
    {
        var margin = a.Radius + b.Radius;
        var touch = margin + Tolerance;
        var lambda = 0.0;
        var x = Double3.Zero;
        var lastNormal = Double3.Zero;

        var simplex = default(Simplex);
        Start(ref simplex, a, b);
        var v = x - simplex.Solve(x, out _);
        var enclosed = false;
        for (var i = 0; i < MaxIterations; i++)
        {
            var length2 = v.LengthSquared;
            if (length2 <= touch * touch)
            {
                break;
            }

            var length = Math.Sqrt(length2);
            var dir = v * (1 / length);
            var supportA = a.Support(-dir);
            var supportB = b.Support(dir);
            var p = supportB - supportA;

            // Everything of B − A lies behind the plane through p facing dir, so x is at least
            // this far from it; advance x along the ray until that bound falls to the margin.
            var lowerBound = Double3.Dot(x - p, dir);
            var advanced = false;
            if (lowerBound > margin)
            {
                var approach = Double3.Dot(translation, dir);
                if (approach >= -1e-15)
                {
                    result = default;
                    return false;
                }

                lambda += (lowerBound - margin) / -approach;
                if (lambda > 1)
                {
                    result = default;
                    return false;
                }

                x = translation * lambda;
                lastNormal = dir;
                advanced = true;
            }

            if (simplex.Contains(p))
            {
                if (advanced)
                {
                    v = x - simplex.Solve(x, out enclosed);
                    continue;
                }

                break;
            }

            if (simplex.Count == 4)
            {
                // Numerically stuck with a full simplex: the fraction so far is still safe.
                break;
            }

            simplex.Add(supportA, supportB);
            v = x - simplex.Solve(x, out enclosed);
            if (enclosed)
            {
                break;
            }
        }

        var distance = enclosed ? 0 : v.Length;
        var normal = distance > 1e-12 ? v * (1 / distance) : lastNormal;
        var pointB = simplex.PointB();
        result = new CastResult(lambda, normal, simplex.PointA() + (translation * lambda), pointB + (normal * b.Radius), distance);
        return true;
    }

    // The first vertex: the support points along the line from B's core point nearest to A's
    // centre, which is already the answer when a face of a box lies under a capsule or sphere.
    private static void Start(ref Simplex simplex, in ConvexShape a, in ConvexShape b)
    {
        var direction = a.Center - b.ClosestCorePoint(a.Center);
        if (direction.LengthSquared < 1e-24)
        {
            simplex.Add(a.Center, b.Center);
            return;
        }

        simplex.Add(a.Support(-direction), b.Support(direction));
    }

    /// <summary>True when the shapes touch or overlap, radii included.</summary>
    public static bool Overlaps(in ConvexShape a, in ConvexShape b) =>
        CoreDistance(a, b, out _, out _, out _) <= a.Radius + b.Radius + Tolerance;

    /// <summary>
    /// How far and along which unit direction A must move to stop overlapping B; false when they
    /// do not overlap by more than <paramref name="slop"/>.
    /// </summary>
    public static bool Penetration(in ConvexShape a, in ConvexShape b, double slop, out Double3 normal, out double depth)
    {
        var margin = a.Radius + b.Radius;
        var distance = CoreDistance(a, b, out _, out _, out normal);
        if (normal.LengthSquared > 0)
        {
            depth = margin - distance;
            return depth > slop;
        }

        // The cores overlap: the least push among the axes that can separate a segment or a box
        // from a box (face normals and edge crosses), the line between the centres and up.
        depth = double.MaxValue;
        normal = new Double3(0, 1, 0);
        Span<Double3> axes = stackalloc Double3[16];
        var count = 0;
        Span<Double3> edgesA = stackalloc Double3[3];
        Span<Double3> edgesB = stackalloc Double3[3];
        var countA = Edges(a, edgesA);
        var countB = Edges(b, edgesB);
        if (a.Core == ShapeCore.Box)
        {
            axes[count++] = a.AxisX;
            axes[count++] = a.AxisY;
            axes[count++] = a.AxisZ;
        }

        if (b.Core == ShapeCore.Box)
        {
            axes[count++] = b.AxisX;
            axes[count++] = b.AxisY;
            axes[count++] = b.AxisZ;
        }

        for (var i = 0; i < countA && count < axes.Length - 2; i++)
        {
            for (var j = 0; j < countB && count < axes.Length - 2; j++)
            {
                axes[count++] = Double3.Cross(edgesA[i], edgesB[j]);
            }
        }

        axes[count++] = a.Center - b.Center;
        axes[count++] = new Double3(0, 1, 0);
        for (var i = 0; i < count; i++)
        {
            var axis = axes[i];
            var length = axis.Length;
            if (length < 1e-9)
            {
                continue;
            }

            axis *= 1 / length;
            for (var sign = 0; sign < 2; sign++)
            {
                var u = sign == 0 ? axis : -axis;
                var push = Double3.Dot(b.Support(u), u) - Double3.Dot(a.Support(-u), u) + margin;
                if (push < depth)
                {
                    depth = push;
                    normal = u;
                }
            }
        }

        return depth > slop;
    }

    private static int Edges(in ConvexShape s, Span<Double3> edges)
    {
        switch (s.Core)
        {
            case ShapeCore.Box:
                edges[0] = s.AxisX;
                edges[1] = s.AxisY;
                edges[2] = s.AxisZ;
                return 3;
            case ShapeCore.Segment:
                edges[0] = s.P1 - s.P0;
                return 1;
            default:
                return 0;
        }
    }
}

/// <summary>
/// Where a cast stopped: the fraction of the translation, the unit normal from B toward A, the
/// touching points on A's core (at the fraction) and on B's surface, and the core distance there.
/// </summary>
internal readonly record struct CastResult(double Fraction, Double3 Normal, Double3 PointA, Double3 PointB, double CoreDistance);
