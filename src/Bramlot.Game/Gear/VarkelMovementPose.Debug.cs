/*
 * Logs what the model holds and which bones the binding found, without moving a bone.
 * DebugBoneStructure reports the fields as the last binding left them and does not search again,
 * while the static entry point takes a component from the scene and walks down from its sword with
 * LogChildren. PathOf serves the dash code, which logs where it found the blade again.
 */
using System.Text;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

// The diagnostics of the binding: what the model holds and which bones were found.
public sealed partial class VarkelMovementPose
{
    /// <summary>Logs the model's modules and which of the head, tail, sword and arms were found.</summary>
    public void DebugBoneStructure()
    {
        Log.Info(Source, "=== Varkel Model Structure ===");
        if (varkelModel is not null)
        {
            var index = 0;
            foreach (var module in varkelModel.Children)
            {
                var name = module.SceneObject.Name;
                Log.Info(Source, $"Module {index++}: {name}");
                // The match is case-sensitive, and only direct children of a matching module are
                // listed.
                if (name.Contains("Head", StringComparison.Ordinal) || name.Contains("Arms", StringComparison.Ordinal))
                {
                    foreach (var child in module.Children)
                    {
                        Log.Info(Source, $"  {child.SceneObject.Name}");
                    }
                }
            }
        }

        Log.Info(Source, "Current bone search results:");
        Log.Info(Source, "Head: " + NameOrMissing(head));
        Log.Info(Source, "Tail: " + NameOrMissing(tail));
        Log.Info(Source, "Sword: " + NameOrMissing(sword));
        Log.Info(Source, "Arms armature: " + NameOrMissing(armsArmature));
    }

    /// <summary>Logs the sword's children to three levels for the first movement pose component of the scene.</summary>
    public static void DebugVarkelAnimatedStructure(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var first = engine.FindObjectOfType<VarkelMovementPose>();
        // Without a component, or with one whose sword was not bound, this returns without logging
        // anything.
        if (first?.sword is null)
        {
            return;
        }

        first.LogChildren(first.sword, 1);
    }

    private static string NameOrMissing(Transform? node) => node is null ? "not found" : node.SceneObject.Name;

    private static string PathOf(Transform node)
    {
        var names = new List<string>();
        for (var t = node; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        // The climb collects names from the node up to the root, so they are reversed to read root
        // first, as in Root/Sword/Blade.
        names.Reverse();
        return string.Join("/", names);
    }

    private void LogChildren(Transform node, int depth)
    {
        foreach (var child in node.Children)
        {
            var line = new StringBuilder();
            line.Append(' ', depth * 2).Append(child.SceneObject.Name);
            Log.Info(Source, line.ToString());
            // Depth starts at 1, so the three levels are indented by 2, 4 and 6 spaces and the
            // recursion ends there.
            if (depth < 3)
            {
                LogChildren(child, depth + 1);
            }
        }
    }
}
