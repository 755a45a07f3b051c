/*
 * Checks that a physics world finds a sphere collider where its transform chain puts it, for
 * changes to the object, its ancestors, its parent link and its active state. The theory takes a
 * name, looks up a change with the expected centre and radius, applies it to a Root, Arm, Ball
 * chain and casts a ray down from 10 above the expected centre. It looks once before a step and
 * once after, so both ways of syncing are covered. A separate test does the same for a cloned
 * collider.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class ColliderSyncTests
{
    // Each change moves the ball (radius 0.5 unscaled) whose centre starts at (0, 0, 1); the
    // collider must be found where the change put it, between frames and in the next fixed step.
    private static readonly Dictionary<string, (Action<Transform, Transform, Transform> Change, Vector3 Centre, float Radius)> changes = new()
    {
        ["nothing"] = ((_, _, _) => { }, new Vector3(0, 0, 1), 0.5f),
        ["the ball itself"] = ((_, _, ball) => ball.LocalPosition = new Vector3(3, 0, 0), new Vector3(3, 0, 0), 0.5f),
        ["its parent"] = ((_, parent, _) => parent.LocalPosition = new Vector3(0, 0, 4), new Vector3(0, 0, 5), 0.5f),
        ["the root, two levels up"] = ((root, _, _) => root.Position = new Vector3(-6, 0, 0), new Vector3(-6, 0, 1), 0.5f),
        ["the root's scale"] = ((root, _, _) => root.LocalScale = new Vector3(2, 2, 2), new Vector3(0, 0, 2), 1f),
        ["the root, set back where it was"] = ((root, _, _) => root.Position = new Vector3(0, 0, 0), new Vector3(0, 0, 1), 0.5f),
        ["a new parent"] = ((root, _, ball) => ball.SetParent(null), new Vector3(0, 0, 1), 0.5f),
        ["the ball, moved while switched off"] = ((_, _, ball) =>
        {
            // The move happens while the object is inactive, so the new place has to be picked up
            // when it is switched on again.
            ball.SceneObject.SetActive(false);
            ball.LocalPosition = new Vector3(3, 0, 0);
            ball.SceneObject.SetActive(true);
        }, new Vector3(3, 0, 0), 0.5f),
        ["the ball, switched off and on once moved"] = ((root, _, ball) =>
        {
            // The off and on falls between two moves, one of the root and one of the ball, and
            // neither may be lost: -6 on X comes from the root and 3 on Z from the ball.
            root.Position = new Vector3(-6, 0, 0);
            ball.SceneObject.SetActive(false);
            ball.SceneObject.SetActive(true);
            ball.LocalPosition = new Vector3(0, 0, 3);
        }, new Vector3(-6, 0, 3), 0.5f),
    };

    public static TheoryData<string> Changes => [.. changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_collider_follows_every_change_of_its_transform_and_its_ancestors(string name)
    {
        var (change, centre, radius) = changes[name];
        using var host = new HeadlessHost();
        var world = host.Engine.Physics;
        var root = host.Engine.CreateObject("Root").Transform;
        var parent = host.Engine.CreateObject("Arm", root).Transform;
        var ball = host.Engine.CreateObject("Ball", parent).Transform;
        ball.LocalPosition = new Vector3(0, 0, 1);
        ball.SceneObject.AddComponent<SphereCollider>();
        // The step and the ray below make sure the collider is in the world at its starting place,
        // so the change is applied to a collider already in sync.
        host.Step();
        Assert.True(world.Raycast(new Vector3(0, 10, 1), -Vector3.UnitY, out _), "the ball is hit where it starts");

        change(root, parent, ball);
        Assert.True(world.Raycast(centre + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit), $"after a change of {name} the ball is hit at {centre}");
        // The ray comes straight down, so it meets the top of the sphere: with the root scaled by
        // 2 the radius is 1 and the hit is at Y = 1.
        Assert.Equal(centre.Y + radius, hit.Point.Y, 4);

        host.Step();
        // With auto sync off the ray cannot bring the collider up to date itself, so this hit
        // shows what the step left behind.
        world.AutoSyncTransforms = false;
        Assert.True(world.Raycast(centre + new Vector3(0, 10, 0), -Vector3.UnitY, out hit), "and after the next fixed step");
        Assert.Equal(centre.Y + radius, hit.Point.Y, 4);
    }

    [Fact]
    public void A_copy_of_a_collider_waiting_for_its_sync_follows_its_own_transform()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.Physics;
        var ball = host.Engine.CreateObject("Ball");
        ball.AddComponent<SphereCollider>();
        host.Step();

        // No step or query runs between this move and the cloning, so the copy is taken while the
        // ball's collider still has a change to sync.
        ball.Transform.Position = new Vector3(3, 0, 0);
        var copy = host.Engine.Instantiate(ball);
        host.Step();
        copy.Transform.Position = new Vector3(-3, 0, 0);

        Assert.True(world.Raycast(new Vector3(-3, 10, 0), -Vector3.UnitY, out var hit) && hit.Collider.SceneObject == copy);
        // The ball must still be at 3: moving the copy may not drag the source's collider along.
        Assert.True(world.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out hit) && hit.Collider.SceneObject == ball);
    }
}
