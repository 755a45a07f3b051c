using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// The primitive shapes, built once per process and shared read-only (the backend uploads each
/// once), and a helper that makes an object drawing one with the default lit material.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh>[] meshes =
    [
        new(() => BuildCube().MakeReadOnly()),
        new(() => BuildSphere(24, 16).MakeReadOnly()),
        new(() => BuildCapsule(24, 8).MakeReadOnly()),
        new(() => BuildCylinder(24).MakeReadOnly()),
        new(() => BuildQuad().MakeReadOnly()),
        new(() => BuildPlane(10).MakeReadOnly()),
    ];

    /// <summary>The shared, unchangeable mesh of a primitive shape.</summary>
    public static Mesh Get(PrimitiveType type) => meshes[(int)type].Value;

    /// <summary>
    /// Creates an object named after the shape (or <paramref name="name"/>) with a
    /// <see cref="MeshRenderer"/> drawing it in a new material of the "Standard" lit shader.
    /// </summary>
    public static SceneObject CreateObject(GameEngine engine, PrimitiveType type, string? name = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(name ?? type.ToString(), parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Get(type);
        renderer.Material = new Material(Shader.Find(Shader.StandardName));
        return o;
    }

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // Seen from outside, u runs to the viewer's right and v upward.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, -n);
            b.AddQuad((n - right - up) * 0.5f, right, up, n);
        }

        return b.Build("Cube");
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        return b.Build("Quad");
    }

    private static Mesh BuildPlane(int cells)
    {
        var b = new MeshBuilder();
        var step = 10f / cells;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                b.AddVertex(new Vector3(-5f + (x * step), 0f, -5f + (z * step)), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * (cells + 1)) + x;
                b.AddOrientedQuad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        }

        return b.Build("Plane");
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        AddLatheRings(b, segments, rings, 0.5f, 0f, 1f, -1f, 1f, 0.5f);
        return b.Build("Sphere");
    }

    private static Mesh BuildCapsule(int segments, int capRings)
    {
        // Two half spheres of radius 0.5 centred 0.5 above and below the middle, joined by a
        // band; v runs from the bottom (0) to the top (1) over the 2 units of height.
        var b = new MeshBuilder();
        AddLatheRings(b, segments, capRings, 0.5f, 0.5f, 1f, 0f, 0.5f, 0.5f);
        var topRingStart = b.VertexCount - (segments + 1);
        AddLatheRings(b, segments, capRings, 0.5f, -0.5f, 0f, -1f, 0.5f, 0.5f);
        var bottomRingStart = b.VertexCount - ((capRings + 1) * (segments + 1));
        for (var s = 0; s < segments; s++)
        {
            b.AddOrientedQuad(topRingStart + s, topRingStart + s + 1, bottomRingStart + s + 1, bottomRingStart + s);
        }

        return b.Build("Capsule");
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new MeshBuilder();
        var sideStart = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var u = (float)s / segments;
            b.AddVertex((n * 0.5f) + Vector3.UnitY, n, new Vector2(u, 1f));
            b.AddVertex((n * 0.5f) - Vector3.UnitY, n, new Vector2(u, 0f));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = sideStart + (s * 2);
            b.AddOrientedQuad(i, i + 2, i + 3, i + 1);
        }

        foreach (var y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0f, y, 0f);
            var centre = b.AddVertex(n, n, new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var c = MathF.Cos(a);
                var d = MathF.Sin(a);
                b.AddVertex(new Vector3(c * 0.5f, y, d * 0.5f), n, new Vector2(0.5f + (c * 0.5f), 0.5f + (d * 0.5f)));
            }

            for (var s = 0; s < segments; s++)
            {
                b.AddOrientedTriangle(centre, centre + 1 + s, centre + 2 + s);
            }
        }

        return b.Build("Cylinder");
    }

    /// <summary>
    /// Adds rings of a sphere of <paramref name="radius"/> centred at height <paramref name="centreY"/>,
    /// from latitude sine <paramref name="fromSin"/> to <paramref name="toSin"/> (1 is the top pole);
    /// v = height × <paramref name="vScale"/> + <paramref name="vOffset"/>.
    /// </summary>
    private static void AddLatheRings(MeshBuilder b, int segments, int rings, float radius, float centreY, float fromSin, float toSin, float vScale, float vOffset)
    {
        var from = MathF.Asin(fromSin);
        var to = MathF.Asin(toSin);
        var start = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var lat = from + ((to - from) * r / rings);
            var y = MathF.Sin(lat);
            var ring = MathF.Cos(lat);
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var n = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
                var p = (n * radius) + new Vector3(0f, centreY, 0f);
                b.AddVertex(p, n, new Vector2((float)s / segments, (p.Y * vScale) + vOffset));
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = start + (r * (segments + 1)) + s;
                var j = i + segments + 1;
                b.AddOrientedQuad(i, i + 1, j + 1, j);
            }
        }
    }

    /// <summary>Collects vertices and triangles, turning each triangle to face along its vertices' normals.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int VertexCount => positions.Count;

        public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>A rectangle from <paramref name="origin"/> spanned by u and v edges, facing <paramref name="normal"/>.</summary>
        public void AddQuad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
        {
            var a = AddVertex(origin, normal, Vector2.Zero);
            var b = AddVertex(origin + u, normal, Vector2.UnitX);
            var c = AddVertex(origin + u + v, normal, Vector2.One);
            var d = AddVertex(origin + v, normal, Vector2.UnitY);
            AddOrientedQuad(a, b, c, d);
        }

        public void AddOrientedQuad(int a, int b, int c, int d)
        {
            AddOrientedTriangle(a, b, c);
            AddOrientedTriangle(a, c, d);
        }

        /// <summary>
        /// Adds a triangle wound clockwise seen from the side its normals point to: with the
        /// cross product's formula, clockwise in this left-handed space means (b − a) × (c − a)
        /// points out of the front face.
        /// </summary>
        public void AddOrientedTriangle(int a, int b, int c)
        {
            var pa = positions[a];
            var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            if (cross.LengthSquared() < 1e-14f)
            {
                return; // A sliver at a pole: nothing to draw.
            }

            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(cross, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            UV = [.. uvs],
            Triangles = [.. indices],
        };
    }
}
