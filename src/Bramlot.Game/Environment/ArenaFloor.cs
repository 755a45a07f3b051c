using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Environment;

/// <summary>What the arena's floors and walls share: their layer and the floor itself.</summary>
internal static class ArenaFloor
{
    /// <summary>The name of every floor the arena code creates.</summary>
    public const string ObjectName = "GroundPlane";

    /// <summary>The floor's light grey.</summary>
    public static readonly Color FloorColor = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>The "Environment" layer, where beams stop; the default layer when no layer has that name.</summary>
    public static int EnvironmentLayer
    {
        get
        {
            var layer = Layers.NameToLayer("Environment");
            return layer >= 0 ? layer : Layers.Default;
        }
    }

    /// <summary>
    /// Creates the engine's flat 10 × 10 plane under <paramref name="parent"/>, scaled to
    /// <paramref name="edge"/> metres a side at local height <paramref name="y"/>, solid, on the
    /// environment layer and drawn in a matt grey lit material.
    /// </summary>
    public static SceneObject Create(Transform parent, float edge, float y, PhysicsMaterial? material)
    {
        var floor = Primitives.CreateObject(parent.SceneObject.Engine, PrimitiveType.Plane, ObjectName, parent);
        floor.Layer = EnvironmentLayer;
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
        floor.GetComponent<MeshRenderer>()!.Material = look;
        return floor;
    }
}
