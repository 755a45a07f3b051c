using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Assets;

/// <summary>
/// Collects the flat-shaded plates, blocks, rods and joint balls of one piece of the mech into
/// a single mesh. Every shape is closed and wound so that its faces point away from its own
/// centre, which is what the renderer's back-face culling expects.
/// </summary>
internal sealed class MechMeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<int> indices = [];

    public bool IsEmpty => indices.Count == 0;

    /// <summary>
    /// A six-sided block from a bottom ring and a top ring of four corners each, given in the
    /// same turning order. Faces are flat; degenerate faces (a wedge's edge) are skipped.
    /// </summary>
    public void Hexa(ReadOnlySpan<Vector3> bottom, ReadOnlySpan<Vector3> top)
    {
        var centre = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            centre += bottom[i] + top[i];
        }

        centre /= 8f;
        Face(centre, bottom[0], bottom[1], bottom[2], bottom[3]);
        Face(centre, top[0], top[1], top[2], top[3]);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Face(centre, bottom[i], bottom[j], top[j], top[i]);
        }
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 min, Vector3 max) => Slab(min.Y, max.Y, min.X, max.X, min.Z, max.Z, min.X, max.X, min.Z, max.Z);

    /// <summary>A block standing on Y whose bottom and top are axis-aligned rectangles of their own x and z ranges.</summary>
    public void Slab(float y0, float y1, float bx0, float bx1, float bz0, float bz1, float tx0, float tx1, float tz0, float tz1)
    {
        Span<Vector3> b = [new(bx0, y0, bz0), new(bx1, y0, bz0), new(bx1, y0, bz1), new(bx0, y0, bz1)];
        Span<Vector3> t = [new(tx0, y1, tz0), new(tx1, y1, tz0), new(tx1, y1, tz1), new(tx0, y1, tz1)];
        Hexa(b, t);
    }

    /// <summary>
    /// A tapered box along a limb from <paramref name="from"/> to <paramref name="to"/>: half
    /// width across (toward the model's side) and half depth (front to back) at each end.
    /// </summary>
    public void Limb(Vector3 from, Vector3 to, float halfWidthFrom, float halfDepthFrom, float halfWidthTo, float halfDepthTo)
    {
        var axis = Vec.Normalize(to - from);
        var side = Vec.Normalize(Vector3.UnitX - (axis * Vector3.Dot(axis, Vector3.UnitX)));
        if (side == Vector3.Zero)
        {
            side = Vector3.UnitZ;
        }

        var depth = Vector3.Cross(axis, side);
        Span<Vector3> b = [Corner(from, side, depth, -halfWidthFrom, -halfDepthFrom), Corner(from, side, depth, halfWidthFrom, -halfDepthFrom), Corner(from, side, depth, halfWidthFrom, halfDepthFrom), Corner(from, side, depth, -halfWidthFrom, halfDepthFrom)];
        Span<Vector3> t = [Corner(to, side, depth, -halfWidthTo, -halfDepthTo), Corner(to, side, depth, halfWidthTo, -halfDepthTo), Corner(to, side, depth, halfWidthTo, halfDepthTo), Corner(to, side, depth, -halfWidthTo, halfDepthTo)];
        Hexa(b, t);
    }

    /// <summary>A smooth-sided cylinder with flat caps.</summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int sides = 8)
    {
        var axis = Vec.Normalize(to - from);
        var u = Vec.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        var start = positions.Count;
        for (var i = 0; i <= sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var n = (u * MathF.Cos(a)) + (v * MathF.Sin(a));
            Add(from + (n * radius), n);
            Add(to + (n * radius), n);
        }

        var centre = (from + to) * 0.5f;
        for (var i = 0; i < sides; i++)
        {
            var a = start + (i * 2);
            Oriented(centre, a, a + 2, a + 3);
            Oriented(centre, a, a + 3, a + 1);
        }

        Cap(centre, from, -axis, u, v, radius, sides);
        Cap(centre, to, axis, u, v, radius, sides);
    }

    /// <summary>A smooth low-poly ball, for joints.</summary>
    public void Ball(Vector3 centre, float radius, int segments = 8, int rings = 4)
    {
        var start = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Add(centre + (n * radius), n);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (r * (segments + 1)) + s;
                var b = a + segments + 1;
                Oriented(centre, a, a + 1, b + 1);
                Oriented(centre, a, b + 1, b);
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. positions] };
        mesh.Normals = [.. normals];
        mesh.Triangles = [.. indices];
        return mesh;
    }

    private static Vector3 Corner(Vector3 at, Vector3 side, Vector3 depth, float w, float d) => at + (side * w) + (depth * d);

    private void Cap(Vector3 centre, Vector3 at, Vector3 normal, Vector3 u, Vector3 v, float radius, int sides)
    {
        var middle = Add(at, normal);
        var first = positions.Count;
        for (var i = 0; i <= sides; i++)
        {
            var a = MathF.Tau * i / sides;
            Add(at + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * radius), normal);
        }

        for (var i = 0; i < sides; i++)
        {
            Oriented(centre, middle, first + i, first + i + 1);
        }
    }

    private void Face(Vector3 centre, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(c - a, b - d);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, ((a + b + c + d) * 0.25f) - centre) < 0f)
        {
            n = -n;
        }

        int ia = Add(a, n), ib = Add(b, n), ic = Add(c, n), id = Add(d, n);
        Oriented(centre, ia, ib, ic);
        Oriented(centre, ia, ic, id);
    }

    private int Add(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal);
        return positions.Count - 1;
    }

    // A clockwise triangle a, b, c has the normal (b − a) × (c − a); turn it to face away from the shape's centre.
    private void Oriented(Vector3 centre, int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        var n = Vector3.Cross(pb - pa, pc - pa);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        var outward = ((pa + pb + pc) / 3f) - centre;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
