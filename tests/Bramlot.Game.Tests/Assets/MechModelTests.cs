/*
 * Builds the mech's node hierarchy in a headless engine and checks what animation code needs from
 * it: bone names, visible pieces, proportions and mesh data. Gear makes each test's model from a
 * colour scheme, and the tests then reach nodes through paths from that root or through RigLookup.
 * Three recursive helpers and one renderer scan support them: CountNamed proves names unique or
 * absent, WorldBounds measures the posed figure, and Describe turns a tree into text so that two
 * builds can be compared. The pose test has to step the host before it measures anything.
 */
using System.Numerics;
using System.Text;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Assets;

public sealed class MechModelTests : IDisposable
{
    /// <summary>
    /// The paths below start with this name, so they resolve from the Gear object and not from the
    /// model node itself.
    /// </summary>
    private const string Model = "VarkelAnimated";
    private const string Arms = Model + "/Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)/Varkel_Arms_Armature";
    private const string Legs = Model + "/Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature";
    private const string Chest = Model + "/Module_Varkel_Chest(Dromik)/Varkel_Chest(Dromik)/Varkel_Chest_Armature";
    private const string Head = Model + "/Module_Varkel_Head_Dromik/Varkel_Head_Dromik/Varkel_Head_Dromik_Armature";
    private const string Sword = Model + "/Varkel_Sword(Dromik)";

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a model under a fresh object and checks that the returned node is the one the path
    /// lookups will reach.
    /// </summary>
    private SceneObject Gear(MechScheme scheme, string name = "Player Gear")
    {
        var gear = host.Engine.CreateObject(name);
        var model = MechModel.Build(host.Engine, gear.Transform, scheme);
        Assert.Same(gear.Transform.Find(Model), model);
        return gear;
    }

