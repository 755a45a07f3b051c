using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;

namespace Bramlot.Game.Environment;

/// <summary>The arena's floor, which every floor the arena code makes is built from.</summary>
internal static class ArenaFloor
{
    /// <summary>The name of every floor the arena code creates.</summary>
    public const string ObjectName = "GroundPlane";

    /// <summary>The floor's light grey.</summary>
    public static readonly Color FloorColor = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>
    /// Creates the engine's flat 10 × 10 plane under <paramref name="parent"/>, scaled to
    /// <paramref name="edge"/> metres a side at local height <paramref name="y"/>, solid, on the
    /// environment layer and drawn in a matt grey lit material laid with the arena's tiles
    /// (<see cref="ArenaTextures.FloorTiles"/>) of <paramref name="tileSize"/> metres, which line
    /// up from one floor to the next when both are centred on the same point and one's tiles
    /// are a whole number of the other's.
    /// </summary>
    public static SceneObject Create(Transform parent, float edge, float y, PhysicsMaterial? material, float tileSize = ArenaTextures.TileSize)
    {
        var floor = Primitives.CreateObject(parent.SceneObject.Engine, PrimitiveType.Plane, ObjectName, parent);
        floor.Layer = Layers.Environment;
        floor.Transform.LocalPosition = new Vector3(0f, y, 0f);
        floor.Transform.LocalScale = new Vector3(edge / 10f, 1f, edge / 10f);

        var collider = floor.AddComponent<PlaneCollider>();
        if (material is not null)
        {
            collider.Material = material;
        }

        var look = new Material(Shader.Standard) { Name = "GroundPlane Material", Color = FloorColor };
        look.SetFloat("_Metallic", 0f);
        look.SetFloat("_Glossiness", 0.2f);
        if (!floor.Engine.NeverDrawn)
        {
            // Made at its first use: the battle simulator never draws it and does not wait for it.
            look.MainTexture = ArenaTextures.FloorTiles;
        }

        var repeats = ArenaTextures.FloorRepeats(edge, tileSize);
        look.MainTextureScale = new Vector2(repeats, repeats);
        floor.GetComponent<MeshRenderer>()!.Material = look;
        return floor;
    }

    /// <summary>
    /// The engine's flat 10 × 10 plane with a square hole in its middle, for a floor scaled to
    /// <paramref name="edge"/> metres a side whose middle, <paramref name="hole"/> metres across,
    /// another floor covers from above: the pixels it could never show are not drawn twice.
    /// Same outline, normals and texture coordinates as the plane.
    /// </summary>
    public static Mesh PlaneWithHole(float edge, float hole)
    {
        var h = 5f * MathUtil.Clamp01(hole / edge);
        Vector3[] corners =
        [
            new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f),
            new(-h, 0f, -h), new(h, 0f, -h), new(h, 0f, h), new(-h, 0f, h),
        ];
        var triangles = new List<int>(24);
        for (var i = 0; i < 4; i++)
        {
            // The band between outer side i and the hole's side i, as two triangles facing up.
            var j = (i + 1) % 4;
            Up(i, j, j + 4);
            Up(i, j + 4, i + 4);
        }

        var uv = new Vector2[corners.Length];
        var normals = new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            uv[i] = new Vector2((corners[i].X + 5f) / 10f, (corners[i].Z + 5f) / 10f);
            normals[i] = Vector3.UnitY;
        }

        return new Mesh("Plane With Hole") { Vertices = corners, Normals = normals, UV = uv, Triangles = [.. triangles] };

        // Wound as the engine's plane is: (b − a) × (c − a) points up, out of the face.
        void Up(int a, int b, int c)
        {
            var up = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]).Y >= 0f;
            triangles.AddRange(up ? [a, b, c] : [a, c, b]);
        }
    }
}
