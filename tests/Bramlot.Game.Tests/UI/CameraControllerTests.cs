/*
 * Places a CameraController among plain nodes standing in for the Gears and checks where each
 * camera mode puts and turns the camera. Camera sets targets and options before the first frame,
 * the test steps the host, and the camera's transform is compared with positions worked out by
 * hand. Smoothed modes are checked twice, after one frame for the exact fraction moved and after
 * several seconds for the final place. The last test uses real GearControllers, because there the
 * controller has to find its targets itself.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Gear;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// A coarse frame, so one smoothing step is large enough to check: speed 3 covers 0.15 of the
    /// way and speed 2 covers 0.1.
    /// </summary>
    private const float Delta = 0.05f;
    private readonly HeadlessHost host = new(frameDelta: Delta);

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    private Transform Node(string name, Vector3 position)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = position;
        return o.Transform;
    }

    /// <summary>
    /// Options are applied after SetTargets but before any frame, so the first update already runs
    /// with them. Null targets leave the controller to search for Gears, and withCamera leaves out
    /// the Camera component to provoke its log message.
    /// </summary>
    private CameraController Camera(Transform? player, Transform? enemy, Action<CameraController>? configure = null, bool withCamera = true)
    {
        var o = Engine.CreateObject("Main Camera");
        if (withCamera)
        {
            o.AddComponent<Camera>();
        }

        var controller = o.AddComponent<CameraController>();
        controller.SetTargets(player, enemy);
        configure?.Invoke(controller);
        return controller;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The point must differ from the camera's position, as normalizing a zero vector gives NaN and
    /// the comparison would fail.
    /// </summary>
    private static void AssertLooksAt(Transform camera, Vector3 point) =>
        AssertNear(Vector3.Normalize(point - camera.Position), camera.Forward);

    [Fact]
    public void Dynamic_sits_behind_and_above_the_player_away_from_the_enemy_and_jumps_when_they_swap()
    {
        var player = Node("P", new Vector3(2, 0, 0));
        var enemy = Node("E", new Vector3(2, 3, 20));
        var camera = Camera(player, enemy).Transform;

        host.Step();
        // The enemy lies along +Z, so the camera goes 8 back to z = -8 and 4 up. The enemy's
        // height of 3 does not tilt the offset.
        AssertNear(new Vector3(2, 4, -8), camera.Position);
        AssertLooksAt(camera, player.Position);
        Assert.True(camera.Up.Y > 0.5f);

        (player.Position, enemy.Position) = (new Vector3(2, 0, 20), new Vector3(2, 0, 0));
        host.Step();
        // The player is now at z = 20 with the enemy on the other side, so behind is 20 + 8 = 28,
        // reached in a single frame without smoothing.
        AssertNear(new Vector3(2, 4, 28), camera.Position);
        AssertLooksAt(camera, player.Position);
    }

    [Fact]
    public void Dynamic_with_both_gears_on_one_spot_looks_straight_down_from_follow_height()
    {
        var player = Node("P", new Vector3(5, 1, 5));
        // The Gears differ in height alone, so there is no horizontal direction to stand behind.
        // What remains is the height, 1 + 4 = 5, directly above the player.
        var camera = Camera(player, Node("E", new Vector3(5, 6, 5)), c => c.cameraOffset = Vector3.Zero).Transform;

        host.Step();

        AssertNear(new Vector3(5, 5, 5), camera.Position);
        AssertNear(-Vector3.UnitY, camera.Forward);
        // Looking straight down runs parallel to the up axis, where a look rotation can
        // degenerate; a NaN here would show it.
        Assert.True(float.IsFinite(camera.Rotation.W));
    }

    [Fact]
    public void Enemy_facing_stands_behind_and_high_and_looks_toward_the_enemy_twenty_degrees_down()
    {
        var player = Node("P", new Vector3(0, 0, 0));
        var enemy = Node("E", new Vector3(30, 0, 0));
        var camera = Camera(player, enemy, c =>
        {
            c.cameraMode = CameraMode.FollowWithEnemyFacing;
            c.enemyFacingSmooth = false;
        }).Transform;

        host.Step();

        // The enemy is along +X, so 8 behind the player is x = -8, at a height of 10.
        AssertNear(new Vector3(-8, 10, 0), camera.Position);
        var forward = camera.Forward;
        Assert.Equal(-MathF.Sin(20f * MathUtil.Deg2Rad), forward.Y, 4);
        AssertNear(Vector3.UnitX, Vector3.Normalize(Vec.Horizontal(forward)));
        Assert.True(camera.Up.Y > 0.9f);

        // The enemy stays in view: 38 m off and 10 m down it lies less steeply below the
        // horizon than the view's 20° tilt, so a little above the centre of the screen.
        var screen = camera.SceneObject.GetComponent<Camera>()!.WorldToScreenPoint(enemy.Position);
        Assert.True(screen.Z > 0);
        // The ranges bracket the horizontal centre at 640 and the upper half of the screen, where
        // y is below 360.
        Assert.InRange(screen.X, 639f, 641f);
        Assert.InRange(screen.Y, 0f, 360f);
    }

    [Fact]
    public void Smoothed_modes_glide_by_speed_times_the_scaled_delta_and_stand_still_while_paused()
    {
        var player = Node("P", new Vector3(0, 0, 0));
        var enemy = Node("E", new Vector3(0, 0, 30));
        var controller = Camera(player, enemy, c => c.cameraMode = CameraMode.FollowWithEnemyFacing);
        var camera = controller.Transform;

        host.Step();
        var desired = new Vector3(0, 10, -8);
        // The camera starts at the origin and covers 3 * 0.05 = 0.15 of the way in one frame, to
        // (0, 1.5, -1.2).
        AssertNear(desired * (3f * Delta), camera.Position);

        Engine.Time.TimeScale = 0f;
        var before = camera.Position;
        host.Step(10);
        // With a scaled delta of zero the step is zero too, so the position must match exactly,
        // without a tolerance.
        Assert.Equal(before, camera.Position);
        Engine.Time.TimeScale = 1f;

        host.StepSeconds(5f);
        // 5 s are 100 frames, each leaving 0.85 of the distance, so what is left is far below the
        // tolerance.
        AssertNear(desired, camera.Position, 1e-3f);
        Assert.True(Rotation.Angle(camera.Rotation, Rotation.LookRotation(new Vector3(0, -MathF.Sin(20f * MathUtil.Deg2Rad), MathF.Cos(20f * MathUtil.Deg2Rad)))) < 0.1f);
    }

    /// <summary>
    /// Fixed ignores the player, while FollowFixed adds the same (0, 10, -6) to the player's (4, 0,
    /// 1), which gives (4, 10, -5).
    /// </summary>
    public static TheoryData<CameraMode, bool, Vector3, Vector3> FixedModes => new()
    {
        { CameraMode.Fixed, false, new(0, 10, -6), new(20, 0, 0) },
        { CameraMode.Fixed, true, new(0, 10, -6), new(20, 0, 0) },
        { CameraMode.FollowFixed, false, new(4, 10, -5), new(20, 0, 0) },
        { CameraMode.FollowFixed, true, new(4, 10, -5), new(20, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(FixedModes))]
    public void Fixed_and_follow_fixed_reach_their_place_at_once_or_by_lerp(CameraMode mode, bool smooth, Vector3 place, Vector3 euler)
    {
        var player = Node("P", new Vector3(4, 0, 1));
        var controller = Camera(player, null, c =>
        {
            // Both smoothing switches get the same value, so one test body serves either mode.
            c.cameraMode = mode;
            c.smoothTransition = smooth;
            c.followSmoothMovement = smooth;
        });
        var camera = controller.Transform;

        host.Step();
        var target = Rotation.Euler(euler);
        if (smooth)
        {
            // The first frame covers 2 * 0.05 = 0.1 of the way from the origin and from the
            // identity rotation. The 8 s that follow bring the camera within the tolerance used
            // below.
            AssertNear(place * (2f * Delta), camera.Position);
            Assert.Equal(Rotation.Lerp(Quaternion.Identity, target, 2f * Delta), camera.Rotation);
            host.StepSeconds(8f);
        }

        AssertNear(place, camera.Position, 1e-3f);
        Assert.True(Rotation.Angle(target, camera.Rotation) < 0.05f);
    }

    [Fact]
    public void Setters_change_their_fields()
    {
        var controller = Camera(null, null);
        controller.SetCameraMode(CameraMode.Fixed);
        controller.SetFixedPosition(new Vector3(1, 2, 3));
        controller.SetFixedRotation(new Vector3(10, 20, 0));
        // Smoothing is off so that a single frame reaches the new place.
        controller.smoothTransition = false;
        host.Step();

        Assert.Equal(CameraMode.Fixed, controller.cameraMode);
        AssertNear(new Vector3(1, 2, 3), controller.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(10, 20, 0), controller.Transform.Rotation) < 0.05f);
    }

    [Theory]
    [InlineData(20f, 15f)]
    [InlineData(1f, 5f)]
    [InlineData(9.5f, 9.5f)]
    public void Set_camera_distance_keeps_within_the_bounds(float asked, float expected)
    {
        var controller = Camera(null, null);
        controller.SetCameraDistance(asked);
        Assert.Equal(expected, controller.followDistance);
    }

    [Theory]
    [InlineData(CameraMode.Dynamic)]
    [InlineData(CameraMode.FollowFixed)]
    [InlineData(CameraMode.FollowWithEnemyFacing)]
    public void A_mode_missing_its_gears_leaves_the_camera_where_it_is(CameraMode mode)
    {
        var enemy = Node("E", new Vector3(0, 0, 10));
        var player = Node("P", Vector3.Zero);
        // FollowFixed needs the player alone, so its enemy is never set and the player is
        // destroyed below. The other two modes lose the enemy and keep the player.
        var controller = Camera(player, mode == CameraMode.FollowFixed ? null : enemy, c => c.cameraMode = mode);
        var spot = new Vector3(7, 7, 7);
        controller.Transform.Position = spot;
        Engine.Destroy(mode == CameraMode.FollowFixed ? player.SceneObject : enemy.SceneObject);

        host.Step(3);

        Assert.Equal(spot, controller.Transform.Position);
    }

    [Fact]
    public void Unset_gears_are_found_by_name_and_what_is_missing_is_logged()
    {
        AddGear("Gear A", "Player Gear");
        AddGear("Gear B", "Scout");
        var enemy = AddGear("Gear C", "Red Enemy");
        // The object names hold neither word, so the match must come from gearName. This later
        // Gear is expected as the player rather than the "Player Gear" made first.
        var player = AddGear("Gear D", "second player");

        var controller = Camera(null, null);
        host.Step();
        Assert.Same(player.Transform, controller.player);
        Assert.Same(enemy.Transform, controller.enemy);
        Assert.DoesNotContain(host.LogSink.Messages, m => m.Contains("Could not find", StringComparison.Ordinal));

        // A player is still there for the second controller, but one missing target is enough for
        // the message.
        Engine.Destroy(enemy.SceneObject);
        Camera(null, null, withCamera: false);
        host.Step();
        Assert.Contains("[CameraController] CameraController: Could not find player or enemy targets!", host.LogSink.Messages);
        Assert.Contains("[CameraController] CameraController: Camera component not found!", host.LogSink.Messages);
    }

    private GearController AddGear(string objectName, string gearName)
    {
        var o = Engine.CreateObject(objectName);
        var gear = o.AddComponent<GearController>();
        gear.gearName = gearName;
        return gear;
    }
}
