/*
 * Covers the object tree: transforms, lookup, destruction, cloning and layers. Each test builds a
 * small hierarchy in its own headless host and reads values right after changing them, without
 * stepping a frame. Vectors are compared through AssertNear, references by identity. Marker is a
 * component with a plain value, references inside and outside its object, a list and a flag set by
 * Awake, which gives the clone test one case of each kind to check.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Core;

public sealed class SceneGraphTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private GameEngine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, because rotations in single precision leave small errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain_and_re_parenting_keeps_the_world_pose_when_asked()
    {
        var parent = Engine.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Engine.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local +Z toward world +X; the parent's scale doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        // Setting the world position solves for the local one: 4 above the parent, divided by its
        // scale of 2, gives 2. The yaw does not affect height.
        child.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.LocalPosition);

        // By default the world pose is kept, so the parent's scale of 2 moves into the child's own
        // local scale.
        child.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);

        // Without keeping the pose, the local values stay as they are: the former world position
        // is now read as an offset from the parent.
        child.SetParent(parent, keepWorldPosition: false);
        AssertNear(new Vector3(10, 4, 0) + new Vector3(0, 0, 0), child.LocalPosition);
        // Putting a parent under its own child would close a loop in the tree, so it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Moving_a_parent_moves_every_cached_descendant()
    {
        var root = Engine.CreateObject("Root").Transform;
        var hips = Engine.CreateObject("Hips", root).Transform;
        var spine = Engine.CreateObject("Spine", hips).Transform;
        spine.LocalPosition = new Vector3(0, 1, 0);
        // This read matters beyond its result: it lets the position be cached, so the later checks
        // would catch a stale value.
        AssertNear(new Vector3(0, 1, 0), spine.Position);

        root.Position = new Vector3(0, 0, 5);
        AssertNear(new Vector3(0, 1, 5), spine.Position);
        // A quarter turn about Z takes local +Y to -X, so the offset (0, 1, 0) becomes (-1, 0, 0),
        // added to the root at z = 5.
        hips.LocalRotation = Rotation.Euler(0, 0, 90);
        AssertNear(new Vector3(-1, 0, 5), spine.Position);
    }

    [Fact]
    public void Objects_and_components_are_found_by_path_name_and_type()
    {
        var gear = Engine.CreateObject("Gear");
        var armature = Engine.CreateObject("Armature", gear.Transform);
        var hips = Engine.CreateObject("Hips", armature.Transform);
        var spine = Engine.CreateObject("Spine", hips.Transform);
        var marker = spine.AddComponent<Marker>();
        var hidden = Engine.CreateObject("Hidden");
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(spine.Transform, gear.Transform.Find("Armature/Hips/Spine"));
        // A path must name each level; leaving out Hips finds nothing.
        Assert.Null(gear.Transform.Find("Armature/Spine"));
        Assert.Same(spine, Engine.Find("Spine"));
        // The engine takes a bare name or a full path from the root, and passes over inactive
        // objects, as the next line shows.
        Assert.Same(spine, Engine.Find("Gear/Armature/Hips/Spine"));
        Assert.Null(Engine.Find("Hidden"));
        Assert.Same(marker, gear.GetComponentInChildren<Marker>());
        // The search upward begins with the object itself, which is where this marker sits. From
        // Armature it finds nothing, as the marker is below.
        Assert.Same(marker, spine.GetComponentInParent<Marker>());
        Assert.Null(armature.GetComponentInParent<Marker>());
        Assert.Equal([marker], Engine.FindObjectsOfType<Marker>());
        Assert.Equal([marker, hiddenMarker], Engine.FindObjectsOfType<Marker>(includeInactive: true));
        // The type argument makes both sides sequences of the interface, which shows that a search
        // by interface gives the same objects in the same order.
        Assert.Equal<IMarker>([marker, hiddenMarker], Engine.FindObjectsOfType<IMarker>(includeInactive: true));
        Engine.Destroy(hiddenMarker);
        Assert.Equal([marker], Engine.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.NotNull(gear.GetComponentInChildren<IMarker>());

        // Destroying an object takes its descendants and their components along, at once and
        // without a frame.
        Engine.Destroy(hips);
        Assert.False(spine.IsAlive);
        Assert.False(marker.IsAlive);
        Assert.Null(gear.Transform.Find("Armature/Hips"));
        Assert.Null(Engine.FindObjectOfType<Marker>());
    }

    [Fact]
    public void A_clone_copies_values_and_points_its_inner_references_at_the_copies()
    {
        var outside = Engine.CreateObject("Outside");
        var template = Engine.CreateObject("Beam");
        // Inactive before the component is added, so Awake does not run on the template; the last
        // assert relies on it.
        template.SetActive(false);
        template.Layer = Layers.Environment;
        var tip = Engine.CreateObject("Tip", template.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 2);
        var beam = template.AddComponent<Marker>();
        beam.Speed = 40f;
        beam.Tip = tip.Transform;
        beam.Target = outside;
        beam.Items.Add(1);

        var clone = Engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // The clone of an inactive template has to be switched on before its Awake runs.
        clone.SetActive(true);
        var copy = clone.GetComponent<Marker>()!;

        Assert.Equal("Beam(Clone)", clone.Name);
        Assert.Equal(Layers.Environment, clone.Layer);
        Assert.Equal(40f, copy.Speed);
        // Tip lies inside the template, so the copy must refer to the clone's own child. Target
        // lies outside and stays the same object.
        Assert.Same(clone.Transform.Find("Tip"), copy.Tip);
        Assert.Same(outside, copy.Target);
        Assert.NotSame(beam.Items, copy.Items);
        Assert.Equal([1], copy.Items);
        // The clone stands at (1, 2, 3) unrotated, and its tip is 2 further along Z.
        AssertNear(new Vector3(1, 2, 5), copy.Tip!.Position);
        Assert.True(copy.Awoken);
        Assert.False(beam.Awoken);
    }

    [Fact]
    public void Layers_have_names_and_masks_and_reject_bad_numbers()
    {
        Assert.Equal(6, Layers.NameToLayer("Environment"));
        Assert.Equal("Environment", Layers.LayerToName(Layers.Environment));
        // Environment is layer 6 and Default layer 0, so the mask is 64 + 1 = 65. The unknown name
        // adds no bit.
        Assert.Equal(1 << 6 | 1, Layers.GetMask("Environment", "Default", "Nothing"));
        Assert.Equal(-1, Layers.NameToLayer("Nothing"));
        var o = Engine.CreateObject("O");
        // 32 is one past the last bit of an int mask, and -1 is what a failed name lookup returns;
        // neither may be stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = -1);
    }

    private interface IMarker;

    private sealed class Marker : Component, IMarker
    {
        public float Speed { get; set; }

        public Transform? Tip { get; set; }

        public SceneObject? Target { get; set; }

        public List<int> Items { get; private set; } = [];

        public bool Awoken { get; private set; }

        protected internal override void Awake() => Awoken = true;

        /// <summary>
        /// Gives the copy a new list with the same elements, so that adding to one does not change
        /// the other.
        /// </summary>
        protected internal override void OnCloned(Component original) => Items = [.. ((Marker)original).Items];
    }
}