    /// <summary>
    /// The same bone may appear twice, once as a direct lookup and once as a recursive one, because
    /// both ways must succeed. Names containing slashes are paths and go only through the direct
    /// lookup.
    /// </summary>
    public static TheoryData<string, string, bool> Lookups => new()
    {
        // start (path from the Gear), name looked up, recursive?
        { "", Model, false },
        { Model, "Module_Varkel_Arms_Dromik", false },
        { Model + "/Module_Varkel_Arms_Dromik", "Varkel_Arms(Dromik)/Varkel_Arms_Armature", false },
        { Arms, "UpperArm_R", false }, { Arms, "LowerArm_R", false }, { Arms, "Elbow_R", false }, { Arms, "Hand_R", false },
        { Arms, "UpperArm_L", false }, { Arms, "LowerArm_L", false }, { Arms, "Elbow_L", false }, { Arms, "Hand_L", false },
        { Arms, "Shoulder_R", true }, { Arms, "UpperArm_R", true }, { Arms, "Hand_R", true },
        { Model, "Module_Varkel_Legs(Dromik)", false },
        { Model + "/Module_Varkel_Legs(Dromik)", "Varkel_Legs(Dromik)/Varkel_Legs_Armature", false },
        { Legs, "UpperLeg_R", false }, { Legs, "UpperLeg_L", false }, { Legs, "LowerLeg_R", false }, { Legs, "LowerLeg_L", false },
        { Legs, "Hips", true }, { Legs, "UpperLeg_R", true }, { Legs, "LowerLeg_L", true },
        { Legs, "Foot_R", true }, { Legs, "Foot_L", true }, { Legs, "Toes_R", true }, { Legs, "Toes_L", true },
        { Legs, "FootInt_R", true }, { Legs, "FootInt_L", true },
        { Model, "Module_Varkel_Chest(Dromik)", false },
        { Model + "/Module_Varkel_Chest(Dromik)", "Varkel_Chest(Dromik)/Varkel_Chest_Armature", false },
        { Chest, "Chest", false }, { Chest, "Spine", true }, { Chest, "Chest", true },
        { Model, "Module_Varkel_Head_Dromik", false },
        { Model + "/Module_Varkel_Head_Dromik", "Varkel_Head_Dromik", false },
        { Model + "/Module_Varkel_Head_Dromik/Varkel_Head_Dromik", "Varkel_Head_Dromik_Armature", false },
        { Model, "Head", true }, { Model, "Chest", true },
        { Model, "Varkel_Tail_Dromik", false }, { Model, "Varkel_Sword(Dromik)", false },
        { Model, "Varkel_Tail_Dromik", true }, { Model, "Varkel_Sword(Dromik)", true },
        { Sword, "[Hardpoint]Sword/SaberBlade_Complete", false }, { Model, "SaberBlade_Complete", true },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Every_lookup_of_the_rig_finds_the_one_node_of_that_name(string start, string name, bool recursive)
    {
        var gear = Gear(MechScheme.Player).Transform;
        // An empty start stands for the Gear itself.
        var from = start.Length == 0 ? gear : gear.Find(start);
        Assert.NotNull(from);

        var found = recursive ? RigLookup.FindBoneRecursive(from, name) : RigLookup.Direct(from, name);

        Assert.NotNull(found);
        // Keeps the last path segment: "Varkel_Arms(Dromik)/Varkel_Arms_Armature" becomes
        // "Varkel_Arms_Armature". Without a slash LastIndexOf gives -1, so the slice starts at 0
        // and keeps the whole name.
        var leaf = name[(name.LastIndexOf('/') + 1)..];
        Assert.Equal(leaf, found.SceneObject.Name);
        // The count covers the whole Gear, not just the subtree searched, so a recursive search
        // from the root cannot stop at a different node of the same name.
        Assert.Equal(1, CountNamed(gear, leaf));
    }

    [Fact]
    public void Names_the_poses_try_first_or_reject_are_absent()
    {
        var gear = Gear(MechScheme.Enemy).Transform;
        foreach (var name in new[] { "UpperArm.R", "LowerArm.R", "Hand.R", "SaberBlade" })
        {
            // Names must match in full, so "SaberBlade_Complete" does not count as "SaberBlade".
            Assert.Equal(0, CountNamed(gear, name));
        }
    }

    [Fact]
    public void Every_bone_a_pose_writes_carries_its_own_visible_piece()
    {
        var gear = Gear(MechScheme.Player).Transform;
        string[] bones =
        [
            "UpperArm_R", "LowerArm_R", "Elbow_R", "Hand_R", "Shoulder_R", "UpperArm_L", "LowerArm_L", "Elbow_L", "Hand_L",
            "Hips", "UpperLeg_R", "UpperLeg_L", "LowerLeg_R", "LowerLeg_L", "Foot_R", "Foot_L", "Toes_R", "Toes_L", "FootInt_R", "FootInt_L",
            "Chest", "Spine", "Head", "Varkel_Tail_Dromik", "Varkel_Sword(Dromik)", "SaberBlade_Complete",
        ];
        foreach (var name in bones)
        {
            var bone = RigLookup.FindBoneRecursive(gear, name)!;
            // Only direct children count, so a bone cannot pass on a piece that belongs to a bone
            // further down the chain. The pattern also rejects a renderer with no mesh or with an
            // empty one.
            var pieces = bone.Children.Where(c => c.SceneObject.GetComponent<MeshRenderer>() is { Mesh.TriangleCount: > 0 }).ToList();
            Assert.True(pieces.Count > 0, $"{name} has no piece of its own");
        }

        // The blade draws on its own node, in the scheme's glowing blade material.
        var blade = gear.Find(Sword + "/[Hardpoint]Sword/SaberBlade_Complete")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Requires the very instance the scheme hands out, not merely an equal material.
        Assert.Same(MechScheme.Player.MaterialFor(MechSurface.Blade), blade.Material);
        Assert.True(blade.Material!.EmissionEnabled);
        Assert.NotEqual(Engine.Mathematics.Color.Black, blade.Material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void After_the_idle_pose_the_mech_stands_two_metres_tall_on_its_soles_with_the_arms_lowered_and_forward()
    {
        var gear = Gear(MechScheme.Player);
        // Moving the Gear off the origin in X and Z makes the checks work on world positions,
        // while Y stays 0 so that the soles should still rest at height 0.
        gear.Transform.Position = new Vector3(3f, 0f, -2f);
        var pose = gear.AddComponent<VarkelIdlePose>();
        // The pose is applied during a step, so the measurements have to come after it.
        host.Step();

        Assert.True(pose.IsInitialized);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level != LogLevel.Info);

        // The blade is left out because its reach would otherwise count towards the body's height
        // and width.
        var (min, max) = WorldBounds(gear.Transform, except: "SaberBlade_Complete");
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y - min.Y, 1.9f, 2.2f);
        Assert.InRange(max.X - min.X, 0.7f, 1.1f);

        var arms = gear.Transform.Find(Arms)!;
        foreach (var side in new[] { "R", "L" })
        {
            var shoulder = arms.Find("UpperArm_" + side)!.Position;
            var elbow = arms.Find("Elbow_" + side)!.Position;
            var hand = arms.Find("Hand_" + side)!.Position;
            Assert.True(shoulder.Y > elbow.Y && elbow.Y > hand.Y, $"the {side} arm does not hang down");
            // Forward is read as a larger world Z, which works because the test moves the Gear but
            // does not turn it.
            Assert.True(hand.Z > shoulder.Z + 0.05f, $"the {side} hand is not forward of its shoulder");

            // The hand's piece lies below the wrist, where the forearm points.
            var (handMin, _) = WorldBounds(arms.Find("Hand_" + side)!, except: null);
            // The hand node marks the wrist, so its lowest vertex must reach more than 0.05 below
            // that point.
            Assert.True(handMin.Y < hand.Y - 0.05f);
        }
    }

    [Fact]
    public void Two_builds_give_the_same_hierarchy_and_mesh_data_and_share_each_schemes_materials()
    {
        var a = Gear(MechScheme.Player);
        var b = Gear(MechScheme.Player);
        // The different object name does not disturb the comparison, since Describe starts at the
        // model node beneath it.
        var c = Gear(MechScheme.Enemy, "Enemy Gear");

        Assert.Equal(Describe(a.Transform, withMaterials: false), Describe(b.Transform, withMaterials: false));
        Assert.Equal(Describe(a.Transform, withMaterials: false), Describe(c.Transform, withMaterials: false));
        Assert.Equal(Describe(a.Transform, withMaterials: true), Describe(b.Transform, withMaterials: true));
        // The two schemes must share their shape and differ only once materials are included,
        // which also shows that the flag has an effect.
        Assert.NotEqual(Describe(a.Transform, withMaterials: true), Describe(c.Transform, withMaterials: true));

        var ra = new List<MeshRenderer>();
        var rb = new List<MeshRenderer>();
        a.GetComponentsInChildren(ra);
        b.GetComponentsInChildren(rb);
        Assert.True(ra.Count > 30);
        // Pairing by index relies on both lists coming out in the same order, which the equal
        // hierarchies checked above support. Identity is required here, so repeated builds must
        // reuse meshes and materials.
        for (var i = 0; i < ra.Count; i++)
        {
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Same(ra[i].Material, rb[i].Material);
        }
    }

    [Fact]
    public void Every_piece_is_a_closed_outward_facing_shell()
    {
        var gear = Gear(MechScheme.Player);
        var renderers = new List<MeshRenderer>();
        // Distinct measures a mesh once even when several renderers share it.
        gear.GetComponentsInChildren(renderers);
        // The blade's halo is light added over the picture, open planes, not a solid piece.
        foreach (var mesh in renderers.Where(r => r.Material!.Blend == Engine.Rendering.BlendMode.Opaque).Select(r => r.Mesh!).Distinct())
        {
            // The divergence theorem: a closed shell whose faces point outward encloses a positive volume.
            double volume = 0;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // Adds the signed volume of the tetrahedron between the origin and this triangle.
                // The corners (1,0,0), (0,1,0), (0,0,1) give 1/6, and the reverse winding gives
                // -1/6. Over a closed shell the parts outside the solid cancel, so the position of
                // the origin does not matter.
                volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]])) / 6.0;
            }

            Assert.True(volume > 0, $"{mesh.Name} faces inward (volume {volume})");
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        }
    }

    /// <summary>
    /// Counts the starting node as well as everything beneath it.
    /// </summary>
    private static int CountNamed(Transform node, string name)
    {
        var count = node.SceneObject.Name == name ? 1 : 0;
        foreach (var child in node.Children)
        {
            count += CountNamed(child, name);
        }

        return count;
    }

    /// <summary>
    /// Finds the box around all mesh vertices under root in world space, optionally leaving out one
    /// named node and its direct children.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(Transform root, string? except)
    {
        // The limits start inside out so that the first vertex replaces both. If nothing is
        // measured they stay that way, with Min above Max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            // Checking the parent too drops pieces hung directly on the excluded node, which are
            // separate objects with their own names.
            if (except is not null && (r.SceneObject.Name == except || r.Transform.Parent?.SceneObject.Name == except))
            {
                continue;
            }

            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh!.Vertices)
            {
                // Transforming every vertex keeps the box tight for rotated bones, where
                // transforming a mesh's own box would make it too large.
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        return (min, max);
    }

    /// <summary>
    /// Writes one line per node, parent before children, so equal strings mean the same names,
    /// order, nesting, local transforms and mesh summaries.
    /// </summary>
    private static string Describe(Transform gear, bool withMaterials)
    {
        var text = new StringBuilder();
        void Walk(Transform node, int depth)
        {
            // The indent is part of the compared text: without it, a child and a following sibling
            // would read the same.
            text.Append(' ', depth).Append(node.SceneObject.Name).Append(' ').Append(node.LocalPosition).Append(node.LocalRotation).Append(node.LocalScale);
            if (node.SceneObject.GetComponent<MeshRenderer>() is { } r)
            {
                text.Append(" mesh ").Append(r.Mesh!.Name).Append(' ').Append(r.Mesh.VertexCount).Append(' ').Append(r.Mesh.BoundsCenter).Append(r.Mesh.BoundsExtents);
                if (withMaterials)
                {
                    text.Append(' ').Append(r.Material!.Name).Append(r.Material.Color);
                }
            }

            text.AppendLine();
            foreach (var child in node.Children)
            {
                Walk(child, depth + 1);
            }
        }

        // Starting at the model keeps the Gear's own name and position out of the result.
        Walk(gear.Find(Model)!, 0);
        return text.ToString();
    }
}
