/*
 * Checks two timed poses, the flinch after a hit and the left arm raised for a beam shot, by
 * stepping a headless clock and comparing local bone transforms with expected values. Posed or
 * Shooter usually builds the Gear, while tests needing another scene or no model call Build
 * themselves. A test then triggers the pose with Hit or FireBeam and steps to chosen moments of
 * the hold, the return and the end. Resting transforms have to be read before the trigger, since
 * the pose overwrites them. xUnit creates a new instance for each case, so the scene and its clock
 * are not shared between tests.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using static Bramlot.Game.Tests.Gear.PoseRig;

namespace Bramlot.Game.Tests.Gear;

public sealed class DamageAndBeamPoseTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The before callback runs ahead of both AddComponent calls, so a test can alter the model's
    /// nodes before the pose components exist.
    /// </summary>
    private GearController Posed(string name = "Player Gear", Action<SceneObject>? before = null) =>
        Build(scene, name, o =>
        {
            before?.Invoke(o);
            o.AddComponent<VarkelDamagePose>();
            o.AddComponent<VarkelBeamPose>();
        });

    private void Hit(GearController gear, float damage = 50f) => gear.TakeDamage(damage, true, false, Vector3.Zero);

    public static TheoryData<string, Vector3, Vector3> DamagePose => new()
    {
        // bone, local position, local Euler angles of the flinch
        { "Hips", new(0.1f, 0.99f, 0f), new(-20.691f, -0.769f, 0f) },
        { "UpperLeg_R", new(0.15f, 0.95f, 0f), new(-173.538f, 0.374f, -6.612f) },
        { "LowerLeg_R", new(0.196f, 0.5f, -0.045f), new(-159.343f, 0.304f, -9.689f) },
        { "Foot_R", new(0.269f, 0.047f, -0.229f), new(-124.191f, 166.602f, 11.221f) },
        { "Toes_R", new(0.3f, 0.07f, -0.144f), new(-90f, 0f, -180f) },
        { "Chest", new(0.01f, 1.276f, -0.067f), new(50.546f, -0.816f, -1.197f) },
        { "Head", new(0.005f, 1.463f, 0.05f), new(27.748f, 0.061f, 0.247f) },
        { "Varkel_Sword(Dromik)", new(0.151f, 1.572f, -0.034f), new(115.19f, -1.574f, -0.999f) },
        { "Varkel_Tail_Dromik", new(0.001f, 1.098f, -0.189f), new(-110.401f, -1.818f, 1.264f) },
    };

    [Theory]
    [MemberData(nameof(DamagePose))]
    public void A_hit_on_the_player_flinches_each_bone_holds_it_and_returns_to_the_saved_pose(string bone, Vector3 position, Vector3 euler)
    {
        var gear = Posed();
        var node = Bone(gear, bone);
        var (savedRotation, savedPosition) = (node.LocalRotation, node.LocalPosition);

        Hit(gear);

        // 0.1 s to move in, held until 0.3 s.
        scene.Host.StepSeconds(0.2f);
        AssertRotation(Rotation.Euler(euler), node.LocalRotation, bone + " held in the flinch");
        AssertPosition(position, node.LocalPosition, bone + " held in the flinch");

        // Part-way back at 0.45 s, home by 0.6 s.
        scene.Host.StepSeconds(0.25f);
        // Both angles are measured from the saved rotation, so back / full is the share of the
        // flinch still left to undo.
        var back = Rotation.Angle(savedRotation, node.LocalRotation);
        var full = Rotation.Angle(savedRotation, Rotation.Euler(euler));
        // 0.45 s is the middle of the return from 0.3 s to 0.6 s. A flinch of 60 degrees must then
        // be between 6 and 54 degrees from rest, a band wide enough not to fix the easing curve.
        // Bones that turn by less than 1 degree pass on the first term, as their share would say
        // little.
        Assert.True(full < 1f || (back > 0.1f * full && back < 0.9f * full), $"{bone} is {back} of {full} degrees from its saved rotation mid-return");
        scene.Host.StepSeconds(0.2f);
        AssertRotation(savedRotation, node.LocalRotation, bone + " after the flinch");
        AssertPosition(savedPosition, node.LocalPosition, bone + " after the flinch");
    }

    [Fact]
    public void The_left_thigh_turns_only_half_way_and_the_rest_of_the_left_leg_stays()
    {
        var gear = Posed();
        var thigh = Bone(gear, "UpperLeg_L");
        var shin = Bone(gear, "LowerLeg_L");
        var (thighPosition, shinRotation) = (thigh.LocalPosition, shin.LocalRotation);

        Hit(gear);
        scene.Host.StepSeconds(0.2f);

        // These are the right thigh's angles with Y and Z negated, its mirror image. Only the size
        // of the turn from rest is compared, to one decimal place, so the test does not fix the
        // axis of the half turn.
        var full = Rotation.Angle(Quaternion.Identity, Rotation.Euler(-173.538f, -0.374f, 6.612f));
        Assert.Equal(full / 2f, Rotation.Angle(Quaternion.Identity, thigh.LocalRotation), 1);
        AssertPosition(thighPosition, thigh.LocalPosition, "the left thigh's position");
        AssertRotation(shinRotation, shin.LocalRotation, "the left shin");
        scene.Host.StepSeconds(0.5f);
        AssertRotation(Quaternion.Identity, thigh.LocalRotation, "the left thigh after the flinch");
    }

    [Fact]
    public void Hits_during_a_flinch_do_not_restart_it_so_two_hits_0_3_s_apart_flinch_once_for_0_6_s()
    {
        var gear = Posed();
        var pose = gear.GetComponent<VarkelDamagePose>()!;

        Hit(gear);
        scene.Host.StepSeconds(0.3f);
        Hit(gear);
        // This reaches 0.55 s and the next step 0.65 s, either side of the 0.6 s end. Had the
        // second hit restarted the flinch at 0.3 s, it would run until 0.9 s and the last
        // assertion would fail.
        scene.Host.StepSeconds(0.25f);
        Assert.True(pose.IsDamageAnimating);
        scene.Host.StepSeconds(0.1f);
        Assert.False(pose.IsDamageAnimating);
    }

    /// <summary>
    /// Each row breaks one condition: another name, damage that kills, and a name that merely
    /// begins with "Player Gear", which shows that the match is on the whole name.
    /// </summary>
    [Theory]
    [InlineData("Enemy Gear", 50f)]
    [InlineData("Player Gear", 600f)]
    [InlineData("Player Gear 2", 50f)]
    public void Only_a_non_fatal_hit_on_the_gear_named_Player_Gear_flinches(string name, float damage)
    {
        var gear = Posed(name);
        var chest = Bone(gear, "Chest");

        Hit(gear, damage);
        scene.Host.StepSeconds(0.2f);

        Assert.False(gear.GetComponent<VarkelDamagePose>()!.IsDamageAnimating);
        AssertRotation(Quaternion.Identity, chest.LocalRotation, "the chest");
    }

    [Fact]
    public void Without_the_leg_armature_no_bone_is_found_so_the_flinch_moves_nothing()
    {
        // The rename has to happen through before, so that the armature is already missing under
        // its expected name when the pose component is added.
        var gear = Posed(before: o => o.Transform.Find("VarkelAnimated/Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature")!.SceneObject.Name = "Spare");
        var chest = Bone(gear, "Chest");

        Hit(gear);
        scene.Host.StepSeconds(0.2f);

        // The flinch still counts as running although it has no bones to move, so
        // IsDamageAnimating tells about the timer and not about visible movement.
        Assert.True(gear.GetComponent<VarkelDamagePose>()!.IsDamageAnimating);
        AssertRotation(Quaternion.Identity, chest.LocalRotation, "the chest");
        Assert.True(scene.Host.LogSink.Contains("[DamagePose] Varkel_Legs_Armature not found!"));
    }

    /// <summary>
    /// The angles are turned into rotations before comparing, so they need not lie within one turn:
    /// -905.516 degrees gives the same orientation as -185.516, two full turns on.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BeamPose => new()
    {
        { "UpperArm_L", new(-0.2f, 1.46f, 0.075f), new(-905.516f, 104.675f, 77.761f) },
        { "LowerArm_L", new(-0.124f, 1.429f, 0.259f), new(-128.309f, -87.052f, 271.301f) },
        { "Hand_L", new(-0.105f, 1.412f, 0.481f), new(-6.697f, -175.481f, 1.278f) },
    };

    [Theory]
    [MemberData(nameof(BeamPose))]
    public void A_shot_raises_the_left_arm_holds_it_and_lowers_it_to_the_saved_pose_shot_after_shot(string bone, Vector3 position, Vector3 euler)
    {
        var gear = Shooter();
        var node = Bone(gear, bone);
        var (savedRotation, savedPosition) = (node.LocalRotation, node.LocalPosition);

        // The same on a later shot, once the arm is down again (the cooldowns let it fire).
        gear.beamCooldown = 0.4f;
        gear.saberCooldown = 0f;
        // Each pass takes 0.3 + 0.7 = 1 s, longer than the 0.9 s pose and the 0.4 s cooldown, so
        // the second shot starts from a lowered arm. Comparing it with the transforms read before
        // the first shot shows that no drift builds up between shots.
        for (var shot = 1; shot <= 2; shot++)
        {
            gear.FireBeam();
            Assert.True(gear.GetComponent<VarkelBeamPose>()!.IsBeamAnimating);

            // 0.1 s up, held until 0.6 s (the shot leaves at 0.15 s, the arm already up).
            scene.Host.StepSeconds(0.3f);
            AssertRotation(Rotation.Euler(euler), node.LocalRotation, $"{bone} raised, shot {shot}");
            AssertPosition(position, node.LocalPosition, $"{bone} raised, shot {shot}");

            scene.Host.StepSeconds(0.7f);
            AssertRotation(savedRotation, node.LocalRotation, $"{bone} lowered, shot {shot}");
            AssertPosition(savedPosition, node.LocalPosition, $"{bone} lowered, shot {shot}");
        }
    }

    [Fact]
    public void A_second_shot_half_a_second_later_does_not_restart_the_raise()
    {
        var gear = Shooter();
        gear.beamCooldown = 0.4f;
        gear.saberCooldown = 0f;
        var hand = Bone(gear, "Hand_L");
        var pose = gear.GetComponent<VarkelBeamPose>()!;

        gear.FireBeam();
        scene.Host.StepSeconds(0.5f);
        gear.FireBeam();
        // One shot leaves 7, as the test without the model shows, so 6 proves that the second shot
        // was really fired and that only the pose ignored it.
        Assert.Equal(6, gear.GetCurrentBeamAmmo());

        // The lowering starts 0.6 s after the first shot whatever the second did.
        scene.Host.StepSeconds(0.25f);
        // At 0.75 s the arm is midway through lowering. A raise restarted at 0.5 s would hold
        // until 1.1 s and leave the hand exactly in the raised rotation.
        Assert.True(Rotation.Angle(Rotation.Euler(-6.697f, -175.481f, 1.278f), hand.LocalRotation) > 1f, "the hand still held up 0.75 s after the first shot");
        scene.Host.StepSeconds(0.2f);
        Assert.False(pose.IsBeamAnimating);
        AssertRotation(Quaternion.Identity, hand.LocalRotation, "the hand 0.95 s after the first shot");
    }

    [Fact]
    public void Without_the_model_the_beam_pose_warns_once_and_the_gear_still_fires()
    {
        var gear = Build(scene, "Player Gear", o => o.AddComponent<VarkelBeamPose>(), withModel: false);
        gear.beamProjectileTemplate = BattleScene.AddBeamTemplate(scene.Engine);
        scene.Host.StepSeconds(1.6f);

        gear.FireBeam();
        scene.Host.StepSeconds(0.2f);

        // The 1.8 s stepped here are about 108 frames and include a shot, so a warning repeated
        // per frame or per shot would fail. The filter lets other log messages through.
        Assert.Single(scene.Host.LogSink.Messages, m => m == "[BeamPose] VarkelAnimated not found!");
        Assert.Equal(7, gear.GetCurrentBeamAmmo());
    }

    public static TheoryData<string, int, float> Timings()
    {
        var data = new TheoryData<string, int, float>();
        // The cast gives the collection expression a type, which foreach cannot infer by itself.
        // The loops yield 2 poses x 5 rates x 2 clock offsets = 20 cases.
        foreach (var pose in (string[])["flinch", "beam"])
        {
            foreach (var rate in (int[])[30, 50, 60, 100, 120])
            {
                // From the start of the battle, and late in a long one.
                data.Add(pose, rate, 0f);
                data.Add(pose, rate, 600f);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Timings))]
    public void The_hold_ends_and_the_pose_is_over_on_the_first_frame_its_time_has_passed(string pose, int framesPerSecond, float clockOffset)
    {
        // The flinch: 0.1 s in, held to 0.3 s, back by 0.6 s. The raised arm: 0.1 s up, held to 0.6 s, down by 0.9 s.
        using var timed = new GearScene(1f / framesPerSecond);
        var gear = Build(timed, "Player Gear", o =>
        {
            o.AddComponent<VarkelDamagePose>();
            o.AddComponent<VarkelBeamPose>();
        });
        gear.beamProjectileTemplate = BattleScene.AddBeamTemplate(timed.Engine);
        // Ticks the engine directly, with steps that do not depend on the tested frame rate, until
        // the clock has run for the offset. An offset of 0 runs no tick.
        for (var run = 0f; run < clockOffset; run += Time.MaxDelta)
        {
            timed.Engine.Tick(Time.MaxDelta);
        }

        timed.Host.StepSeconds(1.6f);
        var flinch = pose == "flinch";
        var bone = Bone(gear, flinch ? "Chest" : "Hand_L");
        var (holdEnds, over) = flinch ? (0.3, 0.6) : (0.6, 0.9);
        // A delegate, because the state is read twice, one frame apart. A plain bool would keep
        // its value from before the trigger.
        Func<bool> running = flinch ? () => gear.GetComponent<VarkelDamagePose>()!.IsDamageAnimating : () => gear.GetComponent<VarkelBeamPose>()!.IsBeamAnimating;
        if (flinch)
        {
            Hit(gear);
        }
        else
        {
            gear.FireBeam();
        }

        // Rounding keeps a product just under a whole number from losing a frame. At 50 frames per
        // second the flinch gives 15 and 30, at 120 the beam gives 72 and 108.
        var holdFrames = (int)Math.Round(holdEnds * framesPerSecond);
        var frames = (int)Math.Round(over * framesPerSecond);
        // The steps add up to exactly the pose's length: for a flinch at 60 frames per second, 17
        // + 1 + 17 + 1 = 36. The two single steps are the frames on which the return must show and
        // the pose must end.
        timed.Host.Step(holdFrames - 1);
        var held = bone.LocalRotation;
        timed.Host.Step();
        Assert.True(Off(held, bone.LocalRotation) > 0.01f, $"the way back began at {holdEnds} s");
        timed.Host.Step(frames - holdFrames - 1);
        Assert.True(running(), $"the pose still runs a frame before {over} s");
        timed.Host.Step();
        Assert.False(running(), $"the pose is over at {over} s");
    }

    // Past the opening cooldowns (both start at time 0), with the battle's beam template.
    private GearController Shooter()
    {
        var gear = Posed();
        gear.beamProjectileTemplate = BattleScene.AddBeamTemplate(scene.Engine);
        // Callers shorten the cooldowns only after this wait, so it runs with the Gear's default
        // ones.
        scene.Host.StepSeconds(1.6f);
        return gear;
    }
}
