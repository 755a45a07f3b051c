/*
 * Checks how VarkelStepPose puts the legs into a stance while a Gear steps sideways and returns
 * them when the step ends. The constructor places the camera before any Gear is built, because the
 * side of a step is judged against it; StepGear then builds the Gear, Step starts the step and
 * makes sure it was accepted, and scene.Host runs the frames in which the pose follows the Gear's
 * movement state. Besides the bones, the tests read IsBlending and the log to tell a blend, an
 * immediate change and no reaction apart.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using static Bramlot.Game.Tests.Gear.PoseRig;

namespace Bramlot.Game.Tests.Gear;

[Collection(AllocationCollection.Name)]
public sealed class VarkelStepPoseTests : IDisposable
{
    private readonly GearScene scene = new();

    public VarkelStepPoseTests() =>
        // The camera stands behind the arena's south side looking north: its right is +X.
        scene.Camera(new Vector3(0f, 4f, -8f), Quaternion.Identity);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With animated false the stance is set and removed in single frames, so a test need not wait
    /// for a blend.
    /// </summary>
    private GearController StepGear(bool animated = true) =>
        Build(scene, "Player Gear", o =>
        {
            var pose = o.AddComponent<VarkelStepPose>();
            pose.enableStepAnimation = animated;
        });

    private void Step(GearController gear, Vector2 input)
    {
        gear.HandleMovementInput(input, VirtualPad.MovementType.Step);
        // A refused step would leave the legs at rest and make the later checks point at the wrong
        // cause.
        Assert.Equal(GearController.MovementState.Stepping, gear.CurrentMovementState);
    }

    /// <summary>
    /// The right step is listed for eight bones, the left one only for a sample of four. For
    /// example LowerLeg_R's x of 0.08 and z angle of 5.833008 on the right become LowerLeg_L's
    /// -0.08 and -5.833008 on the left.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3> Stances => new()
    {
        // side, bone, local Euler angles, local position: the right step as listed
        { "right", "UpperLeg_L", new(-180.156f, 0.02697764f, 19.37299f), new(-0.15f, 0.95f, 5.817072e-17f) },
        { "right", "LowerLeg_L", new(-180.213f, 0.05009487f, 19.98899f), new(-0.278f, 0.533f, 0.001f) },
        { "right", "Foot_L", new(-91.154f, -89.53f, -90.47f), new(-0.509f, 0.059f, 0.003f) },
        { "right", "Toes_L", new(-91.154f, -89.53f, -90.47f), new(-0.537f, 0.056f, 0.079f) },
        { "right", "UpperLeg_R", new(-180.051f, 0.00299072f, 4f), new(0.15f, 0.95f, 5.817072e-17f) },
        { "right", "LowerLeg_R", new(-180.048f, 0.00201416f, 5.833008f), new(0.08f, 0.56f, 0f) },
        { "right", "Foot_R", new(-90f, 0f, 180f), new(0.058f, 0.04f, 0.001f) },
        { "right", "Toes_R", new(-90f, 0f, 180f), new(0.062f, 0.031f, 0.076f) },

        // the left step mirrors it: left and right bones swap, x of positions and y, z of angles flip
        { "left", "UpperLeg_R", new(-180.156f, -0.02697764f, -19.37299f), new(0.15f, 0.95f, 5.817072e-17f) },
        { "left", "Foot_L", new(-90f, 0f, -180f), new(-0.058f, 0.04f, 0.001f) },
        { "left", "Toes_R", new(-91.154f, 89.53f, 90.47f), new(0.537f, 0.056f, 0.079f) },
        { "left", "LowerLeg_L", new(-180.048f, -0.00201416f, -5.833008f), new(-0.08f, 0.56f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void A_sideways_step_blends_the_legs_into_its_stance_and_back_when_it_ends(string side, string bone, Vector3 euler, Vector3 position)
    {
        var gear = StepGear();
        var node = Bone(gear, bone);
        var (boundRotation, boundPosition) = (node.LocalRotation, node.LocalPosition);

        Step(gear, side == "right" ? Vector2.UnitX : -Vector2.UnitX);
        scene.Host.Step(5);
        // Still stepping after five frames: the blend into the stance has to be finished while the
        // step lasts.
        Assert.Equal(GearController.MovementState.Stepping, gear.CurrentMovementState);
        AssertRotation(Rotation.Euler(euler), node.LocalRotation, $"{bone} in the {side} step");
        AssertPosition(position, node.LocalPosition, $"{bone} in the {side} step");

        scene.Host.StepSeconds(0.3f);
        Assert.NotEqual(GearController.MovementState.Stepping, gear.CurrentMovementState);
        AssertRotation(boundRotation, node.LocalRotation, bone + " after the step");
        AssertPosition(boundPosition, node.LocalPosition, bone + " after the step");
    }

    [Fact]
    public void The_ankle_nodes_take_the_stance_position_and_keep_their_rotation()
    {
        var gear = StepGear(animated: false);
        var right = Bone(gear, "FootInt_R");
        var left = Bone(gear, "FootInt_L");
        // A twist of its own, so that a stance which wrote or reset the rotation would show.
        right.LocalRotation = Rotation.Euler(0f, 0f, 12f);

        Step(gear, -Vector2.UnitX);
        scene.Host.Step();

        AssertPosition(new Vector3(0.545f, 0.085f, 0.003f), right.LocalPosition, "the right ankle in the left step");
        AssertPosition(new Vector3(-0.069f, 0.11f, 0.001f), left.LocalPosition, "the left ankle in the left step");
        AssertRotation(Rotation.Euler(0f, 0f, 12f), right.LocalRotation, "the right ankle's rotation");
        Assert.True(scene.Host.LogSink.Contains("[StepPose] Applying LEFT step pose"));
    }

    [Fact]
    public void Without_blending_the_stance_is_set_and_removed_in_single_frames()
    {
        var gear = StepGear(animated: false);
        var thigh = Bone(gear, "UpperLeg_L");

        Step(gear, Vector2.UnitX);
        scene.Host.Step();
        AssertRotation(Rotation.Euler(-180.156f, 0.02697764f, 19.37299f), thigh.LocalRotation, "the left thigh one frame into the step");
        Assert.True(scene.Host.LogSink.Contains("[StepPose] Applying RIGHT step pose"));

        // Runs to the end of the step whatever its length; the pose then gets one more frame to
        // react.
        while (gear.CurrentMovementState == GearController.MovementState.Stepping)
        {
            scene.Host.Step();
        }

        scene.Host.Step();
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the left thigh one frame after the step");
        Assert.True(scene.Host.LogSink.Contains("[StepPose] Reset to original pose IMMEDIATELY"));
    }

    [Fact]
    public void A_step_away_from_the_camera_gets_no_stance_but_its_end_still_runs_the_reset_blend()
    {
        var gear = StepGear();
        var thigh = Bone(gear, "UpperLeg_L");
        // The log's length is the evidence: if it is unchanged after four frames, the pose has
        // announced no stance.
        var before = scene.Host.LogSink.Messages.Count;

        Step(gear, Vector2.UnitY);
        scene.Host.Step(4);
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the left thigh in a forward step");
        Assert.Equal(before, scene.Host.LogSink.Messages.Count);

        scene.Host.StepSeconds(0.3f);
        // The reset follows the end of the step, not the stance, so it runs even though there is
        // nothing to undo.
        Assert.True(scene.Host.LogSink.Contains("[StepPose] Starting ANIMATED reset to original pose"));
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the left thigh after the step");
    }

    [Fact]
    public void A_blend_cut_short_by_the_step_end_gives_way_to_the_reset_which_alone_decides_when_blending_ends()
    {
        var gear = StepGear();
        var pose = gear.GetComponent<VarkelStepPose>()!;
        var thigh = Bone(gear, "UpperLeg_L");

        // Blends longer than the step: the reset starts while the blend into the stance still runs.
        pose.stepAnimationDuration = 0.4f;
        Step(gear, Vector2.UnitX);
        scene.Host.Step();
        Assert.True(pose.IsBlending);
        scene.Host.RunUntil(() => gear.CurrentMovementState != GearController.MovementState.Stepping, 1f, "the end of the step");
        // By the end of this frame the pose has seen the step end, stopped the first blend and
        // started the reset.
        scene.Host.Step();
        Assert.True(scene.Host.LogSink.Contains("[StepPose] Force stopped running step animation"));

        // The cut blend would have ended about now; the reset still runs, and ends at rest.
        scene.Host.StepSeconds(0.3f);
        // 0.3 s into a reset of 0.4 s. If the end of the cut blend also cleared the flag, this
        // would already be false; 0.2 s later the reset itself is over.
        Assert.True(pose.IsBlending);
        scene.Host.StepSeconds(0.2f);
        Assert.False(pose.IsBlending);
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the left thigh after the reset");

        // Switched off mid-blend, the blend is gone with the object's routines.
        Step(gear, -Vector2.UnitX);
        scene.Host.Step();
        Assert.True(pose.IsBlending);
        gear.SceneObject.SetActive(false);
        // No frame runs after the switch-off, so the flag must not depend on the blend's own last
        // step to clear it.
        Assert.False(pose.IsBlending);
    }

    [Fact]
    public void Steps_to_either_side_again_and_again_cost_the_Gear_and_its_pose_nothing_once_warm()
    {
        var gear = StepGear();
        var thigh = Bone(gear, "UpperLeg_L");
        var steps = 0;
        void Round()
        {
            // A span over the two directions, so that the loop makes no array on the heap.
            foreach (var side in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX])
            {
                // Not through Assert inside the measured block: it boxes what it compares.
                gear.HandleMovementInput(side, VirtualPad.MovementType.Step);
                steps += gear.CurrentMovementState == GearController.MovementState.Stepping ? 1 : 0;
                // A whole second lets the step and the reset end, so the next step starts from
                // rest.
                scene.Host.StepSeconds(1f);
            }
        }

        Round();
        Round();

        // The log keeps its room when cleared: the round's lines need no more of it.
        scene.Host.LogSink.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three rounds of two steps. A refused step would cost nothing as well, so the count shows
        // that the measured ones took place.
        Assert.Equal(6, steps);
        // The log was cleared before the measured round, so this line must come from it.
        Assert.True(scene.Host.LogSink.Contains("[StepPose] Starting ANIMATED reset to original pose"));
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the left thigh after the steps");
    }

    [Fact]
    public void Stance_angles_are_brought_within_half_a_turn_without_changing_the_rotation()
    {
        Assert.Equal(179.844f, PoseMath.NormalizeAngle(-180.156f), 3);
        Assert.Equal(-91.154f, PoseMath.NormalizeAngle(-91.154f), 3);
        // Whole turns are taken out: -180.156 + 360 = 179.844 above, and here -905.516 + 3 * 360 =
        // 174.484, which a single turn would not reach.
        Assert.Equal(174.484f, PoseMath.NormalizeAngle(-905.516f), 3);
        AssertRotation(Rotation.Euler(-180.156f, 0.027f, 19.373f), Rotation.Euler(PoseMath.NormalizeAngles(new Vector3(-180.156f, 0.027f, 19.373f))), "normalised angles");
    }

    [Fact]
    public void Without_a_model_the_step_pose_switches_itself_off()
    {
        var gear = Build(scene, "Player Gear", o => o.AddComponent<VarkelStepPose>(), withModel: false);
        var pose = gear.GetComponent<VarkelStepPose>()!;

        // Having no legs to pose, the component clears its own flag and does not become ready.
        Assert.False(pose.enableStepPose);
        Assert.False(pose.IsInitialized);
    }
}
