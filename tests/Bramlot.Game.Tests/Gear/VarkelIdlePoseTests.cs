/*
 * Tests how VarkelIdlePose finds its bones and writes the standing pose, and the RigLookup
 * searches on the same kind of rig. A test builds a RigFixture Gear in the headless host, adds the
 * pose component and steps the host, since binding happens during the first step. It then reads
 * node transforms, IsInitialized and the log. Changes to the rig or to the component's settings
 * therefore have to come before that first step.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Gear;

public sealed class VarkelIdlePoseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so objects and log messages do
    /// not leak from one case to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Null when the Gear was built without arms.
    /// </summary>
    private static Transform Arms(SceneObject gear) => gear.Transform.Find("VarkelAnimated/Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)/Varkel_Arms_Armature")!;

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Hips exists deeper in the model but gives null, since only the first path segment's direct
    /// child counts. The blade path likewise fails from the model and matches from the sword, whose
    /// direct child is the hardpoint.
    /// </summary>
    public static TheoryData<string, string, string?> Lookups => new()
    {
        // start node (path from the Gear), name, expected path of the match from the Gear (null: none)
        { "VarkelAnimated", "Module_Varkel_Legs(Dromik)", "VarkelAnimated/Module_Varkel_Legs(Dromik)" },
        { "VarkelAnimated", "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)", "VarkelAnimated/Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)" },
        { "VarkelAnimated", "Hips", null },
        { "VarkelAnimated", "[Hardpoint]Sword/SaberBlade_Complete", null },
        { "VarkelAnimated/Varkel_Sword(Dromik)", "[Hardpoint]Sword/SaberBlade_Complete", "VarkelAnimated/Varkel_Sword(Dromik)/[Hardpoint]Sword/SaberBlade_Complete" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Direct_lookups_search_only_direct_children_and_follow_paths(string start, string name, string? expected)
    {
        var gear = RigFixture.Gear(host.Engine);
        var from = gear.Transform.Find(start);

        var found = RigLookup.Direct(from, name);

        // A null expectation passes only if nothing was found; otherwise it must be the very same
        // node, not one of equal name.
        Assert.Same(expected is null ? null : gear.Transform.Find(expected), found);
    }

    [Fact]
    public void The_recursive_lookup_is_depth_first_pre_order_and_exact()
    {
        var root = host.Engine.CreateObject("Spine").Transform;
        var a = RigFixture.Node(host.Engine, root, "A");
        var deepInA = RigFixture.Node(host.Engine, RigFixture.Node(host.Engine, a, "A1"), "Target");
        // Added after A and closer to the root, so a breadth-first search would return this node,
        // while depth-first goes through A and A1 to the deeper one first.
        RigFixture.Node(host.Engine, root, "Target");

        // The start node itself counts as a match.
        Assert.Same(root, RigLookup.FindBoneRecursive(root, "Spine"));
        Assert.Same(deepInA, RigLookup.FindBoneRecursive(root, "Target"));
        // Differing case, a mere prefix and a null start each give null rather than a near match
        // or an exception.
        Assert.Null(RigLookup.FindBoneRecursive(root, "target"));
        Assert.Null(RigLookup.FindBoneRecursive(root, "Targ"));
        Assert.Null(RigLookup.FindBoneRecursive(null, "Target"));
    }

    [Fact]
    public void Start_binds_and_writes_the_standing_pose_and_offsets_the_spine_from_its_captured_rotation()
    {
        var gear = RigFixture.Gear(host.Engine);
        var spine = gear.Transform.FindDeep("Spine")!;
        // Read before the component exists, so it is the rig's 10-degree tilt and not a posed
        // value.
        var captured = spine.LocalRotation;
        var pose = gear.AddComponent<VarkelIdlePose>();
        host.Step();

        Assert.True(pose.IsInitialized);
        var arms = Arms(gear);
        var upperR = arms.Find("UpperArm_R")!;
        Assert.Equal(new Vector3(0.217f, 1.449f, 0f), upperR.LocalPosition);
        AssertSameRotation(Rotation.Euler(-892, 285, -5), upperR.LocalRotation);
        AssertSameRotation(Rotation.Euler(-170, 78, 17), arms.Find("LowerArm_L")!.LocalRotation);
        Assert.Equal(new Vector3(-0.296f, 1.084f, 0.068f), arms.Find("Hand_L")!.LocalPosition);
        // The 5-degree offset multiplies on the right, so it turns about the spine's own tilted
        // axis.
        AssertSameRotation(captured * Rotation.Euler(5, 0, 0), spine.LocalRotation);

        // Applying it again leaves the spine where one application put it.
        pose.ApplyIdlePose();
        AssertSameRotation(captured * Rotation.Euler(5, 0, 0), spine.LocalRotation);

        // The reset brings rotations back but leaves positions as posed: the upper arm returns to
        // identity yet stays at (0.217, 1.449, 0).
        pose.ResetToOriginalPose();
        AssertSameRotation(captured, spine.LocalRotation);
        AssertSameRotation(Quaternion.Identity, upperR.LocalRotation);
        Assert.Equal(new Vector3(0.217f, 1.449f, 0f), upperR.LocalPosition);
        Assert.True(host.LogSink.Contains("[IdlePose] Resetting to original pose"));
    }

    [Fact]
    public void Without_the_arms_module_nothing_binds_and_each_message_is_logged_once()
    {
        var gear = RigFixture.Gear(host.Engine, withArms: false);
        var pose = gear.AddComponent<VarkelIdlePose>();
        // Three frames rather than one, so a message repeated on every frame would break the
        // single-match checks below.
        host.Step(3);

        Assert.False(pose.IsInitialized);
        Assert.Single(host.LogSink.Messages, m => m == "[IdlePose] Could not find required bones for idle pose!");
        Assert.Single(host.LogSink.Messages, m => m == "[IdlePose] Failed to initialize bones!");
    }

    [Fact]
    public void Only_direct_children_of_the_armature_are_posed()
    {
        var gear = RigFixture.Gear(host.Engine);
        var arms = Arms(gear);
        var nestedElbow = RigFixture.Node(host.Engine, arms.Find("UpperArm_R")!, "Elbow_R");
        // With the armature's own Elbow_R gone, the name exists only one level deeper, where a
        // recursive search would still find and pose it.
        host.Engine.Destroy(arms.Find("Elbow_R")!.SceneObject);
        gear.AddComponent<VarkelIdlePose>();
        host.Step();

        Assert.Equal(Vector3.Zero, nestedElbow.LocalPosition);
        AssertSameRotation(Quaternion.Identity, nestedElbow.LocalRotation);
    }

    [Fact]
    public void A_model_beside_the_component_is_found_after_a_warning()
    {
        var holder = host.Engine.CreateObject("Holder");
        var gear = RigFixture.Gear(host.Engine);
        gear.Transform.SetParent(holder.Transform);
        var poser = host.Engine.CreateObject("Poser", holder.Transform);
        // Moves the model out of the Gear to sit beside the poser, so it can be reached only
        // through the poser's parent.
        gear.Transform.Find("VarkelAnimated")!.SetParent(holder.Transform);
        var pose = poser.AddComponent<VarkelIdlePose>();
        host.Step();

        Assert.True(pose.IsInitialized);
        Assert.True(host.LogSink.Contains("[IdlePose] VarkelAnimated not found in direct children! Looking in parent..."));
    }

    [Fact]
    public void With_the_pose_switched_off_nothing_binds_and_requests_write_nothing()
    {
        var gear = RigFixture.Gear(host.Engine);
        var pose = gear.AddComponent<VarkelIdlePose>();
        // Cleared before the first step, because that is when the pose would bind.
        pose.applyIdlePose = false;
        host.Step();
        // An explicit request must also leave the arm at the rig's zero position.
        pose.ApplyIdlePose();

        Assert.False(pose.IsInitialized);
        Assert.Equal(Vector3.Zero, Arms(gear).Find("UpperArm_R")!.LocalPosition);
    }
}
