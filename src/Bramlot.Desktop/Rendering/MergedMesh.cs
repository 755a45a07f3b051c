using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// Small meshes that share a draw state but not a mesh (a mech's armour plates, each its own
/// piece on its own bone), moved into world space on the CPU and drawn as one mesh: one draw
/// call instead of one per piece, which is what a frame costs most under software OpenGL. The
/// buffers are made once and grow to the largest batch seen; their contents are rewritten every
/// frame. Owns the raylib mesh.
/// </summary>
internal sealed class MergedMesh : IDisposable
{
    /// <summary>Meshes with more vertices than this are cheaper drawn on their own than moved on the CPU.</summary>
    public const int MaxPieceVertices = 300;

    /// <summary>16-bit indices: a merged mesh holds at most this many vertices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private RlMesh mesh;
    private int vertexCapacity;
    private int triangleCapacity;
    private int vertexCount;
    private int triangleCount;
    private bool disposed;

    public MergedMesh() => Allocate(1024, 1024);

    /// <summary>Vertices gathered since <see cref="Clear"/>.</summary>
    public int VertexCount => vertexCount;

    /// <summary>Starts a new frame's batch.</summary>
    public void Clear()
    {
        vertexCount = 0;
        triangleCount = 0;
    }

    /// <summary>Whether <paramref name="piece"/> still fits under the 16-bit index limit.</summary>
    public bool Fits(GpuMesh piece) => vertexCount + piece.Mesh.VertexCount <= MaxVertices;

    /// <summary>
    /// Appends <paramref name="piece"/> moved by <paramref name="model"/>: the GL-space model
    /// matrix in System.Numerics layout (row vectors), as <see cref="GlSpace.Model"/> gives before
    /// its transpose. Normals go through the inverse transpose, as the lit program does on the GPU.
    /// With <paramref name="positionsOnly"/> (a shadow's depth) only the positions and the
    /// triangles are gathered.
    /// </summary>
    public unsafe void Add(GpuMesh piece, in Matrix4x4 model, bool positionsOnly = false)
    {
        ref readonly var source = ref piece.Mesh;
        var n = source.VertexCount;
        var t = source.TriangleCount;
        EnsureCapacity(vertexCount + n, triangleCount + t);
        var srcVertices = new ReadOnlySpan<Vector3>(source.Vertices, n);
        var vertices = new Span<Vector3>(mesh.Vertices, vertexCapacity).Slice(vertexCount, n);
        if (positionsOnly)
        {
            for (var i = 0; i < n; i++)
            {
                vertices[i] = Vector3.Transform(srcVertices[i], model);
            }
        }
        else
        {
            if (!Matrix4x4.Invert(model, out var inverse))
            {
                inverse = Matrix4x4.Identity;
            }

            var normalMatrix = Matrix4x4.Transpose(inverse);
            var srcNormals = new ReadOnlySpan<Vector3>(source.Normals, n);
            var normals = new Span<Vector3>(mesh.Normals, vertexCapacity).Slice(vertexCount, n);
            for (var i = 0; i < n; i++)
            {
                vertices[i] = Vector3.Transform(srcVertices[i], model);
                var normal = Vector3.TransformNormal(srcNormals[i], normalMatrix);
                var length = normal.Length();
                normals[i] = length > 0f ? normal / length : normal;
            }

            new ReadOnlySpan<Vector2>(source.TexCoords, n).CopyTo(new Span<Vector2>(mesh.TexCoords, vertexCapacity).Slice(vertexCount, n));
            new ReadOnlySpan<Color>(source.Colors, n).CopyTo(new Span<Color>(mesh.Colors, vertexCapacity).Slice(vertexCount, n));
        }
        var srcIndices = new ReadOnlySpan<ushort>(source.Indices, t * 3);
        var indices = new Span<ushort>(mesh.Indices, triangleCapacity * 3).Slice(triangleCount * 3, t * 3);
        var offset = (ushort)vertexCount;
        for (var i = 0; i < srcIndices.Length; i++)
        {
            indices[i] = (ushort)(srcIndices[i] + offset);
        }

        vertexCount += n;
        triangleCount += t;
    }

    /// <summary>
    /// Uploads what was gathered (the positions and triangles alone when <paramref name="positionsOnly"/>,
    /// as they were gathered) and draws it with <paramref name="material"/> at the identity.
    /// </summary>
    public unsafe void Draw(Material material, bool positionsOnly = false)
    {
        if (triangleCount == 0)
        {
            return;
        }

        UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertexCount * sizeof(Vector3), 0);
        if (!positionsOnly)
        {
            UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vertexCount * sizeof(Vector2), 0);
            UpdateMeshBuffer(mesh, 2, mesh.Normals, vertexCount * sizeof(Vector3), 0);
            UpdateMeshBuffer(mesh, 3, mesh.Colors, vertexCount * sizeof(Color), 0);
        }

        UpdateMeshBuffer(mesh, 6, mesh.Indices, triangleCount * 3 * sizeof(ushort), 0);
        var used = mesh;
        used.VertexCount = vertexCount;
        used.TriangleCount = triangleCount;
        DrawMesh(used, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            UnloadMesh(mesh);
        }
    }

    private void EnsureCapacity(int vertices, int triangles)
    {
        if (vertices <= vertexCapacity && triangles <= triangleCapacity)
        {
            return;
        }

        // Grows to the largest batch seen, then stays; what was gathered this frame is kept.
        var old = mesh;
        var (oldVertices, oldTriangles) = (vertexCapacity, triangleCapacity);
        Allocate(Math.Min(MaxVertices, Math.Max(vertices, vertexCapacity * 2)), Math.Max(triangles, triangleCapacity * 2));
        unsafe
        {
            new ReadOnlySpan<Vector3>(old.Vertices, oldVertices).CopyTo(new Span<Vector3>(mesh.Vertices, vertexCapacity));
            new ReadOnlySpan<Vector3>(old.Normals, oldVertices).CopyTo(new Span<Vector3>(mesh.Normals, vertexCapacity));
            new ReadOnlySpan<Vector2>(old.TexCoords, oldVertices).CopyTo(new Span<Vector2>(mesh.TexCoords, vertexCapacity));
            new ReadOnlySpan<Color>(old.Colors, oldVertices).CopyTo(new Span<Color>(mesh.Colors, vertexCapacity));
            new ReadOnlySpan<ushort>(old.Indices, oldTriangles * 3).CopyTo(new Span<ushort>(mesh.Indices, triangleCapacity * 3));
        }

        UnloadMesh(old);
    }

    private unsafe void Allocate(int vertices, int triangles)
    {
        vertexCapacity = vertices;
        triangleCapacity = triangles;
        mesh = new RlMesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        fixed (RlMesh* p = &mesh)
        {
            UploadMesh(p, true);
        }
    }
}
