using System.Runtime.CompilerServices;

namespace Bramlot.Engine.Physics;

/// <summary>
/// Up to four points of the difference B − A of two cores, each with the pair of core points it
/// came from, and the solver that finds the point of their hull nearest to a query point.
/// </summary>
internal struct Simplex
{
    private Vertices vertices;

    public int Count;

    public void Add(Double3 a, Double3 b)
    {
        ref var v = ref vertices[Count++];
        v.A = a;
        v.B = b;
        v.C = b - a;
        v.Weight = 0;
    }

    /// <summary>True when <paramref name="c"/> is (numerically) a vertex already.</summary>
    public readonly bool Contains(Double3 c)
    {
        for (var i = 0; i < Count; i++)
        {
            if ((vertices[i].C - c).LengthSquared < 1e-24)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The weighted sum of the vertices' A points.</summary>
    public readonly Double3 PointA()
    {
        var p = Double3.Zero;
        for (var i = 0; i < Count; i++)
        {
            p += vertices[i].A * vertices[i].Weight;
        }

        return p;
    }

    /// <summary>The weighted sum of the vertices' B points.</summary>
    public readonly Double3 PointB()
    {
        var p = Double3.Zero;
        for (var i = 0; i < Count; i++)
        {
            p += vertices[i].B * vertices[i].Weight;
        }

        return p;
    }

    /// <summary>
    /// Finds the point of the hull nearest to <paramref name="x"/>, keeps only the vertices that
    /// span it (with their weights), and returns it. <paramref name="enclosed"/> is set when a
    /// tetrahedron holds <paramref name="x"/> inside.
    /// </summary>
    public Double3 Solve(Double3 x, out bool enclosed)
    {
        enclosed = false;
        Double3 point;
        switch (Count)
        {
            case 1:
                vertices[0].Weight = 1;
                return vertices[0].C;
            case 2:
                point = ClosestOnSegment(vertices[0].C, vertices[1].C, x, out vertices[0].Weight, out vertices[1].Weight);
                break;
            case 3:
                point = ClosestOnTriangle(vertices[0].C, vertices[1].C, vertices[2].C, x, out vertices[0].Weight, out vertices[1].Weight, out vertices[2].Weight);
                break;
            default:
                point = SolveTetrahedron(x, out enclosed);
                if (enclosed)
                {
                    return x;
                }

                break;
        }

        Compact();
        return point;
    }

    private static Double3 ClosestOnSegment(Double3 a, Double3 b, Double3 x, out double wa, out double wb)
    {
        var e = b - a;
        var ee = e.LengthSquared;
        var t = ee > 1e-30 ? Double3.Dot(x - a, e) / ee : 0;
        if (t <= 0)
        {
            (wa, wb) = (1, 0);
            return a;
        }

        if (t >= 1)
        {
            (wa, wb) = (0, 1);
            return b;
        }

        (wa, wb) = (1 - t, t);
        return a + (e * t);
    }

    // Closest point of a triangle to x by its Voronoi regions (after Ericson, Real-Time Collision
    // Detection, 5.1.5), as weights of the three corners; a corner outside the region gets 0.
    private static Double3 ClosestOnTriangle(Double3 a, Double3 b, Double3 c, Double3 x, out double wa, out double wb, out double wc)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = x - a;
        var d1 = Double3.Dot(ab, ap);
        var d2 = Double3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            (wa, wb, wc) = (1, 0, 0);
            return a;
        }

        var bp = x - b;
        var d3 = Double3.Dot(ab, bp);
        var d4 = Double3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            (wa, wb, wc) = (0, 1, 0);
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0 && d1 >= 0 && d3 <= 0 && d1 - d3 > 0)
        {
            var t = d1 / (d1 - d3);
            (wa, wb, wc) = (1 - t, t, 0);
            return a + (ab * t);
        }

