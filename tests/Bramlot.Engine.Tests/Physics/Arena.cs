using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

/// <summary>Builders for the small scenes the physics tests stand on.</summary>
internal static class Arena
{
    /// <summary>A floor like the game's: the flat 10 × 10 plane scaled to <paramref name="size"/> metres, on "Environment".</summary>
    public static PlaneCollider Ground(GameEngine engine, float size = 200f, float y = 0f)
    {
        var o = engine.CreateObject("GroundPlane");
        o.Layer = Layers.Environment;
        o.Transform.Position = new Vector3(0, y, 0);
        o.Transform.LocalScale = new Vector3(size / 10f, 1f, size / 10f);
        return o.AddComponent<PlaneCollider>();
    }

    public static BoxCollider Box(GameEngine engine, string name, Vector3 center, Vector3 size, Quaternion? rotation = null, int layer = Layers.Environment)
    {
        var o = engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A mover set up as a Gear's: capsule 0.5 × 2 with its bottom at the object's origin, skin 0.08, step 0.3, slope 45.</summary>
    public static CharacterMover Mover(GameEngine engine, Vector3 position, string name = "Gear")
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        var mover = o.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        mover.SkinWidth = 0.08f;
        mover.StepOffset = 0.3f;
        mover.SlopeLimit = 45f;
        return mover;
    }

    /// <summary>A ramp rising along +X at <paramref name="degrees"/>, its top face meeting the floor at x = <paramref name="foot"/>.</summary>
    public static BoxCollider Ramp(GameEngine engine, float degrees, float foot, float length = 20f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var along = Vector3.Transform(Vector3.UnitX, rotation);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        if (along.Y < 0)
        {
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);
            along = Vector3.Transform(Vector3.UnitX, rotation);
            normal = Vector3.Transform(Vector3.UnitY, rotation);
        }

        const float thickness = 1f;
        var center = new Vector3(foot, 0, 0) + (along * (length / 2f)) - (normal * (thickness / 2f));
        return Box(engine, $"Ramp {degrees}", center, new Vector3(length, thickness, 10f), rotation);
    }
}
