/*
 * Checks how VarkelMovementPose moves the model's bones when a Gear walks, dashes and jumps. A
 * test builds a Gear in its own GearScene, often through PosedGear, drives it with the
 * GearController's handlers, lets scene.Host run frames, and compares local rotations and
 * positions with the tables here or with the pose read before the movement. Blends advance with
 * the frames, so enough of them must run after a command before a bone is compared.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using static Bramlot.Game.Tests.Gear.PoseRig;

namespace Bramlot.Game.Tests.Gear;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other; VarkelStepPoseTests, which
/// also measures allocations, is in the same one.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class VarkelMovementPoseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a table gets a fresh scene and
    /// Dispose ends it.
    /// </summary>
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The name decides part of the outcome: walking gives the stride to "Player Gear", while
    /// "Enemy Gear" with the same components gets none in The_enemy_never_takes_the_stride.
    /// </summary>
    private GearController PosedGear(string name = "Player Gear") =>
        Build(scene, name, o =>
        {
            o.AddComponent<VarkelIdlePose>();
            o.AddComponent<VarkelMovementPose>();
        });

    /// <summary>
    /// Repeats the command before each frame, as a held pad does, and sends no stop at the end; a
    /// caller that wants the stop itself calls HandleMovementStop.
    /// </summary>
    private void Walk(GearController gear, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            gear.HandleMovementInput(Vector2.UnitY, VirtualPad.MovementType.Walk);
            scene.Host.Step();
        }
    }

    // The rig's legs stand at these local positions with identity rotations (RigFixture).
    public static TheoryData<string, Vector3, Vector3?> WalkPose => new()
    {
        // bone, local Euler angles of the walk pose, local position (null: not moved)
        { "Hips", new(10f, 0f, 0f), null },
        { "UpperLeg_R", new(20f, 0f, 0f), null },
        { "LowerLeg_R", new(-20f, 0f, 0f), new(0.1f, 0.5f, 0.15f) },
        { "UpperLeg_L", new(-20f, 0f, 0f), null },
        { "LowerLeg_L", new(-15f, 0f, 5f), new(-0.1f, 0.5f, -0.1f) },
        { "Foot_L", new(315f, 180f, 0f), new(0f, 0f, -0.05f) },
        { "Toes_L", new(330f, 180f, 0f), new(0f, 0f, -0.05f) },
    };

    [Theory]
    [MemberData(nameof(WalkPose))]
    public void Walking_blends_the_stride_in_over_0_3_s_and_stopping_blends_back_to_idle(string bone, Vector3 euler, Vector3? position)
    {
        var gear = PosedGear();
        var node = Bone(gear, bone);
        // Read before any command, these are both the start of the blend and the pose it has to
        // come back to.
        var (idleRotation, idlePosition) = (node.LocalRotation, node.LocalPosition);

        // Half-way through the eased transition the bone has turned half of the way.
        Walk(gear, 10);
        // The hips are to turn by 10 degrees, so at this point they must stand between 4.5 and 5.5
        // degrees from idle.
        var half = Rotation.Angle(idleRotation, Rotation.Euler(euler)) / 2f;
        Assert.InRange(Rotation.Angle(idleRotation, node.LocalRotation), half - 0.5f, half + 0.5f);

        Walk(gear, 15);
        AssertRotation(Rotation.Euler(euler), node.LocalRotation, bone + " in the stride");
        // A null position in the table falls back to the idle one, so such a row also proves that
        // the bone did not shift.
        AssertPosition(position ?? idlePosition, node.LocalPosition, bone + " in the stride");

        gear.HandleMovementStop();
        scene.Host.StepSeconds(0.4f);
        // The idle pose's own write at the end leaves the hips where the blend's last frame put
        // them, a hundredth of the tilt short of the bound angle.
        AssertRotation(idleRotation, node.LocalRotation, bone + " back at idle", bone == "Hips" ? 0.15f : 0.05f);
        AssertPosition(idlePosition, node.LocalPosition, bone + " back at idle");
    }

    /// <summary>
    /// Angles are compared as rotations, so their range does not matter: -98.624 about x is the
    /// same turn as 261.376.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3?> DashPose => new()
    {
        // node (path from the model), local Euler angles of the dash pose, local position (null: not moved)
        { "Module_Varkel_Chest(Dromik)/Varkel_Chest(Dromik)/Varkel_Chest_Armature/Chest", new(16.671f, 0.021f, 0.141f), new(0f, 1.32f, 8.062686e-17f) },
        { "Module_Varkel_Head_Dromik/Varkel_Head_Dromik/Varkel_Head_Dromik_Armature", new(2.951f, 0.001f, 0.024f), null },
        { "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature", new(32.784f, 0.089f, 0.303f), new(0.005f, 0.186f, -0.636f) },
        { "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature/Hips/Foot_R/Toes_R", new(-41.859f, -0.47f, -179.53f), new(0.15f, 0.04f, 0.075f) },
        { "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature/Hips/Foot_L/Toes_L", new(-41.859f, -0.47f, -179.53f), new(0.15f, 0.04f, 0.075f) },
        { "Varkel_Tail_Dromik", new(-98.624f, -3.60498f, 3.100006f), new(0.002f, 1.093f, -0.215f) },
        { "Varkel_Sword(Dromik)", new(115.645f, -1.556f, -0.9790039f), new(0.151f, 1.607f, -0.04f) },
        { "Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)/Varkel_Arms_Armature", new(40.084f, 0.144f, 0.396f), new(0.007f, 0.331f, -0.92f) },
        { "Varkel_Sword(Dromik)/[Hardpoint]Sword/SaberBlade_Complete", new(0f, 134.53f, 60f), new(-0.4f, -0.2f, -0.345f) },
    };

    [Theory]
    [MemberData(nameof(DashPose))]
    public void A_boost_dash_tucks_the_body_into_the_dash_pose_in_0_15_s_and_its_end_restores_it(string path, Vector3 euler, Vector3? position)
    {
        // The enemy's Gear too: the dash pose is for every Gear.
        var gear = PosedGear("Enemy Gear");
        var node = gear.Transform.Find("VarkelAnimated/" + path)!;
        var (idleRotation, idlePosition) = (node.LocalRotation, node.LocalPosition);

        gear.HandleDash(true);
        // 0.2 s is longer than the 0.15 s blend, here and for the way back, so the pose is
        // compared at rest.
        scene.Host.StepSeconds(0.2f);
        AssertRotation(Rotation.Euler(euler), node.LocalRotation, path + " in the dash");
        AssertPosition(position ?? idlePosition, node.LocalPosition, path + " in the dash");

        gear.HandleDash(false);
        scene.Host.StepSeconds(0.2f);
        AssertRotation(idleRotation, node.LocalRotation, path + " after the dash");
        AssertPosition(idlePosition, node.LocalPosition, path + " after the dash");
    }

    /// <summary>
    /// The left rows mirror the right ones: position x and the y and z angles change sign, the x
    /// angle stays, as in Foot_R's (-86.786, -5.807, 185.515) and Foot_L's (-86.786, 5.807,
    /// -185.515).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> JumpPose => new()
    {
        { "Foot_R", new(-86.786f, -5.807f, 185.515f), new(0.15f, 0.04f, 0f) },
        { "Toes_R", new(-43.968f, -12.982f, 186.831f), new(0.15f, 0.04f, 0.075f) },
        { "Foot_L", new(-86.786f, 5.807f, -185.515f), new(-0.15f, 0.04f, 0f) },
        { "Toes_L", new(-43.968f, 12.982f, -186.831f), new(-0.15f, 0.04f, 0.075f) },
    };

    [Theory]
    [MemberData(nameof(JumpPose))]
    public void A_jump_points_the_feet_and_toes_and_letting_go_brings_them_back(string bone, Vector3 euler, Vector3 position)
    {
        var gear = PosedGear();
        var node = Bone(gear, bone);
        var (idleRotation, idlePosition) = (node.LocalRotation, node.LocalPosition);

        gear.StartJump();
        scene.Host.StepSeconds(0.4f);
        AssertRotation(Rotation.Euler(euler), node.LocalRotation, bone + " in the jump");
        AssertPosition(position, node.LocalPosition, bone + " in the jump");

        // Letting go alone must start the way back; the test does not wait for a landing.
        gear.StopJump();
        scene.Host.StepSeconds(0.4f);
        AssertRotation(idleRotation, node.LocalRotation, bone + " after the jump");
        AssertPosition(idlePosition, node.LocalPosition, bone + " after the jump");
    }

    [Fact]
    public void The_enemy_never_takes_the_stride()
    {
        var gear = PosedGear("Enemy Gear");
        var thigh = Bone(gear, "UpperLeg_R");

        Walk(gear, 30);

        // Without this check a Gear that had never started to walk would pass too.
        Assert.Equal(GearController.MovementState.Walking, gear.CurrentMovementState);
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the enemy's thigh while walking");
        Assert.False(gear.GetComponent<VarkelMovementPose>()!.IsShowingWalkPose);
    }

    [Fact]
    public void The_dash_blend_turns_each_euler_angle_the_long_way_round()
    {
        // A chest bound at x = 350 blends to x = -41.859 through 180 (391.859 degrees), not over 0 (31.859).
        var gear = Build(scene, "Player Gear", o =>
        {
            // Turned before the component is added, so that 350 is the angle it takes as bound.
            RigLookup.FindBoneRecursive(o.Transform, "Chest")!.LocalRotation = Rotation.Euler(350f, 0f, 0f);
            o.AddComponent<VarkelMovementPose>();
        });
        var chest = Bone(gear, "Chest");
        var bound = chest.LocalRotation;

        gear.HandleDash(true);
        var furthest = 0f;
        for (var i = 0; i < 12; i++)
        {
            scene.Host.Step();
            // The end pose is the same either way round, so only the largest turn seen on the way
            // tells them apart.
            furthest = MathF.Max(furthest, Rotation.Angle(bound, chest.LocalRotation));
        }

        // From 350 down to 16.671 the x angle passes 170, where the chest is 180 degrees from its
        // start; the short way would stay below about 27.
        Assert.True(furthest > 150f, $"the chest turned at most {furthest} degrees away from its start during the blend");
        AssertRotation(Rotation.Euler(16.671f, 0.021f, 0.141f), chest.LocalRotation, "the chest at the end of the blend");
    }

    [Fact]
    public void With_the_dash_pose_off_a_dash_moves_nothing_and_its_end_still_blends_to_the_bound_pose()
    {
        var gear = Build(scene, "Player Gear", o => o.AddComponent<VarkelMovementPose>().enableDashPose = false);
        var chest = Bone(gear, "Chest");
        // Turned after the build, so this is not the bound pose: the dash must leave it alone and
        // the dash's end must replace it with identity.
        chest.LocalRotation = Rotation.Euler(0f, 30f, 0f);

        gear.HandleDash(true);
        scene.Host.StepSeconds(0.3f);
        AssertRotation(Rotation.Euler(0f, 30f, 0f), chest.LocalRotation, "the chest during the dash");

        gear.HandleDash(false);
        scene.Host.StepSeconds(0.3f);
        AssertRotation(Quaternion.Identity, chest.LocalRotation, "the chest after the dash");
    }

    [Fact]
    public void Walking_on_and_off_and_jumping_again_and_again_cost_nothing_once_warm_and_still_end_at_rest()
    {
        var gear = PosedGear();
        var thigh = Bone(gear, "UpperLeg_R");
        void Round()
        {
            // Stopped half way, so each blend out starts while the blend in still runs.
            Walk(gear, 8);
            scene.Host.Step(3);
            Walk(gear, 30);
            scene.Host.StepSeconds(0.5f);
            gear.StartJump();
            scene.Host.Step(5);
            gear.StopJump();
            scene.Host.StepSeconds(2f);
        }

        Round();
        Round();
        // Two rounds have filled whatever is made once; the third must not allocate a single byte
        // on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the right thigh at rest");
    }

    [Fact]
    public void A_model_without_the_head_armature_takes_the_head_module_as_the_head_and_no_model_switches_the_pose_off()
    {
        var gear = Build(scene, "Player Gear", o =>
        {
            // Renamed before the component is added, so its lookup finds no armature and falls
            // back to the parent node.
            o.Transform.Find("VarkelAnimated/Module_Varkel_Head_Dromik/Varkel_Head_Dromik/Varkel_Head_Dromik_Armature")!.SceneObject.Name = "Spare";
            o.AddComponent<VarkelMovementPose>();
        });
        // Sets the pose at once, with no dash and no frame in between.
        gear.GetComponent<VarkelMovementPose>()!.ApplyDashPoseManually();
        var head = gear.Transform.Find("VarkelAnimated/Module_Varkel_Head_Dromik/Varkel_Head_Dromik")!;
        AssertRotation(Rotation.Euler(2.951f, 0.001f, 0.024f), head.LocalRotation, "the head module");

        var bare = Build(scene, "Enemy Gear", o => o.AddComponent<VarkelMovementPose>(), withModel: false);
        var pose = bare.GetComponent<VarkelMovementPose>()!;
        // Without a model the component clears its own flag and stays uninitialised instead of
        // throwing.
        Assert.False(pose.enableMovementPose);
        Assert.False(pose.IsInitialized);
        Assert.True(scene.Host.LogSink.Contains("[MovementPose] VarkelAnimated not found!"));
    }
}
