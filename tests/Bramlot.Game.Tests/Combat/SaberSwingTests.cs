/*
 * Checks SaberAttack's routines for the blade and the right arm, frame by frame, against poses
 * worked out by hand. Build puts a rigged gear with its saber into the host, a test starts a
 * routine and steps the host, and the Assert helpers compare the blade and the three arm bones
 * with the expected pose. StartRoutine runs a routine up to its first wait before it returns, so
 * the first pose can be checked without a step. SwingSaber moves the arm as well as the blade,
 * while the other routines handle one of the two. The expected numbers depend on the frame length
 * given to the host.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Combat;
using Bramlot.Game.Tests.Gear;

namespace Bramlot.Game.Tests.Combat;

public sealed class SaberSwingTests : IDisposable
{
    private const string ArmsPath = "VarkelAnimated/Module_Varkel_Arms_Dromik/Varkel_Arms(Dromik)/Varkel_Arms_Armature";
    /// <summary>
    /// Not zero, so that a routine writing its offset as an absolute position, instead of adding it
    /// to the rest position, fails.
    /// </summary>
    private static readonly Vector3 rest = new(0.1f, 0.2f, 0.3f);

    // 1/32 s frames: the 0.125 s swing is exactly four of them.
    private HeadlessHost host = new(1f / 32f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a saber that is ready to swing. The blade's position and originalSaberPosition must
    /// both be set to rest, because the expected positions are offsets from that point. The step
    /// lets the components start before a test runs a routine on them.
    /// </summary>
    private (SaberAttack Saber, Transform Blade, SceneObject Gear) Build(bool withArms = true)
    {
        var gear = RigFixture.Gear(host.Engine, withArms: withArms);
        var blade = gear.Transform.Find("VarkelAnimated/Varkel_Sword(Dromik)/[Hardpoint]Sword/SaberBlade_Complete")!;
        blade.LocalPosition = rest;
        var saber = gear.AddComponent<SaberAttack>();
        saber.saberBlade = blade;
        saber.originalSaberPosition = rest;
        host.Step();
        return (saber, blade, gear);
    }

    /// <summary>
    /// Compares by the angle between the two rotations, with a tolerance of 0.05 degrees, so
    /// rounding in the quaternion's components does not matter.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual, string moment) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"{moment}: {Rotation.Angle(expected, actual):F3} degrees off");

    private static void AssertPosition(Vector3 expected, Vector3 actual, string moment) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{moment}: expected {expected}, found {actual}");

    /// <summary>
    /// Expects the three bones at fraction s between two poses, rotations by Slerp and positions by
    /// Lerp. The fraction must already be eased, since nothing is eased here. For an arm at a fixed
    /// pose, pass that pose twice with 1. A missing bone makes the check fail with an exception.
    /// </summary>
    private static void AssertArm(SceneObject gear, RightArmPose from, RightArmPose to, float s, string moment)
    {
        var arms = gear.Transform.Find(ArmsPath)!;
        foreach (var (bone, a, b) in new[] { ("UpperArm_R", from.UpperArm, to.UpperArm), ("LowerArm_R", from.LowerArm, to.LowerArm), ("Hand_R", from.Hand, to.Hand) })
        {
            var node = arms.Find(bone)!;
            AssertRotation(Rotation.Slerp(a.Rotation, b.Rotation, s), node.LocalRotation, $"{moment} {bone}");
            AssertPosition(Vector3.Lerp(a.Position, b.Position, s), node.LocalPosition, $"{moment} {bone}");
        }
    }

    // Frames after the start (0 is the pass inside the start), the blade's Euler angles and
    // offset, and where the arm is: between two poses by an eased fraction.
    public static TheoryData<int, Vector3, Vector3, string, string, float> FirstSwingMoments => new()
    {
        { 0, new(-30f, 134.53f, -15f), new(0f, 0.075f, 0.05f), "FirstStrikeStart", "FirstStrikeEnd", 0f },
        { 1, new(0f, 134.53f, 0f), new(0f, -0.05f, 0.1f), "FirstStrikeStart", "FirstStrikeEnd", 0.15625f },
        { 2, new(30f, 134.53f, 15f), new(0f, -0.175f, 0.15f), "FirstStrikeStart", "FirstStrikeEnd", 0.5f },
        { 3, new(60f, 134.53f, 30f), new(0f, -0.3f, 0.2f), "FirstStrikeStart", "FirstStrikeEnd", 0.84375f },
        { 5, new(60f, 134.53f, 30f), new(0f, -0.3f, 0.2f), "FirstStrikeEnd", "FirstStrikeEnd", 1f },
        { 30, new(0f, 134.53f, 0f), Vector3.Zero, "Default", "Default", 1f },
    };

    /// <summary>
    /// Turns the names in the theory rows into poses. Any name not listed gives SecondStrikeEnd, so
    /// a further pose needs a case of its own.
    /// </summary>
    private static RightArmPose Pose(string name) => name switch
    {
        "Default" => RightArmPoses.Default,
        "FirstStrikeStart" => RightArmPoses.FirstStrikeStart,
        "FirstStrikeEnd" => RightArmPoses.FirstStrikeEnd,
        "SecondStrikeStart" => RightArmPoses.SecondStrikeStart,
        _ => RightArmPoses.SecondStrikeEnd,
    };

    /// <summary>
    /// Speed 8 means a swing of 1/8 s, four frames. The blade moves linearly and has already done a
    /// quarter when StartRoutine returns: its pitch goes -30, 0, 30, 60. The arm starts from 0 and
    /// so runs one frame behind, eased by smoothstep: at frame 1 its time is 0.25, and 3 x 0.0625 -
    /// 2 x 0.015625 = 0.15625. Frame 5 falls in the hold, and frame 30, over 0.9 s in, comes after
    /// the return.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstSwingMoments))]
    public void The_first_swing_sweeps_the_blade_angle_by_angle_and_the_arm_follows_eased(int frame, Vector3 euler, Vector3 offset, string armFrom, string armTo, float armFraction)
    {
        var (saber, blade, gear) = Build();
        saber.StartRoutine(saber.SwingSaber(saber.startRotation, saber.endRotation, 8f, false));
        host.Step(frame);

        AssertRotation(Rotation.Euler(euler), blade.LocalRotation, $"blade at frame {frame}");
        AssertPosition(rest + offset, blade.LocalPosition, $"blade at frame {frame}");
        AssertArm(gear, Pose(armFrom), Pose(armTo), armFraction, $"arm at frame {frame}");
    }

    [Fact]
    public void The_blade_holds_the_end_of_its_swing_a_tenth_of_a_second_then_returns_to_rest_in_three_tenths()
    {
        var (saber, blade, _) = Build();
        var end = Rotation.Euler(saber.endRotation);
        var swing = saber.StartRoutine(saber.SwingSaber(saber.startRotation, saber.endRotation, 8f, false));

        // 0.125 s swing, then the 0.1 s hold: the swing ends as the return takes its first step.
        var seconds = host.RunUntil(() => swing.IsDone, 1f, "the swing and its hold");
        Assert.InRange(seconds, 0.2f, 0.26f);
        // More than zero shows that the return has begun, and at most 10 degrees that it has just
        // taken its first step.
        Assert.InRange(Rotation.Angle(end, blade.LocalRotation), 0.1f, 10f);

        host.StepSeconds(0.15f);
        var halfway = Rotation.Angle(end, blade.LocalRotation);
        // The end and rest rotations are about 66 degrees apart, so half of the 0.3 s return is
        // near 33; the wide range leaves room for the first step already taken and for whole
        // frames.
        Assert.InRange(halfway, 20f, 50f);
        host.StepSeconds(0.2f);
        // Compared without tolerance: the return must finish on the rest pose itself, not on an
        // interpolated value close to it.
        Assert.Equal(Rotation.Euler(saber.restRotation), blade.LocalRotation);
        Assert.Equal(rest, blade.LocalPosition);
    }

    [Fact]
    public void At_sixty_frames_a_second_the_thrust_creeps_for_two_frames_then_drives_forward_with_the_arm()
    {
        // The field's host runs at 1/32 s, so it is released and replaced before Build, which
        // creates the gear in whatever host the field holds. Dispose later releases the new one.
        host.Dispose();
        host = new HeadlessHost(1f / 60f);
        var (saber, blade, gear) = Build();
        var arm = saber.StartRoutine(saber.SetRightArmFor2ndAttackStart());
        AssertArm(gear, RightArmPoses.SecondStrikeStart, RightArmPoses.SecondStrikeStart, 1f, "thrust start");
        Assert.False(arm.IsDone);
        host.RunUntil(() => arm.IsDone, 1f, "the 0.05 s wait");

        // SwingSaber is started here without the routine that raises the blade, so the test itself
        // puts the blade at the start of the thrust.
        blade.LocalPosition = rest + saber.secondThrustStartPosition;
        blade.LocalRotation = Rotation.Euler(saber.secondThrustStartRotation);
        saber.StartRoutine(saber.SwingSaber(Vector3.Zero, Vector3.Zero, 10f, true));

        // The blade goes 1 m forward along local Z, so its Z offset (from -0.2) is the eased fraction.
        float[] expected = [0.056f, 0.106f, 0.278f, 0.582f, 0.871f, 1f];
        // Speed 10 means 0.1 s, six frames at 1/60 s. The check comes before the step, so index 0
        // is the pose left by StartRoutine. The rotation must already be the thrust's end rotation
        // there, as the thrust moves the blade without turning it. The sixth step, after the last
        // check, brings the arm to its end pose.
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], blade.LocalPosition.Z - rest.Z + 0.2f, 2);
            AssertRotation(Rotation.Euler(saber.secondThrustEndRotation), blade.LocalRotation, $"thrust frame {i}");
            host.Step();
        }

        // The arm's thrust runs 0.1 s from its start pose; after that and the 0.1 s hold it returns.
        AssertArm(gear, RightArmPoses.SecondStrikeEnd, RightArmPoses.SecondStrikeEnd, 1f, "thrust end");
        host.StepSeconds(0.1f + 0.15f + 0.05f);
        AssertArm(gear, RightArmPoses.Default, RightArmPoses.Default, 1f, "after the return");
    }

    [Fact]
    public void The_short_lunge_raise_starts_from_the_default_pose_and_the_blade_eases_into_its_start_pose()
    {
        var (saber, blade, gear) = Build();
        var arms = gear.Transform.Find(ArmsPath)!;
        // Moves the upper arm off its default pose, so the first-frame check shows that the raise
        // sets the default itself and does not start from where the arm happens to be.
        arms.Find("UpperArm_R")!.LocalRotation = Rotation.Euler(10f, 20f, 30f);
        blade.LocalRotation = Rotation.Euler(saber.restRotation);

        saber.StartRoutine(saber.SetSpecificRightArmPose());
        saber.StartRoutine(saber.AnimateSaberToStartPose());
        AssertArm(gear, RightArmPoses.Default, RightArmPoses.Default, 1f, "first frame");
        AssertRotation(Rotation.Euler(saber.restRotation), blade.LocalRotation, "first frame");

        host.Step(2);
        // Both routines start from fraction 0, so two steps give 0.0625 s of 0.15 s, a time of
        // about 0.417, which smoothstep turns into about 0.376.
        var s = MathUtil.Smoothstep(2f / 32f / 0.15f);
        AssertArm(gear, RightArmPoses.Default, RightArmPoses.FirstStrikeStart, s, "two frames in");
        AssertPosition(Vector3.Lerp(rest, rest + saber.startPosition, s), blade.LocalPosition, "two frames in");

        // Five frames make 0.15625 s, the first frame past 0.15 s, so the fraction has to be held
        // at 1.
        host.Step(3);
        AssertArm(gear, RightArmPoses.FirstStrikeStart, RightArmPoses.FirstStrikeStart, 1f, "after 0.15 s");
        Assert.Equal(Rotation.Euler(saber.startRotation), blade.LocalRotation);
        Assert.Equal(rest + saber.startPosition, blade.LocalPosition);
    }

    [Fact]
    public void Without_a_blade_the_swing_logs_and_ends_at_once_and_moves_no_arm()
    {
        var (saber, _, gear) = Build();
        saber.saberBlade = null;
        var upper = gear.Transform.Find(ArmsPath + "/UpperArm_R")!;
        var before = upper.LocalRotation;

        // Done as soon as StartRoutine returns: the check for a blade comes before the first wait
        // and before the arm is touched.
        Assert.True(saber.StartRoutine(saber.SwingSaber(saber.startRotation, saber.endRotation, 8f, false)).IsDone);
        host.Step(3);
        Assert.Equal(before, upper.LocalRotation);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "[Saber] saberBlade is null! Animation will not work!");
    }

    [Fact]
    public void Without_the_arms_armature_the_blade_still_swings_and_the_arm_routines_end_at_once()
    {
        var (saber, blade, _) = Build(withArms: false);
        Assert.True(saber.StartRoutine(saber.SetRightArmFor2ndAttackStart()).IsDone);
        Assert.True(saber.StartRoutine(saber.AnimateRightArmSwing(0.125f, false)).IsDone);
        Assert.True(saber.StartRoutine(saber.SetSpecificRightArmPose()).IsDone);

        saber.StartRoutine(saber.SwingSaber(saber.startRotation, saber.endRotation, 8f, false));
        // The blade reaches its end at frame 3 with or without an arm. The log may hold nothing
        // above Info, so missing arms must not count as an error.
        host.Step(3);
        AssertRotation(Rotation.Euler(saber.endRotation), blade.LocalRotation, "swing end");
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Dotted_bone_names_win_over_underscored_ones_and_a_missing_hand_or_upper_arm_is_skipped()
    {
        var (saber, _, gear) = Build();
        var arms = gear.Transform.Find(ArmsPath)!;
        // Both spellings now exist side by side, and just the dotted bone may move.
        var dotted = RigFixture.Node(host.Engine, arms, "UpperArm.R");
        var underscored = arms.Find("UpperArm_R")!;
        var before = underscored.LocalRotation;
        // The dotted spelling does not count for the hand: renamed like this it is treated as
        // missing, stays where it is and does not stop the upper arm from being posed.
        arms.Find("Hand_R")!.SceneObject.Name = "Hand.R";
        var hand = arms.Find("Hand.R")!;
        var handBefore = hand.LocalRotation;

        saber.StartRoutine(saber.SetRightArmFor2ndAttackStart());
        AssertRotation(RightArmPoses.SecondStrikeStart.UpperArm.Rotation, dotted.LocalRotation, "dotted upper arm");
        Assert.Equal(before, underscored.LocalRotation);
        Assert.Equal(handBefore, hand.LocalRotation);

        // With neither spelling left there is no upper arm, and the routine must end at once with
        // a single warning.
        dotted.SceneObject.Name = "Arm";
        underscored.SceneObject.Name = "Arm2";
        Assert.True(saber.StartRoutine(saber.SetSpecificRightArmPose()).IsDone);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "[Saber] UpperArm_R not found!");
    }
}
