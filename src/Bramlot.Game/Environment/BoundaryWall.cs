using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Environment;

/// <summary>
/// Builds the square arena when the scene starts: a floor, four invisible walls that keep the
/// Gears in, and four translucent strips that show the players where the walls stand.
/// </summary>
public sealed class BoundaryWall : Component
{
    /// <summary>The wall and strip names, north, south, east, west.</summary>
    public static readonly string[] WallNames = ["NorthWall", "SouthWall", "EastWall", "WestWall"];

    /// <summary>The strip names, in the order of <see cref="WallNames"/>.</summary>
    public static readonly string[] LineNames = ["NorthBoundaryLine", "SouthBoundaryLine", "EastBoundaryLine", "WestBoundaryLine"];

    /// <summary>The strips' colour: half-transparent white.</summary>
    public static readonly Color LineColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>The strips' faint glow.</summary>
    public static readonly Color LineEmission = new(0.1f, 0.1f, 0.1f, 1f);

    private const float LineHeight = 7f;

    // The strips fade upward to this share of their colour's opacity: solid where they meet
    // the floor, the arena's edge reads as a line, and the sky shows through their tops.
    private const float LineTopOpacity = 0.2f;
    private const float LineThickness = 0.1f;

    // A box as eight corners; each face two triangles, wound clockwise seen from outside.
    private static readonly int[] boxTriangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 2, 3, 7, 2, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];

    /// <summary>Edge length of the square arena, metres.</summary>
    public float mapSize = 200f;

    /// <summary>Height of the walls.</summary>
    public float wallHeight = 100f;

    /// <summary>Thickness of the walls.</summary>
    public float wallThickness = 1f;

    /// <summary>Surface material of the walls, when set.</summary>
    public PhysicsMaterial? wallPhysicMaterial;

    /// <summary>Surface material of the floor, when set.</summary>
    public PhysicsMaterial? groundPhysicMaterial;

    /// <summary>
    /// The eight corners of an <paramref name="size"/> box round its centre, bottom face first:
    /// (−,−,−), (+,−,−), (+,+,−), (−,+,−), then the same at +z.
    /// </summary>
    public static Mesh CreateBoxMesh(Vector3 size, string name)
    {
        var h = size * 0.5f;
        var mesh = new Mesh(name)
        {
            Vertices =
            [
                new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
                new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
            ],
        };
        mesh.Triangles = (int[])boxTriangles.Clone();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        ArenaFloor.Create(Transform, mapSize, 0f, groundPhysicMaterial);
        CreateWalls();
        CreateBoundaryLines();
    }

    private void CreateWalls()
    {
        float m = mapSize, h = wallHeight, t = wallThickness;
        ReadOnlySpan<Vector3> centres = [new(0f, h / 2f, m / 2f), new(0f, h / 2f, -m / 2f), new(m / 2f, h / 2f, 0f), new(-m / 2f, h / 2f, 0f)];
        ReadOnlySpan<Vector3> sizes = [new(m + t, h, t), new(m + t, h, t), new(t, h, m), new(t, h, m)];
        for (var i = 0; i < WallNames.Length; i++)
        {
            var wall = Engine.CreateObject(WallNames[i], Transform);
            wall.Layer = Layers.Environment;
            wall.Transform.LocalPosition = centres[i];
            var box = wall.AddComponent<BoxCollider>();
            box.Size = sizes[i];
            if (wallPhysicMaterial is not null)
            {
                box.Material = wallPhysicMaterial;
            }
        }
    }

    private void CreateBoundaryLines()
    {
        var m = mapSize;
        const float y = LineHeight / 2f;
        ReadOnlySpan<Vector3> centres = [new(0f, y, m / 2f), new(0f, y, -m / 2f), new(m / 2f, y, 0f), new(-m / 2f, y, 0f)];
        ReadOnlySpan<Vector3> sizes = [new(m, LineHeight, LineThickness), new(m, LineHeight, LineThickness), new(LineThickness, LineHeight, m), new(LineThickness, LineHeight, m)];

        // One material for the four strips: they look the same and draw in one state.
        var material = CreateLineMaterial();
        for (var i = 0; i < LineNames.Length; i++)
        {
            var line = Engine.CreateObject(LineNames[i], Transform);
            line.Transform.LocalPosition = centres[i];
            var renderer = line.AddComponent<MeshRenderer>();
            renderer.Mesh = CreateBoxMesh(sizes[i], LineNames[i]);
            renderer.Mesh.Colors = FadingUpward(renderer.Mesh);
            renderer.Material = material;
        }
    }

    // Vertex colours, white, fully opaque at the bottom corners and faint at the top ones.
    private static Color[] FadingUpward(Mesh box)
    {
        var vertices = box.Vertices;
        var colors = new Color[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            colors[i] = new Color(1f, 1f, 1f, vertices[i].Y < 0f ? 1f : LineTopOpacity);
        }

        return colors;
    }

    private static Material CreateLineMaterial()
    {
        var material = new Material(Shader.Standard) { Name = "BoundaryLine Material" };
        material.SetFloat("_Mode", 3f);
        material.SetBlendMode(BlendMode.AlphaBlend);
        material.EnableKeyword("_ALPHABLEND_ON");
        material.RenderQueue = RenderQueue.Transparent;
        material.Color = LineColor;
        material.SetFloat("_Metallic", 0f);
        material.SetFloat("_Glossiness", 0.8f);
        material.EnableKeyword("_EMISSION");
        material.SetColor("_EmissionColor", LineEmission);
        return material;
    }
}
