using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Assets;
using Bramlot.Game.Gear;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// One picture per pose of the player's mech, seen from its left side a few metres away: the
/// idle stance, the walk stride, the dash crouch, the tucked jump feet, both step stances, the
/// flinch and the raised beam arm. Each pose must change the mech's outline against the idle
/// picture where that pose moves the body. PNGs go to $BRAMLOT_SHOTS (default /tmp/bramlot-shots).
/// </summary>
public sealed class PoseScreenshotTests
{
    internal static readonly string ShotFolder = Environment.GetEnvironmentVariable("BRAMLOT_SHOTS") is { Length: > 0 } folder
        ? folder
        : Path.Combine(Path.GetTempPath(), "bramlot-shots");

    private static readonly Vector3 target = new(0f, 1.1f, 0f);

    public static TheoryData<string, float, int> Poses => new()
    {
        // pose, camera yaw around the mech (0 = behind it, 90 = its left side, 270 = its right
        // side), sampled pixels that must change (the jump only turns the feet and toes)
        { "walk", 270f, 400 },
        { "dash", 270f, 400 },
        { "jump", 270f, 100 },
        { "step-right", 0f, 400 },
        { "step-left", 0f, 400 },
        { "damage", 270f, 400 },
        { "beam", 90f, 400 },
    };

    [DisplayTheory]
    [MemberData(nameof(Poses))]
    public void Each_pose_reshapes_the_mech_against_its_idle_stance(string pose, float yaw, int minimumChanged)
    {
        var harness = DisplayHarness.Shared();

        var camera = target + Vector3.Transform(new Vector3(0f, 0.6f, -4.2f), Rotation.Euler(0f, yaw, 0f));
        var idle = harness.Run(engine => Build(engine, camera, "idle"), frames: 3, savePath: Path.Combine(ShotFolder, $"pose-idle-{yaw:0}.png"));
        var posed = harness.Run(engine => Build(engine, camera, pose), frames: 3, savePath: Path.Combine(ShotFolder, $"pose-{pose}.png"));

        // The mech differs from the idle picture in a good number of pixels: the pose moved it.
        var changed = 0;
        for (var y = 0; y < idle.Height; y += 2)
        {
            for (var x = 0; x < idle.Width; x += 2)
            {
                var a = idle[x, y];
                var b = posed[x, y];
                changed += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60 ? 1 : 0;
            }
        }

        Assert.True(changed > minimumChanged, $"the {pose} pose changed only {changed} sampled pixels against the idle stance");
    }

    /// <summary>The lit floor, the sky and the player's mech at the origin facing +Z, posed as named.</summary>
    internal static GearController Build(GameEngine engine, Vector3 cameraPosition, string pose)
    {
        MechStage.Build(engine, cameraPosition, target, sunYaw: 30f, floorScale: 6f);
        var gear = AddGear(engine, "Player Gear", Vector3.Zero, MechScheme.Player);
        engine.Tick(1f / 60f);
        var o = gear.SceneObject;
        switch (pose)
        {
            case "walk":
                o.GetComponent<VarkelMovementPose>()!.ApplyMovementPoseManually();
                break;
            case "dash":
                o.GetComponent<VarkelMovementPose>()!.ApplyDashPoseManually();
                break;
            case "jump":
                o.GetComponent<VarkelMovementPose>()!.ApplyJumpPoseManually();
                break;
            case "step-right":
                o.GetComponent<VarkelStepPose>()!.TestRightStepImmediate();
                break;
            case "step-left":
                o.GetComponent<VarkelStepPose>()!.TestLeftStepImmediate();
                break;
            case "damage":
                o.GetComponent<VarkelDamagePose>()!.TriggerDamageAnimation();
                Run(engine, 12);
                break;
            case "beam":
                o.GetComponent<VarkelBeamPose>()!.TriggerBeamAnimation();
                Run(engine, 12);
                break;
        }

        return gear;
    }

    /// <summary>A Gear as the battle builds its look: the model, every pose component and a controller (no mover).</summary>
    internal static GearController AddGear(GameEngine engine, string name, Vector3 at, MechScheme scheme)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = at;
        MechModel.Build(engine, o.Transform, scheme);
        o.AddComponent<VarkelIdlePose>();
        o.AddComponent<VarkelMovementPose>();
        o.AddComponent<VarkelStepPose>().debugStepPoses = false;
        o.AddComponent<VarkelDamagePose>();
        o.AddComponent<VarkelBeamPose>();
        var gear = o.AddComponent<GearController>();
        gear.gearName = name;
        gear.isPlayer = name.Contains("Player", StringComparison.Ordinal);
        return gear;
    }

    internal static void Run(GameEngine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(1f / 60f);
        }
    }
}
