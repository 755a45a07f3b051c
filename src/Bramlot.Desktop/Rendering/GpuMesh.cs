using System.Numerics;
using static Raylib_cs.Raylib;
using EngineMesh = Bramlot.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Bramlot.Desktop.Rendering;

/// <summary>An engine mesh uploaded to the GPU (converted to OpenGL space); owns the raylib mesh.</summary>
internal sealed class GpuMesh : IDisposable
{
    private RlMesh mesh;
    private bool disposed;

    public GpuMesh(EngineMesh source)
    {
        Version = source.Version;
        var n = source.VertexCount;
        mesh = new RlMesh(n, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colors = mesh.ColorsAs<RlColor>();
        var indices = mesh.IndicesAs<ushort>();
        var hasNormals = source.Normals.Length == n;
        var hasUv = source.UV.Length == n;
        var hasColors = source.Colors.Length == n;
        for (var i = 0; i < n; i++)
        {
            vertices[i] = GlSpace.Point(source.Vertices[i]);
            normals[i] = hasNormals ? GlSpace.Point(source.Normals[i]) : Vector3.UnitY;
            uvs[i] = hasUv ? source.UV[i] : Vector2.Zero;
            if (hasColors)
            {
                var (r, g, b, a) = source.Colors[i].ToBytes();
                colors[i] = new RlColor(r, g, b, a);
            }
            else
            {
                colors[i] = new RlColor(255, 255, 255, 255);
            }
        }

        // One normal throughout (a floor, a panel): its light, highlight, reflection and fog
        // change only with the distance across it, smoothly enough to work out per vertex when
        // its triangles are small (see CellSize).
        var flat = n > 0;
        for (var i = 1; i < n && flat; i++)
        {
            flat = Vector3.DistanceSquared(normals[i], normals[0]) < 1e-6f;
        }

        IsFlat = flat;
        var extents = source.BoundsExtents;
        var area = 4f * MathF.Max(MathF.Max(extents.X * extents.Y, extents.Y * extents.Z), extents.X * extents.Z);
        CellSize = source.TriangleCount == 0 ? float.PositiveInfinity : MathF.Sqrt(area * 2f / source.TriangleCount);

        var triangles = source.Triangles;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            GlSpace.Triangle(triangles[i], triangles[i + 1], triangles[i + 2], out indices[i], out indices[i + 1], out indices[i + 2]);
        }

        unsafe
        {
            fixed (RlMesh* p = &mesh)
            {
                UploadMesh(p, false);
            }
        }
    }

    public int Version { get; }

    /// <summary>Whether every vertex has the same normal.</summary>
    public bool IsFlat { get; }

    /// <summary>The side of the mesh's average cell (two triangles) in its own units: how far apart its vertices lie.</summary>
    public float CellSize { get; }

    public long LastUsedFrame { get; set; }

    public bool IsEmpty => mesh.VertexCount == 0 || mesh.TriangleCount == 0;

    public ref readonly RlMesh Mesh => ref mesh;

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            UnloadMesh(mesh);
        }
    }
}
