using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// Triangle geometry made in code: positions, normals, colours and texture coordinates per
/// vertex, and three indices per triangle. Front faces are wound clockwise as seen from the
/// front in the engine's left-handed space. The backend uploads a mesh once and again only
/// after it changed (<see cref="Version"/>). At most 65,535 vertices (16-bit indices).
/// </summary>
public sealed class Mesh
{
    /// <summary>Largest vertex count a mesh may have.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    private int[] triangles = [];

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>The mesh's name, for logs.</summary>
    public string Name { get; set; }

    /// <summary>True for the shared primitive shapes, which cannot be changed.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Grows by one on every change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"Mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} are allowed.", nameof(value));
            }

            Change();

            // Per-vertex data of another length no longer fits, nor do indices past the new end.
            if (value.Length != vertices.Length)
            {
                normals = normals.Length == value.Length ? normals : [];
                colors = colors.Length == value.Length ? colors : [];
                uv = uv.Length == value.Length ? uv : [];
            }

            if (value.Length < vertices.Length)
            {
                triangles = [];
            }

            vertices = value;
            UpdateBounds();
        }
    }

    /// <summary>Vertex normals; empty or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set => Set(ref normals, value);
    }

    /// <summary>Vertex colours; empty (white) or one per vertex.</summary>
    public Color[] Colors
    {
        get => colors;
        set => Set(ref colors, value);
    }

    /// <summary>Texture coordinates, (0, 0) at the texture's bottom-left; empty or one per vertex.</summary>
    public Vector2[] UV
    {
        get => uv;
        set => Set(ref uv, value);
    }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}' got {value.Length} indices; a triangle list needs a multiple of three.", nameof(value));
            }

            foreach (var i in value)
            {
                if ((uint)i >= (uint)vertices.Length)
                {
                    throw new ArgumentException($"Mesh '{Name}' has an index {i} outside its {vertices.Length} vertices.", nameof(value));
                }
            }

            Change();
            triangles = value;
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Centre of the axis-aligned box around the vertices, in local space.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Half the size of the axis-aligned box around the vertices.</summary>
    public Vector3 BoundsExtents { get; private set; }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        Change();
        triangles = [];
        vertices = [];
        normals = [];
        colors = [];
        uv = [];
        UpdateBounds();
    }

    /// <summary>
    /// Sets each vertex normal to the normalised sum of the normals of the triangles that use it
    /// (area-weighted). The normal of a clockwise triangle a, b, c is (b − a) × (c − a).
    /// </summary>
    public void RecalculateNormals()
    {
        Change();
        var result = new Vector3[vertices.Length];
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Vec.Normalize(result[i]);
        }

        normals = result;
    }

    /// <summary>Makes the mesh unchangeable; used for the shared primitive shapes.</summary>
    internal Mesh MakeReadOnly()
    {
        IsReadOnly = true;
        return this;
    }

    private void Set<T>(ref T[] field, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices but got {value.Length} values; give one per vertex (set the vertices first).", nameof(value));
        }

        Change();
        field = value;
    }

    private void Change()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive shape and cannot be changed; build a new mesh instead.");
        }

        Version++;
    }

    private void UpdateBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsExtents = Vector3.Zero;
            return;
        }

        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsCenter = (min + max) * 0.5f;
        BoundsExtents = (max - min) * 0.5f;
    }
}
