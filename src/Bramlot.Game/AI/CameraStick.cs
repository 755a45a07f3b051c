using System.Numerics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.AI;

/// <summary>
/// The pad reads its stick relative to the battle camera, so a pilot that wants its Gear to go
/// along a world direction turns that direction into the stick vector the camera would make of it.
/// </summary>
internal static class CameraStick
{
    /// <summary>The stick vector that makes a Gear move along the horizontal world direction <paramref name="world"/>, as seen by the main camera.</summary>
    public static Vector2 FromWorld(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return new Vector2(world.X, world.Z);
        }

        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        forward.Y = 0f;
        right.Y = 0f;
        if (forward.LengthSquared() < 1e-10f || right.LengthSquared() < 1e-10f)
        {
            return new Vector2(world.X, world.Z);
        }

        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        return new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
    }
}
