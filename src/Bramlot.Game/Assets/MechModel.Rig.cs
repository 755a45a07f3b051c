using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Assets;

public static partial class MechModel
{
    /// <summary>One bone of the rig: its parent ("@Arms" and the like name an armature), bind pose and the pose its pieces are drawn in.</summary>
    private sealed record BoneSpec(string Name, string Parent, Vector3 Position, Vector3 Euler, Vector3 ReferencePosition, Vector3 ReferenceEuler, bool ModelSpacePieces = true)
    {
        public (Vector3 Position, Quaternion Rotation) Reference => (ReferencePosition, Rotation.Euler(ReferenceEuler));
    }

    // The arms rest in the standing pose the idle pose writes (armature space, Euler degrees);
    // their pieces are drawn in that pose, so after the idle pose the arms hang as drawn.
    private static readonly (string Name, Vector3 Position, Vector3 Euler)[] armRest =
    [
        ("UpperArm_R", new(0.217f, 1.449f, 0f), new(-892f, 285f, -5f)),
        ("LowerArm_R", new(0.251f, 1.253f, 0.023f), new(-170f, -78f, -17f)),
        ("Elbow_R", new(0.248f, 1.259f, 0.03f), new(-893f, 282f, 0.2f)),
        ("Hand_R", new(0.296f, 1.084f, 0.068f), new(-0.454f, 81.167f, -197.371f)),
        ("UpperArm_L", new(-0.217f, 1.449f, 0f), new(-892f, 75f, 5f)),
        ("LowerArm_L", new(-0.251f, 1.253f, 0.023f), new(-170f, 78f, 17f)),
        ("Elbow_L", new(-0.248f, 1.259f, 0.03f), new(-893f, 78f, -0.2f)),
        ("Hand_L", new(-0.296f, 1.084f, 0.068f), new(-0.454f, -81.167f, 197.371f)),
    ];

    // Where the saber rides: behind the right shoulder, tilted as the sword module is when the
    // body flinches or dashes, with the hardpoint turned so that the blade rests pointing up and
    // out over the shoulder and the strikes sweep it through the space in front of the Gear.
    private static readonly Vector3 swordEuler = new(115f, 0f, 0f);
    private static readonly Vector3 hardpointEuler = Rotation.ToEuler(Quaternion.Inverse(Rotation.Euler(swordEuler)) * Rotation.Euler(0f, 0f, -45f));

    /// <summary>The blade's rest rotation under its hardpoint, as the saber strike returns it there.</summary>
    public static readonly Vector3 BladeRestEuler = new(0f, 134.53f, 0f);

    private static readonly BoneSpec[] bones = BuildBones();

    private static BoneSpec[] BuildBones()
    {
        var list = new List<BoneSpec>();
        void Flat(string name, string armature, Vector3 position, Vector3 euler) => list.Add(new(name, armature, position, euler, position, euler));

        foreach (var (name, position, euler) in armRest)
        {
            Flat(name, "@Arms", position, euler);
            if (name == "UpperArm_R")
            {
                // The right shoulder joint rides on the upper arm and carries the right pauldron.
                list.Add(new("Shoulder_R", "UpperArm_R", Vector3.Zero, Vector3.Zero, position, euler));
            }
        }

        // Legs: thighs and shins point their +Y down the leg, feet and toes point +Y forward.
        var down = new Vector3(180f, 0f, 0f);
        var forward = new Vector3(-90f, 0f, 180f);
        Flat("Hips", "@Legs", new(0f, 0.99f, 0f), Vector3.Zero);
        Flat("UpperLeg_R", "@Legs", new(0.15f, 0.95f, 0f), down);
        Flat("UpperLeg_L", "@Legs", new(-0.15f, 0.95f, 0f), down);
        Flat("LowerLeg_R", "@Legs", new(0.15f, 0.52f, 0f), down);
        Flat("LowerLeg_L", "@Legs", new(-0.15f, 0.52f, 0f), down);
        Flat("Foot_R", "@Legs", new(0.15f, 0.04f, 0f), forward);
        Flat("Foot_L", "@Legs", new(-0.15f, 0.04f, 0f), forward);
        Flat("Toes_R", "@Legs", new(0.15f, 0.04f, 0.075f), forward);
        Flat("Toes_L", "@Legs", new(-0.15f, 0.04f, 0.075f), forward);
        Flat("FootInt_R", "@Legs", new(0.15f, 0.11f, 0f), Vector3.Zero);
        Flat("FootInt_L", "@Legs", new(-0.15f, 0.11f, 0f), Vector3.Zero);

        // Chest above the waist; the spine (the abdomen) hangs below the chest bone.
        Flat("Chest", "@Chest", new(0f, 1.32f, 0f), Vector3.Zero);
        list.Add(new("Spine", "Chest", new(0f, -0.16f, 0f), Vector3.Zero, new(0f, 1.16f, 0f), Vector3.Zero));
        Flat("Head", "@Head", new(0f, 1.463f, 0f), Vector3.Zero);

        // The tail hangs back and down from the small of the back.
        Flat("Varkel_Tail_Dromik", "@Model", new(0f, 1.09f, -0.2f), new(-125f, 0f, 0f));
        list.Add(new("Varkel_Sword(Dromik)", "@Model", new(0.151f, 1.58f, -0.04f), swordEuler, Vector3.Zero, Vector3.Zero, ModelSpacePieces: false));
        list.Add(new("[Hardpoint]Sword", "Varkel_Sword(Dromik)", Vector3.Zero, hardpointEuler, Vector3.Zero, Vector3.Zero, ModelSpacePieces: false));
        list.Add(new("SaberBlade_Complete", "[Hardpoint]Sword", Vector3.Zero, BladeRestEuler, Vector3.Zero, Vector3.Zero, ModelSpacePieces: false));
        return [.. list];
    }
}
