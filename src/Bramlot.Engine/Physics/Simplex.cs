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
        switch (Count)
        {
            case 1:
                vertices[0].Weight = 1;
                return vertices[0].C;
            case 2:
                return SolveSegment(x);
            case 3:
                return SolveTriangle(x);
            default:
                return SolveTetrahedron(x, out enclosed);
        }
    }

    private Double3 SolveSegment(Double3 x)
    {
        var w0 = vertices[0].C - x;
        var e = vertices[1].C - vertices[0].C;
        var ee = e.LengthSquared;
        var t = ee > 1e-30 ? -Double3.Dot(w0, e) / ee : 0;
        if (t <= 0)
        {
            Keep(0);
            return vertices[0].C;
        }

        if (t >= 1)
        {
            Keep(1);
            return vertices[0].C;
        }

        vertices[0].Weight = 1 - t;
        vertices[1].Weight = t;
        return vertices[0].C + (e * t);
    }

    // Closest point of a triangle to x by its Voronoi regions (after Ericson, Real-Time Collision
    // Detection, 5.1.5), keeping the vertices of the region it falls in.
    private Double3 SolveTriangle(Double3 x)
    {
        var a = vertices[0].C;
        var b = vertices[1].C;
        var c = vertices[2].C;
        var ab = b - a;
        var ac = c - a;
        var ap = x - a;
        var d1 = Double3.Dot(ab, ap);
        var d2 = Double3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            Keep(0);
            return a;
        }

        var bp = x - b;
        var d3 = Double3.Dot(ab, bp);
        var d4 = Double3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            Keep(1);
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0 && d1 >= 0 && d3 <= 0 && d1 - d3 > 0)
        {
            var t = d1 / (d1 - d3);
            Keep(0, 1, 1 - t, t);
            return a + (ab * t);
        }

        var cp = x - c;
        var d5 = Double3.Dot(ab, cp);
        var d6 = Double3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            Keep(2);
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0 && d2 - d6 > 0)
        {
            var t = d2 / (d2 - d6);
            Keep(0, 2, 1 - t, t);
            return a + (ac * t);
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0 && (d4 - d3) + (d5 - d6) > 0)
        {
            var t = (d4 - d3) / ((d4 - d3) + (d5 - d6));
            Keep(1, 2, 1 - t, t);
            return b + ((c - b) * t);
        }

        var sum = va + vb + vc;
        if (!(sum > 1e-30))
        {
            // A flat triangle: its best edge is as good as the face.
            return SolveDegenerateTriangle(x);
        }

        var v = vb / sum;
        var w = vc / sum;
        vertices[0].Weight = 1 - v - w;
        vertices[1].Weight = v;
        vertices[2].Weight = w;
        return a + (ab * v) + (ac * w);
    }

    private Double3 SolveDegenerateTriangle(Double3 x)
    {
        var best = double.MaxValue;
        var bestI = 0;
        var bestJ = 1;
        var bestT = 0.0;
        for (var k = 0; k < 3; k++)
        {
            var i = k;
            var j = (k + 1) % 3;
            var e = vertices[j].C - vertices[i].C;
            var ee = e.LengthSquared;
            var t = ee > 1e-30 ? Math.Clamp(Double3.Dot(x - vertices[i].C, e) / ee, 0, 1) : 0;
            var d = (vertices[i].C + (e * t) - x).LengthSquared;
            if (d < best)
            {
                best = d;
                bestI = i;
                bestJ = j;
                bestT = t;
            }
        }

        var point = vertices[bestI].C + ((vertices[bestJ].C - vertices[bestI].C) * bestT);
        Keep(bestI, bestJ, 1 - bestT, bestT);
        return point;
    }

    private Double3 SolveTetrahedron(Double3 x, out bool enclosed)
    {
        enclosed = false;
        var saved = this;
        var bestDistance = double.MaxValue;
        var best = this;
        var bestPoint = Double3.Zero;
        var anyOutside = false;

        // Faces as (i, j, k) with the opposite vertex l.
        for (var face = 0; face < 4; face++)
        {
            int i, j, k, l;
            switch (face)
            {
                case 0: (i, j, k, l) = (0, 1, 2, 3); break;
                case 1: (i, j, k, l) = (0, 1, 3, 2); break;
                case 2: (i, j, k, l) = (0, 2, 3, 1); break;
                default: (i, j, k, l) = (1, 2, 3, 0); break;
            }

            if (!IsOutsideFace(x, saved.vertices[i].C, saved.vertices[j].C, saved.vertices[k].C, saved.vertices[l].C))
            {
                continue;
            }

            anyOutside = true;
            var candidate = default(Simplex);
            candidate.vertices[0] = saved.vertices[i];
            candidate.vertices[1] = saved.vertices[j];
            candidate.vertices[2] = saved.vertices[k];
            candidate.Count = 3;
            var point = candidate.SolveTriangle(x);
            var d = (point - x).LengthSquared;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
                bestPoint = point;
            }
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

        this = best;
        return bestPoint;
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

    private void Keep(int i)
    {
        vertices[0] = vertices[i];
        vertices[0].Weight = 1;
        Count = 1;
    }

    private void Keep(int i, int j, double wi, double wj)
    {
        var vi = vertices[i];
        var vj = vertices[j];
        vertices[0] = vi;
        vertices[1] = vj;
        vertices[0].Weight = wi;
        vertices[1].Weight = wj;
        Count = 2;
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
