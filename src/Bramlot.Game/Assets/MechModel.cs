using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Assets;

/// <summary>
/// The Varkel mech, built in code: a model node "VarkelAnimated" with one module per body part
/// (arms, legs, chest, head, tail, sword), each with its armature and bones under the names the
/// pose components look up. The arms and legs armatures are flat (every bone a direct child),
/// so a pose writes each bone in armature space; each bone carries its own armour pieces on
/// child objects, so every bone a pose moves moves a visible piece.
/// <para>
/// The rig is about 1.65 m from sole to crest in its own units, with bones along their local
/// +Y (limbs from joint toward the next joint); the model node scales it to a Gear of about
/// 2 m with its soles on the Gear root's y = 0. Meshes are made once per process and materials
/// once per scheme; every build of a scheme shares them.
/// </para>
/// </summary>
public static partial class MechModel
{
    /// <summary>The model node's uniform scale: rig units to metres.</summary>
    public const float ModelScale = 1.25f;

    /// <summary>The model node's name under the Gear's root.</summary>
    public const string ModelName = "VarkelAnimated";

    private static readonly Lazy<Dictionary<string, (MechSurface Surface, Mesh Mesh)[]>> pieces = new(BuildPieces);
    private static readonly Lazy<Mesh> bladeGlow = new(BuildBladeGlow);

    /// <summary>
    /// Builds the model under <paramref name="gearRoot"/> (as its last child) painted in
    /// <paramref name="scheme"/>, in its bind pose, and returns the "VarkelAnimated" node.
    /// </summary>
    public static Transform Build(GameEngine engine, Transform gearRoot, MechScheme scheme)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(gearRoot);
        ArgumentNullException.ThrowIfNull(scheme);

        var model = Node(engine, gearRoot, ModelName);
        model.LocalScale = new Vector3(ModelScale);

        var arms = Chain(engine, model, "Module_Varkel_Arms_Dromik", "Varkel_Arms(Dromik)", "Varkel_Arms_Armature");
        var legs = Chain(engine, model, "Module_Varkel_Legs(Dromik)", "Varkel_Legs(Dromik)", "Varkel_Legs_Armature");
        var chest = Chain(engine, model, "Module_Varkel_Chest(Dromik)", "Varkel_Chest(Dromik)", "Varkel_Chest_Armature");
        var head = Chain(engine, model, "Module_Varkel_Head_Dromik", "Varkel_Head_Dromik", "Varkel_Head_Dromik_Armature");
        var armatures = new Dictionary<string, Transform>(StringComparer.Ordinal)
        {
            ["Arms"] = arms,
            ["Legs"] = legs,
            ["Chest"] = chest,
            ["Head"] = head,
            ["Model"] = model,
        };

        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var bone in bones)
        {
            var parent = bone.Parent.StartsWith('@') ? armatures[bone.Parent[1..]] : made[bone.Parent];
            var node = Node(engine, parent, bone.Name);
            node.LocalPosition = bone.Position;
            node.LocalRotation = Rotation.Euler(bone.Euler);
            made.Add(bone.Name, node);
        }

        var library = pieces.Value;
        foreach (var bone in bones)
        {
            if (library.TryGetValue(bone.Name, out var list))
            {
                AddPieces(engine, made[bone.Name], bone, list, scheme);
            }
        }

        // The blade draws on its own node, where the blade's colouring component looks for the renderer.
        var blade = made["SaberBlade_Complete"];
        var bladeRenderer = blade.SceneObject.AddComponent<MeshRenderer>();
        bladeRenderer.Mesh = library[BladeKey][0].Mesh;
        bladeRenderer.Material = scheme.MaterialFor(MechSurface.Blade);

        // The light around the blade: crossed soft planes added over the picture, moving with the blade.
        var glow = engine.CreateObject("SaberBlade_Complete Glow", blade);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = bladeGlow.Value;
        glowRenderer.Material = scheme.BladeGlowMaterial;
        return model;
    }

    private static void AddPieces(GameEngine engine, Transform bone, BoneSpec layout, (MechSurface Surface, Mesh Mesh)[] list, MechScheme scheme)
    {
        // Pieces drawn in model space at the bone's reference pose: the piece's object undoes the
        // bone's reference transform, so the mesh shows as drawn while the bone rests there and
        // turns about the bone's joint when a pose moves it.
        var undo = Quaternion.Inverse(layout.Reference.Rotation);
        var localPosition = layout.ModelSpacePieces ? Vector3.Transform(-layout.Reference.Position, undo) : Vector3.Zero;
        var localRotation = layout.ModelSpacePieces ? undo : Quaternion.Identity;
        foreach (var (surface, mesh) in list)
        {
            var piece = engine.CreateObject($"{layout.Name} Mesh {surface}", bone);
            piece.Transform.LocalPosition = localPosition;
            piece.Transform.LocalRotation = localRotation;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = scheme.MaterialFor(surface);
        }
    }

    private static Transform Chain(GameEngine engine, Transform parent, params ReadOnlySpan<string> names)
    {
        var node = parent;
        foreach (var name in names)
        {
            node = Node(engine, node, name);
        }

        return node;
    }

    private static Transform Node(GameEngine engine, Transform parent, string name) => engine.CreateObject(name, parent).Transform;
}
