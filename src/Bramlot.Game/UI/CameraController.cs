using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI;

/// <summary>
/// Places the battle camera late in every frame, after the Gears have moved, in one of four
/// modes (<see cref="CameraMode"/>). The Gears are found by name when the scene does not set them.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>How the camera places itself.</summary>
    public CameraMode cameraMode = CameraMode.Dynamic;

    /// <summary>The player's Gear.</summary>
    public Transform? player;

    /// <summary>The enemy's Gear.</summary>
    public Transform? enemy;

    /// <summary>Dynamic: distance behind the player.</summary>
    public float followDistance = 8f;

    /// <summary>Dynamic: height above the player.</summary>
    public float followHeight = 4f;

    /// <summary>Dynamic: added to the camera's place.</summary>
    public Vector3 cameraOffset = Vector3.Zero;

    /// <summary>Fixed: the camera's place.</summary>
    public Vector3 fixedPosition = new(0f, 10f, -6f);

    /// <summary>Fixed: the camera's Euler angles.</summary>
    public Vector3 fixedRotation = new(20f, 0f, 0f);

    /// <summary>Fixed: glide to the place instead of jumping.</summary>
    public bool smoothTransition = true;

    /// <summary>Fixed: glide rate, per second.</summary>
    public float transitionSpeed = 2f;

    /// <summary>FollowFixed: offset from the player.</summary>
    public Vector3 followOffset = new(0f, 10f, -6f);

    /// <summary>FollowFixed: the camera's Euler angles.</summary>
    public Vector3 followRotation = new(20f, 0f, 0f);

    /// <summary>FollowFixed: glide instead of jumping.</summary>
    public bool followSmoothMovement = true;

    /// <summary>FollowFixed: glide rate, per second.</summary>
    public float followMoveSpeed = 2f;

    /// <summary>FollowWithEnemyFacing: distance behind the player.</summary>
    public float enemyFacingDistance = 8f;

    /// <summary>FollowWithEnemyFacing: height above the player.</summary>
    public float enemyFacingHeight = 10f;

    /// <summary>FollowWithEnemyFacing: downward tilt of the view, degrees.</summary>
    public float enemyFacingAngle = 20f;

    /// <summary>FollowWithEnemyFacing: glide instead of jumping.</summary>
    public bool enemyFacingSmooth = true;

    /// <summary>FollowWithEnemyFacing: glide rate, per second.</summary>
    public float enemyFacingSmoothSpeed = 3f;

    /// <summary>Kept for tuning; no rule reads it.</summary>
    public float followSmoothness = 2f;

    /// <summary>Kept for tuning; no rule reads it.</summary>
    public float rotationSmoothness = 3f;

    /// <summary>Kept for tuning; no rule reads it.</summary>
    public float dynamicDistanceMultiplier = 1.5f;

    /// <summary>Nearest distance <see cref="SetCameraDistance"/> allows.</summary>
    public float minDistance = 5f;

    /// <summary>Farthest distance <see cref="SetCameraDistance"/> allows.</summary>
    public float maxDistance = 15f;

    /// <summary>The camera on the same object.</summary>
    public Camera? cameraComponent;

    /// <summary>Sets both Gears the camera frames.</summary>
    public void SetTargets(Transform? playerTarget, Transform? enemyTarget)
    {
        player = playerTarget;
        enemy = enemyTarget;
    }

    /// <summary>Switches the mode.</summary>
    public void SetCameraMode(CameraMode mode) => cameraMode = mode;

    /// <summary>Sets the Fixed mode's place.</summary>
    public void SetFixedPosition(Vector3 position) => fixedPosition = position;

    /// <summary>Sets the Fixed mode's Euler angles.</summary>
    public void SetFixedRotation(Vector3 eulerAngles) => fixedRotation = eulerAngles;

    /// <summary>Sets the Dynamic mode's distance, kept within [<see cref="minDistance"/>, <see cref="maxDistance"/>].</summary>
    public void SetCameraDistance(float distance) => followDistance = Math.Clamp(distance, minDistance, MathF.Max(minDistance, maxDistance));

    /// <inheritdoc />
    protected override void Start()
    {
        cameraComponent = GetComponent<Camera>();
        if (cameraComponent is null)
        {
            Log.Error(nameof(CameraController), "CameraController: Camera component not found!");
        }

        if (!IsPresent(player) || !IsPresent(enemy))
        {
            FindTargets();
        }
    }

    /// <inheritdoc />
    protected override void LateTick()
    {
        switch (cameraMode)
        {
            case CameraMode.Dynamic:
                UpdateDynamic();
                break;
            case CameraMode.Fixed:
                Place(fixedPosition, Rotation.Euler(fixedRotation), smoothTransition, transitionSpeed);
                break;
            case CameraMode.FollowFixed:
                if (IsPresent(player))
                {
                    Place(player!.Position + followOffset, Rotation.Euler(followRotation), followSmoothMovement, followMoveSpeed);
                }

                break;
            case CameraMode.FollowWithEnemyFacing:
                UpdateEnemyFacing();
                break;
        }
    }

    private static bool IsPresent(Transform? node) => node is not null && node.SceneObject.IsAlive;

    /// <summary>The horizontal unit vector from <paramref name="from"/> to <paramref name="to"/>; zero when one stands above the other.</summary>
    private static Vector3 HorizontalDirection(Vector3 from, Vector3 to) => Vec.Normalize(Vec.Horizontal(to - from));

    private void FindTargets()
    {
        var gears = Engine.FindObjectsOfType<GearController>();
        foreach (var gear in gears)
        {
            var name = gear.gearName;
            if (name.Contains("Player", StringComparison.Ordinal) || name.Contains("player", StringComparison.Ordinal))
            {
                player = gear.Transform;
            }
            else if (name.Contains("Enemy", StringComparison.Ordinal) || name.Contains("enemy", StringComparison.Ordinal))
            {
                enemy = gear.Transform;
            }
        }

        if (!IsPresent(player) || !IsPresent(enemy))
        {
            Log.Warning(nameof(CameraController), "CameraController: Could not find player or enemy targets!");
        }
    }

    private void UpdateDynamic()
    {
        if (!IsPresent(player) || !IsPresent(enemy))
        {
            return;
        }

        var target = player!.Position;
        var d = HorizontalDirection(target, enemy!.Position);
        var position = target - (d * followDistance) + new Vector3(0f, followHeight, 0f) + cameraOffset;
        Transform.SetPositionAndRotation(position, Rotation.LookRotation(target - position, Vector3.UnitY));
    }

    private void UpdateEnemyFacing()
    {
        if (!IsPresent(player) || !IsPresent(enemy))
        {
            return;
        }

        var enemyPosition = enemy!.Position;
        var d = HorizontalDirection(player!.Position, enemyPosition);
        var desired = player.Position - (d * enemyFacingDistance) + new Vector3(0f, enemyFacingHeight, 0f);

        // Look toward the enemy along the level, then tip the view down by the facing angle:
        // turning by minus the angle about h × up lowers the nose in this left-handed world.
        var h = Vec.Normalize(Vec.Horizontal(Vec.Normalize(enemyPosition - desired)));
        var axis = Vector3.Cross(h, Vector3.UnitY);
        var look = axis == Vector3.Zero ? h : Vector3.Transform(h, Rotation.AngleAxis(-enemyFacingAngle, axis));
        Place(desired, Rotation.LookRotation(look, Vector3.UnitY), enemyFacingSmooth, enemyFacingSmoothSpeed);
    }

    private void Place(Vector3 position, Quaternion rotation, bool smooth, float speed)
    {
        if (smooth)
        {
            var t = speed * Time.DeltaTime;
            Transform.SetPositionAndRotation(Vec.Lerp(Transform.Position, position, t), Rotation.Lerp(Transform.Rotation, rotation, t));
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
