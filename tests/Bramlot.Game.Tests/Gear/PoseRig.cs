/*
 * Sets up a Gear for pose tests and checks what the poses did to it. Build creates the Gear from
 * the RigFixture hierarchy, or bare, adds its components and steps the host once. Tests then pick
 * nodes with Bone and compare them through the two assertions, which fail with both values in the
 * message.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Gear;

/// <summary>A Gear on the test floor with the rig's node hierarchy (no meshes) and the pose components asked for.</summary>
internal static class PoseRig
{
    /// <summary>
    /// Pose components go on before the GearController, and the flags are set before the single
    /// step, so that first frame already sees them. The name decides isPlayer: "Player Gear" gives
    /// true, "Enemy Gear" false.
    /// </summary>
    public static GearController Build(GearScene scene, string name = "Player Gear", Action<SceneObject>? addPoses = null, bool withModel = true)
    {
        var engine = scene.Engine;
        var root = withModel ? RigFixture.Gear(engine, name) : engine.CreateObject(name);
        root.Transform.Position = new Vector3(0f, GearScene.StandingHeight, 0f);
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.5f;
        mover.Height = 2f;
        mover.Center = new Vector3(0f, 1f, 0f);
        root.AddComponent<GearAnimator>();
        addPoses?.Invoke(root);
        var gear = root.AddComponent<GearController>();
        gear.gearName = name;
        gear.isPlayer = name.Contains("Player", StringComparison.Ordinal);
        scene.Host.Step();
        return gear;
    }

    /// <summary>
    /// A name missing from the rig yields null despite the return type.
    /// </summary>
    public static Transform Bone(GearController gear, string name) => RigLookup.FindBoneRecursive(gear.Transform, name)!;

    /// <summary>Degrees between two rotations.</summary>
    public static float Off(Quaternion expected, Quaternion actual) => Rotation.Angle(expected, actual);

    public static void AssertRotation(Quaternion expected, Quaternion actual, string what, float toleranceDegrees = 0.05f) =>
        Assert.True(Off(expected, actual) < toleranceDegrees, $"{what}: {Off(expected, actual):0.###} degrees off (expected {Rotation.ToEuler(expected)}, got {Rotation.ToEuler(actual)})");

    public static void AssertPosition(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
