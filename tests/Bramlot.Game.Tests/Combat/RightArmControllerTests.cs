/*
 * Checks how the right arm controller finds its bones on a mech and how it brings the upper arm
 * back to rest. Binding happens in the frames after the component is added, so each test arranges
 * the rig first, adds the component, steps the host and then looks at the bone fields and the log.
 * The rest pose is read from the upper arm at that moment, so a test that wants a different
 * current pose has to set it after that step. The failure cases break one part of the rig and
 * expect an exact message and unbound bones.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Assets;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Tests.Gear;

namespace Bramlot.Game.Tests.Combat;

public sealed class RightArmControllerTests : IDisposable
{
    /// <summary>
    /// The path runs from the node that holds the model down to the armature, whose children
    /// include the upper arm, lower arm, elbow and hand; one renamed level is enough to break it.
    /// </summary>
    private const string ArmsPath = "VarkelAnimated/Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)/Varkel_Arms_Armature";
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares whole messages, so a count of 1 proves both the exact wording and that the message
    /// was not repeated on later frames.
    /// </summary>
    private int Logged(string message) => host.LogSink.Entries.Count(e => e.Message == message);

    [Fact]
    public void On_the_built_mech_it_binds_the_five_right_arm_bones_and_keeps_the_resting_upper_arm()
    {
        var gear = host.Engine.CreateObject("Player Gear");
        MechModel.Build(host.Engine, gear.Transform, MechScheme.Player);
        var arm = gear.AddComponent<RightArmController>();
        host.Step();

        var arms = gear.Transform.Find(ArmsPath)!;
        Assert.Same(arms.Find("UpperArm_R"), arm.upperArm_R);
        Assert.Same(arms.Find("LowerArm_R"), arm.lowerArm_R);
        Assert.Same(arms.Find("Elbow_R"), arm.elbow_R);
        Assert.Same(arms.Find("Hand_R"), arm.hand_R);
        // The shoulder is looked up at any depth below the armature, while the other four bones
        // are its direct children.
        Assert.Same(arms.FindDeep("Shoulder_R"), arm.shoulder_R);
        Assert.Equal(arm.upperArm_R!.LocalEulerAngles, arm.originalRotation);
        Assert.All([arm.originalRotation.X, arm.originalRotation.Y, arm.originalRotation.Z], a => Assert.InRange(a, 0f, 360f));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_reset_sweeps_each_angle_without_wrapping_and_ends_exactly_at_rest()
    {
        var gear = RigFixture.Gear(host.Engine);
        var upper = gear.Transform.Find(ArmsPath + "/UpperArm_R")!;
        upper.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var arm = gear.AddComponent<RightArmController>();
        // This step makes the controller record 10 degrees as its rest angle, so it must come
        // before the arm is turned to 350.
        host.Step();
        Assert.Equal(10f, arm.originalRotation.X, 3);

        upper.LocalEulerAngles = new Vector3(350f, 0f, 0f);
        arm.ResetToDefaultPose();

        // The first pass runs at once; after 14 more frames 0.25 s have passed: half way, at 180.
        host.Step(14);
        // Plain interpolation from 350 to 10 is at (350 + 10) / 2 = 180 half way. Taking the short
        // way round would put the arm near 0 instead, so the check tells the two apart.
        Assert.True(Rotation.Angle(Rotation.Euler(180f, 0f, 0f), upper.LocalRotation) < 1f, $"expected the X angle at 180, found {upper.LocalEulerAngles}");

        // The sweep lasts 0.5 s, or 30 frames, so these 20 frames carry it past the end, where the
        // angle must settle on the rest value without overshooting.
        host.Step(20);
        Assert.True(Rotation.Angle(Rotation.Euler(10f, 0f, 0f), upper.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Without_the_model_on_its_own_node_it_disables_itself_once_and_resets_do_nothing()
    {
        var gear = host.Engine.CreateObject("Player Gear");
        var arm = gear.AddComponent<RightArmController>();
        // Three frames rather than one, so that a search repeated on each frame would show up as
        // more than one log entry.
        host.Step(3);

        Assert.False(arm.Enabled);
        Assert.Equal(1, Logged("[RightArmController] No VarkelAnimated found on Player Gear - disabling component"));
        arm.ResetToDefaultPose();
        host.Step();
        Assert.Null(arm.upperArm_R);
    }

    [Fact]
    public void A_rig_with_only_the_dotted_upper_arm_name_is_not_bound_and_lists_the_armature()
    {
        var gear = RigFixture.Gear(host.Engine);
        var upper = gear.Transform.Find(ArmsPath + "/UpperArm_R")!;
        upper.SceneObject.Name = "UpperArm.R";
        // The assignment sets the bone and keeps the same rotation for the comparison at the end.
        var before = upper.LocalRotation = Rotation.Euler(30f, 0f, 0f);
        var arm = gear.AddComponent<RightArmController>();
        host.Step();

        Assert.Null(arm.upperArm_R);
        Assert.Equal(1, Logged("[RightArmController] Could not find UpperArm_R bone!"));
        Assert.Equal(1, Logged("[RightArmController] Listing all children of Armature:"));
        Assert.Equal(1, Logged("[RightArmController]   - UpperArm.R"));
        arm.ResetToDefaultPose();
        // 40 frames are about 0.67 s, longer than a full reset takes, so a sweep that had started
        // would have moved the bone by now.
        host.Step(40);
        Assert.Equal(before, upper.LocalRotation);
    }

    public static TheoryData<string, string> MissingArmatureLevels => new()
    {
        { "VarkelAnimated/Module_Varkel_Arms_Dromik", "[RightArmController] Module_Varkel_Arms_Dromik not found!" },
        { "VarkelAnimated/Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)", "[RightArmController] Varkel_Arms(Dromik) not found!" },
        { ArmsPath, "[RightArmController] Varkel_Arms_Armature not found!" },
    };

    [Theory]
    [MemberData(nameof(MissingArmatureLevels))]
    public void A_missing_level_of_the_arms_armature_ends_set_up_with_its_error(string renamed, string error)
    {
        var gear = RigFixture.Gear(host.Engine);
        // Only the name changes and the nodes below stay in place, so the search must stop at this
        // level and report it, not a deeper one.
        gear.Transform.Find(renamed)!.SceneObject.Name = "Renamed";
        var arm = gear.AddComponent<RightArmController>();
        host.Step();

        Assert.Equal(1, Logged(error));
        Assert.Null(arm.upperArm_R);
        Assert.Null(arm.shoulder_R);
    }

    [Fact]
    public void Placed_below_the_gear_it_falls_back_to_a_recursive_search_from_the_gear_node()
    {
        // The Gear's controller sits on the root; the arm controller and the model one level down.
        var root = host.Engine.CreateObject("Player Gear");
        // The search starts at the node with the GearController, and the model is not directly
        // beneath it here, so the direct lookup has to fail before the recursive one runs.
        root.AddComponent<GearController>();
        var body = RigFixture.Gear(host.Engine, "Body");
        body.Transform.SetParent(root.Transform, keepWorldPosition: false);
        var arm = body.AddComponent<RightArmController>();
        host.Step();

        Assert.Equal(1, Logged("[RightArmController] Direct search failed. Listing all children of Player Gear:"));
        Assert.Equal(1, Logged("[RightArmController]   - Body (active: True)"));
        Assert.Equal(1, Logged("[RightArmController] Searching recursively..."));
        Assert.Same(body.Transform.Find(ArmsPath + "/UpperArm_R"), arm.upperArm_R);
    }
}
