using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.UI;

/// <summary>The battle's camera as the battle scene sets it up, with the ring on the player's target.</summary>
public static class BattleCamera
{
    /// <summary>Name of the camera's object.</summary>
    public const string ObjectName = "Main Camera";

    /// <summary>Depth of the framing camera: over the main camera, were both drawn.</summary>
    public const float FramingDepth = 1f;

    /// <summary>
    /// Creates "Main Camera" with a <see cref="Camera"/> and a <see cref="CameraController"/> in
    /// <see cref="CameraMode.Dynamic"/>. With both Gears given it frames them from the first
    /// frame and puts a <see cref="TargetMarker"/> on the enemy for the player; without them the
    /// controller finds the Gears by name when the scene starts. Beside it stands the
    /// <see cref="FramingCamera"/>, a camera of its own that is drawn instead of the main one
    /// when the player's settings ask for the framing view; the main camera keeps placing itself
    /// either way, as the axes the controls read.
    /// </summary>
    /// <returns>The camera controller.</returns>
    public static CameraController Build(GameEngine engine, Transform? player = null, Transform? enemy = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(ObjectName);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        var controller = o.AddComponent<CameraController>();
        controller.cameraMode = CameraMode.Dynamic;
        controller.followDistance = 8f;
        controller.followHeight = 4f;

        if (player is not null && enemy is not null)
        {
            controller.SetTargets(player, enemy);

            // Stand where the first late tick will put the camera, so the first frame already shows the Gears.
            var d = Vec.Normalize(Vec.Horizontal(enemy.Position - player.Position));
            var position = player.Position - (d * controller.followDistance) + new Vector3(0f, controller.followHeight, 0f);
            o.Transform.SetPositionAndRotation(position, Rotation.LookRotation(player.Position - position));
            AttachMarker(enemy.SceneObject, player);
        }

        AddFramingCamera(engine, camera, player, enemy);
        return controller;
    }

    private static void AddFramingCamera(GameEngine engine, Camera basis, Transform? player, Transform? enemy)
    {
        var o = engine.CreateObject(FramingCamera.ObjectName);
        o.Transform.SetPositionAndRotation(basis.Transform.Position, basis.Transform.Rotation);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = basis.FieldOfView;
        camera.NearClipPlane = basis.NearClipPlane;
        camera.FarClipPlane = basis.FarClipPlane;
        camera.Depth = FramingDepth;

        // Never the main camera: the controls read the main one's axes, whichever is drawn.
        camera.IsMainCandidate = false;
        camera.IsDrawn = false;
        var framing = o.AddComponent<FramingCamera>();
        framing.basis = basis;
        framing.SetTargets(player, enemy);
    }

    /// <summary>Puts (or reuses) the target ring on <paramref name="target"/>, marking it for <paramref name="player"/>.</summary>
    public static TargetMarker AttachMarker(SceneObject target, Transform player)
    {
        ArgumentNullException.ThrowIfNull(target);
        var marker = target.GetComponent<TargetMarker>() ?? target.AddComponent<TargetMarker>();
        marker.SetTarget(target.Transform, player);
        return marker;
    }
}