        var cp = x - c;
        var d5 = Double3.Dot(ab, cp);
        var d6 = Double3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            (wa, wb, wc) = (0, 0, 1);
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0 && d2 - d6 > 0)
        {
            var t = d2 / (d2 - d6);
            (wa, wb, wc) = (1 - t, 0, t);
            return a + (ac * t);
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0 && (d4 - d3) + (d5 - d6) > 0)
        {
            var t = (d4 - d3) / ((d4 - d3) + (d5 - d6));
            (wa, wb, wc) = (0, 1 - t, t);
            return b + ((c - b) * t);
        }

        var sum = va + vb + vc;
        if (sum > 1e-30)
        {
            var v = vb / sum;
            var w = vc / sum;
            (wa, wb, wc) = (1 - v - w, v, w);
            return a + (ab * v) + (ac * w);
        }

        // A flat triangle: its best edge is as good as the face.
        var pab = ClosestOnSegment(a, b, x, out var abA, out var abB);
        var pbc = ClosestOnSegment(b, c, x, out var bcB, out var bcC);
        var pca = ClosestOnSegment(c, a, x, out var caC, out var caA);
        var dab = (pab - x).LengthSquared;
        var dbc = (pbc - x).LengthSquared;
        var dca = (pca - x).LengthSquared;
        if (dab <= dbc && dab <= dca)
        {
            (wa, wb, wc) = (abA, abB, 0);
            return pab;
        }

        if (dbc <= dca)
        {
            (wa, wb, wc) = (0, bcB, bcC);
            return pbc;
        }

        (wa, wb, wc) = (caA, 0, caC);
        return pca;
    }

    private Double3 SolveTetrahedron(Double3 x, out bool enclosed)
    {
        enclosed = false;
        var a = vertices[0].C;
        var b = vertices[1].C;
        var c = vertices[2].C;
        var d = vertices[3].C;
        var bestDistance = double.MaxValue;
        var bestPoint = Double3.Zero;
        double w0 = 0, w1 = 0, w2 = 0, w3 = 0;
        var anyOutside = false;

        if (IsOutsideFace(x, a, b, c, d))
        {
            anyOutside = true;
            var p = ClosestOnTriangle(a, b, c, x, out var u, out var v, out var w);
            Consider(p, u, v, w, 0);
        }

        if (IsOutsideFace(x, a, b, d, c))
        {
            anyOutside = true;
            var p = ClosestOnTriangle(a, b, d, x, out var u, out var v, out var w);
            Consider(p, u, v, 0, w);
        }

        if (IsOutsideFace(x, a, c, d, b))
        {
            anyOutside = true;
            var p = ClosestOnTriangle(a, c, d, x, out var u, out var v, out var w);
            Consider(p, u, 0, v, w);
        }

        if (IsOutsideFace(x, b, c, d, a))
        {
            anyOutside = true;
            var p = ClosestOnTriangle(b, c, d, x, out var u, out var v, out var w);
            Consider(p, 0, u, v, w);
        }

        if (!anyOutside)
        {
            enclosed = true;
            for (var n = 0; n < 4; n++)
            {
                vertices[n].Weight = 0.25;
            }

            return x;
        }

        vertices[0].Weight = w0;
        vertices[1].Weight = w1;
        vertices[2].Weight = w2;
        vertices[3].Weight = w3;
        return bestPoint;

        void Consider(Double3 p, double q0, double q1, double q2, double q3)
        {
            var distance = (p - x).LengthSquared;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestPoint = p;
                (w0, w1, w2, w3) = (q0, q1, q2, q3);
            }
        }
    }

    // True when x and the opposite vertex lie on different sides of the face's plane, or when the
    // tetrahedron is too flat to tell (then the face is tested anyway).
    private static bool IsOutsideFace(Double3 x, Double3 a, Double3 b, Double3 c, Double3 opposite)
    {
        var n = Double3.Cross(b - a, c - a);
        var sx = Double3.Dot(x - a, n);
        var so = Double3.Dot(opposite - a, n);
        var scale = n.LengthSquared * ((opposite - a).LengthSquared + 1e-30);
        if (so * so <= 1e-20 * scale)
        {
            return true;
        }

        return sx * so < 0;
    }

    // Drops the vertices that carry no weight, keeping the others in order.
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            if (vertices[i].Weight > 0)
            {
                if (kept != i)
                {
                    vertices[kept] = vertices[i];
                }

                kept++;
            }
        }

        Count = kept;
    }

    [InlineArray(4)]
    private struct Vertices
    {
        private SimplexVertex element;
    }
}

/// <summary>One vertex of a <see cref="Simplex"/>: C = B − A.</summary>
internal struct SimplexVertex
{
    public Double3 A;
    public Double3 B;
    public Double3 C;
    public double Weight;
}
