/*
 * Builds a named tree of empty nodes that the pose code can search by path or by bone name. Gear
 * makes the root and the model node, then hangs the arms, legs, chest, head, tail and sword under
 * the model, with Node creating them one at a time. Names and nesting matter exactly, because
 * tests and lookups spell out the same paths.
 */
using Bramlot.Engine.Core;

namespace Bramlot.Game.Tests.Gear;

/// <summary>Builds the mech model's node hierarchy (no meshes) under a Gear root, as the rig contract names it.</summary>
internal static class RigFixture
{
    public static SceneObject Gear(GameEngine engine, string name = "Player Gear", bool withArms = true)
    {
        var root = engine.CreateObject(name);
        var model = Node(engine, root.Transform, "VarkelAnimated");
        if (withArms)
        {
            var arms = Node(engine, Node(engine, Node(engine, model, "Module_Varkel_Arms_Dromik"), "Varkel_Arms(Dromik)"), "Varkel_Arms_Armature");
            // The arm bones are siblings under the armature, not a chain, so turning an upper arm
            // does not carry the hand along.
            foreach (var bone in new[] { "UpperArm_R", "LowerArm_R", "Elbow_R", "Hand_R", "UpperArm_L", "LowerArm_L", "Elbow_L", "Hand_L" })
            {
                Node(engine, arms, bone);
            }

            Node(engine, arms.Find("UpperArm_R")!, "Shoulder_R");
        }

        var legs = Node(engine, Node(engine, Node(engine, model, "Module_Varkel_Legs(Dromik)"), "Varkel_Legs(Dromik)"), "Varkel_Legs_Armature");
        var hips = Node(engine, legs, "Hips");
        foreach (var side in new[] { "R", "L" })
        {
            // Right is +x and left is -x. The walk test's expected shin positions keep this x and
            // height, so changing them here breaks that test.
            Node(engine, legs, "UpperLeg_" + side).LocalPosition = new(side == "R" ? 0.1f : -0.1f, 0.9f, 0);
            Node(engine, legs, "LowerLeg_" + side).LocalPosition = new(side == "R" ? 0.1f : -0.1f, 0.5f, 0);
            // The feet hang from the hips while the legs sit beside them, so a hip tilt carries
            // only the feet and toes.
            var foot = Node(engine, hips, "Foot_" + side);
            Node(engine, foot, "Toes_" + side);
            Node(engine, foot, "FootInt_" + side);
        }

        var chestArmature = Node(engine, Node(engine, Node(engine, model, "Module_Varkel_Chest(Dromik)"), "Varkel_Chest(Dromik)"), "Varkel_Chest_Armature");
        var chest = Node(engine, chestArmature, "Chest");
        // A tilt other than identity lets a test tell an offset added to the captured rotation
        // from one that replaces it.
        Node(engine, chest, "Spine").LocalRotation = Engine.Mathematics.Rotation.Euler(0, 0, 10);
        var head = Node(engine, Node(engine, Node(engine, model, "Module_Varkel_Head_Dromik"), "Varkel_Head_Dromik"), "Varkel_Head_Dromik_Armature");
        Node(engine, head, "Head");
        Node(engine, model, "Varkel_Tail_Dromik");
        var sword = Node(engine, model, "Varkel_Sword(Dromik)");
        Node(engine, Node(engine, sword, "[Hardpoint]Sword"), "SaberBlade_Complete");
        return root;
    }

    public static Transform Node(GameEngine engine, Transform parent, string name) => engine.CreateObject(name, parent).Transform;
}
