/*
 * Tests the queries of the physics world through a headless engine: ray casts, sphere overlaps and
 * checks, with their filters, result buffers and handling of broken input. Further tests follow
 * colliders as they are moved, disabled, cloned and destroyed, mostly without a step in between,
 * because by default a query sees transform changes itself. Scenes are built from the Arena
 * helpers, whose boxes take full sizes, so a box of size 1 reaches 0.5 from its centre. The
 * expected distances follow from that.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private static readonly Quaternion turned = Rotation.Euler(0, 30, 0);

    /// <summary>
    /// Each row builds one collider and gives a ray with the distance and normal it should report.
    /// Directions need not have length 1: the capsule's side is hit with a direction of length 3,
    /// and the distance is still 3.5 in world units.
    /// </summary>
    private static readonly Dictionary<string, (Func<GameEngine, Collider> Build, Vector3 Origin, Vector3 Direction, float Distance, Vector3 Normal)> rays = new()
    {
        ["face of a turned box"] = (
            e => Arena.Box(e, "Box", new Vector3(10, 1, 0), new Vector3(2, 2, 2), turned),
            new Vector3(10, 1, 0) + Vector3.Transform(-Vector3.UnitX * 10, turned),
            Vector3.Transform(Vector3.UnitX, turned),
            9f,
            Vector3.Transform(-Vector3.UnitX, turned)),
        ["sphere scaled by its parent"] = (
            e =>
            {
                // The parent's scale acts on the child's offset and on its radius: the centre
                // lands at Z = 5 + 2 * 1 = 7 and the radius grows from 0.5 to 1, so a ray from Y =
                // 5 travels 4.
                var parent = e.CreateObject("Parent");
                parent.Transform.Position = new Vector3(0, 0, 5);
                parent.Transform.LocalScale = new Vector3(2, 2, 2);
                var child = e.CreateObject("Ball", parent.Transform);
                child.Transform.LocalPosition = new Vector3(0, 0, 1);
                return child.AddComponent<SphereCollider>();
            },
            new Vector3(0, 5, 7),
            -Vector3.UnitY,
            4f,
            Vector3.UnitY),
        ["end of a capsule along Z"] = (
            e => LyingCapsule(e),
            new Vector3(0, 1, -10),
            Vector3.UnitZ,
            8f,
            -Vector3.UnitZ),
        ["side of a capsule along Z"] = (
            e => LyingCapsule(e),
            new Vector3(0, 5, 1),
            -Vector3.UnitY * 3,
            3.5f,
            Vector3.UnitY),
        ["floor from above"] = (
            e => Arena.Ground(e),
            new Vector3(30, 10, -40),
            -Vector3.UnitY,
            10f,
            Vector3.UnitY),
        ["character mover"] = (
            e => Arena.Mover(e, Vector3.Zero),
            new Vector3(5, 1, 0),
            -Vector3.UnitX,
            4.5f,
            Vector3.UnitX),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// empty world, closed again by Dispose.
    /// </summary>
    private readonly HeadlessHost host = new(0.02f);

    private GameEngine Engine => host.Engine;

    public static TheoryData<string> Rays => [.. rays.Keys];

    public void Dispose() => host.Dispose();

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_cast_reports_the_collider_point_normal_and_distance(string name)
    {
        var (build, origin, direction, distance, normal) = rays[name];
        var collider = build(Engine);

        Assert.True(Engine.Physics.Raycast(origin, direction, out var hit), name);

        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"{name}: normal {hit.Normal}");
        // The point is worked out from the normalised direction, so it also catches a distance
        // measured in multiples of the direction's length.
        Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), hit.Point) < 1e-3f, $"{name}: point {hit.Point}");
        // The same ray cut 0.01 short of the surface must miss, which shows that the maximum
        // distance is respected.
        Assert.False(Engine.Physics.Raycast(origin, direction, out _, distance - 0.01f), $"{name}: reached past its end");
        // Turned round, the ray has the collider behind it and must find nothing.
        Assert.False(Engine.Physics.Raycast(origin, -direction, out _), $"{name}: hit behind the origin");
    }

    [Fact]
    public void Ray_casts_filter_by_layer_number_and_name_and_by_trigger_and_sort_all_hits_nearest_first()
    {
        // The boxes are created out of order along X, so sorted results cannot come from the order
        // of creation. Their near faces are at 2.5, 5.5, 8.5, 1 and 4.
        Arena.Box(Engine, "Near", new Vector3(3, 0, 0), Vector3.One, layer: Layers.Default);
        Arena.Box(Engine, "Wall", new Vector3(6, 0, 0), Vector3.One, layer: Layers.Environment);
        Arena.Box(Engine, "Far", new Vector3(9, 0, 0), Vector3.One, layer: 9);
        Arena.Box(Engine, "Hidden", new Vector3(1.5f, 0, 0), Vector3.One, layer: Layers.IgnoreRaycast);
        Arena.Box(Engine, "Zone", new Vector3(4.5f, 0, 0), Vector3.One, layer: Layers.Default).IsTrigger = true;
        var physics = Engine.Physics;
        var hits = new List<RaycastHit>();

        // By default both the trigger and the box on the IgnoreRaycast layer are left out.
        Assert.Equal(["Near", "Wall", "Far"], Names(physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits), hits));
        Assert.Equal(["Near", "Zone", "Wall", "Far"], Names(physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, triggers: QueryTriggers.Collide), hits));
        Assert.Equal(["Wall"], Names(physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, layerMask: Layers.GetMask("Environment")), hits));
        Assert.Equal(["Far"], Names(physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, layerMask: Layers.MaskOf(9)), hits));
        // The full mask brings back the box on the IgnoreRaycast layer, but the trigger stays out
        // because that filter is separate.
        Assert.Equal(["Hidden", "Near", "Wall", "Far"], Names(physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, layerMask: Layers.AllMask), hits));
        // The limit applies to the surface hit, not the centre: Wall is hit at 5.5 and counts, Far
        // at 8.5 does not.
        Assert.Equal(["Near", "Wall"], Names(physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, maxDistance: 6f), hits));

        // Four colliders match but the buffer has room for two. The nearest two must be kept, and
        // the returned count is what was written.
        Span<RaycastHit> two = new RaycastHit[2];
        Assert.Equal(2, physics.RaycastAll(Vector3.Zero, Vector3.UnitX, two, triggers: QueryTriggers.Collide));
        Assert.Equal(["Near", "Zone"], [two[0].SceneObject.Name, two[1].SceneObject.Name]);

        // Near stands in front of Wall, but the mask excludes it, so the ray passes through and
        // reports the face at 5.5.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var first, layerMask: Layers.GetMask("Environment")));
        Assert.Equal("Wall", first.SceneObject.Name);
        Assert.Equal(5.5f, first.Distance, 4);
    }

    [Fact]
    public void A_sphere_overlap_finds_what_touches_it_by_layer_and_trigger()
    {
        // The query sphere has radius 2 around the origin. Box begins at 1.5, Ball at 1.9, Gear at
        // 1.7, Zone at 1.1 and Wall at 1.4, so they reach into it; the centres of Ball and Gear
        // lie outside, so testing centres alone would lose them. The box out of reach begins at
        // 4.5.
        Arena.Box(Engine, "Box", new Vector3(2, 0, 0), new Vector3(1, 1, 1), layer: Layers.Default);
        var ball = Engine.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, 2.4f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Arena.Mover(Engine, new Vector3(-2.2f, -1, 0), "Gear");
        var zone = Arena.Box(Engine, "Zone", new Vector3(0, 0, -1.6f), new Vector3(1, 1, 1), layer: Layers.Default);
        zone.IsTrigger = true;
        Arena.Box(Engine, "Out of reach", new Vector3(0, 0, 5), Vector3.One, layer: Layers.Default);
        Arena.Box(Engine, "Wall", new Vector3(0, 1.9f, 0), Vector3.One, layer: Layers.Environment);
        var found = new List<Collider>();
        var physics = Engine.Physics;

        physics.OverlapSphere(Vector3.Zero, 2f, found);
        // Names are sorted before the comparison, so the test does not depend on the order in
        // which overlaps are reported.
        Assert.Equal(["Ball", "Box", "Gear", "Wall"], found.Select(c => c.Name).Order());
        physics.OverlapSphere(Vector3.Zero, 2f, found, triggers: QueryTriggers.Collide);
        Assert.Contains("Zone", found.Select(c => c.Name));
        physics.OverlapSphere(Vector3.Zero, 2f, found, Layers.GetMask("Environment"));
        Assert.Equal(["Wall"], found.Select(c => c.Name));

        Span<Collider> one = new Collider[1];
        // A buffer with one place gets one collider although four match, and the count says one.
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 2f, one));
        // This sphere reaches Z = 4.7, past the box face at 4.5. The last check, from 3.9, reaches
        // only 4.4 and also stays clear of Ball, which ends at 2.9.
        Assert.True(physics.CheckSphere(new Vector3(0, 0, 4.2f), 0.5f));
        Assert.False(physics.CheckSphere(new Vector3(0, 0, 4.2f), 0.5f, Layers.MaskOf(3)));
        Assert.False(physics.CheckSphere(new Vector3(0, 0, 3.9f), 0.5f));
    }

    [Fact]
    public void Colliders_follow_their_transforms_and_leave_the_queries_when_disabled_or_destroyed()
    {
        var box = Arena.Box(Engine, "Box", new Vector3(5, 0, 0), Vector3.One);
        var physics = Engine.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        // No step follows this move: the next query has to see it, both by missing the old place
        // and by hitting the new one.
        box.Transform.Position = new Vector3(0, 0, 5);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        // A scale of 4 along Z gives a half length of 2, so the near face moves from 4.5 to 3.
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3f, hit.Distance, 4);

        box.Enabled = false;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // The component is enabled again before the object is switched off, so each switch is
        // tested by itself.
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SceneObject.SetActive(true);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Engine.Destroy(box.SceneObject);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Destroying takes the collider out at once, without waiting for a step.
        Assert.Equal(0, physics.ColliderCount);
    }

    [Fact]
    public void Clones_of_colliders_and_movers_join_the_world_on_their_own()
    {
        var template = Arena.Box(Engine, "Template", new Vector3(5, 0, 0), Vector3.One);
        template.IsTrigger = true;
        var gear = Arena.Mover(Engine, new Vector3(0, 0, 10));
        var physics = Engine.Physics;

        // The template is a trigger, so the ray casts below ask for triggers; with the default
        // filter they would pass it by.
        var shot = Engine.Instantiate(template.SceneObject, new Vector3(0, 0, -5), Quaternion.Identity);
        var twin = Engine.Instantiate(gear.SceneObject, new Vector3(10, 0, 10), Quaternion.Identity).GetComponent<CharacterMover>()!;
        // Two boxes and two movers: each mover counts as a collider too.
        Assert.Equal(4, physics.ColliderCount);
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, triggers: QueryTriggers.Collide));
        Assert.Same(shot.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggers.Collide));
        Assert.Same(template, hit.Collider);

        // The twin starts at X = 10 and runs towards the gear at X = 0. It stops when the centres
        // are two radii of 0.5 plus the skin width apart, and the gear must not be pushed.
        twin.Move(new Vector3(-20, 0, 0));
        Assert.Equal(new Vector3(0, 1, 10), gear.WorldCenter);
        Assert.Equal(1f + gear.SkinWidth, twin.Transform.Position.X, 3);

        Engine.Destroy(shot);
        // Destroying the clone must leave the template in the world, which leaves three colliders.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, triggers: QueryTriggers.Collide));
        Assert.Equal(3, physics.ColliderCount);
    }

    [Fact]
    public void Without_auto_sync_queries_see_moved_colliders_after_the_next_step()
    {
        var box = Arena.Box(Engine, "Box", new Vector3(5, 0, 0), Vector3.One);
        var physics = Engine.Physics;
        physics.AutoSyncTransforms = false;

        box.Transform.Position = new Vector3(0, 0, 5);
        // With auto sync off the ray still hits the box at its old place, although its transform
        // has moved; the step below brings the two together.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        host.Step();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Broken_input_finds_nothing_and_a_collider_with_a_broken_transform_is_set_aside()
    {
        var box = Arena.Box(Engine, "Box", new Vector3(5, 0, 0), Vector3.One);
        Arena.Box(Engine, "Other", new Vector3(0, 0, 5), Vector3.One);
        var physics = Engine.Physics;
        var found = new List<Collider>();

        // Zero or infinite directions, NaN values and a negative radius give an empty result
        // rather than an exception.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.False(physics.Raycast(Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 0), out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, float.NaN));
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, -1f, found));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, float.NaN, 0), 10f, found));

        // One bad transform takes only its own collider out of the queries; the other box is still
        // found.
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(host.LogSink.Contains("[BoxCollider] 'Box' has a position, rotation or scale that is not finite"));
        // Steps must also run with the broken transform in place, since they sync colliders as
        // well.
        host.Step(3);

        // A finite position is enough to bring the same collider back, with no need to enable or
        // add it again.
        box.Transform.Position = new Vector3(5, 0, 0);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// The capsule lies along Z around (0, 1, 0). Height includes the caps, so it ends at Z = -2
    /// and 2, and its default radius of 0.5 puts the top at Y = 1.5.
    /// </summary>
    private static CapsuleCollider LyingCapsule(GameEngine e)
    {
        var o = e.CreateObject("Log");
        o.Transform.Position = new Vector3(0, 1, 0);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleCollider.Axis.Z;
        capsule.Height = 4f;
        return capsule;
    }

    /// <summary>
    /// The count comes from the query that has just filled the list. As the tests reuse one list,
    /// the equality also shows that a query replaces earlier results instead of adding to them.
    /// </summary>
    private static List<string> Names(int count, List<RaycastHit> hits)
    {
        Assert.Equal(count, hits.Count);
        return hits.Select(h => h.SceneObject.Name).ToList();
    }
}
